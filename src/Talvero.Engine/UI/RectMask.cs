namespace Talvero.Engine;

/// <summary>Clips the children of its object to its rectangle (scroll lists).</summary>
public sealed class RectMask : Component
{
}
