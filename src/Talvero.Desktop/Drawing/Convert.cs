using Microsoft.Xna.Framework;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop;

/// <summary>Engine maths and colours to MonoGame's (both use row vectors, so matrices copy straight).</summary>
public static class Convert
{
    public static Matrix ToXna(this N.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Vector3 ToXna(this N.Vector3 v) => new(v.X, v.Y, v.Z);

    public static N.Vector3 ToEngine(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 Rgb(this Colour c) => new(c.R, c.G, c.B);

    public static Color ToXna(this Colour c) => new(
        Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>Straight alpha to the premultiplied colour that MonoGame's blend states expect.</summary>
    public static Color ToPremultiplied(this Colour c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static BoundingBox ToXna(this Bounds b) => new(b.Min.ToXna(), b.Max.ToXna());
}
