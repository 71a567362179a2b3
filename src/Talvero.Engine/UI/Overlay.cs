namespace Talvero.Engine;

/// <summary>Immediate-mode overlay that components draw labels and buttons with.</summary>
public sealed class Overlay
{
}
