using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Simulated particles for rain streaks, sparks, dust and the like. Particles live in world
/// space in a fixed pool (no allocation while running); when the pool is full new ones
/// wait. <see cref="Stop"/> ends the emission and lets the live particles finish.
/// </summary>
public class ParticleEmitter : Component
{
    Particle[] _pool = Array.Empty<Particle>();
    int _alive;
    float _carry;
    Random? _random;

    /// <summary>Whether new particles are being born.</summary>
    public bool Emitting = true;
    /// <summary>Particles born per second while emitting.</summary>
    public float Rate = 20f;
    /// <summary>Most particles alive at once.</summary>
    public int Capacity = 256;
    /// <summary>Seconds a particle lives, give or take <see cref="LifetimeJitter"/> (a fraction).</summary>
    public float Lifetime = 1f;
    public float LifetimeJitter = 0.2f;
    /// <summary>Launch speed in metres per second, give or take <see cref="SpeedJitter"/> (a fraction).</summary>
    public float Speed = 2f;
    public float SpeedJitter = 0.3f;
    /// <summary>Launch direction in the object's space, widened by <see cref="Spread"/> degrees.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 15f;
    /// <summary>Birth area: a box of this size around the object (zero: its position).</summary>
    public Vector3 BoxSize = Vector3.Zero;
    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity;
    /// <summary>Slows particles: the fraction of speed lost per second.</summary>
    public float Drag;
    public Colour Colour = Colour.White;
    /// <summary>The colour a particle fades to by the end of its life.</summary>
    public Colour EndColour = Colour.White.WithAlpha(0f);
    /// <summary>Width in metres.</summary>
    public float Size = 0.1f;
    public float EndSize = 0.1f;
    /// <summary>Streak length per metre per second of speed: rain and sparks draw as streaks, 0 draws round dots.</summary>
    public float Stretch;
    /// <summary>Additive blending (sparks, glows) instead of alpha blending.</summary>
    public bool Additive;
    /// <summary>Random seed; 0 takes one from the world's seeded random.</summary>
    public int Seed;

