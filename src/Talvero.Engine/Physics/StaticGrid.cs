namespace Talvero.Engine;

/// <summary>
/// Static colliders bucketed by ground cells, so point and box queries look at a handful of
/// candidates. Very large pieces (the ground itself) sit in one list that every query sees.
/// </summary>
internal sealed class StaticGrid
{
    const float CellSize = 8f;
    const int MaxCellsPerCollider = 64;

    readonly Dictionary<long, List<Collider>> _cells = new(PackedKeys.Comparer);
    readonly List<Collider> _big = new();
    readonly QueryStamps _stamps;

    public StaticGrid(QueryStamps stamps) => _stamps = stamps;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void Place(Collider c)
    {
        int x0 = Cell(c.WMinX), z0 = Cell(c.WMinY), x1 = Cell(c.WMaxX), z1 = Cell(c.WMaxY);
        if (c.InGrid && !c.InBig && x0 == c.GridX0 && z0 == c.GridZ0 && x1 == c.GridX1 && z1 == c.GridZ1) return;
        Remove(c);
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.InBig = true;
            _big.Add(c);
            return;
        }
        c.GridX0 = x0;
        c.GridZ0 = z0;
        c.GridX1 = x1;
        c.GridZ1 = z1;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            var key = Key(x, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InBig)
        {
            c.InBig = false;
            ReferenceLists.Remove(_big, c);
            return;
        }
        for (int x = c.GridX0; x <= c.GridX1; x++)
        for (int z = c.GridZ0; z <= c.GridZ1; z++)
            if (_cells.TryGetValue(Key(x, z), out var list)) ReferenceLists.Remove(list, c);
    }

    /// <summary>Adds each collider whose cells meet the area once.</summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, List<Collider> into)
    {
        int stamp = _stamps.Next();
        for (int i = 0; i < _big.Count; i++)
        {
            _big[i].QueryStamp = stamp;
            into.Add(_big[i]);
        }
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
    }
}
