using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Talvero.Engine;

namespace Talvero.Services;

/// <summary>
/// Stand-in for the analytics service client: an asynchronous dependency check, collection on
/// and off, and events with typed parameters appended as JSON lines to the data folder's log.
/// The log is rotated at <see cref="MaxLogBytes"/> (the last <see cref="KeptLogs"/> full files are
/// kept beside it) and its "seq" numbers carry on from the last line written by an earlier run.
/// One client per world.
/// </summary>
public sealed class AnalyticsClient
{
    public const string DefaultProbeUrl = "https://www.google.com/";
    public const long DefaultMaxLogBytes = 1L << 20;
    /// <summary>Full logs kept beside the current one: analytics.jsonl.1 (newest) … .3.</summary>
    public const int KeptLogs = 3;

    static readonly ConditionalWeakTable<World, AnalyticsClient> ByWorld = new();

    readonly object _gate = new();
    readonly List<TaskCompletionSource<DependencyStatus>> _held = new();
    readonly List<string> _names = new();
    // lines numbered and waiting for the writer, oldest first
    readonly List<PendingLine> _pending = new();
    // one writer of the file at a time
    readonly object _fileGate = new();
    long _seq;
    volatile bool _opened;
    volatile bool _collection;

    public AnalyticsClient(string logPath, DependencyCheckMode mode)
    {
        LogPath = logPath;
        CheckMode = mode;
        var env = Environment.GetEnvironmentVariable("TALVERO_PROBE_URL");
        if (!string.IsNullOrWhiteSpace(env)) ConnectivityProbeUrl = env;
    }

    /// <summary>The client of a world: its log is the world's data folder's analytics.jsonl.</summary>
    public static AnalyticsClient For(World world) => ByWorld.GetValue(world, static w => new AnalyticsClient(
        Path.Combine(w.Options.DataDir, AnalyticsLog.FileName),
        w.Options.Deterministic ? DependencyCheckMode.Immediate : DependencyCheckMode.Background));

    public string LogPath { get; }

