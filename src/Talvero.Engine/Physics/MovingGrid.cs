namespace Talvero.Engine;

/// <summary>
/// The bodies' colliders bucketed by ground cells, built again whenever they may have moved
/// (after each step, after a body is placed by code). Rays and trigger pairs then look at the
/// colliders near them rather than at every one: the cost grows with what is near.
/// </summary>
internal sealed class MovingGrid
{
    const float CellSize = 8f;
    const int MaxCellsPerCollider = 64;

    struct Entry
    {
        public long Key;
        public int Order;
        public bool Trigger;
        public Collider Collider;
    }

    // a cached delegate: sorting a span with it allocates nothing
    static readonly Comparison<Entry> CellOrder = static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order);

    // one entry per collider and cell, sorted by cell: a build is a sort, a query a binary search per cell,
    // and once the array has grown to the scene nothing is allocated
    Entry[] _entries = new Entry[256];
    int _count;
    readonly List<Collider> _big = new();
    readonly QueryStamps _stamps;

    public MovingGrid(QueryStamps stamps) => _stamps = stamps;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void Build(List<Collider> colliders)
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _big.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int x0 = Cell(c.WMinX), z0 = Cell(c.WMinY), x1 = Cell(c.WMaxX), z1 = Cell(c.WMaxY);
            // no footprint yet, or one too big to bucket: every query sees it
            if (!(c.WMinX <= c.WMaxX) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                _big.Add(c);
                continue;
            }
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
                _entries[_count++] = new Entry { Key = Key(x, z), Order = i, Trigger = c.IsTrigger, Collider = c };
            }
        }
        _entries.AsSpan(0, _count).Sort(CellOrder);
    }

    /// <summary>Sorts a few entries, so the first build in play does not compile the sort.</summary>
    internal static void WarmSort()
    {
        var entries = new Entry[24];
        for (int i = 0; i < entries.Length; i++) entries[i] = new Entry { Key = (i * 7) % 5, Order = i };
        entries.AsSpan().Sort(CellOrder);
        entries.AsSpan(0, 3).Sort(CellOrder);
    }

    /// <summary>Adds each collider whose cells meet the area once (only triggers, or only solids, if asked).</summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, List<Collider> into, GridPick pick = GridPick.All)
    {
        int stamp = _stamps.Next();
        for (int i = 0; i < _big.Count; i++)
        {
            var c = _big[i];
            if (pick != GridPick.All && c.IsTrigger != (pick == GridPick.Triggers)) continue;
            c.QueryStamp = stamp;
            into.Add(c);
        }
        if (_count == 0) return;
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            for (int i = LowerBound(key); i < _count && _entries[i].Key == key; i++)
            {
                if (pick != GridPick.All && _entries[i].Trigger != (pick == GridPick.Triggers)) continue;
                var c = _entries[i].Collider;
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
    }

    int LowerBound(long key)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_entries[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>One count for both grids: a collider that moves from one to the other never meets an old mark.</summary>
internal sealed class QueryStamps
{
    int _last;
    public int Next() => ++_last;
}
