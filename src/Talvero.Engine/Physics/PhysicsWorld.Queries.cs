using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

// Queries read the colliders' current transforms, so they are right between steps too.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Straight down from <paramref name="origin"/>: the nearest collider whose outline holds the
    /// point and whose top lies between origin.y - length (inclusive) and origin.y. Triggers count.
    /// </summary>
    public bool RaycastDown(Vector3 origin, float length, out RaycastHit hit) =>
        RaycastDown(origin, length, out hit, null, true);

    /// <summary>As above, skipping the colliders of <paramref name="ignore"/> and, if asked, triggers.</summary>
    public bool RaycastDown(Vector3 origin, float length, out RaycastHit hit, Body? ignore, bool includeTriggers)
    {
        hit = default;
        if (!(length >= 0f)) return false;
        Gather(origin.X, origin.Z, origin.X, origin.Z);
        Collider? best = null;
        float bestDistance = float.PositiveInfinity, bestY = 0f;
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (ignore != null && c.HostBody == ignore) continue;
            if (!RayDown(c, origin, length, out float d, out float y)) continue;
            // equal distances: the older collider wins, whatever order the grid gave
            if (d > bestDistance || (d == bestDistance && best != null && best.Id < c.Id)) continue;
            best = c;
            bestDistance = d;
            bestY = y;
        }
        _found.Clear();
        if (best == null) return false;
        hit = new RaycastHit
        {
            Collider = best,
            Distance = bestDistance,
            Point = new Vector3(origin.X, bestY, origin.Z),
        };
        return true;
    }

    /// <summary>Ground height under a point: the top of the nearest solid below, within the length.</summary>
    public bool GroundHeight(Vector3 origin, float length, out float height, Body? ignore = null)
    {
        if (RaycastDown(origin, length, out var hit, ignore, false))
        {
            height = hit.Point.Y;
            return true;
        }
        height = 0f;
        return false;
    }

    static bool RayDown(Collider c, Vector3 origin, float length, out float distance, out float hitY)
    {
        distance = 0f;
        hitY = 0f;
        var w = c.Transform.WorldMatrix;
        var center = c.BoxCenter;
        var size = Vector3.Abs(c.BoxSize);
        if (w.M12 == 0f && w.M32 == 0f && w.M21 == 0f && w.M23 == 0f)
        {
            // upright box: exact top, and the footprint is a rectangle
            float top = center.Y * w.M22 + w.M42 + size.Y * 0.5f * MathF.Abs(w.M22);
            distance = origin.Y - top;
            hitY = top;
            if (!(distance >= 0f && distance <= length)) return false;
            float cx = center.X * w.M11 + center.Z * w.M31 + w.M41;
            float cz = center.X * w.M13 + center.Z * w.M33 + w.M43;
            float dx = origin.X - cx, dz = origin.Z - cz;
            float xx = w.M11 * w.M11 + w.M13 * w.M13;
            float zz = w.M31 * w.M31 + w.M33 * w.M33;
            if (xx <= 0f || zz <= 0f) return false;
            float a = (dx * w.M11 + dz * w.M13) / xx;
            float b = (dx * w.M31 + dz * w.M33) / zz;
            return MathF.Abs(a) <= size.X * 0.5f && MathF.Abs(b) <= size.Z * 0.5f;
        }
        // tilted box (a ramp): slabs in the box's own space
        if (!Matrix4x4.Invert(w, out var inv)) return false;
        var o = Vector3.Transform(origin, inv);
        var dir = Vector3.TransformNormal(-Vector3.UnitY, inv);
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        if (!Slab(o.X, dir.X, min.X, max.X, ref enter, ref exit)) return false;
        if (!Slab(o.Y, dir.Y, min.Y, max.Y, ref enter, ref exit)) return false;
        if (!Slab(o.Z, dir.Z, min.Z, max.Z, ref enter, ref exit)) return false;
        // a ray that starts inside does not see the box
        if (enter > exit || enter < 0f || enter > length) return false;
        distance = enter;
        hitY = origin.Y - enter;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>Colliders whose volume holds the point (edges included); returns how many were added.</summary>
    public int OverlapPoint(Vector3 point, List<Collider> results, bool includeTriggers = true)
    {
        Gather(point.X, point.Z, point.X, point.Z);
        int found = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!Matrix4x4.Invert(c.Transform.WorldMatrix, out var inv)) continue;
            var l = Vector3.Transform(point, inv) - c.BoxCenter;
            var h = Vector3.Abs(c.BoxSize) * 0.5f;
            const float slack = 1e-5f;
            if (MathF.Abs(l.X) > h.X + slack || MathF.Abs(l.Y) > h.Y + slack || MathF.Abs(l.Z) > h.Z + slack) continue;
            results.Add(c);
            found++;
        }
        _found.Clear();
        return found;
    }

    /// <summary>
    /// Colliders overlapping a box (center, half size, rotation; its outline turns with the yaw
    /// only); returns how many were added.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = true)
    {
        var h = Vector3.Abs(halfExtents);
        float yaw = GroundPlane.YawOf(rotation);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // +X right is (cos, -sin) and +Z forward is (sin, cos) on the plane
        Span<AVec> query = stackalloc AVec[4];
        for (int k = 0; k < 4; k++)
        {
            float lx = k == 0 || k == 3 ? -h.X : h.X;
            float lz = k < 2 ? -h.Z : h.Z;
            query[k] = new AVec(center.X + lx * cos + lz * sin, center.Z - lx * sin + lz * cos);
        }
        EnsureCounterClockwise(query);
        float qMinX = float.MaxValue, qMinZ = float.MaxValue, qMaxX = float.MinValue, qMaxZ = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            qMinX = MathF.Min(qMinX, query[k].X);
            qMaxX = MathF.Max(qMaxX, query[k].X);
            qMinZ = MathF.Min(qMinZ, query[k].Y);
            qMaxZ = MathF.Max(qMaxZ, query[k].Y);
        }
        Gather(qMinX, qMinZ, qMaxX, qMaxZ);
        float minY = center.Y - h.Y, maxY = center.Y + h.Y;
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<AVec> pts = stackalloc AVec[8];
        Span<AVec> outline = stackalloc AVec[8];
        int found = 0;
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (SettledScenery(c))
            {
                // its heights and world outline were made from the matrix it still has
                if (c.MaxY < minY || c.MinY > maxY) continue;
                if (!Overlap(query, c.Local.AsSpan(0, c.LocalCount))) continue;
                results.Add(c);
                found++;
                continue;
            }
            var w = c.Transform.WorldMatrix;
            var b = Bounds.FromCenterSize(c.BoxCenter, c.BoxSize).Transformed(w);
            if (b.Max.Y < minY || b.Min.Y > maxY) continue;
            BoxCorners(c, corners);
            for (int k = 0; k < 8; k++)
            {
                var p = Vector3.Transform(corners[k], w);
                pts[k] = new AVec(p.X, p.Z);
            }
            int n = Hull(pts, outline);
            if (!Overlap(query, outline[..n])) continue;
            results.Add(c);
            found++;
        }
        _found.Clear();
        return found;
    }

    /// <summary>
    /// Scenery on a shared static body, unmoved since its shape was made: its outline is in world
    /// space and was made from its box and matrix the way a query would make it.
    /// </summary>
    static bool SettledScenery(Collider c) => c.Settled && c.HostBody == null && !c.Moves && !c.ShapeDirty && c.Fixture != null;

    static void EnsureCounterClockwise(Span<AVec> v)
    {
        float area = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % v.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (area >= 0f) return;
        v.Reverse();
    }

    readonly List<Collider> _found = new();
    const float MovingSlack = 0.5f;

    /// <summary>
    /// Live colliders whose outline may reach the area: the scenery from its grid, the bodies'
    /// colliders from theirs. New colliders get their fixtures and moved bodies their poses first, so a query
    /// sees them at once; scenery moved by code is seen where it is from the next step on.
    /// </summary>
    void Gather(float minX, float minZ, float maxX, float maxZ)
    {
        if (!_aether.IsLocked)
        {
            ResolveStructure();
            SyncMovedBodies();
        }
        RefreshMovingGrid();
        _found.Clear();
        const float margin = 1e-3f;
        _grid.Query(minX - margin, minZ - margin, maxX + margin, maxZ + margin, _found);
        // a body's collider may have turned a little since the grid was built: look a cell's edge further
        _moving.Query(minX - MovingSlack, minZ - MovingSlack, maxX + MovingSlack, maxZ + MovingSlack, _found);
        for (int i = _found.Count - 1; i >= 0; i--)
        {
            var c = _found[i];
            if (!c.Live) { _found.RemoveAt(i); continue; }
            if (c.ShapeDirty) c.RefreshBox();
        }
    }
}
