/*
 * Runs the truck and parking scenes headless and changes player options while they play, to see
 * that the running scene obeys. The pause tests press pause, let game time pass and read the
 * countdown and the caption on the pause panel; the last one switches the touch buttons off and on
 * again.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Settings;

/// <summary>The assists of the settings screen in the real truck and parking scenes.</summary>
public sealed class AssistTests
{
    [Theory]
    [InlineData("truck", false)]
    [InlineData("truck", true)]
    [InlineData("parking", false)]
    [InlineData("parking", true)]
    public void The_pause_stops_the_clock_only_when_the_player_asks(string mode, bool stops)
    {
        using var host = mode == "truck" ? LevelPlay.Start(10) : ParkingPlay.Start(0);
        PlayerOptions.Of(host.World).Set(PlayerOptions.PauseStopsClockKey, stops ? 1 : 0);
        host.RunFrames(5);
        // Each mode keeps its time left in a different component, so the two delegates here hide
        // the mode from the rest of the test.
        Func<float> left = mode == "truck"
            ? () => host.World.FindComponent<TimeController>()!.timeToCompleteLevel
            : () => host.World.FindComponent<Countdown>()!.timeToCompleteLevel;
        Action pause = mode == "truck" ? () => UiManager.instance!.PauseButton() : () => UiManagerParking.instance!.PauseButton();
        pause();
        // Lets the pause take hold before the first reading, so the difference covers only paused
        // time.
        host.RunFrames(1);
        float before = left();
        host.RunSeconds(5);
        float spent = before - left();
        // Five seconds are played while paused: the countdown must lose almost nothing when the
        // option is on, and about five seconds when it is off.
        if (stops) Assert.InRange(spent, -0.01f, 0.05f);
        else Assert.InRange(spent, 4.8f, 5.2f);
        Assert.Equal(stops ? PauseClockCaption.Stops : PauseClockCaption.Runs, FindCaption(host));
    }

    [Fact]
    public void The_pause_caption_follows_a_change_made_on_the_settings_screen_opened_from_the_pause()
    {
        using var host = LevelPlay.Start(10);
        PlayerOptions.Of(host.World).Set(PlayerOptions.PauseStopsClockKey, 0);
        host.RunFrames(2);
        UiManager.instance!.PauseButton();
        host.RunFrames(1);
        Assert.Equal(PauseClockCaption.Runs, FindCaption(host));
        // Changed while the panel is already open, so a caption set only at the moment of pausing
        // would fail here.
        PlayerOptions.Of(host.World).Set(PlayerOptions.PauseStopsClockKey, 1);
        host.RunFrames(1);
        Assert.Equal(PauseClockCaption.Stops, FindCaption(host));
    }

    /// <summary>
    /// Both modes name their panel PausePannel, so one lookup serves them; a missing panel,
    /// component or label throws instead of returning null.
    /// </summary>
    static string? FindCaption(HeadlessHost host) =>
        host.World.FindAny("PausePannel")!.GetComponent<PauseClockCaption>()!.Label!.Content;

    [Fact]
    public void Hidden_driving_buttons_stay_hidden_while_the_controls_come_and_go()
    {
        using var host = LevelPlay.Start(10);
        PlayerOptions.Of(host.World).Set(PlayerOptions.TouchButtonsKey, 0);
        host.RunSeconds(1);
        Assert.False(host.IsShown("Accelerate"));
        Assert.False(host.IsShown("SteerLeft"));
        PlayerOptions.Of(host.World).Set(PlayerOptions.TouchButtonsKey, 1);
        host.RunFrames(2);
        // Compared with the parent controls and not with true, because the option only permits the
        // buttons: they may show only when the controls themselves do.
        Assert.Equal(host.IsShown("CarController"), host.IsShown("Accelerate"));
    }
}
