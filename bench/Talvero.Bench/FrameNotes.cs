using System.Diagnostics;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>
/// What every timed frame did, kept so that the worst ones can be explained afterwards: the
/// world's stage times and events, methods compiled (on the game thread and in the whole
/// process: a first use, or the runtime recompiling hot code), collections, and how much of
/// the wall time the game thread was not running at all (the machine's scheduling).
/// </summary>
sealed class FrameNotes
{
    public readonly FrameProbe Probe = new();
    readonly float[] _stages;
    readonly short[] _events;
    readonly int[] _jitThread, _jitAll, _gcs;
    readonly double[] _jitMs;
    // the longest single component call of each frame, whatever its stage
    readonly Component?[] _slowest;
    readonly DateTime[] _from, _to;
    /// <summary>Names what was compiled in the worst frames, when set.</summary>
    public JitWatch? Jit;
    readonly float[] _slowestUs;
    int _jitThread0, _jitAll0, _gc0;
    TimeSpan _jitTime0;

    public FrameNotes(int frames)
    {
        _stages = new float[frames * FrameProbe.StageCount];
        _events = new short[frames * FrameProbe.EventCount];
        _jitThread = new int[frames];
        _jitAll = new int[frames];
        _gcs = new int[frames];
        _jitMs = new double[frames];
        _slowest = new Component?[frames];
        _from = new DateTime[frames];
        _to = new DateTime[frames];
        _slowestUs = new float[frames];
    }

    static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    DateTime _begun;

    public void Begin()
    {
        _begun = DateTime.UtcNow;
        Probe.Clear();
        _jitThread0 = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitAll0 = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitTime0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        _gc0 = Collections();
    }

    public void End(int frame)
    {
        _from[frame] = _begun;
        _to[frame] = DateTime.UtcNow;
        for (int s = 0; s < FrameProbe.StageCount; s++)
            _stages[frame * FrameProbe.StageCount + s] = (float)Probe.Microseconds((FrameProbe.Stage)s);
        for (int e = 0; e < FrameProbe.EventCount; e++)
            _events[frame * FrameProbe.EventCount + e] = (short)Math.Min(short.MaxValue, Probe.Events((FrameProbe.Event)e));
        _jitThread[frame] = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitThread0;
        _jitAll[frame] = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - _jitAll0;
        _jitMs[frame] = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - _jitTime0).TotalMilliseconds;
        _gcs[frame] = Collections() - _gc0;
        // kept by reference, named when printed: a frame's notes allocate nothing
        _slowest[frame] = null;
        _slowestUs[frame] = 0;
        for (int s = 0; s < FrameProbe.StageCount; s++)
        {
            var (c, us) = Probe.Slowest((FrameProbe.Stage)s);
            if (c != null && us > _slowestUs[frame]) { _slowest[frame] = c; _slowestUs[frame] = (float)us; }
        }
    }

    /// <summary>The worst frames by game-thread CPU, each with its largest stages and what happened in it.</summary>
    public void PrintWorst(double[] cpuMs, double[] wallMs, int n, int firstFrame, int count, bool summary = true)
    {
        if (n == 0) return;
        var order = Enumerable.Range(0, n).OrderByDescending(i => cpuMs[i]).Take(count);
        Console.WriteLine("  worst frames by game-thread CPU (frame: cpu/wall ms; largest stages us; events; compiled; collections):");
        foreach (int i in order)
        {
            Console.WriteLine("    " + Describe(i, firstFrame, cpuMs, wallMs));
            var compiled = Jit?.Between(_from[i], _to[i]);
            if (compiled is { Count: > 0 })
                Console.WriteLine("      compiled: " + string.Join(", ", compiled.Take(12).Select(c => (c.OnGameThread ? "" : "(bg) ") + c.Name)) +
                    (compiled.Count > 12 ? $" and {compiled.Count - 12} more" : ""));
        }
        if (!summary) return;
        var byWall = Enumerable.Range(0, n).OrderByDescending(i => wallMs[i]).Take(3);
        Console.WriteLine("  worst by wall: " + string.Join(", ", byWall.Select(i =>
            $"{i + firstFrame}: {wallMs[i]:F2} wall, {cpuMs[i]:F2} cpu ({Math.Max(0, wallMs[i] - cpuMs[i]):F2} ms not running)")));
        int jitFrames = 0, gcFrames = 0, eventFrames = 0;
        for (int i = 0; i < n; i++)
        {
            if (_jitThread[i] > 0) jitFrames++;
            if (_gcs[i] > 0) gcFrames++;
            if (HasEvent(i)) eventFrames++;
        }
        Console.WriteLine($"  of {n} steady frames: {jitFrames} compiled code on the game thread, {gcFrames} saw a collection, {eventFrames} had trigger or activation events");
        // frames the game thread spent mostly off the processor: while the runtime recompiled in the background, or not
        int stalls = 0, stallsCompiling = 0;
        for (int i = 0; i < n; i++)
        {
            if (wallMs[i] - cpuMs[i] < 1.0) continue;
            stalls++;
            if (_jitAll[i] > _jitThread[i]) stallsCompiling++;
        }
        Console.WriteLine($"  {stalls} frames lost 1 ms or more of wall time off the processor; in {stallsCompiling} of them the runtime was recompiling on another thread");
    }

    bool HasEvent(int i)
    {
        for (int e = 0; e < FrameProbe.EventCount; e++)
            if (_events[i * FrameProbe.EventCount + e] != 0 && (FrameProbe.Event)e != FrameProbe.Event.Collision) return true;
        return false;
    }

    string Describe(int i, int firstFrame, double[] cpuMs, double[] wallMs)
    {
        var stages = Enumerable.Range(0, FrameProbe.StageCount)
            .Where(s => (FrameProbe.Stage)s != FrameProbe.Stage.Physics)
            .Select(s => (Stage: (FrameProbe.Stage)s, Us: _stages[i * FrameProbe.StageCount + s]))
            .OrderByDescending(x => x.Us).Take(3)
            .Select(x => $"{x.Stage} {x.Us:F0}");
        var events = Enumerable.Range(0, FrameProbe.EventCount)
            .Where(e => _events[i * FrameProbe.EventCount + e] != 0)
            .Select(e => $"{(FrameProbe.Event)e} {_events[i * FrameProbe.EventCount + e]}");
        string ev = string.Join(" ", events);
        return $"{i + firstFrame}: {cpuMs[i]:F2}/{wallMs[i]:F2}; {string.Join(", ", stages)}; {(ev.Length > 0 ? ev : "no events")}; " +
               $"jit {_jitThread[i]} here/{_jitAll[i]} all ({_jitMs[i]:F1} ms); gc {_gcs[i]}" +
               (_slowest[i] is { } c ? $"; longest call {c.GetType().Name} on {(c.Destroyed ? "(destroyed)" : c.Object.Name)} {_slowestUs[i]:F0} us" : "");
    }
}
