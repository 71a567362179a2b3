using StbImageWriteSharp;

namespace Talvero.Engine.Tests;

public sealed class TextureTests
{
    // 3 × 2 picture, rows from the top: red, green, blue / white, black, half-transparent grey.
    static readonly byte[] Pixels =
    [
        255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
        255, 255, 255, 255,   0, 0, 0, 255,   128, 128, 128, 64,
    ];

    static byte[] Png()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    static byte[] Jpeg(int width, int height, byte r, byte g, byte b)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = r; rgb[i + 1] = g; rgb[i + 2] = b; }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 95);
        return ms.ToArray();
    }

    [Fact]
    public void A_png_decodes_to_its_exact_pixels()
    {
        var texture = Texture.Decode(Png(), "tiny.png");
        Assert.NotNull(texture);
        Assert.Equal(3, texture.Width);
        Assert.Equal(2, texture.Height);
        Assert.Equal("tiny.png", texture.Name);
        Assert.Equal(Pixels, texture.Pixels);
    }

    [Fact]
    public void A_jpeg_decodes_to_rgba_with_opaque_alpha()
    {
        var texture = Texture.Decode(Jpeg(16, 8, 200, 40, 90), "ConsentS1.jpg");
        Assert.NotNull(texture);
        Assert.Equal(16, texture.Width);
        Assert.Equal(8, texture.Height);
        Assert.Equal(16 * 8 * 4, texture.Pixels.Length);
        for (int i = 0; i < texture.Pixels.Length; i += 4)
        {
            Assert.InRange(texture.Pixels[i], 190, 210);
            Assert.InRange(texture.Pixels[i + 1], 30, 50);
            Assert.InRange(texture.Pixels[i + 2], 80, 100);
            Assert.Equal(255, texture.Pixels[i + 3]);
        }
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        byte[] png = Png();
        // A header that claims a picture far too large to hold.
        byte[] huge = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        return new TheoryData<string, byte[]>
        {
            { "garbage.jpg", [0x13, 0x37, 0xde, 0xad, 0xbe, 0xef, 0x00, 0x01, 0x02, 0x03, 0x04, 0x05] },
            { "text.jpg", "<html>404 Not Found</html>"u8.ToArray() },
            { "empty.jpg", [] },
            { "header-only.png", png[..16] },
            { "jpeg-start.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00] },
            { "huge.png", huge },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Data_that_is_not_a_picture_gives_null_and_one_log_line(string name, byte[] data)
    {
        Assert.Null(Texture.Decode(data, name));
        Assert.Single(Log.Lines(), l => l.StartsWith($"picture {name} could not be decoded", StringComparison.Ordinal));
    }

    [Fact]
    public void Null_data_gives_null()
    {
        Assert.Null(Texture.Decode(null, "nothing.png"));
    }

    [Fact]
    public void A_sprite_of_the_whole_texture_takes_its_size_and_a_centred_pivot()
    {
        var texture = new Texture(4, 2, new byte[4 * 2 * 4], "t");
        var sprite = new Sprite(texture);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((0, 0, 4, 2), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.True(sprite.IsWholeTexture);

        var part = new Sprite(texture, 1, 0, 2, 2, 0f, 1f, 128f);
        Assert.False(part.IsWholeTexture);
        Assert.Equal(128f, part.PixelsPerUnit);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 5, 2)]
    [InlineData(3, 1, 2, 1)]
    [InlineData(0, 0, 0, 2)]
    public void A_sprite_rectangle_outside_the_texture_is_rejected(int x, int y, int w, int h)
    {
        var texture = new Texture(4, 2, new byte[4 * 2 * 4], "t");
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, x, y, w, h));
    }

    [Fact]
    public void Pixels_must_match_the_size()
    {
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15], "t"));
    }
}
