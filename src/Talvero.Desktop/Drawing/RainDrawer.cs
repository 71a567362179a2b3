/*
 * Keeps one vertex buffer per rain volume and redraws it each frame under a new translation. Draw
 * gets the buffer from BlockOf, which builds it on first sight or after a setting baked into it
 * changes, then places it through the World matrix of the caller's BasicEffect. View, projection
 * and fog are used as they stand on that effect, so they must be set before Draw. Trim frees
 * buffers that have gone undrawn, and Dispose frees the rest.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop;

/// <summary>
/// Draws a rain volume as one-pixel lines from a vertex buffer made once: a 2x2x2 block of the
/// volume's repeating tile, moved each frame to where the pattern has slid. One draw call and
/// no work per streak on the CPU, however hard it rains.
/// </summary>
public sealed class RainDrawer : IDisposable
{
    /// <summary>
    /// The settings baked into a block's vertices; BlockOf rebuilds when this record no longer
    /// compares equal. A new setting that alters the vertices has to be added here, or the old
    /// buffer stays in use.
    /// </summary>
    readonly record struct Shape(int Streaks, float Tile, float Height, N.Vector3 Velocity, float Length, Colour Head, Colour Tail, int Seed);

    sealed class Block
    {
        public Shape Shape;
        public VertexBuffer Lines = null!;
        public int Count;
        public int LastFrame;
    }

    readonly GraphicsDevice _device;
    /// <summary>
    /// Keyed by instance, so two volumes with equal settings still get a buffer each.
    /// </summary>
    readonly Dictionary<RainVolume, Block> _blocks = new(ReferenceEqualityComparer.Instance);
    readonly List<RainVolume> _stale = new();

    public RainDrawer(GraphicsDevice device) => _device = device;

    public int DrawCalls { get; private set; }

    /// <summary>Draws every rain volume around <paramref name="eye"/>, a little ahead of it along <paramref name="ahead"/>.</summary>
    public void Draw(IReadOnlyList<RainVolume> volumes, BasicEffect flat, Vector3 eye, Vector3 ahead, double time, int frame, BareLoop? recorder)
    {
        DrawCalls = 0;
        if (volumes.Count == 0) return;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullNone;
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            // The negated comparisons skip a NaN size as well as zero and negative ones.
            if (v.Streaks <= 0 || !(v.TileSize > 0f) || !(v.Height > 0f)) continue;
            var block = BlockOf(v, frame);
            var flatAhead = new Vector3(ahead.X, 0f, ahead.Z);
            // Looking straight up or down leaves almost no horizontal part to normalise, so the
            // point below stays practically at the eye.
            if (flatAhead.LengthSquared() > 1e-6f) flatAhead.Normalize();
            var around = eye + flatAhead * (v.TileSize * 0.35f);
            var origin = v.BlockOrigin(new N.Vector3(around.X, around.Y, around.Z), time);
            flat.World = Matrix.CreateTranslation(origin.X, origin.Y, origin.Z);
            flat.CurrentTechnique.Passes[0].Apply();
            recorder?.Lines(flat, _device, block.Lines, flat.World, block.Count);
            _device.SetVertexBuffer(block.Lines);
            _device.DrawPrimitives(PrimitiveType.LineList, 0, block.Count);
            DrawCalls++;
        }
        flat.World = Matrix.Identity;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        if (frame % 600 == 0) Trim(frame);
    }

    Block BlockOf(RainVolume v, int frame)
    {
        var shape = new Shape(v.Streaks, v.TileSize, v.Height, v.Velocity, v.StreakLength, v.Colour, v.TailColour, v.Seed);
        if (!_blocks.TryGetValue(v, out var block)) _blocks[v] = block = new Block();
        else if (block.Shape == shape) { block.LastFrame = frame; return block; }
        // Null for a block just added; otherwise the outdated buffer is released before its
        // replacement is made.
        block.Lines?.Dispose();
        block.Shape = shape;
        block.LastFrame = frame;
        var heads = new N.Vector3[v.Streaks];
        v.FillTile(heads);
        var dir = N.Vector3.Normalize(shape.Velocity);
        var tailOffset = dir * v.StreakLength;
        var head = v.Colour.ToPremultiplied();
        var tail = v.TailColour.ToPremultiplied();
        // Eight tile copies, two vertices per streak: 100 streaks make 1600 vertices, and Count
        // becomes 800 lines.
        var verts = new VertexPositionColor[heads.Length * 8 * 2];
        int k = 0;
        for (int tx = 0; tx < 2; tx++)
        for (int ty = 0; ty < 2; ty++)
        for (int tz = 0; tz < 2; tz++)
        {
            var shift = new N.Vector3(tx * v.TileSize, ty * v.Height, tz * v.TileSize);
            for (int i = 0; i < heads.Length; i++)
            {
                var p = heads[i] + shift;
                verts[k++] = new VertexPositionColor(p.ToXna(), head);
                verts[k++] = new VertexPositionColor((p - tailOffset).ToXna(), tail);
            }
        }
        block.Lines = new VertexBuffer(_device, VertexPositionColor.VertexDeclaration, verts.Length, BufferUsage.WriteOnly);
        block.Lines.SetData(verts);
        block.Count = verts.Length / 2;
        return block;
    }

    /// <summary>
    /// Runs on frames divisible by 600 and drops blocks undrawn for more than 600. One last drawn
    /// at frame 700 survives frame 1200 (500 behind) and goes at 1800 (1100 behind).
    /// </summary>
    void Trim(int frame)
    {
        _stale.Clear();
        foreach (var (v, b) in _blocks)
            if (frame - b.LastFrame > 600) _stale.Add(v);
        foreach (var v in _stale)
        {
            _blocks[v].Lines.Dispose();
            _blocks.Remove(v);
        }
        // Emptied again so the list does not keep removed volumes alive.
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _blocks.Values) b.Lines?.Dispose();
        _blocks.Clear();
    }
}
