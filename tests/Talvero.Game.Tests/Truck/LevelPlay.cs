using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a shipped level in the real mission scene with the autopilot on its vehicle.</summary>
public static class LevelPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, levelIndex);
        store?.Invoke(host.Settings);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        return host;
    }

    public static LevelDefinition Definition(int levelIndex)
    {
        var path = Path.Combine(HeadlessHost.FindAssetsDir(), "levels", GameController.LevelTemplateName(levelIndex) + ".json");
        return LevelFileReader.ReadFile(path);
    }

    /// <summary>The level indices of the shipped level files, in order.</summary>
    public static int[] ShippedIndices()
    {
        var list = new List<int>();
        foreach (var path in Directory.GetFiles(Path.Combine(HeadlessHost.FindAssetsDir(), "levels"), "Lvl *.json"))
            list.Add(int.Parse(Path.GetFileNameWithoutExtension(path)[4..], System.Globalization.CultureInfo.InvariantCulture) - 1);
        list.Sort();
        return list.ToArray();
    }

    /// <summary>The vehicle the player drives on this level.</summary>
    public static SceneObject PlayerVehicle(HeadlessHost host) => PlacedVehicle(host)!;

    public static SceneObject? PlacedVehicle(HeadlessHost host)
    {
        var gc = GameController.instance!;
        return gc.CurrentTruck ?? gc.CurrentTrailer ?? gc.CraneObject
               ?? VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object ?? Success.Instance?.Object;
    }

    /// <summary>The player has a vehicle and the driving controls.</summary>
    public static bool Drivable(HeadlessHost host) =>
        GameController.instance?.CarController is { ActiveInHierarchy: true } && PlacedVehicle(host) != null;

    /// <summary>
    /// Plays the level's opening as a player would: watches the cut-scene, presses the fill button
    /// when one is offered, until the vehicle is the player's to drive.
    /// </summary>
    public static bool PlayOpening(HeadlessHost host, double maxSeconds = 60)
    {
        return host.RunUntil(() =>
        {
            if (host.IsShown(FillButtonName)) host.Click(FillButtonName);
            return Drivable(host);
        }, maxSeconds);
    }

    public const string FillButtonName = "TankerFillButton";

    public static bool Complete(HeadlessHost host) => UiManager.instance?.CompletePannel is { ActiveInHierarchy: true };
}
