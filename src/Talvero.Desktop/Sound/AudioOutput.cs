using Microsoft.Xna.Framework.Audio;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Streams the mixer to the sound device. Without a device (no card, no server) the game
/// runs silent and says so once.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    const int ChunkSamples = 1470;   // a thirtieth of a second at 44.1 kHz
    const int QueuedChunks = 3;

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
            Log.Write($"sound output stopped ({e.Message}); running silent");
            _instance.Dispose();
            _instance = null;
        }
    }

    public void Dispose()
    {
        _instance?.Dispose();
        _instance = null;
    }
}
