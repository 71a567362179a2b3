using System.Drawing;
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Immediate-mode layer drawn after the UI, in window pixels (origin top-left, y down).
/// Components draw it in their overlay hook; a button answers true on the pass after the
/// pointer went down and up inside it. The pointer pressed on an overlay button does not
/// reach the UI below.
/// </summary>
public sealed class Overlay
{
    readonly UiSystem _ui;
    readonly List<UiDrawCommand> _commands = new();
    readonly List<RectangleF> _buttons = new();
    readonly List<RectangleF> _lastButtons = new();
    readonly List<(object Owner, RectangleF Rect)> _panels = new();
    readonly List<(object Owner, RectangleF Rect)> _lastPanels = new();
    readonly List<object> _seenOwners = new();
    readonly List<RectangleF> _seenPanels = new();
    readonly List<(Vector2 Down, Vector2 Up)> _clicks = new();
    readonly List<(Vector2 Down, Vector2 Up)> _passClicks = new();
    readonly List<TextRun> _runs = new();
    readonly List<TextPiece> _pieces = new();
    readonly TextLayout _layout = new();
    readonly List<string> _texts = new();

    internal Overlay(UiSystem ui) => _ui = ui;

    /// <summary>A dialog or a full-screen ad covers the play view: gauges and buttons of the view itself skip their pass.</summary>
    public bool PlayCovered => _ui.PlayCovered;

    public float ScreenWidth => _ui.ScreenWidth;
    public float ScreenHeight => _ui.ScreenHeight;

    /// <summary>Size of text when a call gives none, in pixels.</summary>
    public float FontSize = 20f;
    public Colour TextColour = Colour.White;
    public Colour ButtonColour = new(0.12f, 0.16f, 0.2f, 0.9f);

    /// <summary>What was drawn in the last pass.</summary>
    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    /// <summary>Texts of the labels and buttons drawn in the last pass, in order.</summary>
    public IReadOnlyList<string> Texts => _texts;
    /// <summary>Where the buttons of the last finished pass are, in window pixels.</summary>
    public IReadOnlyList<RectangleF> Buttons => _lastButtons;

    /// <summary>
    /// Claims a part of the view for <paramref name="owner"/>'s panel drawn in this pass, so that panels
    /// placing themselves (drawn before or after it, in no set order) can keep off it: they read
    /// <see cref="Panels"/>.
    /// </summary>
    public void Claim(object owner, RectangleF rect)
    {
        _panels.Add((owner, rect));
        int i = ReferenceLists.IndexOf(_seenOwners, owner);
        if (i >= 0) _seenPanels[i] = rect;
        else
        {
            _seenOwners.Add(owner);
            _seenPanels.Add(rect);
        }
    }

    /// <summary>Each owner's claim: the one of this pass once made, else the one of the last pass; window pixels.</summary>
    public IReadOnlyList<RectangleF> Panels => _seenPanels;

    public void Label(RectangleF rect, string text, float fontSize = 0f, Colour? colour = null,
        TextAlignment alignment = TextAlignment.TopLeft, bool bold = false)
    {
        _texts.Add(text ?? "");
        AddText(rect, text ?? "", fontSize > 0f ? fontSize : FontSize, colour ?? TextColour, alignment, bold);
    }

    public void Label(float x, float y, float width, float height, string text, float fontSize = 0f, Colour? colour = null,
        TextAlignment alignment = TextAlignment.TopLeft) =>
        Label(new RectangleF(x, y, width, height), text, fontSize, colour, alignment);

