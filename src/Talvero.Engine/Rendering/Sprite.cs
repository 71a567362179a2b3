using System.Numerics;

namespace Talvero.Engine;

/// <summary>A rectangle of a texture shown by an image: pivot in 0..1 of the rectangle, rectangle in texture pixels.</summary>
public sealed class Sprite
{
    /// <summary>The whole texture, pivot at the centre.</summary>
    public Sprite(Texture texture) : this(texture, 0, 0, texture?.Width ?? 0, texture?.Height ?? 0) { }

    public Sprite(Texture texture, int x, int y, int width, int height, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"rectangle {x},{y} {width}x{height} is not inside {texture}");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = new Vector2(pivotX, pivotY);
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>True when the sprite shows the whole texture.</summary>
    public bool IsWholeTexture => X == 0 && Y == 0 && Width == Texture.Width && Height == Texture.Height;
}
