/*
 * Turns a list of interface commands into batches of textured triangles on the graphics device.
 * Draw sets the device up, then sets the clip for each command and passes it to the method for its
 * kind; text goes out to FontStashSharp, which calls back into DrawQuad for its glyphs. Everything
 * lands in one shared vertex array and one index array, which Flush sends with the current texture
 * and clip. Code that changes either must therefore flush first, as UseTexture and SetClip do.
 * Code that adds geometry must choose its texture, then make room, then add, because a flush
 * restarts the vertex numbers at zero.
 */
using System.Drawing;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop;

/// <summary>
/// Draws the interface's command list: rounded rectangles and pies, sprites, icons built from
/// shapes, and text through FontStashSharp, all into one triangle stream that is flushed only
/// when the texture or the clip changes.
/// </summary>
public sealed class UiRenderer : IFontStashRenderer2, IDisposable
{
    const int MaxVertices = 16_384;

    readonly GraphicsDevice _device;
    readonly BasicEffect _effect;
    readonly Texture2D _white;
    // glyph atlases with a white square in the corner (SoftTextures.Atlas): shapes drawn from
    // it need no switch away from the text's texture
    readonly Texture2D? _boldAtlas;
    readonly Texture2D? _regularAtlas;
    readonly FontSizes _fonts;
    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels get a copy each. A copy is made
    /// on first use and not refreshed if the source pixels change later.
    /// </summary>
    readonly Dictionary<Talvero.Engine.Texture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    readonly VertexPositionColorTexture[] _verts = new VertexPositionColorTexture[MaxVertices];
    /// <summary>
    /// Three indices per vertex are enough: a fan of n + 1 vertices has n triangles, a glyph has
    /// two for four vertices, and an icon triangle has its own three. That is why the room checks
    /// look at vertices alone.
    /// </summary>
    readonly int[] _indices = new int[MaxVertices * 3];
    /// <summary>
    /// Scratch space for one outline, overwritten by the next rectangle. RoundedRim fills 28
    /// entries with six steps to a corner.
    /// </summary>
    readonly N.Vector2[] _rim = new N.Vector2[4 * (CornerSteps + 1) + 2];
    /// <summary>
    /// Culling is off because icon shapes and reversed pies wind the other way round; the scissor
    /// test is what makes the clip take effect.
    /// </summary>
    static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "UiScissor" };
    const int CornerSteps = 6;

    int _vertexCount;
    int _indexCount;
    /// <summary>
    /// The texture that the pending triangles belong to; it survives a flush, so a batch that ran
    /// full simply carries on with it.
    /// </summary>
    Texture2D? _texture;
    Microsoft.Xna.Framework.Rectangle _scissor;
    int _width, _height;

    public UiRenderer(GraphicsDevice device, FontSystem bold, FontSystem regular, Texture2D? boldAtlas = null, Texture2D? regularAtlas = null)
    {
        _device = device;
        _boldAtlas = boldAtlas;
        _regularAtlas = regularAtlas;
        _fonts = new FontSizes(bold, regular);
        _white = SoftTextures.White(device);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => _device;
    public int DrawCalls { get; private set; }

    /// <summary>Width of a text at a size, for the interface's layout.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => _fonts.Measure(text, fontSize, bold);

    SpriteFontBase Font(float size, bool bold) => _fonts.Font(size, bold);

    public void Draw(List<UiDrawCommand> commands, int width, int height)
    {
        // Reset before the early return, so an empty list reports zero draw calls rather than the
        // last frame's count.
        DrawCalls = 0;
        if (commands.Count == 0) return;
        _width = width;
        _height = height;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        // One unit is one pixel, with the origin at the top left and y down, which matches the
        // commands' coordinates.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        // MonoGame's AlphaBlend expects premultiplied colour, hence ToPremultiplied on the
        // commands and the conversion in TextureFor.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = Scissored;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _scissor = new Microsoft.Xna.Framework.Rectangle(0, 0, width, height);
        _device.ScissorRectangle = _scissor;
        _texture = null;

        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // Comes before the command's own triangles, since a changed clip first sends what was
            // gathered under the old one.
            SetClip(c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawShape(c); break;
                case UiDrawKind.Sprite: DrawSprite(c); break;
                case UiDrawKind.Icon: DrawIcon(c); break;
                case UiDrawKind.Text: DrawText(c); break;
            }
        }
        // The last batch has no later change of texture or clip to push it out, and it must go
        // before the states below are put back.
        Flush();
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.BlendState = BlendState.Opaque;
    }

    void SetClip(RectangleF clip)
    {
        // Edges are rounded outwards so that partly covered pixels stay: 10.4 to 20.2 becomes 10
        // to 21. Clamping then keeps the rectangle on the screen.
        int x0 = Math.Clamp((int)MathF.Floor(clip.Left), 0, _width);
        int y0 = Math.Clamp((int)MathF.Floor(clip.Top), 0, _height);
        int x1 = Math.Clamp((int)MathF.Ceiling(clip.Right), 0, _width);
        int y1 = Math.Clamp((int)MathF.Ceiling(clip.Bottom), 0, _height);
        // An empty rectangle at the origin, the default value, means no clip and opens the whole
        // screen. An empty one elsewhere stays empty and hides its command.
        if (clip.Width <= 0f && clip.Height <= 0f && clip.X == 0f && clip.Y == 0f) { x0 = 0; y0 = 0; x1 = _width; y1 = _height; }
        var r = new Microsoft.Xna.Framework.Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (r == _scissor) return;
        Flush();
        _scissor = r;
        _device.ScissorRectangle = r;
    }

    // ---- shapes ---------------------------------------------------------------------

    void DrawRect(in UiDrawCommand c, Texture2D texture, N.Vector2 uvMin, N.Vector2 uvMax)
    {
        var colour = c.Colour.ToPremultiplied();
        if (colour.A == 0) return;
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        // At one or more the pie is the whole rectangle, so the ordinary path below draws it.
        if (c.Fill == FillMethod.Radial && c.FillAmount < 1f)
        {
            DrawPie(c, texture, uvMin, uvMax, colour);
            return;
        }
        // Capped at half the shorter side: a 100 by 20 box with radius 30 gets 10, and so round
        // ends. Below half a pixel the rounding is dropped and four points do.
        float radius = MathF.Min(c.CornerRadius, MathF.Min(hw, hh));
        int n;
        if (radius < 0.5f)
        {
            _rim[0] = new N.Vector2(-hw, -hh);
            _rim[1] = new N.Vector2(hw, -hh);
            _rim[2] = new N.Vector2(hw, hh);
            _rim[3] = new N.Vector2(-hw, hh);
            n = 4;
        }
        else n = RoundedRim(hw, hh, radius);
        UseTexture(texture);
        // The fan needs all its vertices in one batch, because its indices refer back to the
        // centre. Indices are taken only after this line, as a flush would make earlier ones
        // stale.
        if (_vertexCount + n + 1 > MaxVertices) Flush();
        int centre = AddVertex(c, N.Vector2.Zero, colour, hw, hh, uvMin, uvMax);
        int first = _vertexCount;
        for (int i = 0; i < n; i++) AddVertex(c, _rim[i], colour, hw, hh, uvMin, uvMax);
        for (int i = 0; i < n; i++) AddTriangle(centre, first + i, first + (i + 1) % n);
    }

    /// <summary>A pie from twelve o'clock, clockwise (anticlockwise when reversed), cut to the rectangle.</summary>
    void DrawPie(in UiDrawCommand c, Texture2D texture, N.Vector2 uvMin, N.Vector2 uvMax, Microsoft.Xna.Framework.Color colour)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f;
        float radius = MathF.Max(0f, MathF.Min(c.CornerRadius, MathF.Min(hw, hh)));
        const int steps = 48;
        // One slice per 7.5 degrees at most: a quarter fill has 12 slices and so 13 points. At
        // least two points remain, which also keeps the division by n - 1 valid.
        int n = Math.Max(2, (int)MathF.Ceiling(steps * amount) + 1);
        UseTexture(texture);
        if (_vertexCount + n + 1 > MaxVertices) Flush();
        int centre = AddVertex(c, N.Vector2.Zero, colour, hw, hh, uvMin, uvMax);
        int first = _vertexCount;
        float sign = c.FillReverse ? -1f : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = amount * i / (n - 1);
            float a = sign * t * MathF.Tau;
            // direction from twelve o'clock, clockwise on a y-down screen
            var d = new N.Vector2(MathF.Sin(a), -MathF.Cos(a));
            AddVertex(c, d * RayToRoundedRect(d, hw, hh, radius), colour, hw, hh, uvMin, uvMax);
        }
        // Unlike in DrawRect the last point is not joined to the first, so the unfilled part stays
        // open.
        for (int i = 0; i < n - 1; i++) AddTriangle(centre, first + i, first + i + 1);
    }

    /// <summary>How far along direction <paramref name="d"/> (unit) the edge of a rounded rectangle lies.</summary>
    public static float RayToRoundedRect(N.Vector2 d, float hw, float hh, float r)
    {
        // Distances to the vertical and to the horizontal side; the nearer is where the ray
        // leaves. With hw 50, hh 20 and d (0.6, 0.8) they are 83.3 and 25, so it leaves at (15,
        // 20).
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        if (r <= 0f) return t;
        var p = d * t;
        float cx = hw - r, cy = hh - r;
        // On a straight part of the edge the plain rectangle's answer already holds.
        if (MathF.Abs(p.X) <= cx || MathF.Abs(p.Y) <= cy) return t;
        // the ray leaves through a corner: meet the corner's circle instead
        var c = new N.Vector2(MathF.Sign(d.X) * cx, MathF.Sign(d.Y) * cy);
        // Solves for the distance at which the ray meets the circle and takes the farther root.
        // With hw and hh 10, r 5 and a diagonal ray, b is 7.07 and disc 25, giving 12.07 instead
        // of the square corner's 14.14.
        float b = N.Vector2.Dot(d, c);
        float disc = b * b - (c.LengthSquared() - r * r);
        return disc < 0f ? t : b + MathF.Sqrt(disc);
    }

    int RoundedRim(float hw, float hh, float r)
    {
        int k = 0;
        Corner(ref k, hw - r, -hh + r, r, -90f);
        Corner(ref k, hw - r, hh - r, r, 0f);
        Corner(ref k, -hw + r, hh - r, r, 90f);
        Corner(ref k, -hw + r, -hh + r, r, 180f);
        return k;
    }

    void Corner(ref int k, float cx, float cy, float r, float startDeg)
    {
        for (int i = 0; i <= CornerSteps; i++)
        {
            float a = (startDeg + 90f * i / CornerSteps) * (MathF.PI / 180f);
            _rim[k++] = new N.Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
    }

    void DrawSprite(in UiDrawCommand c)
    {
        var sprite = c.Sprite;
        // Without a sprite the command becomes a plain shape in its colour.
        if (sprite == null) { DrawShape(c); return; }
        var tex = TextureFor(sprite.Texture);
        // the command's UVs are within the sprite's rectangle; the texture's are within the whole picture
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // For a sprite at x 64 and 32 wide in a picture of 256, a UvMin.X of 0.5 gives (64 + 16) /
        // 256 = 0.3125.
        var min = new N.Vector2((sprite.X + c.UvMin.X * sprite.Width) / tw, (sprite.Y + c.UvMin.Y * sprite.Height) / th);
        var max = new N.Vector2((sprite.X + c.UvMax.X * sprite.Width) / tw, (sprite.Y + c.UvMax.Y * sprite.Height) / th);
        DrawRect(c, tex, min, max);
    }

    /// <summary>A plain shape: from the white square of the atlas in use, else from the white texture.</summary>
    void DrawShape(in UiDrawCommand c)
    {
        // what DrawRect would skip must not switch textures either
        if (c.Colour.ToPremultiplied().A == 0 || c.Size.X <= 0f || c.Size.Y <= 0f) return;
        var uv = UseWhite();
        // With an atlas, min and max are the same point, so every vertex reads the middle of the
        // white square. Zero tells that the white texture was bound, which is then spread over the
        // whole shape.
        DrawRect(c, _texture!, uv, uv == N.Vector2.Zero ? N.Vector2.One : uv);
    }

    /// <summary>Keeps the current atlas when it has a white square and returns where it is; else binds the white texture.</summary>
    N.Vector2 UseWhite()
    {
        if (_texture != null && (_texture == _boldAtlas || _texture == _regularAtlas))
            return new N.Vector2(SoftTextures.AtlasWhite * 0.5f / _texture.Width, SoftTextures.AtlasWhite * 0.5f / _texture.Height);
        UseTexture(_white);
        return N.Vector2.Zero;
    }

    void DrawIcon(in UiDrawCommand c)
    {
        var tris = IconShapes.Triangles(c.Icon);
        // This test and the colour test come before UseWhite, so an icon that draws nothing causes
        // no texture switch.
        if (tris.Length == 0) return;
        var colour = c.Colour.ToPremultiplied();
        if (colour.A == 0) return;
        // fit the unit box into the rectangle's smaller side
        float half = MathF.Min(c.Size.X, c.Size.Y) * 0.5f;
        var uv = UseWhite();
        float cos = MathF.Cos(c.Rotation), sin = MathF.Sin(c.Rotation);
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Triangles share no vertices here, so an icon may be split between two batches; room
            // for three is enough.
            if (_vertexCount + 3 > MaxVertices) Flush();
            int a = Add(Place(tris[i] * half, c.Position, cos, sin), colour, uv);
            int b = Add(Place(tris[i + 1] * half, c.Position, cos, sin), colour, uv);
            int d = Add(Place(tris[i + 2] * half, c.Position, cos, sin), colour, uv);
            AddTriangle(a, b, d);
        }
    }

    void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0.5f) return;
        var colour = c.Colour.ToPremultiplied();
        if (colour.A == 0) return;
        var font = Font(c.FontSize, c.Bold);
        // centre the font's own line in the layout's line box
        float dy = (c.Size.Y - font.LineHeight) * 0.5f;
        float cos = MathF.Cos(c.Rotation), sin = MathF.Sin(c.Rotation);
        var at = c.Position + new N.Vector2(-dy * sin, dy * cos);
        font.DrawText(this, c.Text, new Vector2(at.X, at.Y), colour, c.Rotation);
    }

    /// <summary>FontStashSharp hands over each glyph as a textured quad.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        UseTexture(texture);
        if (_vertexCount + 4 > MaxVertices) Flush();
        int v = _vertexCount;
        // Stored in order round the quad, not in the order of the parameters, so that the two
        // triangles share the diagonal from v to v + 2.
        _verts[v] = topLeft;
        _verts[v + 1] = topRight;
        _verts[v + 2] = bottomRight;
        _verts[v + 3] = bottomLeft;
        _vertexCount += 4;
        AddTriangle(v, v + 1, v + 2);
        AddTriangle(v, v + 2, v + 3);
    }

    // ---- the stream -----------------------------------------------------------------

    static N.Vector2 Place(N.Vector2 local, N.Vector2 centre, float cos, float sin) =>
        new(centre.X + local.X * cos - local.Y * sin, centre.Y + local.X * sin + local.Y * cos);

    /// <summary>
    /// Texture coordinates come from the unrotated position: -hw maps to uvMin and +hw to uvMax, so
    /// the picture turns with the shape. The half sizes must be above zero, which DrawRect checks
    /// before anything gets here.
    /// </summary>
    int AddVertex(in UiDrawCommand c, N.Vector2 local, Microsoft.Xna.Framework.Color colour, float hw, float hh, N.Vector2 uvMin, N.Vector2 uvMax)
    {
        float u = uvMin.X + (local.X + hw) / (2f * hw) * (uvMax.X - uvMin.X);
        float v = uvMin.Y + (local.Y + hh) / (2f * hh) * (uvMax.Y - uvMin.Y);
        var p = c.Rotation == 0f ? c.Position + local : Place(local, c.Position, MathF.Cos(c.Rotation), MathF.Sin(c.Rotation));
        return Add(p, colour, new N.Vector2(u, v));
    }

    /// <summary>
    /// Does not check for room; callers reserve it beforehand. Returns the vertex's index, valid
    /// until the next flush.
    /// </summary>
    int Add(N.Vector2 p, Microsoft.Xna.Framework.Color colour, N.Vector2 uv)
    {
        _verts[_vertexCount] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0f), colour, new Vector2(uv.X, uv.Y));
        return _vertexCount++;
    }

    void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    void UseTexture(Texture2D texture)
    {
        if (_texture == texture) return;
        Flush();
        _texture = texture;
    }

    void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = 0; _indexCount = 0; return; }
        // With an empty clip the triangles are dropped without a draw call, yet the counts are
        // still reset below.
        if (_scissor.Width > 0 && _scissor.Height > 0)
        {
            _effect.Texture = _texture;
            // Apply hands the effect's settings to the device, so the texture has to be set before
            // it.
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _verts, 0, _vertexCount, _indices, 0, _indexCount / 3);
            DrawCalls++;
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    Texture2D TextureFor(Talvero.Engine.Texture t)
    {
        if (_textures.TryGetValue(t, out var tex)) return tex;
        // premultiply once: the interface blends premultiplied
        var px = new byte[t.Pixels.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = t.Pixels[i + 3];
            // A channel of 200 at alpha 128 becomes 100. The result goes into a new array, so the
            // engine's own pixels stay straight.
            px[i] = (byte)(t.Pixels[i] * a / 255);
            px[i + 1] = (byte)(t.Pixels[i + 1] * a / 255);
            px[i + 2] = (byte)(t.Pixels[i + 2] * a / 255);
            px[i + 3] = (byte)a;
        }
        tex = new Texture2D(_device, t.Width, t.Height, false, SurfaceFormat.Color);
        tex.SetData(px);
        _textures[t] = tex;
        return tex;
    }

    public void Dispose()
    {
        // Releases what this object holds for itself: the converted copies, the white texture and
        // the effect. The atlases passed to the constructor are left alone.
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        _white.Dispose();
        _effect.Dispose();
    }
}
