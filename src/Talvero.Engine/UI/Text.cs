namespace Talvero.Engine;

/// <summary>
/// A text label. <see cref="Content"/> may carry rich-text tags (&lt;size=N&gt;, &lt;b&gt;,
/// &lt;i&gt;, &lt;color=...&gt;). Lines wrap at word boundaries inside the rectangle when
/// <see cref="Wrap"/> is set; widths come from the host's text measure.
/// </summary>
public sealed class Text : Component
{
    string _content = "";
    string? _parsedFor;
    float _parsedSize;
    bool _parsedBold;
    readonly List<TextRun> _runs = new();

    // layout cache (see UiSystem)
    internal readonly List<TextPiece> Pieces = new();
    internal string? LaidContent;
    internal float LaidSize, LaidW, LaidH, LaidSpacing;
    internal bool LaidBold, LaidWrap, LaidShrink;
    internal float LaidTextScale = 1f;
    internal TextAlignment LaidAlignment;
    internal int LaidMeasureVersion = -1;
    internal float LaidHeight;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Font size in reference pixels (body text is at least 32, titles 64).</summary>
    public float FontSize = 32f;
    public Colour Colour = Colour.White;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Wrap = true;
    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Shrinks the whole text (never below a third) until it fits its rectangle.</summary>
    public bool ShrinkToFit;
    /// <summary>Labels let the pointer through unless this is set.</summary>
    public bool RaycastTarget;

    /// <summary>The parsed runs of the current content.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(_parsedFor, _content) || _parsedSize != FontSize || _parsedBold != Bold)
            {
                RichText.Parse(_content, FontSize, Bold, _runs);
                _parsedFor = _content;
                _parsedSize = FontSize;
                _parsedBold = Bold;
            }
            return _runs;
        }
    }

    internal List<TextRun> RunList
    {
        get
        {
            _ = Runs;
            return _runs;
        }
    }

    /// <summary>The content without its tags, as the player reads it.</summary>
    public string VisibleText
    {
        get
        {
            var runs = Runs;
            if (runs.Count == 0) return "";
            if (runs.Count == 1) return runs[0].Text;
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < runs.Count; i++) sb.Append(runs[i].Text);
            return sb.ToString();
        }
    }

    /// <summary>Height of the laid-out lines in reference pixels (after the last draw-list build).</summary>
    public float ContentHeight => LaidHeight;
}
