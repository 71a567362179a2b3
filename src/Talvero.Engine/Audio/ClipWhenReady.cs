namespace Talvero.Engine;

/// <summary>
/// Gives an audio source a clip that is still being made on another thread (long music takes
/// a moment to synthesise): the scene builds at once, and the sound starts on the first frame
/// the clip is ready, if its object is active by then.
/// </summary>
public sealed class ClipWhenReady : Component
{
    public Task<AudioClip>? Pending;
    public AudioSource? Source;

    protected override void FrameTick()
    {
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
}
