/*
 * Checks the list of draw commands that the UI builds from its canvases: order, fills, text
 * layout, clipping and scrolling. Each test builds a small screen through UiTestScene, calls Draw
 * and inspects the commands as plain data, so no renderer is needed. Layout is written for a 1920
 * by 1080 screen, and a 1280 by 720 host scales it by 2/3. Expected numbers rely on two
 * conventions: a rectangle's position is its centre, while a text's position is its top left
 * corner.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// A new list per call keeps the commands of successive draws apart, so their counts can be
    /// compared.
    /// </summary>
    static List<UiDrawCommand> Draw(HeadlessHost host)
    {
        var list = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(list);
        return list;
    }

    [Fact]
    public void Commands_come_in_canvas_order_then_hierarchy_order()
    {
        using var host = UiTestScene.Host(w =>
        {
            // The Hud is created first but has the higher sort order, so it must come out last, on
            // top of the menu.
            var hud = UiFactory.Canvas(w, "Hud", sortOrder: 10);
            UiFactory.Label(hud, "Coins", "500", Anchor.TopLeft, new Vector2(40f, -40f), new Vector2(300f, 80f));
            var menu = UiFactory.Canvas(w, "Menu", sortOrder: 0);
            var panel = UiFactory.Panel(menu, "Panel", new Vector2(800f, 500f));
            UiFactory.Title(panel.Object, "Paused");
        });
        // Texts stand for themselves and other commands for their kind, which makes the order
        // readable as one list: panel background, title, then the Hud label.
        var texts = Draw(host).Select(c => c.Kind == UiDrawKind.Text ? c.Text : c.Kind.ToString()).ToList();
        Assert.Equal(new[] { "Rect", "Paused", "500" }, texts);
    }

    [Fact]
    public void Horizontal_fill_draws_the_filled_part_only()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.ProgressBar(UiFactory.Canvas(w), "Bar", Anchor.Center, Vector2.Zero, new Vector2(1000f, 40f), fill: 0.25f),
            1280f, 720f);
        var cmds = Draw(host);
        Assert.Equal(2, cmds.Count);
        // The track is drawn first and the fill second.
        var fill = cmds[1];
        float scale = 1280f / 1920f;
        // A quarter of 1000 is 250 units, or 166.67 pixels after scaling.
        Assert.Equal(250f * scale, fill.Size.X, 2);
        // the filled quarter starts at the bar's left end
        Assert.Equal(640f - 500f * scale + 125f * scale, fill.Position.X, 2);
        // The texture is cut along with the rectangle; otherwise the whole image would be squeezed
        // into the filled part.
        Assert.Equal(0.25f, fill.UvMax.X, 4);
        // An empty fill yields no command at all, not one of zero width, so just the track
        // remains.
        host.World.Find("Fill")!.GetComponent<Image>()!.FillAmount = 0f;
        Assert.Single(Draw(host));
    }

    [Fact]
    public void Radial_fill_and_icons_are_left_to_the_renderer()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            var ring = UiFactory.Image(canvas, "Ring", Anchor.Center, Vector2.Zero, new Vector2(200f, 200f), UiStyle.Amber);
            ring.FillMethod = FillMethod.Radial;
            ring.FillAmount = 0.3f;
            UiFactory.Icon(canvas, "Lock", UiIcon.Lock, Anchor.Center, Vector2.Zero, 80f);
        });
        var cmds = Draw(host);
        Assert.Equal(FillMethod.Radial, cmds[0].Fill);
        Assert.Equal(0.3f, cmds[0].FillAmount, 4);
        // Unlike a horizontal fill, a radial one keeps its full size and passes the amount along.
        Assert.Equal(new Vector2(200f, 200f), cmds[0].Size);
        Assert.Equal(UiDrawKind.Icon, cmds[1].Kind);
        Assert.Equal(UiIcon.Lock, cmds[1].Icon);
    }

    [Fact]
    public void Rich_text_draws_one_piece_per_run_at_its_own_size()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Label(UiFactory.Canvas(w), "Loading", "<size=50>45%</size> done", Anchor.Center, Vector2.Zero,
                new Vector2(800f, 100f), fontSize: 30f), 1280f, 720f);
        var texts = Draw(host).Where(c => c.Kind == UiDrawKind.Text).ToList();
        // The tags are consumed, and the space before "done" stays with the second piece, so the
        // words do not touch.
        Assert.Equal(new[] { "45%", " done" }, texts.Select(t => t.Text));
        float scale = 1280f / 1920f;
        // The size from the tag scales with the screen just as the label's own does: 50 becomes
        // 33.33 and 30 becomes 20.
        Assert.Equal(50f * scale, texts[0].FontSize, 3);
        Assert.Equal(30f * scale, texts[1].FontSize, 3);
        // on one line, the second piece follows the first
        Assert.Equal(texts[0].Position.X + texts[0].Size.X, texts[1].Position.X, 2);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f)]
    public void Text_is_aligned_inside_its_rectangle(TextAlignment alignment, float k)
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Label(UiFactory.Canvas(w), "L", "abcd", Anchor.BottomLeft, Vector2.Zero, new Vector2(400f, 200f),
                fontSize: 40f, alignment: alignment));
        var t = Draw(host).Single();
        // Without a host measure a character counts as 0.52 of the font size: 4 * 40 * 0.52 =
        // 83.2.
        float width = 4 * 40f * 0.52f;
        Assert.Equal((400f - width) * k, t.Position.X, 2);
        // Screen y grows downwards, so a 200 high box at the bottom of 1080 starts at 880. One
        // line is 1.2 * 40 = 48 high, leaving 152 to share out: centred text starts at 880 + 76 =
        // 956.
        Assert.Equal(880f + (200f - 48f) * k, t.Position.Y, 2);
    }

    [Fact]
    public void Long_text_wraps_at_word_boundaries()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Label(UiFactory.Canvas(w), "L", "one two three four", Anchor.Center, Vector2.Zero,
                new Vector2(150f, 300f), fontSize: 20f, alignment: TextAlignment.TopLeft));
        // 10.4 px a character: "one two three" is 135 px, "four" after it would pass 150
        var lines = Draw(host).Select(c => (c.Text!.TrimEnd(), c.Position.Y)).ToList();
        // Trimmed because a wrapped line may keep the space it was broken at.
        Assert.Equal(new[] { "one two three", "four" }, lines.Select(l => l.Item1));
        // Lines are 1.2 font sizes apart: 1.2 * 20 = 24.
        Assert.Equal(24f, lines[1].Y - lines[0].Y, 2);
        // Without wrapping the same text is a single command, even though it is wider than its
        // box.
        host.World.Find("L")!.GetComponent<Text>()!.Wrap = false;
        Assert.Single(Draw(host));
    }

    [Fact]
    public void A_label_that_shrinks_to_fit_stays_inside_its_button()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Button(UiFactory.Canvas(w), "Watch", "WATCH A VIDEO TO UNLOCK", Anchor.Center, Vector2.Zero,
                new Vector2(300f, 100f)));
        var button = host.World.Find("Watch")!.GetComponent<UiRect>()!.ScreenBounds;
        var text = Draw(host).Single(c => c.Kind == UiDrawKind.Text);
        Assert.True(text.FontSize < UiStyle.ButtonTextSize);
        Assert.InRange(text.Position.X, button.Left, button.Right);
        Assert.InRange(text.Position.X + text.Size.X, button.Left, button.Right);
        // 300 - 32 leaves 268 for the text, so it must still be wider than 241.2.
        Assert.True(text.Size.X > (button.Width - 32f) * 0.9f); // not shrunk more than needed
    }

    [Fact]
    public void The_host_measure_is_used_and_newlines_break()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Label(UiFactory.Canvas(w), "L", "ab\ncd", Anchor.Center, Vector2.Zero, new Vector2(400f, 300f)));
        // Ten pixels a character whatever the size, so a two-letter line must be 20 wide. Counting
        // the newline would give 30.
        host.World.Ui.Measure = (text, size, bold) => text.Length * 10f;
        var cmds = Draw(host);
        Assert.Equal(new[] { "ab", "cd" }, cmds.Select(c => c.Text!.TrimEnd('\n')));
        Assert.All(cmds, c => Assert.Equal(20f, c.Size.X));
    }

    [Fact]
    public void A_mask_clips_its_children_and_scrolling_moves_them()
    {
        using var host = UiTestScene.Host(w =>
        {
            // The window shows 400 of 1200 units, so 800 do not fit. Six rows 200 apart fill the
            // content: Level1 starts at the top, and Level6 lies between 1000 and 1180.
            var sv = UiFactory.ScrollList(UiFactory.Canvas(w), "Levels", Anchor.Center, Vector2.Zero, new Vector2(400f, 400f), 1200f);
            for (int i = 0; i < 6; i++)
                UiFactory.Button(sv.Content!.Object, "Level" + (i + 1), (i + 1).ToString(), Anchor.Top,
                    new Vector2(0f, -i * 200f), new Vector2(300f, 180f));
        });
        var cmds = Draw(host);
        var labels = cmds.Where(c => c.Text != null && char.IsDigit(c.Text[0])).ToList();
        Assert.NotEmpty(labels);
        // The clip is the window itself, centred on the screen: 960 - 200 = 760 and 540 - 200 =
        // 340.
        Assert.All(labels, c => Assert.Equal(new System.Drawing.RectangleF(760f, 340f, 400f, 400f), c.Clip));
        Assert.True(host.IsShown("Level1"));
        Assert.False(host.IsShown("Level6"));
        // A button scrolled out of the window must not take clicks, although its rectangle still
        // exists.
        Assert.False(host.Click("Level6"));
        // the scrollbar runs down the right side, clear of the list
        var bar = host.World.Find("LevelsScrollbar")!.GetComponent<UiRect>()!.ScreenBounds;
        // The list ends at x = 1160; the bar follows after a gap of 16 and is 16 wide.
        Assert.Equal(new System.Drawing.RectangleF(1160f + 16f, 340f, 16f, 400f), bar);
        var sv = host.World.Find("Levels")!.GetComponent<ScrollView>()!;
        // Position runs from 1 at the top to 0 at the bottom, and the scrollbar's Value follows it
        // in both directions.
        sv.Position = 0f; // the bottom
        Assert.True(host.IsShown("Level6"));
        Assert.False(host.IsShown("Level1"));
        Assert.True(host.Click("Level6"));
        Assert.Equal(0f, host.World.Find("LevelsScrollbar")!.GetComponent<Scrollbar>()!.Value);
        // the scrollbar drives the list too
        host.World.Find("LevelsScrollbar")!.GetComponent<Scrollbar>()!.Value = 1f;
        Assert.True(host.IsShown("Level1"));
        // so does the wheel over any part of it, buttons included
        host.World.Ui.PointerScroll(960f, 540f, -100f);
        host.RunFrames(1);
        // The wheel step is large enough to reach the end, and the position stops at exactly 0.
        Assert.Equal(0f, sv.Position);
        Assert.True(host.IsShown("Level6"));

        // a drag that starts on a button scrolls the list and does not click the button
        var level6 = host.World.Find("Level6")!.GetComponent<Button>()!;
        var at = UiTestScene.Centre(host, "Level6");
        var ui = host.World.Ui;
        ui.PointerDown(at.X, at.Y);
        host.RunFrames(1);
        // The press does take hold first; it is the drag that takes it away from the button.
        Assert.True(level6.IsHeld);
        ui.PointerMove(at.X, at.Y + 400f);
        ui.PointerUp(at.X, at.Y + 400f);
        host.RunFrames(1);
        Assert.False(level6.IsHeld);
        Assert.Equal(1, level6.ClickCount); // only the click made above
        Assert.Equal(0.5f, sv.Position, 3); // 400 of the 800 that do not fit
    }

    [Fact]
    public void Building_the_draw_list_again_allocates_nothing()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            var d = UiFactory.Dialog(canvas, "Complete", "Level Complete", "Next", "Home", "Restart");
            UiFactory.Label(canvas, "Loading", "<size=50>45%</size>", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(400f, 80f));
            UiFactory.Slider(canvas, "Bar", Anchor.Bottom, new Vector2(0f, 140f), new Vector2(800f, 40f));
            _ = d;
        });
        // Room for 256 commands up front, and Clear keeps the capacity, so the list itself need
        // not grow while being measured.
        var list = new List<UiDrawCommand>(256);
        // The first build and layout run before the probe, so work done once does not count; the
        // claim is about rebuilding an unchanged screen.
        host.World.Ui.BuildDrawList(list);
        host.World.Ui.Layout();
        long least = Tweening.AllocationProbe.Least(5, () =>
        {
            for (int i = 0; i < 50; i++)
            {
                list.Clear();
                host.World.Ui.BuildDrawList(list);
            }
        });
        Assert.Equal(0, least);
        // Makes sure the measured builds really drew the dialog, label and slider, as an empty
        // list would allocate nothing either.
        Assert.True(list.Count > 8);
    }
}
