namespace Talvero.Engine;

/// <summary>The engine's log: plain message lines, no levels. Hosts choose where they go.</summary>
public static class Log
{
    static readonly object Gate = new();
    static Action<string>? _sink;
    static readonly List<string> Recent = new();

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
        sink?.Invoke(message);
    }

    /// <summary>Lines written since the last clear; tests read what the game reported.</summary>
    public static string[] Lines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void Clear()
    {
        lock (Gate) Recent.Clear();
    }
}
