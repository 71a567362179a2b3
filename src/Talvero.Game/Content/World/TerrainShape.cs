using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>The ground's height and colour: flat over the play area, soft hills rising beyond it.</summary>
public sealed class TerrainShape
{
    readonly int _seed;
    readonly Vector2 _min;
    readonly Vector2 _max;
    readonly float _hill;

    /// <summary>Distance over which the ground rises from flat to full hills.</summary>
    public const float Rise = 90f;

    public TerrainShape(int seed, Vector2 playMin, Vector2 playMax, float hillHeight)
    {
        _seed = seed;
        _min = playMin;
        _max = playMax;
        _hill = hillHeight;
    }

    /// <summary>How far outside the play area a point is (0 inside).</summary>
    public float Outside(Vector2 p)
    {
        float dx = MathF.Max(0f, MathF.Max(_min.X - p.X, p.X - _max.X));
        float dz = MathF.Max(0f, MathF.Max(_min.Y - p.Y, p.Y - _max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public float Height(Vector2 p)
    {
        float d = Outside(p);
        if (d <= 0f) return 0f;
        float t = Math.Clamp(d / Rise, 0f, 1f);
        float ramp = t * t * (3f - 2f * t);
        float hills = 0.35f + 0.65f * Noise(p.X / 110f, p.Y / 110f, 1) + 0.25f * Noise(p.X / 37f, p.Y / 37f, 2);
        return _hill * ramp * hills;
    }

    public Colour ColourAt(Vector2 p, float height)
    {
        float n = Noise(p.X / 45f, p.Y / 45f, 3);
        var c = Colour.LerpUnclamped(Palette.Grass, Palette.GrassDark, 0.15f + 0.5f * n);
        float fine = Noise(p.X / 9f, p.Y / 9f, 4);
        c = MeshKit.Shade(c, 0.96f + 0.08f * fine);
        if (height > 0f)
        {
            // the far hills a little bluer and lighter, like distance haze before the fog
            float k = Math.Clamp(height / (_hill + 1f), 0f, 1f);
            c = Colour.Lerp(c, new Colour("#93ad7a"), k * 0.5f);
        }
        return c;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public float Noise(float x, float y, int octave)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, octave), b = Lattice(x0 + 1, y0, octave);
        float c = Lattice(x0, y0 + 1, octave), d = Lattice(x0 + 1, y0 + 1, octave);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    float Lattice(int x, int y, int octave)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + _seed * 982451653 + octave * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
