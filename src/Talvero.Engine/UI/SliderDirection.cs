namespace Talvero.Engine;

/// <summary>Which way the value of a slider or scrollbar grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

static class SliderDirectionExt
{
    public static bool IsVertical(this SliderDirection d) => d >= SliderDirection.BottomToTop;
    public static bool IsReversed(this SliderDirection d) => d == SliderDirection.RightToLeft || d == SliderDirection.TopToBottom;

    /// <summary>Position of a window point along the rectangle, 0..1 in the value's direction.</summary>
    public static float Along(this SliderDirection d, UiRect rect, System.Numerics.Vector2 screen)
    {
        var local = rect.ToLocal(screen);
        float t = d.IsVertical()
            ? (rect.H > 0f ? (local.Y - rect.Y0) / rect.H : 0f)
            : (rect.W > 0f ? (local.X - rect.X0) / rect.W : 0f);
        t = Math.Clamp(t, 0f, 1f);
        return d.IsReversed() ? 1f - t : t;
    }
}
