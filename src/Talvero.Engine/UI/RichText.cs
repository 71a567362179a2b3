/*
 * Splits marked-up text into runs that each have one style. Parse returns text without tags as a
 * single run and hands the rest to a Parser kept per thread. The Parser walks the characters while
 * TryTag pushes or pops the open sizes and colours and counts bold and italic; Restyle then closes
 * the current run if the resulting style differs. Strip goes through the same Parse and joins the
 * runs, so both agree on what is a tag.
 */
using System.Globalization;

namespace Talvero.Engine;

/// <summary>
/// Rich text: &lt;size=N&gt; (N pixels, N%, +N, -N, Npx), &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or a
/// colour name, each closed by its end tag. A tag left open lasts to the end; anything that
/// is not one of these tags, or a closing tag with nothing open, is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into runs; <paramref name="baseSize"/> is the text's own font size.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, bool baseBold = false, List<TextRun>? into = null)
    {
        // The result replaces whatever a passed list held, so callers can reuse one list; null or
        // empty text leaves it empty.
        into ??= new List<TextRun>();
        into.Clear();
        if (string.IsNullOrEmpty(text)) return into;
        if (text.IndexOf('<') < 0)
        {
            into.Add(new TextRun(text, baseSize, baseBold, false, null));
            return into;
        }

        var p = _parser ??= new Parser();
        p.Run(text, baseSize, baseBold, into);
        return into;
    }

    /// <summary>
    /// A thread-static field starts as null on each thread, so Parse creates the parser on first
    /// use there instead of in an initialiser.
    /// </summary>
    [ThreadStatic] static Parser? _parser;

    /// <summary>Reusable parse state, so a label whose text changes every frame only pays for its runs.</summary>
    sealed class Parser
    {
        /// <summary>
        /// Used as stacks: the last entry is in force, and a closing tag uncovers the one before
        /// it.
        /// </summary>
        readonly List<float> _sizes = new();
        readonly List<Colour> _colours = new();
        readonly System.Text.StringBuilder _sb = new();
        /// <summary>
        /// Counts rather than flags, so in &lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt; the y is still
        /// bold.
        /// </summary>
        int _bold, _italic;
        /// <summary>
        /// The _cur fields describe the text already buffered in _sb, not the tags now open;
        /// Restyle brings them into line.
        /// </summary>
        float _baseSize, _curSize;
        bool _baseBold, _curBold, _curItalic;
        Colour? _curColour;
        List<TextRun> _into = null!;

        public void Run(string text, float baseSize, bool baseBold, List<TextRun> into)
        {
            // Tags left open by the previous text are still on the stacks, so everything is
            // cleared before a new parse.
            _sizes.Clear();
            _colours.Clear();
            _sb.Clear();
            _bold = _italic = 0;
            _baseSize = _curSize = baseSize;
            _baseBold = _curBold = baseBold;
            _curItalic = false;
            _curColour = null;
            _into = into;
            int i = 0;
            while (i < text.Length)
            {
                char ch = text[i];
                if (ch == '<')
                {
                    // When no tag is recognised only the '<' is kept as text and the scan resumes
                    // one character later. In "a < b <i>c</i>" the first '<' pairs with the '>' of
                    // <i> and fails, yet <i> is still found afterwards.
                    int close = text.IndexOf('>', i + 1);
                    // Relative and percent sizes build on the innermost open size: with a base of
                    // 20, <size=50%><size=50%> gives 10, then 5.
                    if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), _sizes, _colours, ref _bold, ref _italic,
                            _sizes.Count > 0 ? _sizes[^1] : baseSize))
                    {
                        Restyle();
                        i = close + 1;
                        continue;
                    }
                }
                _sb.Append(ch);
                i++;
            }
            Flush();
            // Drops the caller's list so that the long-lived parser does not keep it alive.
            _into = null!;
        }

        /// <summary>
        /// Emits the buffer in the _cur style, so it must run before those fields change. An empty
        /// buffer adds nothing, so adjacent tags make no empty runs.
        /// </summary>
        void Flush()
        {
            if (_sb.Length == 0) return;
            _into.Add(new TextRun(_sb.ToString(), _curSize, _curBold, _curItalic, _curColour));
            _sb.Clear();
        }

        /// <summary>
        /// Works out the style from the open tags. Base bold cannot be switched off by a tag, and a
        /// tag that changes nothing, such as &lt;b&gt; in bold text, does not split the run.
        /// </summary>
        void Restyle()
        {
            float size = _sizes.Count > 0 ? _sizes[^1] : _baseSize;
            bool b = _baseBold || _bold > 0;
            bool it = _italic > 0;
            Colour? c = _colours.Count > 0 ? _colours[^1] : null;
            if (size == _curSize && b == _curBold && it == _curItalic && Nullable.Equals(c, _curColour)) return;
            Flush();
            _curSize = size;
            _curBold = b;
            _curItalic = it;
            _curColour = c;
        }
    }

    /// <summary>The text with its recognised tags removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        // The size of 1 is arbitrary, since only the text of the runs is read. Text made up only
        // of tags gives no runs and so an empty string.
        var runs = Parse(text, 1f);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Takes the text between the brackets and applies it to the stacks or counts. False means
    /// nothing was changed, and the caller then shows the tag as written.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, List<float> sizes, List<Colour> colours, ref int bold, ref int italic, float current)
    {
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (sizes.Count == 0) return false;
                sizes.RemoveAt(sizes.Count - 1);
                return true;
            }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
            {
                if (colours.Count == 0) return false;
                colours.RemoveAt(colours.Count - 1);
                return true;
            }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                if (bold == 0) return false;
                bold--;
                return true;
            }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                if (italic == 0) return false;
                italic--;
                return true;
            }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }

        int eq = tag.IndexOf('=');
        // Rejects both a missing '=' (-1) and an empty key (0).
        if (eq <= 0) return false;
        var key = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(value, current, out float size)) return false;
            sizes.Add(size);
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColour(value, out var c)) return false;
            colours.Add(c);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// With a current size of 20, "150%" gives 30, "+4" gives 24, "12px" gives 12 and "-30" gives
    /// -10, raised to 0. A sign before a percentage is not relative: "+50%" gives 10, not 30.
    /// </summary>
    static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = 0f;
        if (v.Length == 0) return false;
        bool percent = false, relative = false;
        if (v[^1] == '%') { percent = true; v = v[..^1]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (v.Length > 0 && (v[0] == '+' || v[0] == '-') && !percent) relative = true;
        // The finite check is needed because float parsing also accepts NaN and infinity.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n)) return false;
        size = percent ? current * n / 100f : relative ? current + n : n;
        if (size < 0f) size = 0f;
        return true;
    }

    static bool TryParseColour(ReadOnlySpan<char> v, out Colour c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits get an opaque alpha so both forms unpack alike: ff8000 becomes ff8000ff,
            // giving the bytes 255, 128, 0, 255.
            if (hex.Length == 6) x = (x << 8) | 0xff;
            c = Colour.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = Colour.White; return true;
            case "black": c = Colour.Black; return true;
            case "red": c = Colour.Red; return true;
            case "green": c = Colour.Green; return true;
            case "blue": c = Colour.Blue; return true;
            case "yellow": c = Colour.Yellow; return true;
            case "grey": case "gray": c = Colour.Grey; return true;
            case "orange": c = new Colour(1f, 0.65f, 0f); return true;
            default: return false;
        }
    }
}
