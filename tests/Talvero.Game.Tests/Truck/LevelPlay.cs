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

    /// <summary>The vehicle the player drives on this level.</summary>
    public static SceneObject PlayerVehicle(HeadlessHost host) =>
        (GameController.instance!.CurrentTruck ?? VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object ?? Success.Instance!.Object);

    public static bool Complete(HeadlessHost host) => UiManager.instance?.CompletePannel is { ActiveInHierarchy: true };
}
