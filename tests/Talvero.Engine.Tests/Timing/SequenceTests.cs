/*
 * Checks sequences, which are iterators that yield a Wait to say when they go on, on a headless
 * host with 0.1 s frames. Runner supplies the iterators and logs each stage it reaches, and the
 * tests count or compare those entries. Starting a sequence runs it at once up to its first yield,
 * so a log already holds an entry before a frame has run, and the expected counts include it.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Timing;

sealed class Runner : Component
{
    public List<string> Journal = new();
    public bool Flag;

    public IEnumerator<Wait> Steps()
    {
        Journal.Add($"begin@{World.Clock.FrameCount}");
        yield return Wait.Frame;
        Journal.Add($"frame@{World.Clock.FrameCount}");
        yield return Wait.Seconds(0.5f);
        Journal.Add($"seconds@{World.Clock.FrameCount}");
        yield return Wait.Until(() => Flag);
        Journal.Add($"until@{World.Clock.FrameCount}");
    }

    public IEnumerator<Wait> Real()
    {
        yield return Wait.RealSeconds(0.3f);
        Journal.Add($"real@{World.Clock.FrameCount}");
    }

    public IEnumerator<Wait> Forever()
    {
        // The loop has no exit of its own, so a sequence over it ends only from outside. Its entry
        // count is one for the start plus one for each frame it lived through.
        while (true)
        {
            Journal.Add("loop");
            yield return Wait.Frame;
        }
    }
}

public class SequenceTests
{
    static (HeadlessHost, Runner) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject(host.World, "R").AddComponent<Runner>();
        return (host, r);
    }

    [Fact]
    public void Waits_for_a_frame_seconds_and_a_condition()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartSequence(r.Steps());
        Assert.Equal(new[] { "begin@0" }, r.Journal);
        host.RunFrames(1);
        Assert.Equal("frame@1", r.Journal[^1]);
        // The 0.5 s wait starts at frame 1 and takes five frames, so it ends on frame 6.
        host.RunFrames(5);
        Assert.Equal("seconds@6", r.Journal[^1]);
        // The condition stays false through frame 9 and nothing is logged; once Flag is set, the
        // next frame sees it.
        host.RunFrames(3);
        Assert.Equal(3, r.Journal.Count);
        r.Flag = true;
        host.RunFrames(1);
        Assert.Equal("until@10", r.Journal[^1]);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale()
    {
        var (host, r) = Make();
        using var _ = host;
        // Three frames are only 0.03 s of game time here but 0.3 s of real time, so finishing on
        // frame 3 proves which clock is read.
        host.World.Clock.TimeScale = 0.1f;
        r.StartSequence(r.Real());
        host.RunFrames(3);
        Assert.Equal(new[] { "real@3" }, r.Journal);
    }

    [Fact]
    public void Stopping_one_or_all_ends_them()
    {
        var (host, r) = Make();
        using var _ = host;
        var a = r.StartSequence(r.Forever());
        r.StartSequence(r.Forever());
        host.RunFrames(1);
        // Two entries from the starts and two from the frame. After one sequence is stopped, the
        // next frame adds a single entry.
        Assert.Equal(4, r.Journal.Count);
        r.StopSequence(a);
        host.RunFrames(1);
        Assert.Equal(5, r.Journal.Count);
        r.StopAllSequences();
        host.RunFrames(2);
        Assert.Equal(5, r.Journal.Count);
        Assert.True(a.IsDone);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences_and_destroying_does_too()
    {
        var (host, r) = Make();
        using var _ = host;
        var s = r.StartSequence(r.Forever());
        r.Object.SetActive(false);
        host.RunFrames(2);
        Assert.True(s.IsDone);
        // The one entry dates from the start; reactivating the object does not revive the old
        // sequence, so the second entry below comes from starting the new one.
        Assert.Single(r.Journal);

        r.Object.SetActive(true);
        var t = r.StartSequence(r.Forever());
        r.Object.Destroy();
        host.RunFrames(2);
        Assert.True(t.IsDone);
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void Sequences_that_ended_by_themselves_or_were_stopped_leave_the_later_ones_to_be_ended_by_deactivation()
    {
        var (host, r) = Make();
        using var _ = host;
        var other = new SceneObject(host.World, "Other").AddComponent<Runner>();
        var kept = other.StartSequence(other.Forever());
        var ended = r.StartSequence(r.Real());
        var stopped = r.StartSequence(r.Forever());
        r.StopSequence(stopped);
        host.RunFrames(5);
        Assert.True(ended.IsDone);
        // the one started after the others ended is still ended by switching the object off
        var later = r.StartSequence(r.Forever());
        r.Object.SetActive(false);
        host.RunFrames(1);
        Assert.True(later.IsDone);
        Assert.False(kept.IsDone);
    }

    [Fact]
    public void Disabling_the_component_leaves_its_sequences_running()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartSequence(r.Forever());
        r.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(3, r.Journal.Count);
    }
}
