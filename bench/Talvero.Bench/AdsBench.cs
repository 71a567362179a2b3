/*
 * Times a frame of the main menu and counts the bytes it allocates in three states, printing one
 * line for each. Run calls Measure, which gets a loaded and settled host from Menu, runs 300
 * frames unmeasured and then times 3,000. Each state has its own host, disposed once its line is
 * printed.
 */
using System.Diagnostics;
using Talvero.Engine;
using Talvero.Game;
using Talvero.Services;

namespace Talvero.Bench;

/// <summary>What the ad layer costs a frame (update and interface draw list): the main menu offline, with its banner up, and under a playing rewarded video.</summary>
public static class AdsBench
{
    public static void Run()
    {
        Measure("main menu, offline (no ads)", online: false, video: false);
        Measure("main menu with its banner", online: true, video: false);
        Measure("main menu under a rewarded video", online: true, video: true);
    }

    static void Measure(string label, bool online, bool video)
    {
        using var host = Menu(online, video);
        var list = new List<UiDrawCommand>(4096);
        void Frame()
        {
            host.Frame();
            list.Clear();
            host.World.Ui.BuildDrawList(list);
        }
        // Gives one-off work, such as the list growing past 4,096 commands or a method's first
        // compilation, a chance to happen before the clock starts.
        for (int i = 0; i < 300; i++) Frame();
        const int frames = 3000;
        int allocating = 0;
        long most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // The average can't tell a steady trickle from a burst: 3,000 bytes is 1.0 a frame
            // whether spread evenly or taken at once. These counter reads fall inside the timed
            // span.
            long b = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (d > 0) { allocating++; most = Math.Max(most, d); }
        }
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var net = (SimulatedAdNetwork)SimulatedAdNetwork.For(host.World);
        // Reads back what is really showing, because Menu silently skips its ad calls when there
        // is no handler, and the label would not change.
        string shown = (net.Banner(AdFormat.Banner) != null ? "banner " : "") + (net.FullScreen?.Format.ToString() ?? "");
        Console.WriteLine($"{label}: frame {us:F1} us, {(double)bytes / frames:F1} bytes/frame ({allocating} of {frames} frames allocated, most {most} B), {list.Count} draw commands [{shown.Trim()}]");
    }

    /// <summary>
    /// The settings go in before the scene loads, and the video is asked for only once the banner
    /// has had two seconds. The caller owns the host and must dispose it.
    /// </summary>
    public static HeadlessHost Menu(bool online, bool video)
    {
        var host = new HeadlessHost(GameBoot.Setup, offline: !online);
        host.SetScreenSize(1920, 1080);
        host.Settings.SetString(AdNetworkSettings.Prefix + "FillRate", "1");
        host.Settings.SetString(AdNetworkSettings.Prefix + "FailureRate", "0");
        // long enough to outlast the measured frames
        host.Settings.SetString(AdNetworkSettings.Prefix + "RewardedLength", "600");
        host.Settings.SetInt(PrefKeys.ConsentAd, 1);
        host.LoadScene(SceneNames.MainMenu);
        host.RunSeconds(3);
        // the menu asks for its banner as it opens, before a manager started in it is ready
        MediationHandler.instance?.ShowBanner(0);
        host.RunSeconds(2);
        if (video) MediationHandler.instance?.ShowRewardedVideo(() => { });
        return host;
    }
}
