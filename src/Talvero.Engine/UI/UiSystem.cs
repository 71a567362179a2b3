using System.Drawing;
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// The interface layer: canvases, layout, hit testing, pointer events and the draw list.
/// Pointer events are queued in window pixels and reach the controls in the input step at
/// the start of the next frame. Layout recomputes an element only when its rectangle, its
/// scale or rotation, its parent or the window size changed.
/// </summary>
public sealed partial class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<UiRect> _order = new();
    readonly TextLayout _textLayout = new();
    int _registrations;
    int _stamp;
    int _pass;
    int _screenStamp;
    int _measureVersion;
    TextMeasure _measure = EstimateWidth;

    internal UiSystem(World world)
    {
        _world = world;
        Overlay = new Overlay(this);
        _screenStamp = ++_stamp;
    }

    /// <summary>Window size in pixels (1920x1080 until the host says otherwise).</summary>
    public float ScreenWidth { get; private set; } = Canvas.ReferenceWidth;
    public float ScreenHeight { get; private set; } = Canvas.ReferenceHeight;

    /// <summary>The immediate-mode layer drawn after the UI.</summary>
    public Overlay Overlay { get; }

    /// <summary>The last button clicked (by pointer or <see cref="Button.Click"/>).</summary>
    public Button? LastClicked { get; internal set; }

    /// <summary>Raised when any button goes down (the host plays the click sound here).</summary>
    public event Action<Button>? ButtonPressed;
    /// <summary>Raised after any button's click handlers.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>
    /// Width of text at a font size; the desktop host sets its font's measure. The default is
    /// a fixed estimate (0.52 of the size per character, 0.58 bold) so headless layout is
    /// deterministic.
    /// </summary>
    public TextMeasure Measure
    {
        get => _measure;
        set { _measure = value ?? EstimateWidth; _measureVersion++; }
    }

    public static float EstimateWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.58f : 0.52f);

    public void SetScreenSize(float width, float height)
    {
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        _screenStamp = ++_stamp;
    }

    /// <summary>Window pixels per reference pixel for a window of this size.</summary>
    public static float ScaleFor(float width, float height) =>
        MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);

    internal void Register(Canvas c)
    {
        if (ReferenceLists.Contains(_canvases, c)) return;
        c.Registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => ReferenceLists.Remove(_canvases, c);

    // ---- layout ----------------------------------------------------------------------

    struct Frame
    {
        public float X0, Y0, W, H;
        public Matrix3x2 M;
        public Vector2 Scale;
        public float Rotation;
        public int Stamp;
        public RectangleF Clip;
        public Canvas Canvas;
    }

    readonly List<Image> _covers = new();

    internal void AddCover(Image cover) => _covers.Add(cover);

    /// <summary>True while an image that covers the play view is active and enabled (a handful per scene).</summary>
    public bool PlayCovered
    {
        get
        {
            for (int i = _covers.Count - 1; i >= 0; i--)
            {
                var c = _covers[i];
                if (c.IsDestroyed) { _covers.RemoveAt(i); continue; }
                if (c.CoversPlay && c.IsActiveAndEnabled) return true;
            }
            return false;
        }
    }

    /// <summary>Brings every rectangle up to date and rebuilds the draw and hit order.</summary>
    public void Layout()
    {
        if (_inLayout) return;
        _inLayout = true;
        try { LayoutAll(); }
        finally { _inLayout = false; }
    }

    bool _inLayout;

    void LayoutAll()
    {
        _pass++;
        _order.Clear();
        SortCanvases();
        float scale = ScaleFor(ScreenWidth, ScreenHeight);
        var screenClip = new RectangleF(0f, 0f, ScreenWidth, ScreenHeight);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            c.Scale = scale;
            c.Size = new Vector2(ScreenWidth / scale, ScreenHeight / scale);
            var f = new Frame
            {
                X0 = 0f, Y0 = 0f, W = c.Size.X, H = c.Size.Y,
                M = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0f, ScreenHeight),
                Scale = new Vector2(scale, scale),
                Rotation = 0f,
                Stamp = _screenStamp,
                Clip = screenClip,
                Canvas = c,
            };
            // the canvas object itself is the full canvas; its children are laid out in it
            var own = c.GetComponent<UiRect>();
            if (own != null) Adopt(own, c.Object, f, asRoot: true);
            var kids = c.Object.ChildList;
            for (int k = 0; k < kids.Count; k++) Visit(kids[k], f);
        }
    }

    static bool IsNested(Canvas c)
    {
        for (var p = c.Object.Parent; p != null; p = p.Parent)
        {
            var other = p.GetComponent<Canvas>();
            if (other != null && other.IsActiveAndEnabled) return true;
        }
        return false;
    }

    void SortCanvases()
    {
        // insertion sort: stable, allocation-free, nearly sorted already
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);

    void Visit(SceneObject o, Frame parent)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        UiRect? rect = null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiRect r && !r.IsDestroyed) { rect = r; break; }

        Frame f = parent;
        if (rect != null) f = Adopt(rect, o, parent, asRoot: false);
        var kids = o.ChildList;
        for (int k = 0; k < kids.Count; k++) Visit(kids[k], f);
    }

    Frame Adopt(UiRect r, SceneObject o, Frame p, bool asRoot)
    {
        Image? img = null;
        Text? txt = null;
        Button? btn = null;
        bool mask = false;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Image im: img ??= im; break;
                case Text t: txt ??= t; break;
                case Button b: btn ??= b; break;
                case Slider s: s.Sync(); break;
                case Scrollbar sb: sb.Sync(); break;
                case RectMask m: if (m.Enabled) mask = true; break;
                case ScrollView sv: sv.Sync(); break;
            }
        }
        r.Image = img;
        r.Text = txt;
        r.Button = btn;
        r.Canvas = p.Canvas;
        r.Pass = _pass;

        var t3 = o.Transform;
        var scale3 = t3.LocalScale;
        var rot = t3.LocalRotation;
        float press = btn != null && btn.IsHeld ? btn.PressedScale : 1f;
        if (asRoot) { scale3 = Vector3.One; rot = Quaternion.Identity; press = 1f; }

        if (r.Dirty || r.ParentStamp != p.Stamp || r.SeenScale != scale3 || r.SeenRotation != rot || r.SeenPress != press)
        {
            r.Dirty = false;
            r.ParentStamp = p.Stamp;
            r.SeenScale = scale3;
            r.SeenRotation = rot;
            r.SeenPress = press;
            r.Stamp = ++_stamp;

            if (asRoot)
            {
                r.X0 = p.X0; r.Y0 = p.Y0; r.W = p.W; r.H = p.H;
                r.ToScreen = p.M;
                r.ScreenScale = p.Scale;
                r.ScreenRotation = 0f;
            }
            else
            {
                var amin = r.AnchorMin;
                var amax = r.AnchorMax;
                var size = r.Size;
                var pivot = r.Pivot;
                var pos = r.AnchoredPosition;
                float ax0 = p.X0 + amin.X * p.W, ax1 = p.X0 + amax.X * p.W;
                float ay0 = p.Y0 + amin.Y * p.H, ay1 = p.Y0 + amax.Y * p.H;
                float w = ax1 - ax0 + size.X;
                float h = ay1 - ay0 + size.Y;
                float px = ax0 + (ax1 - ax0) * pivot.X + pos.X;
                float py = ay0 + (ay1 - ay0) * pivot.Y + pos.Y;
                r.X0 = px - w * pivot.X;
                r.Y0 = py - h * pivot.Y;
                r.W = w;
                r.H = h;
                var s = new Vector2(scale3.X * press, scale3.Y * press);
                // a UI element turns about z only
                float angle = 2f * MathF.Atan2(rot.Z, rot.W);
                var local = Matrix3x2.CreateTranslation(-px, -py)
                            * Matrix3x2.CreateScale(scale3.X, scale3.Y)
                            * Matrix3x2.CreateRotation(angle)
                            * Matrix3x2.CreateTranslation(px, py);
                if (press != 1f)
                {
                    // a pressed button shrinks about its middle on screen but keeps its full hit area
                    if (!Matrix3x2.Invert(local * p.M, out r.HitFromScreen)) r.HitFromScreen = default;
                    var c = new Vector2(r.X0 + w * 0.5f, r.Y0 + h * 0.5f);
                    local = Matrix3x2.CreateScale(press, c) * local;
                }
                r.ToScreen = local * p.M;
                r.ScreenScale = new Vector2(MathF.Abs(p.Scale.X * s.X), MathF.Abs(p.Scale.Y * s.Y));
                r.ScreenRotation = p.Rotation - angle;
            }
            r.Degenerate = !Matrix3x2.Invert(r.ToScreen, out r.FromScreen) || r.W <= 0f || r.H <= 0f;
            if (press == 1f) r.HitFromScreen = r.FromScreen;
        }

        r.Clip = p.Clip;
        _order.Add(r);

        var f = new Frame
        {
            X0 = r.X0, Y0 = r.Y0, W = r.W, H = r.H,
            M = r.ToScreen,
            Scale = r.ScreenScale,
            Rotation = r.ScreenRotation,
            Stamp = r.Stamp,
            Clip = p.Clip,
            Canvas = p.Canvas,
        };
        if (mask) f.Clip = RectangleF.Intersect(p.Clip, r.Bounds());
        return f;
    }

    // ---- hit testing -----------------------------------------------------------------

    static bool IsRaycastTarget(UiRect r)
    {
        if (r.Image != null && r.Image.Enabled && r.Image.RaycastTarget) return true;
        if (r.Text != null && r.Text.Enabled && r.Text.RaycastTarget) return true;
        // a button with no image (bare, or a label alone) takes the pointer on its rectangle
        return r.Button != null && r.Image == null;
    }

    /// <summary>The topmost raycast target under a window point (after the last layout).</summary>
    public UiRect? TargetAt(Vector2 screen)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var r = _order[i];
            if (r.IsDestroyed || !IsRaycastTarget(r)) continue;
            if (r.ContainsScreenPoint(screen)) return r;
        }
        return null;
    }

    /// <summary>The control the topmost target belongs to: the nearest handler on it or above it.</summary>
    internal IPointerHandler? HandlerAt(Vector2 screen)
    {
        var target = TargetAt(screen);
        if (target == null) return null;
        for (var o = target.Object; o != null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled) return h;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The button a click at this window point would reach, or null.</summary>
    public Button? ButtonAt(Vector2 screen) => HandlerAt(screen) as Button;

    /// <summary>
    /// True when the object is active under an active canvas and its rectangle has area on
    /// the window (after a fresh layout). Transparency does not hide it.
    /// </summary>
    public bool IsShown(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        Layout();
        // an object without a rectangle shows its nearest parent's
        UiRect? r = null;
        for (var p = o; p != null && r == null; p = p.Parent) r = p.GetComponent<UiRect>();
        if (r == null || r.Pass != _pass || r.Degenerate) return false;
        if (r.Image != null && !r.Image.Enabled && (r.Text == null || !r.Text.Enabled)) return false;
        if (r.Image == null && r.Text != null && !r.Text.Enabled) return false;
        var b = RectangleF.Intersect(r.Bounds(), r.Clip);
        return b.Width > 0.5f && b.Height > 0.5f;
    }

    // ---- handlers --------------------------------------------------------------------

    internal void Raise(Action? handler)
    {
        if (handler == null) return;
        if (_world.RethrowComponentErrors) { handler(); return; }
        try { handler(); }
        catch (Exception e) { Log.Write($"UI handler: {e.Message}"); }
    }

    internal void Raise(Action<float>? handler, float value)
    {
        if (handler == null) return;
        if (_world.RethrowComponentErrors) { handler(value); return; }
        try { handler(value); }
        catch (Exception e) { Log.Write($"UI handler: {e.Message}"); }
    }

    internal void RaisePressed(Button b)
    {
        var h = ButtonPressed;
        if (h == null) return;
        try { h(b); }
        catch (Exception e) when (!_world.RethrowComponentErrors) { Log.Write($"UI handler: {e.Message}"); }
    }

    internal void RaiseClicked(Button b)
    {
        var h = ButtonClicked;
        if (h == null) return;
        try { h(b); }
        catch (Exception e) when (!_world.RethrowComponentErrors) { Log.Write($"UI handler: {e.Message}"); }
    }
}
