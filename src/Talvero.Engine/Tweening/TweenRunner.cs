namespace Talvero.Engine;

/// <summary>Runs tweens in the frame's tween step, on scaled or unscaled time.</summary>
public sealed class TweenRunner
{
    readonly World _world;
    internal TweenRunner(World world) => _world = world;

    internal void Advance(float delta, float unscaledDelta) { }
}
