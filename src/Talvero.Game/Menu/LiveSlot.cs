using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Instance slots of the menu components refer to the loaded scene only: a component that was
/// destroyed with its scene, or that belongs to another running world, reads as absent.
/// </summary>
static class LiveSlot
{
    public static T? Of<T>(T? component) where T : Component =>
        component is { Destroyed: false } c && ReferenceEquals(c.World, World.CurrentOrNull) ? c : null;
}
