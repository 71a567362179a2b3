using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Talvero.Desktop;

/// <summary>Small generated textures: a white pixel, a soft round dot, a soft rounded-rectangle blob.</summary>
public static class SoftTextures
{
    /// <summary>Side of the white square in the corner of a glyph atlas.</summary>
    public const int AtlasWhite = 4;

    /// <summary>
    /// An empty glyph atlas with a small white square in its corner: the interface draws its
    /// shapes from that square, so shapes and text share one texture and one draw call.
    /// </summary>
    public static Texture2D Atlas(GraphicsDevice device, int size)
    {
        var data = new Color[size * size];
        for (int y = 0; y < AtlasWhite; y++)
            for (int x = 0; x < AtlasWhite; x++)
                data[y * size + x] = Color.White;
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    public static Texture2D White(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(new[] { Color.White });
        return t;
    }

    /// <summary>White with alpha falling off from the centre (premultiplied).</summary>
    public static Texture2D Dot(GraphicsDevice device, int size = 32)
    {
        var data = new Color[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                data[y * size + x] = new Color(a, a, a, a);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    /// <summary>A rounded rectangle with soft edges: the shadow under a vehicle.</summary>
    public static Texture2D Blob(GraphicsDevice device, int size = 64)
    {
        var data = new Color[size * size];
        float half = size * 0.5f;
        const float corner = 0.45f;   // of the half size
        const float soft = 0.35f;     // fade width, of the half size
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // distance outside an inner rounded rectangle, in half sizes
                float px = MathF.Abs((x + 0.5f - half) / half);
                float py = MathF.Abs((y + 0.5f - half) / half);
                float inner = 1f - soft - corner;
                float qx = MathF.Max(px - inner, 0f), qy = MathF.Max(py - inner, 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - corner;
                float a = Math.Clamp(1f - d / soft, 0f, 1f);
                a = a * a * (3f - 2f * a);
                data[y * size + x] = new Color(a, a, a, a);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }
}
