namespace Talvero.Engine;

/// <summary>
/// Deterministic generators for the game's sounds: the same arguments always give the same
/// samples. Every clip is mono, peaks below 1 and fades in and out over a couple of
/// milliseconds so it starts and stops without a click.
/// </summary>
public static partial class Synth
{
    public const int DefaultSampleRate = 44100;

    const float TwoPi = MathF.PI * 2f;

    /// <summary>One note of <paramref name="frequency"/> Hz shaped by an envelope (an organ-like one by default).</summary>
    public static AudioClip Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, string name = "tone", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency);
        var s = Allocate(seconds, sampleRate);
        var env = envelope ?? Envelope.Organ;
        double step = frequency / (double)sampleRate;
        for (int i = 0; i < s.Length; i++)
            s[i] = Oscillate(wave, i * step, step) * env.At((float)i / sampleRate, seconds) * volume;
        return Finish(name, sampleRate, s);
    }

    /// <summary>Several notes at once, each at an equal share of <paramref name="volume"/>.</summary>
    public static AudioClip Chord(float[] frequencies, float seconds, Waveform wave = Waveform.Triangle, Envelope? envelope = null,
        float volume = 0.5f, string name = "chord", int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        if (frequencies.Length == 0) throw new ArgumentException("a chord needs at least one note", nameof(frequencies));
        foreach (var f in frequencies) CheckFrequency(f);
        var s = Allocate(seconds, sampleRate);
        var env = envelope ?? Envelope.Organ;
        float share = volume / frequencies.Length;
        for (int i = 0; i < s.Length; i++)
        {
            float sum = 0f;
            for (int n = 0; n < frequencies.Length; n++)
            {
                double step = frequencies[n] / (double)sampleRate;
                sum += Oscillate(wave, i * step, step);
            }
            s[i] = sum * share * env.At((float)i / sampleRate, seconds);
        }
        return Finish(name, sampleRate, s);
    }

    /// <summary>
    /// A burst of seeded noise. <paramref name="brightness"/> 1 is white noise, lower values
    /// smooth it towards a rumble. By default it decays over the whole length.
    /// </summary>
    public static AudioClip Noise(float seconds, int seed, float volume = 0.5f, float brightness = 1f, Envelope? envelope = null,
        string name = "noise", int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var env = envelope ?? new Envelope(0.002f, seconds, 0f, 0.005f);
        var rng = new SynthRandom(seed);
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (rng.NextSigned() - y);
            s[i] = y * env.At((float)i / sampleRate, seconds) * volume;
        }
        if (a < 1f) Normalize(s, volume);
        return Finish(name, sampleRate, s);
    }

    /// <summary>A glide from one pitch to another (exponential, so it sounds even).</summary>
    public static AudioClip Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, string name = "sweep", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(fromHz);
        CheckFrequency(toHz);
        var s = Allocate(seconds, sampleRate);
        var env = envelope ?? Envelope.Organ;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / s.Length;
            double f = fromHz * Math.Pow(toHz / (double)fromHz, t);
            s[i] = Oscillate(wave, phase, f / sampleRate) * env.At((float)i / sampleRate, seconds) * volume;
            phase += f / sampleRate;
        }
        return Finish(name, sampleRate, s);
    }

    /// <summary>A short tick for buttons.</summary>
    public static AudioClip Click(string name = "click", int sampleRate = DefaultSampleRate)
    {
        const float seconds = 0.03f;
        var s = Allocate(seconds, sampleRate);
        var rng = new SynthRandom(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float decay = MathF.Exp(-t * 220f);
            s[i] = (0.55f * MathF.Sin(TwoPi * 2200f * t) + 0.45f * rng.NextSigned()) * decay * 0.6f;
        }
        return Finish(name, sampleRate, s);
    }

    /// <summary>The two-note rising chime of a coin pick-up.</summary>
    public static AudioClip Coin(string name = "coin", int sampleRate = DefaultSampleRate)
    {
        const float first = 0.07f, seconds = 0.45f;
        var s = Allocate(seconds, sampleRate);
        AddNote(s, sampleRate, 0, first, 987.77f, Waveform.Square, new Envelope(0.002f, 0.05f, 0.6f, 0.005f), 0.22f);
        AddNote(s, sampleRate, first, seconds - first, 1318.51f, Waveform.Square, new Envelope(0.002f, seconds - first, 0f, 0.01f), 0.22f);
        return Finish(name, sampleRate, s);
    }

    /// <summary>A bell: a few inharmonic partials ringing out.</summary>
    public static AudioClip Ding(float frequency = 1046.5f, float seconds = 1.2f, string name = "ding", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency);
        var s = Allocate(seconds, sampleRate);
        ReadOnlySpan<float> ratio = [1f, 2f, 2.76f, 5.4f];
        ReadOnlySpan<float> amp = [1f, 0.45f, 0.35f, 0.12f];
        ReadOnlySpan<float> speed = [3f, 5f, 7f, 12f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float sum = 0f;
            for (int p = 0; p < ratio.Length; p++)
                sum += amp[p] * MathF.Exp(-t * speed[p] / seconds) * MathF.Sin(TwoPi * frequency * ratio[p] * t);
            s[i] = sum * 0.3f * MathF.Min(1f, t / 0.002f);
        }
        return Finish(name, sampleRate, s);
    }

    /// <summary>A low impact: falling sine with a puff of dull noise.</summary>
    public static AudioClip Thud(float seconds = 0.35f, string name = "thud", int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var rng = new SynthRandom(3);
        double phase = 0;
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float f = 45f + 75f * MathF.Exp(-t * 18f);
            y += 0.06f * (rng.NextSigned() - y);
            float body = MathF.Sin((float)(TwoPi * phase)) * MathF.Exp(-t * 9f / seconds);
            float puff = y * 4f * MathF.Exp(-t * 60f);
            s[i] = (0.75f * body + 0.35f * puff) * 0.8f;
            phase += f / sampleRate;
        }
        return Finish(name, sampleRate, s);
    }

    /// <summary>
    /// A wailing siren rising and falling once per <paramref name="period"/>. The pitch is nudged so
    /// the clip holds a whole number of cycles and it loops without a seam.
    /// </summary>
    public static AudioClip Siren(float seconds = 2f, float low = 650f, float high = 1300f, float period = 1f,
        string name = "siren", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(low);
        CheckFrequency(high);
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period));
        var s = Allocate(seconds, sampleRate);
        double total = 0;
        for (int i = 0; i < s.Length; i++) total += SirenHz((float)i / sampleRate, low, high, period) / sampleRate;
        double scale = Math.Max(1, Math.Round(total)) / total;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float p = (float)(TwoPi * phase);
            s[i] = (0.8f * MathF.Sin(p) + 0.2f * MathF.Sin(3f * p)) * 0.4f;
            phase += SirenHz(t, low, high, period) * scale / sampleRate;
            phase -= Math.Floor(phase);
        }
        return Finish(name, sampleRate, s, fadeEnds: false);
    }

    static float SirenHz(float t, float low, float high, float period) => low + (high - low) * (0.5f - 0.5f * MathF.Cos(TwoPi * t / period));

    /// <summary>The reversing warning: a beep for the first half of every period; loops cleanly over whole periods.</summary>
    public static AudioClip ReversingBeep(float seconds = 2f, float frequency = 1100f, float period = 1f,
        string name = "reversing", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(frequency);
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period));
        var s = Allocate(seconds, sampleRate);
        var env = new Envelope(0.004f, 0f, 1f, 0.004f);
        float on = period * 0.5f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float inPeriod = t % period;
            if (inPeriod >= on) continue;
            double step = frequency / (double)sampleRate;
            s[i] = Oscillate(Waveform.Square, i * step, step) * env.At(inPeriod, on) * 0.3f;
        }
        return Finish(name, sampleRate, s);
    }

    // ---- shared pieces ----

    static void CheckFrequency(float hz)
    {
        if (!(hz > 0f) || float.IsInfinity(hz)) throw new ArgumentOutOfRangeException(nameof(hz), hz, "a frequency must be above 0 Hz");
    }

    internal static float[] Allocate(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 and at most 600 seconds");
        return new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
    }

    /// <summary>
    /// One cycle of a wave at <paramref name="phase"/> cycles. With the phase advance per sample
    /// (<paramref name="step"/>) the square and saw edges are smoothed (poly-BLEP), so high notes
    /// do not fold back as audible aliases.
    /// </summary>
    internal static float Oscillate(Waveform wave, double phase, double step = 0)
    {
        float x = (float)(phase - Math.Floor(phase));
        float dt = (float)Math.Min(0.5, Math.Abs(step));
        switch (wave)
        {
            case Waveform.Square:
                {
                    float v = x < 0.5f ? 1f : -1f;
                    if (dt <= 0f) return v;
                    float half = x + 0.5f;
                    if (half >= 1f) half -= 1f;
                    return v + Blep(x, dt) - Blep(half, dt);
                }
            case Waveform.Saw:
                return dt <= 0f ? 2f * x - 1f : 2f * x - 1f - Blep(x, dt);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(x - 0.5f);
            default:
                return MathF.Sin(TwoPi * x);
        }
    }

    /// <summary>The poly-BLEP correction around a unit step at phase 0 (and 1).</summary>
    static float Blep(float x, float dt)
    {
        if (x < dt)
        {
            float t = x / dt;
            return t + t - t * t - 1f;
        }
        if (x > 1f - dt)
        {
            float t = (x - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Adds a note into <paramref name="s"/>; with <paramref name="wrap"/> its tail continues at the start, for loops.</summary>
    internal static void AddNote(float[] s, int sampleRate, float start, float duration, float frequency, Waveform wave, Envelope env, float volume, bool wrap = false)
    {
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)MathF.Round(duration * sampleRate);
        double step = frequency / (double)sampleRate;
        for (int k = 0; k < count; k++)
        {
            int i = first + k;
            if (i >= s.Length)
            {
                if (!wrap) break;
                i %= s.Length;
            }
            s[i] += Oscillate(wave, k * step, step) * env.At((float)k / sampleRate, duration) * volume;
        }
    }

    internal static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Keeps the clip below full scale and fades its ends over 2 ms.</summary>
    internal static AudioClip Finish(string name, int sampleRate, float[] s, bool fadeEnds = true)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0.95f)
        {
            float gain = 0.95f / max;
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
        }
        if (fadeEnds)
        {
            int fade = Math.Min(s.Length / 2, Math.Max(1, sampleRate / 500));
            for (int i = 0; i < fade; i++)
            {
                float g = (float)i / fade;
                s[i] *= g;
                s[s.Length - 1 - i] *= g;
            }
        }
        return new AudioClip(name, sampleRate, s);
    }
}
