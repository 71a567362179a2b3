/*
 * Tests the generated sounds: effects, noise, the reversing beep and looping music. The checks
 * work on the raw samples, using length, level, zero crossings and the step across the loop seam,
 * so nothing is played. A second class measures single frequencies to see whether high notes leave
 * false tones below them. Low sample rates are passed in where the arithmetic gets simpler or less
 * work is needed.
 */
namespace Talvero.Engine.Tests;

public sealed class SynthTests
{
    /// <summary>
    /// Root mean square of the samples from one index up to, but without, the other. A negative end
    /// stands for the end of the array, and an empty range gives 0.
    /// </summary>
    static float Rms(float[] s, int from = 0, int to = -1)
    {
        if (to < 0) to = s.Length;
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>
    /// Finite samples within plus or minus 1 and an overall level above 0.01 are what counts as
    /// audible here.
    /// </summary>
    static void AssertAudible(AudioClip clip)
    {
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{clip.Name}: sample {v}"));
        Assert.True(Rms(clip.Samples) > 0.01f, $"{clip.Name} is silent");
    }

    /// <summary>
    /// Each name has to match an arm in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string, float> Effects() => new()
    {
        { "tone", 0.5f },
        { "chord", 0.8f },
        { "noise", 0.3f },
        { "sweep", 0.6f },
        { "siren", 2f },
        { "reversing", 3f },
        { "ding", 1.5f },
        { "thud", 0.4f },
    };

    static AudioClip Make(string which, float seconds) => which switch
    {
        "tone" => Synth.Tone(440f, seconds, Waveform.Square),
        "chord" => Synth.Chord([261.63f, 329.63f, 392f], seconds),
        "noise" => Synth.Noise(seconds, seed: 5, brightness: 0.3f),
        "sweep" => Synth.Sweep(200f, 2000f, seconds, Waveform.Triangle),
        "siren" => Synth.Siren(seconds),
        "reversing" => Synth.ReversingBeep(seconds),
        "ding" => Synth.Ding(seconds: seconds),
        "thud" => Synth.Thud(seconds),
        _ => throw new ArgumentException(which),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Generators_give_audible_clips_of_the_asked_length(string which, float seconds)
    {
        var clip = Make(which, seconds);
        Assert.Equal(Synth.DefaultSampleRate, clip.SampleRate);
        // The length is rounded to the nearest sample and not cut off, so a generator that
        // truncates could be one sample short.
        Assert.Equal((int)MathF.Round(seconds * Synth.DefaultSampleRate), clip.SampleCount);
        Assert.Equal(seconds, clip.Length, 3);
        AssertAudible(clip);
        // Starts and ends quietly, so playing it does not click; the siren is a loop and runs on through its seam instead.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        if (which != "siren") Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void Fixed_sounds_are_audible_and_short()
    {
        foreach (var clip in new[] { Synth.Click(), Synth.Coin(), Synth.Ding(), Synth.Thud() })
        {
            AssertAudible(clip);
            Assert.InRange(clip.Length, 0.01f, 2f);
        }
    }

    [Fact]
    public void A_tone_has_the_asked_pitch()
    {
        var clip = Synth.Tone(500f, 1f, volume: 0.5f, sampleRate: 8000);
        int crossings = 0;
        // Each cycle crosses zero upwards once, so a second of 500 Hz gives about 500 crossings.
        // The five either way allow for the start, the end and rounding.
        for (int i = 1; i < clip.SampleCount; i++)
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) crossings++;
        Assert.InRange(crossings, 495, 505);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        Assert.Equal(Synth.Noise(0.2f, 1).Samples, Synth.Noise(0.2f, 1).Samples);
        Assert.NotEqual(Synth.Noise(0.2f, 1).Samples, Synth.Noise(0.2f, 2).Samples);
    }

    [Fact]
    public void The_reversing_beep_is_silent_between_beeps()
    {
        // A period of 1 s is 8000 samples here, so the window of the second beep is that of the
        // first moved on by 8000. The windows keep clear of the moments where a beep starts or
        // stops.
        var clip = Synth.ReversingBeep(2f, period: 1f, sampleRate: 8000);
        Assert.True(Rms(clip.Samples, 1000, 3000) > 0.1f);   // 0.125 .. 0.375 s: beeping
        Assert.Equal(0f, Rms(clip.Samples, 4200, 7800));     // 0.525 .. 0.975 s: quiet
        Assert.True(Rms(clip.Samples, 9000, 11000) > 0.1f);  // second beep
    }

    [Theory]
    [InlineData(MusicStyle.Calm, 80f, 4)]
    [InlineData(MusicStyle.Upbeat, 120f, 4)]
    [InlineData(MusicStyle.Driving, 140f, 2)]
    [InlineData(MusicStyle.Tense, 160f, 8)]
    public void Music_is_a_whole_number_of_bars_and_audible_throughout(MusicStyle style, float tempo, int bars)
    {
        var clip = Synth.Music(seed: 11, tempo, style, bars, sampleRate: 22050);
        // A bar has four beats: 4 bars at tempo 80 last 4 * 4 * 60 / 80 = 12 s, or 264600 samples.
        float expected = bars * 4 * 60f / tempo;
        Assert.Equal((int)MathF.Round(expected * 22050), clip.SampleCount);
        AssertAudible(clip);
        int perBar = clip.SampleCount / bars;
        // Bars are measured one by one, since a single silent bar would hardly lower the level of
        // the whole clip.
        for (int b = 0; b < bars; b++) Assert.True(Rms(clip.Samples, b * perBar, (b + 1) * perBar) > 0.01f, $"bar {b} is silent");
    }

    [Fact]
    public void Music_is_deterministic_per_seed_and_differs_by_seed_and_style()
    {
        var a = Synth.Music(3, 120f, MusicStyle.Upbeat, 2, sampleRate: 11025);
        Assert.Equal(a.Samples, Synth.Music(3, 120f, MusicStyle.Upbeat, 2, sampleRate: 11025).Samples);
        Assert.NotEqual(a.Samples, Synth.Music(4, 120f, MusicStyle.Upbeat, 2, sampleRate: 11025).Samples);

        var styles = Enum.GetValues<MusicStyle>();
        // Seed, tempo and length are the same for all of these, so a difference can only come from
        // the style.
        var clips = Array.ConvertAll(styles, s => Synth.Music(3, 120f, s, 2, sampleRate: 11025).Samples);
        // Starting j after i compares each pair once and no clip with itself.
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.NotEqual(clips[i], clips[j]);
    }

    [Fact]
    public void Music_loops_without_a_jump_at_the_seam()
    {
        var clip = Synth.Music(9, 100f, MusicStyle.Calm, 2, sampleRate: 22050);
        // When the clip loops, its last sample is followed by its first, so that step has to fit
        // among the steps inside.
        float seam = MathF.Abs(clip.Samples[^1] - clip.Samples[0]);
        float typicalStep = 0f;
        for (int i = 1; i < clip.SampleCount; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(seam <= typicalStep, $"seam jump {seam} exceeds the largest step inside the loop {typicalStep}");
    }

    /// <summary>
    /// NaN is listed because a plain test for seconds &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Lengths_that_make_no_sound_are_rejected(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(440f, seconds));
    }
}

public sealed class OscillatorAliasTests
{
    // Level at one frequency (Goertzel), relative to full scale.
    static double LevelDb(float[] x, float hz, int rate)
    {
        // Runs a resonator tuned to hz over the samples. The last two states are enough to work
        // out the power at that frequency, without a full transform.
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        // Dividing by the squared length over 4 puts a sine of amplitude 1 at 0 dB. The tiny
        // addend keeps the logarithm finite when there is no power at all, with a floor of -300
        // dB.
        return 10 * Math.Log10(power / (x.Length * (double)x.Length / 4) + 1e-30);
    }

    /// <summary>
    /// The folded frequency is the distance to the sample rate: 44100 - 21 * 1760 = 7140 and 44100
    /// - 27 * 1500 = 3600. Neither is a multiple of its note, so a level found there is not a
    /// proper harmonic.
    /// </summary>
    [Theory]
    // a 1760 Hz square's 21st harmonic folds back to 7140 Hz; a 1500 Hz saw's 27th to 3600 Hz
    [InlineData(Waveform.Square, 1760f, 7140f)]
    [InlineData(Waveform.Saw, 1500f, 3600f)]
    public void High_notes_keep_their_folded_harmonics_far_below_the_note(Waveform wave, float note, float alias)
    {
        const int rate = 44100;
        // One second holds a whole number of cycles of both the note and the alias, so the strong
        // note does not leak into the reading at the other frequency.
        var clip = Synth.Tone(note, 1f, wave, new Envelope(0f, 0f, 1f, 0f), volume: 0.5f, sampleRate: rate);
        double fundamental = LevelDb(clip.Samples, note, rate);
        double folded = LevelDb(clip.Samples, alias, rate);
        // 45 dB is a ratio of about 178 in amplitude. In a plain square the 21st harmonic is only
        // 26 dB under the note, so a naive waveform would fail.
        Assert.True(fundamental - folded > 45, $"alias at {alias} Hz only {fundamental - folded:0.0} dB under the note");
    }
}
