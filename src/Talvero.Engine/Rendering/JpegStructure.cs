namespace Talvero.Engine;

/// <summary>
/// Walks the segments of a JPEG file without decoding it. The decoder fills a cut-off picture
/// with grey and calls it a success, so a file that does not run whole from its start marker
/// through a frame and a scan to its end marker is taken as unreadable instead.
/// </summary>
public static class JpegStructure
{
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8;

    /// <summary>Null when the file is whole; otherwise what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (!LooksLikeJpeg(data)) return "it does not start like a JPEG";
        bool frame = false, scan = false;
        int i = 2;
        while (true)
        {
            if (i >= data.Length) return "it ends before its end marker (the file is cut off)";
            if (data[i] != 0xFF) return $"there is no segment marker at byte {i}";
            while (i < data.Length && data[i] == 0xFF) i++; // fill bytes
            if (i >= data.Length) return "it ends inside a marker (the file is cut off)";
            byte marker = data[i++];
            if (marker == 0xD9) return frame && scan ? null : "it ends before any picture data";
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue; // markers without a length
            if (marker == 0x00 || marker == 0xD8) return $"an unexpected marker stands at byte {i - 1}";
            if (i + 2 > data.Length) return "it ends inside a segment (the file is cut off)";
            int length = (data[i] << 8) | data[i + 1];
            if (length < 2) return $"a segment at byte {i} has the impossible length {length}";
            if (i + length > data.Length) return "a segment runs past the end (the file is cut off)";
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC) frame = true;
            i += length;
            if (marker != 0xDA) continue;
            if (!frame) return "picture data comes before the picture's size";
            scan = true;
            // entropy-coded data runs to the next marker that is neither a stuffed 0xFF nor a restart
            while (true)
            {
                if (i + 1 >= data.Length) return "it ends inside the picture data (the file is cut off)";
                if (data[i] == 0xFF)
                {
                    byte next = data[i + 1];
                    if (next == 0x00 || next is >= 0xD0 and <= 0xD7) { i += 2; continue; }
                    if (next == 0xFF) { i++; continue; }
                    break;
                }
                i++;
            }
        }
    }
}
