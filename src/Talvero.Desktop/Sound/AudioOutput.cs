using Microsoft.Xna.Framework.Audio;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Streams the mixer to the sound device in short chunks, keeping a little over a frame's worth
/// queued so that sounds start promptly; when frames come slowly (a busy machine, a software
/// renderer) the queue deepens to cover the slowest recent frame, and shrinks back as they speed up. Before a scene is built (the longest frame the game has)
/// it queues a longer stretch of the old scene's sound fading out, so the build never starves the
/// device. Without a device (no card, no server) the game runs silent and says so once.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    const int ChunkSamples = 441;    // 10 ms at 44.1 kHz
    const int QueuedChunks = 6;      // 60 ms: covers a slow frame or two
    const int MostChunks = 25;       // never more than a quarter second behind
    const float ChunkSeconds = ChunkSamples / 44100f;

    // The slowest recent frame, forgotten by a few percent a frame.
    float _slowFrame;
    const int CoverChunks = 40;      // 400 ms across a scene build

    // +3 dB: the device plays a mono stream at -3 dB in each channel.
    readonly AudioMixer _mixer = new(44100) { MasterGain = 1.41f };
    readonly float[] _mix = new float[ChunkSamples];
    readonly byte[] _pcm = new byte[ChunkSamples * 2];
    DynamicSoundEffectInstance? _instance;

    public bool IsSilent => _instance == null;

    /// <summary>While set the device plays silence (the window is in the background and the player asked for that).</summary>
    public bool Muted { get; set; }

    public void PlayOneShot(AudioClip clip, float volume = 1f) => _mixer.PlayOneShot(clip, volume);
    public string? Problem { get; private set; }

    public static AudioOutput Open()
    {
        var o = new AudioOutput();
        try
        {
            o._instance = new DynamicSoundEffectInstance(44100, AudioChannels.Mono);
            o._instance.Play();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException
                                      or TypeInitializationException or InstancePlayLimitException)
        {
            o._instance = null;
            o.Problem = e.Message;
            Log.Write($"no sound device ({e.Message}); running silent");
        }
        return o;
    }

    /// <summary>Keeps a few chunks queued; called once a frame.</summary>
    public void Pump(Talvero.Engine.AudioListener listener, float frameSeconds = 0f)
    {
        if (_instance == null) return;
        int want = QueueFor(frameSeconds);
        try
        {
            while (_instance.PendingBufferCount < want)
            {
                _mixer.Mix(listener, _mix);
                if (Muted) Array.Clear(_mix);
                AudioMixer.ToPcm16(_mix, _pcm);
                _instance.SubmitBuffer(_pcm, 0, _pcm.Length);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Stopped(e);
        }
    }

    /// <summary>How many chunks to keep queued after a frame of <paramref name="frameSeconds"/>.</summary>
    int QueueFor(float frameSeconds)
    {
        _slowFrame = MathF.Max(float.IsFinite(frameSeconds) ? frameSeconds : 0f, _slowFrame * 0.97f);
        int chunks = (int)MathF.Ceiling((_slowFrame * 1.5f + 0.02f) / ChunkSeconds);
        return Math.Clamp(chunks, QueuedChunks, MostChunks);
    }

    /// <summary>Queues up to 400 ms of the current sound fading to silence; called just before a scene is replaced.</summary>
    public void CoverSceneBuild(Talvero.Engine.AudioListener listener)
    {
        if (_instance == null) return;
        try
        {
            int queued = _instance.PendingBufferCount;
            int chunks = CoverChunks - queued;
            for (int c = 0; c < chunks; c++)
            {
                _mixer.Mix(listener, _mix);
                for (int i = 0; i < _mix.Length; i++)
                {
                    float fade = 1f - (c * ChunkSamples + i) / (float)(chunks * ChunkSamples);
                    _mix[i] *= fade * fade;
                }
                AudioMixer.ToPcm16(_mix, _pcm);
                _instance.SubmitBuffer(_pcm, 0, _pcm.Length);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Stopped(e);
        }
    }

    void Stopped(Exception e)
    {
        Log.Write($"sound output stopped ({e.Message}); running silent");
        _instance?.Dispose();
        _instance = null;
    }

    public void Dispose()
    {
        _instance?.Dispose();
        _instance = null;
    }
}
