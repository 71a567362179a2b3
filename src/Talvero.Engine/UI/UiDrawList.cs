/*
 * Turns the interface's rectangles into draw commands in window pixels. BuildDrawList runs the
 * layout pass, then walks _order and lets AddImage and AddText append commands for each rectangle.
 * AddText goes through LayoutText, which keeps its pieces on the Text itself and redoes them only
 * when an input changed; MeasureText works from the parsed runs and leaves that cache alone. The
 * run lists and _textLayout are scratch state shared by all texts, so one text must be finished
 * before the next starts.
 */
using System.Drawing;
using System.Numerics;

namespace Talvero.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// Two lists are needed because the shrink loop may read _grownRuns while it refills
    /// _scaledRuns.
    /// </summary>
    readonly List<TextRun> _scaledRuns = new();
    readonly List<TextRun> _grownRuns = new();

    /// <summary>Body text drawn this much larger (the player's larger-text setting); 1 leaves every text as designed.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Texts up to this size grow with <see cref="TextScale"/>; larger ones are titles and stay.</summary>
    public const float GrowUpTo = 44f;

    /// <summary>
    /// Lays out and appends the commands for every shown canvas: by canvas sort order, then
    /// hierarchy order (children drawn over their parent). Nothing is allocated once texts are laid out.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        // Must come before the loop, which reads the geometry of each rectangle. The caller's list
        // is appended to, not cleared.
        Layout();
        for (int i = 0; i < _order.Count; i++)
        {
            var r = _order[i];
            if (r.Degenerate) continue;
            // Image before text, so a label on the same rectangle is drawn over its background.
            if (r.Image != null && r.Image.Enabled) AddImage(r, r.Image, into);
            if (r.Text != null && r.Text.Enabled) AddText(r, r.Text, into);
        }
    }

    void AddImage(UiRect r, Image img, List<UiDrawCommand> into)
    {
        var colour = img.Colour;
        var b = r.Button;
        // Only the button's own Graphic is tinted, and the disabled tint wins over the pressed
        // one.
        if (b != null && b.Enabled && b.Graphic == img)
        {
            if (!b.Interactable) colour *= b.DisabledTint;
            else if (b.IsHeld) colour *= b.PressedTint;
        }
        if (colour.A <= 0.001f) return;
        var fill = img.FillMethod;
        float amount = fill == FillMethod.None ? 1f : img.FillAmount;
        if (amount <= 0f) return;

        float x0 = r.X0, y0 = r.Y0, w = r.W, h = r.H;
        // Fits the picture before any fill is cut, so the fill runs over the visible picture. A
        // 100x50 sprite in a 300x100 box has aspect 2 against 3, so it becomes 200 wide and moves
        // 50 right.
        if (img.PreserveAspect && img.Sprite != null && img.Sprite.Height > 0 && w > 0f && h > 0f)
        {
            float aspect = img.Sprite.Width / (float)img.Sprite.Height;
            if (w / h > aspect) { float nw = h * aspect; x0 += (w - nw) * 0.5f; w = nw; }
            else { float nh = w / aspect; y0 += (h - nh) * 0.5f; h = nh; }
        }
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        // Cuts rectangle and UV range by the same share, so the sprite is cropped rather than
        // squeezed. At width 200 and amount 0.25 the left 50 remain with UV 0 to 0.25; reversed,
        // x0 moves by 150 and UV starts at 0.75.
        if (amount < 1f && fill == FillMethod.Horizontal)
        {
            float cut = w * amount;
            if (img.FillReverse) { x0 += w - cut; uvMin.X = 1f - amount; }
            else uvMax.X = amount;
            w = cut;
        }
        else if (amount < 1f && fill == FillMethod.Vertical)
        {
            // Rectangle y runs up, so a plain fill keeps the bottom part and a reversed one the
            // top.
            float cut = h * amount;
            // uv y runs down from the sprite's top
            if (img.FillReverse) { y0 += h - cut; uvMax.Y = amount; }
            else uvMin.Y = 1f - amount;
            h = cut;
        }

        var centre = Vector2.Transform(new Vector2(x0 + w * 0.5f, y0 + h * 0.5f), r.ToScreen);
        var size = new Vector2(w * r.ScreenScale.X, h * r.ScreenScale.Y);
        if (!Overlaps(centre, size, r.Clip)) return;
        // An icon takes precedence over a sprite, and a sprite over a plain rectangle. Horizontal
        // and vertical fills are reported as None because they are already cut; a full radial fill
        // also becomes None.
        var cmd = new UiDrawCommand
        {
            Kind = img.Icon != UiIcon.None ? UiDrawKind.Icon : img.Sprite != null ? UiDrawKind.Sprite : UiDrawKind.Rect,
            Position = centre,
            Size = size,
            Rotation = r.ScreenRotation,
            Colour = colour,
            Clip = r.Clip,
            CornerRadius = img.CornerRadius * MathF.Min(r.ScreenScale.X, r.ScreenScale.Y),
            Fill = fill == FillMethod.Radial && amount < 1f ? FillMethod.Radial : FillMethod.None,
            FillAmount = amount,
            FillReverse = img.FillReverse,
            Sprite = img.Sprite,
            UvMin = uvMin,
            UvMax = uvMax,
            Icon = img.Icon,
        };
        into.Add(cmd);
    }

    void AddText(UiRect r, Text t, List<UiDrawCommand> into)
    {
        if (t.Colour.A <= 0.001f || t.Content.Length == 0) return;
        LayoutText(t, r.W, r.H);
        var pieces = t.Pieces;
        // Pieces measure y down from the top edge while the rectangle's y runs up, hence top - p.Y
        // below.
        float top = r.Y0 + r.H;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var colour = p.Colour ?? t.Colour;
            // A colour tag replaces the label's colour but still takes its alpha, so fading the
            // label fades tagged words too.
            if (p.Colour.HasValue) colour.A *= t.Colour.A;
            if (colour.A <= 0.001f) continue;
            var pos = Vector2.Transform(new Vector2(r.X0 + p.X, top - p.Y), r.ToScreen);
            var size = new Vector2(p.Width * r.ScreenScale.X, p.Size * TextLayout.LineHeight * r.ScreenScale.Y);
            into.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Position = pos,
                Size = size,
                Rotation = r.ScreenRotation,
                Colour = colour,
                Clip = r.Clip,
                Text = p.Text,
                FontSize = p.Size * r.ScreenScale.Y,
                Bold = p.Bold,
                Italic = p.Italic,
                Alignment = t.Alignment,
            });
        }
    }

    /// <summary>Lays a text out for a box (reference pixels) unless nothing that matters changed.</summary>
    internal void LayoutText(Text t, float w, float h)
    {
        var content = t.Content;
        // An equal string in a new object still counts as unchanged; storing its reference lets
        // the next check skip the character comparison.
        if (ReferenceEquals(t.LaidContent, content) || string.Equals(t.LaidContent, content, StringComparison.Ordinal))
        {
            // Every input of the layout must be compared here and stored at the end of the method,
            // or a change to it would leave old pieces on screen. The label's colour is absent
            // because AddText applies it later.
            if (t.LaidSize == t.FontSize && t.LaidBold == t.Bold && t.LaidWrap == t.Wrap && t.LaidW == w && t.LaidH == h
                && t.LaidAlignment == t.Alignment && t.LaidSpacing == t.LineSpacing && t.LaidMeasureVersion == _measureVersion
                && t.LaidShrink == t.ShrinkToFit && t.LaidTextScale == TextScale)
            {
                t.LaidContent = content;
                return;
            }
        }
        List<TextRun> runs = t.RunList;
        bool shrink = t.ShrinkToFit;
        if (TextScale != 1f)
        {
            // larger text for readability: body sizes grow, titles and big numbers stay; a grown text keeps to its box
            _grownRuns.Clear();
            // At TextScale 1.5, size 32 becomes 48 and 44 becomes 66, while 64 stays.
            foreach (var r in runs) _grownRuns.Add(r.Size <= GrowUpTo ? new TextRun(r.Text, r.Size * TextScale, r.Bold, r.Italic, r.Colour) : r);
            runs = _grownRuns;
            shrink = true;
        }
        t.LaidHeight = _textLayout.Layout(runs, w, h, t.Alignment, t.Wrap, t.LineSpacing, _measure, t.Pieces);
        if (shrink && (t.LaidHeight > h + 0.01f || _textLayout.LastWidth > w + 0.01f))
        {
            // measured widths grow with the size, so one ratio gets close; a few steps settle it
            float k = 1f;
            for (int step = 0; step < 6; step++)
            {
                // The larger overflow of the two directions decides; the floor of 1 avoids
                // dividing by an empty box.
                float over = MathF.Max(_textLayout.LastWidth / MathF.Max(w, 1f), t.LaidHeight / MathF.Max(h, 1f));
                if (over <= 1.0001f) break;
                // k is the total factor on the unshrunk runs, not a step on the last result. Text
                // 150 high in a box of 100 gives over 1.5 and k 0.66, the 0.99 leaving a small
                // margin. At a third the loop stops, even if the text still overflows.
                k = MathF.Max(1f / 3f, k / over * 0.99f);
                _scaledRuns.Clear();
                for (int i = 0; i < runs.Count; i++)
                {
                    var r = runs[i];
                    _scaledRuns.Add(new TextRun(r.Text, r.Size * k, r.Bold, r.Italic, r.Colour));
                }
                t.LaidHeight = _textLayout.Layout(_scaledRuns, w, h, t.Alignment, t.Wrap, t.LineSpacing, _measure, t.Pieces);
                if (k <= 1f / 3f) break;
            }
        }
        t.LaidContent = content;
        t.LaidSize = t.FontSize;
        t.LaidBold = t.Bold;
        t.LaidWrap = t.Wrap;
        // Stores the property, not the local shrink, which TextScale may have forced on; the check
        // above compares the property.
        t.LaidShrink = t.ShrinkToFit;
        t.LaidTextScale = TextScale;
        t.LaidW = w;
        t.LaidH = h;
        t.LaidAlignment = t.Alignment;
        t.LaidSpacing = t.LineSpacing;
        t.LaidMeasureVersion = _measureVersion;
    }

    /// <summary>Laid-out width and height of a text's lines in reference pixels, for sizing boxes to text.</summary>
    public Vector2 MeasureText(Text t, float maxWidth = float.PositiveInfinity)
    {
        // Only line breaks in the content start a new line here; maxWidth caps the returned width
        // without wrapping. "a\nb" at size 32 and spacing 1 is 76.8 high.
        var runs = t.RunList;
        float width = 0f;
        float lineW = 0f, lineMax = 0f, height = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var s = runs[i].Text;
            int start = 0;
            // Runs one past the end so the run's last stretch is measured too; lineW and lineMax
            // then carry into the next run, which may continue the same line.
            for (int k = 0; k <= s.Length; k++)
            {
                if (k < s.Length && s[k] != '\n') continue;
                lineW += _measure(s.AsSpan(start, k - start), runs[i].Size, runs[i].Bold);
                lineMax = MathF.Max(lineMax, runs[i].Size);
                if (k < s.Length)
                {
                    width = MathF.Max(width, lineW);
                    height += lineMax * TextLayout.LineHeight * t.LineSpacing;
                    lineW = 0f;
                    lineMax = 0f;
                }
                start = k + 1;
            }
        }
        width = MathF.Max(width, lineW);
        height += lineMax * TextLayout.LineHeight * t.LineSpacing;
        return new Vector2(MathF.Min(width, maxWidth), height);
    }

    /// <summary>
    /// Tests the circle around the shape, so it holds for any rotation: 30x40 gives radius 25. Some
    /// shapes just outside the clip still pass.
    /// </summary>
    static bool Overlaps(Vector2 centre, Vector2 size, RectangleF clip)
    {
        // generous for rotated shapes: use the half diagonal
        float r = 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        return centre.X + r >= clip.Left && centre.X - r <= clip.Right && centre.Y + r >= clip.Top && centre.Y - r <= clip.Bottom;
    }
}
