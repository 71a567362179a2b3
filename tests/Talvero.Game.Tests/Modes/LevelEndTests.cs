/*
 * Follows the end of a level one frame at a time, for wins and losses through ScreenFlow and for a
 * truck that parks in its bay. The tests start a host in the wanted mode, trigger the end, then
 * turn what is stored, reported and shown into one text line per frame and compare the distinct
 * lines in order. ScreenFlow.Ending ties them together: while it is true the end is still being
 * worked through and the panel's buttons do nothing. Moving a step of the end to another frame
 * therefore changes the expected lines here, and often the frame counts too.
 */
using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>
/// A level's end in every mode, frame by frame: the progress is stored before anything is shown,
/// leaving in the middle keeps it, and the panel's buttons wait until the end is complete.
/// </summary>
public class LevelEndTests
{
    /// <summary>
    /// Mode and level index. The index counts from zero and appears unchanged in the reported event
    /// names.
    /// </summary>
    public static TheoryData<int, int> Modes() => new() { { 1, 10 }, { 2, 3 }, { 3, 3 }, { 4, 5 } };

    /// <summary>
    /// Unlocks exactly the level being played, so a win has to raise the stored value to level + 1,
    /// and starts from 100 coins, so the win's 500 makes 600.
    /// </summary>
    static HeadlessHost Start(int mode, int level)
    {
        var rules = ModeTable.For(mode)!;
        Action<SettingsStore> store = s =>
        {
            s.SetInt(rules.UnlockedLevelKey, level);
            s.SetInt(PrefKeys.Coins, 100);
        };
        return mode == 1 ? LevelPlay.Start(level, store) : ModePlay.Start(rules, level, store);
    }

    static ScreenFlow Flow(HeadlessHost host) => host.World.FindComponent<ScreenFlow>()!;

    /// <summary>The level's own objects, switched off under the complete panel (a truck level's stand on their own and stay).</summary>
    static SceneObject? Content(int mode, int level) => mode switch
    {
        1 => null,
        2 => GameControllerBike.instance!.LevelObject(level)!,
        3 => GameControllerParking.instance!.LevelObject(level)!,
        _ => GameControllerBikeParking.instance!.LevelObject(level)!,
    };

    /// <summary>The balance as the settings file on disk holds it (what a crash right now would keep).</summary>
    static int CoinsOnDisk(HeadlessHost host)
    {
        // The second store reads the file afresh, so the host's values in memory cannot answer for
        // it. Flush does not by itself put a new balance on disk: the first line expected of a win
        // still reads on disk False after this call.
        host.Settings.Flush();
        return new SettingsStore(host.Settings.FilePath).GetInt(PrefKeys.Coins);
    }

