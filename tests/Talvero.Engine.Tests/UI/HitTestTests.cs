/*
 * Checks which button a tap at a given window pixel reaches, across window sizes, pivots,
 * rotation, covering objects and canvas order. The tests build a small scene through
 * UiTestScene.Host, then compare ClickAt, which returns the button hit or null, with Click, which
 * aims at a named button and reports whether it took the tap. Several tests change a component
 * after the scene is running and click again without rebuilding, so the hit test must follow the
 * current state. Anchored positions grow upwards from the anchor, while window pixels grow
 * downwards from the top.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Puts a 200x100 button 20 units inside each corner and one in the middle. The offsets point
    /// inwards, so top buttons have a negative y and right-hand ones a negative x. The button is
    /// placed by the matching corner, which puts its centre 120 across and 70 down or up from that
    /// corner of the window.
    /// </summary>
    static void Corners(World w)
    {
        var canvas = UiFactory.Canvas(w);
        UiFactory.Button(canvas, "TL", "TL", Anchor.TopLeft, new Vector2(20f, -20f), new Vector2(200f, 100f));
        UiFactory.Button(canvas, "TR", "TR", Anchor.TopRight, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        UiFactory.Button(canvas, "BL", "BL", Anchor.BottomLeft, new Vector2(20f, 20f), new Vector2(200f, 100f));
        UiFactory.Button(canvas, "BR", "BR", Anchor.BottomRight, new Vector2(-20f, 20f), new Vector2(200f, 100f));
        UiFactory.Button(canvas, "Mid", "Mid", Anchor.Center, Vector2.Zero, new Vector2(200f, 100f));
    }

    // window, button, expected centre in window pixels
    [Theory]
    [InlineData(1920, 1080, "TL", 120, 70)]
    [InlineData(1920, 1080, "BR", 1800, 1010)]
    // 1280x720 scales by 2/3 and keeps the reference shape
    [InlineData(1280, 720, "TL", 80, 46.667)]
    [InlineData(1280, 720, "TR", 1200, 46.667)]
    [InlineData(1280, 720, "BL", 80, 673.333)]
    [InlineData(1280, 720, "Mid", 640, 360)]
    // 2560x1080 keeps scale 1: corners go to the window's corners, the middle stays in the middle
    [InlineData(2560, 1080, "TR", 2440, 70)]
    [InlineData(2560, 1080, "BR", 2440, 1010)]
    [InlineData(2560, 1080, "BL", 120, 1010)]
    [InlineData(2560, 1080, "Mid", 1280, 540)]
    public void Corner_anchored_buttons_land_in_the_window_corners(int width, int height, string name, float x, float y)
    {
        // At 1280x720 the TL centre (120, 70) is multiplied by 2/3 and becomes (80, 46.667). At
        // 2560x1080 the scale stays 1, so the TR centre is 2560 - 120 = 2440 across and still 70
        // down.
        using var host = UiTestScene.Host(Corners, width, height);
        var c = UiTestScene.Centre(host, name);
        Assert.Equal(x, c.X, 2);
        Assert.Equal(y, c.Y, 2);
        var button = host.World.Find(name)!.GetComponent<Button>();
        // Clicks at the expected numbers, not at the measured centre, so the hit test is checked
        // separately from the layout.
        Assert.Same(button, host.ClickAt(x, y));
        Assert.True(host.Click(name));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void A_tap_just_outside_a_scaled_button_misses(int width, int height)
    {
        using var host = UiTestScene.Host(Corners, width, height);
        var bounds = host.World.Find("TL")!.GetComponent<UiRect>()!.ScreenBounds;
        // Two pixels beyond the right and bottom edges must miss, while two pixels inside the
        // corner must hit. A hit area left at the unscaled size would fail this at 1280x720, where
        // the button is only about 133x67 pixels.
        Assert.Null(host.ClickAt(bounds.Right + 2f, bounds.Top + bounds.Height / 2f));
        Assert.Null(host.ClickAt(bounds.Left + bounds.Width / 2f, bounds.Bottom + 2f));
        Assert.NotNull(host.ClickAt(bounds.Right - 2f, bounds.Bottom - 2f));
    }

    /// <summary>
    /// The anchor is the window centre, (960, 540), and the button is 200x100. With pivot (0, 0) it
    /// extends right and up, so its centre is (960 + 100, 540 - 50) = (1060, 490). With pivot (1,
    /// 1) it extends left and down, to (860, 590).
    /// </summary>
    [Theory]
    // pivot at the bottom-left corner: the position puts that corner at the anchor
    [InlineData(0f, 0f, 960f, 540f, 1060f, 490f)]
    // pivot at the top-right corner
    [InlineData(1f, 1f, 960f, 540f, 860f, 590f)]
    public void The_pivot_is_the_point_the_position_places(float px, float py, float ax, float ay, float cx, float cy)
    {
        _ = ax; _ = ay;
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            var b = UiFactory.Button(canvas, "B", "B", Anchor.Center, Vector2.Zero, new Vector2(200f, 100f));
            b.GetComponent<UiRect>()!.Pivot = new Vector2(px, py);
        });
        var c = UiTestScene.Centre(host, "B");
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
    }

    [Fact]
    public void Scale_and_rotation_about_the_pivot_move_the_hit_area()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            var b = UiFactory.Button(canvas, "B", "B", Anchor.Center, Vector2.Zero, new Vector2(400f, 100f));
            // The quarter turn swaps the half sizes from 200 by 50 to 50 by 200. A point 180 below
            // the centre is then inside, and one 180 to the right is outside.
            b.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        });
        // turned a quarter: now 100 wide and 400 tall about the centre
        Assert.NotNull(host.ClickAt(960f, 540f + 180f));
        Assert.Null(host.ClickAt(960f + 180f, 540f));
        // Halving the turned button leaves it reaching 25 across and 100 down from its centre, so
        // 180 below now misses and 80 below still hits.
        host.World.Find("B")!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Null(host.ClickAt(960f, 540f + 180f));
        Assert.NotNull(host.ClickAt(960f, 540f + 80f));
    }

    [Fact]
    public void A_covered_button_is_not_clickable_and_a_label_does_not_cover()
    {
        int clicks = 0;
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            UiFactory.Button(canvas, "Under", "Under", Anchor.Center, Vector2.Zero, onClick: () => clicks++);
            // The label is larger than the button and is added after it, so it lies on top at the
            // point being clicked.
            UiFactory.Label(canvas, "Note", "over the button", Anchor.Center, Vector2.Zero, new Vector2(600f, 200f));
        });
        Assert.True(host.Click("Under"));
        Assert.Equal(1, clicks);

        // a panel drawn later (above) takes the pointer
        var canvas = host.World.Find("Canvas")!;
        UiFactory.Panel(canvas, "Cover", new Vector2(800f, 400f));
        Assert.False(host.Click("Under"));
        Assert.Null(host.ClickAt(960f, 540f));
        Assert.Equal(1, clicks);

        // a cover that does not take the pointer lets the tap through
        host.World.Find("Cover")!.GetComponent<Image>()!.RaycastTarget = false;
        Assert.True(host.Click("Under"));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Higher_sort_order_canvases_are_on_top_whatever_their_creation_order()
    {
        using var host = UiTestScene.Host(w =>
        {
            // The higher canvas is made first on purpose: if creation order decided, the button
            // made last would win and the test would fail.
            var top = UiFactory.Canvas(w, "Top", sortOrder: 5);
            UiFactory.Button(top, "TopButton", "Top", Anchor.Center, Vector2.Zero);
            var bottom = UiFactory.Canvas(w, "Bottom", sortOrder: 0);
            UiFactory.Button(bottom, "BottomButton", "Bottom", Anchor.Center, Vector2.Zero);
        });
        Assert.Equal("TopButton", host.ClickAt(960f, 540f)!.Name);
        Assert.False(host.Click("BottomButton"));
        // -1 is below the other canvas's 0, so the order flips, and the next click must already
        // see it.
        host.World.Find("Top")!.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Equal("BottomButton", host.ClickAt(960f, 540f)!.Name);
    }

    [Fact]
    public void Hidden_or_not_interactable_buttons_do_not_count()
    {
        int clicks = 0;
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            UiFactory.Button(canvas, "Ok", "OK", Anchor.Center, Vector2.Zero, onClick: () => clicks++);
        });
        var ok = host.World.Find("Ok")!;
        // Each cause is undone before the next is tried, so a miss can come only from the state
        // under test.
        ok.GetComponent<Button>()!.Interactable = false;
        Assert.False(host.Click("Ok"));
        Assert.Null(host.ClickAt(960f, 540f));
        ok.GetComponent<Button>()!.Interactable = true;
        ok.SetActive(false);
        Assert.False(host.Click("Ok"));
        Assert.Null(host.ClickAt(960f, 540f));
        ok.SetActive(true);
        // 5000 units right of the centre is far beyond the 1920 wide window. The object is still
        // active and interactable here, so its position alone makes it count as not shown.
        ok.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(5000f, 0f); // off screen
        Assert.False(host.IsShown("Ok"));
        Assert.False(host.Click("Ok"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_switched_off_canvas_hides_and_blocks_nothing()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            UiFactory.Button(canvas, "Ok", "OK", Anchor.Center, Vector2.Zero);
        });
        Assert.True(host.IsShown("Ok"));
        // Only the canvas component is switched off; the button's own object stays active, so
        // being shown must depend on the canvas as well.
        host.World.Find("Canvas")!.GetComponent<Canvas>()!.Enabled = false;
        Assert.False(host.IsShown("Ok"));
        Assert.False(host.Click("Ok"));
    }

    [Fact]
    public void A_label_button_is_clickable_and_an_image_that_stops_being_a_raycast_target_is_not()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            // A plain label lets taps through to what is below, but once its object carries a
            // Button the text area itself becomes clickable.
            UiFactory.Label(canvas, "Skip", "Skip", Anchor.Center, new Vector2(0f, 300f), new Vector2(200f, 80f))
                .Object.AddComponent<Button>();
            UiFactory.Button(canvas, "Boom", "Boom", Anchor.Center, Vector2.Zero);
        });
        Assert.True(host.Click("Skip"));
        // The image is what gives this button its hit area. With it out of the hit test, the
        // caption does not catch the tap in its place.
        host.World.Find("Boom")!.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(host.Click("Boom"));
        Assert.Null(host.ClickAt(960f, 540f));
    }
}
