/*
 * Tests when an AudioSource starts, advances, stops and is heard. The clock is a headless host
 * stepped by hand, and positions are read from Time, so no mixing takes place. Sources come either
 * from the registered "Sound" scene, where starting on activation and unloading matter, or from
 * Standalone, where the test calls Play itself. xUnit creates the class anew for each test, so
 * every test has its own host.
 */
namespace Talvero.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    // 1/64 s frames and a half-second clip keep every position exact.
    const float Frame = 1f / 64f;
    readonly HeadlessHost _host;
    /// <summary>
    /// 22050 samples at 44100 Hz last 0.5 s, which is 32 frames at normal pitch. The samples are
    /// zeros because only the length matters here.
    /// </summary>
    static readonly AudioClip HalfSecond = new("half", 44100, new float[22050]);

    /// <summary>
    /// Registers the scenes without loading one, so a test that wants "Speaker" or "Quiet" has to
    /// call LoadScene first.
    /// </summary>
    public AudioSourceTests()
    {
        _host = new HeadlessHost(w =>
        {
            w.Scenes.Register("Sound", 0, world =>
            {
                var o = new SceneObject(world, "Speaker");
                var s = o.AddComponent<AudioSource>();
                s.Clip = HalfSecond;
                s.PlayOnActivate = true;
                var quiet = new SceneObject(world, "Quiet");
                var q = quiet.AddComponent<AudioSource>();
                q.Clip = HalfSecond;
                q.PlayOnActivate = false;
            });
            w.Scenes.Register("Empty", 1, _ => { });
        }, frameTime: Frame);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the first object with that name and throws if there is none, for instance because the
    /// scene was not loaded.
    /// </summary>
    AudioSource Source(string name = "Speaker")
    {
        foreach (var o in _host.World.Objects)
            if (o.Name == name) return o.GetComponent<AudioSource>()!;
        throw new InvalidOperationException(name);
    }

    AudioSource Standalone(AudioClip? clip)
    {
        var o = new SceneObject(_host.World, "Standalone");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Counts from 1, so the result is the number of frames run up to and including the one that
    /// stopped the sound. It gives -1 if the source still plays after the budget.
    /// </summary>
    int FramesUntilStopped(AudioSource s, int budget = 1000)
    {
        for (int i = 1; i <= budget; i++)
        {
            _host.Frame();
            if (!s.IsPlaying) return i;
        }
        return -1;
    }

    /// <summary>
    /// The count is 32 divided by the pitch: at double pitch the half second is used up in 16
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 32)]
    [InlineData(2f, 1f, 16)]
    [InlineData(0.5f, 1f, 64)]
    [InlineData(1f, 0.25f, 32)] // time scale does not slow sounds
    public void A_clip_that_does_not_loop_stops_at_its_end(float pitch, float timeScale, int frames)
    {
        var s = Standalone(HalfSecond);
        s.Pitch = pitch;
        _host.World.Clock.TimeScale = timeScale;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(frames, FramesUntilStopped(s));
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var s = Standalone(HalfSecond);
        s.Loop = true;
        s.Play();
        _host.RunFrames(40);
        Assert.True(s.IsPlaying);
        // 40 frames are 0.625 s, which wraps to 0.125. Both are exact in binary, so no tolerance
        // is needed.
        Assert.Equal(40 * Frame % 0.5f, s.Time);
        s.Stop();
        _host.RunFrames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_counts_the_start()
    {
        var s = Standalone(HalfSecond);
        s.Play();
        _host.RunFrames(10);
        Assert.Equal(10 * Frame, s.Time);
        int count = s.PlayCount;
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(count + 1, s.PlayCount);
        // A full 32 frames show that the second Play went back to the start; carrying on would
        // have left 22.
        Assert.Equal(32, FramesUntilStopped(s));
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        var s = Standalone(null);
        s.Play();
        Assert.False(s.IsPlaying);
        _host.RunFrames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_activate_starts_with_the_scene_and_again_on_reactivation()
    {
        _host.LoadScene("Sound");
        var s = Source();
        var quiet = Source("Quiet");
        Assert.True(s.IsPlaying);
        Assert.False(quiet.IsPlaying);
        Assert.Contains(s, _host.World.Audio.Sources);

        _host.RunFrames(8);
        // Switching the object off stops the sound and also takes its source off the listener's
        // list. Switching it on starts the clip from 0, not from frame 8.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, _host.World.Audio.Sources);

        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Paused_listener_holds_every_position_and_silences_the_mix()
    {
        var s = Standalone(HalfSecond);
        s.Volume = 0.5f;
        _host.World.Audio.Volume = 0.5f;
        s.Play();
        _host.RunFrames(4);
        // The source's volume and the listener's multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, _host.World.Audio.EffectiveVolume(s));

        _host.World.Audio.Paused = true;
        _host.RunFrames(100);
        Assert.True(s.IsPlaying);
        Assert.Equal(4 * Frame, s.Time);
        Assert.Equal(0f, _host.World.Audio.EffectiveVolume(s));

        _host.World.Audio.Paused = false;
        // Four of the 32 frames were played before the pause and the 100 paused ones do not count,
        // so 28 remain.
        Assert.Equal(28, FramesUntilStopped(s));
    }

    [Fact]
    public void A_scene_load_removes_the_old_scenes_sources()
    {
        _host.LoadScene("Sound");
        var s = Source();
        _host.LoadScene("Empty");
        // The reference outlives its scene, so the source can still be asked after the unload and
        // must report that it stopped.
        Assert.False(s.IsPlaying);
        Assert.Empty(_host.World.Audio.Sources);
    }

    /// <summary>
    /// NaN needs a rule of its own, as Math.Clamp would let it through; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_stay_between_0_and_1(float asked, float kept)
    {
        var s = Standalone(HalfSecond);
        s.Volume = asked;
        _host.World.Audio.Volume = asked;
        Assert.Equal(kept, s.Volume);
        Assert.Equal(kept, _host.World.Audio.Volume);
    }
}
