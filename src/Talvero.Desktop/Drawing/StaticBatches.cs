using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>One material's static geometry within one cell, merged in world space.</summary>
public sealed class StaticBatch
{
    public Material Material = null!;
    /// <summary>
    /// The material's vertex buffer, shared by all its cells, so that a frame draws all the
    /// material's cells in one call; this cell's vertices start at <see cref="BaseVertex"/>.
    /// </summary>
    public VertexBuffer? Vertices;
    public int BaseVertex;
    public BoundingBox Bounds;
    public Vector3 Center;
    /// <summary>The buffer's triangles by small squares of the ground and facing, in buffer order.</summary>
    public StaticChunk[] Chunks = Array.Empty<StaticChunk>();
    /// <summary>The triangles' indices into the shared buffer, from which each frame takes the chunks it draws.</summary>
    public int[] Indices = Array.Empty<int>();
    /// <summary>The chunks square by square, so that a square out of view or hidden is passed over at once.</summary>
    public StaticSquare[] Squares = Array.Empty<StaticSquare>();
    /// <summary>Large walls among the triangles, which may hide what lies behind them.</summary>
    public Occluder[] Walls = Array.Empty<Occluder>();
    /// <summary>The largest wall's area.</summary>
    public float LargestWall;

    public int PrimitiveCount => Indices.Length / 3;

    /// <summary>The cell's own vertices, kept for laying the material's shared buffer out again when one of its cells changes.</summary>
    public VertexPositionNormalColour[] CellVertices = Array.Empty<VertexPositionNormalColour>();

    /// <summary>Moves this cell to <paramref name="baseVertex"/> of a new shared buffer, its indices with it.</summary>
    void MoveTo(int baseVertex)
    {
        int shift = baseVertex - BaseVertex;
        if (shift != 0)
            for (int i = 0; i < Indices.Length; i++) Indices[i] += shift;
        BaseVertex = baseVertex;
    }

    /// <summary>
    /// One material's cells one after another, as its shared buffer holds them: each cell moves
    /// to its place (its indices with it), so the cells already laid out may come in again.
    /// </summary>
    public static VertexPositionNormalColour[] LayOut(IReadOnlyList<StaticBatch> cells)
    {
        int total = 0;
        foreach (var c in cells) total += c.CellVertices.Length;
        var all = new VertexPositionNormalColour[total];
        int at = 0;
        foreach (var c in cells)
        {
            c.CellVertices.CopyTo(all, at);
            c.MoveTo(at);
            at += c.CellVertices.Length;
        }
        return all;
    }
}

