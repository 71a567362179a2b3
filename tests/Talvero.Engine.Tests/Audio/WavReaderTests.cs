/*
 * Checks the WAV reader and its resampler against byte arrays built in memory, and against real
 * files in one test. Good builds a valid file through WavWriter, and the helpers beside it cut,
 * patch or repeat parts of it to make the faulty inputs that Faults lists. A fault must come back
 * from the Try methods as a text naming it, and from Read or Load as null plus one log line. The
 * sound tests compare samples with Tone, which starts at phase zero at whatever rate it is given,
 * so the expected wave can be computed afresh at the target rate.
 */
using System.Buffers.Binary;

namespace Talvero.Engine.Tests;

public sealed class WavReaderTests
{
    static float[] Tone(int n, double hz, int rate, float level = 0.5f)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = level * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return s;
    }

    /// <summary>
    /// Mono 16-bit with a 44-byte header: RIFF and WAVE take bytes 0 to 11, the fmt chunk 12 to 35,
    /// the data chunk header 36 to 43. The default 40 frames add 80 bytes, so the file has 124. The
    /// slices and offsets used by the helpers and in Faults rest on this layout.
    /// </summary>
    static byte[] Good(int frames = 40, int rate = 44100) => WavWriter.Write([Tone(frames, 440, rate)], rate, 16);

    static byte[] WithRiffSize(byte[] wav, uint size)
    {
        // Work on a copy so that the caller's array stays as it was; bytes 4 to 7 hold the RIFF
        // size.
        var copy = (byte[])wav.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(4), size);
        return copy;
    }

    static byte[] ManyChunks(int count)
    {
        var good = Good();
        using var ms = new MemoryStream();
        ms.Write(good, 0, 12);
        // Each of these is a complete chunk of eight bytes, a four-letter id and a size of zero,
        // so the reader has to step over all of them before it meets the fmt chunk.
        for (int i = 0; i < count; i++) ms.Write("junk\0\0\0\0"u8);
        ms.Write(good, 12, good.Length - 12);
        return ms.ToArray();
    }

    static byte[] TwoFormats()
    {
        var good = Good();
        // RIFF header, then the fmt chunk twice, then the data
        return [.. good[..12], .. good[12..36], .. good[12..]];
    }

    /// <summary>
    /// Each row holds a label, the file and a piece of text the problem must contain. Good(100) is
    /// 44 + 200 bytes, so cutting it at 150 leaves 106 of the 200 declared. A declared size of -1
    /// is stored as 0xFFFFFFFF and reads unsigned as 4294967295. Six bytes of 16-bit stereo are one
    /// and a half frames of four bytes. At 1000 Hz, 8-bit mono, a second is 1000 bytes, so the
    /// limit is passed by two frames. Cutting at 24 leaves four bytes of the fmt body, cutting at
    /// 36 removes the whole data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Faults() => new()
    {
        { "not RIFF", "OggS\0\0\0\0WAVEfmt "u8.ToArray(), "not a RIFF file" },
        { "RIFF but not WAVE", [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8], "not a WAVE file" },
        { "too short", "RIFF"u8.ToArray(), "too short" },
        { "absurd RIFF size", WithRiffSize(Good(), 1), "RIFF size 1" },
        { "data chunk cut short", Good(100)[..150], "truncated: the data chunk says 200 bytes, 106 follow" },
        { "data size beyond 4 GB", WavWriter.Assemble(1, 44100, 16, 1, new byte[64], declaredDataSize: -1), "truncated: the data chunk says 4294967295 bytes" },
        { "format chunk cut", Good()[..24], "truncated: the \"fmt \" chunk" },
        { "half a frame", WavWriter.Assemble(2, 44100, 16, 1, new byte[6]), "last sample frame is incomplete" },
        { "ADPCM", WavWriter.Assemble(1, 44100, 4, 2, new byte[64]), "encoding 2 is not supported" },
        { "64-bit float", WavWriter.Assemble(1, 44100, 64, 3, new byte[64]), "64-bit float samples are not supported" },
        { "six channels", WavWriter.Assemble(6, 44100, 16, 1, new byte[120]), "6 channels" },
        { "zero channels", WavWriter.Assemble(0, 44100, 16, 1, new byte[8]), "0 channels" },
        { "sample rate too low", WavWriter.Assemble(1, 200, 16, 1, new byte[64]), "sample rate 200 Hz" },
        { "sample rate absurd", WavWriter.Assemble(1, 2_000_000_000, 16, 1, new byte[64]), "sample rate 2000000000 Hz" },
        { "block size lies", Patched(Good(), 32, 7), "block size 7" },
        { "longer than the limit", WavWriter.Assemble(1, 1000, 8, 1, new byte[WavReader.MaxSeconds * 1000 + 2]), $"longer than {WavReader.MaxSeconds} seconds" },
        { "thousands of chunks", ManyChunks(5000), "chunks" },
        { "two format chunks", TwoFormats(), "two format chunks" },
        { "no data chunk", Good()[..36], "no data chunk" },
    };

    /// <summary>
    /// Overwrites two bytes at a fixed offset in a copy. Offset 32 in a file from Good is the block
    /// size, which is 2 for 16-bit mono, so writing 7 contradicts the channel count and the bit
    /// depth.
    /// </summary>
    static byte[] Patched(byte[] wav, int at, ushort value)
    {
        var copy = (byte[])wav.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_is_refused_with_its_fault_named(string what, byte[] wav, string fault)
    {
        Assert.False(WavReader.TryRead(wav, what, 44100, out var clip, out var problem));
        Assert.Null(clip);
        Assert.Contains(fault, problem);

        // The name is made from the row's label, so the single log line looked for below cannot be
        // one that another row wrote.
        string name = "bad-" + what + ".wav";
        Assert.Null(WavReader.Read(wav, name));
        Assert.Single(Log.Lines(), l => l == $"sound {name} could not be read: {problem}");
    }

    [Fact]
    public void A_stereo_16_bit_file_reads_back_mixed_to_mono_at_its_own_rate()
    {
        // Two different pitches and levels, so that a reader that dropped a channel, swapped
        // frames or summed without halving would not match the average.
        var left = Tone(300, 300, 22050, 0.6f);
        var right = Tone(300, 500, 22050, 0.3f);
        var clip = WavReader.Read(WavWriter.Write([left, right], 22050, 16), "duet.wav");
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(300, clip.SampleCount);
        // The tolerance leaves room for 16-bit rounding, where one step is about 0.00003.
        for (int i = 0; i < 300; i++) Assert.Equal((left[i] + right[i]) / 2, clip.Samples[i], 1e-4f);
    }

    [Fact]
    public void A_file_at_the_mix_rate_is_not_touched_by_resampling()
    {
        var samples = Tone(500, 1000, 44100);
        // Float samples are stored bit for bit, so the comparison below can be exact, and even a
        // very mild filter pass would show up.
        var clip = WavReader.Read(WavWriter.Write([samples], 44100, 32, isFloat: true), "same.wav", 44100)!;
        Assert.Equal(samples, clip.Samples);
    }

    [Theory]
    [InlineData(22050, 44100)]
    [InlineData(48000, 44100)]
    [InlineData(8000, 44100)]
    [InlineData(44100, 22050)]
    [InlineData(11025, 48000)]
    public void Resampling_keeps_the_length_the_pitch_and_the_level(int from, int to)
    {
        const double hz = 330;
        // Integer division drops the fraction: 22050 Hz gives 16537 frames, a hair under 0.75 s.
        // The length check therefore uses n / from and allows one output sample of difference.
        int n = from * 3 / 4; // 0.75 s
        var wav = WavWriter.Write([Tone(n, hz, from)], from, 16);
        var clip = WavReader.Read(wav, "hint.wav", to)!;

        Assert.Equal(to, clip.SampleRate);
        Assert.Equal((double)n / from, clip.Length, 1.0 / to);
        // away from the ends, where the filter runs out of samples
        int a = to / 10, b = clip.SampleCount - to / 10;
        // Comparing sample by sample also catches a time shift: at 330 Hz and 44100 Hz, one sample
        // late is already an error of about 0.023, over the 0.01 limit.
        var expected = Tone(clip.SampleCount, hz, to);
        double err = 0;
        for (int i = a; i < b; i++) err = Math.Max(err, Math.Abs(clip.Samples[i] - expected[i]));
        Assert.True(err < 0.01, $"{from} -> {to} Hz: the tone is off by up to {err:0.0000}");
    }

    [Fact]
    public void Going_down_a_rate_filters_out_what_the_new_rate_cannot_hold()
    {
        // 15 kHz is above the 11 kHz a 22050 Hz sound can carry: it must not fold back as a 7 kHz whistle
        var clip = WavReader.Resample(new AudioClip("hiss", 44100, Tone(44100, 15000, 44100)), 22050);
        double sum = 0;
        // Leaves out 0.1 s at each end, where the filter has too few neighbours and the tone's
        // abrupt start and stop would add to the sum.
        int a = 2205, b = clip.SampleCount - 2205;
        for (int i = a; i < b; i++) sum += clip.Samples[i] * clip.Samples[i];
        // A sine of level 0.5 has an rms of 0.5 / √2, about 0.354, so the limit of 0.005 asks for
        // a reduction of roughly 70 times.
        double rms = Math.Sqrt(sum / (b - a));
        Assert.True(rms < 0.005, $"rms {rms:0.0000} left of a 0.35 rms tone");
    }

    [Fact]
    public void A_file_round_trips_through_the_disk_and_faults_there_are_named()
    {
        var dir = Directory.CreateTempSubdirectory("talvero-wav-");
        try
        {
            string good = Path.Combine(dir.FullName, "left.wav");
            File.WriteAllBytes(good, WavWriter.Write([Tone(2205, 440, 22050)], 22050, 16));
            var clip = WavReader.Load(good, 44100);
            Assert.NotNull(clip);
            Assert.Equal("left.wav", clip.Name);
            // 2205 frames at 22050 Hz last 0.1 s, which is 4410 frames at 44100 Hz.
            Assert.Equal(4410, clip.SampleCount);

            string missing = Path.Combine(dir.FullName, "nowhere.wav");
            Assert.False(WavReader.TryLoad(missing, 44100, out _, out var why));
            Assert.Equal("the file is missing", why);
            Assert.Null(WavReader.Load(missing));
            // TryLoad and Load have both met this path by now, yet one line is expected: TryLoad
            // only hands back the reason, and Load is the one that logs it.
            Assert.Single(Log.Lines(), l => l == $"sound {missing} could not be read: the file is missing");

            string huge = Path.Combine(dir.FullName, "huge.wav");
            using (var f = File.Create(huge)) f.SetLength(WavReader.MaxFileBytes + 1); // sparse: nothing is written
            Assert.False(WavReader.TryLoad(huge, 44100, out _, out why));
            Assert.StartsWith("the file is too large", why);

            // A folder exists but cannot be read as a file, so it must get a reason of its own and
            // not be called missing.
            Assert.False(WavReader.TryLoad(dir.FullName, 44100, out _, out why));
            Assert.StartsWith("the file could not be opened", why);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
