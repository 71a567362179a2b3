using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The spoken turn hints, "Turn left." and "Turn right.", recorded files of the assets folder
/// read once a run and brought to the mix rate off the game thread. A file that is missing or
/// unreadable speaks as a rising or falling tone instead, and one log line names the file and
/// the fault; the level plays on either way.
/// </summary>
public static class TurnVoices
{
    /// <summary>Voice 0 is the left turn, voice 1 the right, as the hint volumes route them.</summary>
    public static readonly IReadOnlyList<string> Files = ["sounds/voice/turn-left.wav", "sounds/voice/turn-right.wav"];

    /// <summary>The hint sources' volume on the voice bus: a spoken word clear above the engine.</summary>
    public const float Volume = 0.9f;

    static readonly Dictionary<string, Task<AudioClip>> Loaded = new();
    static readonly AudioClip?[] Tones = new AudioClip?[2];

    public static string PathOf(string assetsDir, int voice) => Path.GetFullPath(Path.Combine(assetsDir, Files[Math.Clamp(voice, 0, 1)]));

    /// <summary>
    /// Voice <paramref name="voice"/> from <paramref name="assetsDir"/>, or its tone when the file
    /// cannot be used. Read on a worker the first time it is asked for, unless
    /// <paramref name="inBackground"/> is false (deterministic runs), then at once; later asks get the same clip.
    /// </summary>
    public static Task<AudioClip> Clip(string assetsDir, int voice, bool inBackground = true)
    {
        voice = Math.Clamp(voice, 0, 1);
        string path = PathOf(assetsDir, voice);
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(path, out var t))
                Loaded[path] = t = inBackground ? Task.Run(() => Read(path, voice)) : Task.FromResult(Read(path, voice));
            return t;
        }
    }

    static AudioClip Read(string path, int voice)
    {
        if (WavReader.TryLoad(path, Synth.DefaultSampleRate, out var clip, out var problem) && clip!.SampleCount > 0) return clip;
        Log.Write($"turn hint {path} could not be read ({problem ?? "it holds no sound"}); a tone plays instead");
        return Tone(voice);
    }

    /// <summary>The stand-in for a voice: up for left, down for right, as loud as the voice at <see cref="Volume"/>.</summary>
    public static AudioClip Tone(int voice)
    {
        voice = Math.Clamp(voice, 0, 1);
        lock (Tones)
            return Tones[voice] ??= Synth.Sweep(voice == 0 ? 660f : 440f, voice == 0 ? 440f : 660f, 0.5f,
                volume: 0.5f * 0.55f / Volume, name: voice == 0 ? "turn-left-tone" : "turn-right-tone");
    }

    /// <summary>
    /// A hint source on <paramref name="o"/> for voice <paramref name="voice"/>, on the voice bus,
    /// played only when asked. It holds the tone until the file is read, so a hint is never silent.
    /// </summary>
    public static AudioSource Attach(SceneObject o, int voice)
    {
        var world = o.World;
        var clip = Clip(world.Options.AssetsDir, voice, inBackground: !world.Options.Deterministic);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnActivate = false;
        source.Bus = AudioBus.Voice;
        source.Volume = Volume;
        if (clip.IsCompletedSuccessfully) source.Clip = clip.Result;
        else
        {
            source.Clip = Tone(voice);
            var wait = o.AddComponent<ClipWhenReady>();
            wait.Pending = clip;
            wait.Source = source;
        }
        return source;
    }
}
