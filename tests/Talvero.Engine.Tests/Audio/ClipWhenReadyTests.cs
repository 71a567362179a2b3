/*
 * Tests ClipWhenReady.AttachOnDemand, which gives an object a source whose clip is made by a task
 * only when needed. The factories passed in count their calls or throw, so a test can tell when
 * the clip was asked for. Frames are run between the steps because the request and the arrival of
 * the clip are both picked up while the host runs.
 */
namespace Talvero.Engine.Tests;

public sealed class ClipWhenReadyTests
{
    static readonly AudioClip Tune = new("tune", 44100, new float[4410]);

    [Fact]
    public void A_tune_on_demand_is_made_only_once_its_object_is_switched_on_and_then_plays()
    {
        int asked = 0;
        // The test decides when this task completes, so it can look at the time between asking for
        // the tune and having it.
        var made = new TaskCompletionSource<AudioClip>();
        AudioSource? played = null, never = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Songs", 0, world =>
        {
            var song = new SceneObject(world, "Song");
            played = ClipWhenReady.AttachOnDemand(song, () => { asked++; return made.Task; }, AudioBus.Music, 0.35f);
            song.SetActive(false);
            var other = new SceneObject(world, "Other");
            // This object is never switched on, so a call to its factory would be a mistake, and
            // the exception makes it visible.
            never = ClipWhenReady.AttachOnDemand(other, () => throw new InvalidOperationException("an unplayed tune was made"), AudioBus.Music, 0.35f);
            other.SetActive(false);
        }));
        host.LoadScene("Songs");
        host.RunFrames(3);
        Assert.Equal(0, asked);

        host.World.FindAny("Song")!.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(1, asked);
        // The tune has been asked for but its task is still open, so there is nothing to play yet.
        Assert.False(played!.IsPlaying);

        // made on another thread a while later: it starts on the next frame
        made.SetResult(Tune);
        host.RunFrames(1);
        Assert.Same(Tune, played.Clip);
        Assert.True(played.IsPlaying);
        Assert.Null(never!.Clip);

        // switched off and on again, it is not made a second time
        host.World.FindAny("Song")!.SetActive(false);
        host.World.FindAny("Song")!.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_tune_on_demand_waits_while_the_world_holds_background_work_back()
    {
        int asked = 0;
        AudioSource? played = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Songs", 0, world =>
            played = ClipWhenReady.AttachOnDemand(new SceneObject(world, "Song"), () => { asked++; return Task.FromResult(Tune); }, AudioBus.Music, 0.35f)));
        host.World.HoldBackgroundWork = true;
        host.LoadScene("Songs");
        host.RunFrames(3);
        Assert.Equal(0, asked);
        Assert.Null(played!.Clip);

        host.World.HoldBackgroundWork = false;
        // One frame after the hold ends is enough to ask for the tune, set it and start it.
        host.RunFrames(1);
        Assert.Equal(1, asked);
        Assert.Same(Tune, played.Clip);
        Assert.True(played.IsPlaying);
    }
}
