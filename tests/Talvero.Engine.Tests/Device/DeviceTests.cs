/*
 * Tests Device, which decides whether an address may go to the system's browser, reports the
 * network state and counts vibrations. The opener and the network probe are passed in as
 * delegates, so no test starts a program or depends on the machine's network. The start info that
 * UrlOpener would use is only inspected, never run.
 */
namespace Talvero.Engine.Tests;

public sealed class DeviceTests
{
    /// <summary>
    /// Takes the place of the real opener and reports success each time, so the list shows exactly
    /// what Device let through and in which form.
    /// </summary>
    sealed class RecordingOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    [Theory]
    [InlineData("http://example.com/privacy", "http://example.com/privacy")]
    [InlineData("https://example.com/a?b=c&d=e#f", "https://example.com/a?b=c&d=e#f")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    [InlineData("https://play.example.com/store/apps/dev?id=123", "https://play.example.com/store/apps/dev?id=123")]
    public void Http_and_https_addresses_are_opened(string url, string expected)
    {
        var opener = new RecordingOpener();
        var device = new Device(opener.Open);
        Assert.True(device.OpenUrl(url));
        Assert.Equal([expected], opener.Opened);
        Assert.Equal(expected, device.LastOpenedUrl);
        Assert.Equal(1, device.OpenedUrlCount);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/privacy.html")]
    [InlineData("privacy.html")]
    [InlineData("www.example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("https://example.com/\nrm -rf /")]
    [InlineData("-https://example.com")]
    public void Anything_else_is_refused_with_a_log_line(string? url)
    {
        var opener = new RecordingOpener();
        var device = new Device(opener.Open);
        // The log line stays one line: control characters show as '?'.
        string marker = (url ?? "").Replace('\n', '?');
        // Null is among the cases, so OpenUrl has to return false for it and not throw.
        Assert.False(device.OpenUrl(url!));
        Assert.Empty(opener.Opened);
        Assert.Contains(Log.Lines(), l => l.StartsWith("refused to open address", StringComparison.Ordinal) && l.Contains(marker, StringComparison.Ordinal) && !l.Contains('\n'));
    }

    [Theory]
    [InlineData("https://x; rm -rf")]
    [InlineData("https://example.com/$(reboot)`id`")]
    [InlineData("https://example.com/a b|c&d")]
    public void Shell_text_in_an_address_stays_one_argument(string url)
    {
        var opener = new RecordingOpener();
        var device = new Device(opener.Open);
        // Both outcomes are accepted, since what matters is not whether such an address parses. If
        // it is opened, the checks below apply to the form the opener received; if not, the opener
        // must not have been called.
        if (device.OpenUrl(url))
        {
            string passed = Assert.Single(opener.Opened);
            var psi = UrlOpener.CreateStartInfo(passed);
            Assert.False(psi.UseShellExecute);
            // One entry in ArgumentList and an empty Arguments string mean that the address
            // reaches the program as a single argument, with no command line for characters such
            // as ; or $( to act on.
            Assert.Equal(passed, Assert.Single(psi.ArgumentList));
            Assert.Equal("", psi.Arguments);
            Assert.DoesNotContain(psi.FileName, new[] { "sh", "/bin/sh", "bash", "cmd.exe", "powershell" });
            // Spaces have to be escaped by this point, as in the row with "a b".
            Assert.DoesNotContain(' ', passed);
        }
        else
        {
            Assert.Empty(opener.Opened);
        }
    }

    [Fact]
    public void The_platform_opener_runs_without_a_shell()
    {
        var psi = UrlOpener.CreateStartInfo("https://example.com/");
        Assert.False(psi.UseShellExecute);
        Assert.Equal(["https://example.com/"], psi.ArgumentList);
        // The program differs by system, so its name is checked only on Linux; the two checks
        // above hold everywhere.
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
    }

    [Fact]
    public void An_opener_that_fails_is_reported_as_not_opened()
    {
        var device = new Device(_ => false);
        Assert.False(device.OpenUrl("https://example.com/"));
        // The counter covers successful openings only, so it stays at zero when the opener returns
        // false.
        Assert.Equal(0, device.OpenedUrlCount);

        // Process start throws this exception type when the program cannot be found. OpenUrl must
        // turn it into false and log both the address and the exception's message.
        var throwing = new Device(_ => throw new System.ComponentModel.Win32Exception("no opener installed"));
        Assert.False(throwing.OpenUrl("https://example.com/thrown"));
        Assert.Contains(Log.Lines(), l => l.Contains("https://example.com/thrown", StringComparison.Ordinal) && l.Contains("no opener installed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.NotReachable)]
    public void Force_offline_hides_any_network(NetworkReachability system)
    {
        // The probe returns the row's value at each call, so the last check shows that switching
        // ForceOffline off brings the system's answer back and that the forced state was not kept.
        var device = new Device(reachabilityProbe: () => system);
        Assert.Equal(system, device.Reachability);
        device.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
        device.ForceOffline = false;
        Assert.Equal(system, device.Reachability);
    }

    [Fact]
    public void Vibrate_counts_and_tells_the_host()
    {
        var device = new Device();
        int cues = 0;
        // The host hears of a vibration only through this event, so it must be raised once per
        // call, in step with the counter.
        device.Vibrated += () => cues++;
        device.Vibrate();
        device.Vibrate();
        Assert.Equal(2, device.VibrationCount);
        Assert.Equal(2, cues);
    }
}
