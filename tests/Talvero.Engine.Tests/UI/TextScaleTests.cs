/*
 * Checks that the player's text scale enlarges small text, leaves titles alone and respects a
 * label's box. Sizes are read from the draw list before and after TextScale changes, so they are
 * the sizes really drawn.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public sealed class TextScaleTests
{
    /// <summary>
    /// Builds a new draw list on each call, so it reflects the current scale. First throws if the
    /// text is not drawn.
    /// </summary>
    static float SizeOf(HeadlessHost host, string text)
    {
        var list = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(list);
        return list.First(c => c.Kind == UiDrawKind.Text && c.Text == text).FontSize;
    }

    [Fact]
    public void Larger_text_grows_body_text_keeps_titles_and_keeps_a_grown_text_inside_its_box()
    {
        using var host = UiTestScene.Host(w =>
        {
            var canvas = UiFactory.Canvas(w);
            UiFactory.Label(canvas, "Body", "Body", Anchor.Center, new Vector2(0f, 200f), new Vector2(800f, 120f), 32f);
            UiFactory.Label(canvas, "Title", "Title", Anchor.Center, new Vector2(0f, 0f), new Vector2(800f, 120f), 72f);
            var tight = UiFactory.Label(canvas, "Tight", "A long line in a tight box", Anchor.Center, new Vector2(0f, -200f), new Vector2(420f, 44f), 32f);
            // Without wrapping the line cannot break, so only its font size can keep it within the
            // 420 wide box.
            tight.Wrap = false;
        }, 1920f, 1080f);
        float body = SizeOf(host, "Body"), title = SizeOf(host, "Title"), tight = SizeOf(host, "A long line in a tight box");
        host.World.Ui.TextScale = 1.25f;
        Assert.Equal(body * 1.25f, SizeOf(host, "Body"), 2);
        Assert.Equal(title, SizeOf(host, "Title"), 2);
        // grows no more than its box lets it
        float grown = SizeOf(host, "A long line in a tight box");
        Assert.InRange(grown, tight * 0.6f, tight * 1.25f + 0.01f);
        // The limit allows one unit over the box width for rounding.
        Assert.True(UiSystem.EstimateWidth("A long line in a tight box", grown, false) <= 421f, "the grown text stays in its box");
    }
}
