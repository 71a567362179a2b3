using System.Buffers.Binary;

namespace Talvero.Engine;

/// <summary>A mono sound in memory: float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? "";
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";

    /// <summary>
    /// Reads a RIFF/WAVE file: PCM 8, 16, 24 or 32-bit, or 32-bit float, mono or stereo (stereo
    /// is mixed to mono). Anything else, or truncated data, gives null and one log line.
    /// </summary>
    public static AudioClip? FromWav(byte[]? data, string name)
    {
        name ??= "";
        string? problem = ParseWav(data, name, out var clip);
        if (problem == null) return clip;
        Log.Write($"sound {name} could not be read: {problem}");
        return null;
    }

    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    // The tail every WAVE_FORMAT_EXTENSIBLE sub-format GUID shares after its two-byte format code.
    static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    static string? ParseWav(byte[]? data, string name, out AudioClip? clip)
    {
        clip = null;
        if (data == null || data.Length == 0) return "no data";
        var span = data.AsSpan();
        if (span.Length < 12) return "too short for a WAV header";
        if (!span[..4].SequenceEqual("RIFF"u8)) return span[..4].SequenceEqual("RIFX"u8) ? "big-endian WAV is not supported" : "not a RIFF file";
        if (!span.Slice(8, 4).SequenceEqual("WAVE"u8)) return "not a WAVE file";

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint sampleRate = 0;
        int dataStart = -1, dataLength = 0;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(span.Length - body))
                return id.SequenceEqual("data"u8) ? "truncated: the sample data is cut short" : "truncated: a chunk runs past the end of the file";
            var chunk = span.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) return "the format chunk is too short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 40) return "the extensible format chunk is too short";
                    if (!chunk.Slice(26, 14).SequenceEqual(SubFormatTail)) return "unsupported sub-format";
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && dataStart < 0)
            {
                dataStart = body;
                dataLength = (int)size;
            }
            pos = body + (int)size + (int)(size & 1);
        }

        if (!haveFormat) return "no format chunk";
        if (dataStart < 0) return "no data chunk";
        if (channels is not (1 or 2)) return $"{channels} channels are not supported (mono or stereo only)";
        if (sampleRate is 0 or > 768_000) return $"sample rate {sampleRate} is not supported";
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
            return format is FormatPcm or FormatFloat
                ? $"{bits}-bit {(format == FormatFloat ? "float" : "PCM")} samples are not supported"
                : $"encoding {format} is not supported (PCM or float only)";
        int bytesPerSample = bits / 8;
        if (blockAlign != channels * bytesPerSample) return $"block size {blockAlign} does not match {channels} x {bits}-bit samples";
        if (dataLength % blockAlign != 0) return "truncated: the last sample frame is incomplete";

        int frames = dataLength / blockAlign;
        var samples = new float[frames];
        var pcm = span.Slice(dataStart, dataLength);
        for (int f = 0; f < frames; f++)
        {
            var frame = pcm.Slice(f * blockAlign, blockAlign);
            float sum = 0f;
            for (int c = 0; c < channels; c++)
                sum += ReadSample(frame.Slice(c * bytesPerSample, bytesPerSample), format, bits);
            samples[f] = sum / channels;
        }
        clip = new AudioClip(name, (int)sampleRate, samples);
        return null;
    }

    static float ReadSample(ReadOnlySpan<byte> s, ushort format, int bits)
    {
        if (format == FormatFloat)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(s);
            // A damaged float would poison the mixer; silence it.
            return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
