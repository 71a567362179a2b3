namespace Talvero.Engine;

/// <summary>A copy of the settings' entries for the writing thread, kept and refilled rather than made anew.</summary>
internal sealed class SettingsSnapshot
{
    public KeyValuePair<string, SettingsValue>[] Items = new KeyValuePair<string, SettingsValue>[64];
    public int Count;
}

/// <summary>One setting: an integer, or a string when <see cref="Text"/> is set.</summary>
internal readonly struct SettingsValue
{
    public readonly int Int;
    public readonly string? Text;

    public SettingsValue(int value) { Int = value; Text = null; }
    public SettingsValue(string value) { Int = 0; Text = value; }

    public bool IsString => Text != null;
}

/// <summary>
/// Puts the settings file on disk away from the game thread: a write and its flush take
/// milliseconds, a visible hitch in a frame. One write runs at a time, in the order they were
/// handed over; a version handed over while another waits replaces it, so the newest always
/// lands and stale ones are never written after it.
/// </summary>
internal sealed class SettingsWriter : IBackgroundWrite
{
    readonly object _gate = new();
    readonly string _path;
    readonly string _temp;
    readonly Action<string?> _finished;
    readonly Action<string, string>? _beforeReplace;
    readonly Func<SettingsSnapshot, byte[]> _content;
    // two copies of the entries taking turns, so that a hand-over allocates nothing: the one being
    // written stays the writing thread's until it is done; the other is filled, or refilled while it waits
    readonly SettingsSnapshot _first = new(), _second = new();
    SettingsSnapshot? _pending, _writing;
    long _pendingVersion;
    bool _running;
    long _written;
    int _writes;

    /// <param name="content">Makes the file's whole content from a copy of the entries (run on the writing thread).</param>
    /// <param name="finished">Told after each write, on the writing thread: null when it landed, else what went wrong.</param>
    /// <param name="onDisk">The version already on disk.</param>
    public SettingsWriter(string path, string temp, Func<SettingsSnapshot, byte[]> content, Action<string?> finished, long onDisk,
        Action<string, string>? beforeReplace = null)
    {
        _beforeReplace = beforeReplace;
        _written = onDisk;
        _path = path;
        _temp = temp;
        _content = content;
        _finished = finished;
    }

    /// <summary>The newest version known to be on disk (0 before any).</summary>
    public long WrittenVersion => Volatile.Read(ref _written);

    public int Writes => Volatile.Read(ref _writes);

    /// <summary>Hands over a version: <paramref name="fill"/> copies the entries into a copy the writer is not using; <paramref name="version"/> grows with every change.</summary>
    public void Post<TState>(Action<SettingsSnapshot, TState> fill, TState state, long version)
    {
        lock (_gate)
        {
            var into = _pending ?? (_writing == _first ? _second : _first);
            fill(into, state);
            _pending = into;
            _pendingVersion = version;
            if (_running) return;
            _running = true;
        }
        BackgroundWrites.Post(this);
    }

    /// <summary>Returns once everything handed over has been written or has failed.</summary>
    public void WaitIdle()
    {
        lock (_gate)
        {
            if (!_running) return;
        }
        BackgroundWrites.Hurry();
        lock (_gate)
            while (_running) Monitor.Wait(_gate);
    }

    void IBackgroundWrite.Write() => Drain();

    void Drain()
    {
        while (true)
        {
            SettingsSnapshot snapshot;
            long version;
            lock (_gate)
            {
                _writing = null;
                if (_pending == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                snapshot = _pending;
                version = _pendingVersion;
                _pending = null;
                _writing = snapshot;
            }
            string? error;
            try
            {
                error = WriteAtomically(_path, _temp, _content(snapshot), _beforeReplace);
            }
            catch (Exception e)
            {
                // nothing may escape the writing thread: it would end the process
                error = e.Message;
            }
            if (error == null)
            {
                if (version > _written) Volatile.Write(ref _written, version);
                Interlocked.Increment(ref _writes);
            }
            try { _finished(error); }
            catch (Exception e) { Log.Write($"settings writer: {e.Message}"); }
        }
    }

    /// <summary>Write beside, flush to disk, rename over: a reader sees the old file or the new one, never half of one. Returns null or the failure.</summary>
    /// <param name="beforeReplace">Test seam: runs with (temp, path) once the new version is on disk and before it replaces the file.</param>
    public static string? WriteAtomically(string path, string temp, ReadOnlySpan<byte> content, Action<string, string>? beforeReplace = null)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // one write of the whole buffer: no stream buffer of its own (4 KB per save)
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(content);
                fs.Flush(true);
            }
            beforeReplace?.Invoke(temp, path);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless: the next write replaces it.
        }
    }
}
