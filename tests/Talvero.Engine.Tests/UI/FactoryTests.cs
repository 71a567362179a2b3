/*
 * Checks the ready-made dialogs and icon buttons by building them in a headless scene and clicking
 * them. UiTestScene.Host runs the builder, loads the scene and steps one frame, so bounds are
 * already laid out when a test reads them. Clicks then go in either by object name, which reports
 * success, or by window pixel, which returns the button that was hit.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class FactoryTests
{
    [Fact]
    public void A_dialog_has_a_title_a_primary_button_and_secondary_buttons_beside_it()
    {
        // The builder assigns this while Host is running, so it is set before the first assertion
        // reads it.
        UiDialog d = null!;
        var clicked = new List<string>();
        using var host = UiTestScene.Host(w =>
        {
            d = UiFactory.Dialog(UiFactory.Canvas(w), "CompletePanel", "Level Complete", "Next", "Home", "Restart");
            d.Primary!.OnClick += () => clicked.Add("next");
            d.Secondary[0].OnClick += () => clicked.Add("home");
        });
        Assert.Equal("Level Complete", host.TextOf("Title"));
        Assert.Equal("Next", host.TextOf("Next"));
        var next = host.World.Find("Next")!.GetComponent<UiRect>()!.ScreenBounds;
        var home = host.World.Find("Home")!.GetComponent<UiRect>()!.ScreenBounds;
        var restart = host.World.Find("Restart")!.GetComponent<UiRect>()!.ScreenBounds;
        // The first secondary button goes to the left of the primary and the second to its right,
        // giving Home, Next, Restart.
        Assert.True(home.Right < next.Left && next.Right < restart.Left);
        Assert.True(next.Width > home.Width && next.Height > home.Height);
        var panel = host.World.Find("Panel")!.GetComponent<UiRect>()!.ScreenBounds;
        Assert.True(panel.Contains(home) && panel.Contains(restart));
        Assert.True(host.Click("Next"));
        Assert.True(host.Click("Home"));
        Assert.Equal(new[] { "next", "home" }, clicked);

        // the backdrop blocks what is behind it; hiding the dialog hides its buttons
        d.Root.SetActive(false);
        Assert.False(host.IsShown("Next"));
        Assert.False(host.Click("Next"));
    }

    [Fact]
    public void The_backdrop_blocks_buttons_behind_a_dialog()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            UiFactory.IconButton(canvas, "Pause", UiIcon.Pause, Anchor.TopRight, new Vector2(-40f, -40f));
            UiFactory.Dialog(canvas, "PausePanel", "Paused", "Resume");
        });
        // IsShown stays true for a covered button; only Click takes account of what lies on top.
        Assert.True(host.IsShown("Pause"));
        Assert.False(host.Click("Pause"));
        Assert.True(host.Click("Resume"));
    }

    [Fact]
    public void Icon_buttons_are_at_least_play_control_size_and_their_icon_does_not_steal_taps()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.IconButton(UiFactory.Canvas(w), "Left", UiIcon.ArrowLeft, Anchor.BottomLeft, new Vector2(40f, 40f)));
        var r = host.World.Find("Left")!.GetComponent<UiRect>()!;
        Assert.True(r.RectSize.X >= 140f && r.RectSize.Y >= 140f);
        // The button's corner is 40 in and 40 up from the bottom left, so 70 further each way is
        // the point (110, 970), the middle of a 140 square. The icon is drawn there, yet the hit
        // must be the button itself.
        Assert.Same(host.World.Find("Left")!.GetComponent<Button>(), host.ClickAt(40f + 70f, 1080f - 40f - 70f));
    }
}
