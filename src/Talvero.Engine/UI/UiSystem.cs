namespace Talvero.Engine;

/// <summary>The interface layer: canvases, pointer events and hit testing.</summary>
public sealed class UiSystem
{
    readonly World _world;
    internal UiSystem(World world) => _world = world;

    internal void DispatchPointer() { }
}
