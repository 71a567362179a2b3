/*
 * Builds the menu's still scenery in one pass: a sky, a single static mesh for the yard and road,
 * props around it, two trucks kept for looks, and an orbiting camera. Positions are all world
 * coordinates measured from the same origin, so moving the gantry, the bays or a truck means
 * moving the others with it. The camera circles a point near the tanker truck.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class MainMenuScene
{
    /// <summary>Behind the menu: a fuel depot at dusk with a tanker truck at the gantry, the camera drifting round it.</summary>
    static void BuildBackdrop(World w)
    {
        Skies.Apply(w, Skies.Dusk);
        var ground = WorldMaterials.Of(w).Ground;
        // Layers are stacked by millimetres so that no two top faces share a height and flicker:
        // ground 0, pad 0.02, road 0.025. The bay lines top out at 0.03 and the road dashes at
        // 0.035.
        var yard = new MeshBuilder()
            .Box(new Vector3(0f, -0.05f, 0f), new Vector3(400f, 0.1f, 400f), new Colour("#6f7a5a"))
            .Box(new Vector3(0f, 0.01f, 0f), new Vector3(60f, 0.02f, 70f), new Colour("#4a4f55"))
            .Box(new Vector3(0f, 0.015f, -60f), new Vector3(8f, 0.02f, 120f), new Colour("#44494f"));
        for (int i = 0; i < 10; i++)
            yard.Box(new Vector3(0f, 0.03f, -20f - i * 10f), new Vector3(0.2f, 0.01f, 3f), new Colour("#f2f2f2"));
        // Gives x = -15, -5, 5, 15 and 25, so bays are 10 wide; the trucks at x = 0 and x = 10
        // stand in the middle of two of them.
        for (int i = -2; i <= 2; i++)
            yard.Box(new Vector3(i * 10f + 5f, 0.025f, 8f), new Vector3(0.25f, 0.01f, 22f), new Colour("#e8e4d8"));
        var yardObject = new SceneObject(w, "Yard");
        var r = yardObject.AddComponent<MeshRenderer>();
        r.Mesh = yard.Build("Yard");
        r.SharedMaterial = ground;
        r.Static = true;

        Props.LoadingGantry(w, new Vector3(0f, 0f, 6f));
        Props.StorageTank(w, new Vector3(-22f, 0f, 24f), 7f, 10f);
        Props.StorageTank(w, new Vector3(-6f, 0f, 30f), 6f, 9f, 0f, blueBand: true);
        Props.StorageTank(w, new Vector3(14f, 0f, 28f), 7f, 11f);
        Props.PipeRack(w, new Vector3(24f, 0f, 8f), 26f);
        Props.FuelPump(w, new Vector3(12f, 0f, -6f), 0f);
        for (int i = 1; i < 4; i++) Props.StreetLight(w, new Vector3(-7f, 0f, -18f - i * 28f), 90f);
        for (int i = 0; i < 8; i++) Props.Tree(w, i % 2 == 0 ? TreeKind.Pine : TreeKind.Round, new Vector3(-40f + i * 11f, 0f, 44f + (i % 3) * 4f), i * 40f);

        var truck = ShowroomModel.LooksOnly(VehicleFactory.BuildTrailerTruck(w, 0));
        // The built truck must carry a ShowroomTurntable, since a missing one would throw here.
        truck.GetComponent<ShowroomTurntable>()!.DestroyComponent();
        truck.GetChild(VehicleFactory.FirstTankerChild).SetActive(true);
        truck.Transform.Position = new Vector3(0f, 0f, 4f);
        var parked = ShowroomModel.LooksOnly(VehicleFactory.BuildTruck(w, 2));
        parked.GetComponent<ShowroomTurntable>()!.DestroyComponent();
        parked.Transform.Position = new Vector3(10f, 0f, 3f);
        parked.Transform.Rotation = Transform.FromEuler(0f, 8f, 0f);

        var cam = new SceneObject(w, "MenuCamera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        var orbit = cam.AddComponent<MenuCameraOrbit>();
        orbit.Centre = new Vector3(2f, 0f, 4f);
        orbit.Radius = 30f;
        orbit.Height = 7f;
        orbit.Shift = 8f;
    }
}
