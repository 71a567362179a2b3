/*
 * Checks that sliders, image fills and scrollbars keep their values in range and that their
 * visuals follow. Plain value rules are tested on bare components; fills, handles and dragging
 * need a hosted scene. The dragging test sends pointer events straight to the UI and runs a frame
 * after each before reading the value.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 4.25f, 4.25f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(2f, 4f, false, 1f, 2f)]
    [InlineData(0f, 1f, false, 1.0001f, 1f)]
    public void Values_are_clamped_to_the_range(float min, float max, bool whole, float set, float expected)
    {
        // The range and rounding are set before the value, so the Value setter does the clamping.
        // Whole numbers go to the nearest, 3.6 to 4 and 3.4 to 3, and NaN ends up at the minimum.
        var s = new Slider { MinValue = min, MaxValue = max, WholeNumbers = whole };
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Narrowing_the_range_reclamps_and_the_fill_follows()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Slider(UiFactory.Canvas(w), "Volume", Anchor.Center, Vector2.Zero, new Vector2(600f, 40f), 0f, 10f, 8f));
        var s = host.World.Find("Volume")!.GetComponent<Slider>()!;
        Assert.Equal(0.8f, s.Fill!.FillAmount, 4);
        var seen = new List<float>();
        s.OnValueChanged += seen.Add;
        // Lowering the maximum pulls 8 down to 5, which raises the event once and fills the bar
        // completely, 5 of 5.
        s.MaxValue = 5f;
        Assert.Equal(5f, s.Value);
        Assert.Equal(1f, s.Fill.FillAmount);
        s.Value = 5f; // unchanged: no event
        // The silent setter still moves the fill, to 1 / 5 = 0.2, but adds nothing to the list of
        // seen values.
        s.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 5f }, seen);
        Assert.Equal(0.2f, s.Fill.FillAmount, 4);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Slider(UiFactory.Canvas(w), "Volume", Anchor.Center, Vector2.Zero, new Vector2(600f, 40f), 0f, 10f, 0f,
                wholeNumbers: true), 1280f, 720f);
        var s = host.World.Find("Volume")!.GetComponent<Slider>()!;
        var bounds = host.World.Find("Volume")!.GetComponent<UiRect>()!.ScreenBounds;
        float y = bounds.Top + bounds.Height / 2f;
        // Pressing alone sets the value, before any movement. The point is taken from the scaled
        // bounds, so the slider must work in window pixels at 1280x720 too.
        host.World.Ui.PointerDown(bounds.Left + bounds.Width * 0.33f, y);
        host.RunFrames(1);
        Assert.Equal(3f, s.Value); // 3.3 to a whole number
        // A held slider keeps following the pointer outside its bounds, and the value stops at the
        // maximum.
        host.World.Ui.PointerMove(bounds.Right + 300f, y); // past the end
        host.RunFrames(1);
        Assert.Equal(10f, s.Value);
        host.World.Ui.PointerUp(bounds.Right + 300f, y);
        host.RunFrames(1);
        host.World.Ui.PointerMove(bounds.Left, y); // not held any more
        host.RunFrames(1);
        Assert.Equal(10f, s.Value);
    }

    [Fact]
    public void A_loading_bar_slider_does_not_follow_the_pointer()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Slider(UiFactory.Canvas(w), "Bar", Anchor.Center, Vector2.Zero, new Vector2(600f, 40f), interactable: false));
        var s = host.World.Find("Bar")!.GetComponent<Slider>()!;
        // The bar spans 660 to 1260, so this click is about 73% along it and would move a slider
        // that listened.
        host.ClickAt(1100f, 540f);
        Assert.Equal(0f, s.Value);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.45f, 0.45f)]
    public void Image_fill_is_clamped(float set, float expected)
    {
        var img = new Image { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Scrollbar_value_and_size_stay_in_range_and_place_the_handle()
    {
        using var host = UiTestScene.Host(w =>
            UiFactory.Scrollbar(UiFactory.Canvas(w), "Bar", Anchor.Center, Vector2.Zero, new Vector2(20f, 500f)));
        var sb = host.World.Find("Bar")!.GetComponent<Scrollbar>()!;
        // The handle takes up 0.2 of the track, and the value moves its lower edge through the
        // remaining 0.8. Value 1 puts it at 0.8 to 1, and value 0 at 0 to 0.2.
        sb.Size = 0.2f;
        sb.Value = 2f;
        Assert.Equal(1f, sb.Value);
        Assert.Equal(0.8f, sb.Handle!.AnchorMin.Y, 4);
        Assert.Equal(1f, sb.Handle.AnchorMax.Y, 4);
        sb.Value = -1f;
        Assert.Equal(0f, sb.Value);
        Assert.Equal(0.2f, sb.Handle.AnchorMax.Y, 4);
        sb.Value = 0.344f;
        Assert.Equal(0.344f, sb.Value);
    }
}
