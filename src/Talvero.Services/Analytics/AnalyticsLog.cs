using System.Text.Json;

namespace Talvero.Services;

/// <summary>One line of the analytics log as read back.</summary>
public sealed record AnalyticsEntry(long Seq, string Kind, string Name, bool Collected, IReadOnlyDictionary<string, JsonElement> Parameters);

/// <summary>Reads the JSON-lines log the analytics and attribution clients append to.</summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static List<AnalyticsEntry> Read(string path)
    {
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

    /// <summary>The names of the events in the log, in order.</summary>
    public static List<string> EventNames(string path)
    {
        var names = new List<string>();
        foreach (var e in Read(path))
            if (e.Kind == "event") names.Add(e.Name);
        return names;
    }
}