/// <summary>
/// Merges the static renderers per material and per square cell of the ground, triangle by
/// triangle, so that a level draws in a few calls and what is behind the camera or lost in
/// the fog is skipped. A new scene merges everything; a few renderers shown, hidden or
/// changed later re-merge only the cells they touch. Within a cell the triangles lie chunk by
/// chunk (see <see cref="ChunkedCell"/>), so that a frame draws only the chunks that can show.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>Vertices per merged buffer; past this a cell gets another buffer.</summary>
    public const int MaxVertices = 262_144;

    /// <summary>Cell size in metres.</summary>
    public const float CellSize = 128f;

    readonly record struct CellKey(Material Material, int X, int Z);

    sealed class Baked
    {
        public Mesh Mesh = null!;
        public int MeshVersion;
        // the mesh's arrays when baked: a merge made off the world's thread reads these, not the mesh
        public System.Numerics.Vector3[] Positions = null!, Normals = null!;
        public Colour[] Colours = null!;
        public int[] Indices = null!;
        public Material Material = null!;
        public System.Numerics.Matrix4x4 Pose;
        // the plainer mesh past the switch distance, baked the same way (none: nothing out there)
        public Mesh? FarMesh;
        public int FarMeshVersion;
        public float FarDistance;
        public System.Numerics.Vector3[]? FarPositions, FarNormals;
        public Colour[]? FarColours;
        public int[]? FarIndices;
        // plainer still, past the distant distance
        public Mesh? DistantMesh;
        public int DistantMeshVersion;
        public float DistantDistance;
        // numbers the renderer's near and far runs, which switch together
        public int Group;
        public readonly List<CellKey> Cells = new();
        // beside the list: a large mesh reaches hundreds of cells, asked after at every change of cell
        public readonly HashSet<CellKey> InCells = new();
    }

    /// <summary>Where the merged buffers go; a merge can be prepared before there is one.</summary>
    public GraphicsDevice? Device { get; set; }
    // a merge made ahead (the scene version and the static version it was made at), waiting for the device
    (int Scene, int Static)? _prepared;
    readonly List<StaticBatch> _batches = new();
    readonly Dictionary<CellKey, List<StaticBatch>> _cellBatches = new();
    readonly Dictionary<CellKey, List<MeshRenderer>> _cellRenderers = new();
    readonly Dictionary<MeshRenderer, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> _bakedList = new();
    // the poses merged, beside _bakedList: the per-frame check reads them without a lookup
    readonly List<Baked> _bakedInfo = new();
    readonly List<MeshRenderer> _moved = new();
    readonly Dictionary<CellKey, ChunkedCell> _builders = new();
    // materials whose cells changed: their shared buffers are laid out again
    readonly HashSet<Material> _changed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Material, VertexBuffer> _shared = new(ReferenceEqualityComparer.Instance);
    static readonly Material Fallback = new(Colour.White, "Default");
    VertexPositionNormalColour[] _worldVerts = new VertexPositionNormalColour[1024];
    int[] _remapCell = new int[1024];
    int[] _remapIndex = new int[1024];
    int _nextCellId;
    int _nextGroup;
    int _sceneVersion = int.MinValue;

    public StaticBatches(GraphicsDevice? device = null) => Device = device;

    /// <summary>
    /// The CPU half of a scene's first merge, without a device: a host may run it on another
    /// thread while its window opens (nothing else may touch the world meanwhile). The next
    /// <see cref="Update"/> uploads it and goes on from there.
    /// </summary>
    public void Prepare(RenderRegistry registry, int sceneVersion)
    {
        Snapshot(registry, sceneVersion);
        MergeSnapshot();
    }

    readonly List<(MeshRenderer Renderer, Baked Baked)> _snapshot = new();

    /// <summary>
    /// The world's part of <see cref="Prepare"/>, on the thread that owns the world: the meshes,
    /// poses and materials to merge. Afterwards the world may go on while <see cref="MergeSnapshot"/>
    /// runs elsewhere; whatever changes meanwhile is merged by the first <see cref="Update"/>.
    /// </summary>
    public void Snapshot(RenderRegistry registry, int sceneVersion)
    {
        Reset();
        var renderers = registry.StaticRenderers;
        for (int i = 0; i < renderers.Count; i++)
            if (Mergeable(renderers[i])) _snapshot.Add((renderers[i], Bake(renderers[i])));
        _prepared = (sceneVersion, registry.StaticVersion);
    }

    /// <summary>The merge of the snapshot, on any thread; nothing may use these batches until it returns.</summary>
    public void MergeSnapshot()
    {
        foreach (var (r, baked) in _snapshot) Append(r, baked, null);
        _snapshot.Clear();
        SealCells();
    }

    public IReadOnlyList<StaticBatch> Batches => _batches;
    public int BuiltVersion { get; private set; } = int.MinValue;
    public int Rebuilds { get; private set; }
    public int PartialRebuilds { get; private set; }
    public double LastRebuildMs { get; private set; }

    /// <summary>Triangles held in all merged buffers.</summary>
    public int TotalTriangles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _batches.Count; i++) n += _batches[i].PrimitiveCount;
            return n;
        }
    }

    /// <summary>Static renderers found moving and handed back to the one-by-one path.</summary>
    public int Demoted { get; private set; }

    public void Update(RenderRegistry registry, int sceneVersion)
    {
        if (_prepared is var (preparedScene, preparedStatic))
        {
            _prepared = null;
            if (preparedScene == sceneVersion)
            {
                // what changed since (the level's opening switching things on) is merged as usual next
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                FlushCells();
                _sceneVersion = sceneVersion;
                BuiltVersion = preparedStatic;
                LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        bool changed = registry.StaticVersion != BuiltVersion;
        if (!changed)
        {
            // a static renderer that moves after merging is drawn one by one from then on
            for (int i = 0; i < _bakedList.Count; i++)
            {
                var r = _bakedList[i];
                if (r.IsShown && r.Static && r.WorldMatrix != _bakedInfo[i].Pose) _moved.Add(r);
            }
            if (_moved.Count == 0) return;
            foreach (var r in _moved)
            {
                Log.Write($"'{r.Object.Name}' is marked static but moves; drawing it as a moving object");
                r.Static = false;
                Demoted++;
            }
            _moved.Clear();
        }
        BuiltVersion = registry.StaticVersion;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (sceneVersion != _sceneVersion || !TryPartial(registry.StaticRenderers))
        {
            _sceneVersion = sceneVersion;
            Rebuild(registry.StaticRenderers);
        }
        LastRebuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static bool Mergeable(MeshRenderer r) => r.Mesh != null && r.Mesh.VertexCount > 0;

    void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        BuildCells(renderers);
        FlushCells();
    }

    void BuildCells(IReadOnlyList<MeshRenderer> renderers)
    {
        Reset();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Mergeable(r)) continue;
            var baked = Bake(r);
            Append(r, baked, null);
        }
    }

    void Reset()
    {
        DisposeShared();
        _batches.Clear();
        _cellBatches.Clear();
        _cellRenderers.Clear();
        _baked.Clear();
        _bakedList.Clear();
        _bakedInfo.Clear();
        _builders.Clear();
        _changed.Clear();
        _snapshot.Clear();
    }

    void FlushCells()
    {
        Rebuilds++;
        SealCells();
        UploadPending();
        RefreshList();
    }

    void SealCells()
    {
        foreach (var (key, builder) in _builders) Flush(key, builder);
        _builders.Clear();
    }

    /// <summary>Lays out again the shared buffer of every material whose cells changed: its cells one after another.</summary>
    void UploadPending()
    {
        var cells = new List<StaticBatch>();
        foreach (var material in _changed)
        {
            cells.Clear();
            foreach (var (key, list) in _cellBatches)
                if (key.Material == material) cells.AddRange(list);
            if (_shared.Remove(material, out var old)) old.Dispose();
            var all = StaticBatch.LayOut(cells);
            if (all.Length == 0) continue;
            var buffer = new VertexBuffer(Device!, VertexPositionNormalColour.Declaration, all.Length, BufferUsage.WriteOnly);
            buffer.SetData(all);
            foreach (var c in cells) c.Vertices = buffer;
            _shared[material] = buffer;
        }
        _changed.Clear();
    }

    void DisposeShared()
    {
        foreach (var b in _shared.Values) b.Dispose();
        _shared.Clear();
    }

    /// <summary>Re-merges only the cells that the shown, hidden or changed renderers touch; false when too much changed.</summary>
    bool TryPartial(IReadOnlyList<MeshRenderer> renderers)
    {
        if (_baked.Count == 0) return false;
        var removed = new List<MeshRenderer>();
        var added = new List<MeshRenderer>();
        var current = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Mergeable(r)) continue;
            current.Add(r);
            if (!_baked.TryGetValue(r, out var b)) added.Add(r);
            else if (b.Mesh != r.Mesh || b.MeshVersion != r.Mesh!.Version || b.Material != (r.SharedMaterial ?? Fallback) || b.Pose != r.WorldMatrix
                || b.FarDistance != r.FarDistance || b.FarMesh != r.FarMesh || b.FarMesh != null && b.FarMeshVersion != b.FarMesh.Version
                || b.DistantDistance != (r.HasDistant ? r.DistantDistance : 0f) || b.DistantMesh != (r.HasDistant ? r.DistantMesh : null)
                || b.DistantMesh != null && b.DistantMeshVersion != b.DistantMesh.Version)
            {
                removed.Add(r); // changed: out with the old triangles, in with the new
                added.Add(r);
            }
        }
        foreach (var r in _bakedList)
            if (!current.Contains(r)) removed.Add(r);
        if (removed.Count + added.Count > Math.Max(16, _baked.Count / 4)) return false;

        PartialRebuilds++;
        var affected = new HashSet<CellKey>();
        foreach (var r in removed)
        {
            foreach (var key in _baked[r].Cells)
            {
                affected.Add(key);
                if (_cellRenderers.TryGetValue(key, out var list)) list.Remove(r);
            }
            _baked.Remove(r);
        }
        // the new ones are merged into fresh builders; the cells they reach join the affected set
        _builders.Clear();
        foreach (var r in added)
        {
            var baked = Bake(r);
            Append(r, baked, null);
            foreach (var key in baked.Cells) affected.Add(key);
        }
        // the other renderers of the affected cells give their triangles in those cells again
        foreach (var key in affected)
        {
            if (_cellBatches.Remove(key)) _changed.Add(key.Material);
            if (!_cellRenderers.TryGetValue(key, out var contributors)) continue;
            foreach (var r in contributors)
            {
                if (added.Contains(r)) continue; // already in
                Append(r, _baked[r], key);
            }
        }
        SealCells();
        UploadPending();
        RefreshList();
        return true;
    }

    Baked Bake(MeshRenderer r)
    {
        var m = r.Mesh!;
        var b = new Baked
        {
            Mesh = m, MeshVersion = m.Version, Positions = m.Positions, Normals = m.Normals, Colours = m.Colours, Indices = m.Indices,
            Material = r.SharedMaterial ?? Fallback, Pose = r.WorldMatrix, Group = _nextGroup++,
        };
        if (r.FarDistance > 0f)
        {
            b.FarDistance = r.FarDistance;
            var far = r.FarMesh;
            if (far != null && far.VertexCount > 0)
            {
                b.FarMesh = far;
                b.FarMeshVersion = far.Version;
                (b.FarPositions, b.FarNormals, b.FarColours, b.FarIndices) = (far.Positions, far.Normals, far.Colours, far.Indices);
                if (r.HasDistant && r.DistantMesh!.VertexCount > 0)
                {
                    b.DistantMesh = r.DistantMesh;
                    b.DistantMeshVersion = r.DistantMesh.Version;
                    b.DistantDistance = r.DistantDistance;
                }
            }
        }
        _baked[r] = b;
        return b;
    }

    void RefreshList()
    {
        _batches.Clear();
        foreach (var list in _cellBatches.Values) _batches.AddRange(list);
        _bakedList.Clear();
        _bakedInfo.Clear();
        foreach (var (r, b) in _baked)
        {
            _bakedList.Add(r);
            _bakedInfo.Add(b);
        }
    }

    /// <summary>
    /// Moves a renderer's triangles into world space and sorts each into the cell of its
    /// centre; with <paramref name="only"/> just that cell's triangles are taken. A renderer with
    /// a far mesh gives both, each in runs of its own; a small one lies wholly in the cell and
    /// square of its box's centre, so that its two meshes switch as one.
    /// </summary>
    void Append(MeshRenderer r, Baked baked, CellKey? only)
    {
        if (baked.FarDistance <= 0f)
        {
            AppendMesh(r, baked, baked.Positions, baked.Normals, baked.Colours, baked.Indices, default, only);
            return;
        }
        var box = baked.Mesh.Bounds.Transformed(baked.Pose).ToXna();
        bool anchored = box.Max.X - box.Min.X <= ChunkedCell.ChunkSize && box.Max.Z - box.Min.Z <= ChunkedCell.ChunkSize;
        float far2 = baked.FarDistance * baked.FarDistance;
        var distant = baked.DistantMesh;
        float distant2 = distant != null ? baked.DistantDistance * baked.DistantDistance : float.PositiveInfinity;
        AppendMesh(r, baked, baked.Positions, baked.Normals, baked.Colours, baked.Indices, new LodPart(baked.Group, LodBand.Near, 0f, far2, box, anchored), only);
        if (baked.FarPositions != null)
            AppendMesh(r, baked, baked.FarPositions, baked.FarNormals!, baked.FarColours!, baked.FarIndices!, new LodPart(baked.Group, LodBand.Far, far2, distant2, box, anchored), only);
        if (distant != null)
            AppendMesh(r, baked, distant.Positions, distant.Normals, distant.Colours, distant.Indices, new LodPart(baked.Group, LodBand.Distant, distant2, float.PositiveInfinity, box, anchored), only);
    }

    void AppendMesh(MeshRenderer r, Baked baked, System.Numerics.Vector3[] p, System.Numerics.Vector3[] nn, Colour[] c, int[] ix, in LodPart part, CellKey? only)
    {
        var world = baked.Pose;
        var material = baked.Material;
        var normalMatrix = world;
        normalMatrix.M41 = normalMatrix.M42 = normalMatrix.M43 = 0f;
        if (System.Numerics.Matrix4x4.Invert(normalMatrix, out var inv)) normalMatrix = System.Numerics.Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0f;
        int n = p.Length;
        if (_worldVerts.Length < n)
        {
            int size = Math.Max(n, _worldVerts.Length * 2);
            _worldVerts = new VertexPositionNormalColour[size];
            _remapCell = new int[size];
            _remapIndex = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            var wn = System.Numerics.Vector3.TransformNormal(nn[i], normalMatrix);
            if (wn.LengthSquared() > 1e-20f) wn = System.Numerics.Vector3.Normalize(wn);
            _worldVerts[i] = new VertexPositionNormalColour(System.Numerics.Vector3.Transform(p[i], world).ToXna(), wn.ToXna(), c[i].ToXna());
            _remapCell[i] = -1;
        }
        bool anchored = part.Band != LodBand.Always && part.Anchored;
        var anchor = (part.Box.Min + part.Box.Max) * 0.5f;
        CellKey lastKey = default;
        ChunkedCell? cell = null;
        for (int t = 0; t < ix.Length; t += 3)
        {
            int a = ix[t], b = ix[mirrored ? t + 2 : t + 1], d = ix[mirrored ? t + 1 : t + 2];
            var centre = anchored ? anchor : (_worldVerts[a].Position + _worldVerts[b].Position + _worldVerts[d].Position) / 3f;
            var key = new CellKey(material, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (only.HasValue && key != only.Value) continue;
            if (cell == null || key != lastKey)
            {
                if (!_builders.TryGetValue(key, out cell))
                {
                    cell = new ChunkedCell(key.X, key.Z);
                    _builders.Add(key, cell);
                }
                lastKey = key;
                if (!only.HasValue && baked.InCells.Add(key))
                {
                    baked.Cells.Add(key);
                    if (!_cellRenderers.TryGetValue(key, out var contributors)) _cellRenderers[key] = contributors = new List<MeshRenderer>();
                    contributors.Add(r);
                }
            }
            if (cell.VertexCount + 3 > MaxVertices) Flush(key, cell);
            cell.Add(_worldVerts, a, b, d, _remapCell, _remapIndex, ref _nextCellId, part);
        }
    }

    /// <summary>Lays a cell's triangles out chunk by chunk for an upload to come; needs no device.</summary>
    void Flush(CellKey key, ChunkedCell cell)
    {
        if (cell.VertexCount == 0) return;
        var chunks = cell.Finish(out var verts, out var indices, out var walls, out var squares);
        var min = verts[0].Position;
        var max = min;
        for (int i = 1; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i].Position);
            max = Vector3.Max(max, verts[i].Position);
        }
        if (!_cellBatches.TryGetValue(key, out var list)) _cellBatches[key] = list = new List<StaticBatch>();
        var batch = new StaticBatch { Material = key.Material, Bounds = new BoundingBox(min, max), Center = (min + max) * 0.5f, Chunks = chunks, Indices = indices, Walls = walls, Squares = squares, CellVertices = verts };
        foreach (var w in walls) batch.LargestWall = MathF.Max(batch.LargestWall, w.Area);
        list.Add(batch);
        _changed.Add(key.Material);
    }

    public void Dispose()
    {
        DisposeShared();
        _batches.Clear();
        _cellBatches.Clear();
    }
}
