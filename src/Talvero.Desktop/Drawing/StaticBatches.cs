using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>One material's static geometry, merged in world space.</summary>
public sealed class StaticBatch : IDisposable
{
    public Material Material = null!;
    public GpuMesh Mesh = null!;
    public BoundingBox Bounds;
    public Vector3 Center;

    public void Dispose() => Mesh?.Dispose();
}

/// <summary>
/// Merges the static renderers into one buffer per material (split where a buffer would grow
/// too big), so a whole level draws in a handful of calls. Rebuilt only when the registry's
/// static version moves.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>Vertices per merged buffer; past this a material gets another buffer.</summary>
    public const int MaxVertices = 262_144;

    /// <summary>
    /// Static geometry is merged per material within square cells of this size (metres), so
    /// that what is behind the camera or lost in the fog is not drawn at all.
    /// </summary>
    public const float CellSize = 64f;

    readonly GraphicsDevice _device;
    readonly List<StaticBatch> _batches = new();
    readonly List<MeshRenderer> _baked = new();
    readonly List<System.Numerics.Matrix4x4> _bakedPose = new();
    readonly List<MeshRenderer> _moved = new();
    static readonly Material Fallback = new(Colour.White, "Default");

    public StaticBatches(GraphicsDevice device) => _device = device;

    public IReadOnlyList<StaticBatch> Batches => _batches;
    public int BuiltVersion { get; private set; } = int.MinValue;
    public int Rebuilds { get; private set; }

    /// <summary>Static renderers found moving and handed back to the one-by-one path.</summary>
    public int Demoted { get; private set; }

    public void Update(RenderRegistry registry)
    {
        // a static renderer that moves after merging is drawn one by one from then on
        for (int i = 0; i < _baked.Count; i++)
            if (_baked[i].IsShown && _baked[i].Static && _baked[i].WorldMatrix != _bakedPose[i]) _moved.Add(_baked[i]);
        if (_moved.Count > 0)
        {
            foreach (var r in _moved)
            {
                Log.Write($"'{r.Object.Name}' is marked static but moves; drawing it as a moving object");
                r.Static = false;
                Demoted++;
            }
            _moved.Clear();
        }
        if (registry.StaticVersion == BuiltVersion) return;
        BuiltVersion = registry.StaticVersion;
        Rebuild(registry.StaticRenderers);
    }

    sealed class CellBuilder
    {
        public Material Material = null!;
        public readonly List<VertexPositionNormalColour> Vertices = new();
        public readonly List<int> Indices = new();
        public int Id;
    }

    readonly Dictionary<(Material Material, int X, int Z), CellBuilder> _cells = new();
    VertexPositionNormalColour[] _worldVerts = new VertexPositionNormalColour[1024];
    int[] _remapCell = new int[1024];
    int[] _remapIndex = new int[1024];
    int _nextCellId;

    void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        Rebuilds++;
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _baked.Clear();
        _bakedPose.Clear();
        _cells.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            _baked.Add(r);
            _bakedPose.Add(r.WorldMatrix);
            Append(r, r.SharedMaterial ?? Fallback);
        }
        foreach (var cell in _cells.Values) Flush(cell);
        _cells.Clear();
    }

    /// <summary>
    /// Moves a renderer's triangles into world space and sorts each into the cell of its
    /// centre: one big merged mesh (a whole town) still gets culled piece by piece.
    /// </summary>
    void Append(MeshRenderer r, Material material)
    {
        var mesh = r.Mesh!;
        var world = r.WorldMatrix;
        var normalMatrix = world;
        normalMatrix.M41 = normalMatrix.M42 = normalMatrix.M43 = 0f;
        if (System.Numerics.Matrix4x4.Invert(normalMatrix, out var inv)) normalMatrix = System.Numerics.Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0f;
        int n = mesh.VertexCount;
        if (_worldVerts.Length < n)
        {
            int size = Math.Max(n, _worldVerts.Length * 2);
            _worldVerts = new VertexPositionNormalColour[size];
            _remapCell = new int[size];
            _remapIndex = new int[size];
        }
        var p = mesh.Positions;
        var nn = mesh.Normals;
        var c = mesh.Colours;
        for (int i = 0; i < n; i++)
        {
            var wn = System.Numerics.Vector3.TransformNormal(nn[i], normalMatrix);
            if (wn.LengthSquared() > 1e-20f) wn = System.Numerics.Vector3.Normalize(wn);
            _worldVerts[i] = new VertexPositionNormalColour(System.Numerics.Vector3.Transform(p[i], world).ToXna(), wn.ToXna(), c[i].ToXna());
            _remapCell[i] = -1;
        }
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            int a = ix[t], b = ix[mirrored ? t + 2 : t + 1], d = ix[mirrored ? t + 1 : t + 2];
            var centre = (_worldVerts[a].Position + _worldVerts[b].Position + _worldVerts[d].Position) / 3f;
            var key = (material, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!_cells.TryGetValue(key, out var cell))
            {
                cell = new CellBuilder { Material = material, Id = _nextCellId++ };
                _cells.Add(key, cell);
            }
            if (cell.Vertices.Count + 3 > MaxVertices)
            {
                Flush(cell);
                cell.Id = _nextCellId++; // earlier remaps point into the flushed buffer
            }
            cell.Indices.Add(Remap(cell, a));
            cell.Indices.Add(Remap(cell, b));
            cell.Indices.Add(Remap(cell, d));
        }
    }

    int Remap(CellBuilder cell, int v)
    {
        if (_remapCell[v] == cell.Id) return _remapIndex[v];
        _remapCell[v] = cell.Id;
        _remapIndex[v] = cell.Vertices.Count;
        cell.Vertices.Add(_worldVerts[v]);
        return _remapIndex[v];
    }

    void Flush(CellBuilder cell)
    {
        if (cell.Vertices.Count == 0) return;
        var verts = cell.Vertices.ToArray();
        var g = new GpuMesh
        {
            Vertices = new VertexBuffer(_device, VertexPositionNormalColour.Declaration, verts.Length, BufferUsage.WriteOnly),
            VertexCount = verts.Length,
        };
        g.Vertices.SetData(verts);
        g.SetIndices(_device, cell.Indices.ToArray(), verts.Length);
        var min = verts[0].Position;
        var max = min;
        for (int i = 1; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i].Position);
            max = Vector3.Max(max, verts[i].Position);
        }
        _batches.Add(new StaticBatch
        {
            Material = cell.Material,
            Mesh = g,
            Bounds = new BoundingBox(min, max),
            Center = (min + max) * 0.5f,
        });
        cell.Vertices.Clear();
        cell.Indices.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
