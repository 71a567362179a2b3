/*
 * Keeps engine meshes in GPU vertex and index buffers, cached by mesh. Get uploads an unseen mesh,
 * refills one whose version differs, and stamps the entry with the caller's frame number. Trim
 * measures idleness against that stamp, so both must be given the same frame counter. The cache
 * owns the buffers it hands out and disposes them when it drops an entry.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>A mesh uploaded to the GPU.</summary>
public sealed class GpuMesh : IDisposable
{
    public VertexBuffer Vertices = null!;
    public IndexBuffer Indices = null!;
    public int PrimitiveCount;
    public int VertexCount;
    public int Version;
    public int LastUsedFrame;

    public static GpuMesh Upload(GraphicsDevice device, Mesh mesh)
    {
        var g = new GpuMesh();
        g.Fill(device, mesh);
        return g;
    }

    public void Fill(GraphicsDevice device, Mesh mesh)
    {
        // Frees the buffers of an earlier fill before the fields are overwritten; on a new object
        // both are null and nothing happens.
        Dispose();
        // An empty mesh still gets one blank vertex, so the buffer never has zero length.
        var verts = new VertexPositionNormalColour[Math.Max(1, mesh.VertexCount)];
        var p = mesh.Positions;
        var n = mesh.Normals;
        var c = mesh.Colours;
        for (int i = 0; i < mesh.VertexCount; i++)
            verts[i] = new VertexPositionNormalColour(p[i].ToXna(), n[i].ToXna(), c[i].ToXna());
        Vertices = new VertexBuffer(device, VertexPositionNormalColour.Declaration, verts.Length, BufferUsage.WriteOnly);
        Vertices.SetData(verts);
        SetIndices(device, mesh.Indices, mesh.VertexCount);
        VertexCount = mesh.VertexCount;
        Version = mesh.Version;
    }

    /// <summary>
    /// Assigns Indices without disposing the old buffer, so the caller must have released it first,
    /// as Fill does.
    /// </summary>
    public void SetIndices(GraphicsDevice device, int[] indices, int vertexCount)
    {
        int count = Math.Max(3, indices.Length);
        // With 65,536 vertices the highest index is 65,535, which still fits 16 bits; one vertex
        // more takes the 32-bit branch.
        if (vertexCount <= ushort.MaxValue + 1)
        {
            var s = new ushort[count];
            for (int i = 0; i < indices.Length; i++) s[i] = (ushort)indices[i];
            Indices = new IndexBuffer(device, IndexElementSize.SixteenBits, count, BufferUsage.WriteOnly);
            Indices.SetData(s);
        }
        else
        {
            Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, count, BufferUsage.WriteOnly);
            if (indices.Length >= 3) Indices.SetData(indices);
            else Indices.SetData(new int[3]);
        }
        PrimitiveCount = indices.Length / 3;
    }

    public void Dispose()
    {
        Vertices?.Dispose();
        Indices?.Dispose();
        Vertices = null!;
        Indices = null!;
    }
}

/// <summary>Uploads each mesh once and again only when its version moves; drops meshes left unused.</summary>
public sealed class MeshCache : IDisposable
{
    readonly GraphicsDevice _device;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate buffers.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _stale = new();

    public MeshCache(GraphicsDevice device) => _device = device;

    public int Count => _meshes.Count;
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = GpuMesh.Upload(_device, mesh);
            _meshes.Add(mesh, g);
            Uploads++;
        }
        else if (g.Version != mesh.Version)
        {
            // Refills the same object, so references handed out earlier see the new buffers.
            g.Fill(_device, mesh);
            Uploads++;
        }
        g.LastUsedFrame = frame;
        return g;
    }

    /// <summary>Frees meshes not drawn for <paramref name="idleFrames"/> frames.</summary>
    public void Trim(int frame, int idleFrames)
    {
        _stale.Clear();
        // With idleFrames at 60 and a last use at frame 100, frame 160 keeps the mesh and frame
        // 161 drops it.
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > idleFrames) _stale.Add(kv.Key);
        foreach (var m in _stale)
        {
            _meshes[m].Dispose();
            _meshes.Remove(m);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
    }
}
