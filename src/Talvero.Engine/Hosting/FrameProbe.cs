using System.Diagnostics;

namespace Talvero.Engine;

/// <summary>
/// Where the time of the frames went, stage by stage, and what happened in them (trigger
/// events, objects switched, sounds started, particles born). A benchmark hangs one on the
/// world and clears it before each frame to tell what its worst frames were doing; with none
/// hung the frame pays one null check a stage.
/// </summary>
public sealed class FrameProbe
{
    public enum Stage
    {
        Input, Starts, FrameTicks, Sequences, Scheduler, Physics, LateTicks, Tweens, Settings, SceneLoad, Compact,
        // parts of Physics, summed over the frame's steps
        Structure, FixedTicks, Sync, Solver, WriteBack, Pairs, Dispatch,
    }

    public enum Event
    {
        TriggerEnter, TriggerLeave, Collision, Activated, Deactivated, ComponentAdded, ColliderAdded, ColliderRemoved,
        SoundStarted, ParticlesEmitted,
    }

    public static readonly int StageCount = Enum.GetValues<Stage>().Length;
    public static readonly int EventCount = Enum.GetValues<Event>().Length;

    readonly long[] _ticks = new long[StageCount];
    readonly int[] _events = new int[EventCount];

    // per stage, the one component call that took longest this frame
    readonly long[] _slowestTicks = new long[StageCount];
    readonly Component?[] _slowest = new Component?[StageCount];

    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_events);
        Array.Clear(_slowestTicks);
        Array.Clear(_slowest);
        _mostBytes = 0;
        _mostAllocating = null;
    }

    // the bytes the game thread had allocated when the current call began, and this frame's most allocating call
    long _bytesAtCall;
    long _mostBytes;
    Component? _mostAllocating;

    /// <summary>Now, as the start of a component's call.</summary>
    public long StartCall()
    {
        _bytesAtCall = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>The component call that allocated the most this frame, and its bytes (calls started with <see cref="StartCall"/>).</summary>
    public (Component? Component, long Bytes) MostAllocating => (_mostAllocating, _mostBytes);

    /// <summary>One component's call in a stage, from <paramref name="since"/> to now: kept when the stage's longest.</summary>
    public void Call(Stage stage, Component c, long since)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtCall;
        if (bytes > _mostBytes)
        {
            _mostBytes = bytes;
            _mostAllocating = c;
        }
        long t = Stopwatch.GetTimestamp() - since;
        if (t <= _slowestTicks[(int)stage]) return;
        _slowestTicks[(int)stage] = t;
        _slowest[(int)stage] = c;
    }

    /// <summary>The longest single component call of a stage this frame, and its time.</summary>
    public (Component? Component, double Microseconds) Slowest(Stage stage) =>
        (_slowest[(int)stage], _slowestTicks[(int)stage] * 1e6 / Stopwatch.Frequency);

    /// <summary>Adds the time from <paramref name="since"/> to now to the stage; returns now, the next stage's start.</summary>
    public long Mark(Stage stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - since;
        return now;
    }

    public void Count(Event e, int n = 1) => _events[(int)e] += n;

    public double Microseconds(Stage stage) => _ticks[(int)stage] * 1e6 / Stopwatch.Frequency;

    public int Events(Event e) => _events[(int)e];
}

public sealed partial class World
{
    /// <summary>Stage times and events of the frames, for a benchmark; null in play.</summary>
    public FrameProbe? Probe { get; set; }

    /// <summary>The probe's next stage start: now, or 0 when no probe is hung.</summary>
    internal long ProbeStart() => Probe == null ? 0 : Probe.StartCall();

    internal long ProbeMark(FrameProbe.Stage stage, long since) => Probe is { } p ? p.Mark(stage, since) : 0;

    internal void ProbeCount(FrameProbe.Event e, int n = 1) => Probe?.Count(e, n);
}
