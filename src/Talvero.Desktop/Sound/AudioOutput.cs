using Microsoft.Xna.Framework.Audio;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Streams the mixer to the sound device in short chunks, keeping a little over a frame's worth
/// queued so that sounds start promptly. Before a scene is built (the longest frame the game has)
/// it queues a longer stretch of the old scene's sound fading out, so the build never starves the
/// device. Without a device (no card, no server) the game runs silent and says so once.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    const int ChunkSamples = 441;    // 10 ms at 44.1 kHz
    const int QueuedChunks = 6;      // 60 ms: covers a slow frame or two
    const int CoverChunks = 40;      // 400 ms across a scene build

    readonly AudioMixer _mixer = new(44100);
    readonly float[] _mix = new float[ChunkSamples];
    readonly byte[] _pcm = new byte[ChunkSamples * 2];
    DynamicSoundEffectInstance? _instance;

    public bool IsSilent => _instance == null;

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
    public void Pump(Talvero.Engine.AudioListener listener)
    {
        if (_instance == null) return;
        try
        {
            while (_instance.PendingBufferCount < QueuedChunks)
            {
                _mixer.Mix(listener, _mix);
                AudioMixer.ToPcm16(_mix, _pcm);
                _instance.SubmitBuffer(_pcm, 0, _pcm.Length);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Stopped(e);
        }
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
