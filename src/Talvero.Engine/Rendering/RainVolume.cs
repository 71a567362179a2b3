using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Rain streaks filling the space around the drawing camera. Nothing is simulated: the streaks
/// are a fixed pattern that repeats every <see cref="TileSize"/> metres across and every
/// <see cref="Height"/> metres up, and the pattern slides along the fall with time, so a host
/// works out where they are from <see cref="Offset"/> alone. Rain then costs nothing where
/// nobody watches, and the same to draw however many streaks there are.
/// </summary>
public sealed class RainVolume : Component
{
    /// <summary>Streaks in one tile of the pattern.</summary>
    public int Streaks = 1500;
    /// <summary>Width and depth of one tile, in metres.</summary>
    public float TileSize = 30f;
    /// <summary>Height of one tile, in metres.</summary>
    public float Height = 24f;
    /// <summary>Metres per second straight down.</summary>
    public float FallSpeed = 17f;
    /// <summary>Drift across the ground, metres per second (slants the streaks too).</summary>
    public Vector2 Wind = new(1f, 0.5f);
    /// <summary>Length of a streak, in metres.</summary>
    public float StreakLength = 0.6f;
    /// <summary>Colour at the leading end; the tail fades to <see cref="TailColour"/>.</summary>
    public Colour Colour = new Colour("#dfe8f0").WithAlpha(0.55f);
    public Colour TailColour = new Colour("#dfe8f0").WithAlpha(0.1f);
    /// <summary>Seed of the pattern.</summary>
    public int Seed = 7;

    /// <summary>Velocity of every streak.</summary>
    public Vector3 Velocity => new(Wind.X, -MathF.Abs(FallSpeed), Wind.Y);

    /// <summary>
    /// How far the pattern has slid at <paramref name="time"/>, wrapped into one tile (0 to the
    /// tile's size on each axis): the pattern drawn at this offset is the rain at that time.
    /// </summary>
    public Vector3 Offset(double time)
    {
        var v = Velocity;
        return new Vector3(Wrap(v.X * time, TileSize), Wrap(v.Y * time, Height), Wrap(v.Z * time, TileSize));
    }

    static float Wrap(double value, float period)
    {
        if (!(period > 0f)) return 0f;
        double r = value % period;
        if (r < 0) r += period;
        return (float)r;
    }

    /// <summary>
    /// Where to draw a 2x2x2 block of tiles so that it holds the point <paramref name="around"/>
    /// with at least half a tile on every side; the block's streaks are then those of the rain.
    /// </summary>
    public Vector3 BlockOrigin(Vector3 around, double time)
    {
        var o = Offset(time);
        return new Vector3(Snap(around.X, o.X, TileSize), Snap(around.Y, o.Y, Height), Snap(around.Z, o.Z, TileSize));
    }

    static float Snap(float around, float offset, float period)
    {
        if (!(period > 0f)) return around;
        // the block runs from origin to origin + 2 periods; the point sits in its middle period
        return offset + period * MathF.Floor((around - period * 0.5f - offset) / period);
    }

    /// <summary>The streaks of one tile, head points in [0, size): the same for the same seed and size.</summary>
    public void FillTile(Span<Vector3> heads)
    {
        var rng = new Random(Seed);
        for (int i = 0; i < heads.Length; i++)
            heads[i] = new Vector3((float)rng.NextDouble() * TileSize, (float)rng.NextDouble() * Height, (float)rng.NextDouble() * TileSize);
    }

    protected override void OnActivated() => World.Rendering.Add(this);
    protected override void OnDeactivated() => World.Rendering.Remove(this);
    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
