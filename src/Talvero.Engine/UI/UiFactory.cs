using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Builds interface in code in the house look. Every method makes a named object under
/// <c>parent</c> (find it later by that name) and returns its main component; positions are
/// reference pixels from the anchor point, y up: <c>(40, -40)</c> from <see cref="Anchor.TopLeft"/>
/// is 40 right and 40 down. A typical panel:
/// <code>
/// var canvas = UiFactory.Canvas(world);
/// var d = UiFactory.Dialog(canvas, "CompletePanel", "Level Complete", "Next", "Home", "Restart");
/// d.Primary!.OnClick += NextLevelButton;
/// </code>
/// </summary>
public static class UiFactory
{
    // ---- bare building blocks ---------------------------------------------------------

    /// <summary>A root canvas filling the window.</summary>
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty container.</summary>
    public static UiRect Rect(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.World, name, parent);
        return o.AddComponent<UiRect>().Place(anchor, position, size);
    }

    /// <summary>An empty container filling its parent less an inset.</summary>
    public static UiRect Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var o = new SceneObject(parent.World, name, parent);
        return o.AddComponent<UiRect>().Stretch(inset);
    }

    public static Image Image(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        Colour colour, float cornerRadius = 0f)
    {
        var r = Rect(parent, name, anchor, position, size);
        var img = r.Object.AddComponent<Image>();
        img.Colour = colour;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A picture; the sprite keeps its aspect inside the rectangle.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Anchor anchor, Vector2 position, Vector2 size)
    {
        var img = Image(parent, name, anchor, position, size, Colour.White);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>An icon shape; it lets the pointer through to whatever it sits on.</summary>
    public static Image Icon(SceneObject parent, string name, UiIcon icon, Anchor anchor, Vector2 position, float size,
        Colour? colour = null)
    {
        var img = Image(parent, name, anchor, position, new Vector2(size, size), colour ?? UiStyle.White);
        img.Icon = icon;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text label (body size, white, centred unless told).</summary>
    public static Text Label(SceneObject parent, string name, string text, Anchor anchor, Vector2 position, Vector2 size,
        float fontSize = UiStyle.BodySize, TextAlignment alignment = TextAlignment.Center, Colour? colour = null, bool bold = false)
    {
        var r = Rect(parent, name, anchor, position, size);
        var t = r.Object.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Colour = colour ?? UiStyle.White;
        t.Bold = bold;
        return t;
    }

    /// <summary>A label filling its parent (for text on buttons and bars).</summary>
    public static Text FillLabel(SceneObject parent, string name, string text, float fontSize, Colour colour, bool bold = true,
        TextAlignment alignment = TextAlignment.Center)
    {
        var r = Stretch(parent, name);
        var t = r.Object.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Colour = colour;
        t.Bold = bold;
        t.Alignment = alignment;
        t.Wrap = false;
        t.ShrinkToFit = true; // a long label stays on its button
        return t;
    }

    // ---- panels -----------------------------------------------------------------------

    /// <summary>A full-window dim that also stops clicks reaching what is behind it.</summary>
    public static Image Backdrop(SceneObject parent, string name = "Backdrop", float alpha = 0.6f)
    {
        var r = Stretch(parent, name);
        var img = r.Object.AddComponent<Image>();
        img.Colour = new Colour(0f, 0f, 0f, alpha);
        img.CoversPlay = true;
        return img;
    }

    /// <summary>A slate panel with rounded corners, centred unless placed.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Anchor anchor = Anchor.Center, Vector2 position = default)
    {
        return Image(parent, name, anchor, position, size, UiStyle.Panel, UiStyle.PanelRadius);
    }

    /// <summary>A bold title along the top of a panel.</summary>
    public static Text Title(SceneObject panel, string text, string name = "Title", float fontSize = UiStyle.TitleSize)
    {
        var t = Label(panel, name, text, Anchor.Top, new Vector2(0f, -UiStyle.PanelPadding * 0.75f),
            new Vector2(0f, fontSize * 1.4f), fontSize, TextAlignment.Center, UiStyle.White, bold: true);
        // as wide as the panel less its padding
        var r = t.GetComponent<UiRect>()!;
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        r.Size = new Vector2(-2f * UiStyle.PanelPadding, fontSize * 1.4f);
        return t;
    }

    /// <summary>
    /// A panel over a dimmed backdrop: title, optional message, one primary button and the
    /// secondary buttons beside it (half to its left, half to its right). Buttons are named
    /// after their labels with spaces removed ("Next", "Home", "Restart") unless
    /// <paramref name="buttonNames"/> gives names.
    /// </summary>
    public static UiDialog Dialog(SceneObject parent, string name, string title, string? primary, params string[] secondary) =>
        Dialog(parent, name, title, null, primary, secondary, null);

    public static UiDialog Dialog(SceneObject parent, string name, string title, string? message, string? primary,
        string[] secondary, string[]? buttonNames, Vector2? panelSize = null)
    {
        var backdrop = Backdrop(parent, name);
        var root = backdrop.Object;
        int count = secondary.Length + (primary != null ? 1 : 0);
        float rowWidth = (primary != null ? UiStyle.PrimaryButtonSize.X : 0f) + secondary.Length * UiStyle.SecondaryButtonSize.X
                         + Math.Max(0, count - 1) * 32f;
        var size = panelSize ?? new Vector2(MathF.Max(960f, rowWidth + 2f * UiStyle.PanelPadding), message != null ? 640f : 520f);
        var panel = Panel(root, "Panel", size);
        var titleText = Title(panel.Object, title);
        Text? body = null;
        if (message != null)
        {
            body = Label(panel.Object, "Message", message, Anchor.Center, new Vector2(0f, 30f),
                new Vector2(size.X - 2f * UiStyle.PanelPadding, 200f), UiStyle.BodySize, TextAlignment.Center, UiStyle.White);
        }

        // the button row along the bottom, centred, primary in the middle
        var secondaryButtons = new Button[secondary.Length];
        Button? primaryButton = null;
        int left = secondary.Length / 2 + secondary.Length % 2;
        float x = -rowWidth * 0.5f;
        float y = UiStyle.PanelPadding;
        int names = 0;
        string NameFor(string label) =>
            buttonNames != null && names < buttonNames.Length ? buttonNames[names++] : label.Replace(" ", "");
        for (int i = 0; i < count; i++)
        {
            bool isPrimary = primary != null && i == (secondary.Length == 0 ? 0 : left);
            int si = isPrimary ? -1 : (primary != null && i > left ? i - 1 : i);
            var bsize = isPrimary ? UiStyle.PrimaryButtonSize : UiStyle.SecondaryButtonSize;
            string label = isPrimary ? primary! : secondary[si];
            var b = Button(panel.Object, NameFor(label), label, Anchor.Bottom,
                new Vector2(x + bsize.X * 0.5f, y + (UiStyle.PrimaryButtonSize.Y - bsize.Y) * 0.5f), bsize,
                isPrimary ? ButtonStyle.Primary : ButtonStyle.Secondary);
            if (isPrimary) primaryButton = b;
            else secondaryButtons[si] = b;
            x += bsize.X + 32f;
        }
        return new UiDialog(root, backdrop, panel, titleText, body, primaryButton, secondaryButtons);
    }

    // ---- controls ---------------------------------------------------------------------

    /// <summary>A rounded button with a centred label (and an icon before it when given).</summary>
    public static Button Button(SceneObject parent, string name, string label, Anchor anchor, Vector2 position,
        Vector2? size = null, ButtonStyle style = ButtonStyle.Secondary, UiIcon icon = UiIcon.None, Action? onClick = null)
    {
        var s = size ?? (style == ButtonStyle.Primary ? UiStyle.PrimaryButtonSize : UiStyle.SecondaryButtonSize);
        var bg = Image(parent, name, anchor, position, s, UiStyle.Background(style), UiStyle.ButtonRadius);
        var o = bg.Object;
        var b = o.AddComponent<Button>();
        float textSize = MathF.Min(UiStyle.ButtonTextSize, s.Y * 0.42f);
        var fg = UiStyle.Foreground(style);
        if (icon != UiIcon.None)
        {
            float iconSize = s.Y * 0.5f;
            Icon(o, "Icon", icon, Anchor.Left, new Vector2(s.Y * 0.3f, 0f), iconSize, fg);
            var t = FillLabel(o, "Label", label, textSize, fg);
            var tr = t.GetComponent<UiRect>()!;
            tr.AnchoredPosition = new Vector2(iconSize * 0.5f + 8f, 0f);
            tr.Size = new Vector2(-(iconSize + 32f), 0f);
        }
        else FillLabel(o, "Label", label, textSize, fg).GetComponent<UiRect>()!.Size = new Vector2(-32f, 0f);
        if (onClick != null) b.OnClick += onClick;
        return b;
    }

    /// <summary>A square icon button (at least 140 px by default, as play controls need).</summary>
    public static Button IconButton(SceneObject parent, string name, UiIcon icon, Anchor anchor, Vector2 position,
        float size = UiStyle.IconButtonSize, ButtonStyle style = ButtonStyle.Secondary, Colour? iconColour = null, Action? onClick = null,
        Colour? background = null)
    {
        var bg = Image(parent, name, anchor, position, new Vector2(size, size), UiStyle.Background(style), size * 0.22f);
        // over the play view a secondary icon button wears the panel slate; on a panel it is given the button slate
        if (style == ButtonStyle.Secondary) bg.Colour = background ?? UiStyle.Panel;
        else if (background is { } c) bg.Colour = c;
        var o = bg.Object;
        var b = o.AddComponent<Button>();
        var ic = Icon(o, "Icon", icon, Anchor.Center, Vector2.Zero, size * 0.58f, iconColour ?? UiStyle.Foreground(style));
        _ = ic;
        if (onClick != null) b.OnClick += onClick;
        return b;
    }

    /// <summary>
    /// A bar that fills left to right: the returned image is the fill ("Fill" child) whose
    /// FillAmount is the progress; the named object is the track.
    /// </summary>
    public static Image ProgressBar(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        Colour? fillColour = null, float fill = 0f)
    {
        float radius = size.Y * 0.5f;
        var track = Image(parent, name, anchor, position, size, UiStyle.Track, radius);
        track.RaycastTarget = false;
        var f = Stretch(track.Object, "Fill").Object.AddComponent<Image>();
        f.Colour = fillColour ?? UiStyle.Green;
        f.CornerRadius = radius;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = fill;
        f.RaycastTarget = false;
        return f;
    }

    /// <summary>
    /// A slider with a track, a fill and (when interactable) a round handle; a
    /// non-interactable slider is a loading bar.
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, bool interactable = true, Colour? fillColour = null, bool wholeNumbers = false)
    {
        float radius = size.Y * 0.5f;
        var track = Image(parent, name, anchor, position, size, UiStyle.Track, radius);
        var o = track.Object;
        var fill = Stretch(o, "Fill").Object.AddComponent<Image>();
        fill.Colour = fillColour ?? UiStyle.Amber;
        fill.CornerRadius = radius;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var s = o.AddComponent<Slider>();
        s.Fill = fill;
        s.Interactable = interactable;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        if (interactable)
        {
            float hs = size.Y * 1.8f;
            var handle = Image(o, "Handle", Anchor.Left, Vector2.Zero, new Vector2(hs, hs), UiStyle.White, hs * 0.5f);
            handle.RaycastTarget = false;
            var hr = handle.GetComponent<UiRect>()!;
            hr.Pivot = new Vector2(0.5f, 0.5f);
            s.Handle = hr;
        }
        s.SetValueWithoutNotify(value);
        s.Sync();
        return s;
    }

    /// <summary>A scrollbar: a rounded track with a handle ("Handle").</summary>
    public static Scrollbar Scrollbar(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        bool vertical = true)
    {
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        var track = Image(parent, name, anchor, position, size, UiStyle.Track.WithAlpha(0.6f), radius);
        var o = track.Object;
        var handleRect = Stretch(o, "Handle");
        var handle = handleRect.Object.AddComponent<Image>();
        handle.Colour = UiStyle.Amber;
        handle.CornerRadius = radius;
        handle.RaycastTarget = false;
        var sb = o.AddComponent<Scrollbar>();
        sb.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        sb.Handle = handleRect;
        sb.Sync();
        return sb;
    }

    /// <summary>
    /// A clipped list: add items under <see cref="ScrollView.Content"/> (its height, or width
    /// when horizontal, is <paramref name="contentLength"/>), with a scrollbar along the side.
    /// </summary>
    public static ScrollView ScrollList(SceneObject parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        float contentLength, bool vertical = true, bool withScrollbar = true)
    {
        var vp = Image(parent, name, anchor, position, size, Colour.Clear);
        var o = vp.Object;
        o.AddComponent<RectMask>();
        var content = new SceneObject(parent.World, "Content", o).AddComponent<UiRect>();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.Size = new Vector2(0f, contentLength);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.Size = new Vector2(contentLength, 0f);
        }
        var sv = o.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Vertical = vertical;
        if (withScrollbar)
        {
            // beside the list (or under it), 16 px thick with a 16 px gap, on the list's own anchor
            const float thick = 16f, gap = 16f;
            var p = anchor.Point();
            sv.Scrollbar = vertical
                ? Scrollbar(parent, name + "Scrollbar", anchor,
                    position + new Vector2((1f - p.X) * size.X + gap + p.X * thick, 0f), new Vector2(thick, size.Y), true)
                : Scrollbar(parent, name + "Scrollbar", anchor,
                    position - new Vector2(0f, p.Y * size.Y + gap + (1f - p.Y) * thick), new Vector2(size.X, thick), false);
            sv.Position = vertical ? 1f : 0f;
        }
        return sv;
    }
}
