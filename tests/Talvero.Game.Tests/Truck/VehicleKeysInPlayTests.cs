/*
 * Plays the first level headlessly and checks that horn, headlights and hazards respond to keys
 * and on-screen buttons only while the driving controls are live. Key state goes in through
 * host.Input and touches through World.Ui, and the outcome is read from VehicleLamps on the
 * player's vehicle. The last test measures the drawn words and button bounds instead.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

public class VehicleKeysInPlayTests
{
    [Fact]
    public void The_vehicle_keys_work_while_driving_and_do_nothing_on_the_pause_panel()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(8);
        var lamps = LevelPlay.PlayerVehicle(host).GetComponent<VehicleLamps>()!;
        Assert.False(lamps.HeadlightsOn, "level 1 is by day");

        UiManager.instance!.PauseButton();
        host.RunFrames(1);
        host.Input = new DrivingInput { HornHeld = true, HeadlightsPressed = true, HazardsPressed = true };
        host.RunFrames(1);
        // The two pressed flags last a single frame, like one key stroke, while the horn stays
        // held for the half second that follows.
        host.Input = new DrivingInput { HornHeld = true };
        host.RunSeconds(0.5);
        Assert.False(lamps.HornSounding);
        Assert.False(lamps.HeadlightsOn);
        Assert.Equal(Blinkers.Off, lamps.Indicator);

        // The same input is repeated after resuming; its success here shows that the pause, not
        // the input, kept everything off above.
        UiManager.instance.ResumeButton();
        host.RunFrames(1);
        host.Input = new DrivingInput { HornHeld = true, HeadlightsPressed = true, HazardsPressed = true };
        host.RunFrames(1);
        host.Input = new DrivingInput { HornHeld = true };
        host.RunSeconds(0.5);
        Assert.True(lamps.HornSounding);
        Assert.True(lamps.HeadlightsOn);
        Assert.Equal(Blinkers.Hazards, lamps.Indicator);
    }

    [Fact]
    public void Holding_the_horn_button_sounds_the_horn_until_it_is_let_go_or_hidden()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(8);
        var lamps = LevelPlay.PlayerVehicle(host).GetComponent<VehicleLamps>()!;
        var at = host.World.FindAny("HornButton")!.GetComponent<UiRect>()!.ScreenBounds;
        // Aims at the centre of the button's bounds, in screen coordinates.
        float x = at.X + at.Width * 0.5f, y = at.Y + at.Height * 0.5f;
        host.World.Ui.PointerDown(x, y, 0);
        host.RunSeconds(1);
        Assert.True(lamps.HornSounding);
        // The pointer is still down at this point, so the horn has to stop because its button was
        // hidden, without waiting for a release.
        UiManager.instance!.PauseButton();
        host.RunSeconds(0.5);
        Assert.False(lamps.HornSounding, "the pause hid the button mid-press");
        host.World.Ui.PointerUp(x, y, 0);
    }
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_vehicle_key_words_are_drawn_at_a_readable_size_on_buttons_big_enough_to_hit(int width, int height)
    {
        using var host = LevelPlay.Start(0);
        host.SetScreenSize(width, height);
        host.RunSeconds(8);
        // The control panel is switched on so that its words and buttons are laid out and drawn
        // for measuring.
        UiManager.instance!.ControlPanel!.SetActive(true);
        host.RunFrames(1);
        // Scales the limits from 1080 lines to the tested height: at 720 lines, 26 becomes about
        // 17.3 pixels for text and 96 becomes 64 for buttons.
        float k = height / 1080f;
        var drawn = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(drawn);
        foreach (var word in new[] { "HAZ", "LAMP", "MAP" })
        {
            // Single also fails when a word is missing from the draw list or drawn twice.
            var text = drawn.Single(c => c.Kind == UiDrawKind.Text && c.Text == word);
            // body text is 32 at 1080 lines; a word squeezed to half of that cannot be read while driving
            Assert.True(text.FontSize >= 26f * k, $"{word} drawn at {text.FontSize} px on a {height} px screen");
        }
        foreach (var name in new[] { "IndicateLeftButton", "HazardsButton", "HeadlightsButton", "HornButton", "MapButton" })
        {
            var r = host.World.FindAny(name)!.GetComponent<UiRect>()!.ScreenBounds;
            Assert.True(r.Width >= 96f * k && r.Height >= 96f * k, $"{name} is {r.Width} x {r.Height}");
        }
    }
}
