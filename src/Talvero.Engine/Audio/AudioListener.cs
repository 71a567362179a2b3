namespace Talvero.Engine;

/// <summary>
/// The world's ears: the global volume and pause, and the sources that are active. The host's
/// mixer reads <see cref="Sources"/> each frame and plays the ones that are playing.
/// </summary>
public sealed class AudioListener
{
    readonly List<AudioSource> _sources = new();
    float _volume = 1f;
    readonly float[] _busVolume = [1f, 1f, 1f, 1f, 1f];

    /// <summary>
    /// How loud each bus sits in the mix before the player's volumes: music under the engine bed,
    /// effects and voice clear above it. Set so the whole game peaks near -1 dBFS.
    /// </summary>
    public static float MixLevel(AudioBus bus) => bus switch
    {
        AudioBus.Music => 0.8f,
        AudioBus.Engine => 1f,
        AudioBus.Voice => 1f,
        AudioBus.Interface => 0.9f,
        _ => 1f,
    };

    float _playerVolume = 1f;

    /// <summary>The player's master volume, 0..1, on top of the game's own <see cref="Volume"/>.</summary>
    public float PlayerVolume
    {
        get => _playerVolume;
        set => _playerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's volume for a bus, 0..1 (1 by default).</summary>
    public float BusVolume(AudioBus bus) => (uint)bus < (uint)_busVolume.Length ? _busVolume[(int)bus] : 1f;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if ((uint)bus >= (uint)_busVolume.Length) return;
        _busVolume[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }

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

    /// <summary>How loud a source is heard now: its volume times its bus's level and volume and the global volume, 0 while paused.</summary>
    public float EffectiveVolume(AudioSource source) =>
        Paused || !source.IsPlaying ? 0f : source.Volume * MixLevel(source.Bus) * BusVolume(source.Bus) * _volume * _playerVolume;

    /// <summary>How loud a sound of <paramref name="bus"/> played outside any source is heard (interface clicks).</summary>
    public float EffectiveVolume(AudioBus bus, float volume) => Paused ? 0f : volume * MixLevel(bus) * BusVolume(bus) * _volume * _playerVolume;

    internal void Add(AudioSource source)
    {
        if (!ReferenceLists.Contains(_sources, source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => ReferenceLists.Remove(_sources, source);
}
