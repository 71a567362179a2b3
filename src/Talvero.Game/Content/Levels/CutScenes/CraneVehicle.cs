using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The crane the sixth mission hands the player: a heavy rigid truck carrying a folded yellow
/// crane (turntable, cab, boom resting over the driver's cab), with the player's goal and hint parts.
/// </summary>
public static class CraneVehicle
{
    public const int CarrierStyle = 2;

    public static Template Template() => new("Crane", Build);

    static SceneObject Build(World w)
    {
        var root = MissionScene.PlayerParts(w, VehicleFactory.BuildConvoyTruck(w, CarrierStyle));
        root.Name = "Crane";
        var crane = new SceneObject(w, "CraneTop", root);
        var r = crane.AddComponent<MeshRenderer>();
        r.Mesh = Mesh();
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        r.CastsShadow = true;
        return root;
    }

    static Mesh? _mesh;
    static readonly object Gate = new();

    static Mesh Mesh()
    {
        lock (Gate)
        {
            if (_mesh != null) return _mesh;
            var b = new MeshBuilder();
            var yellow = new Colour("#f5b800");
            var dark = new Colour("#2a2c30");
            var steel = new Colour("#8a8f96");
            // turntable and crane cab on the rear of the deck
            MeshKit.Cylinder(b, new Vector3(0f, 1.45f, -3.2f), 1.1f, 0.35f, steel, 16);
            MeshKit.Box(b, new Vector3(-0.6f, 2.3f, -3.2f), new Vector3(1.1f, 1.4f, 1.6f), yellow);
            MeshKit.Box(b, new Vector3(-0.6f, 2.55f, -2.38f), new Vector3(0.9f, 0.6f, 0.05f), dark);
            // the boom's foot on the turntable, the boom folded forward over the driver's cab on a rest
            MeshKit.Box(b, new Vector3(0.4f, 2.6f, -3.4f), new Vector3(0.6f, 2.5f, 0.6f), yellow);
            MeshKit.Box(b, new Vector3(0.4f, 3.95f, -0.1f), new Vector3(0.7f, 0.7f, 7.4f), yellow);
            MeshKit.Box(b, new Vector3(0.4f, 3.95f, 4.6f), new Vector3(0.5f, 0.5f, 2.4f), yellow);
            MeshKit.Box(b, new Vector3(0.4f, 2.6f, 1.6f), new Vector3(0.3f, 2.6f, 0.3f), steel);
            MeshKit.Box(b, new Vector3(0.4f, 3.45f, 5.6f), new Vector3(0.35f, 0.45f, 0.3f), dark);
            // stabiliser legs folded at the sides of the deck
            foreach (float x in new[] { -1.35f, 1.35f })
            {
                MeshKit.Box(b, new Vector3(x, 1.0f, 1.0f), new Vector3(0.25f, 0.5f, 0.5f), yellow);
                MeshKit.Box(b, new Vector3(x, 1.0f, -3.8f), new Vector3(0.25f, 0.5f, 0.5f), yellow);
            }
            _mesh = b.Build("Crane top");
            return _mesh;
        }
    }
}
