using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The shipped game with a network: every ad load fills, nothing fails to show.</summary>
public static class OnlineGame
{
    /// <summary>Seconds until the manager has initialised and its first ads are loaded.</summary>
    public const double AdsReady = 2.5;

    public static HeadlessHost Start(string scene, Action<SettingsStore>? store = null, Action<World>? setup = null, bool online = true)
    {
        var host = new HeadlessHost(w =>
        {
            GameBoot.Setup(w);
            setup?.Invoke(w);
        }, frameTime: 1f / 30f, offline: !online);
        host.SetScreenSize(1920, 1080);
        host.Settings.SetString(AdNetworkSettings.Prefix + "FillRate", "1");
        host.Settings.SetString(AdNetworkSettings.Prefix + "FailureRate", "0");
        host.Settings.SetInt(PrefKeys.ConsentAd, 1);
        store?.Invoke(host.Settings);
        host.LoadScene(scene);
        host.RunSeconds(AdsReady);
        return host;
    }

    public static SimulatedAdNetwork Network(HeadlessHost host) => (SimulatedAdNetwork)SimulatedAdNetwork.For(host.World);

    public static AdFormat? Showing(HeadlessHost host) => Network(host).FullScreen?.Format;

    /// <summary>Waits for the close button and presses it, as a player does.</summary>
    public static void CloseAd(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.IsShown("AdClose"), 10), "the ad never offered its close button");
        Assert.True(host.Click("AdClose"));
        host.RunFrames(1);
        Assert.Null(Network(host).FullScreen);
        Assert.False(host.IsShown("AdFullScreen"));
    }
}
