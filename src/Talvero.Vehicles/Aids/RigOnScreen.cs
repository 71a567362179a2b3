using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Where the player's vehicle, and its trailer apart, lie in the picture: the screen rectangles round
/// their boxes as the drawing camera sees them, for panels that must keep clear of the rig (the
/// reversing gauges, the map). A box with a corner behind the lens (the cockpit view) is left out.
/// </summary>
public static class RigOnScreen
{
    /// <summary>Room left round each box for mirrors, wheels and a little air (m).</summary>
    public const float Pad = 0.4f;

    /// <summary>
    /// The screen rectangles (pixels, from the top-left) of the vehicle and of its trailer; returns how
    /// many of <paramref name="into"/> were filled (0 with no drawing camera).
    /// </summary>
    public static int Rectangles(DrivableVehicle v, float screenWidth, float screenHeight, Span<RectangleF> into)
    {
        var lens = Camera.Drawing(v.World);
        if (lens == null || into.Length == 0 || v.Destroyed) return 0;
        var s = v.Spec;
        int n = 0;
        if (Box(lens, v.Transform, s.Width, s.Length, s.Height, screenWidth, screenHeight, out var r)) into[n++] = r;
        if (n < into.Length && v is VehicleController { Trailer: { } trailer }
            && Box(lens, trailer.Transform, s.TrailerWidth, s.TrailerLength, s.TrailerHeight, screenWidth, screenHeight, out r)) into[n++] = r;
        return n;
    }

    static bool Box(Camera lens, Transform t, float width, float length, float height, float sw, float sh, out RectangleF rect)
    {
        rect = default;
        float aspect = sw / MathF.Max(sh, 1f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float hw = width * 0.5f + Pad, hl = length * 0.5f + Pad, top = height + Pad;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -hw : hw, (i & 2) == 0 ? 0f : top, (i & 4) == 0 ? -hl : hl);
            var p = lens.WorldToViewportPoint(t.TransformPoint(local), aspect);
            if (p.Z <= lens.Near) return false;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        rect = RectangleF.FromLTRB(x0 * sw, y0 * sh, x1 * sw, y1 * sh);
        return true;
    }

    /// <summary>Whether <paramref name="r"/> meets any of <paramref name="rig"/>.</summary>
    public static bool Meets(RectangleF r, ReadOnlySpan<RectangleF> rig)
    {
        for (int i = 0; i < rig.Length; i++)
            if (r.IntersectsWith(rig[i])) return true;
        return false;
    }

    /// <summary>The area <paramref name="r"/> shares with the rig's rectangles.</summary>
    public static float Overlap(RectangleF r, ReadOnlySpan<RectangleF> rig)
    {
        float a = 0f;
        for (int i = 0; i < rig.Length; i++)
        {
            var x = RectangleF.Intersect(r, rig[i]);
            if (x.Width > 0f && x.Height > 0f) a += x.Width * x.Height;
        }
        return a;
    }
}
