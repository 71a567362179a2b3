namespace Talvero.Engine;

/// <summary>How an image shows a partial <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,
    /// <summary>Left to right (right to left when reversed).</summary>
    Horizontal,
    /// <summary>Bottom to top (top to bottom when reversed).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (anticlockwise when reversed).</summary>
    Radial,
}
