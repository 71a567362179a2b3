namespace Talvero.Engine;

/// <summary>
/// Gives an audio source a clip that is still being made on another thread (long music takes
/// a moment to synthesise): the scene builds at once, and the sound starts on the first frame
/// the clip is ready, if its object is active by then. With <see cref="Make"/> the clip is
/// only asked for when its object is first switched on, so tunes that never play are never made,
/// and not while the world holds background work back (<see cref="World.HoldBackgroundWork"/>).
/// </summary>
public sealed class ClipWhenReady : Component
{
    public Task<AudioClip>? Pending;
    public Func<Task<AudioClip>>? Make;
    public AudioSource? Source;

    protected override void OnActivated() => StartMaking();

    void StartMaking()
    {
        if (Pending != null || Make == null || Source == null || World.HoldBackgroundWork) return;
        var make = Make;
        Make = null;
        // the frame tick hands it over, made already or not
        Pending = make();
    }

    protected override void FrameTick()
    {
        // held back while the host shows its first picture
        StartMaking();
        var pending = Pending;
        var source = Source;
        if (pending == null || source == null || !pending.IsCompleted) return;
        Pending = null;
        if (!pending.IsCompletedSuccessfully)
        {
            Log.Write($"a sound could not be made: {pending.Exception?.GetBaseException().Message}");
            return;
        }
        source.Clip = pending.Result;
        if (source.PlayOnActivate && !source.IsPlaying) source.Play();
    }

    /// <summary>Adds a source on <paramref name="o"/> that plays <paramref name="clip"/> once it is made.</summary>
    public static AudioSource Attach(SceneObject o, Task<AudioClip> clip, AudioBus bus, float volume, bool loop = true)
    {
        var source = o.AddComponent<AudioSource>();
        source.Bus = bus;
        source.Volume = volume;
        source.Loop = loop;
        if (clip.IsCompletedSuccessfully) source.Clip = clip.Result;
        else
        {
            var wait = o.AddComponent<ClipWhenReady>();
            wait.Pending = clip;
            wait.Source = source;
        }
        return source;
    }

    /// <summary>As <see cref="Attach(SceneObject, Task{AudioClip}, AudioBus, float, bool)"/>, asking for the clip only once the object is first active.</summary>
    public static AudioSource AttachOnDemand(SceneObject o, Func<Task<AudioClip>> make, AudioBus bus, float volume, bool loop = true)
    {
        var source = o.AddComponent<AudioSource>();
        source.Bus = bus;
        source.Volume = volume;
        source.Loop = loop;
        var wait = o.AddComponent<ClipWhenReady>();
        wait.Make = make;
        wait.Source = source;
        return source;
    }
}
