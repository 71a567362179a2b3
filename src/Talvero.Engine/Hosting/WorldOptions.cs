namespace Talvero.Engine;

/// <summary>How a host sets up a world: where data lives, the random seed, network use.</summary>
public sealed class WorldOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int Seed { get; init; } = Environment.TickCount;
    public bool Offline { get; init; }
    /// <summary>Headless runs: file reads finish on the game thread, nothing depends on wall-clock time.</summary>
    public bool Deterministic { get; init; }
    /// <summary>Folder of read-only game data (levels, pictures, sounds).</summary>
    public string AssetsDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
    public string StreamingAssetsDir => Path.Combine(AssetsDir, "StreamingAssets");

    /// <summary>$XDG_DATA_HOME/talvero, else ~/.local/share/talvero (the platform's own folder elsewhere).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "talvero");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "talvero");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "talvero");
    }
}
