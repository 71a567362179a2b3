using System.Numerics;

namespace Talvero.Game.Content;

/// <summary>A straight road between two ground points (x, z).</summary>
public readonly record struct RoadSegment(Vector2 A, Vector2 B)
{
    public float Length => Vector2.Distance(A, B);
    public Vector2 Direction => Vector2.Normalize(B - A);
}

/// <summary>
/// A compact road layout: straight segments on the ground plane. Ends that meet (or an end that
/// lands on another road) make junctions; other ends are dead ends.
/// </summary>
public sealed class RoadNetwork
{
    const float Snap = 0.5f;

    readonly List<RoadSegment> _segments = new();
    readonly List<Vector2> _explicitJunctions = new();
    List<RoadSegment>? _split;
    List<Vector2>? _junctions;

    /// <summary>Carriageway width (two lanes).</summary>
    public float Width = 7.5f;
    /// <summary>Sidewalk width each side, kerb included; 0 for a country road with none.</summary>
    public float SidewalkWidth = 2.5f;

    public IReadOnlyList<RoadSegment> Segments => _segments;

    public RoadNetwork Road(Vector2 a, Vector2 b)
    {
        if (Vector2.Distance(a, b) < 1f) throw new ArgumentException("A road needs two distinct ends.");
        _segments.Add(new RoadSegment(a, b));
        Changed();
        return this;
    }

    public RoadNetwork Road(float ax, float az, float bx, float bz) => Road(new Vector2(ax, az), new Vector2(bx, bz));

