using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Mixes the listener's playing sources into mono float samples. Each source keeps a voice
/// that follows its play count (a new Play restarts it) and its pitch; the engine's play
/// position is the truth, and a voice that drifts far from it jumps back.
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
    public int VoiceCount => _voices.Count;

    public AudioMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    /// <summary>Fills <paramref name="output"/> with the next samples of every playing source.</summary>
    public void Mix(AudioListener listener, Span<float> output)
    {
        output.Clear();
        _generation++;
        var sources = listener.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            var clip = src.Clip;
            if (clip == null || clip.SampleCount == 0) continue;
            if (!_voices.TryGetValue(src, out var v)) _voices[src] = v = new Voice();
            v.Generation = _generation;
            if (!src.IsPlaying) { v.PlayCount = -1; continue; }
            double engineAt = src.Time * (double)clip.SampleRate;
            if (v.PlayCount != src.PlayCount)
            {
                v.PlayCount = src.PlayCount;
                v.Position = engineAt;
            }
            else if (Math.Abs(v.Position - engineAt) > MaxDrift * clip.SampleRate
                     && !(src.Loop && Math.Abs(Math.Abs(v.Position - engineAt) - clip.SampleCount) <= MaxDrift * clip.SampleRate))
            {
                v.Position = engineAt;
            }
            float volume = listener.EffectiveVolume(src);
            if (volume <= 0f) continue;
            double step = (double)clip.SampleRate / SampleRate * src.Pitch;
            v.Position = MixVoice(clip.Samples, v.Position, step, src.Loop, volume, output);
        }
        for (int k = 0; k < _shots.Length; k++)
        {
            var clip = _shots[k];
            if (clip == null) continue;
            if (listener.Paused) continue;
            double step = (double)clip.SampleRate / SampleRate;
            _shotAt[k] = MixVoice(clip.Samples, _shotAt[k], step, false, _shotVolume[k] * listener.Volume, output);
            if (_shotAt[k] >= clip.SampleCount) _shots[k] = null;
        }
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            output[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
        Sweep();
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
