namespace Talvero.Engine;

/// <summary>The engine's log: plain message lines, no levels. Hosts choose where they go.</summary>
public static class Log
{
    static readonly object Gate = new();
    static Action<string>? _sink;
    static readonly List<string> Recent = new();

    // the captures open on this thread, innermost last
    [ThreadStatic] static List<LogCapture>? _captures;

    /// <summary>Where lines go besides the in-memory tail; the desktop host writes to stderr.</summary>
    public static void SetSink(Action<string>? sink)
    {
        lock (Gate) _sink = sink;
    }

    public static void Write(string message)
    {
        Action<string>? sink;
        lock (Gate)
        {
            Recent.Add(message);
            // long enough that a test still finds its own lines while others log beside it
            if (Recent.Count > 5000) Recent.RemoveRange(0, 1000);
            sink = _sink;
        }
        var captures = _captures;
        if (captures != null)
            for (int i = 0; i < captures.Count; i++) captures[i].Add(message);
        sink?.Invoke(message);
    }

    /// <summary>The last few hundred lines from every thread.</summary>
    public static string[] Lines()
    {
        lock (Gate) return Recent.ToArray();
    }

    /// <summary>
    /// Starts collecting the lines this thread writes until the capture is disposed: what one
    /// test's world reported, untouched by tests running beside it.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (_captures ??= new List<LogCapture>()).Add(c);
        return c;
    }

    internal static void EndCapture(LogCapture c) => _captures?.Remove(c);
}

/// <summary>Lines written on one thread while it is open (see <see cref="Log.Capture"/>).</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    internal void Add(string line) => _lines.Add(line);

    public void Dispose() => Log.EndCapture(this);
}