    /// <summary>Roads through a chain of points.</summary>
    public RoadNetwork Path(params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) Road(points[i], points[i + 1]);
        return this;
    }

    /// <summary>Marks a point as a junction even where only one or two roads end there.</summary>
    public RoadNetwork Junction(Vector2 p)
    {
        _explicitJunctions.Add(p);
        Changed();
        return this;
    }

    void Changed()
    {
        _split = null;
        _junctions = null;
    }

    /// <summary>Half the width of a junction square: the carriageway plus one sidewalk.</summary>
    public float JunctionHalf => Width * 0.5f + SidewalkWidth;

    /// <summary>The full width a road takes, sidewalks included.</summary>
    public float CorridorWidth => Width + 2f * SidewalkWidth;

    /// <summary>The segments, split where another road ends on them or crosses them.</summary>
    public IReadOnlyList<RoadSegment> Pieces
    {
        get
        {
            if (_split != null) return _split;
            var cuts = new List<float>[_segments.Count];
            for (int i = 0; i < cuts.Length; i++) cuts[i] = new List<float>();
            for (int i = 0; i < _segments.Count; i++)
            {
                var s = _segments[i];
                // ends of other roads (and marked junctions) lying on this one
                foreach (var o in _segments)
                {
                    Cut(cuts[i], s, o.A);
                    Cut(cuts[i], s, o.B);
                }
                foreach (var j in _explicitJunctions) Cut(cuts[i], s, j);
                // crossings
                for (int k = 0; k < _segments.Count; k++)
                {
                    if (k == i) continue;
                    if (Cross(s, _segments[k], out float t)) AddCut(cuts[i], t, s.Length);
                }
            }
            var work = new List<RoadSegment>();
            for (int i = 0; i < _segments.Count; i++)
            {
                var s = _segments[i];
                var c = cuts[i];
                c.Sort();
                var from = s.A;
                foreach (float t in c)
                {
                    var p = s.A + (s.B - s.A) * t;
                    work.Add(new RoadSegment(from, p));
                    from = p;
                }
                work.Add(new RoadSegment(from, s.B));
            }
            _split = work;
            return work;
        }
    }

    static void Cut(List<float> cuts, RoadSegment s, Vector2 e)
    {
        var d = s.B - s.A;
        float t = Vector2.Dot(e - s.A, d) / d.LengthSquared();
        if (t <= 0f || t >= 1f) return;
        if (Vector2.Distance(s.A + d * t, e) > Snap) return;
        AddCut(cuts, t, s.Length);
    }

    static void AddCut(List<float> cuts, float t, float length)
    {
        if (t * length < Snap || (1f - t) * length < Snap) return;
        foreach (float c in cuts) if (MathF.Abs(c - t) * length < Snap) return;
        cuts.Add(t);
    }

    static bool Cross(RoadSegment s, RoadSegment o, out float t)
    {
        t = 0f;
        var r = s.B - s.A;
        var q = o.B - o.A;
        float den = r.X * q.Y - r.Y * q.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var w = o.A - s.A;
        t = (w.X * q.Y - w.Y * q.X) / den;
        float u = (w.X * r.Y - w.Y * r.X) / den;
        return t > 0f && t < 1f && u > 0f && u < 1f;
    }

    /// <summary>Points where two or more road ends meet, and the ones marked by hand.</summary>
    public IReadOnlyList<Vector2> Junctions
    {
        get
        {
            if (_junctions != null) return _junctions;
            var list = new List<Vector2>();
            var pieces = Pieces;
            var ends = new List<Vector2>();
            foreach (var s in pieces) { ends.Add(s.A); ends.Add(s.B); }
            foreach (var e in ends)
            {
                int n = 0;
                foreach (var f in ends) if (Vector2.Distance(e, f) < Snap) n++;
                if (n >= 2 && !Near(list, e)) list.Add(e);
            }
            foreach (var j in _explicitJunctions) if (!Near(list, j)) list.Add(j);
            _junctions = list;
            return list;
        }
    }

    static bool Near(List<Vector2> list, Vector2 p)
    {
        foreach (var q in list) if (Vector2.Distance(p, q) < Snap) return true;
        return false;
    }

    public bool IsJunction(Vector2 p) => Near((List<Vector2>)Junctions, p);

    /// <summary>The directions of the roads leaving a point.</summary>
    public List<Vector2> ArmsAt(Vector2 p)
    {
        var arms = new List<Vector2>();
        foreach (var s in Pieces)
        {
            if (Vector2.Distance(s.A, p) < Snap) arms.Add(s.Direction);
            else if (Vector2.Distance(s.B, p) < Snap) arms.Add(-s.Direction);
        }
        return arms;
    }

    /// <summary>
    /// True when every road at a junction leaves along one of four square directions: such
    /// junctions get a square with crossings and sidewalk corners, others a round patch.
    /// </summary>
    public bool IsSquareJunction(Vector2 p)
    {
        var arms = ArmsAt(p);
        if (arms.Count == 0) return true;
        var u = arms[0];
        foreach (var a in arms)
        {
            float along = MathF.Abs(Vector2.Dot(a, u));
            if (along < 0.996f && along > 0.087f) return false;
        }
        return true;
    }

    /// <summary>A point where exactly two roads meet straight on or at a gentle angle (not square): they join on a mitre.</summary>
    public bool IsBend(Vector2 p)
    {
        if (!IsJunction(p) || Near(_explicitJunctions, p)) return false;
        var arms = ArmsAt(p);
        if (arms.Count != 2) return false;
        // a square corner keeps its junction; straight on and gentle bends run through seamlessly
        float dot = Vector2.Dot(arms[0], arms[1]);
        return MathF.Abs(dot) > 0.087f && dot < 0.2f;
    }

    /// <summary>How far a road stops short of a point: the junction square, a round patch's radius, or 0 at a dead end or a bend.</summary>
    public float TrimAt(Vector2 p)
    {
        if (!IsJunction(p) || IsBend(p)) return 0f;
        return IsSquareJunction(p) ? JunctionHalf : Width * 0.5f;
    }

    /// <summary>
    /// The mitre of a piece's end at a bend: the tangent of half the turn there (positive turning
    /// right), 0 where the end is not a bend. A point at lateral offset L (to the right) of the end
    /// moves along the piece by L times this, forward at the start and back at the end.
    /// </summary>
    public float MitreAt(Vector2 p, Vector2 dir, bool start)
    {
        if (!IsBend(p)) return 0f;
        var arms = ArmsAt(p);
        // the other arm is the one not along this piece
        var other = Vector2.Dot(arms[0], start ? dir : -dir) > 0.999f ? arms[1] : arms[0];
        var from = start ? -other : dir;
        var to = start ? dir : other;
        float cross = from.X * to.Y - from.Y * to.X;
        float turn = -MathF.Atan2(cross, Vector2.Dot(from, to));
        return Math.Clamp(MathF.Tan(turn * 0.5f), -1.5f, 1.5f);
    }

    /// <summary>The ground a piece of road takes (carriageway and sidewalks), plus <paramref name="margin"/>.</summary>
    public Footprint Corridor(RoadSegment s, float margin = 0f) => Footprint.Strip(s.A, s.B, CorridorWidth + 2f * margin);

    /// <summary>True when <paramref name="p"/> is on a road, a sidewalk or a junction, or within <paramref name="margin"/> of one.</summary>
    public bool IsOnRoad(Vector2 p, float margin = 0f)
    {
        float half = CorridorWidth * 0.5f + margin;
        foreach (var s in Pieces)
            if (DistanceToSegment(p, s.A, s.B) <= half) return true;
        foreach (var j in Junctions)
            if (MathF.Abs(p.X - j.X) <= JunctionHalf + margin * 1.5f && MathF.Abs(p.Y - j.Y) <= JunctionHalf + margin * 1.5f
                && Vector2.Distance(p, j) <= (JunctionHalf + margin) * 1.5f) return true;
        return false;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }

    /// <summary>The box around every road, sidewalks included.</summary>
    public (Vector2 Min, Vector2 Max) Extent
    {
        get
        {
            if (_segments.Count == 0) return (Vector2.Zero, Vector2.Zero);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in _segments)
            {
                min = Vector2.Min(min, Vector2.Min(s.A, s.B));
                max = Vector2.Max(max, Vector2.Max(s.A, s.B));
            }
            var pad = new Vector2(JunctionHalf);
            return (min - pad, max + pad);
        }
    }
}
