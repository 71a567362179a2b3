/*
 * Builds WAV files in memory as input for the reader tests. Write turns float samples into
 * interleaved little-endian sample bytes and passes them to Assemble, which lays the RIFF, fmt and
 * data chunks around them. Assemble checks none of its arguments, so tests also call it directly
 * to get headers that contradict themselves or the data.
 */
using System.Buffers.Binary;

namespace Talvero.Engine.Tests;

/// <summary>Writes WAV files the way common tools do, so the reader is tested against independent bytes.</summary>
public static class WavWriter
{
    /// <param name="channels">Interleaved samples, one array per channel, values -1..1.</param>
    public static byte[] Write(float[][] channels, int sampleRate, int bits, bool isFloat = false, bool extensible = false, bool listChunkFirst = false)
    {
        int channelCount = channels.Length;
        // The first channel sets the length. The others must have at least as many samples, or the
        // indexing below throws, as it does here for an empty channel list.
        int frames = channels[0].Length;
        int bytesPerSample = bits / 8;
        int blockAlign = channelCount * bytesPerSample;
        var data = new byte[frames * blockAlign];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channelCount; c++)
            {
                var slot = data.AsSpan(f * blockAlign + c * bytesPerSample, bytesPerSample);
                // Full scale is the largest positive value of the format, so 8-bit samples, which
                // are unsigned around 128, map -1, 0 and 1 to 1, 128 and 255. Input beyond the
                // range is clamped in the integer formats, while float is stored unchanged.
                float v = channels[c][f];
                if (isFloat) BinaryPrimitives.WriteSingleLittleEndian(slot, v);
                else if (bits == 8) slot[0] = (byte)Math.Clamp((int)MathF.Round(v * 127f) + 128, 0, 255);
                else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(slot, (short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767));
                else if (bits == 24)
                {
                    int x = (int)Math.Clamp(MathF.Round(v * 8388607f), -8388608, 8388607);
                    // Lowest byte first; the casts keep the low eight bits of each shift, so
                    // negative values come out in two's complement.
                    slot[0] = (byte)x; slot[1] = (byte)(x >> 8); slot[2] = (byte)(x >> 16);
                }
                else BinaryPrimitives.WriteInt32LittleEndian(slot, (int)Math.Clamp(Math.Round(v * 2147483647.0), int.MinValue, int.MaxValue));
            }
        return Assemble(channelCount, sampleRate, bits, isFloat ? (ushort)3 : (ushort)1, data, extensible, listChunkFirst);
    }

    /// <summary>
    /// A declaredDataSize changes only the size field of the data chunk. The bytes written, the pad
    /// byte and the RIFF size still follow the real array.
    /// </summary>
    public static byte[] Assemble(int channels, int sampleRate, int bits, ushort format, byte[] data, bool extensible = false, bool listChunkFirst = false, int? declaredDataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only at the end and is filled in there.
        w.Write(0);
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            w.Write("LIST"u8);
            // The odd size of 5 is deliberate: the pad byte after the text is not counted in it,
            // so a reader must round up to find the fmt chunk.
            w.Write(5);
            w.Write("INFOx"u8);
            w.Write((byte)0); // pad to even
        }
        // Integer division, so 4-bit mono gives 0; 16-bit stereo gives 4.
        int blockAlign = channels * bits / 8;
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (extensible)
        {
            // Counts the bytes that follow it: 2 + 4 + 2 + 14 = 22. With the 16 basic bytes and
            // this field itself that makes the 40 declared above.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4 : 3);
            w.Write(format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(declaredDataSize ?? data.Length);
        w.Write(data);
        if (data.Length % 2 == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first eight bytes, so a 124-byte file stores 116.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
