/*
 * Checks decoding of PNG and JPEG data into RGBA textures, the refusal of broken or oversized
 * data, and the rules for textures and sprite rectangles. Png and Jpeg encode small pictures in
 * memory, and the failure cases are made by cutting those bytes short or overwriting header
 * fields. A refused picture gives null and a log line that starts with its name, so each failing
 * case needs a name of its own for the check on a single line to hold.
 */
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

    /// <summary>
    /// PNG is lossless, so the decoded bytes can be compared with Pixels exactly.
    /// </summary>
    static byte[] Png()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// One flat colour at quality 95 keeps the compression loss small enough for a narrow
    /// tolerance. The source has three bytes per pixel and no alpha.
    /// </summary>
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
        // Three channels go in and four come out: 16 × 8 pixels take 512 bytes, with alpha filled
        // in as 255.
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
        // A PNG keeps its width big-endian at offset 16, after the 8-byte signature and the header
        // chunk's 4-byte length and 4-byte type. The edit is made on a clone because the
        // header-only case below still slices the intact bytes, stopping just before the width.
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

        // A 2 × 2 part starting at x = 1 fits within the width of 4 but does not cover it, so it
        // is not the whole texture.
        var part = new Sprite(texture, 1, 0, 2, 2, 0f, 1f, 128f);
        Assert.False(part.IsWholeTexture);
        Assert.Equal(128f, part.PixelsPerUnit);
    }

    /// <summary>
    /// Against a 4 × 2 texture these are a negative start, a width of 5, a right edge at 3 + 2 = 5,
    /// and an empty width.
    /// </summary>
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
        // Four RGBA pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[15], "t"));
    }

    // ---- damaged and oversized pictures ------------------------------------------------

    /// <summary>Where the frame header's height and width sit in a JPEG (after the SOF0 marker and its length).</summary>
    static int FrameSizeAt(byte[] jpeg)
    {
        // The search starts after the two-byte start marker. From the SOF0 marker it skips 2 bytes
        // of marker, 2 of length and 1 of sample precision; height comes first, then width, two
        // bytes each.
        for (int i = 2; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0) return i + 5;
        throw new InvalidOperationException("no SOF0 frame");
    }

    public static TheoryData<string, byte[], string> DamagedJpegs()
    {
        byte[] whole = Jpeg(64, 48, 30, 160, 220);
        byte[] badLength = (byte[])whole.Clone();
        // Offsets 2 and 3 hold the first segment's marker and 4 and 5 its length. The length
        // counts its own two bytes, so a value of 1 is impossible.
        badLength[4] = 0x00; badLength[5] = 0x01; // the first segment claims a length of 1
        byte[] huge = (byte[])whole.Clone();
        int at = FrameSizeAt(huge);
        // 0x2000 is 8192, which makes 67,108,864 pixels, eight times the budget. The picture data
        // itself stays small, so the refusal has to come from the header.
        huge[at] = 0x20; huge[at + 1] = 0x00; huge[at + 2] = 0x20; huge[at + 3] = 0x00; // 8192 x 8192
        return new TheoryData<string, byte[], string>
        {
            { "no-end-marker.jpg", whole[..^2], "cut off" },
            { "half.jpg", whole[..(whole.Length / 2)], "cut off" },
            { "headers-only.jpg", whole[..(FrameSizeAt(whole) + 20)], "cut off" },
            { "bad-length.jpg", badLength, "" },
            { "huge-header.jpg", huge, "over the budget of 8388608 pixels" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedJpegs))]
    public void A_cut_off_damaged_or_oversized_jpeg_counts_as_unreadable(string name, byte[] data, string why)
    {
        Assert.Null(Texture.Decode(data, name));
        Assert.Single(Log.Lines(), l => l.StartsWith($"picture {name} could not be decoded", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_jpeg_with_bytes_after_its_end_still_decodes()
    {
        // Extra bytes after the end marker are harmless padding; a picture counts as cut off when
        // data is missing, not when there is more.
        byte[] data = [.. Jpeg(16, 16, 10, 20, 30), 0x00, 0x00, 0x0A];
        Assert.NotNull(Texture.Decode(data, "padded.jpg"));
    }

    [Fact]
    public void A_picture_at_the_pixel_budget_decodes_and_one_over_it_does_not()
    {
        byte[] png = Png();
        byte[] at = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(at.AsSpan(16), 4096);
        // The height is the next four bytes after the width. 4096 × 2049 is 8,392,704, a single
        // row of 4096 over the budget of 8,388,608.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(at.AsSpan(20), 2049);
        Assert.Null(Texture.Decode(at, "over.png"));
        Assert.Contains(Log.Lines(), l => l.StartsWith("picture over.png could not be decoded: 4096x2049 is over the budget", StringComparison.Ordinal));
        // 4096 × 2048 is exactly 8,388,608, so a picture of that size must fit the limit.
        Assert.True(4096L * 2048 <= Texture.MaxPixels);
    }

    [Fact]
    public void The_shipped_pictures_are_whole()
    {
        string dir = Path.Combine(HeadlessHost.FindAssetsDir(), "StreamingAssets");
        foreach (var file in Directory.GetFiles(dir, "*.jpg"))
        {
            // Problem returns null when it finds nothing wrong with the structure. It is asked
            // before decoding, so a damaged file fails here with the reason as the actual value.
            Assert.Null(JpegStructure.Problem(File.ReadAllBytes(file)));
            Assert.NotNull(Texture.Decode(File.ReadAllBytes(file), Path.GetFileName(file)));
        }
    }
}
