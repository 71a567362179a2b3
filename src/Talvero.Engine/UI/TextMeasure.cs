namespace Talvero.Engine;

/// <summary>Width in pixels of a piece of text at a font size (same unit as the size).</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>One laid-out piece of a text: a single style on a single line.</summary>
internal struct TextPiece
{
    public string Text;
    /// <summary>Offset of the piece's top-left from the rectangle's top-left, y down, reference pixels.</summary>
    public float X, Y;
    public float Width;
    public float Size;
    public bool Bold, Italic;
    public Colour? Colour;
}
