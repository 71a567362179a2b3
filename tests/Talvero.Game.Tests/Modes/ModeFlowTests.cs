/*
 * Drives the shared ScreenFlow through its buttons and its win and loss calls in the real scenes.
 * Flow reads the current mode's static instance, which is replaced when a scene loads, so the
 * tests ask for it again after Next, Restart and Home instead of keeping the old one.
 * LevelEndPlay.Settle has to run after a win or loss before the panel's buttons or final state are
 * checked. The last test leaves the flow aside and checks what a pause does to a moving vehicle.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>Every mode's screen flow in its real scene, by its buttons: one journey over the shared base.</summary>
public class ModeFlowTests
{
    public static TheoryData<int, int> Modes() => new() { { 1, 10 }, { 3, 3 } };

    static HeadlessHost Start(int mode, int level)
    {
        // The level played is also the newest one unlocked, so a win has to move the unlock on by
        // one.
        Action<SettingsStore> newest = s => s.SetInt(ModeTable.For(mode)!.UnlockedLevelKey, level);
        return mode == 1 ? LevelPlay.Start(level, newest) : ParkingPlay.Start(level, newest);
    }

    static ScreenFlow? Flow(int mode) => mode == 1 ? UiManager.instance : UiManagerParking.instance;

    [Theory]
    [MemberData(nameof(Modes))]
    public void Pause_resume_win_next_restart_and_home_by_their_buttons(int mode, int level)
    {
        var rules = ModeTable.For(mode)!;
        using var host = Start(mode, level);
        Assert.Equal(level, Flow(mode)!.Level);
        Assert.True(host.Click("Pause"));
        Assert.True(host.IsShown("PausePannel"));
        Assert.False(host.IsShown("CarController"));
        Assert.True(host.Click("Resume"));
        Assert.True(host.IsShown("CarController"));

        Flow(mode)!.SuccessPannel();
        Assert.Equal(LevelState.Won, Flow(mode)!.State);
        Assert.Equal(level + 1, host.Settings.GetInt(rules.UnlockedLevelKey));
        LevelEndPlay.Settle(host);
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(rules.Scene, host.World.ActiveSceneName);
        Assert.Equal(level + 1, Flow(mode)!.Level);
        // The label counts from one and the index from zero: starting at 10, Next plays index 11
        // and the label reads 12.
        Assert.Equal((level + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), host.TextOf("LevelNo"));

        // A restart keeps the same scene and level, so only the loader's count can prove that the
        // scene was loaded again.
        int loads = host.World.Loader.LoadsCompleted;
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Restart"));
        Assert.True(host.RunUntil(() => host.World.Loader.LoadsCompleted > loads, 5));
        host.RunFrames(2);
        Assert.Equal(level + 1, Flow(mode)!.Level);
        Assert.Equal(LevelState.Running, Flow(mode)!.State);

        // Kept so that the old flow can be seen destroyed after the slot has been emptied.
        var before = Flow(mode);
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Home"));
        host.RunFrames(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        // the slot refers to the loaded scene only
        Assert.True(before!.Destroyed);
        Assert.Null(Flow(mode));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_level_is_decided_once(int mode, int level)
    {
        using var host = Start(mode, level, 0);
        var flow = Flow(mode)!;
        flow.SuccessPannel();
        // These calls arrive before the first win has settled. A second reward would leave 1000
        // coins instead of 500, and a late loss would open the fail panel.
        flow.SuccessPannel();
        flow.OnFail();
        flow.OnTimesUp();
        LevelEndPlay.Settle(host);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.False(host.IsShown("FailPannel"));
        Assert.Single(ParkingRig.Events(host), e => e.StartsWith("Success_Mode_", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_level_lost_to_the_clock_keeps_its_reason_when_a_wreck_s_fail_follows(int mode, int level)
    {
        using var host = Start(mode, level, 0);
        var flow = Flow(mode)!;
        // the clock runs out while a wreck waits to open its fail panel
        flow.OnTimesUp();
        LevelEndPlay.Settle(host);
        flow.OnFail();
        LevelEndPlay.Settle(host);
        Assert.Equal(LevelState.Lost, flow.State);
        Assert.True(host.IsShown("FailPannel"));
        // The ribbon marks a crash, so its absence shows that the panel still gives the clock as
        // the reason.
        Assert.False(host.IsShown("CrashBanner"));
        // both are reported, the time-up first
        var losses = ParkingRig.Events(host).Where(e => e.Contains("Fail_Mode_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { $"TimeFail_Mode_{mode}_Level_{level}", $"Fail_Mode_{mode}_Level_{level}" }, losses);
    }

    /// <summary>
    /// Sets the coins once the level has started, so they replace whatever balance the start left.
    /// </summary>
    static HeadlessHost Start(int mode, int level, int coins)
    {
        var host = Start(mode, level);
        host.Settings.SetInt(PrefKeys.Coins, coins);
        return host;
    }

    // a vehicle left rolling behind the pause panel used to run on into whatever lay ahead and lose a star there
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Behind_the_pause_panel_the_vehicle_holds_its_brakes_and_drives_again_after_resume(int mode)
    {
        using var host = mode == 3 ? ParkingPlay.Start(0) : BikeParkingPlay.Start(0);
        var vehicle = (mode == 3 ? ParkingPlay.Car : BikeParkingPlay.Bike).GetComponent<Talvero.Vehicles.DrivableVehicle>()!;
        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => vehicle.speed > 25f, 6));
        // Lets go of the throttle first, so the stop has to come from the pause and not from the
        // player's input.
        host.Input = default;
        var at = vehicle.Transform.Position;
        Assert.True(host.Click("Pause"));
        host.RunSeconds(2);
        // From 25 km/h, about 6.9 m/s, stopping within the 8 m allowed below takes roughly 3 m/s²
        // of braking.
        Assert.InRange(vehicle.speed, 0f, 0.5f);
        // no further than a firm stop from 25-30 km/h, where coasting took it 30 m and more
        Assert.InRange(System.Numerics.Vector3.Distance(at, vehicle.Transform.Position), 0f, 8f);
        Assert.True(host.Click("Resume"));
        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => vehicle.speed > 5f, 3), "the vehicle stayed held after the pause");
    }
}