    /// <summary>
    /// Compares whole event names, so level 1 is not mistaken for level 10.
    /// </summary>
    static bool Reported(HeadlessHost host, int mode, int level) =>
        ParkingRig.Events(host).Contains($"Success_Mode_{mode}_Level_{level.ToString(CultureInfo.InvariantCulture)}");

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_win_is_stored_then_reported_then_shown_then_the_level_goes_under_the_panel(int mode, int level)
    {
        using var host = Start(mode, level);
        var flow = Flow(host);
        var content = Content(mode, level);
        // the parked cue up, as a goal leaves it
        flow.ShowParked(null);
        // Brings the parking cue up before the win, so that its going away can be seen as part of
        // the end.
        host.RunFrames(ScreenFlow.FramesToParkedCue);
        Assert.True(host.IsShown("ParkingImage"));
        Assert.True(content?.ActiveSelf ?? true);
        // The level part stays true while either the level's objects or the parking cue shows. For
        // mode 1 Content is null, so the cue alone decides it.
        string Frame() =>
            $"stored {host.Settings.GetInt(PrefKeys.Coins) == 600 && host.Settings.GetInt(ModeTable.For(mode)!.UnlockedLevelKey) == level + 1}, " +
            $"on disk {CoinsOnDisk(host) == 600}, reported {Reported(host, mode, level)}, panel {host.IsShown("CompletePannel")}, " +
            $"level {(content?.ActiveSelf ?? false) || host.IsShown("ParkingImage")}, buttons {!flow.Ending}";

        // Null for mode 1, where the comparison at the end then sets null against null and passes.
        var children = content?.Children.Select(c => c.ActiveSelf).ToList();
        flow.SuccessPannel();
        int settled = flow.FramesToSettledWin;
        // The first line is taken before any frame runs, so a line's index in the list is the
        // number of frames run since the win.
        var frames = new List<string> { Frame() };
        for (int f = 0; f < settled; f++)
        {
            host.RunFrames(1);
            frames.Add(Frame());
        }
        // what changed from frame to frame, in order (the level goes a few objects a frame, after the frame its panel's parts start)
        Assert.Equal(new[]
        {
            "stored True, on disk False, reported False, panel False, level True, buttons False",
            "stored True, on disk True, reported True, panel False, level True, buttons False",
            "stored True, on disk True, reported True, panel True, level True, buttons False",
            "stored True, on disk True, reported True, panel True, level False, buttons True",
        }, frames.Where((line, i) => i == 0 || line != frames[i - 1]));
        // The final line must first appear at exactly the promised frame: earlier or later both
        // fail.
        Assert.Equal(settled, frames.IndexOf(frames[^1]));
        // The panel is up for at least two frames before its buttons answer.
        Assert.True(settled >= ScreenFlow.FramesToCompletePanel + 2);
        // switched off as one: what was shown inside the level still reads so
        Assert.Equal(children, content?.Children.Select(c => c.ActiveSelf).ToList());
        Assert.Equal("600", flow.wincoinstxt!.Content);
        Assert.Single(ParkingRig.Events(host), e => e.StartsWith("Success_Mode_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 10, false)]
    [InlineData(1, 10, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 3, true)]
    public void Leaving_in_the_middle_of_a_win_keeps_the_reward_the_unlock_and_the_report(int mode, int level, bool quit)
    {
        var rules = ModeTable.For(mode)!;
        using var host = Start(mode, level);
        // No frame runs between the win and the leaving, so this is the moment when the coins are
        // in memory but neither on disk nor reported. Shutting down or loading a scene has to
        // finish the saving.
        Flow(host).SuccessPannel();
        if (quit) host.World.Shutdown();
        else
        {
            host.LoadScene(SceneNames.MainMenu);
            host.RunFrames(1);
        }
        host.Settings.Flush();
        var stored = new SettingsStore(host.Settings.FilePath);
        Assert.Equal(600, stored.GetInt(PrefKeys.Coins));
        Assert.Equal(level + 1, stored.GetInt(rules.UnlockedLevelKey));
        // a scene load ends the flow, which still sends what the end had left to report
        if (!quit) Assert.True(Reported(host, mode, level));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_complete_panel_takes_no_tap_until_the_end_is_complete(int mode, int level)
    {
        var rules = ModeTable.For(mode)!;
        using var host = Start(mode, level);
        var flow = Flow(host);
        int loads = host.World.Loader.LoadsCompleted;
        flow.SuccessPannel();
        host.RunFrames(ScreenFlow.FramesToCompletePanel);
        Assert.True(host.IsShown("CompletePannel"));
        // tapped on every frame until the level has gone under it: nothing acts
        int taps = 0;
        // The loop runs no frames itself and relies on Click to move the game on. The cap of 100
        // turns an end that never finishes into a failure of the range check below instead of a
        // hang.
        while (flow.Ending && taps < 100)
        {
            // Click returns true for a tap on a shown button even when the tap has no effect, so
            // the checks below look for the effects: Next would change the selected level, Restart
            // would load the scene again.
            Assert.True(host.Click(taps % 2 == 0 ? "Next" : "Restart"));
            taps++;
            Assert.Equal(level, host.Settings.GetInt(rules.SelectedLevelKey));
            Assert.False(flow.Destroyed);
            Assert.Equal(0, host.World.Loader.LoadsCompleted - loads);
        }
        Assert.InRange(taps, 1, 99);
        // The same button now acts, which shows that the earlier taps were held back by the end
        // and not by a dead button.
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(level + 1, host.Settings.GetInt(rules.SelectedLevelKey));
        Assert.True(flow.Destroyed);
    }

    /// <summary>Each frame's line until the flow's end has run out, with a line repeated from the frame before left out.</summary>
    static List<string> Trace(HeadlessHost host, ScreenFlow flow, Func<string> frame, out int frames)
    {
        // Starts with the state before any frame has run. Only neighbouring repeats are dropped,
        // so a state that comes back later is listed again, while frames counts the repeated ones
        // too. The limit of 60 stops a flow that does not end.
        var lines = new List<string> { frame() };
        frames = 0;
        while (flow.Ending && frames < 60)
        {
            host.RunFrames(1);
            frames++;
            var line = frame();
            if (line != lines[^1]) lines.Add(line);
        }
        return lines;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_takes_the_controls_away_then_reports_then_shows_its_panel_whose_buttons_wait_for_it(bool crash)
    {
        using var host = Start(3, 3);
        var flow = Flow(host);
        var controls = host.World.FindAny("CarController")!;
        var parts = controls.Children.Select(c => c.ActiveSelf).ToList();
        // Read before the loss is triggered and compared below with the frames the end really
        // took.
        int expected = flow.FramesToFailPanel;
        // Both ways of losing share the same steps; they differ in the event name and in the
        // ribbon, which belongs to a crash only.
        if (crash) flow.OnFail();
        else flow.OnTimesUp();
        string level = crash ? "Fail_Mode_3_Level_3" : "TimeFail_Mode_3_Level_3";
        var lines = Trace(host, flow, () =>
            $"controls {host.IsShown("CarController")}, reported {ParkingRig.Events(host).Contains(level)}, " +
            $"panel {host.IsShown("FailPannel")}, ribbon {host.IsShown("CrashBanner")}, buttons {!flow.Ending}", out int frames);
        Assert.Equal(new[]
        {
            "controls True, reported False, panel False, ribbon False, buttons False",
            "controls False, reported False, panel False, ribbon False, buttons False",
            "controls False, reported True, panel False, ribbon False, buttons False",
            $"controls False, reported True, panel True, ribbon {crash}, buttons True",
        }, lines);
        // The panel and its working buttons arrive in the same frame here, unlike a win, where the
        // panel shows first.
        Assert.Equal(expected, frames);
        // gone as one: shown again, the controls come back whole
        Assert.Equal(parts, controls.Children.Select(c => c.ActiveSelf).ToList());
        Assert.True(host.Click("Home"));
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void A_parked_rig_takes_no_control_at_once_is_frozen_next_then_its_cue_shows_and_its_controls_goal_and_weather_go()
    {
        using var host = LevelPlay.Start(10);
        var truck = LevelPlay.PlayerVehicle(host).GetComponent<Talvero.Vehicles.VehicleController>()!;
        var goal = LevelPlay.Bay().Object;
        var storm = GameController.instance!.Storm!;
        // Switched on by the test so that its going off at the end can be observed.
        storm.SetActive(true);
        var controls = GameController.instance.CarController!;
        var parts = controls.Children.Select(c => c.ActiveSelf).ToList();
        LevelPlay.ParkInBay(host);
        // Stops as soon as control is lost, so that the trace below still catches the rig before
        // it is frozen.
        Assert.True(host.RunUntil(() => !truck.canControl, 3), "the parked rig kept its control");
        // The frame count is discarded: this test fixes the order of the steps, not their timing.
        var lines = Trace(host, UiManager.instance!, () =>
            $"frozen {truck.IsFrozen}, cue {host.IsShown("ParkingImage")}, controls {host.IsShown("CarController")}, " +
            $"goal {goal.ActiveSelf}, weather {storm.ActiveSelf}", out _);
        Assert.Equal(new[]
        {
            "frozen False, cue False, controls True, goal True, weather True",
            "frozen True, cue False, controls True, goal True, weather True",
            "frozen True, cue True, controls True, goal True, weather True",
            "frozen True, cue True, controls False, goal True, weather True",
            "frozen True, cue True, controls False, goal False, weather True",
            "frozen True, cue True, controls False, goal False, weather False",
        }, lines);
        Assert.Equal(parts, controls.Children.Select(c => c.ActiveSelf).ToList());
    }
}
