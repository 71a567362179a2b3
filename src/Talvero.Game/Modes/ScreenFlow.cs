using System.Globalization;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Where a level stands: running, parked (the goal is finishing it), won or lost.</summary>
public enum LevelState { Running, Parked, Won, Lost }

/// <summary>
/// The screen flow every mode shares: reads the level to play, and owns the player's ways out of
/// it — pause and resume, restart, home, next level, the success panel with its reward and unlock
/// rule, fail and time-up — with their reports. A mode's numbers come from its <see cref="ModeRules"/>;
/// its quirks go in the hooks.
/// </summary>
public abstract partial class ScreenFlow : Component
{
    public const int SuccessReward = 500;

    public SceneObject? Pause;
    public SceneObject? PausePannel;
    public SceneObject? CompletePannel;
    public SceneObject? FailPannel;
    /// <summary>The fail panel's ribbon saying why a level was lost to knocks (the time-up has its own).</summary>
    public SceneObject? CrashBanner;
    public const string CrashMessage = "Too many knocks";
    public SceneObject? ParkingImage;
    public SceneObject? Gold_Coins;
    public SceneObject? Timer;
    /// <summary>Carries the follow camera; the reset button stands up the vehicle it follows.</summary>
    public SceneObject? cam;
    public SceneObject? starteffect;
    /// <summary>Carries the button click.</summary>
    public SceneObject? audio;
    public Text? wincoinstxt;
    public Text? wincoinstxt2;
    public Text? coinstxt;
    public Text? LevelNo;

    /// <summary>The level's countdown; the scene builder hands it over.</summary>
    public Countdown? Countdown;

    public abstract ModeRules Rules { get; }

    /// <summary>The zero-based level index of the scene, read from the mode's key when the flow is created.</summary>
    public int Level { get; protected set; }

    public LevelState State { get; private set; }

    /// <summary>The on-screen driving controls, shown exactly while the player may drive.</summary>
    protected virtual SceneObject? DrivingControls => null;

    /// <summary>The level's content, switched off under the success panel.</summary>
    protected virtual SceneObject? LevelContent => null;

    protected SettingsStore Store => World.Settings;

    protected override void OnCreated()
    {
        Register();
        Level = Store.GetInt(Rules.SelectedLevelKey);
        WriteCoins(coinstxt);
        if (LevelNo != null) LevelNo.Content = (Level + 1).ToString(CultureInfo.InvariantCulture);
        if (Rules.ReportsStartWhenCreated) Report("Started_Level_Of_", Level);
    }

    protected override void Start()
    {
        if (!Rules.ReportsStartWhenCreated) Report("Started_Level_Of_", Level);
        if (Rules.StartEffect)
        {
            starteffect?.SetActive(true);
            Invoke(effectfalse, Rules.StartEffectSeconds);
        }
        if (Rules.HandlingPreset is int preset) VehicleSceneManager.Of(World).BehaviourType = preset;
    }

    /// <summary>Puts this flow in its type's instance slot.</summary>
    protected abstract void Register();

    public void effectfalse() => starteffect?.SetActive(false);

    // ---- pause and resume ----------------------------------------------------------

    public virtual void PauseButton()
    {
        if (Ending) return;
        if (ClicksOnPause) PlayClick();
        World.Clock.TimeScale = 1f;
        StaticVariable.count = 0;
        PausePannel?.SetActive(true);
        DrivingControls?.SetActive(false);
        OnPaused();
        if (Rules.ReportsPause) Report("Pause_Mode_", Store.GetInt(Rules.SelectedLevelKey));
    }

    public virtual void ResumeButton()
    {
        if (Ending) return;
        PlayClick();
        World.Clock.TimeScale = 1f;
        PausePannel?.SetActive(false);
        DrivingControls?.SetActive(true);
        OnResumed();
    }

    /// <summary>Whether the pause button plays the click.</summary>
    protected virtual bool ClicksOnPause => true;

    protected virtual void OnPaused() { }
    protected virtual void OnResumed() { }

    // ---- leaving the level ---------------------------------------------------------

    public void RestartButton()
    {
        if (Ending) return;
        PlayClick();
        World.Loader.LoadSceneInBackground(World.ActiveSceneBuildIndex);
        DrivingControls?.SetActive(true);
        World.Clock.TimeScale = 1f;
        StaticVariable.count = 0;
        Report("Restart_Mode_", Level);
    }

    public void HomeButton()
    {
        if (Ending) return;
        PlayClick();
        World.Loader.LoadScene(SceneNames.MainMenu);
        StaticVariable.count = 0;
    }

    /// <summary>
    /// Stores the following level and plays it; after the mode's last level play goes where the
    /// rules say. A stored index outside the mode's levels is left alone.
    /// </summary>
    public void NextLevelButton()
    {
        if (Ending) return;
        PlayClick();
        int index = Store.GetInt(Rules.SelectedLevelKey);
        if (Rules.IsLevel(index))
        {
            Store.SetInt(Rules.SelectedLevelKey, index + 1);
            World.Clock.TimeScale = 1f;
            StaticVariable.count = 0;
            if (Rules.IsLevel(index + 1)) World.Loader.LoadScene(Rules.Scene);
            else if (Rules.AfterLast == AfterLastLevel.BikeTransport)
            {
                Store.SetInt(PrefKeys.SelectedLevelIndexBike, 0);
                World.Loader.LoadScene(SceneNames.BikeTransport);
            }
            else World.Loader.LoadScene(SceneNames.MainMenu);
        }
        if (Rules.ReportsNext) Report("Next_Level_", Store.GetInt(Rules.SelectedLevelKey));
    }

