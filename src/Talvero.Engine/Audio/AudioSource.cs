namespace Talvero.Engine;

/// <summary>
/// Plays a clip. The play position advances by unscaled frame time times the pitch (the frame
/// of Play itself does not count), holds while the listener is paused, wraps when looping and
/// stops at the end otherwise. The host's mixer follows <see cref="Time"/> and <see cref="PlayCount"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Which part of the mix this sound belongs to.</summary>
    public AudioBus Bus = AudioBus.Effects;
    /// <summary>Starts playing whenever the object becomes active (and stops when it is deactivated).</summary>
    public bool PlayOnActivate = true;

    float _volume = 1f;
    float _pitch = 1f;
    int _playFrame = -1;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 is normal, 2 an octave up; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Grows by one at every Play, so the mixer can tell a restart from a sound that goes on.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its start; restarts it when already playing. Without a clip nothing plays.</summary>
    public void Play()
    {
        Time = 0f;
        if (Clip == null || Clip.SampleCount == 0)
        {
            IsPlaying = false;
            return;
        }
        IsPlaying = true;
        PlayCount++;
        var world = ObjectOrNull?.World;
        _playFrame = world?.Clock.FrameCount ?? -1;
        world?.ProbeCount(FrameProbe.Event.SoundStarted);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    protected override void OnActivated()
    {
        World.Audio.Add(this);
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivated()
    {
        Stop();
        World.Audio.Remove(this);
    }

    protected override void OnDestroyed()
    {
        IsPlaying = false;
        World.Audio.Remove(this);
    }

    protected override void FrameTick()
    {
        if (!IsPlaying) return;
        var clock = World.Clock;
        if (clock.FrameCount == _playFrame || World.Audio.Paused) return;
        var clip = Clip;
        if (clip == null)
        {
            Stop();
            return;
        }
        float length = clip.Length;
        float t = Time + clock.UnscaledDeltaTime * _pitch;
        if (t >= length)
        {
            if (!Loop)
            {
                Stop();
                return;
            }
            t %= length;
        }
        Time = t;
    }
}
