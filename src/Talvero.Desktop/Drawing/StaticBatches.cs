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

    readonly GraphicsDevice _device;
    readonly List<StaticBatch> _batches = new();
    readonly Dictionary<Material, List<MeshRenderer>> _groups = new(ReferenceEqualityComparer.Instance);
    readonly List<VertexPositionNormalColour> _verts = new();
    readonly List<int> _indices = new();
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

    void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        Rebuilds++;
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _baked.Clear();
        _bakedPose.Clear();
        foreach (var list in _groups.Values) list.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            var m = r.SharedMaterial ?? Fallback;
            if (!_groups.TryGetValue(m, out var list)) _groups[m] = list = new List<MeshRenderer>();
            list.Add(r);
            _baked.Add(r);
            _bakedPose.Add(r.WorldMatrix);
        }
        foreach (var (material, list) in _groups)
        {
            if (list.Count == 0) continue;
            foreach (var r in list)
            {
                if (_verts.Count + r.Mesh!.VertexCount > MaxVertices && _verts.Count > 0) Flush(material);
                Append(r);
            }
            Flush(material);
        }
        // forget materials no longer in use so that they can be collected
        List<Material>? unused = null;
        foreach (var (material, list) in _groups)
            if (list.Count == 0) (unused ??= new()).Add(material);
        if (unused != null) foreach (var m in unused) _groups.Remove(m);
    }

    void Append(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var world = r.WorldMatrix;
        var normalMatrix = world;
        normalMatrix.M41 = normalMatrix.M42 = normalMatrix.M43 = 0f;
        if (System.Numerics.Matrix4x4.Invert(normalMatrix, out var inv)) normalMatrix = System.Numerics.Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0f;
        int baseIndex = _verts.Count;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colours;
        for (int i = 0; i < p.Length; i++)
        {
            var wn = System.Numerics.Vector3.TransformNormal(n[i], normalMatrix);
            if (wn.LengthSquared() > 1e-20f) wn = System.Numerics.Vector3.Normalize(wn);
            _verts.Add(new VertexPositionNormalColour(
                System.Numerics.Vector3.Transform(p[i], world).ToXna(), wn.ToXna(), c[i].ToXna()));
        }
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            _indices.Add(baseIndex + ix[i]);
            _indices.Add(baseIndex + ix[mirrored ? i + 2 : i + 1]);
            _indices.Add(baseIndex + ix[mirrored ? i + 1 : i + 2]);
        }
    }

    void Flush(Material material)
    {
        if (_verts.Count == 0) return;
        var verts = _verts.ToArray();
        var g = new GpuMesh
        {
            Vertices = new VertexBuffer(_device, VertexPositionNormalColour.Declaration, verts.Length, BufferUsage.WriteOnly),
            VertexCount = verts.Length,
        };
        g.Vertices.SetData(verts);
        g.SetIndices(_device, _indices.ToArray(), verts.Length);
        var min = verts[0].Position;
        var max = min;
        for (int i = 1; i < verts.Length; i++)
        {
            min = Vector3.Min(min, verts[i].Position);
            max = Vector3.Max(max, verts[i].Position);
        }
        _batches.Add(new StaticBatch
        {
            Material = material,
            Mesh = g,
            Bounds = new BoundingBox(min, max),
            Center = (min + max) * 0.5f,
        });
        _verts.Clear();
        _indices.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
