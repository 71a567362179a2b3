using System.Net.NetworkInformation;
using System.Net.Sockets;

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
        _probe = reachabilityProbe ?? CachedSystemReachability;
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

    // Asking the system walks every interface and allocates; an answer a second old is fresh enough.
    long _systemAskedAt;
    bool _systemAsked;
    NetworkReachability _systemAnswer;

    NetworkReachability CachedSystemReachability()
    {
        long now = Environment.TickCount64;
        if (!_systemAsked || now - _systemAskedAt >= 1000)
        {
            _systemAnswer = QuerySystemReachability();
            _systemAskedAt = now;
            _systemAsked = true;
        }
        return _systemAnswer;
    }

    static NetworkReachability QuerySystemReachability()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            bool lan = false, carrier = false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                var type = ni.NetworkInterfaceType;
                if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!IsUsable(ni)) continue;
                if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
                else lan = true;
            }
            if (lan) return NetworkReachability.ReachableViaLocalAreaNetwork;
            if (carrier) return NetworkReachability.ReachableViaCarrierDataNetwork;
            return NetworkReachability.NotReachable;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    static bool IsUsable(NetworkInterface ni)
    {
        if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) return false;
        // "Unknown" is common on Linux for virtual links; count it only with a routable address.
        foreach (var a in ni.GetIPProperties().UnicastAddresses)
        {
            var ip = a.Address;
            if (System.Net.IPAddress.IsLoopback(ip)) continue;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && (ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal)) continue;
            return true;
        }
        return false;
    }
}