    public int AliveCount => _alive;
    public bool IsAlive => Emitting || _alive > 0;
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _alive);

    public void Play() => Emitting = true;

    /// <summary>No more births; the live particles run out their lives.</summary>
    public void Stop() => Emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _alive = 0;
        _carry = 0f;
    }

    /// <summary>
    /// Makes the pool for <see cref="Capacity"/> now, while a scene is built, so that the first
    /// burst in play (a pick-up's effect, shown for the first time) allocates nothing.
    /// </summary>
    public void Reserve()
    {
        EnsurePool();
        // a seeded emitter's random source too; an unseeded one draws its seed from the world when it first emits
        if (Seed != 0) _ = Rng;
    }

    /// <summary>Births <paramref name="count"/> particles now, as far as the pool allows.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (count <= 0 || _alive >= _pool.Length) return;
        World.CurrentOrNull?.ProbeCount(FrameProbe.Event.ParticlesEmitted, count);
        var frame = new SpawnFrame(this);
        for (int i = 0; i < count && _alive < _pool.Length; i++) Spawn(in frame);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; the frame tick does this with game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        // the common cases (no drag, one size) skip work that would not change a value
        bool dragged = keep != 1f, sized = EndSize != Size;
        var pool = _pool;
        int alive = Math.Min(_alive, pool.Length);
        float gy = gravity.Y, size = Size;
        // component by component: the same sums as the vector forms, without packing three floats each time
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            float age = p.Age + dt;
            p.Age = age;
            if (age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            float vx = p.Velocity.X + 0f, vy = p.Velocity.Y + gy, vz = p.Velocity.Z + 0f;
            if (dragged) { vx *= keep; vy *= keep; vz *= keep; }
            p.Velocity.X = vx;
            p.Velocity.Y = vy;
            p.Velocity.Z = vz;
            p.Position.X += vx * dt;
            p.Position.Y += vy * dt;
            p.Position.Z += vz * dt;
            p.Size = sized ? size + (EndSize - size) * p.Progress : size;
            i++;
        }
        _alive = alive;
        if (!Emitting || Rate <= 0f) { _carry = 0f; return; }
        _carry += Rate * dt;
        SpawnFrame frame = default;
        bool framed = false;
        while (_carry >= 1f)
        {
            _carry -= 1f;
            if (_alive >= _pool.Length) { _carry = MathF.Min(_carry, 1f); break; }
            if (!framed) { frame = new SpawnFrame(this); framed = true; }
            Spawn(in frame);
        }
    }

    /// <summary>What every particle born in one step shares: the object's pose and the launch direction.</summary>
    readonly struct SpawnFrame
    {
        public readonly Vector3 Position;
        public readonly Matrix4x4 World;
        public readonly Quaternion Rotation;
        public readonly Vector3 Direction;
        // the cone around the direction that births are spread over
        public readonly Vector3 U, V;
        public readonly float CosMax;

        public SpawnFrame(ParticleEmitter e)
        {
            var t = e.Transform;
            Position = t.Position;
            World = e.BoxSize == Vector3.Zero ? Matrix4x4.Identity : t.WorldMatrix;
            Rotation = t.Rotation;
            var dir = e.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(e.Direction) : Vector3.UnitY;
            Direction = dir;
            var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            U = Vector3.Normalize(Vector3.Cross(dir, side));
            V = Vector3.Cross(dir, U);
            CosMax = MathF.Cos(MathF.Min(e.Spread * MathF.PI / 180f, MathF.PI));
        }
    }

    /// <summary>The colour of a particle at its point in life.</summary>
    public Colour ColourAt(in Particle p) => Colour.Lerp(Colour, EndColour, p.Progress);

    void EnsurePool()
    {
        int cap = Math.Max(0, Capacity);
        if (_pool.Length == cap) return;
        var next = new Particle[cap];
        _alive = Math.Min(_alive, cap);
        Array.Copy(_pool, next, _alive);
        _pool = next;
    }

    Random Rng => _random ??= new Random(Seed != 0 ? Seed : (World.CurrentOrNull?.Random.Next() ?? 1));

    float Signed() => (float)(Rng.NextDouble() * 2.0 - 1.0);

    void Spawn(in SpawnFrame frame)
    {
        var local = BoxSize == Vector3.Zero
            ? Vector3.Zero
            : new Vector3(Signed() * BoxSize.X, Signed() * BoxSize.Y, Signed() * BoxSize.Z) * 0.5f;
        var position = BoxSize == Vector3.Zero ? frame.Position : Vector3.Transform(local, frame.World);
        var dir = frame.Direction;
        if (Spread > 0f) dir = Widen(in frame);
        dir = Vector3.Transform(dir, frame.Rotation);
        float speed = Speed * (1f + Signed() * SpeedJitter);
        float life = MathF.Max(0.01f, Lifetime * (1f + Signed() * LifetimeJitter));
        _pool[_alive++] = new Particle
        {
            Position = position,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = life,
            Size = Size,
        };
    }

    /// <summary>A random direction within the spread of the step's launch direction.</summary>
    Vector3 Widen(in SpawnFrame frame)
    {
        // uniform over the spherical cap
        float cos = 1f - (float)Rng.NextDouble() * (1f - frame.CosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)Rng.NextDouble() * MathF.Tau;
        return frame.Direction * cos + (frame.U * MathF.Cos(phi) + frame.V * MathF.Sin(phi)) * sin;
    }

    protected override void FrameTick()
    {
        if ((Seed != 0 || _random != null) && !World.Rendering.SimulateParticles) return;
        Simulate(World.Clock.DeltaTime);
    }

    protected override void OnActivated() => World.Rendering.Add(this);

    protected override void OnDeactivated()
    {
        World.Rendering.Remove(this);
        Clear();
    }

    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
