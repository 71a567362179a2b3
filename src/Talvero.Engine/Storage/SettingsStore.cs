using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Talvero.Engine;

/// <summary>
/// The persistent settings store: string keys holding either a 32-bit integer or a string.
/// The file is a flat JSON object (numbers are integers, strings are strings) and is
/// replaced atomically: written to a temp file beside it, flushed to disk, renamed over.
/// Reads and changes happen on the game thread; with <see cref="WritesInBackground"/> the
/// file itself is written on another thread (see <see cref="SettingsWriter"/>).
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, SettingsValue> _entries = new(StringComparer.Ordinal);
    readonly Func<DateTime> _utcNow;
    readonly ArrayBufferWriter<byte> _buffer = new(1024);
    readonly HashSet<string> _numericTextLogged = new(StringComparer.Ordinal);

    // Changed since the last write attempt: what WriteIfChanged acts on.
    bool _changedSinceAttempt;
    // Set when moving an unreadable file aside failed; writing would destroy it.
    bool _writesBlocked;
    string? _lastFailure;
    readonly object _reportGate = new();
    // grows with every change; the store is dirty until that version is on disk
    long _version;
    long _onDisk;
    int _writes;
    SettingsWriter? _writer;

    public SettingsStore(string path) : this(path, null) { }

    /// <param name="utcNow">Clock used for the name of a corrupt file kept aside.</param>
    public SettingsStore(string path, Func<DateTime>? utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        TempPath = FilePath + ".tmp";
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Test seam: runs with (temp, file) between writing the new version and putting it in place.</summary>
    internal Action<string, string>? BeforeReplace { get; set; }

    /// <summary>Where the next version is written before it replaces the file.</summary>
    public string TempPath { get; }

    /// <summary>True while some change has not reached the disk.</summary>
    public bool IsDirty => (_writer?.WrittenVersion ?? _onDisk) != _version;

    /// <summary>Number of successful writes to disk; lets hosts and tests see that nothing was written.</summary>
    public int WriteCount => _writes + (_writer?.Writes ?? 0);

    /// <summary>
    /// Whether the file is written on a background thread, so that a change never stalls a
    /// frame. <see cref="Save"/> still waits until everything is on disk.
    /// </summary>
    public bool WritesInBackground
    {
        get => _writer != null;
        set
        {
            if (value == (_writer != null)) return;
            if (value)
            {
                _writer = new SettingsWriter(FilePath, TempPath, static snapshot => Serialize(snapshot, new ArrayBufferWriter<byte>(1024)).WrittenSpan.ToArray(),
                    Written, _onDisk, BeforeReplace);
                return;
            }
            _writer!.WaitIdle();
            _writes += _writer.Writes;
            _onDisk = _writer.WrittenVersion;
            _writer = null;
        }
    }

    /// <summary>Returns once every write handed to the background has finished.</summary>
    public void Flush() => _writer?.WaitIdle();

    public int Count => _entries.Count;

    /// <summary>
    /// One line for the player when the stored progress could not be read in full at start (a copy
    /// of the file is kept aside), or null when it was read whole.
    /// </summary>
    public string? ReadProblem { get; private set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>
    /// The integer under <paramref name="key"/>, or <paramref name="def"/> when the key is absent or
    /// holds other text. Text that is a whole number ("12345", written by hand or by another tool)
    /// reads as that number, so a balance kept as text is not taken for 0 and then overwritten.
    /// </summary>
    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out var e)) return def;
        if (!e.IsString) return e.Int;
        if (!int.TryParse(e.Text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int n))
            return def;
        if (_numericTextLogged.Add(key))
            Log.Write($"settings file {FilePath}: \"{key}\" holds the text \"{e.Text}\" where a whole number is expected; read as {n}");
        return n;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="def"/> when the key is absent or holds an integer.</summary>
    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.IsString ? e.Text! : def;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var e) && !e.IsString && e.Int == value) return;
        _entries[key] = new SettingsValue(value);
        MarkChanged();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_entries.TryGetValue(key, out var e) && e.IsString && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        _entries[key] = new SettingsValue(value);
        MarkChanged();
    }

    void MarkChanged()
    {
        _version++;
        _changedSinceAttempt = true;
    }

    /// <summary>
    /// Called once per frame: writes the file only when something changed since the last
    /// attempt. A failed write is not retried every frame, only after the next change (or on Save).
    /// </summary>
    public void WriteIfChanged()
    {
        if (!_changedSinceAttempt) return;
        TryWrite();
    }

    /// <summary>Writes any change not yet on disk (on quit). Returns false when the write failed.</summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (_writer == null) return TryWrite();
        if (!TryWrite()) return false;
        _writer.WaitIdle();
        return !IsDirty;
    }

    /// <summary>Writes now, or with a background writer hands the content over; false when it cannot be written.</summary>
    bool TryWrite()
    {
        _changedSinceAttempt = false;
        if (_writesBlocked)
        {
            ReportFailure($"settings not saved: {FilePath} could not be read or moved aside, so it is left untouched");
            return false;
        }
        if (_writer != null)
        {
            // a copy of the entries into one kept for it is all the frame pays: the text is made on the writer's thread
            _writer.Post(Fill, _entries, _version);
            return true;
        }
        Fill(_ownSnapshot, _entries);
        Serialize(_ownSnapshot, _buffer);
        string? error = SettingsWriter.WriteAtomically(FilePath, TempPath, _buffer.WrittenSpan, BeforeReplace);
        Written(error);
        if (error != null) return false;
        _onDisk = _version;
        _writes++;
        return true;
    }

    /// <summary>After each write, on whichever thread made it.</summary>
    void Written(string? error)
    {
        if (error != null)
        {
            ReportFailure($"settings not saved to {FilePath}: {error}; the previous file is kept and saving is retried on the next change");
            return;
        }
        lock (_reportGate)
        {
            if (_lastFailure == null) return;
            _lastFailure = null;
        }
        Log.Write($"settings saved to {FilePath} again");
    }

    void ReportFailure(string message)
    {
        // One line per kind of failure, not one per attempt.
        lock (_reportGate)
        {
            if (message == _lastFailure) return;
            _lastFailure = message;
        }
        Log.Write(message);
    }

    readonly SettingsSnapshot _ownSnapshot = new();

    static readonly Action<SettingsSnapshot, Dictionary<string, SettingsValue>> Fill = static (into, entries) =>
    {
        if (into.Items.Length < entries.Count) into.Items = new KeyValuePair<string, SettingsValue>[entries.Count * 2];
        int n = 0;
        foreach (var kv in entries) into.Items[n++] = kv;
        // what a longer store held before must not keep its strings alive
        Array.Clear(into.Items, n, into.Count > n ? into.Count - n : 0);
        into.Count = n;
    };

    static ArrayBufferWriter<byte> Serialize(SettingsSnapshot snapshot, ArrayBufferWriter<byte> into)
    {
        into.Clear();
        var entries = snapshot.Items.AsSpan(0, snapshot.Count);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var w = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var (key, e) in entries)
        {
            if (e.IsString) w.WriteString(key, e.Text);
            else w.WriteNumber(key, e.Int);
        }
        w.WriteEndObject();
        w.Flush();
        into.Write("\n"u8);
        return into;
    }

    void Load()
    {
        RemoveStrayTemps();
        byte[] data;
        try
        {
            if (!File.Exists(FilePath))
            {
                if (Directory.Exists(FilePath)) SetAsideUnreadable("it is a folder");
                return;
            }
            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            SetAsideUnreadable(ex.Message);
            return;
        }

        var dropped = new List<string>();
        string? problem = Parse(data, _entries, dropped);
        if (problem != null && _entries.Count == 0)
        {
            SetAsideUnreadable(problem);
            return;
        }
        if (problem != null) dropped.Add(problem);
        if (dropped.Count == 0) return;
        foreach (var d in dropped) Log.Write($"settings file {FilePath}: {d}");
        KeepCopyOfPartlyRead(dropped.Count);
    }

    /// <summary>
    /// A write killed half way leaves its temp file behind; it never holds anything the real file
    /// lacks (the rename is the commit), so it goes at start rather than lingering until the next write.
    /// </summary>
    void RemoveStrayTemps()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + "*.tmp"))
            {
                File.Delete(tmp);
                Log.Write($"removed {tmp} left by an unfinished write");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"could not remove an unfinished settings write beside {FilePath}: {ex.Message}");
        }
    }

    /// <summary>
    /// Some values were dropped: the original is copied aside so they can still be recovered by
    /// hand, and the cleaned store is written out at the next frame so the next start reads clean.
    /// </summary>
    void KeepCopyOfPartlyRead(int droppedCount)
    {
        string? aside = FreeAsideName();
        if (aside == null)
        {
            _writesBlocked = true;
            ReadProblem = "Some saved progress could not be read; it is left untouched and nothing is saved this time.";
            Log.Write($"settings file {FilePath}: no free name to keep a copy; will not overwrite it");
            return;
        }
        try
        {
            File.Copy(FilePath, aside, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            ReadProblem = "Some saved progress could not be read; it is left untouched and nothing is saved this time.";
            Log.Write($"settings file {FilePath}: could not keep a copy ({ex.Message}); will not overwrite it");
            return;
        }
        ReadProblem = $"Some saved progress could not be read; a copy was kept as {Path.GetFileName(aside)}.";
        Log.Write($"settings file {FilePath}: {droppedCount} value(s) dropped, the rest kept; the original is kept as {aside}");
        MarkChanged();
    }

    /// <summary>Reads a flat JSON object into <paramref name="into"/>. A value of the wrong kind is
    /// left out and named in <paramref name="dropped"/>; what stops the reading is returned (keys read
    /// before it stay in <paramref name="into"/>), or null when the whole file was read.</summary>
    static string? Parse(byte[] data, Dictionary<string, SettingsValue> into, List<string> dropped)
    {
        if (data.Length == 0) return "the file is empty";
        ReadOnlySpan<byte> text = data;
        if (text.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (true)
            {
                if (!reader.Read()) return "it ends early";
                if (reader.TokenType == JsonTokenType.EndObject) break;
                if (reader.TokenType != JsonTokenType.PropertyName) return "unexpected content";
                string key = reader.GetString()!;
                if (!reader.Read()) return "it ends early";
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number:
                        if (reader.TryGetInt32(out int n)) into[key] = new SettingsValue(n);
                        else Drop(key, "is not a 32-bit whole number (" + RawText(ref reader) + ")");
                        break;
                    case JsonTokenType.String:
                        into[key] = new SettingsValue(reader.GetString()!);
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // Skip needs the whole value in the buffer; a cut-off file throws here and is reported below.
                        reader.Skip();
                        Drop(key, "is a list or an object, neither a whole number nor text");
                        break;
                    default:
                        Drop(key, "is " + RawText(ref reader) + ", neither a whole number nor text");
                        break;
                }
            }
            if (reader.Read()) return "content after the end";
            return null;
        }
        catch (JsonException ex)
        {
            return "it is not valid JSON (" + ex.Message + ")";
        }
        catch (InvalidOperationException ex)
        {
            return "it is not valid text (" + ex.Message + ")";
        }

        void Drop(string key, string why)
        {
            dropped.Add($"dropped \"{key}\": its value {why}");
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static string RawText(ref Utf8JsonReader reader)
    {
        var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
        string t = System.Text.Encoding.UTF8.GetString(raw);
        return t.Length > 40 ? t[..40] + "…" : t;
    }

    string? FreeAsideName()
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = FilePath + ".corrupt-" + stamp;
        for (int i = 0; i < 1000; i++)
        {
            string aside = i == 0 ? baseName : baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(aside) && !Directory.Exists(aside)) return aside;
        }
        return null;
    }

    void SetAsideUnreadable(string reason)
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = FilePath + ".corrupt-" + stamp;
        for (int i = 0; i < 1000; i++)
        {
            string aside = i == 0 ? baseName : baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside, overwrite: false);
                Log.Write($"settings file {FilePath} could not be read ({reason}); kept it as {aside} and started from defaults");
                ReadProblem = $"Saved progress could not be read; a copy was kept as {Path.GetFileName(aside)}.";
                return;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Someone took that name meanwhile; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _writesBlocked = true;
                ReadProblem = "Saved progress could not be read; it is left untouched and nothing is saved this time.";
                Log.Write($"settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); started from defaults and will not overwrite it");
                return;
            }
        }
        _writesBlocked = true;
        ReadProblem = "Saved progress could not be read; it is left untouched and nothing is saved this time.";
        Log.Write($"settings file {FilePath} could not be read ({reason}) and no free name was found to keep it; started from defaults and will not overwrite it");
    }
}
