/*
 * A sequence is an iterator that yields a Wait each time it pauses. SequenceRunner.Start runs it
 * at once up to its first yield; after that Resume checks each wait with Ready and moves the
 * routine on through Advance. Finish ends a sequence but leaves it in _running, so that routines
 * may start or stop others during the walk; the sweep at the end of Resume takes the ended ones
 * out.
 */
namespace Talvero.Engine;

/// <summary>
/// Frame must stay first: Wait.Frame is the default struct, whose kind is zero.
/// </summary>
public enum WaitKind { Frame, Seconds, RealSeconds, Until, Sequence }

/// <summary>What a timed sequence waits for before it resumes.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Sequence? Other;

    Wait(WaitKind kind, float duration, Func<bool>? condition, Sequence? other)
    {
        Kind = kind; Duration = duration; Condition = condition; Other = other;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;
    /// <summary>Wait game seconds (scaled time).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);
    /// <summary>Wait real seconds (unscaled time).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);
    /// <summary>Resume on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition, null);
    /// <summary>Resume once another sequence has ended.</summary>
    public static Wait For(Sequence other) => new(WaitKind.Sequence, 0f, null, other);
}

/// <summary>A running timed sequence; stop it through its component.</summary>
public sealed class Sequence
{
    internal Component Owner = null!;
    internal IEnumerator<Wait> Routine = null!;
    internal Wait Current;
    /// <summary>
    /// Scaled or unscaled time according to Current's kind; the other kinds leave it unused.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// The frame in which the current wait began, renewed at every yield.
    /// </summary>
    internal int StartedFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs timed sequences; an inactive or destroyed object's sequences end.</summary>
public sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _running = new();

    internal SequenceRunner(World world) => _world = world;

    public int RunningCount => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence { Owner = owner, Routine = routine };
        if (!owner.IsActiveAndEnabled && !(owner.Enabled && owner.Object.ActiveInHierarchy))
        {
            Log.Write($"{owner.GetType().Name} on '{owner.Object.Name}' cannot start a sequence while inactive.");
            // The caller gets a sequence that is already done, so waiting for it with Wait.For
            // does not hang.
            s.IsDone = true;
            return s;
        }
        // Listed and counted before the first step, because that step may already end the routine
        // and Finish lowers the count.
        _running.Add(s);
        owner.RunningSequences++;
        Advance(s);
        return s;
    }

    internal void Stop(Sequence? s)
    {
        if (s == null || s.IsDone) return;
        Finish(s);
    }

    internal void StopAll(Component owner)
    {
        // a panel of buttons switched off: most of its components run none
        if (owner.RunningSequences == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && !_running[i].IsDone) Finish(_running[i]);
    }

    void Finish(Sequence s)
    {
        // Set before Dispose, which can run the routine's finally blocks: a Stop from there
        // returns early and the owner's count drops only once.
        s.IsDone = true;
        s.Owner.RunningSequences--;
        s.Routine.Dispose();
    }

    internal void Resume()
    {
        // Sequences started during the walk have had their first step in Start and are left for
        // the next Resume.
        int n = _running.Count;
        int frame = _world.Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.IsDone || !Ready(s, frame)) continue;
            Advance(s);
        }
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].IsDone) _running.RemoveAt(i);
    }

    bool Ready(Sequence s, int frame)
    {
        if (frame <= s.StartedFrame) return false; // every wait yields at least one frame
        var w = s.Current;
        switch (w.Kind)
        {
            case WaitKind.Frame: return true;
            // A wait of 0.1 s begun at 2.0 has ResumeAt 2.1 and passes from 2.09999, so a clock a
            // hair short does not cost another frame.
            case WaitKind.Seconds: return _world.Clock.Time >= s.ResumeAt - GameClock.Epsilon;
            case WaitKind.RealSeconds: return _world.Clock.UnscaledTime >= s.ResumeAt - GameClock.Epsilon;
            case WaitKind.Until: return w.Condition!();
            // If the other sequence stands earlier in the list and ends in this walk, the waiter
            // resumes in the same frame; if later, in the next.
            case WaitKind.Sequence: return w.Other!.IsDone;
            default: return true;
        }
    }

    void Advance(Sequence s)
    {
        bool more;
        if (_world.RethrowComponentErrors) more = s.Routine.MoveNext();
        else
        {
            try { more = s.Routine.MoveNext(); }
            catch (Exception e)
            {
                Log.Write($"{s.Owner.GetType().Name} sequence: {e.Message}");
                more = false;
            }
        }
        // IsDone can already be true here when the routine stopped itself during its step; the
        // wait it yielded is then dropped.
        if (!more || s.IsDone) { if (!s.IsDone) Finish(s); return; }
        var w = s.Routine.Current;
        s.Current = w;
        s.StartedFrame = _world.Clock.FrameCount;
        // Measured from this frame's clock, not from the previous ResumeAt.
        if (w.Kind == WaitKind.Seconds) s.ResumeAt = _world.Clock.Time + w.Duration;
        else if (w.Kind == WaitKind.RealSeconds) s.ResumeAt = _world.Clock.UnscaledTime + w.Duration;
    }
}
