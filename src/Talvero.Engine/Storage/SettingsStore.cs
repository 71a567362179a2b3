using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Talvero.Engine;

/// <summary>
/// The persistent settings store: string keys holding either a 32-bit integer or a string.
/// The file is a flat JSON object (numbers are integers, strings are strings) and is
/// replaced atomically: written to a temp file beside it, flushed to disk, renamed over.
/// Single-threaded: everything runs on the game thread.
/// </summary>
public sealed class SettingsStore
{
    readonly struct Entry
    {
        public readonly int Int;
        public readonly string? Text;

        public Entry(int value) { Int = value; Text = null; }
        public Entry(string value) { Int = 0; Text = value; }

        public bool IsString => Text != null;
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Func<DateTime> _utcNow;
    readonly ArrayBufferWriter<byte> _buffer = new(1024);

    // Changed since the last write attempt: what WriteIfChanged acts on.
    bool _changedSinceAttempt;
    // Set when moving an unreadable file aside failed; writing would destroy it.
    bool _writesBlocked;
    string? _lastFailure;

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

    /// <summary>Where the next version is written before it replaces the file.</summary>
    public string TempPath { get; }

    /// <summary>True while some change has not reached the disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of successful writes to disk; lets hosts and tests see that nothing was written.</summary>
    public int WriteCount { get; private set; }

    public int Count => _entries.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="def"/> when the key is absent or holds a string.</summary>
    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && !e.IsString ? e.Int : def;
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
        _entries[key] = new Entry(value);
        MarkChanged();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_entries.TryGetValue(key, out var e) && e.IsString && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        _entries[key] = new Entry(value);
        MarkChanged();
    }

    void MarkChanged()
    {
        IsDirty = true;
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
        return TryWrite();
    }

    bool TryWrite()
    {
        _changedSinceAttempt = false;
        if (_writesBlocked)
        {
            ReportFailure($"settings not saved: {FilePath} could not be read or moved aside, so it is left untouched");
            return false;
        }

        try
        {
            Serialize();
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // one write of the whole buffer: no stream buffer of its own (4 KB per save)
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDeleteTemp();
            ReportFailure($"settings not saved to {FilePath}: {ex.Message}; the previous file is kept and saving is retried on the next change");
            return false;
        }

        IsDirty = false;
        WriteCount++;
        if (_lastFailure != null)
        {
            _lastFailure = null;
            Log.Write($"settings saved to {FilePath} again");
        }
        return true;
    }

    void ReportFailure(string message)
    {
        // One line per kind of failure, not one per attempt.
        if (message == _lastFailure) return;
        _lastFailure = message;
        Log.Write(message);
    }

    void TryDeleteTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is harmless: the next write replaces it.
        }
    }

    void Serialize()
    {
        _buffer.Clear();
        var keys = new string[_entries.Count];
        _entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.IsString) w.WriteString(key, e.Text);
            else w.WriteNumber(key, e.Int);
        }
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
    }

    void Load()
    {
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

        string? problem = Parse(data, _entries);
        if (problem != null)
        {
            _entries.Clear();
            SetAsideUnreadable(problem);
        }
    }

    /// <summary>Reads a flat JSON object into <paramref name="into"/>; returns what is wrong, or null.</summary>
    static string? Parse(byte[] data, Dictionary<string, Entry> into)
    {
        if (data.Length == 0) return "the file is empty";
        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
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
                        if (!reader.TryGetInt32(out int n)) return $"the value of \"{key}\" is not a 32-bit integer";
                        into[key] = new Entry(n);
                        break;
                    case JsonTokenType.String:
                        into[key] = new Entry(reader.GetString()!);
                        break;
                    default:
                        return $"the value of \"{key}\" is neither an integer nor a string";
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
                return;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Someone took that name meanwhile; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _writesBlocked = true;
                Log.Write($"settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); started from defaults and will not overwrite it");
                return;
            }
        }
        _writesBlocked = true;
        Log.Write($"settings file {FilePath} could not be read ({reason}) and no free name was found to keep it; started from defaults and will not overwrite it");
    }
}
