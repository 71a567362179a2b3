using System.Globalization;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Screen flow of the truck mission scene: reads the level to play, holds the interface the
/// mission components switch, and owns the ways out of a level (pause, restart, home, success,
/// fail, time-up, next level). Coins and unlock progress are written here.
/// </summary>
public sealed class UiManager : Component
{
    public const string MoreAppsDefault = "https://talvero.example/apps";

    [ThreadStatic] static UiManager? _instance;
    public static UiManager? instance { get => _instance; set => _instance = value; }

    public int LevelIndex;
    public int PlusNo;

    public SceneObject? Pause;
    public SceneObject? Truck_Buttons;
    public SceneObject? TruckTrailer_Buttons;
    public List<SceneObject?> ButtonsHoversTruck = new();
    public List<SceneObject?> ButtonsHoversTrailerTruck = new();
    public List<SceneObject?> ButtonsHoversTanker = new();
    public SceneObject? PausePannel;
    public SceneObject? CompletePannel;
    public SceneObject? FailPannel;
    public SceneObject? success;
    public SceneObject? ObjectivePanel;
    public SceneObject? ControlPanel;
    public SceneObject? ParkingImage;
    public SceneObject? Gold_Coins;
    public SceneObject? fillBtn;
    public SceneObject? fillbtn2;
    public SceneObject? fullpumpbtn;
    public SceneObject? fuelSlider;
    public SceneObject? EngineButton;
    public SceneObject? Timer;
    public SceneObject? audio;
    public SceneObject? cam;
    public SceneObject? CoinBar;
    public List<SceneObject?> audioss = new();
    public Text? wincoinstxt;
    public Text? wincoinstxt2;
    public Text? coinstxt;
    public Text? LevelNo;

    /// <summary>The developer's page opened by <see cref="moreapps"/>.</summary>
    public string MoreAppsUrl = MoreAppsDefault;

    SettingsStore Store => World.Settings;

    protected override void OnCreated()
    {
        HideTakenOffers();
        _instance = this;
        LevelIndex = Store.GetInt(PrefKeys.SelectedLevelIndex);
        WriteCoins(coinstxt);
        PlusNo = LevelIndex + 1;
        if (LevelNo != null) LevelNo.Content = PlusNo.ToString(CultureInfo.InvariantCulture);
        AnalyticsReport.Level(World, "Started_Level_Of_", LevelIndex);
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

    public void PauseButton()
    {
        if (FollowCameraExists()) PlayClick();
        World.Clock.TimeScale = 1f;
        StaticVariable.count = 0;
        PausePannel?.SetActive(true);
        DrivingControls?.SetActive(false);
        if (LevelIndex == 9) CutSceneObject(VideoCanvasName)?.SetActive(false);
    }

    public void ResumeButton()
    {
        if (LevelIndex == 9) CutSceneObject(VideoCanvasName)?.SetActive(true);
        if (LevelIndex == 6)
        {
            PlayClick();
            World.Clock.TimeScale = 1f;
            PausePannel?.SetActive(false);
            CutSceneObject(CraneCanvasName)?.SetActive(true);
            HideDashboardGauges();
            return;
        }
        PlayClick();
        World.Clock.TimeScale = 1f;
        PausePannel?.SetActive(false);
        DrivingControls?.SetActive(true);
    }

    // ---- leaving the level ---------------------------------------------------------

    public void RestartButton()
    {
        PlayClick();
        World.Loader.LoadSceneInBackground(World.ActiveSceneBuildIndex);
        DrivingControls?.SetActive(true);
        World.Clock.TimeScale = 1f;
        StaticVariable.count = 0;
        AnalyticsReport.Level(World, "Restart_Mode_", LevelIndex);
    }

    public void HomeButton()
    {
        PlayClick();
        World.Loader.LoadScene(SceneNames.MainMenu);
        StaticVariable.count = 0;
    }

    public void NextLevelButton()
    {
        PlayClick();
        int index = Store.GetInt(PrefKeys.SelectedLevelIndex);
        if (index >= 0 && index < PrefKeys.TruckLevels)
        {
            Store.SetInt(PrefKeys.SelectedLevelIndex, index + 1);
            World.Clock.TimeScale = 1f;
            StaticVariable.count = 0;
            if (index + 1 >= PrefKeys.TruckLevels)
            {
                // after the last truck level play continues with bike transport level 1
                Store.SetInt(PrefKeys.SelectedLevelIndexBike, 0);
                World.Loader.LoadScene(SceneNames.BikeTransport);
            }
            else World.Loader.LoadScene(SceneNames.TruckMission);
        }
        AnalyticsReport.Level(World, "Next_Level_", Store.GetInt(PrefKeys.SelectedLevelIndex));
    }

    public void victory_continue()
    {
        success?.SetActive(true);
        CompletePannel?.SetActive(false);
    }

    public void moreapps() => World.Device.OpenUrl(MoreAppsUrl);

    /// <summary>Stands the vehicle the follow camera is following upright again.</summary>
    public void ResetPosition()
    {
        var follow = cam?.GetComponent<FollowCamera>();
        VehicleController? vehicle = follow?.target?.GetComponentInParent<VehicleController>();
        vehicle ??= VehicleSceneManager.Of(World).ActivePlayerVehicle;
        if (vehicle != null) VehicleSceneManager.Of(World).ResetVehicle(vehicle);
    }

    // ---- outcomes ------------------------------------------------------------------

    public void SuccessPannel()
    {
        RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, 500); // a balance at the top stays there
        if (Store.GetInt(PrefKeys.SelectedLevelIndex) == Store.GetInt(PrefKeys.UnlockedLevels))
            Store.SetInt(PrefKeys.UnlockedLevels, Store.GetInt(PrefKeys.UnlockedLevels) + 1);
        TimeController.isGameOver = true;
        CoinsUpdate();
        // the heads-up balance too, so it agrees with the reward on the panel
        WriteCoins(coinstxt);
        CompletePannel?.SetActive(true);
        GameController.instance?.Levels?.SetActive(false);
        AnalyticsReport.Level(World, "Success_Mode_", LevelIndex);
    }

    public void CoinsUpdate()
    {
        WriteCoins(wincoinstxt);
        WriteCoins(wincoinstxt2);
    }

    public void OnTimesUp()
    {
        EndLevel();
        AnalyticsReport.Level(World, "TimeFail_Mode_", LevelIndex);
        World.Clock.TimeScale = 1f;
    }

    public void OnFail()
    {
        EndLevel();
        AnalyticsReport.Level(World, "Fail_Mode_", LevelIndex);
    }

    void EndLevel()
    {
        if (LevelIndex == 6) CutSceneObject(CraneCanvasName)?.SetActive(false);
        else if (LevelIndex == 9) CutSceneObject(VideoCanvasName)?.SetActive(false);
        StaticVariable.count = 0;
        TimeController.isGameOver = true;
        FailPannel?.SetActive(true);
        DrivingControls?.SetActive(false);
    }

    // ---- helpers -------------------------------------------------------------------

    /// <summary>Writes the coin balance into a coin text (also used by the pick-ups).</summary>
    public void WriteCoins(Text? text)
    {
        if (text != null) text.Content = Store.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    SceneObject? DrivingControls => GameController.instance?.CarController;

    void PlayClick() => audio?.GetComponent<AudioSource>()?.Play();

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
