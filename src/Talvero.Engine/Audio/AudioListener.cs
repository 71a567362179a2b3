namespace Talvero.Engine;

/// <summary>
/// The world's ears: the global volume and pause, and the sources that are active. The host's
/// mixer reads <see cref="Sources"/> each frame and plays the ones that are playing.
/// </summary>
public sealed class AudioListener
{
    readonly List<AudioSource> _sources = new();
    float _volume = 1f;

    /// <summary>Global volume 0..1 applied on top of every source.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, every source holds its position and the mixer is silent.</summary>
    public bool Paused { get; set; }

    /// <summary>Sources on active objects, in the order they became active.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>How loud a source is heard now: its volume times the global volume, 0 while paused.</summary>
    public float EffectiveVolume(AudioSource source) => Paused || !source.IsPlaying ? 0f : source.Volume * _volume;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
