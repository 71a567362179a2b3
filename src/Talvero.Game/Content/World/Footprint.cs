using System.Numerics;

namespace Talvero.Game.Content;

/// <summary>A rectangle on the ground plane (x, z), turned about the vertical by <see cref="Yaw"/> degrees.</summary>
public readonly record struct Footprint(Vector2 Center, Vector2 HalfSize, float Yaw = 0f)
{
    /// <summary>A rectangle of full <paramref name="size"/> (x across, z along) around a centre.</summary>
    public static Footprint Rect(Vector2 center, Vector2 size, float yaw = 0f) => new(center, size * 0.5f, yaw);

    public static Footprint FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, Vector2.Abs(max - min) * 0.5f);

    /// <summary>The rectangle covering a strip from <paramref name="a"/> to <paramref name="b"/> of a full width.</summary>
    public static Footprint Strip(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        float yaw = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
        return new Footprint((a + b) * 0.5f, new Vector2(width * 0.5f, d.Length() * 0.5f), yaw);
    }

    public Footprint Inflate(float margin) => this with { HalfSize = HalfSize + new Vector2(margin) };

    /// <summary>The rectangle's local X axis (across) and Z axis (along) on the ground.</summary>
    public (Vector2 X, Vector2 Z) Axes
    {
        get
        {
            float r = Yaw * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            return (new Vector2(c, -s), new Vector2(s, c));
        }
    }

    public bool Contains(Vector2 p)
    {
        var (ax, az) = Axes;
        var d = p - Center;
        return MathF.Abs(Vector2.Dot(d, ax)) <= HalfSize.X && MathF.Abs(Vector2.Dot(d, az)) <= HalfSize.Y;
    }

    /// <summary>Radius of the circle around the rectangle.</summary>
    public float Radius => HalfSize.Length();

    /// <summary>True when the two rectangles share any area (separating axis test).</summary>
    public bool Overlaps(Footprint o)
    {
        var d = o.Center - Center;
        float rr = Radius + o.Radius;
        if (d.LengthSquared() > rr * rr) return false;
        var (ax, az) = Axes;
        var (bx, bz) = o.Axes;
        return !Separated(d, ax, ax, az, bx, bz, HalfSize, o.HalfSize)
            && !Separated(d, az, ax, az, bx, bz, HalfSize, o.HalfSize)
            && !Separated(d, bx, ax, az, bx, bz, HalfSize, o.HalfSize)
            && !Separated(d, bz, ax, az, bx, bz, HalfSize, o.HalfSize);
    }

    static bool Separated(Vector2 d, Vector2 axis, Vector2 ax, Vector2 az, Vector2 bx, Vector2 bz, Vector2 ha, Vector2 hb)
    {
        float ra = ha.X * MathF.Abs(Vector2.Dot(ax, axis)) + ha.Y * MathF.Abs(Vector2.Dot(az, axis));
        float rb = hb.X * MathF.Abs(Vector2.Dot(bx, axis)) + hb.Y * MathF.Abs(Vector2.Dot(bz, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }

    /// <summary>The axis-aligned box around the rectangle.</summary>
    public (Vector2 Min, Vector2 Max) Extent
    {
        get
        {
            var (ax, az) = Axes;
            var e = new Vector2(
                HalfSize.X * MathF.Abs(ax.X) + HalfSize.Y * MathF.Abs(az.X),
                HalfSize.X * MathF.Abs(ax.Y) + HalfSize.Y * MathF.Abs(az.Y));
            return (Center - e, Center + e);
        }
    }
}
