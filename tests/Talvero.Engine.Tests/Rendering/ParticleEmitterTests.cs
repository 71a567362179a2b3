/*
 * Exercises ParticleEmitter both by direct Simulate and Emit calls and through the frames of a
 * headless host. Most tests take an emitter from Make, adjust it, advance it in fixed time steps
 * and read the live particles. They cover repeatable seeds, the capacity limit, allocation-free
 * running, motion, birth positions and the effect of turning simulation off on the world's random
 * numbers.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each starts with a
    /// fresh world and disposes it at the end.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 100 a second for 0.5 s about 50 particles live at once, below the capacity of 64, so the
    /// pool limit stays out of play unless a test changes these. Seed 0 makes the emitter draw its
    /// seed from the world.
    /// </summary>
    ParticleEmitter Make(int seed = 7)
    {
        var e = new SceneObject(_host.World, "sparks").AddComponent<ParticleEmitter>();
        e.Seed = seed;
        e.Rate = 100f;
        e.Lifetime = 0.5f;
        e.Capacity = 64;
        return e;
    }

    /// <summary>
    /// Copies the positions into a new array, so a snapshot stays as it was when the emitter moves
    /// on.
    /// </summary>
    static Vector3[] Positions(ParticleEmitter e)
    {
        var r = new Vector3[e.AliveCount];
        for (int i = 0; i < r.Length; i++) r[i] = e.Particles[i].Position;
        return r;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Make(7);
        var b = Make(7);
        var c = Make(8);
        for (int i = 0; i < 20; i++) { a.Simulate(1f / 60f); b.Simulate(1f / 60f); c.Simulate(1f / 60f); }
        Assert.Equal(Positions(a), Positions(b));
        Assert.NotEqual(Positions(a), Positions(c));
    }

    [Fact]
    public void A_reserved_emitter_bursts_without_allocating_and_as_an_unreserved_one_would()
    {
        var reserved = Make(7);
        reserved.Reserve();
        var plain = Make(7);
        // warm the code path on another emitter, so only the burst itself is weighed
        var warm = Make(3);
        warm.Reserve();
        warm.Emit(40);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        reserved.Emit(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        plain.Emit(40);
        Assert.Equal(40, reserved.AliveCount);
        Assert.Equal(Positions(plain), Positions(reserved));
    }

    [Fact]
    public void Stop_lets_the_live_particles_finish()
    {
        var e = Make();
        // Without jitter each particle lives for the full 0.5 s. The steps after Stop add up to
        // 0.7 s, so even the youngest must be gone by the end.
        e.LifetimeJitter = 0f;
        for (int i = 0; i < 30; i++) e.Simulate(1f / 60f);
        int alive = e.AliveCount;
        Assert.True(alive > 0);

        e.Stop();
        e.Simulate(0.1f);
        Assert.InRange(e.AliveCount, 1, alive);      // still there, none born
        int before = e.AliveCount;
        e.Simulate(0.1f);
        Assert.True(e.AliveCount <= before);
        e.Simulate(0.5f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Theory]
    [InlineData(1000f, 16)]
    [InlineData(50f, 8)]
    public void The_pool_never_grows_past_its_capacity(float rate, int capacity)
    {
        var e = Make();
        e.Rate = rate;
        e.Capacity = capacity;
        // A life of 5 s outlasts the 2 s run, so no particle dies and frees a place. At 50 a
        // second, 8 places fill in about 0.16 s.
        e.Lifetime = 5f;
        for (int i = 0; i < 120; i++)
        {
            e.Simulate(1f / 60f);
            Assert.True(e.AliveCount <= capacity);
        }
        Assert.Equal(capacity, e.AliveCount);
        e.Emit(100);
        Assert.Equal(capacity, e.AliveCount);
    }

    [Fact]
    public void Running_allocates_nothing()
    {
        var e = Make();
        e.Rate = 500f;
        e.Spread = 40f;
        e.BoxSize = new Vector3(10f, 1f, 10f);
        // One second at 500 a second fills the pool of 64, so first-use allocations fall before
        // the measurement begins.
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) e.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_spread_bounds_directions()
    {
        var e = Make();
        e.Emitting = false;
        e.Speed = 10f;
        e.SpeedJitter = 0f;
        e.Spread = 20f;
        e.Direction = Vector3.UnitZ;
        e.Lifetime = 10f;
        e.Emit(50);
        // A direction within 20 degrees of the axis has a dot product of at least cos 20, about
        // 0.94; the small margin allows for rounding.
        float cosLimit = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        foreach (var p in e.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= cosLimit);

        e.Gravity = 10f;
        e.Speed = 0f;
        // Removes the moving particles, so index 0 is the one born at rest.
        e.Clear();
        e.Emit(1);
        for (int i = 0; i < 100; i++) e.Simulate(0.01f);
        // After 1 s at gravity 10 the exact fall is 5. The range admits the small error of
        // stepping in hundredths, which is about 0.05.
        Assert.InRange(e.Particles[0].Position.Y, -5.2f, -4.9f); // half g t squared
    }

    [Fact]
    public void Particles_are_born_in_the_box_around_the_object()
    {
        var e = Make();
        e.Transform.Position = new Vector3(100f, 20f, 0f);
        // The box is centred on the object: 10 wide around X 100 gives 95 to 105, and zero height
        // keeps all births at Y 20.
        e.BoxSize = new Vector3(10f, 0f, 4f);
        e.Speed = 0f;
        e.Emitting = false;
        e.Emit(40);
        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Position.X, 95f, 105f);
            Assert.InRange(p.Position.Z, -2f, 2f);
            Assert.Equal(20f, p.Position.Y, 4);
        }
    }

    [Fact]
    public void The_frame_tick_runs_on_game_time()
    {
        var e = Make();
        e.Lifetime = 10f;
        _host.RunFrames(31); // start, then 30 frames of a sixtieth: half a second at 100 a second
        Assert.InRange(e.AliveCount, 49, 51);
        // Deactivating the object drops its live particles at once, without waiting for another
        // frame.
        e.Object.SetActive(false);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Unwatched_runs_leave_particles_alone_but_keep_the_world_random_draws()
    {
        var seeded = Make(7);
        _host.RunFrames(10);
        Assert.True(seeded.AliveCount > 0);
        _host.World.Rendering.SimulateParticles = false;
        var before = Positions(seeded);
        // an emitter that takes its seed from the world's random source takes it as in a watched run
        var unseeded = Make(0);
        _host.RunFrames(20);
        Assert.Equal(before, Positions(seeded));
        // The next draw matches the watched world's only if both have used up the same number of
        // random values, so it reveals a skipped seed draw.
        int next = _host.World.Random.Next();

        using var watched = new HeadlessHost();
        // Repeats the first world's order: the seeded emitter runs 10 frames alone, then the
        // unseeded one joins for 20.
        foreach (int seed in new[] { 7, 0 })
        {
            var e = new SceneObject(watched.World, "sparks").AddComponent<ParticleEmitter>();
            (e.Seed, e.Rate, e.Lifetime, e.Capacity) = (seed, 100f, 0.5f, 64);
            if (seed == 7) watched.RunFrames(10);
        }
        watched.RunFrames(20);
        Assert.Equal(next, watched.World.Random.Next());
    }
}