    /// <summary>Size at which the log is moved aside and a new one begun.</summary>
    public long MaxLogBytes { get; set; } = DefaultMaxLogBytes;
    public DependencyCheckMode CheckMode { get; set; }
    /// <summary>What the next dependency checks report.</summary>
    public DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;
    /// <summary>Makes starting a check throw, as a broken installation would.</summary>
    public bool FailToStartCheck { get; set; }
    public TimeSpan BackgroundLatency { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The address the game's connectivity probe asks (a setting; tests point it at a loopback server).</summary>
    public string ConnectivityProbeUrl { get; set; } = DefaultProbeUrl;

    public int DependencyChecksStarted { get; private set; }
    public bool CollectionEnabled => _collection;
    public bool DefaultAppCreated { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (FailToStartCheck) throw new InvalidOperationException("the analytics client is not installed");
        DependencyStatus status = SimulatedStatus;
        lock (_gate) DependencyChecksStarted++;
        switch (CheckMode)
        {
            case DependencyCheckMode.Immediate:
                return Task.FromResult(status);
            case DependencyCheckMode.Held:
                var tcs = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
                lock (_gate) _held.Add(tcs);
                return tcs.Task;
            default:
                var latency = BackgroundLatency;
                return Task.Run(async () =>
                {
                    await Task.Delay(latency).ConfigureAwait(false);
                    return status;
                });
        }
    }

    /// <summary>Completes the checks held back so far with <see cref="SimulatedStatus"/>.</summary>
    public void ReleaseDependencyChecks()
    {
        TaskCompletionSource<DependencyStatus>[] held;
        lock (_gate)
        {
            held = _held.ToArray();
            _held.Clear();
        }
        foreach (var t in held) t.TrySetResult(SimulatedStatus);
    }

    /// <summary>The client's default application object; creating it is all the stand-in needs.</summary>
    public void GetDefaultApp()
    {
        lock (_gate) DefaultAppCreated = true;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collection = enabled;
        Append("collection", enabled ? "on" : "off", ReadOnlySpan<AnalyticsParameter>.Empty);
    }

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate) _names.Add(name);
        Append("event", name, parameters);
    }

    /// <summary>Names of the events received so far, in order.</summary>
    public string[] EventNames()
    {
        lock (_gate) return _names.ToArray();
    }

    internal void Append(string kind, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        // an earlier client of the same log may still hold lines: its numbers come first
        if (!_opened) AnalyticsWriter.FlushAll();
        bool first;
        lock (_gate)
        {
            OpenLog();
            // numbered and queued under one lock, so the lines reach the file in their order; the
            // line's text is made by the writer (a JSON writer costs a cold game thread tens of microseconds)
            _pending.Add(new PendingLine(++_seq, kind, name, _collection, parameters.Length > 0 ? parameters.ToArray() : null));
            first = _pending.Count == 1;
        }
        // opening and appending to the file takes a few hundred microseconds: never on the game thread
        if (first) AnalyticsWriter.Post(this);
    }

    readonly record struct PendingLine(long Seq, string Kind, string Name, bool Collected, AnalyticsParameter[]? Parameters);

    static byte[] Line(PendingLine l) => Line(l.Seq, l.Kind, l.Name, l.Collected, l.Parameters);

    static byte[] Line(long seq, string kind, string name, bool collected, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", seq);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteBoolean("collected", collected);
            if (parameters.Length > 0)
            {
                w.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    switch (p.Kind)
                    {
                        case AnalyticsParameterKind.Long: w.WriteNumber(p.Name, p.LongValue); break;
                        case AnalyticsParameterKind.Double: w.WriteNumber(p.Name, p.DoubleValue); break;
                        default: w.WriteString(p.Name, p.StringValue); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Writes every line handed over so far. The writer thread calls it; so does anyone about to read the log.</summary>
    public void Flush()
    {
        lock (_fileGate)
        {
            PendingLine[] pending;
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                pending = _pending.ToArray();
                _pending.Clear();
            }
            var lines = pending.Select(l => Line(l)).ToArray();
            try
            {
                var dir = Path.GetDirectoryName(LogPath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                long size = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
                FileStream? f = null;
                try
                {
                    foreach (var line in lines)
                    {
                        if (size > 0 && size + line.Length > MaxLogBytes)
                        {
                            f?.Dispose();
                            f = null;
                            Rotate();
                            size = 0;
                        }
                        f ??= new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                        f.Write(line);
                        size += line.Length;
                    }
                }
                finally { f?.Dispose(); }
            }
            catch (IOException e) { Log.Write($"analytics log not written: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Write($"analytics log not written: {e.Message}"); }
        }
    }

    /// <summary>On the first line of a run: where the numbering stands.</summary>
    void OpenLog()
    {
        if (_opened) return;
        _opened = true;
        try
        {
            _seq = AnalyticsLog.ReadLastSeq(LogPath) ?? AnalyticsLog.ReadLastSeq(AnalyticsLog.RotatedPath(LogPath, 1)) ?? 0;
        }
        catch (IOException e) { Log.Write($"analytics log not read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Write($"analytics log not read: {e.Message}"); }
    }

    /// <summary>analytics.jsonl becomes .1, .1 becomes .2 …; the oldest beyond <see cref="KeptLogs"/> goes.</summary>
    void Rotate()
    {
        File.Delete(AnalyticsLog.RotatedPath(LogPath, KeptLogs));
        for (int n = KeptLogs - 1; n >= 1; n--)
        {
            string from = AnalyticsLog.RotatedPath(LogPath, n);
            if (File.Exists(from)) File.Move(from, AnalyticsLog.RotatedPath(LogPath, n + 1));
        }
        File.Move(LogPath, AnalyticsLog.RotatedPath(LogPath, 1));
    }
}
