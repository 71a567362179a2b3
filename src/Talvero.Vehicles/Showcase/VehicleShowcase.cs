/*
 * Registers one scene with four parked vehicles and four close-up scenes on the same ground, and
 * hands the controls from vehicle to vehicle in them. Build lays out the ground, parks the
 * vehicles, aims the follow camera at an Overview object and fills a ShowcaseDirector;
 * BuildCloseUp calls Build first, then moves that object and the camera settings. From there the
 * director works through the world's VehicleSceneManager: Start hands over the first vehicle, and
 * FrameTick answers the camera and reset keys.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// A test ground with one of each vehicle side by side (trailer truck, truck, car, bike), the follow
/// camera, the on-screen controls and the dashboard. It opens on a view of all four; driving (or the
/// camera key) puts the camera behind the vehicle being driven, and the camera key moves on to the next.
/// </summary>
public static class VehicleShowcase
{
    public const string Name = "VehicleTest";
    public const int BuildIndex = 90;

    /// <summary>Close-ups for screenshots: the same ground looking at one vehicle from its front quarter.</summary>
    public static readonly string[] CloseUps = ["VehicleTestCar", "VehicleTestTruck", "VehicleTestTrailerTruck", "VehicleTestBike"];

    public static void Register(World world)
    {
        world.Scenes.Register(Name, BuildIndex, Build);
        for (int i = 0; i < CloseUps.Length; i++)
        {
            // Each lambda needs its own copy: a for loop has one i, which stands at 4 once the
            // loop ends, so a captured i would clamp to 3 and make each close-up show the bike.
            int which = i;
            world.Scenes.Register(CloseUps[i], BuildIndex + 1 + i, w => BuildCloseUp(w, which));
        }
    }

    /// <summary>Vehicle <paramref name="index"/> (car, truck, trailer truck, bike) seen from ahead and to its left.</summary>
    public static void BuildCloseUp(World w, int index)
    {
        Build(w);
        var director = w.FindComponent<ShowcaseDirector>()!;
        var vehicle = director.Vehicles[Math.Clamp(index, 0, director.Vehicles.Count - 1)];
        var v = vehicle.GetComponent<DrivableVehicle>()!;
        var spot = w.FindAny("Overview")!;
        // Size measure for the camera: 14 with a trailer, giving distance 14 * 1.25 + 2 = 19.5 and
        // height 14 * 0.45 + 1 = 7.3. Other vehicles use their length, but at least 3, which keeps
        // the camera distance at 5.75 or more.
        float reach = v.Spec.HasTrailer ? 14f : MathF.Max(v.Spec.Length, 3f);
        var centre = vehicle.Transform.Position + (v.Spec.HasTrailer ? new Vector3(0f, 0f, -5f) : Vector3.Zero);
        spot.Transform.Position = centre;
        spot.Transform.Rotation = Transform.FromEuler(0f, 145f, 0f);
        var cam = director.Camera!;
        cam.distance = reach * 1.25f + 2f;
        cam.height = reach * 0.45f + 1f;
        cam.pitchAngle = 16f;
        // Start reads this, so it must be set before the director starts; the vehicle in view is
        // then the one handed over.
        director.StartIndex = index;
        w.FindAny("Hint")?.SetActive(false);
    }

    public static void Build(World w)
    {
        var grass = new Material("#8fae6a", "Grass");
        var asphalt = new Material("#50555b", "Asphalt");
        var paint = new Material("#eeeeee", "Paint");
        var concrete = new Material("#c4bfb3", "Concrete");
        var cone = new Material("#f07a1a", "Cone");

        Static(w, "Ground", Primitives.Plane(600f, 600f), grass, Vector3.Zero);
        // The flat layers differ in height by at least 0.001, asphalt from 0.01 and paint from
        // 0.02, because overlapping planes at one height would compete for the same depth and
        // flicker.
        Static(w, "Apron", Primitives.Plane(60f, 70f), asphalt, new Vector3(-2f, 0.01f, 0f));
        Static(w, "Road", Primitives.Plane(8f, 600f), asphalt, new Vector3(-2f, 0.011f, 0f));
        Static(w, "Cross road", Primitives.Plane(600f, 8f), asphalt, new Vector3(0f, 0.012f, 80f));
        for (int i = -30; i < 30; i++)
        {
            Static(w, "Dash", Primitives.Plane(0.2f, 3f), paint, new Vector3(-2f, 0.02f, 40f + i * 10f));
            Static(w, "Dash", Primitives.Plane(3f, 0.2f), paint, new Vector3(i * 10f + 5f, 0.021f, 80f));
        }
        // Five lines at x = -16, -9, -2, 5 and 12 bound four bays, one for each vehicle parked
        // below.
        for (int i = 0; i < 5; i++)
            Static(w, "Bay line", Primitives.Plane(0.15f, 20f), paint, new Vector3(-16f + i * 7f, 0.02f, -4f));
        for (int i = 0; i < 8; i++)
        {
            // y is half the height, so the base rests on the ground: i = 2 gives a box 7 high,
            // centred at 3.5.
            Static(w, "Shed", Primitives.Box(new Vector3(10f, 5f + i % 3, 12f)), concrete, new Vector3(-45f + (i % 2) * 80f, 2.5f + (i % 3) * 0.5f, -30f + i * 18f));
            Static(w, "Cone", Primitives.Cone(0.3f, 0.75f), cone, new Vector3(14f + (i % 4) * 2.5f, 0.375f, 12f + (i / 4) * 4f));
        }

        var trailer = VehicleFactory.BuildTrailerTruck(w, 0);
        Place(trailer, new Vector3(-14f, 0f, 3f));
        trailer.GetChild(VehicleFactory.FirstTankerChild).SetActive(true);
        var truck = VehicleFactory.BuildTruck(w, 1);
        Place(truck, new Vector3(-6.5f, 0f, 0f));
        var bike = VehicleFactory.BuildBike(w, 0);
        Place(bike, new Vector3(5.5f, 0f, -1.5f));
        var car = VehicleFactory.BuildCar(w, 1);
        Place(car, new Vector3(0.5f, 0f, -1f));

        // the overview: from ahead and to the right, looking back at the row
        var overview = new SceneObject(w, "Overview");
        overview.Transform.Position = new Vector3(-4f, 0f, -2f);
        overview.Transform.Rotation = Transform.FromEuler(0f, 205f, 0f);

        var camObj = new SceneObject(w, "Main Camera");
        camObj.AddComponent<Camera>().FieldOfView = 60f;
        var follow = camObj.AddComponent<FollowCamera>();
        follow.target = overview;
        follow.distance = 21f;
        follow.height = 9.5f;
        follow.pitchAngle = 20f;
        follow.fitToVehicle = false;

        var canvas = UiFactory.Canvas(w, "Driving UI");
        DrivingControls.Build(w, canvas);
        DashboardGauges.Build(w, canvas);
        UiFactory.Label(canvas, "Hint", "Arrows or WASD drive, Space handbrake, C next vehicle, R reset", Anchor.Top, new Vector2(0f, -30f),
            new Vector2(1400f, 60f), 36f);

        var director = new SceneObject(w, "Showcase").AddComponent<ShowcaseDirector>();
        director.Camera = follow;
        // This order must match CloseUps (car, truck, trailer truck, bike), because BuildCloseUp
        // finds a vehicle by the index of its scene name. The camera key steps through it too.
        director.Vehicles.Add(car);
        director.Vehicles.Add(truck);
        director.Vehicles.Add(trailer);
        director.Vehicles.Add(bike);
    }

    static void Place(SceneObject root, Vector3 position)
    {
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.Identity;
    }

    static void Static(World w, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
    }
}

/// <summary>Hands the controls from vehicle to vehicle in the showcase and moves the camera behind the driven one.</summary>
public sealed class ShowcaseDirector : Component
{
    public FollowCamera? Camera;
    public readonly List<SceneObject> Vehicles = new();
    /// <summary>The vehicle handed to the player first.</summary>
    public int StartIndex;
    int _current = -1;
    /// <summary>
    /// The key's state last frame: a step needs a change from up to down, so holding the key moves
    /// on by one vehicle.
    /// </summary>
    bool _cameraWasPressed;

    protected override void Start() => Select(StartIndex, moveCamera: false);

    protected override void FrameTick()
    {
        bool pressed = World.Input.CameraPressed;
        if (pressed && !_cameraWasPressed) Select(_current + 1, moveCamera: true);
        _cameraWasPressed = pressed;
        if (World.Input.ResetPressed && _current >= 0) Vehicles[_current].GetComponent<DrivableVehicle>()?.Reset();
        var cam = Camera;
        if (cam == null || _current < 0 || Vehicles.Count == 0) return;
        var driven = Vehicles[_current].GetComponent<DrivableVehicle>();
        // The absolute value lets reversing count as driving. Once FollowDriven has set the target
        // the first test fails, so the camera settings are not written again each frame.
        if (cam.target != Vehicles[_current] && driven != null && MathF.Abs(driven.speed) > 3f) FollowDriven();
    }

    void Select(int index, bool moveCamera)
    {
        if (Vehicles.Count == 0) return;
        // Wraps both ways: with four vehicles 4 becomes 0, and -1, which % leaves at -1, becomes
        // (-1 + 4) % 4 = 3.
        _current = ((index % Vehicles.Count) + Vehicles.Count) % Vehicles.Count;
        var manager = VehicleSceneManager.Of(World);
        var v = Vehicles[_current].GetComponent<DrivableVehicle>();
        // Both slots are written, with null for the kind that does not match. Clearing matters:
        // PlayerDrivable prefers ActivePlayerVehicle, so a car left there would still count as the
        // player's after a bike is chosen.
        manager.ActivePlayerVehicle = v as VehicleController;
        manager.ActiveBike = v as BikeController;
        if (moveCamera) FollowDriven();
    }

    void FollowDriven()
    {
        var cam = Camera;
        if (cam == null) return;
        bool bike = Vehicles[_current].GetComponent<BikeController>() != null;
        cam.distance = bike ? 6f : 9f;
        cam.height = bike ? 2.6f : 4f;
        cam.pitchAngle = 12f;
        cam.fitToVehicle = true;
        cam.target = Vehicles[_current];
    }
}
