using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The opening of level 6: the crane is placed and driven at once; the rain follows.</summary>
public sealed class FifthDemo : Component
{
    protected override void Start() => GameController.instance?.Mission_6();
}
