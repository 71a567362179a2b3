using System.Diagnostics;

namespace Talvero.Engine;

/// <summary>Checks addresses and hands them to the platform's browser opener without a shell.</summary>
public static class UrlOpener
{
    /// <summary>Accepts only absolute http and https addresses with a host; gives back the normalised form.</summary>
    public static bool TryCheck(string? url, out string? checkedUrl, out string? reason)
    {
        checkedUrl = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c)) { reason = "control characters in the address"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme \"{uri.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        checkedUrl = uri.AbsoluteUri;
        reason = null;
        return true;
    }

    /// <summary>The process that opens <paramref name="url"/>: the address is one argument, never shell text.</summary>
    public static ProcessStartInfo CreateStartInfo(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>The default opener: starts the platform's opener and does not wait for it.</summary>
    public static bool OpenInBrowser(string url)
    {
        try
        {
            using var process = Process.Start(CreateStartInfo(url));
            return process != null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Log.Write($"could not open address {url}: {ex.Message}");
            return false;
        }
    }
}
