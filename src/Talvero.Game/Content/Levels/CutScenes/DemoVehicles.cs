using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The tanker-fill demonstration's vehicles: tractors that back onto a tanker trailer, and the
/// trailers. They are the mission's own models with the driving parts off, authored at the
/// inverse of the scale the cut-scene gives them, so that once scaled they stand at real size.
/// </summary>
public static class DemoVehicles
{
    public const int Styles = 8;
    /// <summary>How far ahead of the hitch the tractor starts, and when it begins and ends backing.</summary>
    public const float ApproachMetres = 28f, BackFrom = 1f, BackTo = 6.5f;

    /// <summary>Tractor root to trailer middle, along the rig: the factory's hitch offset.</summary>
    public static float HitchOffset
    {
        get
        {
            var spec = VehicleSpecs.TrailerTruck();
            return spec.HitchZ - spec.TrailerHitchZ;
        }
    }

    /// <summary>
    /// Demonstration tractor <paramref name="style"/>: child 0 its camera (off, with an orbit clip
    /// on a disabled animator), child 1 the model; an animator on the root backs the model onto the
    /// hitch; a box collider the cut-scene switches off.
    /// </summary>
    public static Template Tractor(int style, float importScale, float approachMetres = ApproachMetres) => new("DemoTruck " + style, w =>
    {
        float k = 1f / importScale;
        var root = new SceneObject(w, "DemoTruck " + style);
        var cam = new SceneObject(w, "DemoCamera", root);
        cam.Transform.LocalPosition = new Vector3(-12f, 5f, 16f) * k;
        var c = cam.AddComponent<Camera>();
        c.Depth = 6f;
        c.Far = 900f;
        c.FieldOfView = 55f;
        var orbit = cam.AddComponent<Animator>();
        var orbitClip = new AnimationClip("Orbit");
        orbitClip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition)
            .Key(0f, new Vector3(-12f, 5f, 16f) * k).Key(2.5f, new Vector3(-16f, 7f, -2f) * k).Key(5f, new Vector3(-7f, 9f, -22f) * k));
        orbit.AddState("Orbit", orbitClip, true);
        orbit.Enabled = false;
        cam.SetActive(false);

        var model = new SceneObject(w, "Model", root);
        model.Transform.LocalScale = new Vector3(k);
        model.Transform.LocalPosition = new Vector3(0f, 0f, approachMetres * k);
        var looks = VehicleFactory.BuildTrailerTruck(w, style);
        ShowroomModel.Strip(looks);
        looks.Tag = "Untagged";
        // the tractor alone: its trailer and tanker bodies stay in the yard
        for (int i = VehicleFactory.TrailerChild; i < VehicleFactory.FirstTankerChild + VehicleFactory.TankerCount && i < looks.ChildCount; i++)
            looks.GetChild(i).SetActive(false);
        looks.SetParent(model, false);
        cam.AddComponent<LookAt>().Target = looks;

        var back = root.AddComponent<Animator>();
        var backClip = new AnimationClip("BackOnto");
        backClip.Tracks.Add(new AnimationTrack("Model", AnimatedProperty.LocalPosition)
            .Key(0f, new Vector3(0f, 0f, approachMetres * k)).Key(BackFrom, new Vector3(0f, 0f, approachMetres * k)).Key(BackTo, Vector3.Zero));
        back.AddState("BackOnto", backClip, true);
        back.Enabled = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3.6f, 6.8f) * k;
        box.Center = new Vector3(0f, 1.8f, 0f) * k;
        box.IsTrigger = true;
        return root;
    });

    /// <summary>Tanker trailer <paramref name="tanker"/> standing in the yard.</summary>
    public static Template Trailer(int tanker) => new("DemoTrailer " + tanker, w => VehicleFactory.BuildTankerDisplay(w, tanker));

    /// <summary>
    /// Tanker <paramref name="tanker"/> on a drawbar for the hook-up: its model authored at the inverse of
    /// the scale the scene gives it, a box collider and a body the scene makes still.
    /// </summary>
    public static Template DrawbarTrailer(int tanker, float importScale, bool drawbar = true) => new((drawbar ? "DrawbarTrailer " : "ScaledTrailer ") + tanker, w =>
    {
        float k = 1f / importScale;
        var root = new SceneObject(w, "DrawbarTrailer " + tanker);
        var model = new SceneObject(w, "Model", root);
        model.Transform.LocalScale = new Vector3(k);
        VehicleFactory.BuildTankerDisplay(w, tanker).SetParent(model, false);
        if (drawbar)
        {
            var bar = new SceneObject(w, "Drawbar", model);
            var r = bar.AddComponent<MeshRenderer>();
            r.Mesh = DrawbarMesh();
            r.SharedMaterial = Content.WorldMaterials.Of(w).Solid;
        }
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3.6f, 13.6f) * k;
        box.Center = new Vector3(0f, 1.8f, 0f) * k;
        root.AddComponent<Body>();
        return root;
    });

    static Mesh? _drawbar;
    static readonly object DrawbarGate = new();

    /// <summary>An A-frame from the trailer's front to the eye the truck's hitch takes.</summary>
    static Mesh DrawbarMesh()
    {
        lock (DrawbarGate)
        {
            if (_drawbar != null) return _drawbar;
            var b = new MeshBuilder();
            var steel = new Colour("#3a3d42");
            var left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
            var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f);
            Content.MeshKit.Box(b, new Vector3(-0.45f, 0.75f, 7.4f), new Vector3(0.14f, 0.14f, 2.2f), left, steel);
            Content.MeshKit.Box(b, new Vector3(0.45f, 0.75f, 7.4f), new Vector3(0.14f, 0.14f, 2.2f), right, steel);
            Content.MeshKit.Cylinder(b, new Vector3(0f, 0.75f, 8.4f), 0.18f, 0.12f, new Colour("#f5a623"), 10);
            _drawbar = b.Build("Drawbar");
            return _drawbar;
        }
    }
}
