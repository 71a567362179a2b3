using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The game's music, each tune made once per run on a worker thread the first time a scene asks
/// for it: the scene builds at once and the tune starts a moment later. Each mode has its own
/// tracks; the end panels have short stings.
/// </summary>
public static class MusicTracks
{
    // Music sits under everything, so a lower rate is plenty and halves the making.
    const int Rate = 32000;
    // 32 bars: a minute or more before it loops, in four sections.
    const int Bars = 32;

    public enum Mode { Truck, Parking, BikeTransport, BikeParking }

    static readonly Dictionary<string, Task<AudioClip>> Made = new();

    static Task<AudioClip> Get(string name, Func<AudioClip> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var t)) Made[name] = t = Task.Run(make);
            return t;
        }
    }

    public static Task<AudioClip> Menu => Get("Menu", static () => Synth.Music(23, 84f, MusicStyle.Calm, Bars, "Menu", Rate));

    /// <summary>The number of tunes a mode picks from at random.</summary>
    public const int PerMode = 4;

    /// <summary>Tune <paramref name="i"/> (0..3) of a mode.</summary>
    public static Task<AudioClip> ForMode(Mode mode, int i)
    {
        i = Math.Clamp(i, 0, PerMode - 1);
        var (styles, baseTempo, seed) = mode switch
        {
            Mode.Parking => (new[] { MusicStyle.Calm, MusicStyle.Upbeat, MusicStyle.Calm, MusicStyle.Tense }, 88f, 300),
            Mode.BikeTransport => (new[] { MusicStyle.Driving, MusicStyle.Tense, MusicStyle.Driving, MusicStyle.Upbeat }, 120f, 500),
            Mode.BikeParking => (new[] { MusicStyle.Upbeat, MusicStyle.Driving, MusicStyle.Calm, MusicStyle.Upbeat }, 104f, 700),
            _ => (new[] { MusicStyle.Upbeat, MusicStyle.Calm, MusicStyle.Driving, MusicStyle.Upbeat }, 96f, 101),
        };
        string name = $"{mode}{i}";
        var style = styles[i];
        float tempo = baseTempo + i * 10f;
        int s = seed + i * 17;
        return Get(name, () => Synth.Music(s, tempo, style, Bars, name, Rate));
    }

    /// <summary>
    /// A "Music" object with one switched-off song object per tune of the mode, added to
    /// <paramref name="songs"/>; the controller switches one on and only that tune is made.
    /// </summary>
    public static void AddSongs(World w, Mode mode, float volume, List<SceneObject?> songs)
    {
        var music = new SceneObject(w, "Music");
        for (int i = 0; i < PerMode; i++)
        {
            var o = new SceneObject(w, "Song" + i, music);
            int song = i;
            ClipWhenReady.AttachOnDemand(o, () => ForMode(mode, song), AudioBus.Music, volume);
            o.SetActive(false);
            songs.Add(o);
        }
    }

    static AudioClip? _win, _loss;

    /// <summary>A short phrase for the success (true) or fail (false) panel.</summary>
    public static AudioClip Sting(bool success)
    {
        lock (Made) return success ? _win ??= Synth.Sting(true) : _loss ??= Synth.Sting(false);
    }
}
