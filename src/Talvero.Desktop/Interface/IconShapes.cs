/*
 * Turns an icon into a flat array of triangle corners, three points to a triangle, inside a box
 * centred on the origin. Triangles looks in a cache with one slot per icon and on a miss calls
 * Build, which composes the icon from the primitives of the nested Shape; they all end in
 * Shape.Triangle, which appends to one list. UiRenderer.DrawIcon scales, turns and colours the
 * points at drawing time, so the cached arrays are shared between draws and callers must not write
 * to them. RoundedRim and Corner trace the outline that Shape.Rect fans out for rounded
 * rectangles.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// The interface icons as triangles in a unit box (-1..1, y down), built once from simple
/// shapes so that they stay sharp at any size.
/// </summary>
public static class IconShapes
{
    /// <summary>
    /// A slot is null until its icon is first asked for. The enum's number is the index, so the
    /// values have to run from zero without gaps for every icon to have a slot.
    /// </summary>
    static readonly Vector2[]?[] Cache = new Vector2[Enum.GetValues<UiIcon>().Length][];

    /// <summary>Triangles (three points each) of an icon.</summary>
    public static Vector2[] Triangles(UiIcon icon)
    {
        int i = (int)icon;
        // The cast turns a negative number into a huge one, so one comparison rejects both ends:
        // -1 becomes 4294967295. DrawIcon takes the empty array as nothing to draw.
        if ((uint)i >= (uint)Cache.Length) return Array.Empty<Vector2>();
        // An icon without a case in Build caches an empty array, which is not null, so it is not
        // built again on the next call.
        return Cache[i] ??= Build(icon);
    }

    static Vector2[] Build(UiIcon icon)
    {
        var s = new Shape();
        switch (icon)
        {
            case UiIcon.Pause:
                // Two bars 0.44 wide, mirrored about x = 0, with a gap of 0.36 between them.
                s.Rect(-0.62f, -0.75f, -0.18f, 0.75f, 0.1f);
                s.Rect(0.18f, -0.75f, 0.62f, 0.75f, 0.1f);
                break;
            case UiIcon.Play:
                s.Triangle(new(-0.55f, -0.8f), new(0.8f, 0f), new(-0.55f, 0.8f));
                break;
            case UiIcon.Lock:
                s.Rect(-0.7f, -0.1f, 0.7f, 0.85f, 0.14f);
                // With y down, 270 degrees points up, so 180 to 360 is the upper half circle. Its
                // ends lie at x = -0.48 and 0.48, where the next two rectangles carry on
                // downwards.
                s.Arc(0f, -0.1f, 0.48f, 0.16f, 180f, 360f);
                // As wide as the arc is thick (0.16), and reaching to y = 0, past the body's top
                // edge at -0.1, so that no gap shows.
                s.Rect(-0.48f - 0.08f, -0.12f, -0.48f + 0.08f, 0f);
                s.Rect(0.48f - 0.08f, -0.12f, 0.48f + 0.08f, 0f);
                break;
            case UiIcon.Coin:
                // The ring covers radii 0.84 to 1, just touching the unit box. The disc ends at
                // 0.6, which leaves a band of 0.24 empty.
                s.Ring(0f, 0f, 0.92f, 0.16f);
                s.Circle(0f, 0f, 0.6f);
                break;
            case UiIcon.Video:
                s.Rect(-0.9f, -0.5f, 0.35f, 0.5f, 0.14f);
                s.Triangle(new(0.42f, 0f), new(0.92f, -0.45f), new(0.92f, 0.45f));
                break;
            case UiIcon.Home:
                s.Triangle(new(-0.95f, 0f), new(0f, -0.85f), new(0.95f, 0f));
                // The walls start at -0.02, a little above the roof's lower edge, to hide the
                // seam. Together with the piece over the door they leave an opening 0.36 wide from
                // y = 0.3 down.
                s.Rect(-0.65f, -0.02f, -0.18f, 0.85f);
                s.Rect(0.18f, -0.02f, 0.65f, 0.85f);
                s.Rect(-0.18f, -0.02f, 0.18f, 0.3f);
                break;
            case UiIcon.Restart:
                // The arc covers 280 degrees and leaves 80 open at the upper right, of which the
                // arrow head takes about 32.
                s.Arc(0f, 0.05f, 0.66f, 0.2f, -30f, 250f);
                {
                    // the head at the arc's end, pointing on round the circle (clockwise)
                    float a = 250f * MathF.PI / 180f;
                    var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The derivative of the radial by the angle, so it points the way the angle
                    // grows.
                    var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                    var end = radial * 0.66f + new Vector2(0f, 0.05f);
                    s.Triangle(end + radial * 0.34f, end - radial * 0.34f, end + tangent * 0.42f);
                }
                break;
            // Angles grow clockwise from the right because y points down: 90 is down and 270 is
            // up.
            case UiIcon.ArrowLeft: Arrow(s, 180f); break;
            case UiIcon.ArrowRight: Arrow(s, 0f); break;
            case UiIcon.ArrowUp: Arrow(s, 270f); break;
            case UiIcon.ArrowDown: Arrow(s, 90f); break;
            case UiIcon.Brake:
                s.RectOutline(-0.85f, -0.55f, 0.85f, 0.55f, 0.14f);
                // Bars 0.1 high at a step of 0.25, starting at -0.3, -0.05 and 0.2, so the group
                // is centred on y = 0.
                for (int i = 0; i < 3; i++) s.Rect(-0.55f, -0.3f + i * 0.25f, 0.55f, -0.2f + i * 0.25f);
                break;
            case UiIcon.Accelerator:
                s.RectOutline(-0.45f, -0.9f, 0.45f, 0.9f, 0.13f);
                for (int i = 0; i < 4; i++) s.Rect(-0.22f, -0.6f + i * 0.35f, 0.22f, -0.48f + i * 0.35f);
                break;
            case UiIcon.SteeringWheel:
                s.Ring(0f, 0f, 0.9f, 0.18f);
                s.Circle(0f, 0f, 0.24f);
                // Line runs a quarter of its thickness past the end, here 0.04, so the spoke
                // reaches 0.84 and meets the ring, whose inner edge is at 0.81.
                s.Line(new(-0.8f, -0.05f), new(0.8f, -0.05f), 0.16f);
                s.Line(new(0f, 0f), new(0f, 0.8f), 0.16f);
                break;
            case UiIcon.Settings:
                s.Ring(0f, 0f, 0.55f, 0.28f);
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. They start at 0.45, inside the ring's band of
                    // 0.41 to 0.69, so they grow out of it without a gap.
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    s.Line(d * 0.45f, d * 0.92f, 0.26f);
                }
                break;
            case UiIcon.Close:
                s.Line(new(-0.7f, -0.7f), new(0.7f, 0.7f), 0.24f);
                s.Line(new(-0.7f, 0.7f), new(0.7f, -0.7f), 0.24f);
                break;
            case UiIcon.Check:
                s.Line(new(-0.75f, 0.02f), new(-0.25f, 0.55f), 0.24f);
                // Starts left of the first stroke's end (-0.33 against -0.25), so the two overlap
                // and fill the elbow.
                s.Line(new(-0.33f, 0.55f), new(0.8f, -0.6f), 0.24f);
                break;
            case UiIcon.Star:
                {
                    var pts = new Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten points 36 degrees apart, starting straight up; even ones are tips at
                        // 0.95 and odd ones notches at 0.4.
                        float a = (-90f + i * 36f) * MathF.PI / 180f;
                        float r = i % 2 == 0 ? 0.95f : 0.4f;
                        // The shift of 0.08 is scaled by r as well, so tips move down by 0.076 and
                        // notches by 0.032; the top tip lands at y = -0.874.
                        pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.08f) * r;
                    }
                    s.Fan(Vector2.Zero, pts);
                }
                break;
            case UiIcon.Truck:
                s.Rect(-0.95f, -0.6f, 0.25f, 0.35f, 0.06f);
                s.Rect(0.32f, -0.3f, 0.95f, 0.35f, 0.1f);
                s.Circle(-0.55f, 0.5f, 0.22f);
                s.Circle(0.6f, 0.5f, 0.22f);
                break;
            case UiIcon.Fuel:
                s.Rect(-0.75f, -0.85f, 0.2f, 0.85f, 0.1f);
                s.Rect(-0.85f, 0.7f, 0.3f, 0.9f);
                s.Line(new(0.2f, -0.45f), new(0.55f, -0.45f), 0.12f);
                s.Line(new(0.55f, -0.45f), new(0.7f, 0.35f), 0.12f);
                s.Line(new(0.7f, 0.35f), new(0.75f, -0.65f), 0.12f);
                break;
            case UiIcon.Car:
                s.Rect(-0.95f, -0.15f, 0.95f, 0.4f, 0.14f);
                s.Quad(new(-0.55f, -0.15f), new(-0.3f, -0.6f), new(0.35f, -0.6f), new(0.6f, -0.15f));
                s.Circle(-0.52f, 0.42f, 0.22f);
                s.Circle(0.52f, 0.42f, 0.22f);
                break;
            case UiIcon.Bike:
                s.Ring(-0.58f, 0.3f, 0.36f, 0.12f);
                s.Ring(0.58f, 0.3f, 0.36f, 0.12f);
                s.Line(new(-0.58f, 0.3f), new(-0.1f, -0.25f), 0.12f);
                s.Line(new(-0.1f, -0.25f), new(0.45f, -0.25f), 0.12f);
                s.Line(new(0.45f, -0.25f), new(0.58f, 0.3f), 0.12f);
                s.Line(new(0.4f, -0.5f), new(0.45f, -0.25f), 0.12f);
                s.Line(new(-0.3f, -0.45f), new(0.05f, -0.45f), 0.14f);
                break;
            case UiIcon.Sound:
            case UiIcon.Mute:
                s.Rect(-0.85f, -0.28f, -0.45f, 0.28f);
                s.Quad(new(-0.5f, -0.28f), new(0.05f, -0.72f), new(0.05f, 0.72f), new(-0.5f, 0.28f));
                // Both icons share the speaker drawn above; only the marks to its right differ.
                if (icon == UiIcon.Sound)
                {
                    s.Arc(0.1f, 0f, 0.38f, 0.12f, -50f, 50f);
                    s.Arc(0.1f, 0f, 0.68f, 0.12f, -50f, 50f);
                }
                else
                {
                    s.Line(new(0.3f, -0.35f), new(0.9f, 0.35f), 0.16f);
                    s.Line(new(0.3f, 0.35f), new(0.9f, -0.35f), 0.16f);
                }
                break;
            case UiIcon.Music:
                s.Circle(-0.5f, 0.55f, 0.25f);
                s.Circle(0.5f, 0.4f, 0.25f);
                s.Line(new(-0.3f, 0.55f), new(-0.3f, -0.6f), 0.12f);
                s.Line(new(0.7f, 0.4f), new(0.7f, -0.75f), 0.12f);
                // The beam runs from x = -0.36 to 0.76, the outer edges of the two stems, whose
                // middles are at -0.3 and 0.7 and whose half thickness is 0.06.
                s.Quad(new(-0.36f, -0.55f), new(0.76f, -0.8f), new(0.76f, -0.55f), new(-0.36f, -0.3f));
                break;
            case UiIcon.Shop:
                s.Line(new(-0.95f, -0.7f), new(-0.65f, -0.7f), 0.12f);
                s.Line(new(-0.65f, -0.7f), new(-0.4f, 0.3f), 0.12f);
                s.Quad(new(-0.55f, -0.45f), new(0.9f, -0.45f), new(0.7f, 0.2f), new(-0.4f, 0.2f));
                s.Line(new(-0.4f, 0.32f), new(0.7f, 0.32f), 0.1f);
                s.Circle(-0.3f, 0.65f, 0.14f);
                s.Circle(0.6f, 0.65f, 0.14f);
                break;
        }
        return s.Points.ToArray();
    }

    /// <summary>
    /// The head's base lies at 0.05 along the direction and the shaft runs to 0.1 and a little
    /// beyond, so they overlap. At 0 degrees the tip is (0.9, 0) and the base corners are (0.05,
    /// 0.6) and (0.05, -0.6).
    /// </summary>
    static void Arrow(Shape s, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-d.Y, d.X);
        s.Line(-d * 0.8f, d * 0.1f, 0.3f);
        s.Triangle(d * 0.9f, d * 0.05f + n * 0.6f, d * 0.05f - n * 0.6f);
    }

    /// <summary>
    /// Winding is mixed: Rect goes clockwise on screen and Line anticlockwise. Whoever draws the
    /// points must therefore switch culling off, as UiRenderer does.
    /// </summary>
    sealed class Shape
    {
        /// <summary>
        /// Triangle alone adds to this list, which keeps its length a multiple of three; DrawIcon
        /// steps through it by three without checking.
        /// </summary>
        public readonly List<Vector2> Points = new();

        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            Points.Add(a);
            Points.Add(b);
            Points.Add(c);
        }

        /// <summary>
        /// Splits along the diagonal from a to c, so the corners must come in order round the
        /// outline; a crossed order would draw a bow tie.
        /// </summary>
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Fan(Vector2 centre, Vector2[] rim)
        {
            // The remainder closes the fan: with ten points, the last triangle joins rim[9] to
            // rim[0]. The centre must see the whole rim, or triangles spill outside it.
            for (int i = 0; i < rim.Length; i++) Triangle(centre, rim[i], rim[(i + 1) % rim.Length]);
        }

        public void Rect(float x0, float y0, float x1, float y1, float radius = 0f)
        {
            if (radius <= 0f)
            {
                Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));
                return;
            }
            Fan(new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), RoundedRim(x0, y0, x1, y1, radius, 5));
        }

        /// <summary>
        /// The side bars run only between the top and bottom bars, so no corner is covered twice
        /// and a translucent colour stays even.
        /// </summary>
        public void RectOutline(float x0, float y0, float x1, float y1, float thickness)
        {
            Rect(x0, y0, x1, y0 + thickness);
            Rect(x0, y1 - thickness, x1, y1);
            Rect(x0, y0 + thickness, x0 + thickness, y1 - thickness);
            Rect(x1 - thickness, y0 + thickness, x1, y1 - thickness);
        }

        public void Circle(float cx, float cy, float r, int segments = 28)
        {
            var rim = new Vector2[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                rim[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
            Fan(new(cx, cy), rim);
        }

        public void Ring(float cx, float cy, float r, float thickness) => Arc(cx, cy, r, thickness, 0f, 360f);

        /// <summary>A thick arc centred on radius r, degrees clockwise from three o'clock (y down).</summary>
        public void Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
        {
            // A segment spans at most ten degrees, with four as the least: 180 degrees take 18
            // segments and a full ring 36.
            int segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(toDeg - fromDeg) / 10f));
            float inner = r - thickness * 0.5f, outer = r + thickness * 0.5f;
            var c = new Vector2(cx, cy);
            for (int i = 0; i < segments; i++)
            {
                float a0 = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
                // The same formula as a0 with i + 1, so this edge equals the next segment's first
                // one and no crack opens.
                float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / segments) * MathF.PI / 180f;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Quad(c + d0 * inner, c + d0 * outer, c + d1 * outer, c + d1 * inner);
            }
        }

        public void Line(Vector2 a, Vector2 b, float thickness)
        {
            var d = b - a;
            // A line shorter than 0.00001 has no usable direction, and normalizing a zero vector
            // would give NaN points.
            if (d.LengthSquared() < 1e-10f) return;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness * 0.5f);
            var e = Vector2.Normalize(d) * (thickness * 0.25f); // a little past the ends so joints close
            Quad(a - e + n, b + e + n, b + e - n, a - e - n);
        }
    }

    /// <summary>The outline of a rounded rectangle, clockwise, corners of <paramref name="steps"/> segments.</summary>
    public static Vector2[] RoundedRim(float x0, float y0, float x1, float y1, float radius, int steps)
    {
        // Limits the radius to half the shorter side, or neighbouring corners would cross: a 1 by
        // 0.4 rectangle asked for 0.3 gets 0.2.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * 0.5f));
        // A corner has steps + 1 points because both its ends count: 24 for five steps. The steps
        // must be at least 1, since Corner divides by them.
        var rim = new Vector2[4 * (steps + 1)];
        int k = 0;
        // The order matters: each corner starts at the angle where the one before stopped, and the
        // straight sides arise from joining neighbouring points.
        Corner(rim, ref k, x1 - radius, y0 + radius, radius, -90f, steps);   // top right
        Corner(rim, ref k, x1 - radius, y1 - radius, radius, 0f, steps);     // bottom right
        Corner(rim, ref k, x0 + radius, y1 - radius, radius, 90f, steps);    // bottom left
        Corner(rim, ref k, x0 + radius, y0 + radius, radius, 180f, steps);   // top left
        return rim;
    }

    static void Corner(Vector2[] rim, ref int k, float cx, float cy, float r, float startDeg, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + 90f * i / steps) * MathF.PI / 180f;
            rim[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
    }
}
