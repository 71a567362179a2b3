using StbImageSharp;

namespace Talvero.Engine;

/// <summary>A picture in memory: RGBA8 pixels, rows from the top. The renderer uploads it on first use.</summary>
public sealed class Texture
{
    /// <summary>Largest width or height a decoded picture may have.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Most pixels a decoded picture may have: a 4K screen's worth (32 MB as RGBA). The decoder
    /// needs several times the picture's size while it works, so a small file whose header claims
    /// 8192 × 8192 would otherwise cost over a gigabyte.
    /// </summary>
    public const long MaxPixels = 1L << 23;

    public Texture(int width, int height, byte[] pixels, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.LongLength != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {(long)width * height * 4} bytes, got {pixels.LongLength}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name ?? "";
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; }

    public string Name { get; }

    /// <summary>
    /// Decodes a PNG, JPEG, BMP, TGA or GIF picture. Data that is not a picture, a JPEG that is cut
    /// off or damaged, and a picture beyond <see cref="MaxPixels"/> give null and one log line naming it.
    /// </summary>
    public static Texture? Decode(byte[]? data, string name)
    {
        name ??= "";
        if (data == null || data.Length == 0)
        {
            Log.Write($"picture {name} could not be decoded: no data");
            return null;
        }
        ImageResult image;
        try
        {
            // Read the size first so a hostile header cannot make us allocate gigabytes.
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null)
                {
                    Log.Write($"picture {name} could not be decoded: not a known picture format");
                    return null;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    Log.Write($"picture {name} could not be decoded: {info.Value.Width}x{info.Value.Height} is outside 1..{MaxSide} pixels a side");
                    return null;
                }
                if ((long)info.Value.Width * info.Value.Height > MaxPixels)
                {
                    Log.Write($"picture {name} could not be decoded: {info.Value.Width}x{info.Value.Height} is over the budget of {MaxPixels} pixels");
                    return null;
                }
            }
            if (JpegStructure.LooksLikeJpeg(data) && JpegStructure.Problem(data) is { } damage)
            {
                Log.Write($"picture {name} could not be decoded: {damage}");
                return null;
            }
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            // The decoder reports unknown or damaged data with plain exceptions.
            Log.Write($"picture {name} could not be decoded: {ex.Message}");
            return null;
        }
        if (image == null || image.Data == null || image.Width <= 0 || image.Height <= 0
            || image.Data.LongLength != (long)image.Width * image.Height * 4)
        {
            Log.Write($"picture {name} could not be decoded: the decoder gave no pixels");
            return null;
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
