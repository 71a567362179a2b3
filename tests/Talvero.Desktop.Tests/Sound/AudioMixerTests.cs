/*
 * Checks the mixer sample by sample against clips whose output can be worked out by hand. Source
 * puts a playing sound into a headless world, and Mix asks the mixer for the next n samples of
 * that world's audio. The mixer remembers each source's position, so successive Mix calls continue
 * where the last one ended and their order matters.
 */
using Talvero.Desktop;
using Talvero.Engine;

namespace Talvero.Desktop.Tests.Sound;

// Not beside the rendered-mix tests: their worlds collect garbage while the allocation check counts.
[Collection("Sound")]
public class AudioMixerTests : IDisposable
{
    /// <summary>
    /// The clips use the mixer's own rate, so at pitch 1 one clip sample becomes one output sample.
    /// </summary>
    const int Rate = 1000;
    readonly HeadlessHost _host = new();
    readonly AudioMixer _mixer = new(Rate);

    public void Dispose() => _host.Dispose();

    AudioSource Source(float[] samples, float volume = 1f, bool loop = false)
    {
        var s = new SceneObject(_host.World, "sound").AddComponent<AudioSource>();
        s.Clip = new AudioClip("clip", Rate, samples);
        s.Volume = volume;
        s.Loop = loop;
        s.Play();
        return s;
    }

    static float[] Constant(int n, float v) => Enumerable.Repeat(v, n).ToArray();
    /// <summary>
    /// Each value tells its own position: in Ramp(100), an output of 0.10 means sample 10 is
    /// playing.
    /// </summary>
    static float[] Ramp(int n) => Enumerable.Range(0, n).Select(i => i / (float)n).ToArray();

    float[] Mix(int n)
    {
        var buffer = new float[n];
        _mixer.Mix(_host.World.Audio, buffer);
        return buffer;
    }

    [Fact]
    public void Sources_are_summed_at_their_volumes_and_limited_below_the_ceiling()
    {
        Source(Constant(100, 0.4f), volume: 0.5f);
        // 0.4 at volume 0.5 gives 0.2, well below the ceiling, so the limiter must leave it alone.
        Assert.All(Mix(10), x => Assert.Equal(0.2f, x, 4));

        Source(Constant(100, 0.9f));
        Source(Constant(100, 0.9f));
        // 2.0 in all: held at the ceiling, not clipped to full scale.
        Assert.All(Mix(10), x => Assert.Equal(AudioMixer.Ceiling, x, 3));
    }

    [Fact]
    public void The_global_volume_scales_everything()
    {
        Source(Constant(100, 0.5f));
        _host.World.Audio.Volume = 0.5f;
        Assert.All(Mix(10), x => Assert.Equal(0.25f, x, 4));
    }

    [Fact]
    public void A_paused_listener_is_silent_and_resumes_where_it_held()
    {
        Source(Ramp(100));
        Mix(10);
        _host.World.Audio.Paused = true;
        Assert.All(Mix(10), x => Assert.Equal(0f, x));
        _host.World.Audio.Paused = false;
        // The ten silent samples must not move the position, or this would read 0.20.
        Assert.Equal(0.10f, Mix(10)[0], 4); // sample 10 follows sample 9
    }

    [Fact]
    public void A_clip_ends_and_a_looping_clip_wraps()
    {
        Source(Constant(5, 0.5f));
        var once = Mix(10);
        Assert.All(once[..5], x => Assert.Equal(0.5f, x, 4));
        Assert.All(once[5..], x => Assert.Equal(0f, x));

        // Leaves the looping clip as the only sound in the next mix.
        _host.World.Audio.Sources[0].Stop();
        Source(Ramp(4), loop: true);
        var looped = Mix(10);
        // The wrap goes straight from 0.75 to 0, with no silent or repeated sample between.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f], looped[..6]);
    }

    [Fact]
    public void Pitch_two_plays_twice_as_fast()
    {
        var s = Source(Ramp(100));
        s.Pitch = 2f;
        var b = Mix(5);
        Assert.Equal([0f, 0.02f, 0.04f, 0.06f, 0.08f], b.Select(x => MathF.Round(x, 4)).ToArray());
    }

    [Fact]
    public void Playing_again_restarts_from_the_beginning()
    {
        var s = Source(Ramp(100));
        Mix(50);
        s.Play();
        Assert.Equal(0f, Mix(1)[0], 4);
    }

    [Fact]
    public void Stopped_and_removed_sources_fall_silent_and_are_forgotten()
    {
        var s = Source(Constant(1000, 0.5f));
        Mix(10);
        s.Stop();
        Assert.All(Mix(10), x => Assert.Equal(0f, x));
        s.Object.Destroy();
        // The voice is dropped during a mix, so one more is needed after the source is destroyed
        // before counting.
        Mix(10);
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_running()
    {
        Source(Constant(44100, 0.1f), loop: true);
        // A pitch of 1.3 keeps the position between whole samples, so that path is measured too.
        Source(Ramp(500), loop: true).Pitch = 1.3f;
        var buffer = new float[1470];
        // The first mix sets up the voices and may allocate, so it runs before the count begins.
        _mixer.Mix(_host.World.Audio, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 100 mixes of 1470 samples take the long clip past its end three times, so looping is
        // covered as well.
        for (int i = 0; i < 100; i++) _mixer.Mix(_host.World.Audio, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 0xff, 0x7f)]
    [InlineData(-1f, 0x01, 0x80)]
    [InlineData(2f, 0xff, 0x7f)] // clamped
    public void Samples_become_little_endian_16_bit(float sample, int low, int high)
    {
        var bytes = new byte[2];
        // Full scale is 32767 both ways: 1 becomes 0x7FFF, stored as FF 7F, and -1 becomes -32767,
        // or 0x8001, stored as 01 80.
        AudioMixer.ToPcm16([sample], bytes);
        Assert.Equal((byte)low, bytes[0]);
        Assert.Equal((byte)high, bytes[1]);
    }
}
