namespace Talvero.Engine;

/// <summary>Rigid bodies on the ground plane; steps at a fixed rate from an accumulator.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    float _accumulator;

    internal PhysicsWorld(World world) => _world = world;

    public int StepsTaken { get; private set; }

    internal void Advance(float delta)
    {
        _accumulator += delta;
        int steps = 0;
        while (_accumulator >= GameClock.FixedDeltaTime && steps < 5)
        {
            _accumulator -= GameClock.FixedDeltaTime;
            steps++;
            _world.RunFixedTicks();
            StepsTaken++;
        }
        if (steps == 5) _accumulator = 0f;
    }
}
