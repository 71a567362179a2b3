using System.Buffers.Binary;

namespace Talvero.Engine;

/// <summary>
/// Reads RIFF/WAVE sounds: PCM 8, 16, 24 or 32-bit, or 32-bit float, mono or stereo (stereo is
/// mixed to mono), at any common rate, resampled on request to the rate the mix runs at. Files
/// come from outside the program, so every size is checked against the bytes there are and
/// against limits before anything is allocated, and a fault is a sentence, never an exception.
/// </summary>
public static class WavReader
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    /// <summary>Longer sounds are refused: nothing the game plays comes near it.</summary>
    public const int MaxSeconds = 600;
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384_000;
    // a real file has a handful; thousands of empty chunks are junk, not a sound
    const int MaxChunks = 256;

    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    // The tail every WAVE_FORMAT_EXTENSIBLE sub-format GUID shares after its two-byte format code.
    static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>The sound in <paramref name="data"/>, or null and one log line naming <paramref name="name"/> and the fault.</summary>
    /// <param name="sampleRate">Resample to this rate when it differs from the file's; 0 keeps the file's.</param>
    public static AudioClip? Read(byte[]? data, string name, int sampleRate = 0)
    {
        name ??= "";
        if (TryRead(data, name, sampleRate, out var clip, out var problem)) return clip;
        Log.Write($"sound {name} could not be read: {problem}");
        return null;
    }

    /// <summary>As <see cref="Read"/> for a file, named in the log line by its path.</summary>
    public static AudioClip? Load(string path, int sampleRate = 0)
    {
        if (TryLoad(path, sampleRate, out var clip, out var problem)) return clip;
        Log.Write($"sound {path} could not be read: {problem}");
        return null;
    }

    /// <summary>Reads a sound file; on failure <paramref name="problem"/> says what is wrong with it, and nothing is logged.</summary>
    public static bool TryLoad(string path, int sampleRate, out AudioClip? clip, out string? problem)
    {
        clip = null;
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = file.Length;
            if (length > MaxFileBytes)
            {
                problem = $"the file is too large ({length} bytes, at most {MaxFileBytes})";
                return false;
            }
            bytes = new byte[length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "the file is missing";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            problem = $"the file could not be opened ({e.Message})";
            return false;
        }
        return TryRead(bytes, Path.GetFileName(path), sampleRate, out clip, out problem);
    }

    public static bool TryRead(ReadOnlySpan<byte> data, string name, int sampleRate, out AudioClip? clip, out string? problem)
    {
        problem = Parse(data, name ?? "", out clip);
        if (problem != null) return false;
        if (sampleRate > 0 && clip!.SampleRate != sampleRate)
        {
            if (sampleRate is < MinSampleRate or > MaxSampleRate)
            {
                clip = null;
                problem = $"cannot resample to {sampleRate} Hz";
                return false;
            }
            clip = Resample(clip, sampleRate);
        }
        return true;
    }

    static string? Parse(ReadOnlySpan<byte> span, string name, out AudioClip? clip)
    {
        clip = null;
        if (span.Length == 0) return "no data";
        if (span.Length > MaxFileBytes) return $"too large ({span.Length} bytes, at most {MaxFileBytes})";
        if (span.Length < 12) return "too short for a WAV header";
        if (!span[..4].SequenceEqual("RIFF"u8)) return span[..4].SequenceEqual("RIFX"u8) ? "big-endian WAV is not supported" : "not a RIFF file";
        if (!span.Slice(8, 4).SequenceEqual("WAVE"u8)) return "not a WAVE file";
        uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(4, 4));
        if (riffSize < 4) return $"the RIFF size {riffSize} is too small to hold anything";

        int pos = 12, chunks = 0;
        bool haveFormat = false;
        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint rate = 0;
        int dataStart = -1, dataLength = 0;
        while (pos + 8 <= span.Length)
        {
            if (++chunks > MaxChunks) return $"more than {MaxChunks} chunks";
            var id = span.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size > (uint)(span.Length - body))
                return id.SequenceEqual("data"u8)
                    ? $"truncated: the data chunk says {size} bytes, {span.Length - body} follow"
                    : $"truncated: the \"{Printable(id)}\" chunk runs past the end of the file";
            var chunk = span.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (haveFormat) return "two format chunks";
                if (chunk.Length < 16) return "the format chunk is too short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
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
        if (rate is < MinSampleRate or > MaxSampleRate) return $"sample rate {rate} Hz is not supported ({MinSampleRate} to {MaxSampleRate})";
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!supported)
            return format is FormatPcm or FormatFloat
                ? $"{bits}-bit {(format == FormatFloat ? "float" : "PCM")} samples are not supported"
                : $"encoding {format} is not supported (PCM or float only)";
        int bytesPerSample = bits / 8;
        if (blockAlign != channels * bytesPerSample) return $"block size {blockAlign} does not match {channels} x {bits}-bit samples";
        if (dataLength % blockAlign != 0) return "truncated: the last sample frame is incomplete";

        int frames = dataLength / blockAlign;
        if (frames > (long)MaxSeconds * rate) return $"longer than {MaxSeconds} seconds";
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
        clip = new AudioClip(name, (int)rate, samples);
        return null;
    }

    static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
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

    // Zero crossings of the sinc on each side of a tap: enough for a clean band edge on speech.
    const int KernelZeros = 10;
    // table entries per source sample of the kernel
    const int KernelSteps = 512;

    /// <summary>
    /// The clip at another rate, the same length in seconds: a windowed-sinc filter, its band
    /// edge just under the lower of the two Nyquist frequencies so that going down does not alias.
    /// </summary>
    public static AudioClip Resample(AudioClip clip, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (sampleRate == clip.SampleRate) return clip;
        var src = clip.Samples;
        int n = src.Length;
        double ratio = (double)sampleRate / clip.SampleRate;
        int count = (int)Math.Min(int.MaxValue / 2, Math.Round(n * ratio));
        var dst = new float[count];
        // band edge as a fraction of the source's Nyquist
        double cutoff = Math.Min(1.0, ratio) * 0.95;
        double half = KernelZeros / cutoff;
        // the kernel tabulated finely once, read with linear interpolation: no trigonometry per tap
        var table = new float[(int)Math.Ceiling(half * KernelSteps) + 2];
        for (int k = 0; k < table.Length; k++) table[k] = (float)Kernel(k / (double)KernelSteps, cutoff, half);
        int last = table.Length - 2;
        for (int j = 0; j < count; j++)
        {
            double at = j / ratio;
            int lo = Math.Max(0, (int)Math.Ceiling(at - half));
            int hi = Math.Min(n - 1, (int)Math.Floor(at + half));
            double sum = 0;
            for (int i = lo; i <= hi; i++)
            {
                double u = Math.Abs(i - at) * KernelSteps;
                int k = (int)u;
                if (k > last) continue;
                float f = (float)(u - k);
                sum += src[i] * (table[k] + (table[k + 1] - table[k]) * f);
            }
            dst[j] = (float)Math.Clamp(sum, -1.0, 1.0);
        }
        return new AudioClip(clip.Name, sampleRate, dst);
    }

    static double Kernel(double x, double cutoff, double half)
    {
        double u = Math.Min(1.0, Math.Abs(x) / half);
        // Blackman window
        double w = 0.42 + 0.5 * Math.Cos(Math.PI * u) + 0.08 * Math.Cos(2 * Math.PI * u);
        double t = Math.PI * cutoff * x;
        double sinc = Math.Abs(t) < 1e-9 ? 1.0 : Math.Sin(t) / t;
        return cutoff * sinc * w;
    }
}
