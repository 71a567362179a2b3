/*
 * Schedule appends an entry to one list, and RunDue walks it in order, running the calls whose due
 * time on the scaled game clock has come. Cancelling only flags an entry, because a running call
 * may cancel or schedule others and the walk's indexes must hold; flagged entries leave the list
 * at the end of RunDue. _cancelled counts the flagged entries still listed and must move with the
 * flags, since both PendingCount and the clean-up rest on it.
 */
namespace Talvero.Engine;

/// <summary>
/// Delayed and repeating calls, run in the frame's call step. They keep running while their
/// object is inactive or their component disabled; destroying the component cancels them.
/// </summary>
public sealed class Scheduler
{
    struct Entry
    {
        public Component Owner;
        public Action Operation;
        public double Due;
        public float Interval; // below zero: once
        public bool Cancelled;
    }

    readonly World _world;
    readonly List<Entry> _entries = new();
    int _cancelled;

    internal Scheduler(World world) => _world = world;

    public int PendingCount => _entries.Count - _cancelled;

    internal void Schedule(Component owner, Action operation, float delay, float interval)
    {
        if (owner.Destroyed) return;
        _entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Due = _world.Clock.Time + MathF.Max(delay, 0f),
            Interval = interval,
        });
    }

    internal void Cancel(Component owner, Action operation)
    {
        // Entries are structs, so the list's indexer would hand out copies; the span lets the flag
        // be set in place. It holds only while the list does not grow.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            // Delegates are equal when target and method are, so a newly made delegate for the
            // same method matches too, and every match is cancelled.
            if (!e.Cancelled && e.Owner == owner && e.Operation.Equals(operation)) { e.Cancelled = true; _cancelled++; }
        }
    }

    internal void CancelAll(Component owner)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.Cancelled && e.Owner == owner) { e.Cancelled = true; _cancelled++; }
        }
    }

    internal bool IsPending(Component owner, Action? operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (operation == null || e.Operation.Equals(operation))) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _world.Clock.Time + GameClock.Epsilon;
        // Calls scheduled by a running call lie past this count and wait for the next RunDue, even
        // with no delay.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Interval < 0f)
            {
                // Flagged before it runs, so the call can schedule itself again and IsPending no
                // longer sees the old entry.
                MarkCancelled(i);
            }
            else
            {
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
                // Counting from the due time keeps the beat: due 1.0, interval 0.5, run at 1.02,
                // next due 1.5. Run at 3.0 instead, 1.5 has passed too, so the next is 3.5.
                span[i].Due = e.Due + e.Interval;
                if (span[i].Due <= now) span[i].Due = now + e.Interval; // no burst after a stall
            }
            if (e.Owner.Destroyed) continue;
            long t = _world.ProbeStart();
            Run(e.Owner, e.Operation);
            _world.Probe?.Call(FrameProbe.Stage.Scheduler, e.Owner, t);
        }
        // Removal waits until it pays: 40 cancelled of 70 are compacted, 40 of 100 stay. A list of
        // nothing but cancelled entries is cleared whatever its size.
        if (_cancelled > 32 && _cancelled * 2 > _entries.Count) Compact();
        else if (_cancelled > 0 && _cancelled == _entries.Count) { _entries.Clear(); _cancelled = 0; }
    }

    void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        if (!span[i].Cancelled) { span[i].Cancelled = true; _cancelled++; }
    }

    void Run(Component owner, Action op)
    {
        if (_world.RethrowComponentErrors) { op(); return; }
        try { op(); }
        catch (Exception ex) { Log.Write($"{owner.GetType().Name} delayed call {op.Method.Name}: {ex.Message}"); }
    }

    void Compact()
    {
        _entries.RemoveAll(static e => e.Cancelled);
        _cancelled = 0;
    }
}
