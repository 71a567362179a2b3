/*
 * Gives the bike parking tests one place to start a level, read its definition and reach the bike.
 * Start must come first, since Bike, Rider and PlaceInBay go through singletons of the running
 * scene.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a bike parking level in the real bike parking scene.</summary>
public static class BikeParkingPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null) =>
        ModePlay.Start(ModeTable.BikeParking, levelIndex, store);

    public static string LevelsDir => ModePlay.LevelsDir(ModeTable.BikeParking);

    public static LevelDefinition Definition(int levelIndex) =>
        LevelFileReader.ReadFile(Path.Combine(LevelsDir, ParkingScene.LevelName(levelIndex) + ".json"));

    public static IEnumerable<int> Shipped() => ModePlay.Shipped(ModeTable.BikeParking);

    public static SceneObject Bike => GameControllerBikeParking.instance!.Car!;

    public static BikeController Rider => Bike.GetComponent<BikeController>()!;

    /// <summary>
    /// False while there is no UI manager, while the panel is hidden, and while the ending is still
    /// playing.
    /// </summary>
    public static bool Complete => UiManagerBikeParking.instance is { CompletePannel.ActiveInHierarchy: true, Ending: false };

    /// <summary>Stands the bike at rest in the level's goal bay, lined up with it.</summary>
    public static void PlaceInBay(float yawOffset = 0f)
    {
        var goal = ParkingPointColliderBikeParking.instance!;
        // The offset is in degrees and turns about the goal's own up axis, so 0 lines the bike up
        // with the bay.
        var rot = goal.Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yawOffset * MathF.PI / 180f);
        var at = goal.Transform.Position;
        // Body and transform both get the pose, so a read before the next step already sees it.
        Bike.GetComponent<Body>()!.Teleport(at, rot);
        Bike.Transform.Position = at;
        Bike.Transform.Rotation = rot;
    }

    public static RouteFollower Drive(int levelIndex) => ParkingAutopilot.Attach(Bike, Definition(levelIndex));
}
