namespace Talvero.Engine;

/// <summary>A stretch of text in one style, as parsed from rich text.</summary>
public readonly struct TextRun
{
    public TextRun(string text, float size, bool bold, bool italic, Colour? colour)
    {
        Text = text;
        Size = size;
        Bold = bold;
        Italic = italic;
        Colour = colour;
    }

    public string Text { get; }
    /// <summary>Font size in reference pixels.</summary>
    public float Size { get; }
    public bool Bold { get; }
    public bool Italic { get; }
    /// <summary>Colour from a colour tag; null means the text's own colour.</summary>
    public Colour? Colour { get; }

    public override string ToString() => $"\"{Text}\" {Size}{(Bold ? " bold" : "")}";
}
