using Microsoft.Xna.Framework;

namespace Talvero.Desktop;

/// <summary>
/// Picks the chunks of a merged cell that a frame draws: squares out of view or behind a wall
/// are passed over whole; in a square wholly in view no chunk needs a view test of its own;
/// a renderer's runs of one band (near or far) are judged for distance and view once.
/// </summary>
public static class ChunkSelection
{
    /// <summary>
    /// Appends the indices of the chunks that can show to <paramref name="selected"/> from
    /// <paramref name="count"/> on, in buffer order; grows the array when it must.
    /// </summary>
    public static void Select(StaticChunk[] chunks, StaticSquare[] squares, in FrustumPlanes view, OccluderSet? occluders, Vector3 eye,
        bool oneSided, ref int[] selected, ref int count)
    {
        for (int q = 0; q < squares.Length; q++)
        {
            ref readonly var sq = ref squares[q];
            if (view.Outside(sq.Bounds) || occluders != null && occluders.Hides(sq.Bounds)) continue;
            bool inside = view.Inside(sq.Bounds);
            int end = sq.FirstChunk + sq.ChunkCount;
            for (int i = sq.FirstChunk; i < end; i++)
            {
                ref readonly var c = ref chunks[i];
                if (c.Lod.Band == LodBand.Always)
                {
                    if (oneSided && c.FacesAwayFrom(eye) || !inside && view.Outside(c.Bounds)) continue;
                    Add(ref selected, ref count, i);
                    continue;
                }
                int spanEnd = Math.Min(end, i + c.Span);
                if (c.Lod.ShownFrom(eye) && (inside || !view.Outside(c.SpanBounds)))
                    for (int k = i; k < spanEnd; k++)
                        if (!(oneSided && chunks[k].FacesAwayFrom(eye))) Add(ref selected, ref count, k);
                i = spanEnd - 1;
            }
        }
    }

    static void Add(ref int[] selected, ref int count, int chunk)
    {
        if (count == selected.Length) Array.Resize(ref selected, Math.Max(64, selected.Length * 2));
        selected[count++] = chunk;
    }
}
