/*
 * Tests how AudioClip.FromWav reads WAV bytes into mono float samples. WavWriter supplies the
 * input: Write encodes sample arrays into a proper file, and Assemble puts together headers that
 * Write would not produce. Good input has to give back its samples within the precision of the
 * format, and bad input has to give null and one line in the log.
 */
namespace Talvero.Engine.Tests;

public sealed class AudioClipTests
{
    /// <summary>
    /// A sine that stays within plus or minus scale and is the same on every run. It starts at 0,
    /// so a shift by one sample would show.
    /// </summary>
    static float[] Ramp(int n, float scale = 0.9f)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = MathF.Sin(i * 0.3f) * scale;
        return s;
    }

    /// <summary>
    /// The tolerance follows the size of one step: 8 bits have steps of 1/128 and are allowed two
    /// of them, 16 bits have steps of 1/32768 and are allowed about two. Float samples are stored
    /// as they are and must match exactly.
    /// </summary>
    [Theory]
    [InlineData(8, false, false, 1f / 64)]
    [InlineData(16, false, false, 1f / 16000)]
    [InlineData(24, false, false, 1e-6f)]
    [InlineData(32, false, false, 1e-6f)]
    [InlineData(32, true, false, 0f)]
    [InlineData(16, false, true, 1f / 16000)]
    [InlineData(32, true, true, 0f)]
    public void A_mono_wav_reads_back_its_samples(int bits, bool isFloat, bool extensible, float tolerance)
    {
        var samples = Ramp(101);
        var wav = WavWriter.Write([samples], 22050, bits, isFloat, extensible);

        var clip = AudioClip.FromWav(wav, "engine.wav");

        Assert.NotNull(clip);
        Assert.Equal("engine.wav", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(101, clip.SampleCount);
        Assert.Equal(101f / 22050, clip.Length, 6);
        for (int i = 0; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - clip.Samples[i]) <= tolerance, $"sample {i}: {samples[i]} vs {clip.Samples[i]}");
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(24, false)]
    [InlineData(32, true)]
    [InlineData(8, false)]
    public void Stereo_is_mixed_to_mono(int bits, bool isFloat)
    {
        var left = new[] { 0.5f, -0.5f, 1f, 0f };
        // The expected values are averages of the two sides: 1 and -1 cancel to 0, and 0 with 0.25
        // gives 0.125.
        var right = new[] { 0.5f, 0.5f, -1f, 0.25f };
        var clip = AudioClip.FromWav(WavWriter.Write([left, right], 48000, bits, isFloat), "stereo.wav");
        Assert.NotNull(clip);
        Assert.Equal(4, clip.SampleCount);
        // One 8-bit step is about 0.008, so the fine tolerance would reject correct results.
        float tolerance = bits == 8 ? 0.02f : 1e-3f;
        float[] expected = [0.5f, 0f, 0f, 0.125f];
        for (int i = 0; i < 4; i++) Assert.InRange(clip.Samples[i], expected[i] - tolerance, expected[i] + tolerance);
    }

    [Fact]
    public void Unknown_chunks_before_the_format_are_skipped()
    {
        var clip = AudioClip.FromWav(WavWriter.Write([Ramp(10)], 44100, 16, listChunkFirst: true), "list.wav");
        Assert.NotNull(clip);
        Assert.Equal(10, clip.SampleCount);
    }

    [Fact]
    public void A_synthesised_clip_survives_a_round_trip()
    {
        var original = Synth.Coin();
        var clip = AudioClip.FromWav(WavWriter.Write([original.Samples], original.SampleRate, 32, isFloat: true), "coin.wav");
        Assert.NotNull(clip);
        // 32-bit float storage loses nothing, so the arrays are compared without a tolerance.
        Assert.Equal(original.Samples, clip.Samples);
    }

    /// <summary>
    /// The slices cut a valid file at the borders of its header: 12 bytes end before the format
    /// chunk, 24 end inside it, and 36 end just before the data chunk. Assemble takes channels,
    /// sample rate, bits, format tag and data. Seven bytes of 16-bit mono make three and a half
    /// frames.
    /// </summary>
    public static TheoryData<string, byte[]> Broken()
    {
        var good = WavWriter.Write([Ramp(40)], 44100, 16);
        var data = new byte[80];
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not RIFF", "OggS0000WAVEfmt "u8.ToArray() },
            { "header only", good[..12] },
            { "cut in the data", good[..(good.Length - 10)] },
            { "cut in the format", good[..24] },
            { "half a frame", WavWriter.Assemble(1, 44100, 16, 1, new byte[7]) },
            { "declared data beyond the end", WavWriter.Assemble(1, 44100, 16, 1, data, declaredDataSize: 1000) },
            { "three channels", WavWriter.Assemble(3, 44100, 16, 1, new byte[60]) },
            { "12-bit", WavWriter.Assemble(1, 44100, 12, 1, data) },
            { "64-bit float", WavWriter.Assemble(1, 44100, 64, 3, data) },
            { "ADPCM", WavWriter.Assemble(1, 44100, 16, 2, data) },
            { "mu-law", WavWriter.Assemble(1, 8000, 8, 7, data) },
            { "no data chunk", good[..36] },
            { "zero sample rate", WavWriter.Assemble(1, 0, 16, 1, data) },
            { "big-endian", [.. "RIFX"u8, .. good[4..]] },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Unsupported_or_truncated_data_gives_null_and_one_log_line(string what, byte[] wav)
    {
        // The name differs from case to case, so Single counts only this case's line in the log.
        string name = "broken-" + what + ".wav";
        Assert.Null(AudioClip.FromWav(wav, name));
        Assert.Single(Log.Lines(), l => l.StartsWith($"sound {name} could not be read: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Non_finite_float_samples_are_silenced()
    {
        var clip = AudioClip.FromWav(WavWriter.Write([[float.NaN, float.PositiveInfinity, 0.5f, 4f]], 8000, 32, isFloat: true), "nan.wav");
        Assert.NotNull(clip);
        // NaN and infinity become 0, while a finite value out of range is limited instead, so 4
        // becomes 1.
        Assert.Equal([0f, 0f, 0.5f, 1f], clip.Samples);
    }
}
