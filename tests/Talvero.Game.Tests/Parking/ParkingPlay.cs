using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a car parking level in the real parking scene.</summary>
public static class ParkingPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null) =>
        ModePlay.Start(ModeTable.CarParking, levelIndex, store);

    public static string LevelsDir => ModePlay.LevelsDir(ModeTable.CarParking);

    public static LevelDefinition Definition(int levelIndex) =>
        LevelFileReader.ReadFile(Path.Combine(LevelsDir, ParkingScene.LevelName(levelIndex) + ".json"));

    /// <summary>The shipped parking levels, zero-based, as the folder holds them.</summary>
    public static IEnumerable<int> Shipped() => ModePlay.Shipped(ModeTable.CarParking);

    public static SceneObject Car => GameControllerParking.instance!.Car!;

    /// <summary>A scene object (not an interface element) is switched on.</summary>
    public static bool Active(HeadlessHost host, string name) => host.World.FindAny(name) is { ActiveInHierarchy: true };

    public static VehicleController CarController => Car.GetComponent<VehicleController>()!;

    public static bool Complete => UiManagerParking.instance is { CompletePannel.ActiveInHierarchy: true, Ending: false };

    /// <summary>
    /// Puts a fresh obstacle (a static box tagged "Hurdles") a few metres ahead of the car, drives into
    /// it and comes to rest again; returns the obstacle.
    /// </summary>
    public static SceneObject Ram(HeadlessHost host) => Ram(host, Car, Fail.instance!);

    /// <summary>The same for any parking mode's vehicle and its crash counter.</summary>
    public static SceneObject Ram(HeadlessHost host, SceneObject car, CrashCounter counter)
    {
        var box = new SceneObject(host.World, "TestHurdle") { Tag = Fail.HurdlesTag };
        box.Transform.Position = car.Transform.Position + car.Transform.Forward * 4.5f;
        box.Transform.Rotation = car.Transform.Rotation;
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new System.Numerics.Vector3(3f, 1f, 0.5f));
        r.SharedMaterial = new Material(Colour.White, "TestHurdle");
        var c = box.AddComponent<BoxCollider>();
        c.Center = new System.Numerics.Vector3(0f, 0.5f, 0f);
        c.Size = new System.Numerics.Vector3(3f, 1f, 0.5f);
        host.Input = new DrivingInput { Throttle = 1f };
        int before = counter.starscount;
        host.RunUntil(() => counter.starscount != before || counter.Wrecked, 4);
        host.Input = new DrivingInput { Brake = 1f };
        host.RunSeconds(1.2);
        host.Input = default;
        // back off so the next obstacle has room
        box.SetActive(false);
        return box;
    }

    /// <summary>Puts the car at rest in the level's goal bay, lined up with it.</summary>
    public static void PlaceInBay(HeadlessHost host, float yawOffset = 0f, float along = 0f)
    {
        var goal = ParkingPointColliderParking.instance!;
        var car = Car;
        var rot = goal.Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yawOffset * MathF.PI / 180f);
        var at = goal.Transform.Position + goal.Transform.Forward * along;
        car.GetComponent<Body>()!.Teleport(at, rot);
        car.Transform.Position = at;
        car.Transform.Rotation = rot;
    }

    /// <summary>A loose 30 kg obstacle of the hurdles' kind, <paramref name="width"/> wide, standing at <paramref name="at"/>.</summary>
    public static SceneObject LooseHurdle(HeadlessHost host, System.Numerics.Vector3 at, float width)
    {
        SceneObject box;
        using (host.World.BeginBuild())
        {
            box = new SceneObject(host.World, "LooseHurdle") { Tag = Fail.HurdlesTag };
            box.Transform.Position = at;
            var body = box.AddComponent<Body>();
            body.Type = BodyType.Dynamic;
            body.Mass = 30f;
            var c = box.AddComponent<BoxCollider>();
            c.Center = new System.Numerics.Vector3(0f, 0.5f, 0f);
            c.Size = new System.Numerics.Vector3(width, 1f, 0.8f);
        }
        return box;
    }

    /// <summary>Drives the level's route with the parking autopilot.</summary>
    public static RouteFollower Drive(HeadlessHost host, int levelIndex) => ParkingAutopilot.Attach(Car, Definition(levelIndex));
}
