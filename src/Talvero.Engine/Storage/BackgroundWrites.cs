namespace Talvero.Engine;

/// <summary>Work for the background writing thread: it runs there, in turn with the rest.</summary>
public interface IBackgroundWrite
{
    void Write();
}

/// <summary>
/// The one thread that puts files on disk away from the game thread (the settings, the logs). Waking a
/// thread costs the game thread tens of microseconds at a pick-up, so a hand-over only joins a list that
/// this thread looks at every 50 ms; a caller that must wait for the disk hurries it.
/// </summary>
public static class BackgroundWrites
{
    public const int LookEveryMs = 50;
    static readonly object Gate = new();
    static readonly List<IBackgroundWrite> Due = new();
    static readonly List<IBackgroundWrite> Taken = new();
    static Thread? _thread;

    /// <summary>Has <paramref name="work"/> run on the writing thread soon (once, however often it is handed over meanwhile).</summary>
    public static void Post(IBackgroundWrite work)
    {
        lock (Gate)
        {
            if (!Due.Contains(work)) Due.Add(work);
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "background writer" };
            _thread.Start();
        }
    }

    /// <summary>Wakes the writing thread now instead of at its next look.</summary>
    public static void Hurry()
    {
        lock (Gate) Monitor.PulseAll(Gate);
    }

    static void Run()
    {
        while (true)
        {
            lock (Gate)
            {
                if (Due.Count == 0) Monitor.Wait(Gate, LookEveryMs);
                Taken.AddRange(Due);
                Due.Clear();
            }
            foreach (var w in Taken)
            {
                // nothing may escape the writing thread: it would end the process
                try { w.Write(); }
                catch (Exception e) { Log.Write($"background writer: {e.Message}"); }
            }
            Taken.Clear();
        }
    }
}
