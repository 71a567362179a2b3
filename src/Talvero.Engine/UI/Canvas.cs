namespace Talvero.Engine;

/// <summary>
/// Root of a UI tree. Laid out on a 1920x1080 reference that is scaled uniformly to the
/// window: the scale is the smaller of width/1920 and height/1080, so the whole reference
/// always fits and a wider (or taller) window gives the canvas extra room at the sides
/// (or top and bottom). Canvases draw by <see cref="SortOrder"/>, then in creation order.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    int _sortOrder;
    internal int Registration;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Canvas size in reference pixels (at least 1920x1080 in both directions).</summary>
    public System.Numerics.Vector2 Size { get; internal set; } = new(ReferenceWidth, ReferenceHeight);

    protected override void OnCreated() => World.Ui.Register(this);
    protected override void OnDestroyed() => World.Ui.Unregister(this);
}
