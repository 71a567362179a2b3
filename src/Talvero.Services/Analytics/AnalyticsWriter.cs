namespace Talvero.Services;

/// <summary>
/// One background thread that writes the analytics clients' waiting lines, looking for work
/// every 50 ms: handing a line over costs the reporting thread a list add, with no thread to
/// wake. What is still waiting when the process exits normally is written then.
/// </summary>
static class AnalyticsWriter
{
    const int PollMs = 50;
    static readonly object Gate = new();
    static readonly object WriteGate = new();
    static readonly List<AnalyticsClient> Waiting = new();
    static Thread? _thread;

    public static void Post(AnalyticsClient client)
    {
        lock (Gate)
        {
            if (!Waiting.Contains(client)) Waiting.Add(client);
            if (_thread != null) return;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => FlushAll();
            _thread = new Thread(Run) { IsBackground = true, Name = "analytics writer" };
            _thread.Start();
        }
    }

    /// <summary>Writes every client's waiting lines now, on the calling thread.</summary>
    public static void FlushAll()
    {
        // held through the writing: a reader that comes while the writer thread is at it waits for it
        lock (WriteGate)
        {
            AnalyticsClient[] clients;
            lock (Gate)
            {
                if (Waiting.Count == 0) return;
                clients = Waiting.ToArray();
                Waiting.Clear();
            }
            foreach (var c in clients) c.Flush();
        }
    }

    static void Run()
    {
        while (true)
        {
            Thread.Sleep(PollMs);
            FlushAll();
        }
    }
}
