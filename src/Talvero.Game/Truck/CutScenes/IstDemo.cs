using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The opening of level 2: the truck is placed and driven at once.</summary>
public sealed class IstDemo : Component
{
    protected override void Start() => GameController.instance?.Mission_2();
}
