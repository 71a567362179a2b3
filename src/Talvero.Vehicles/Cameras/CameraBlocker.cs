using System.Numerics;
using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Volumes that hide the view but stop nothing (a tree's canopy, an awning): the follow cameras
/// stay in front of them as they do of walls, while vehicles drive through. Boxes are in the
/// object's local space (its scale applies), each turned about the vertical. A whole world's
/// trees can share one blocker: the boxes are kept in cells, so a query looks only near itself.
/// </summary>
public sealed class CameraBlocker : Component
{
    struct Box
    {
        public Vector3 Center;
        public Vector3 Half;
        // the reach across the ground (the half diagonal of a turned box)
        public Vector3 Reach;
        public Quaternion Inverse;
        public bool Turned;
    }

    const float CellSize = 8f;

    readonly List<Box> _boxes = new();
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    // cells over the boxes' ground footprint: _cellStart[c].._cellStart[c + 1] index _cellBoxes
    int[] _cellStart = Array.Empty<int>();
    int[] _cellBoxes = Array.Empty<int>();
    int[] _seen = Array.Empty<int>();
    int _cols, _rows, _stamp;
    bool _dirty = true;

    public int Count => _boxes.Count;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public void Add(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        bool turned = MathF.Abs(yawDegrees % 360f) > 1e-4f;
        float r = MathF.Sqrt(half.X * half.X + half.Z * half.Z);
        var reach = turned ? new Vector3(r, half.Y, r) : half;
        _boxes.Add(new Box { Center = center, Half = half, Reach = reach, Inverse = Quaternion.Inverse(rot), Turned = turned });
        _min = Vector3.Min(_min, center - reach);
        _max = Vector3.Max(_max, center + reach);
        _dirty = true;
    }

    public void Clear()
    {
        _boxes.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        _dirty = true;
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first enters one of the
    /// boxes, as a fraction of its length. A box the segment starts inside is passed over: nothing
    /// in front of it can be seen anyway.
    /// </summary>
    public bool FirstHit(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 1f;
        if (_boxes.Count == 0 || !Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        var a = Vector3.Transform(from, inv);
        var d = Vector3.Transform(to, inv) - a;
        if (!Enters(a, d, _min, _max, out _, startInside: true)) return false;
        if (_dirty) Rebuild();
        var lo = Vector3.Min(a, a + d);
        var hi = Vector3.Max(a, a + d);
        GridCells(lo.X, lo.Z, hi.X, hi.Z, out int c0, out int r0, out int c1, out int r1);
        int stamp = NextStamp();
        bool hit = false;
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
            {
                int cell = row * _cols + col;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _cellBoxes[k];
                    if (_seen[i] == stamp) continue;
                    _seen[i] = stamp;
                    var box = _boxes[i];
                    var o = a - box.Center;
                    var dd = d;
                    if (box.Turned)
                    {
                        o = Vector3.Transform(o, box.Inverse);
                        dd = Vector3.Transform(dd, box.Inverse);
                    }
                    if (!Enters(o, dd, -box.Half, box.Half, out float t, startInside: false) || t >= fraction) continue;
                    fraction = t;
                    hit = true;
                }
            }
        return hit;
    }

    /// <summary>
    /// Whether any box comes within <paramref name="radius"/> across and <paramref name="halfHeight"/>
    /// up or down of <paramref name="point"/> (a rough test, for what crowds the camera).
    /// </summary>
    public bool Near(Vector3 point, float radius, float halfHeight)
    {
        if (_boxes.Count == 0 || !Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(point, inv);
        // the reach in local units, in case the object is scaled
        var reach = Vector3.Abs(Vector3.TransformNormal(new Vector3(radius, halfHeight, radius), inv));
        float r = MathF.Max(reach.X, reach.Z), h = reach.Y;
        if (p.X < _min.X - r || p.X > _max.X + r || p.Y < _min.Y - h || p.Y > _max.Y + h || p.Z < _min.Z - r || p.Z > _max.Z + r)
            return false;
        if (_dirty) Rebuild();
        GridCells(p.X - r, p.Z - r, p.X + r, p.Z + r, out int c0, out int r0, out int c1, out int r1);
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
            {
                int cell = row * _cols + col;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    var box = _boxes[_cellBoxes[k]];
                    var o = p - box.Center;
                    if (box.Turned) o = Vector3.Transform(o, box.Inverse);
                    if (MathF.Abs(o.X) <= box.Half.X + r && MathF.Abs(o.Y) <= box.Half.Y + h && MathF.Abs(o.Z) <= box.Half.Z + r) return true;
                }
            }
        return false;
    }

    int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        return _stamp;
    }

    void Rebuild()
    {
        _dirty = false;
        _cols = Math.Max(1, (int)MathF.Ceiling((_max.X - _min.X) / CellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((_max.Z - _min.Z) / CellSize));
        // a world far bigger than its boxes would make many empty cells: coarser cells then
        while ((long)_cols * _rows > Math.Max(1024, _boxes.Count * 16L))
        {
            _cols = (_cols + 1) / 2;
            _rows = (_rows + 1) / 2;
        }
        _cellStart = new int[_cols * _rows + 1];
        _seen = new int[_boxes.Count];
        _stamp = 0;
        // two passes: count per cell, then fill
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? (int[])_cellStart.Clone() : null;
            if (pass == 1) _cellBoxes = new int[_cellStart[^1]];
            for (int i = 0; i < _boxes.Count; i++)
            {
                var b = _boxes[i];
                GridCells(b.Center.X - b.Reach.X, b.Center.Z - b.Reach.Z, b.Center.X + b.Reach.X, b.Center.Z + b.Reach.Z,
                    out int c0, out int r0, out int c1, out int r1);
                for (int row = r0; row <= r1; row++)
                    for (int col = c0; col <= c1; col++)
                    {
                        int cell = row * _cols + col;
                        if (fill == null) _cellStart[cell + 1]++;
                        else _cellBoxes[fill[cell]++] = i;
                    }
            }
            if (pass == 0)
                for (int c = 0; c < _cols * _rows; c++) _cellStart[c + 1] += _cellStart[c];
        }
    }

    /// <summary>The cells (clamped to the grid) under a ground rectangle in local units.</summary>
    void GridCells(float minX, float minZ, float maxX, float maxZ, out int c0, out int r0, out int c1, out int r1)
    {
        float cw = (_max.X - _min.X) / _cols, ch = (_max.Z - _min.Z) / _rows;
        c0 = Math.Clamp((int)MathF.Floor((minX - _min.X) / MathF.Max(cw, 1e-3f)), 0, _cols - 1);
        c1 = Math.Clamp((int)MathF.Floor((maxX - _min.X) / MathF.Max(cw, 1e-3f)), 0, _cols - 1);
        r0 = Math.Clamp((int)MathF.Floor((minZ - _min.Z) / MathF.Max(ch, 1e-3f)), 0, _rows - 1);
        r1 = Math.Clamp((int)MathF.Floor((maxZ - _min.Z) / MathF.Max(ch, 1e-3f)), 0, _rows - 1);
    }

    /// <summary>Slabs: the entry fraction of o + d*t (t in 0..1) into the box; false when it misses (or starts inside, unless allowed).</summary>
    internal static bool Enters(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter, bool startInside)
    {
        enter = 0f;
        float exit = 1f;
        bool inside = true;
        if (!Slab(o.X, d.X, min.X, max.X, ref enter, ref exit, ref inside)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit, ref inside)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref enter, ref exit, ref inside)) return false;
        return startInside || !inside;
    }

    static bool Slab(float o, float d, float lo, float hi, ref float enter, ref float exit, ref bool inside)
    {
        if (o < lo || o > hi) inside = false;
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    List<CameraBlocker>? _registry;

    protected override void OnActivated()
    {
        _registry = CameraBlockers.Of(World);
        if (!_registry.Contains(this)) _registry.Add(this);
    }

    protected override void OnDeactivated() => _registry?.Remove(this);
    protected override void OnDestroyed() => _registry?.Remove(this);

    /// <summary>The blockers switched on in each world.</summary>
    internal static class CameraBlockers
    {
        static readonly ConditionalWeakTable<World, List<CameraBlocker>> Lists = new();

        public static List<CameraBlocker> Of(World world) => Lists.GetValue(world, static _ => new List<CameraBlocker>());
    }
}
