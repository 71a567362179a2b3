namespace Talvero.Engine;

/// <summary>
/// Static colliders bucketed by ground cells, so point and box queries look at a handful of
/// candidates. Very large pieces (the ground itself) sit in one list that every query sees.
/// </summary>
internal sealed class StaticGrid
{
    const float CellSize = 8f;
    const int MaxCellsPerCollider = 64;

    // the cells in one open-addressed table: a lookup reads the cell's slot and its array of
    // colliders (a dictionary of lists read its buckets, its entry, the list and the list's array)
    struct CellSlot
    {
        public long Key;
        public Item[]? Items;
        public int Count;
        public bool Used;
    }

    // whether it is a trigger travels with it: the pair pass asks for one kind and reads no other collider
    struct Item
    {
        public Collider Collider;
        public bool Trigger;
    }

    CellSlot[] _table = new CellSlot[256];
    int _shift = 64 - 8;
    int _usedCells;
    readonly List<Collider> _big = new();
    readonly QueryStamps _stamps;

    public StaticGrid(QueryStamps stamps) => _stamps = stamps;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void Place(Collider c)
    {
        int x0 = Cell(c.WMinX), z0 = Cell(c.WMinY), x1 = Cell(c.WMaxX), z1 = Cell(c.WMaxY);
        if (c.InGrid && !c.InBig && x0 == c.GridX0 && z0 == c.GridZ0 && x1 == c.GridX1 && z1 == c.GridZ1 && c.GridTrigger == c.IsTrigger) return;
        Remove(c);
        c.InGrid = true;
        c.GridTrigger = c.IsTrigger;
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
            ref var cell = ref CellFor(Key(x, z));
            cell.Items ??= new Item[4];
            if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Count * 2);
            cell.Items[cell.Count++] = new Item { Collider = c, Trigger = c.IsTrigger };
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
        {
            int slot = Find(Key(x, z));
            if (slot < 0) continue;
            ref var cell = ref _table[slot];
            var items = cell.Items!;
            int at = 0;
            while (at < cell.Count && !ReferenceEquals(items[at].Collider, c)) at++;
            if (at == cell.Count) continue;
            // in order: a cell's colliders are met in the order they came
            Array.Copy(items, at + 1, items, at, cell.Count - at - 1);
            items[--cell.Count] = default;
        }
    }

    int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The table slot of the cell, or -1 if no collider ever lay there.</summary>
    int Find(long key)
    {
        int mask = _table.Length - 1;
        for (int i = Slot(key); ; i = (i + 1) & mask)
        {
            ref var cell = ref _table[i];
            if (!cell.Used) return -1;
            if (cell.Key == key) return i;
        }
    }

    ref CellSlot CellFor(long key)
    {
        // at most half full, so probes stay short
        if ((_usedCells + 1) * 2 > _table.Length) Grow();
        int mask = _table.Length - 1;
        int i = Slot(key);
        while (_table[i].Used && _table[i].Key != key) i = (i + 1) & mask;
        ref var cell = ref _table[i];
        if (!cell.Used)
        {
            cell.Used = true;
            cell.Key = key;
            _usedCells++;
        }
        return ref cell;
    }

    void Grow()
    {
        var old = _table;
        _table = new CellSlot[old.Length * 2];
        _shift--;
        int mask = _table.Length - 1;
        for (int k = 0; k < old.Length; k++)
        {
            if (!old[k].Used) continue;
            int i = Slot(old[k].Key);
            while (_table[i].Used) i = (i + 1) & mask;
            _table[i] = old[k];
        }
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
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            int slot = Find(Key(x, z));
            if (slot < 0) continue;
            var items = _table[slot].Items!;
            int count = _table[slot].Count;
            for (int i = 0; i < count; i++)
            {
                if (pick != GridPick.All && items[i].Trigger != (pick == GridPick.Triggers)) continue;
                var c = items[i].Collider;
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                into.Add(c);
            }
        }
    }
}

/// <summary>Which colliders a grid query returns.</summary>
internal enum GridPick : byte { All, Triggers, Solids }
