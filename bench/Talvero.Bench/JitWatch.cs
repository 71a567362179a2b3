using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Talvero.Bench;

/// <summary>
/// Which methods the runtime compiles, when and on which thread, from its own events: tells a
/// frame that pays for a first use (compiled on the game thread) from one where the runtime
/// recompiles hot code in the background.
/// </summary>
sealed class JitWatch : EventListener
{
    public readonly record struct Compiled(DateTime At, bool OnGameThread, string Name);

    readonly List<Compiled> _compiled = new();
    readonly int _gameThread = gettid();
    bool _on;

    [DllImport("libc")]
    static extern int gettid();

    public JitWatch() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the runtime's jit events (keyword 0x10), verbose for the compile starts
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        string ns = e.Payload.Count > 4 ? e.Payload[4]?.ToString() ?? "" : "";
        string name = e.Payload.Count > 5 ? e.Payload[5]?.ToString() ?? "" : "";
        lock (_compiled) _compiled.Add(new Compiled(e.TimeStamp.ToUniversalTime(), (int)e.OSThreadId == _gameThread, ns + "." + name));
    }

    /// <summary>Methods whose compiling started between the two moments.</summary>
    public List<Compiled> Between(DateTime from, DateTime to)
    {
        lock (_compiled) return _compiled.Where(c => c.At >= from && c.At <= to).ToList();
    }

    public override void Dispose()
    {
        _on = false;
        base.Dispose();
    }
}
