using System.Text.Json;

namespace Talvero.Services;

/// <summary>One line of the analytics log as read back.</summary>
public sealed record AnalyticsEntry(long Seq, string Kind, string Name, bool Collected, IReadOnlyDictionary<string, JsonElement> Parameters);

/// <summary>
/// Reads the JSON-lines log the analytics and attribution clients append to; the lines this
/// process has reported but not yet written are written first.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static List<AnalyticsEntry> Read(string path)
    {
        AnalyticsWriter.FlushAll();
        var list = new List<AnalyticsEntry>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var pars = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (root.TryGetProperty("params", out var p))
                foreach (var prop in p.EnumerateObject()) pars[prop.Name] = prop.Value.Clone();
            list.Add(new AnalyticsEntry(
                root.GetProperty("seq").GetInt64(),
                root.GetProperty("kind").GetString() ?? "",
                root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                root.TryGetProperty("collected", out var c) && c.GetBoolean(),
                pars));
        }
        return list;
    }

    /// <summary>Where the n-th older log is kept: analytics.jsonl.1 is the newest of them.</summary>
    public static string RotatedPath(string path, int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The "seq" of the last whole line of a log, or null when it has none. Only the end of the
    /// file is read; a line cut off by a kill is passed over.
    /// </summary>
    public static long? LastSeq(string path)
    {
        AnalyticsWriter.FlushAll();
        return ReadLastSeq(path);
    }

    internal static long? ReadLastSeq(string path)
    {
        if (!File.Exists(path)) return null;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        const int Tail = 64 * 1024;
        long start = Math.Max(0, f.Length - Tail);
        f.Position = start;
        var bytes = new byte[f.Length - start];
        f.ReadExactly(bytes);
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        for (int i = lines.Length - 1; i >= (start > 0 ? 1 : 0); i--)
        {
            if (lines[i].Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(lines[i]);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("seq", out var seq) && seq.TryGetInt64(out long n))
                    return n;
            }
            catch (JsonException) { }
        }
        return null;
    }

    /// <summary>The names of the events in the log, in order.</summary>
    public static List<string> EventNames(string path)
    {
        var names = new List<string>();
        foreach (var e in Read(path))
            if (e.Kind == "event") names.Add(e.Name);
        return names;
    }
}
