using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Small moving meshes (cones, coins, props) are moved into world space on the CPU each frame
/// and drawn one call per look (materials alike in every setting share one): a draw call costs
/// far more here than transforming a few dozen vertices.
/// </summary>
public sealed class DynamicBatches
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones draw on their own.</summary>
    public const int MaxMeshVertices = 300;
    const int MaxBatchVertices = 65_536;

    public sealed class Bucket
    {
        public Material Material = null!;
        public VertexPositionNormalColour[] Vertices = new VertexPositionNormalColour[1024];
        public int[] Indices = new int[1536];
        public int VertexCount;
        public int IndexCount;
        public int LastFrame;

        public bool Fits(int vertices) => VertexCount + vertices <= MaxBatchVertices;
    }

    /// <summary>What a material sets on the effect: materials alike in all of it draw alike, so they share a bucket.</summary>
    readonly record struct Shading(Colour Colour, Colour Emissive, bool Transparent, bool DoubleSided, bool Unlit)
    {
        public static Shading Of(Material m) => new(m.Colour, m.Emissive, m.Transparent, m.DoubleSided, m.Unlit);
    }

    readonly Dictionary<Shading, Bucket> _buckets = new();
    readonly List<Bucket> _active = new();
    readonly List<Shading> _stale = new();

    /// <summary>Buckets with geometry this frame, in the order they were first used.</summary>
    public IReadOnlyList<Bucket> Active => _active;

    public static bool Eligible(Mesh mesh) => mesh.VertexCount <= MaxMeshVertices;

    public void Begin()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].VertexCount = 0;
            _active[i].IndexCount = 0;
        }
        _active.Clear();
    }

    /// <summary>Adds a mesh through a world matrix; false when its material's batch is full (draw it alone).</summary>
    public bool Add(Mesh mesh, in System.Numerics.Matrix4x4 world, Material material, int frame)
    {
        var shading = Shading.Of(material);
        if (!_buckets.TryGetValue(shading, out var b))
        {
            b = new Bucket { Material = material };
            _buckets.Add(shading, b);
        }
        if (!b.Fits(mesh.VertexCount)) return false;
        if (b.VertexCount == 0)
        {
            _active.Add(b); // Begin emptied every active bucket
            b.Material = material;
        }
        b.LastFrame = frame;
        EnsureCapacity(b, mesh.VertexCount, mesh.IndexCount);

        var normalMatrix = world;
        normalMatrix.M41 = normalMatrix.M42 = normalMatrix.M43 = 0f;
        bool uniform = IsUniform(world);
        if (!uniform && System.Numerics.Matrix4x4.Invert(normalMatrix, out var inv))
            normalMatrix = System.Numerics.Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0f;

        int baseIndex = b.VertexCount;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colours;
        var verts = b.Vertices;
        for (int i = 0; i < p.Length; i++)
        {
            var wn = System.Numerics.Vector3.TransformNormal(n[i], normalMatrix);
            float len = wn.Length();
            if (len > 1e-10f) wn /= len;
            var wp = System.Numerics.Vector3.Transform(p[i], world);
            verts[baseIndex + i] = new VertexPositionNormalColour(
                new Vector3(wp.X, wp.Y, wp.Z), new Vector3(wn.X, wn.Y, wn.Z), c[i].ToXna());
        }
        b.VertexCount += p.Length;

        var ix = mesh.Indices;
        var dst = b.Indices;
        int k = b.IndexCount;
        for (int i = 0; i < ix.Length; i += 3)
        {
            dst[k++] = baseIndex + ix[i];
            dst[k++] = baseIndex + ix[mirrored ? i + 2 : i + 1];
            dst[k++] = baseIndex + ix[mirrored ? i + 1 : i + 2];
        }
        b.IndexCount = k;
        return true;
    }

    /// <summary>Forgets batches of materials not drawn for a while.</summary>
    public void Trim(int frame, int idleFrames)
    {
        _stale.Clear();
        foreach (var kv in _buckets)
            if (frame - kv.Value.LastFrame > idleFrames) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++) _buckets.Remove(_stale[i]);
        _stale.Clear();
    }

    static bool IsUniform(in System.Numerics.Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Abs(x - y) < 1e-4f * x && MathF.Abs(x - z) < 1e-4f * x;
    }

    static void EnsureCapacity(Bucket b, int vertices, int indices)
    {
        if (b.VertexCount + vertices > b.Vertices.Length)
            Array.Resize(ref b.Vertices, Math.Max(b.Vertices.Length * 2, b.VertexCount + vertices));
        if (b.IndexCount + indices > b.Indices.Length)
            Array.Resize(ref b.Indices, Math.Max(b.Indices.Length * 2, b.IndexCount + indices));
    }
}
