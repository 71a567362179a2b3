using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

// Footprints: the ground-plane outline of a collider's box, as a small convex polygon.
public sealed partial class PhysicsWorld
{
    const float MinHalfWidth = 0.01f;
    const float WeldDistance = 0.005f;

    static void BoxCorners(Collider c, Span<Vector3> corners)
    {
        var h = Vector3.Abs(c.BoxSize) * 0.5f;
        h.X = MathF.Max(h.X, MinHalfWidth);
        h.Z = MathF.Max(h.Z, MinHalfWidth);
        var o = c.BoxCenter;
        int k = 0;
        for (int i = 0; i < 2; i++)
        for (int j = 0; j < 2; j++)
        for (int l = 0; l < 2; l++)
            corners[k++] = new Vector3(o.X + (i == 0 ? -h.X : h.X), o.Y + (j == 0 ? -h.Y : h.Y), o.Z + (l == 0 ? -h.Z : h.Z));
    }

    /// <summary>Outline in the body's frame; the body's own tilt is ignored.</summary>
    static int FootprintInBody(Collider c, Matrix4x4 toBody, Span<AVec> result)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(c, corners);
        Span<AVec> pts = stackalloc AVec[8];
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(corners[i], toBody);
            pts[i] = new AVec(p.X, p.Z);
        }
        return Hull(pts, result);
    }

    /// <summary>Outline in world space, for scenery on the shared static body.</summary>
    static int FootprintInWorld(Collider c, Matrix4x4 world, Span<AVec> result)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(c, corners);
        Span<AVec> pts = stackalloc AVec[8];
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(corners[i], world);
            pts[i] = new AVec(p.X, p.Z);
        }
        return Hull(pts, result);
    }

    /// <summary>Outline in the frame of a static body at the object's origin turned to its heading.</summary>
    static int FootprintInStatic(Collider c, Matrix4x4 world, float yaw, Span<AVec> result)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(c, corners);
        var linear = world;
        linear.M41 = 0f;
        linear.M42 = 0f;
        linear.M43 = 0f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        Span<AVec> pts = stackalloc AVec[8];
        for (int i = 0; i < 8; i++)
        {
            var d = Vector3.Transform(corners[i], linear);
            pts[i] = new AVec(cos * d.X - sin * d.Z, sin * d.X + cos * d.Z);
        }
        return Hull(pts, result);
    }

    /// <summary>Convex hull, counter-clockwise, with near points welded (monotone chain).</summary>
    internal static int Hull(Span<AVec> pts, Span<AVec> result)
    {
        int n = pts.Length;
        // insertion sort by x then y: at most eight points
        for (int i = 1; i < n; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = v;
        }
        int m = 0;
        Span<AVec> unique = stackalloc AVec[n];
        for (int i = 0; i < n; i++)
        {
            bool dup = false;
            for (int k = 0; k < m; k++)
                if (MathF.Abs(unique[k].X - pts[i].X) < WeldDistance && MathF.Abs(unique[k].Y - pts[i].Y) < WeldDistance) { dup = true; break; }
            if (!dup) unique[m++] = pts[i];
        }
        Span<AVec> hull = stackalloc AVec[2 * m + 1];
        int h = 0;
        for (int i = 0; i < m; i++)
        {
            while (h >= 2 && Cross(hull[h - 2], hull[h - 1], unique[i]) <= 0f) h--;
            hull[h++] = unique[i];
        }
        for (int i = m - 2, lower = h + 1; i >= 0; i--)
        {
            while (h >= lower && Cross(hull[h - 2], hull[h - 1], unique[i]) <= 0f) h--;
            hull[h++] = unique[i];
        }
        h = Math.Max(h - 1, 0);
        if (h < 3)
        {
            // a flat outline: a thin square around its middle keeps the shape valid
            float cx = 0f, cy = 0f;
            for (int i = 0; i < m; i++) { cx += unique[i].X; cy += unique[i].Y; }
            if (m > 0) { cx /= m; cy /= m; }
            result[0] = new AVec(cx - MinHalfWidth, cy - MinHalfWidth);
            result[1] = new AVec(cx + MinHalfWidth, cy - MinHalfWidth);
            result[2] = new AVec(cx + MinHalfWidth, cy + MinHalfWidth);
            result[3] = new AVec(cx - MinHalfWidth, cy + MinHalfWidth);
            return 4;
        }
        int count = Math.Min(h, result.Length);
        for (int i = 0; i < count; i++) result[i] = hull[i];
        return count;
    }

    static float Cross(AVec o, AVec a, AVec b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool SameShape(AVec[] current, int count, Span<AVec> fresh, int n)
    {
        if (count != n) return false;
        const float tolerance = 1e-4f;
        // the hull may start at another corner when float noise reorders equal coordinates
        for (int offset = 0; offset < n; offset++)
        {
            bool same = true;
            for (int i = 0; i < n && same; i++)
            {
                var f = fresh[(i + offset) % n];
                same = MathF.Abs(current[i].X - f.X) <= tolerance && MathF.Abs(current[i].Y - f.Y) <= tolerance;
            }
            if (same) return true;
        }
        return false;
    }

    static float PolygonArea(AVec[] v, int n)
    {
        float a = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % n];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>World outlines of the bodies' colliders after the step (scenery keeps its own).</summary>
    void UpdateWorldFootprints()
    {
        RefreshLists();
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            FetchAhead(_bodyColliders, i);
            ComputeWorldFootprint(_bodyColliders[i]);
        }
        _moving.Build(_bodyColliders);
        _movingStale = false;
    }

    /// <summary>Before a query between steps: bodies placed by code, or colliders come and gone, are bucketed where they are now.</summary>
    void RefreshMovingGrid()
    {
        RefreshLists();
        if (_movingStale) UpdateWorldFootprints();
    }

    static void ComputeWorldFootprint(Collider c)
    {
        var ab = c.HostAether;
        // a still scenery trigger has no body: its outline is in world space already
        if (ab == null && c.Fixture == null) return;
        // a moving piece whose body has not been given its newest pose yet
        if (c.PoseOwed) ComputeWorldFootprint(c, c.PlacedAt, c.PlacedAngle);
        else ComputeWorldFootprint(c, ab?.Position ?? default, ab?.Rotation ?? 0f);
    }

    /// <summary>
    /// The footprint placed at a pose of its host (a moving piece passes the pose its body has or
    /// is owed): only the pose and the box are kept, the outline itself is made when a pair needs it.
    /// </summary>
    static void ComputeWorldFootprint(Collider c, AVec p, float angle)
    {
        c.PlacedAt = p;
        c.PlacedAngle = angle;
        c.WorldVertsMade = false;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < c.LocalCount; k++)
        {
            var l = c.Local[k];
            var w = new AVec(cos * l.X - sin * l.Y + p.X, sin * l.X + cos * l.Y + p.Y);
            if (w.X < minX) minX = w.X;
            if (w.X > maxX) maxX = w.X;
            if (w.Y < minY) minY = w.Y;
            if (w.Y > maxY) maxY = w.Y;
        }
        c.WMinX = minX;
        c.WMinY = minY;
        c.WMaxX = maxX;
        c.WMaxY = maxY;
    }

    /// <summary>The footprint in the plane where it was last placed, as <see cref="ComputeWorldFootprint(Collider, AVec, float)"/> placed it.</summary>
    static ReadOnlySpan<AVec> WorldOutline(Collider c)
    {
        int n = c.LocalCount;
        if (!c.WorldVertsMade)
        {
            var p = c.PlacedAt;
            float cos = MathF.Cos(c.PlacedAngle), sin = MathF.Sin(c.PlacedAngle);
            for (int k = 0; k < n; k++)
            {
                var l = c.Local[k];
                c.WorldVerts[k] = new AVec(cos * l.X - sin * l.Y + p.X, sin * l.X + cos * l.Y + p.Y);
            }
            c.WorldVertsMade = true;
        }
        return c.WorldVerts.AsSpan(0, n);
    }

    /// <summary>Separating-axis test of two convex outlines; touching edges do not overlap.</summary>
    internal static bool Overlap(ReadOnlySpan<AVec> a, ReadOnlySpan<AVec> b)
    {
        return !SeparatedBy(a, b) && !SeparatedBy(b, a);
    }

    static bool SeparatedBy(ReadOnlySpan<AVec> edges, ReadOnlySpan<AVec> other)
    {
        int n = edges.Length;
        for (int i = 0; i < n; i++)
        {
            var p = edges[i];
            var q = edges[(i + 1) % n];
            float ax = -(q.Y - p.Y), ay = q.X - p.X;
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (int k = 0; k < n; k++)
            {
                float d = edges[k].X * ax + edges[k].Y * ay;
                if (d < minA) minA = d;
                if (d > maxA) maxA = d;
            }
            for (int k = 0; k < other.Length; k++)
            {
                float d = other[k].X * ax + other[k].Y * ay;
                if (d < minB) minB = d;
                if (d > maxB) maxB = d;
            }
            if (maxA <= minB || maxB <= minA) return true;
        }
        return false;
    }
}
