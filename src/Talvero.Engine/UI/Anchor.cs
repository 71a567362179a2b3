namespace Talvero.Engine;

/// <summary>
/// Placement presets: the anchor point of the parent and the pivot of the element are
/// the same point, so a position of (40, -40) from TopLeft sits 40 px right of and 40 px
/// below the parent's top-left corner (UI y grows upwards).
/// </summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

static class AnchorExt
{
    public static System.Numerics.Vector2 Point(this Anchor a) =>
        new(((int)a % 3) * 0.5f, 1f - ((int)a / 3) * 0.5f);
}
