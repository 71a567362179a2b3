using Talvero.Engine;

namespace Talvero.Services;

/// <summary>
/// Writes the analytics clients' waiting lines on the engine's background writing thread (the one
/// the settings use): handing a line over costs the reporting thread a list add, with no thread to
/// wake. What is still waiting when the process exits normally is written then.
/// </summary>
static class AnalyticsWriter
{
    static readonly object Gate = new();
    static readonly object WriteGate = new();
    static readonly List<AnalyticsClient> Waiting = new();
    static readonly Flusher Work = new();
    static bool _hooked;

    sealed class Flusher : IBackgroundWrite
    {
        public void Write() => FlushAll();
    }

    public static void Post(AnalyticsClient client)
    {
        lock (Gate)
        {
            if (!Waiting.Contains(client)) Waiting.Add(client);
            if (!_hooked)
            {
                _hooked = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => FlushAll();
            }
        }
        BackgroundWrites.Post(Work);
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
}
