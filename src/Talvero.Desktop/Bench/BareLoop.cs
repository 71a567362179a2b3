using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// One frame of the scene renderer's draw calls kept as plain MonoGame work: the very vertex and
/// index buffers it uploaded, a copy of what it streamed from the CPU, a BasicEffect set up once
/// per material and the render states of each call. Drawing it again is what a bare MonoGame loop
/// pays for the same picture, the yardstick for the renderer's own overhead.
/// </summary>
public sealed class BareLoop : IDisposable
{
    enum EffectKind { Lit, Flat, Sprites }

    readonly record struct EffectKey(EffectKind Kind, object? Owner);

    sealed class Call
    {
        public BasicEffect Effect = null!;
        public Matrix World;
        public BlendState Blend = null!;
        public DepthStencilState Depth = null!;
        public RasterizerState Raster = null!;
        public SamplerState Sampler = null!;
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        public int StartIndex;
        public int Primitives;
        /// <summary>Geometry the renderer streamed from the CPU, drawn again from a copy.</summary>
        public Action<GraphicsDevice>? User;
    }

    readonly List<Call> _calls = new();
    // the renderer's per-frame index buffer and the copy of this frame's contents drawn in its place
    IndexBuffer? _liveIndices;
    IndexBuffer? _ownIndices;
    readonly Dictionary<EffectKey, BasicEffect> _effects = new();
    Color _clear;

    public int DrawCalls => _calls.Count;
    public int Triangles { get; private set; }
    public int Effects => _effects.Count;

    /// <summary>The clear colour of the recorded frame.</summary>
    public void Clear(Color colour) => _clear = colour;

    public void Lit(BasicEffect effect, Material material, GraphicsDevice device, in Matrix world, VertexBuffer vertices, IndexBuffer indices, int startIndex, int primitives)
    {
        var c = Add(EffectKind.Lit, material, effect, device, world);
        c.Vertices = vertices;
        c.Indices = indices == _liveIndices ? _ownIndices : indices;
        c.StartIndex = startIndex;
        c.Primitives = primitives;
        Triangles += primitives;
    }

    /// <summary>The renderer refilled <paramref name="live"/> for this frame: calls drawing from it draw from a copy of <paramref name="data"/>.</summary>
    public void SharedIndices(GraphicsDevice device, IndexBuffer live, int[] data, int count)
    {
        _ownIndices?.Dispose();
        _ownIndices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, count, BufferUsage.WriteOnly);
        _ownIndices.SetData(data, 0, count);
        _liveIndices = live;
    }

    public void LitUser(BasicEffect effect, Material material, GraphicsDevice device, VertexPositionNormalColour[] vertices, int vertexCount, int[] indices, int indexCount)
    {
        var c = Add(EffectKind.Lit, material, effect, device, Matrix.Identity);
        var v = vertices.AsSpan(0, vertexCount).ToArray();
        var ix = indices.AsSpan(0, indexCount).ToArray();
        c.User = d => d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, 0, v.Length, ix, 0, ix.Length / 3);
        c.Primitives = indexCount / 3;
        Triangles += c.Primitives;
    }

    public void Sky(BasicEffect effect, GraphicsDevice device, VertexPositionColor[] strip, int primitives)
    {
        var c = Add(EffectKind.Flat, null, effect, device, Matrix.Identity);
        var v = (VertexPositionColor[])strip.Clone();
        c.User = d => d.DrawUserPrimitives(PrimitiveType.TriangleStrip, v, 0, primitives);
    }

    public void Lines(BasicEffect effect, GraphicsDevice device, VertexBuffer lines, in Matrix world, int count)
    {
        var c = Add(EffectKind.Flat, lines, effect, device, world);
        c.User = d =>
        {
            d.SetVertexBuffer(lines);
            d.DrawPrimitives(PrimitiveType.LineList, 0, count);
        };
        c.Primitives = count;
    }

    public void Quads(BasicEffect effect, Texture2D texture, GraphicsDevice device, VertexPositionColorTexture[] vertices, int firstVertex, int vertexCount, short[] indices, int primitives)
    {
        var c = Add(EffectKind.Sprites, texture, effect, device, Matrix.Identity);
        var v = vertices.AsSpan(firstVertex, vertexCount).ToArray();
        var ix = indices.AsSpan(0, primitives * 3).ToArray();
        c.User = d => d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, 0, v.Length, ix, 0, primitives);
    }

    Call Add(EffectKind kind, object? owner, BasicEffect effect, GraphicsDevice device, in Matrix world)
    {
        var key = new EffectKey(kind, owner);
        // the effect's state as this material's first call had it (colours, lights, fog, camera)
        if (!_effects.TryGetValue(key, out var own)) _effects[key] = own = (BasicEffect)effect.Clone();
        var c = new Call
        {
            Effect = own,
            World = world,
            Blend = device.BlendState,
            Depth = device.DepthStencilState,
            Raster = device.RasterizerState,
            Sampler = device.SamplerStates[0],
        };
        _calls.Add(c);
        return c;
    }

    /// <summary>Draws the recorded calls in their order, setting only what each call changes.</summary>
    public void Draw(GraphicsDevice device)
    {
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, _clear, 1f, 0);
        BlendState? blend = null;
        DepthStencilState? depth = null;
        RasterizerState? raster = null;
        SamplerState? sampler = null;
        VertexBuffer? bound = null;
        IndexBuffer? boundIndices = null;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Blend != blend) device.BlendState = blend = c.Blend;
            if (c.Depth != depth) device.DepthStencilState = depth = c.Depth;
            if (c.Raster != raster) device.RasterizerState = raster = c.Raster;
            if (c.Sampler != sampler) device.SamplerStates[0] = sampler = c.Sampler;
            c.Effect.World = c.World;
            c.Effect.CurrentTechnique.Passes[0].Apply();
            if (c.User != null)
            {
                c.User(device);
                bound = null;
                boundIndices = null;
                continue;
            }
            if (c.Vertices != bound || c.Indices != boundIndices)
            {
                device.SetVertexBuffer(c.Vertices);
                device.Indices = c.Indices;
                bound = c.Vertices;
                boundIndices = c.Indices;
            }
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, c.StartIndex, c.Primitives);
        }
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    public void Dispose()
    {
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
        _ownIndices?.Dispose();
        _ownIndices = null;
        _calls.Clear();
    }
}
