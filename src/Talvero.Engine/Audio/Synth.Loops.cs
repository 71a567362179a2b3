namespace Talvero.Engine;

/// <summary>Sounds meant to loop: each is a whole number of cycles long and has no end fades, so the seam is silent.</summary>
public static partial class Synth
{
    /// <summary>
    /// An engine note: a fundamental with a few harmonics, pulsed at half its rate like a
    /// four-stroke's firing. The fundamental is rounded so that every partial completes whole
    /// cycles within the clip.
    /// </summary>
    public static AudioClip EngineLoop(float fundamental, ReadOnlySpan<float> harmonics, float pulse = 0.3f, float seconds = 1f,
        float volume = 0.5f, string name = "engine", int sampleRate = DefaultSampleRate)
    {
        CheckFrequency(fundamental);
        var s = Allocate(seconds, sampleRate);
        float length = (float)s.Length / sampleRate;
        // An even number of cycles, so the half-rate pulse also closes on the seam.
        double cycles = Math.Max(2, 2 * Math.Round(fundamental * length / 2));
        double f = cycles / length;
        for (int i = 0; i < s.Length; i++)
        {
            double phase = f * i / sampleRate;
            float sum = 0f;
            for (int h = 0; h < harmonics.Length; h++)
                sum += harmonics[h] * MathF.Sin(TwoPi * (float)((phase * (h + 1)) % 1.0));
            float throb = 1f - pulse * (0.5f + 0.5f * MathF.Cos(TwoPi * (float)((phase * 0.5) % 1.0)));
            s[i] = sum * throb;
        }
        Normalize(s, volume);
        return Finish(name, sampleRate, s, fadeEnds: false);
    }

    /// <summary>
    /// Seeded noise that loops: the tail is cross-faded into the head. <paramref name="brightness"/>
    /// 1 is a hiss, low values a rumble; <paramref name="swells"/> slow rises and falls in level per clip.
    /// </summary>
    public static AudioClip NoiseLoop(float seconds, int seed, float volume = 0.3f, float brightness = 0.5f, int swells = 0,
        string name = "noise-loop", int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        int n = s.Length, overlap = Math.Min(n / 2, sampleRate / 4);
        var raw = new float[n + overlap];
        var rng = new SynthRandom(seed);
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            y += a * (rng.NextSigned() - y);
            raw[i] = y;
        }
        for (int i = 0; i < n; i++) s[i] = raw[i];
        for (int i = 0; i < overlap; i++)
        {
            float g = (float)i / overlap;
            s[i] = raw[i] * g + raw[n + i] * (1f - g);
        }
        if (swells > 0)
            for (int i = 0; i < n; i++)
                s[i] *= 0.55f + 0.45f * MathF.Sin(TwoPi * swells * i / n);
        float rms = RootMeanSquare(s);
        if (rms > 0f)
            for (int i = 0; i < n; i++) s[i] *= volume / rms * 0.35f;
        return Finish(name, sampleRate, s, fadeEnds: false);
    }

    /// <summary>Thunder: a sharp crack, then a long rumble that rolls in a few swells.</summary>
    public static AudioClip Thunder(int seed, float seconds = 4f, float volume = 0.8f, string name = "thunder", int sampleRate = DefaultSampleRate)
    {
        var s = Allocate(seconds, sampleRate);
        var rng = new SynthRandom(seed);
        float crack = 0f, rumble = 0f, deep = 0f;
        float roll1 = 0.6f + rng.NextFloat() * 0.8f, roll2 = 1.6f + rng.NextFloat() * 1.2f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / sampleRate;
            float white = rng.NextSigned();
            crack += 0.5f * (white - crack);
            rumble += 0.02f * (white - rumble);
            deep += 0.004f * (white - deep);
            float attack = MathF.Min(1f, t / 0.01f);
            float c = crack * MathF.Exp(-t * 9f) * 0.6f;
            float rolls = MathF.Exp(-MathF.Pow((t - roll1) / 0.45f, 2f)) + 0.7f * MathF.Exp(-MathF.Pow((t - roll2) / 0.7f, 2f));
            float r = (rumble * 6f + deep * 20f) * (MathF.Exp(-t * 1.1f) + 0.8f * rolls);
            s[i] = (c + r) * attack;
        }
        Normalize(s, volume);
        return Finish(name, sampleRate, s);
    }

    /// <summary>A short phrase on the end panels: rising and bright for a win, falling and minor for a loss.</summary>
    public static AudioClip Sting(bool success, string? name = null, int sampleRate = DefaultSampleRate)
    {
        ReadOnlySpan<int> win = [60, 64, 67, 72];
        ReadOnlySpan<int> loss = [67, 63, 60, 55];
        var notes = success ? win : loss;
        float step = success ? 0.11f : 0.16f, ring = success ? 0.7f : 0.6f;
        float seconds = step * (notes.Length - 1) + ring;
        var s = Allocate(seconds, sampleRate);
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            bool last = i == notes.Length - 1;
            float length = last ? ring : step * 1.6f;
            var env = new Envelope(0.004f, length * 0.5f, last ? 0.5f : 0.2f, 0.06f);
            AddNote(s, sampleRate, i * step, length, hz, success ? Waveform.Square : Waveform.Triangle, env, 0.12f);
            AddNote(s, sampleRate, i * step, length, hz * 2f, Waveform.Sine, env, 0.08f);
            if (last) AddNote(s, sampleRate, i * step, length, hz / 2f, Waveform.Triangle, env, 0.18f);
        }
        Normalize(s, 0.7f);
        return Finish(name ?? (success ? "sting-success" : "sting-fail"), sampleRate, s);
    }

    internal static float RootMeanSquare(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }
}
