/*
 * Checks the overlay, which components redraw from OnOverlay on each pass instead of keeping
 * objects in the scene. Small components draw labels, a button or a claimed panel; the tests step
 * frames, then read the overlay's texts, panels and draw commands or the components' own counters.
 * Claims outlast the pass that made them by one, so the order in which components draw decides
 * what they see. Overlay rectangles are in window pixels and do not follow the canvas scale.
 */
using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class OverlayTests
{
    sealed class DayNight : Component
    {
        public string Label = "DAY";
        public int Presses;

        protected override void OnOverlay(Overlay overlay)
        {
            overlay.Label(new RectangleF(0f, 0f, overlay.ScreenWidth, overlay.ScreenHeight * 2f / 30f), "fps");
            // One call both draws the button and answers whether it was clicked. The label is
            // passed before the answer is known, so a changed label is first drawn on the next
            // pass.
            if (overlay.Button(new RectangleF(10f, 10f, 150f, 100f), Label))
            {
                Presses++;
                Label = Label == "DAY" ? "NIGHT" : "DAY";
            }
        }
    }

    static HeadlessHost Scene(out DayNight gui) => Scene(out gui, _ => { });

    /// <summary>
    /// A lambda cannot capture an out parameter, so the component goes through a local and is
    /// handed over after Host has run the builder.
    /// </summary>
    static HeadlessHost Scene(out DayNight gui, Action<SceneObject> ui)
    {
        DayNight made = null!;
        var host = UiTestScene.Host(w =>
        {
            made = new SceneObject(w, "Gui").AddComponent<DayNight>();
            ui(UiFactory.Canvas(w));
        });
        gui = made;
        return host;
    }

    /// <summary>
    /// Counts the panels before making its own claim, so Seen covers earlier claims of this pass
    /// and those left from the last one. It stays -1 until a first pass has run.
    /// </summary>
    sealed class Claimer : Component
    {
        public RectangleF? Claims;
        public int Seen = -1;
        protected override void OnOverlay(Overlay overlay)
        {
            Seen = overlay.Panels.Count;
            if (Claims is { } r) overlay.Claim(this, r);
        }
    }

    [Fact]
    public void A_claimed_panel_is_seen_by_panels_drawn_after_it_and_on_the_next_pass_until_it_is_not_claimed_again()
    {
        Claimer first = null!, second = null!;
        using var host = UiTestScene.Host(w =>
        {
            first = new SceneObject(w, "First").AddComponent<Claimer>();
            second = new SceneObject(w, "Second").AddComponent<Claimer>();
        });
        host.RunFrames(1);
        second.Claims = new RectangleF(10, 10, 50, 50);
        host.RunFrames(1);
        Assert.Equal(0, first.Seen);
        Assert.Single(host.Overlay.Panels);
        host.RunFrames(1);
        Assert.Equal(1, first.Seen); // drawn before the claim: sees the last pass's
        first.Claims = new RectangleF(100, 10, 50, 50);
        host.RunFrames(1);
        Assert.Equal(2, second.Seen); // its own of the last pass, and the first's of this one
        first.Claims = new RectangleF(200, 10, 50, 50);
        host.RunFrames(1);
        Assert.Equal(2, second.Seen); // a claim made again replaces the owner's last one
        Assert.Equal(new RectangleF(200, 10, 50, 50), host.Overlay.Panels[0]);
        first.Claims = second.Claims = null;
        // Two passes are needed: on the first, the component drawn first still sees the previous
        // pass's claims; on the second nothing is left.
        host.RunFrames(2);
        Assert.Equal(0, first.Seen);
        Assert.Empty(host.Overlay.Panels);
    }

    [Fact]
    public void A_shown_backdrop_covers_the_play_view_until_it_goes()
    {
        SceneObject dim = null!;
        using var host = Scene(out _, canvas =>
        {
            // At 2000x1200 the plain image is larger than the window, so size alone must not count
            // as covering the play view.
            UiFactory.Image(canvas, "Plain", Anchor.Center, Vector2.Zero, new Vector2(2000f, 1200f), Colour.White);
            dim = UiFactory.Backdrop(canvas, "Dim").Object;
        });
        host.RunFrames(1);
        Assert.True(host.Overlay.PlayCovered);
        dim.SetActive(false);
        host.RunFrames(1);
        Assert.False(host.Overlay.PlayCovered, "a plain image, however large, is no cover");
        dim.SetActive(true);
        host.RunFrames(1);
        Assert.True(host.Overlay.PlayCovered);
    }

    [Fact]
    public void An_overlay_button_answers_once_per_click_inside_it()
    {
        using var host = Scene(out var gui);
        Assert.Equal(new[] { "fps", "DAY" }, host.Overlay.Texts);
        host.ClickAt(80f, 60f);
        Assert.Equal(1, gui.Presses);
        Assert.Equal("NIGHT", gui.Label);
        // OnOverlay asks the button again on these frames, and without a new click it must answer
        // no.
        host.RunFrames(3);
        Assert.Equal(1, gui.Presses);
        host.ClickAt(80f, 60f);
        Assert.Equal("DAY", gui.Label);
        host.ClickAt(300f, 60f); // beside it
        Assert.Equal(2, gui.Presses);
    }

    [Fact]
    public void A_press_on_an_overlay_button_does_not_reach_the_ui_below()
    {
        // The scene button fills the top-left 400x300 and so lies under the whole overlay button.
        // (80, 60) is inside both and goes to the overlay, so ClickAt returns null; (300, 200) is
        // inside the lower one only.
        using var host = Scene(out var gui, canvas =>
            UiFactory.Button(canvas, "Under", "Under", Anchor.TopLeft, Vector2.Zero, new Vector2(400f, 300f)));
        Assert.Null(host.ClickAt(80f, 60f));
        Assert.Equal(1, gui.Presses);
        Assert.NotNull(host.ClickAt(300f, 200f));
        Assert.Equal(1, gui.Presses);
    }

    [Fact]
    public void Overlay_labels_are_drawn_in_window_pixels()
    {
        using var host = Scene(out _);
        host.SetScreenSize(1280f, 720f);
        var list = new List<UiDrawCommand>();
        host.World.Ui.BuildOverlayDrawList(list);
        var label = list.First(c => c.Text == "fps");
        Assert.Equal(new Vector2(0f, 0f), label.Position);
        Assert.Equal(20f, label.FontSize);
        var button = list.First(c => c.Kind == UiDrawKind.Rect);
        // A rect command is placed by its centre: 10 + 150 / 2 = 85 and 10 + 100 / 2 = 60. The
        // canvas scale of 2/3 at this window size is not applied.
        Assert.Equal(new Vector2(85f, 60f), button.Position);
    }

    [Fact]
    public void Labels_drawn_again_each_frame_allocate_nothing_once_laid_out()
    {
        using var host = Scene(out _);
        host.RunFrames(3);
        // The frames before this let the texts be laid out once. The counter covers the current
        // thread only, and the limit is exactly zero, so one small allocation in any of the 30
        // frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the labels are still being drawn, since an overlay that drew nothing would
        // allocate nothing either.
        Assert.Equal(new[] { "fps", "DAY" }, host.Overlay.Texts);
    }
}
