using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Mixes the listener's playing sources into mono float samples. Each source keeps a voice
/// that follows its play count (a new Play restarts it at its first sample) and its pitch; the
/// engine's play position is the truth, and a voice that drifts far from it jumps back. A
/// limiter on the sum keeps the output under <see cref="Ceiling"/> without hard clipping. While a
/// voice speaks the music dips a little, so the words stand clear.
/// </summary>
public sealed class AudioMixer
{
    sealed class Voice
    {
        public int PlayCount = -1;
        public double Position; // in clip samples
        public int Generation;
    }

    /// <summary>How far a voice may run from the engine's play position before it jumps back, in seconds.</summary>
    public const float MaxDrift = 0.25f;

    /// <summary>The highest sample the mix reaches: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    // How fast the limiter lets go after a peak, per output sample.
    readonly float _release;
    float _gain = 1f;

    /// <summary>The music's gain while a voice-bus sound plays: about -4 dB.</summary>
    public const float DuckGain = 0.63f;
    // how fast the music dips under a voice and comes back after it, in seconds
    const float DuckAttack = 0.06f, DuckRelease = 0.4f;
    float _duck = 1f;
    // the music apart while it dips; sized for the device's chunks up front so a first hint allocates nothing
    float[] _music = new float[2048];

    /// <summary>The music's gain at the end of the last mix (1 when no voice spoke for a while).</summary>
    public float MusicDuck => _duck;

    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _gone = new();
    readonly AudioClip?[] _shots = new AudioClip?[8];
    readonly double[] _shotAt = new double[8];
    readonly float[] _shotVolume = new float[8];
    int _generation;

    /// <summary>Plays a clip once on its own (interface clicks); the oldest gives way when all eight are busy.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        int slot = 0;
        double oldest = -1;
        for (int i = 0; i < _shots.Length; i++)
        {
            if (_shots[i] == null) { slot = i; oldest = double.MaxValue; break; }
            if (_shotAt[i] > oldest) { oldest = _shotAt[i]; slot = i; }
        }
        _shots[slot] = clip;
        _shotAt[slot] = 0;
        _shotVolume[slot] = volume;
    }

    public int SampleRate { get; }

    /// <summary>Gain on the whole sum before the limiter (the device output lifts the mix to its playing level).</summary>
    public float MasterGain { get; set; } = 1f;

    /// <summary>When set, only sources of this bus are mixed (for measuring one part of the mix).</summary>
    public AudioBus? OnlyBus { get; init; }
    public int VoiceCount => _voices.Count;

    public AudioMixer(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every playing source.</summary>
    public void Mix(AudioListener listener, Span<float> output)
    {
        output.Clear();
        _generation++;
        var sources = listener.Sources;
        bool speaking = false;
        for (int s = 0; s < sources.Count && !speaking; s++)
            speaking = sources[s].Bus == AudioBus.Voice && sources[s].IsPlaying && listener.EffectiveVolume(sources[s]) > 0f;
        float duckFrom = _duck, duckTo = speaking ? DuckGain : 1f;
        if (duckFrom != duckTo)
        {
            float tau = speaking ? DuckAttack : DuckRelease;
            duckTo = duckFrom + (duckTo - duckFrom) * (1f - MathF.Exp(-output.Length / (tau * SampleRate)));
            if (MathF.Abs(duckTo - (speaking ? DuckGain : 1f)) < 1e-3f) duckTo = speaking ? DuckGain : 1f;
        }
        _duck = duckTo;
        bool ducking = duckFrom != 1f || duckTo != 1f;
        if (ducking)
        {
            if (_music.Length < output.Length) _music = new float[output.Length];
            _music.AsSpan(0, output.Length).Clear();
        }
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            var clip = src.Clip;
            if (clip == null || clip.SampleCount == 0) continue;
            if (OnlyBus is { } only && src.Bus != only) continue;
            if (!_voices.TryGetValue(src, out var v)) _voices[src] = v = new Voice();
            v.Generation = _generation;
            if (!src.IsPlaying) { v.PlayCount = -1; continue; }
            double engineAt = src.Time * (double)clip.SampleRate;
            if (v.PlayCount != src.PlayCount)
            {
                // A sound played since the last mix starts at its first sample, however far the
                // frame clock has run since; one met already well under way joins where it is.
                v.PlayCount = src.PlayCount;
                v.Position = engineAt <= MaxDrift * clip.SampleRate ? 0 : engineAt;
            }
            else if (Math.Abs(v.Position - engineAt) > MaxDrift * clip.SampleRate
                     && !(src.Loop && Math.Abs(Math.Abs(v.Position - engineAt) - clip.SampleCount) <= MaxDrift * clip.SampleRate))
            {
                v.Position = engineAt;
            }
            float volume = listener.EffectiveVolume(src);
            if (volume <= 0f) continue;
            double step = (double)clip.SampleRate / SampleRate * src.Pitch;
            var into = ducking && src.Bus == AudioBus.Music ? _music.AsSpan(0, output.Length) : output;
            v.Position = MixVoice(clip.Samples, v.Position, step, src.Loop, volume, into);
        }
        if (ducking)
        {
            // the gain glides across the chunk so the dip makes no step
            float gain = duckFrom, by = (duckTo - duckFrom) / output.Length;
            for (int i = 0; i < output.Length; i++, gain += by) output[i] += _music[i] * gain;
        }
        for (int k = 0; k < _shots.Length; k++)
        {
            if (OnlyBus is { } only && only != AudioBus.Interface) break;
            var clip = _shots[k];
            if (clip == null) continue;
            if (listener.Paused) continue;
            double step = (double)clip.SampleRate / SampleRate;
            _shotAt[k] = MixVoice(clip.Samples, _shotAt[k], step, false, listener.EffectiveVolume(AudioBus.Interface, _shotVolume[k]), output);
            if (_shotAt[k] >= clip.SampleCount) _shots[k] = null;
        }
        if (MasterGain != 1f)
            for (int i = 0; i < output.Length; i++) output[i] *= MasterGain;
        Limit(output);
        Sweep();
    }

    /// <summary>Instant attack, smooth release: a peak is turned down on its own sample and the gain recovers over about a tenth of a second.</summary>
    void Limit(Span<float> output)
    {
        float gain = _gain, release = _release;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            float wanted = a > Ceiling ? Ceiling / a : 1f;
            gain += (1f - gain) * release;
            if (gain > wanted) gain = wanted;
            output[i] = x * gain;
        }
        _gain = gain;
    }

    static double MixVoice(float[] samples, double position, double step, bool loop, float volume, Span<float> output)
    {
        int n = samples.Length;
        for (int i = 0; i < output.Length; i++)
        {
            if (position >= n)
            {
                if (!loop) return position;
                position %= n;
            }
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            output[i] += (samples[i0] + (samples[i1] - samples[i0]) * frac) * volume;
            position += step;
        }
        return position;
    }

    void Sweep()
    {
        if (_voices.Count == 0) return;
        foreach (var kv in _voices)
            if (kv.Value.Generation != _generation) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++) _voices.Remove(_gone[i]);
        _gone.Clear();
    }

    /// <summary>Float samples to signed 16-bit little-endian bytes.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
    }
}
