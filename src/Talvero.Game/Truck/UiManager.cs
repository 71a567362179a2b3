using System.Globalization;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Screen flow of the truck mission scene: reads the level to play, holds the interface the
/// mission components switch, and owns the ways out of a level (pause, restart, home, success,
/// fail, time-up, next level). Coins and unlock progress are written here.
/// </summary>
public sealed class UiManager : ScreenFlow<UiManager>
{
    public const string MoreAppsDefault = "https://talvero.example/apps";

    public override ModeRules Rules => ModeTable.Truck;

    /// <summary>The zero-based level index, read from "SelectedLevelIndex" when the manager is created.</summary>
    public int LevelIndex
    {
        get => Level;
        set => Level = value;
    }

    public int PlusNo;

    public SceneObject? Truck_Buttons;
    public SceneObject? TruckTrailer_Buttons;
    public List<SceneObject?> ButtonsHoversTruck = new();
    public List<SceneObject?> ButtonsHoversTrailerTruck = new();
    public List<SceneObject?> ButtonsHoversTanker = new();
    public SceneObject? success;
    public SceneObject? ObjectivePanel;
    public SceneObject? ControlPanel;
    public SceneObject? fillBtn;
    public SceneObject? fillbtn2;
    public SceneObject? fullpumpbtn;
    public SceneObject? fuelSlider;
    public SceneObject? EngineButton;
    public SceneObject? CoinBar;
    public List<SceneObject?> audioss = new();

    /// <summary>The developer's page opened by <see cref="moreapps"/>.</summary>
    public string MoreAppsUrl = MoreAppsDefault;

    protected override void OnCreated()
    {
        HideTakenOffers();
        // the truck and tanker the player brought are theirs already: no video on their buttons
        HoversDisablesTrucks();
        HoversDisablesTrailerTruck();
        HoversDisablesTanker();
        base.OnCreated();
        PlusNo = LevelIndex + 1;
    }

    void HideTakenOffers()
    {
        for (int i = 0; i < 9; i++)
        {
            if (Store.GetInt(PrefKeys.Hovers[i]) != 1) continue;
            var list = i < 3 ? ButtonsHoversTruck : i < 6 ? ButtonsHoversTrailerTruck : ButtonsHoversTanker;
            int element = i % 3 + 1;
            if (element < list.Count) list[element]?.SetActive(false);
        }
    }

    // ---- offer overlays ------------------------------------------------------------

    public void HoversDisablesTrucks() => HideOverlay(ButtonsHoversTruck, Store.GetInt(PrefKeys.CurrentVehicle));
    public void HoversDisablesTrailerTruck() => HideOverlay(ButtonsHoversTrailerTruck, Store.GetInt(PrefKeys.CurrentVehicle));
    public void HoversDisablesTanker() => HideOverlay(ButtonsHoversTanker, Store.GetInt(PrefKeys.CurrentTanker));

    static void HideOverlay(List<SceneObject?> list, int index)
    {
        if (index >= 0 && index <= 3 && index < list.Count) list[index]?.SetActive(false);
    }

    // ---- pause and resume ----------------------------------------------------------

    protected override bool ClicksOnPause => FollowCameraExists();

    // what the pause hid on the crane and hook-up levels, so that resuming brings back only that:
    // not a panel the level had already closed, not driving during an opening or an end camera
    bool _videoHiddenByPause, _craneHiddenByPause, _drivingHiddenByPause;

    public override void PauseButton()
    {
        _videoHiddenByPause = LevelIndex == 9 && CutSceneObject(VideoCanvasName) is { ActiveSelf: true };
        _craneHiddenByPause = LevelIndex == 6 && CutSceneObject(CraneCanvasName) is { ActiveSelf: true };
        _drivingHiddenByPause = DrivingControls is { ActiveSelf: true };
        base.PauseButton();
    }

    protected override void OnPaused()
    {
        if (LevelIndex == 9) CutSceneObject(VideoCanvasName)?.SetActive(false);
        else if (LevelIndex == 6) CutSceneObject(CraneCanvasName)?.SetActive(false);
    }

    public override void ResumeButton()
    {
        // driving comes back only where the pause took it, and never once the level is decided
        // (a rig handed to the fuelling scene is watched, not driven)
        if (LevelIndex != 6 && LevelIndex != 9 && IsRunning)
        {
            base.ResumeButton();
            return;
        }
        PlayClick();
        World.Clock.TimeScale = 1f;
        PausePannel?.SetActive(false);
        if (!IsRunning) return;
        if (_videoHiddenByPause) CutSceneObject(VideoCanvasName)?.SetActive(true);
        if (_craneHiddenByPause)
        {
            CutSceneObject(CraneCanvasName)?.SetActive(true);
            HideDashboardGauges();
        }
        if (_drivingHiddenByPause) DrivingControls?.SetActive(true);
    }

    public void victory_continue()
    {
        if (Ending) return;
        success?.SetActive(true);
        CompletePannel?.SetActive(false);
    }

    public void moreapps() => ConfiguredAddress.Open(World, nameof(MoreAppsUrl), MoreAppsUrl);

    // ---- outcomes ------------------------------------------------------------------

    /// <summary>Writes the coin balance into both panel texts (the doubling reward calls this).</summary>
    public void CoinsUpdate() => UpdateCoinsStatus();

    protected override SceneObject? LevelContent => GameController.instance?.Levels;

    protected override void OnLosing()
    {
        if (LevelIndex == 6) CutSceneObject(CraneCanvasName)?.SetActive(false);
        else if (LevelIndex == 9) CutSceneObject(VideoCanvasName)?.SetActive(false);
    }

    // ---- helpers -------------------------------------------------------------------

    protected override SceneObject? DrivingControls => GameController.instance?.CarController;

    bool FollowCameraExists() => cam?.GetComponent<FollowCamera>() != null || VehicleSceneManager.Of(World).ActiveCamera != null;

    // The cut-scenes of levels 7 and 10 come with their own level templates: their crane
    // controls and video canvas are found by name in the level that is loaded.
    const string CraneCanvasName = "ControlCanvas";
    const string VideoCanvasName = "CanvasVideo";

    static SceneObject? CutSceneObject(string name) => GameController.instance?.level?.FindDeep(name);

    void HideDashboardGauges()
    {
        var gauges = World.FindAny(DashboardGaugesName);
        gauges?.SetActive(false);
    }

    const string DashboardGaugesName = "Dashboard";
}
