/*
 * Breaks styled runs into lines and emits one piece per stretch of a single style on a line.
 * Layout first fills _segments and _lines, with AddSegment growing the open line and EndLine
 * closing it, then places the pieces once the total height is known, since vertical alignment
 * needs it. Both lists and LastWidth are overwritten by the next call, so read LastWidth straight
 * after Layout.
 */
namespace Talvero.Engine;

/// <summary>Greedy word wrapping of rich-text runs into positioned pieces.</summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest font size on the line.</summary>
    public const float LineHeight = 1.2f;
    /// <summary>Ascent as a fraction of the font size, to line up baselines of mixed sizes.</summary>
    const float Ascent = 0.8f;

    /// <summary>
    /// Characters from Start up to but not including End in runs[Run]; Width includes trailing
    /// spaces.
    /// </summary>
    struct Segment
    {
        public int Run, Start, End;
        public float Width;
    }

    /// <summary>
    /// Covers Count entries of _segments from First on; MaxSize stays 0 until a word or a line
    /// break sets it.
    /// </summary>
    struct Line
    {
        public int First, Count;
        public float Width, MaxSize;
    }

    /// <summary>Widest line of the last layout (trailing spaces left out).</summary>
    public float LastWidth;

    readonly List<Segment> _segments = new();
    readonly List<Line> _lines = new();

    /// <summary>Lays the runs out in a box of width x height; returns the total height of the lines.</summary>
    public float Layout(List<TextRun> runs, float width, float height, TextAlignment alignment, bool wrap,
        float spacing, TextMeasure measure, List<TextPiece> into)
    {
        into.Clear();
        _segments.Clear();
        _lines.Clear();
        LastWidth = 0f;
        if (runs.Count == 0) return 0f;

        // fast path: one run, one line
        if (runs.Count == 1 && runs[0].Text.IndexOf('\n') < 0)
        {
            var r = runs[0];
            float w = measure(r.Text, r.Size, r.Bold);
            // A single run too wide to fit falls through to the word loop below; without wrapping
            // it stays one line and may stick out.
            if (!wrap || w <= width)
            {
                float lh = r.Size * LineHeight * spacing;
                float x = (width - w) * alignment.Horizontal();
                // Extra line spacing is split above and below: size 32 at spacing 1.5 gives lh
                // 57.6 against a natural 38.4, so the text sits 9.6 lower.
                float y = (height - lh) * alignment.Vertical() + (lh - r.Size * LineHeight) * 0.5f;
                into.Add(new TextPiece { Text = r.Text, X = x, Y = y, Width = w, Size = r.Size, Bold = r.Bold, Italic = r.Italic, Colour = r.Colour });
                LastWidth = w;
                return lh;
            }
        }

        var line = new Line { First = 0 };
        float lineW = 0f;
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            string s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    // A blank line has no word to give it a height, so it takes the size of the
                    // run holding the break.
                    if (line.MaxSize == 0f) line.MaxSize = run.Size;
                    EndLine(ref line, ref lineW);
                    i++;
                    continue;
                }
                // a word and the spaces after it
                int end = i;
                while (end < s.Length && s[end] != ' ' && s[end] != '\n') end++;
                int wordEnd = end;
                while (end < s.Length && s[end] == ' ') end++;
                float wordW = measure(s.AsSpan(i, wordEnd - i), run.Size, run.Bold);
                float fullW = end > wordEnd ? measure(s.AsSpan(i, end - i), run.Size, run.Bold) : wordW;
                // Only the word must fit, not the spaces after it. The Count test lets a word
                // wider than the box overflow its own line instead of closing an empty line before
                // it.
                if (wrap && line.Count > 0 && lineW + wordW > width + 0.01f)
                    EndLine(ref line, ref lineW);
                AddSegment(ref line, ri, i, end, fullW);
                lineW += fullW;
                if (run.Size > line.MaxSize) line.MaxSize = run.Size;
                i = end;
            }
        }
        // Closes the line still open. Text ending in a break gets no extra empty line, and several
        // runs without characters still yield one line of height 0.
        if (line.Count > 0 || _lines.Count == 0) EndLine(ref line, ref lineW);

        float total = 0f;
        for (int li = 0; li < _lines.Count; li++) total += _lines[li].MaxSize * LineHeight * spacing;
        float top = (height - total) * alignment.Vertical();
        float hAlign = alignment.Horizontal();
        for (int li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            float lh = l.MaxSize * LineHeight * spacing;
            // trailing spaces do not count for alignment
            float visibleW = l.Width;
            if (l.Count > 0)
            {
                var last = _segments[l.First + l.Count - 1];
                var lr = runs[last.Run];
                int e = last.End;
                while (e > last.Start && lr.Text[e - 1] == ' ') e--;
                if (e != last.End)
                    visibleW -= last.Width - measure(lr.Text.AsSpan(last.Start, e - last.Start), lr.Size, lr.Bold);
            }
            if (visibleW > LastWidth) LastWidth = visibleW;
            float x = (width - visibleW) * hAlign;
            for (int si = 0; si < l.Count; si++)
            {
                var seg = _segments[l.First + si];
                var r = runs[seg.Run];
                string text = seg.Start == 0 && seg.End == r.Text.Length ? r.Text : r.Text.Substring(seg.Start, seg.End - seg.Start);
                // Smaller text moves down to share the baseline: beside size 64, size 32 drops (64
                // - 32) * 0.8 = 25.6.
                float y = top + (lh - l.MaxSize * LineHeight) * 0.5f + (l.MaxSize - r.Size) * Ascent;
                into.Add(new TextPiece { Text = text, X = x, Y = y, Width = seg.Width, Size = r.Size, Bold = r.Bold, Italic = r.Italic, Colour = r.Colour });
                x += seg.Width;
            }
            top += lh;
        }
        return total;
    }

    void AddSegment(ref Line line, int run, int start, int end, float width)
    {
        // Joins neighbouring words of one run into one piece. The Count test matters after a wrap,
        // when the last segment ends right at start but belongs to the line just closed.
        if (line.Count > 0)
        {
            var last = _segments[^1];
            if (last.Run == run && last.End == start)
            {
                last.End = end;
                last.Width += width;
                _segments[^1] = last;
                return;
            }
        }
        _segments.Add(new Segment { Run = run, Start = start, End = end, Width = width });
        line.Count++;
    }

    void EndLine(ref Line line, ref float lineW)
    {
        line.Width = lineW;
        _lines.Add(line);
        line = new Line { First = _segments.Count };
        lineW = 0f;
    }
}
