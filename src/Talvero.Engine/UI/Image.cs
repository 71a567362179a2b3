namespace Talvero.Engine;

/// <summary>
/// A filled shape: a rounded rectangle in <see cref="Colour"/>, a sprite tinted by it, or,
/// when <see cref="Icon"/> is set, that icon's shape in the colour. A partial
/// <see cref="FillAmount"/> shows part of it as <see cref="FillMethod"/> says.
/// </summary>
public sealed class Image : Component
{
    float _fill = 1f;

    public Colour Colour = Colour.White;
    public Sprite? Sprite;
    public FillMethod FillMethod;
    /// <summary>Fill from the other end (right, top, or anticlockwise).</summary>
    public bool FillReverse;
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius;
    public UiIcon Icon;
    /// <summary>Blocks the pointer (and lets the button it belongs to take it).</summary>
    public bool RaycastTarget = true;

    bool _coversPlay;

    /// <summary>A cover over the whole play view (the dim behind a dialog, a full-screen ad): while one
    /// is shown, <see cref="Overlay.PlayCovered"/> tells the play view's overlays to step aside.</summary>
    public bool CoversPlay
    {
        get => _coversPlay;
        set
        {
            if (value && !_coversPlay) World.Ui.AddCover(this);
            _coversPlay = value;
        }
    }
    /// <summary>Keeps a sprite's aspect ratio, fitted inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>How much is shown, always in 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Opacity, 0..1.</summary>
    public float Alpha
    {
        get => Colour.A;
        set => Colour.A = value;
    }
}
