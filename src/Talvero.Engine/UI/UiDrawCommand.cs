using System.Drawing;
using System.Numerics;

namespace Talvero.Engine;

public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle with rounded corners (<see cref="UiDrawCommand.CornerRadius"/>), or a pie when radially filled.</summary>
    Rect,
    /// <summary>A sprite's texture over the rectangle, tinted; only the UV part of the sprite's rectangle.</summary>
    Sprite,
    /// <summary>The <see cref="UiDrawCommand.Icon"/> shape fitted in the rectangle, in the colour.</summary>
    Icon,
    /// <summary>One line piece of text in one style.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in window pixels (origin top-left, y down). Rect, Sprite and Icon:
/// <see cref="Position"/> is the centre and <see cref="Size"/> the full size before
/// rotation. Text: <see cref="Position"/> is the top-left of the piece, already aligned,
/// <see cref="Size"/> its measured width and line height, drawn at <see cref="FontSize"/>
/// pixels. <see cref="Rotation"/> is in radians, clockwise on screen, about Position.
/// Everything is clipped to <see cref="Clip"/>. Horizontal and vertical fills are already
/// applied (a smaller rectangle and UV range); a radial fill is left to the renderer
/// (<see cref="Fill"/> Radial with <see cref="FillAmount"/>, clockwise from twelve o'clock,
/// anticlockwise when <see cref="FillReverse"/>).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public float Rotation;
    public Colour Colour;
    public RectangleF Clip;

    public float CornerRadius;
    public FillMethod Fill;
    public float FillAmount;
    public bool FillReverse;

    public Sprite? Sprite;
    /// <summary>Part of the sprite's rectangle to show, 0..1 from its top-left.</summary>
    public Vector2 UvMin, UvMax;

    public UiIcon Icon;

    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Italic;
    public TextAlignment Alignment;

    public override readonly string ToString() => Kind switch
    {
        UiDrawKind.Text => $"Text \"{Text}\" at {Position} size {FontSize}",
        UiDrawKind.Icon => $"Icon {Icon} at {Position} {Size}",
        _ => $"{Kind} at {Position} {Size} {Colour}",
    };
}