    /// <summary>Draws a button; true on the pass that follows a click inside it.</summary>
    public bool Button(RectangleF rect, string text, float fontSize = 0f)
    {
        _buttons.Add(rect);
        _texts.Add(text ?? "");
        var pressed = false;
        for (int i = 0; i < _ui.PointerCount; i++)
            if (_ui.IsPointerDown(i) && rect.Contains(_ui.PointerPosition(i).X, _ui.PointerPosition(i).Y)) pressed = true;
        var colour = pressed ? ButtonColour * new Colour(0.78f, 0.78f, 0.78f, 1f) : ButtonColour;
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Position = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f),
            Size = new Vector2(rect.Width, rect.Height),
            Colour = colour,
            Clip = Screen,
            CornerRadius = MathF.Min(8f, MathF.Min(rect.Width, rect.Height) * 0.25f),
            FillAmount = 1f,
            UvMax = Vector2.One,
        });
        AddText(rect, text ?? "", fontSize > 0f ? fontSize : FontSize, TextColour, TextAlignment.Center, false);
        bool clicked = false;
        for (int i = 0; i < _passClicks.Count; i++)
        {
            var c = _passClicks[i];
            if (rect.Contains(c.Down.X, c.Down.Y) && rect.Contains(c.Up.X, c.Up.Y)) clicked = true;
        }
        return clicked;
    }

    /// <summary>A filled, optionally rounded box (gauges, backings); it takes no clicks.</summary>
    public void Rect(RectangleF rect, Colour colour, float cornerRadius = 0f)
    {
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Position = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f),
            Size = new Vector2(rect.Width, rect.Height),
            Colour = colour,
            Clip = Screen,
            CornerRadius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f),
            FillAmount = 1f,
            UvMax = Vector2.One,
        });
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> across, round-ended when asked.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Colour colour, bool roundEnds = false)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 1e-3f || width <= 0f) return;
        // round ends stick out by half the width, as a pen's stroke does
        float along = roundEnds ? length + width : length;
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Position = (a + b) * 0.5f,
            Size = new Vector2(along, width),
            Rotation = MathF.Atan2(d.Y, d.X),
            Colour = colour,
            Clip = Screen,
            CornerRadius = roundEnds ? width * 0.5f : 0f,
            FillAmount = 1f,
            UvMax = Vector2.One,
        });
    }

    public bool Button(float x, float y, float width, float height, string text) =>
        Button(new RectangleF(x, y, width, height), text);

    RectangleF Screen => new(0f, 0f, _ui.ScreenWidth, _ui.ScreenHeight);

    // the same label drawn frame after frame is laid out once: a layout makes new strings for its pieces
    readonly record struct LaidKey(string Text, float Size, float Width, float Height, TextAlignment Alignment, bool Bold);
    readonly Dictionary<LaidKey, TextPiece[]> _laid = new();
    const int MostLaid = 256;

    TextMeasure? _laidWith;

    TextPiece[] Laid(string text, float size, float width, float height, TextAlignment alignment, bool bold)
    {
        // a new way of measuring (the window's fonts arriving) makes every kept layout stale
        if (!ReferenceEquals(_laidWith, _ui.Measure)) { _laid.Clear(); _laidWith = _ui.Measure; }
        var key = new LaidKey(text, size, width, height, alignment, bold);
        if (_laid.TryGetValue(key, out var pieces)) return pieces;
        RichText.Parse(text, size, bold, _runs);
        _layout.Layout(_runs, width, height, alignment, true, 1f, _ui.Measure, _pieces);
        pieces = _pieces.ToArray();
        if (_laid.Count >= MostLaid) _laid.Clear();
        _laid[key] = pieces;
        return pieces;
    }

    void AddText(RectangleF rect, string text, float size, Colour colour, TextAlignment alignment, bool bold)
    {
        if (text.Length == 0) return;
        var pieces = Laid(text, size, rect.Width, rect.Height, alignment, bold);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            _commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Position = new Vector2(rect.X + p.X, rect.Y + p.Y),
                Size = new Vector2(p.Width, p.Size * TextLayout.LineHeight),
                Colour = p.Colour ?? colour,
                Clip = Screen,
                Text = p.Text,
                FontSize = p.Size,
                Bold = p.Bold,
                Italic = p.Italic,
                Alignment = alignment,
            });
        }
    }

    internal void Begin()
    {
        _commands.Clear();
        _texts.Clear();
        _buttons.Clear();
        _panels.Clear();
        _seenOwners.Clear();
        _seenPanels.Clear();
        for (int i = 0; i < _lastPanels.Count; i++)
        {
            _seenOwners.Add(_lastPanels[i].Owner);
            _seenPanels.Add(_lastPanels[i].Rect);
        }
        _passClicks.Clear();
        _passClicks.AddRange(_clicks);
        _clicks.Clear();
    }

    internal void End()
    {
        _lastButtons.Clear();
        _lastButtons.AddRange(_buttons);
        _lastPanels.Clear();
        _lastPanels.AddRange(_panels);
    }

    /// <summary>True when a press here lands on a button of the last pass.</summary>
    internal bool Captures(Vector2 p)
    {
        for (int i = 0; i < _lastButtons.Count; i++)
            if (_lastButtons[i].Contains(p.X, p.Y)) return true;
        return false;
    }

    internal void AddClick(Vector2 down, Vector2 up) => _clicks.Add((down, up));
}
