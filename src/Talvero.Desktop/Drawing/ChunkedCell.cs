using Microsoft.Xna.Framework;

namespace Talvero.Desktop;

/// <summary>Which way every triangle of a chunk faces, when they all face one way along an axis.</summary>
public enum Facing : byte { Any, PlusX, MinusX, PlusY, MinusY, PlusZ, MinusZ }

/// <summary>Which of a renderer's meshes a run holds, when the renderer has a far one.</summary>
public enum LodBand : byte { Always, Near, Far, Distant }

/// <summary>
/// When a run of one renderer's near, far or distant triangles shows: while the eye's squared
/// distance to <paramref name="Box"/> is at least <paramref name="FromSquared"/> and below
/// <paramref name="ToSquared"/>. A renderer's runs in one square share the box and their
/// ranges meet end to end, so exactly one of its meshes shows.
/// </summary>
public readonly record struct ChunkLod(LodBand Band, BoundingBox Box, float FromSquared, float ToSquared)
{
    public bool ShownFrom(Vector3 eye)
    {
        if (Band == LodBand.Always) return true;
        float d2 = Vector3.DistanceSquared(Vector3.Clamp(eye, Box.Min, Box.Max), eye);
        return d2 >= FromSquared && d2 < ToSquared;
    }
}

/// <summary>
/// One renderer's near, far or distant triangles as they go into a cell, shown between two
/// squared distances. <paramref name="Anchored"/> (a small prop): all of them in the square of
/// <paramref name="Box"/>'s centre, switched by the distance to that box. Else (a large merged
/// mesh) each triangle in its own square, switched by the distance to that square's ground
/// across the box's height.
/// </summary>
public readonly record struct LodPart(int Group, LodBand Band, float FromSquared, float ToSquared, BoundingBox Box, bool Anchored);

/// <summary>
/// A run of a merged buffer's triangles in one small square of the ground, all facing one way.
/// A renderer's runs of one band (near or far) follow each other: <see cref="Span"/> counts
/// them from this one to the last, <see cref="SpanBounds"/> holds them all, so that a frame
/// judges their distance and view once.
/// </summary>
public readonly record struct StaticChunk(BoundingBox Bounds, int StartIndex, int PrimitiveCount, Facing Facing, ChunkLod Lod = default,
    int Span = 1, BoundingBox SpanBounds = default)
{
    // an eye this far behind every face's plane sees only their backs, whatever the rounding
    const float BehindMargin = 0.01f;

    /// <summary>
    /// False only when nothing of the chunk can show: wholly outside the view, (one-sided)
    /// all facing away, or the other of its renderer's near and far meshes is due.
    /// </summary>
    public bool CanShow(in FrustumPlanes view, Vector3 eye, bool oneSided) =>
        !(oneSided && FacesAwayFrom(eye)) && Lod.ShownFrom(eye) && !view.Outside(Bounds);

    /// <summary>
    /// True when every triangle shows its back to an eye at <paramref name="eye"/>: one-sided
    /// drawing culls each of them, so the chunk may be skipped without a pixel changing.
    /// </summary>
    public bool FacesAwayFrom(Vector3 eye) => Facing switch
    {
        Facing.PlusX => eye.X < Bounds.Min.X - BehindMargin,
        Facing.MinusX => eye.X > Bounds.Max.X + BehindMargin,
        Facing.PlusY => eye.Y < Bounds.Min.Y - BehindMargin,
        Facing.MinusY => eye.Y > Bounds.Max.Y + BehindMargin,
        Facing.PlusZ => eye.Z < Bounds.Min.Z - BehindMargin,
        Facing.MinusZ => eye.Z > Bounds.Max.Z + BehindMargin,
        _ => false,
    };
}

/// <summary>The chunks of one square of a cell (consecutive in the cell's list), and the bounds of them all.</summary>
public readonly record struct StaticSquare(BoundingBox Bounds, int FirstChunk, int ChunkCount);

/// <summary>
/// One merged cell's triangles gathered by small squares of the ground and, within a square,
/// by the axis they face, as they are merged; laid out in the end as one run of the buffer per
/// group, each with its own bounds. The software renderer shades every vertex a draw names,
/// seen or not, so the frame's draw leaves out the runs out of view or facing away from the
/// eye. Squares go in Z order, so that the runs drawn tend to lie next to each other.
/// </summary>
public sealed class ChunkedCell
{
    /// <summary>Chunk size in metres.</summary>
    public const float ChunkSize = 16f;
    /// <summary>Squares along a side of a cell.</summary>
    public const int Side = (int)(StaticBatches.CellSize / ChunkSize);
    const int Facings = 7;

    sealed class Run
    {
        public readonly List<VertexPositionNormalColour> Vertices = new();
        public readonly List<int> Indices = new();
        public int Id;
    }

    readonly Run?[] _runs = new Run?[Side * Side * Facings];
    // runs of renderers with a far mesh, by square (in Z order), renderer, band and facing
    readonly Dictionary<(int Square, int Group, LodBand Band, Facing Facing), Run> _lodRuns = new();
    readonly Dictionary<Run, ChunkLod> _lodOf = new(ReferenceEqualityComparer.Instance);
    readonly int _firstX;
    readonly int _firstZ;

