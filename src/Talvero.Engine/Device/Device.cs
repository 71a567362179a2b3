namespace Talvero.Engine;

/// <summary>
/// The device services the game asks for: vibration, reachability, screen sleep, opening an
/// address in the browser and quitting. A plain object; the host reads its flags.
/// </summary>
public sealed class Device
{
    Func<string, bool> _opener;
    readonly Func<NetworkReachability> _probe;

    /// <param name="opener">Opens an already checked http(s) address; returns whether it started. Defaults to the system browser.</param>
    /// <param name="reachabilityProbe">Answers the reachability question; defaults to the operating system's network interfaces.</param>
    public Device(Func<string, bool>? opener = null, Func<NetworkReachability>? reachabilityProbe = null)
    {
        _opener = opener ?? UrlOpener.OpenInBrowser;
        _probe = reachabilityProbe ?? (static () => SystemReachability.Current);
    }

    /// <summary>Vibration requests so far.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Raised on every vibration request; the desktop host shows a short visible cue.</summary>
    public event Action? Vibrated;

    /// <summary>Set from the --offline option: the game then sees no network at all.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>When set, the host keeps the screen from blanking.</summary>
    public bool SleepTimeoutNeverSleep { get; set; }

    /// <summary>Set by Quit; the host ends the frame loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the opener, in order; lets the host and tests see what was opened.</summary>
    public int OpenedUrlCount { get; private set; }

    public string? LastOpenedUrl { get; private set; }

    /// <summary>When set, answers the reachability question instead of the system (tests, the --offline option).</summary>
    public NetworkReachability? SimulatedReachability { get; set; }

    public NetworkReachability Reachability =>
        ForceOffline ? NetworkReachability.NotReachable : SimulatedReachability ?? _probe();

    /// <summary>Replaces the browser opener; headless runs record addresses instead of starting a browser.</summary>
    public void SetOpener(Func<string, bool> opener) => _opener = opener;

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else is refused with
    /// a log line: the address comes from scene content and must never reach a shell.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!UrlOpener.TryCheck(url, out string? checkedUrl, out string? reason))
        {
            Log.Write($"refused to open address \"{Printable(url)}\": {reason}");
            return false;
        }
        bool started;
        try
        {
            started = _opener(checkedUrl!);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            Log.Write($"could not open address {checkedUrl}: {ex.Message}");
            started = false;
        }
        if (started)
        {
            OpenedUrlCount++;
            LastOpenedUrl = checkedUrl;
        }
        return started;
    }

    /// <summary>Keeps a log line on one line whatever the address holds.</summary>
    static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return string.Create(text.Length, text, static (span, t) =>
        {
            for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
    }
}
