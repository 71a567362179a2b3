using System.Text;
using FontStashSharp;

namespace Talvero.Desktop;

/// <summary>
/// The interface's two font systems by size, and text widths for its layout. Each size is warmed
/// on first use: every pair of the figures clocks and counters change between is measured once,
/// so a timer reaching new digits mid-level does not allocate in the font's kerning cache.
/// </summary>
public sealed class FontSizes
{
    readonly FontSystem _bold;
    readonly FontSystem _regular;
    readonly HashSet<int> _warmed = new();
    readonly StringBuilder _measureText = new();
    // the warming has its own scratch: the first measure at a size must not lose its own text
    readonly StringBuilder _warmText = new();

    public FontSizes(FontSystem bold, FontSystem regular)
    {
        _bold = bold;
        _regular = regular;
    }

    public const string Figures = "0123456789:.,-+/ %xmkh";

    /// <summary>Width of a text at a size.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f) return 0f;
        var font = Font(fontSize, bold);
        _measureText.Clear().Append(text);
        return font.MeasureString(_measureText).X;
    }

    /// <summary>The font at a size rounded to whole pixels, warmed the first time it is asked for.</summary>
    public SpriteFontBase Font(float size, bool bold)
    {
        float px = MathF.Max(1f, MathF.Round(size));
        var font = (bold ? _bold : _regular).GetFont(px);
        if (_warmed.Add(((int)px << 1) | (bold ? 1 : 0))) WarmFigures(font, _warmText);
        return font;
    }

    /// <summary>Measures every pair of <see cref="Figures"/> once, so that clocks and counters later draw without allocating.</summary>
    public static void WarmFigures(SpriteFontBase font, StringBuilder scratch)
    {
        scratch.Clear();
        foreach (char a in Figures)
            foreach (char b in Figures)
                scratch.Append(a).Append(b);
        font.MeasureString(scratch);
        scratch.Clear();
    }
}