    /// <param name="x">The cell's column: its squares start at x * <see cref="Side"/>.</param>
    /// <param name="z">The cell's row.</param>
    public ChunkedCell(int x, int z)
    {
        _firstX = x * Side;
        _firstZ = z * Side;
    }

    public int VertexCount { get; private set; }

    /// <summary>
    /// Takes one triangle over <paramref name="source"/>'s vertices. <paramref name="owner"/> and
    /// <paramref name="place"/> (one entry per source vertex, owner -1 for a fresh mesh) remember
    /// where each vertex went, so that triangles of a run share it; <paramref name="nextId"/> numbers
    /// the runs of all cells.
    /// </summary>
    public void Add(VertexPositionNormalColour[] source, int a, int b, int c, int[] owner, int[] place, ref int nextId)
    {
        var pa = source[a].Position;
        var pb = source[b].Position;
        var pc = source[c].Position;
        var (sx, sz) = SquareOf((pa.X + pb.X + pc.X) / 3f, (pa.Z + pb.Z + pc.Z) / 3f);
        int slot = ZOrder(sx, sz) * Facings + (int)FacingOf(pa, pb, pc);
        var run = _runs[slot] ??= new Run { Id = nextId++ };
        Put(run, source, a, b, c, owner, place);
    }

    /// <summary>As <see cref="Add(VertexPositionNormalColour[], int, int, int, int[], int[], ref int)"/>, for a triangle of a renderer's near or far mesh.</summary>
    public void Add(VertexPositionNormalColour[] source, int a, int b, int c, int[] owner, int[] place, ref int nextId, in LodPart part)
    {
        if (part.Band == LodBand.Always)
        {
            Add(source, a, b, c, owner, place, ref nextId);
            return;
        }
        var pa = source[a].Position;
        var pb = source[b].Position;
        var pc = source[c].Position;
        var (sx, sz) = part.Anchored
            ? SquareOf((part.Box.Min.X + part.Box.Max.X) * 0.5f, (part.Box.Min.Z + part.Box.Max.Z) * 0.5f)
            : SquareOf((pa.X + pb.X + pc.X) / 3f, (pa.Z + pb.Z + pc.Z) / 3f);
        var key = (ZOrder(sx, sz), part.Group, part.Band, FacingOf(pa, pb, pc));
        if (!_lodRuns.TryGetValue(key, out var run))
        {
            _lodRuns.Add(key, run = new Run { Id = nextId++ });
            var box = part.Anchored ? part.Box : new BoundingBox(
                new Vector3((_firstX + sx) * ChunkSize, part.Box.Min.Y, (_firstZ + sz) * ChunkSize),
                new Vector3((_firstX + sx + 1) * ChunkSize, part.Box.Max.Y, (_firstZ + sz + 1) * ChunkSize));
            _lodOf.Add(run, new ChunkLod(part.Band, box, part.FromSquared, part.ToSquared));
        }
        Put(run, source, a, b, c, owner, place);
    }

    (int X, int Z) SquareOf(float x, float z) => (
        Math.Clamp((int)MathF.Floor(x / ChunkSize) - _firstX, 0, Side - 1),
        Math.Clamp((int)MathF.Floor(z / ChunkSize) - _firstZ, 0, Side - 1));

    void Put(Run run, VertexPositionNormalColour[] source, int a, int b, int c, int[] owner, int[] place)
    {
        run.Indices.Add(Place(run, source, a, owner, place));
        run.Indices.Add(Place(run, source, b, owner, place));
        run.Indices.Add(Place(run, source, c, owner, place));
    }

    int Place(Run run, VertexPositionNormalColour[] source, int v, int[] owner, int[] place)
    {
        if (owner[v] == run.Id) return place[v];
        owner[v] = run.Id;
        place[v] = run.Vertices.Count;
        run.Vertices.Add(source[v]);
        VertexCount++;
        return place[v];
    }

