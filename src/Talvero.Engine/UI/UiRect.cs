using System.Drawing;
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// The layout rectangle of a UI object, in reference pixels with y growing upwards.
/// The parent's rectangle is split by <see cref="AnchorMin"/>..<see cref="AnchorMax"/>
/// (0..1 of the parent); <see cref="Size"/> is added to that span (so with equal anchors it
/// is the plain size, with stretched anchors it grows or shrinks the stretch);
/// <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from its anchor point.
/// Transform.LocalScale (x, y) and the z angle of Transform.LocalEulerAngles scale and turn
/// the element and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _size = new(100f, 100f);

    // ---- layout results, written by the UI system's layout pass -----------------------
    internal bool Dirty = true;
    internal int Stamp;
    internal int ParentStamp = -1;
    internal Vector3 SeenScale;
    internal Quaternion SeenRotation;
    internal float SeenPress = 1f;
    internal float X0, Y0, W, H;        // rectangle in the canvas frame (y up)
    internal Matrix3x2 ToScreen;        // canvas frame -> window pixels, this element's transform included
    internal Matrix3x2 FromScreen;
    internal Matrix3x2 HitFromScreen;  // as FromScreen, without the pressed-button shrink
    internal bool Degenerate;           // scaled to nothing
    internal Vector2 ScreenScale = Vector2.One;
    internal float ScreenRotation;      // radians, clockwise on screen
    internal RectangleF Clip;           // window pixels
    internal int Pass = -1;             // layout pass that last reached it (active under a canvas)
    internal Canvas? Canvas;
    internal Image? Image;
    internal Text? Text;
    internal Button? Button;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Dirty = true; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Dirty = true; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Dirty = true; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Dirty = true; } }
    public Vector2 Size { get => _size; set { _size = value; Dirty = true; } }

    /// <summary>Width and height of the laid-out rectangle in reference pixels (after the last layout).</summary>
    public Vector2 RectSize { get { Fresh(); return new Vector2(W, H); } }

    internal Vector2 Laid => new(W, H);

    void Fresh()
    {
        if (ObjectOrNull != null) World.Ui.Layout();
    }

    /// <summary>Both anchors at one point.</summary>
    public UiRect SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Anchors and pivot at the preset point, then position and size.</summary>
    public UiRect Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        var p = anchor.Point();
        AnchorMin = p;
        AnchorMax = p;
        Pivot = p;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The element's bounding box in window pixels (after the last layout).</summary>
    public RectangleF ScreenBounds
    {
        get
        {
            Fresh();
            return Bounds();
        }
    }

    internal RectangleF Bounds()
    {
        {
            var a = Vector2.Transform(new Vector2(X0, Y0), ToScreen);
            var b = Vector2.Transform(new Vector2(X0 + W, Y0), ToScreen);
            var c = Vector2.Transform(new Vector2(X0, Y0 + H), ToScreen);
            var d = Vector2.Transform(new Vector2(X0 + W, Y0 + H), ToScreen);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectangleF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Centre of the element in window pixels (after the last layout).</summary>
    public Vector2 ScreenCenter { get { Fresh(); return Center(); } }

    internal Vector2 Center() => Vector2.Transform(new Vector2(X0 + W * 0.5f, Y0 + H * 0.5f), ToScreen);

    /// <summary>True when the window point lies inside the (possibly turned) rectangle and its clip.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        if (Degenerate || !Clip.Contains(p.X, p.Y)) return false;
        var local = Vector2.Transform(p, HitFromScreen);
        return local.X >= X0 && local.X <= X0 + W && local.Y >= Y0 && local.Y <= Y0 + H;
    }

    internal Vector2 ToLocal(Vector2 screen) => Vector2.Transform(screen, FromScreen);
}
