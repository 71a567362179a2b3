/*
 * Checks the mission countdown: its text format, how the limit is picked, what happens as it
 * passes zero and what freezes it. Most tests overwrite timeToCompleteLevel in the running scene,
 * so that seconds of simulated time are enough, then advance with RunSeconds. Success and failure
 * both stop the countdown, whereas the pause panel does not.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class TimerTests
{
    /// <summary>
    /// Minutes get a leading zero even at ten, giving "010:00", while seconds get one only below
    /// ten.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "02:05")]
    [InlineData(0, 59, "00:59")]
    [InlineData(0, 10, "00:10")]   // the first two-digit second
    [InlineData(0, 9, "00:09")]
    [InlineData(1, 0, "01:00")]    // a whole minute
    [InlineData(0, 0, "00:00")]
    [InlineData(10, 0, "010:00")]
    public void Display_format(int minutes, int seconds, string shown) =>
        Assert.Equal(shown, TimeController.Format(minutes, seconds));

    /// <summary>
    /// Limits repeat every ten levels: index 23 leaves remainder 3, which gives 200 seconds, shown
    /// as 03:20.
    /// </summary>
    [Theory]
    [InlineData(0, 125, "02:05")]
    [InlineData(9, 600, "010:00")]
    [InlineData(23, 200, "03:20")]
    [InlineData(19, 600, "010:00")]
    public void The_limit_comes_from_the_level_index_modulo_ten(int index, int limit, string first)
    {
        using var host = MissionRig.Start(index);
        var timer = host.World.FindComponent<TimeController>()!;
        Assert.Equal(index % 10, timer.remainder);
        // Allows up to 0.05 seconds to have run off during start-up.
        Assert.InRange(timer.timeToCompleteLevel, limit - 0.05f, limit);
        Assert.Equal(first, timer.timecounterText!.Content);
        Assert.Equal(first, timer.WintimeText!.Content);
    }

    [Fact]
    public void Time_up_fires_once_shows_the_banner_and_the_fail_panel()
    {
        var rig = new MissionRig();
        using var host = MissionRig.Start(10, rig: rig);
        var timer = host.World.FindComponent<TimeController>()!;
        timer.timeToCompleteLevel = 1f;
        host.RunSeconds(0.9);
        // About 0.1 seconds remain here, so the display already reads zero while the level is
        // still alive; failure waits for the value itself to run out.
        Assert.Equal("00:00", timer.timecounterText!.Content);
        Assert.False(MissionRig.Shown(host.World, "FailPannel"));
        host.RunSeconds(0.3);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        Assert.True(MissionRig.Shown(host.World, "TimeUpBanner"));
        Assert.Equal("Time's Up You Are Late ", timer.TimeUptext!.Content);
        host.RunSeconds(3);
        // Three more seconds pass after the failure to show that the event is not repeated on
        // later frames.
        Assert.Single(MissionRig.Events(host), e => e == "TimeFail_Mode_1_Level_10");
        // The value stops slightly below zero, by the overshoot of the last tick, instead of
        // counting on.
        Assert.True(timer.timeToCompleteLevel < 0f && timer.timeToCompleteLevel > -0.1f);
    }

    [Fact]
    public void Pause_does_not_stop_the_countdown_and_a_level_can_time_out_under_it()
    {
        using var host = MissionRig.Start(10);
        var timer = host.World.FindComponent<TimeController>()!;
        timer.timeToCompleteLevel = 3f;
        UiManager.instance!.PauseButton();
        host.RunSeconds(2);
        // Three seconds less two of paused play leaves about one, which proves that the countdown
        // ran under the panel.
        Assert.InRange(timer.timeToCompleteLevel, 0.9f, 1.1f);
        host.RunSeconds(1.5);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        Assert.True(MissionRig.Shown(host.World, "PausePannel"));
    }

    [Fact]
    public void Success_freezes_the_display()
    {
        using var host = MissionRig.Start(10);
        var timer = host.World.FindComponent<TimeController>()!;
        host.RunSeconds(5);
        UiManager.instance!.SuccessPannel();
        string frozen = timer.timecounterText!.Content;
        float left = timer.timeToCompleteLevel;
        host.RunSeconds(3);
        Assert.Equal(frozen, timer.timecounterText.Content);
        // Exact equality is intended: not one tick may be taken off after success.
        Assert.Equal(left, timer.timeToCompleteLevel);
    }

    [Fact]
    public void A_limit_of_zero_times_out_on_the_first_frame()
    {
        var rig = new MissionRig();
        // The host is built by hand because the limit has to be replaced after the scene loads but
        // before its first frame, when the timer takes it from the table.
        using var host = new HeadlessHost(rig.Setup);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, 11);
        host.LoadScene(SceneNames.TruckMission);
        // Slot 1 serves index 11, since 11 modulo 10 is 1.
        host.World.FindComponent<TimeController>()!.timeToCompleteLevels[1] = 0;
        host.RunFrames(2);
        LevelEndPlay.Settle(host);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
    }

    /// <summary>
    /// Extra time clears isTimeOver and sets ten seconds, but does not by itself restart a level
    /// that has already failed.
    /// </summary>
    [Fact]
    public void Extra_time_resumes_a_running_level_only()
    {
        using var host = MissionRig.Start(10);
        var timer = host.World.FindComponent<TimeController>()!;
        timer.timeToCompleteLevel = 0.2f;
        host.RunSeconds(0.5);
        Assert.True(TimeController.isTimeOver);
        timer.starton_failtime();
        Assert.False(TimeController.isTimeOver);
        // the fail panel set the game-over flag: the countdown stays frozen
        host.RunSeconds(1);
        // Still exactly ten after a second of play, so nothing was counted.
        Assert.Equal(10f, timer.timeToCompleteLevel);
    }
}