    /// <summary>Stands the vehicle the follow camera is following upright again.</summary>
    public void ResetPosition()
    {
        // the follow camera or the bike chase camera, while it is the one on
        var follow = cam is { ActiveInHierarchy: true } ? cam.GetComponent<VehicleCamera>() : null;
        DrivableVehicle? vehicle = follow?.target?.GetComponentInParent<DrivableVehicle>();
        vehicle ??= VehicleSceneManager.Of(World).PlayerDrivable;
        if (vehicle != null) VehicleSceneManager.Of(World).ResetVehicle(vehicle);
    }

    // ---- outcomes ------------------------------------------------------------------

    /// <summary>
    /// A goal has the vehicle and will call <see cref="SuccessPannel"/> after its delay. Only a
    /// running level can be parked, once; from then on crashes and the clock cannot lose it.
    /// </summary>
    public bool BeginParking()
    {
        if (State != LevelState.Running) return false;
        State = LevelState.Parked;
        return true;
    }

    /// <summary>True while hits and the clock still decide the level.</summary>
    public bool IsRunning => State == LevelState.Running;

    /// <summary>
    /// Wins the level once: the reward and the unlock rule are stored and the countdown stops now;
    /// the report, the complete panel and the level switched off under it follow a frame apart.
    /// </summary>
    public void SuccessPannel()
    {
        if (State == LevelState.Won) return;
        State = LevelState.Won;
        RewardedVideoAdz.AddSaturated(World, PrefKeys.Coins, SuccessReward); // a balance at the top stays there
        if (Store.GetInt(Rules.SelectedLevelKey) == Store.GetInt(Rules.UnlockedLevelKey))
            Store.SetInt(Rules.UnlockedLevelKey, Store.GetInt(Rules.UnlockedLevelKey) + 1);
        if (Countdown != null) Countdown.GameOver = true;
        // the panel's balance is written while it is still shut; the heads-up one too, so they agree
        UpdateCoinsStatus();
        WriteCoins(coinstxt);
        Then(EndStep.ReportSuccess);
        Then(EndStep.ShowComplete);
        Then(EndStep.Settle);
        Then(EndStep.ClearLevel);
    }

    /// <summary>Lost by a crash: the fail panel.</summary>
    public void OnFail()
    {
        // the clock ran out while a wreck waited for its panel: the fail is still reported, but the
        // panel keeps the reason it shows (two ribbons would lie over each other)
        bool alreadyLost = State == LevelState.Lost;
        if (!EndLost()) return;
        Then(EndStep.ReportFail);
        Then(alreadyLost ? EndStep.ShowFail : EndStep.ShowCrashFail);
    }

    /// <summary>Lost by the clock: the fail panel (the countdown has shown its banner).</summary>
    public void OnTimesUp()
    {
        if (!EndLost()) return;
        Then(EndStep.ReportTimeUp);
        Then(EndStep.ShowFail);
    }

    bool EndLost()
    {
        // a parked or won level is decided: nothing can lose it any more
        if (State is LevelState.Parked or LevelState.Won) return false;
        OnLosing();
        State = LevelState.Lost;
        StaticVariable.count = 0;
        if (Countdown != null) Countdown.GameOver = true;
        World.Clock.TimeScale = 1f;
        // the on-screen controls go on the next frame, the report and the panel after it
        SwitchLater(null, DrivingControls);
        return true;
    }

    /// <summary>Before the fail panel opens (a mode's extra controls go).</summary>
    protected virtual void OnLosing() { }

    /// <summary>After success, fail or time-up.</summary>
    protected virtual void OnEnded() { }

    /// <summary>Writes the coin balance into both panel texts.</summary>
    public void UpdateCoinsStatus()
    {
        WriteCoins(wincoinstxt);
        WriteCoins(wincoinstxt2);
    }

    // ---- helpers -------------------------------------------------------------------

    public void WriteCoins(Text? text)
    {
        if (text != null) text.Content = Store.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    protected void PlayClick() => audio?.GetComponent<AudioSource>()?.Play();

    protected void Report(string prefix, int levelIndex) => AnalyticsReport.Level(World, prefix, levelIndex);
}

/// <summary>A mode's screen flow with its own instance slot, which reads empty once its scene is gone.</summary>
public abstract class ScreenFlow<TSelf> : ScreenFlow where TSelf : ScreenFlow<TSelf>
{
    static readonly WorldSlot<TSelf> _instance = new();

    /// <summary>The flow of the loaded scene; a flow of an unloaded scene reads as absent.</summary>
    public static TSelf? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    protected override void Register() => _instance.Value = (TSelf)this;
}
