/*
 * Answers whether a rectangle hits one added earlier. Add lists an item's index in every cell its
 * axis-aligned extent touches; Overlaps visits the query's cells and runs the exact rectangle test
 * on what it finds there. Queries write to the shared stamps, so they must run one at a time.
 */
using System.Numerics;

namespace Talvero.Game.Content;

/// <summary>Rectangles bucketed on a coarse grid so that "is this spot free" stays cheap for thousands of props.</summary>
public sealed class FootprintGrid
{
    readonly float _cell;
    readonly Dictionary<long, List<int>> _cells = new();
    readonly List<Footprint> _items = new();
    /// <summary>
    /// Per item, the number of the last query that tested it; parallel to _items.
    /// </summary>
    readonly List<int> _stamp = new();
    int _query;

    public FootprintGrid(float cell = 24f) => _cell = cell;

    public int Count => _items.Count;

    /// <summary>
    /// The cast to uint stops a negative z from spreading its sign bits into the x half.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Add(Footprint f)
    {
        int id = _items.Count;
        _items.Add(f);
        _stamp.Add(0);
        var (min, max) = f.Extent;
        Range(min, max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) _cells[Key(x, z)] = list = new List<int>();
                list.Add(id);
            }
    }

    void Range(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        // Floor, not a plain cast: with cells of 24, -5 belongs to cell -1, not 0.
        x0 = (int)MathF.Floor(min.X / _cell);
        z0 = (int)MathF.Floor(min.Y / _cell);
        x1 = (int)MathF.Floor(max.X / _cell);
        z1 = (int)MathF.Floor(max.Y / _cell);
    }

    /// <summary>True when <paramref name="f"/> overlaps anything added.</summary>
    public bool Overlaps(Footprint f)
    {
        _query++;
        var (min, max) = f.Extent;
        Range(min, max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (int id in list)
                {
                    // An item spanning several cells is tested once per query.
                    if (_stamp[id] == _query) continue;
                    _stamp[id] = _query;
                    if (_items[id].Overlaps(f)) return true;
                }
            }
        return false;
    }
}