    /// <summary>
    /// The cell's vertices and triangles run by run, the runs, and the large walls among the
    /// triangles (pairs making an upright rectangle); the cell is empty after.
    /// </summary>
    public StaticChunk[] Finish(out VertexPositionNormalColour[] vertices, out int[] indices, out Occluder[] walls, out StaticSquare[] squares)
    {
        var found = new List<Occluder>();
        var squareList = new List<StaticSquare>();
        int indexCount = 0, runs = _lodRuns.Count;
        foreach (var r in _runs)
        {
            if (r == null) continue;
            indexCount += r.Indices.Count;
            runs++;
        }
        foreach (var r in _lodRuns.Values) indexCount += r.Indices.Count;
        // a square's near and far runs follow its plain ones
        var lodKeys = _lodRuns.Keys.ToList();
        lodKeys.Sort();
        vertices = new VertexPositionNormalColour[VertexCount];
        indices = new int[indexCount];
        var chunks = new StaticChunk[runs];
        int v0 = 0, i0 = 0, k = 0, nextLod = 0;
        for (int square = 0; square < Side * Side; square++)
        {
            int firstChunk = k;
            var squareBounds = default(BoundingBox);
            for (int f = 0; f < Facings; f++)
            {
                int slot = square * Facings + f;
                var r = _runs[slot];
                if (r == null) continue;
                var facing = (Facing)f;
                int start = i0;
                LayOut(r, facing, default, vertices, indices, chunks, ref v0, ref i0, ref k, ref squareBounds, firstChunk);
                // walls only among what always shows: a near or far mesh hides nothing for sure
                if (facing is Facing.PlusX or Facing.MinusX or Facing.PlusZ or Facing.MinusZ) FindWalls(vertices, indices, start, r.Indices.Count, found);
                // a new run, with a new number: the remembered places point into this buffer
                _runs[slot] = null;
            }
            for (; nextLod < lodKeys.Count && lodKeys[nextLod].Square == square; nextLod++)
            {
                var r = _lodRuns[lodKeys[nextLod]];
                LayOut(r, lodKeys[nextLod].Facing, _lodOf[r], vertices, indices, chunks, ref v0, ref i0, ref k, ref squareBounds, firstChunk);
            }
            if (k > firstChunk) squareList.Add(new StaticSquare(squareBounds, firstChunk, k - firstChunk));
        }
        MarkSpans(chunks);
        _lodRuns.Clear();
        _lodOf.Clear();
        VertexCount = 0;
        walls = found.ToArray();
        squares = squareList.ToArray();
        return chunks;
    }

    /// <summary>Links each renderer's runs of one band: their count from each on, and their bounds together.</summary>
    static void MarkSpans(StaticChunk[] chunks)
    {
        for (int start = 0; start < chunks.Length;)
        {
            int end = start + 1;
            var bounds = chunks[start].Bounds;
            if (chunks[start].Lod.Band != LodBand.Always)
                for (; end < chunks.Length && chunks[end].Lod == chunks[start].Lod; end++) bounds = BoundingBox.CreateMerged(bounds, chunks[end].Bounds);
            for (int i = start; i < end; i++) chunks[i] = chunks[i] with { Span = end - i, SpanBounds = bounds };
            start = end;
        }
    }

    static void LayOut(Run r, Facing facing, ChunkLod lod, VertexPositionNormalColour[] vertices, int[] indices, StaticChunk[] chunks,
        ref int v0, ref int i0, ref int k, ref BoundingBox squareBounds, int firstChunk)
    {
        r.Vertices.CopyTo(vertices, v0);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < r.Indices.Count; i++)
        {
            int v = v0 + r.Indices[i];
            indices[i0 + i] = v;
            min = Vector3.Min(min, vertices[v].Position);
            max = Vector3.Max(max, vertices[v].Position);
        }
        var bounds = new BoundingBox(min, max);
        squareBounds = k == firstChunk ? bounds : BoundingBox.CreateMerged(squareBounds, bounds);
        chunks[k++] = new StaticChunk(bounds, i0, r.Indices.Count / 3, facing, lod);
        v0 += r.Vertices.Count;
        i0 += r.Indices.Count;
    }

    /// <summary>Walls among a run's triangles: a quad's two triangles follow each other as merged.</summary>
    static void FindWalls(VertexPositionNormalColour[] v, int[] ix, int start, int count, List<Occluder> found)
    {
        for (int t = start; t + 6 <= start + count;)
        {
            if (Occluder.TryFromPair(v[ix[t]].Position, v[ix[t + 1]].Position, v[ix[t + 2]].Position,
                    v[ix[t + 3]].Position, v[ix[t + 4]].Position, v[ix[t + 5]].Position, out var wall))
            {
                if (wall.Area >= Occluder.MinArea) found.Add(wall);
                t += 6;
            }
            else t += 3;
        }
    }

    /// <summary>
    /// The axis a triangle faces (the side its corners wind anticlockwise towards, as the merged
    /// triangles are wound), when its plane lies across that axis to within rounding; else Any.
    /// </summary>
    public static Facing FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        float len = ax + ay + az;
        if (!(len > 0f)) return Facing.Any;
        // the plane may lean by a millionth: a kilometre off, that is a millimetre
        const float Lean = 1e-6f;
        if (ay <= Lean * len && az <= Lean * len) return n.X > 0f ? Facing.PlusX : Facing.MinusX;
        if (ax <= Lean * len && az <= Lean * len) return n.Y > 0f ? Facing.PlusY : Facing.MinusY;
        if (ax <= Lean * len && ay <= Lean * len) return n.Z > 0f ? Facing.PlusZ : Facing.MinusZ;
        return Facing.Any;
    }

    /// <summary>The square's column and row bits interleaved: squares near each other get near numbers.</summary>
    static int ZOrder(int x, int z)
    {
        int key = 0;
        for (int bit = 0; bit < 8; bit++)
            key |= (((x >> bit) & 1) << (2 * bit)) | (((z >> bit) & 1) << (2 * bit + 1));
        return key;
    }
}
