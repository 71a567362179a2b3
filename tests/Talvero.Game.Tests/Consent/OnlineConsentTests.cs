/*
 * Runs the consent controller with the network reachable and a recording ad manager in the scene.
 * One test follows the timed path from stored consent through the app open ad to the menu; the
 * other checks which addresses reach the device's browser. Both go through Online, which stores
 * the consent value before loading the scene because the controller's path depends on it.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

public class OnlineConsentTests
{
    /// <summary>
    /// Returns before any frame has run. Only the unticked panel is assigned, so the ticked and
    /// splash fields stay unset.
    /// </summary>
    static HeadlessHost Online(RecordingMediation ads, int consent)
    {
        var host = new HeadlessHost(w =>
        {
            w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, world => new SceneObject(world, "MenuRoot"));
            w.Scenes.Register(SceneNames.FirstRun, SceneNames.FirstRunIndex, world =>
            {
                var keeper = new SceneObject(world, "Mediation");
                keeper.AddComponent(ads);
                keeper.MarkPersistent();
                var id = new SceneObject(world, "GameId").AddComponent<GameId>();
                id.gameid = "Talvero";
                var untick = new SceneObject(world, "Unticked");
                untick.SetActive(false);
                var c = new SceneObject(world, "Consent").AddComponent<AdsConsentFirstController>();
                c.consentad_untickpanel = untick;
            });
        }, offline: false);
        host.Settings.SetInt("ConsentAd", consent);
        host.LoadScene(SceneNames.FirstRunIndex);
        return host;
    }

    [Fact]
    public void Online_the_app_open_ad_is_asked_for_at_12_s_and_the_menu_follows_1_s_later()
    {
        var ads = new RecordingMediation();
        using var host = Online(ads, consent: 1);
        // The steps add up to 11.9, 12.05 and 13.05 seconds, just either side of the ad at 12 and
        // just past the menu at 13.
        host.RunSeconds(11.9);
        Assert.Equal(0, ads.AppOpenRequests);
        host.RunSeconds(0.15);
        Assert.Equal(1, ads.AppOpenRequests);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        host.RunSeconds(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.Equal(1, ads.AppOpenRequests);
    }

    [Fact]
    public void Privacy_and_more_apps_open_their_configured_addresses()
    {
        var ads = new RecordingMediation();
        using var host = Online(ads, consent: 0);
        host.RunFrames(1);
        var c = host.World.FindComponent<AdsConsentFirstController>()!;
        c.PrivacyOpen();
        Assert.Equal(ConfiguredAddress.DefaultPrivacy, host.World.Device.LastOpenedUrl);
        // Stored after the scene has started and still used, so the address is looked up at the
        // tap.
        host.Settings.SetString("config.MoreAppsLink", "https://example.org/our-games");
        c.MoreApps();
        Assert.Equal("https://example.org/our-games", host.World.Device.LastOpenedUrl);
        Assert.Equal(2, host.World.Device.OpenedUrlCount);

        // The connection is cut while the scene runs. The same tap now opens nothing, and the
        // count stays at 2.
        host.World.Device.SimulatedReachability = NetworkReachability.NotReachable;
        c.MoreApps();
        Assert.Equal(2, host.World.Device.OpenedUrlCount);
    }
}
