using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a bike parking level in the real bike parking scene.</summary>
public static class BikeParkingPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.Settings.SetInt(PrefKeys.ModeSelect, 4);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndexBikeParking, levelIndex);
        store?.Invoke(host.Settings);
        host.LoadScene(SceneNames.BikeParking);
        host.RunFrames(2);
        return host;
    }

    public static string LevelsDir => Path.Combine(HeadlessHost.FindAssetsDir(), "levels", ModeTable.BikeParking.LevelFolder);

    public static LevelDefinition Definition(int levelIndex) =>
        LevelFileReader.ReadFile(Path.Combine(LevelsDir, ParkingScene.LevelName(levelIndex) + ".json"));

    public static IEnumerable<int> Shipped()
    {
        foreach (var f in Directory.GetFiles(LevelsDir, "Lvl *.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f).AsSpan(4), out int n)) yield return n - 1;
    }

    public static SceneObject Bike => GameControllerBikeParking.instance!.Car!;

    public static BikeController Rider => Bike.GetComponent<BikeController>()!;

    public static bool Complete => UiManagerBikeParking.instance?.CompletePannel is { ActiveInHierarchy: true };

    /// <summary>Stands the bike at rest in the level's goal bay, lined up with it.</summary>
    public static void PlaceInBay(float yawOffset = 0f)
    {
        var goal = ParkingPointColliderBikeParking.instance!;
        var rot = goal.Transform.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yawOffset * MathF.PI / 180f);
        var at = goal.Transform.Position;
        Bike.GetComponent<Body>()!.Teleport(at, rot);
        Bike.Transform.Position = at;
        Bike.Transform.Rotation = rot;
    }

    public static RouteFollower Drive(int levelIndex) => ParkingAutopilot.Attach(Bike, Definition(levelIndex));
}
