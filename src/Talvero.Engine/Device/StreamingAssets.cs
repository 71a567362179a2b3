namespace Talvero.Engine;

/// <summary>
/// Read-only files shipped beside the game (pictures that can change per build). Names are
/// relative to the root folder; a name that would leave it is refused before any file access.
/// </summary>
public sealed class StreamingAssets
{
    /// <summary>Files larger than this are refused rather than held in memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    readonly string _rootWithSeparator;

    /// <param name="root">The streaming-assets folder.</param>
    /// <param name="readInBackground">False completes every read before ReadFile returns, for deterministic runs.</param>
    public StreamingAssets(string root, bool readInBackground = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
        ReadInBackground = readInBackground;
    }

    public string Root { get; }

    public bool ReadInBackground { get; }

    /// <summary>
    /// Starts reading <paramref name="name"/> (for example "abcUserSplash.jpg" or "pics/a.jpg").
    /// The handle ends with the bytes, or a connection error whose text names the file.
    /// </summary>
    public WebRequestHandle ReadFile(string name)
    {
        var handle = new WebRequestHandle(name ?? "");
        if (!TryResolve(name, out string? full, out string? reason))
        {
            handle.FailConnection($"refused to read \"{name}\" from the streaming-assets folder: {reason}");
            return handle;
        }
        if (ReadInBackground) _ = Task.Run(() => Read(full!, name!, handle));
        else Read(full!, name!, handle);
        return handle;
    }

    /// <summary>The full path of a name inside the root, or why the name is refused.</summary>
    public bool TryResolve(string? name, out string? fullPath, out string? reason)
    {
        fullPath = null;
        if (string.IsNullOrEmpty(name)) { reason = "empty name"; return false; }
        foreach (char c in name)
        {
            if (char.IsControl(c)) { reason = "control characters in the name"; return false; }
            if (c == ':') { reason = "drive or stream names are not allowed"; return false; }
        }
        if (name[0] == '/' || name[0] == '\\' || Path.IsPathRooted(name)) { reason = "absolute paths are not allowed"; return false; }
        // Both separators count, whatever the platform, so a name means the same everywhere.
        foreach (var part in name.Split('/', '\\'))
        {
            if (part.Length == 0) { reason = "empty path segment"; return false; }
            if (part == "." || part == "..") { reason = "relative segments are not allowed"; return false; }
        }
        string combined = Path.GetFullPath(Path.Combine(Root, name.Replace('\\', '/')));
        if (!combined.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            reason = "the name leaves the folder";
            return false;
        }
        fullPath = combined;
        reason = null;
        return true;
    }

    static void Read(string full, string name, WebRequestHandle handle)
    {
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                handle.FailConnection($"{name} not found in the streaming-assets folder ({full})");
                return;
            }
            if (info.Length > MaxFileBytes)
            {
                handle.FailConnection($"{name} is too large ({info.Length} bytes)");
                return;
            }
            handle.Succeed(0, File.ReadAllBytes(full));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            handle.FailConnection($"{name} could not be read: {ex.Message}");
        }
    }
}
