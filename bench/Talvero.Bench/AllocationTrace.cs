/*
 * Listens to the runtime's own allocation events and counts them by type name while Recording is
 * set; Print then lists the 15 most sampled types.
 */
using System.Diagnostics.Tracing;

namespace Talvero.Bench;

/// <summary>Samples what is allocated (the runtime reports a type about every 100 KB) to find allocations in a frame path.</summary>
sealed class AllocationTrace : EventListener
{
    readonly Dictionary<string, long> _byType = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime adds a version suffix to the event name.
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i]?.ToString() ?? "?";
        // Counts samples, not bytes. Events may arrive on another thread than the one printing, so
        // both take this lock.
        lock (_byType) _byType[name] = _byType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_byType)
            foreach (var kv in _byType.OrderByDescending(k => k.Value).Take(15))
                Console.WriteLine($"  {kv.Value,6} samples  {kv.Key}");
    }
}
