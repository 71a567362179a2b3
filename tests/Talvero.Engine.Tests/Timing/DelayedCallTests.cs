/*
 * Checks delayed and repeating calls of a component on a headless host whose frames last 0.1 s.
 * Make builds a fresh host with one Caller; a test schedules Caller's methods, runs frames and
 * compares the Journal they wrote to. Success stamps its entry with the frame number, so the
 * moment of a call can be checked as well as the number of calls.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Timing;

sealed class Caller : Component
{
    public List<string> Journal = new();
    public void Success() => Journal.Add($"success@{World.Clock.FrameCount}");
    public void Other() => Journal.Add("other");
    public void Tick() => Journal.Add("tick");
}

public class DelayedCallTests
{
    static (HeadlessHost host, Caller caller) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var caller = new SceneObject(host.World, "C").AddComponent<Caller>();
        return (host, caller);
    }

    [Fact]
    public void Delayed_call_runs_once_when_its_game_time_comes()
    {
        var (host, c) = Make();
        using var _ = host;
        // Four frames reach 0.4 s, short of 0.45; the fifth reaches 0.5 s, so the call lands on
        // frame 5.
        c.Invoke(c.Success, 0.45f);
        host.RunFrames(4);
        Assert.Empty(c.Journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "success@5" }, c.Journal);
        host.RunFrames(10);
        Assert.Single(c.Journal);
    }

    [Fact]
    public void Cancelling_one_operation_leaves_the_others()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(c.Success, 0.2f);
        c.Invoke(c.Other, 0.2f);
        Assert.True(c.IsInvoking(c.Success));
        c.CancelInvoke(c.Success);
        Assert.False(c.IsInvoking(c.Success));
        host.RunFrames(5);
        Assert.Equal(new[] { "other" }, c.Journal);
    }

    [Fact]
    public void Cancel_all_of_a_component_and_destroy_stop_everything()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(c.Success, 0.2f);
        c.InvokeRepeating(c.Tick, 0f, 0.1f);
        c.CancelInvoke();
        host.RunFrames(5);
        Assert.Empty(c.Journal);

        // Scheduling again after the cancel must work. With no first delay and a 0.1 s interval,
        // one tick falls on each of the three frames.
        c.InvokeRepeating(c.Tick, 0f, 0.1f);
        host.RunFrames(3);
        Assert.Equal(3, c.Journal.Count);
        c.Object.Destroy();
        host.RunFrames(3);
        Assert.Equal(3, c.Journal.Count);
    }

    [Fact]
    public void Delayed_calls_keep_running_while_the_object_is_inactive_or_disabled()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(c.Success, 0.2f);
        c.Object.SetActive(false);
        host.RunFrames(3);
        Assert.Single(c.Journal);
        c.Object.SetActive(true);
        c.Enabled = false;
        c.Invoke(c.Other, 0.1f);
        host.RunFrames(2);
        Assert.Contains("other", c.Journal);
    }

    [Fact]
    public void Delays_follow_the_time_scale()
    {
        var (host, c) = Make();
        using var _ = host;
        // At half speed a 0.1 s frame adds 0.05 s of game time: three frames give 0.15 s, and the
        // fourth reaches the 0.2 s delay.
        host.World.Clock.TimeScale = 0.5f;
        c.Invoke(c.Success, 0.2f);
        host.RunFrames(3);
        Assert.Empty(c.Journal);
        host.RunFrames(1);
        Assert.Single(c.Journal);
    }

    [Fact]
    public void Repeating_call_runs_at_its_interval()
    {
        var (host, c) = Make();
        using var _ = host;
        c.InvokeRepeating(c.Tick, 0.3f, 0.2f);
        host.RunFrames(10); // 1.0 s: at 0.3, 0.5, 0.7, 0.9
        Assert.Equal(4, c.Journal.Count);
    }
}
