using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a bike transport level in the real scene.</summary>
public static class BikeTransportPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null, Action<HeadlessHost>? before = null) =>
        ModePlay.Start(ModeTable.BikeTransport, levelIndex, store, before);

    public static string LevelsDir => ModePlay.LevelsDir(ModeTable.BikeTransport);

    public static LevelDefinition Definition(int levelIndex) =>
        LevelFileReader.ReadFile(Path.Combine(LevelsDir, BikeTransportScene.LevelName(levelIndex) + ".json"));

    /// <summary>The shipped levels, zero-based, as the folder holds them.</summary>
    public static IEnumerable<int> Shipped() => ModePlay.Shipped(ModeTable.BikeTransport);

    public static GameControllerBike Controller => GameControllerBike.instance!;
    public static UiManagerBike Ui => UiManagerBike.instance!;

    public static bool Complete => UiManagerBike.instance is { CompletePannel.ActiveInHierarchy: true, Ending: false };

    /// <summary>Stands vehicle <paramref name="k"/> in its bay and lets the judge and the detector see it.</summary>
    public static void Park(HeadlessHost host, int k)
    {
        PlaceInBay(k);
        host.RunSeconds(0.3);
    }

    /// <summary>Stands vehicle <paramref name="k"/> still in its bay, lined up with it.</summary>
    public static void PlaceInBay(int k, float yawOffset = 0f)
    {
        var gc = Controller;
        var bay = gc.endPositions[k]!.Find("ParkPoint")!;
        var v = gc.vehicles[k]!;
        var rot = bay.Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yawOffset * MathF.PI / 180f);
        var at = bay.Transform.Position;
        v.GetComponent<Body>()!.Teleport(at, rot);
        v.Transform.Position = at;
        v.Transform.Rotation = rot;
        var body = v.GetComponent<Body>()!;
        if (!body.IsKinematic) body.LinearVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// Rides the level as a player would: each vehicle by its leg's route once it is handed over.
    /// Returns the followers by leg.
    /// </summary>
    public static List<RouteFollower> Drive(HeadlessHost host, int levelIndex, double maxSeconds, Func<bool>? stop = null)
    {
        var def = Definition(levelIndex);
        var row = BikeLevelTable.Levels[levelIndex];
        var followers = new List<RouteFollower>();
        int[] order = row.Second >= 0 ? new[] { row.First, row.Second } : new[] { row.First };
        host.RunUntil(() =>
        {
            var gc = Controller;
            int leg = Array.IndexOf(order, gc.Current);
            if (leg >= followers.Count && leg >= 0 && gc.Driven is { } v)
            {
                var f = ParkingAutopilot.Attach(v, def.Legs[leg]);
                followers.Add(f);
            }
            return gc.Won || Ui.State == LevelState.Lost || (stop?.Invoke() ?? false);
        }, maxSeconds);
        return followers;
    }
}
