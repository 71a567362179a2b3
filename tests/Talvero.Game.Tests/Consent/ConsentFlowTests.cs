/*
 * Exercises the consent controller in simulated time: first start, ticking, agreeing, withdrawing,
 * missing pictures, and the privacy link. The stored ConsentAd value steers the flow, with 0
 * leading to the notice and 1 to the splash and its 13 second countdown to the menu. All but the
 * offline test build their scene with ConsentRig, whose Controller is only set once the scene has
 * loaded. RecordingMediation, at the end, stands in for the ad manager here and in the online
 * tests.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

public class ConsentFlowTests
{
    /// <summary>
    /// The lookup also returns inactive objects, which the checks for a switched-off panel depend
    /// on. A misspelt name gives null and fails at the first member access.
    /// </summary>
    static SceneObject Panel(HeadlessHost host, string name) => host.World.FindAny(name)!;

    [Fact]
    public void First_start_shows_the_notice_once_its_picture_is_in_and_waits_for_ok()
    {
        var rig = new ConsentRig();
        using var host = rig.Start();
        // No frame has run yet, so the panel is still as the rig built it; the picture and the
        // panel arrive with the first frame.
        Assert.False(Panel(host, "Unticked").ActiveSelf);

        host.RunFrames(1);
        var untick = Panel(host, "Unticked");
        Assert.True(untick.ActiveInHierarchy);
        var image = untick.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.NotNull(image.Sprite);
        Assert.Equal(128f, image.Sprite!.PixelsPerUnit);
        Assert.True(image.Sprite.IsWholeTexture);
        Assert.False(Panel(host, "Splash").ActiveSelf);
        Assert.False(Panel(host, "Ticked").ActiveSelf);
        Assert.Equal("TalveroConsentS1.jpg", rig.Controller!.imagePath1);
        Assert.Equal("TalveroConsentS2.jpg", rig.Controller.imagePath2);

        // nothing times the notice out
        host.RunSeconds(60);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        Assert.Equal(0, host.Settings.GetInt("ConsentAd"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ok_stores_consent_whichever_panel_shows_and_the_menu_loads_13_s_later(bool ticked)
    {
        var rig = new ConsentRig();
        using var host = rig.Start();
        // Waiting first separates the two possible starting points of the countdown. If it ran
        // from the scene start, the menu would load 8 seconds after Ok and the check at 12.95
        // would fail.
        host.RunSeconds(5);
        var c = rig.Controller!;
        if (ticked)
        {
            c.On_tickbutton();
            Assert.True(Panel(host, "Ticked").ActiveSelf);
            Assert.False(Panel(host, "Unticked").ActiveSelf);
        }
        c.Okbutton();
        Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        Assert.True(Panel(host, "Splash").ActiveSelf);
        Assert.False(Panel(host, "Ticked").ActiveSelf);
        Assert.False(Panel(host, "Unticked").ActiveSelf);

        host.RunSeconds(12.95);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        host.RunSeconds(0.1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void Tick_buttons_switch_the_two_panels()
    {
        var rig = new ConsentRig();
        using var host = rig.Start();
        host.RunFrames(1);
        rig.Controller!.On_tickbutton();
        Assert.True(Panel(host, "Ticked").ActiveSelf);
        Assert.False(Panel(host, "Unticked").ActiveSelf);
        rig.Controller.On_Untickbutton();
        Assert.False(Panel(host, "Ticked").ActiveSelf);
        Assert.True(Panel(host, "Unticked").ActiveSelf);
        // The ticked panel is off again here but keeps its picture, so switching panels needs no
        // new load.
        Assert.NotNull(Panel(host, "Ticked").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_later_start_goes_to_the_menu_13_s_after_the_scene_starts()
    {
        var rig = new ConsentRig();
        // The host is made by hand because consent has to be stored before the scene loads;
        // rig.Start would load it at once.
        using var host = new HeadlessHost(rig.Setup);
        host.Settings.SetInt("ConsentAd", 1);
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(1);
        Assert.False(Panel(host, "Unticked").ActiveSelf);
        var splash = Panel(host, "Splash");
        Assert.True(splash.ActiveSelf);
        Assert.NotNull(splash.GetComponent<Image>()!.Sprite);
        Assert.Equal(1920, splash.GetComponent<Image>()!.Sprite!.Width);

        // One frame has already run, so this stops just short of 13 seconds and the next step of
        // 0.15 goes just past it.
        host.RunSeconds(12.9);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        host.RunSeconds(0.15);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void Withdrawing_shows_the_notice_again_at_the_next_start()
    {
        // Both hosts use this folder, which is what carries the setting from one start to the
        // next. The first host is disposed before the second opens it.
        using var data = new Talvero.Engine.Tests.TestFolder();
        var rig = new ConsentRig();
        using (var host = rig.Start(data.Path))
        {
            host.RunFrames(1);
            rig.Controller!.Okbutton();
            rig.Controller.On_withdraw();
            Assert.Equal(0, host.Settings.GetInt("ConsentAd"));
        }
        // A fresh rig is needed because the first one's Controller belongs to the world that has
        // just been disposed.
        var again = new ConsentRig();
        using (var host = again.Start(data.Path))
        {
            host.RunFrames(1);
            Assert.True(Panel(host, "Unticked").ActiveSelf);
            again.Controller!.On_consentokMainbutton();
            Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        }
    }

    /// <summary>
    /// The value is put in front of "ConsentS1.jpg" to form the file name. The first case names no
    /// existing file, and the others are paths rather than plain names. The second steps out of the
    /// pictures folder and back into it, so it has to be refused for its form, not because the file
    /// is absent.
    /// </summary>
    [Theory]
    [InlineData("NoSuchGame")]
    [InlineData("../StreamingAssets/Talvero")]
    [InlineData("../../assets/StreamingAssets/Talvero")]
    [InlineData("/tmp/Talvero")]
    public void A_missing_or_refused_picture_leaves_the_screen_as_built_and_logs_filenotfound(string gameId)
    {
        var rig = new ConsentRig { GameIdValue = gameId };
        using var host = rig.Start();
        // Twenty seconds is well beyond the 13 second countdown, so still being in the first scene
        // shows that a failed picture does not start it.
        host.RunSeconds(20);
        var untick = Panel(host, "Unticked");
        Assert.False(untick.ActiveSelf);
        Assert.Null(untick.GetComponent<Image>()!.Sprite);
        Assert.False(untick.GetComponent<Image>()!.Enabled);
        Assert.Null(Panel(host, "Splash").GetComponent<Image>()!.Sprite);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        // Both conditions sit in one predicate so that a single line must satisfy them. The log is
        // static, and the game id ties the line to this case.
        Assert.Contains(Log.Lines(), l => l.StartsWith("filenotfound", StringComparison.Ordinal)
            && l.Contains(gameId + "ConsentS1.jpg", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_app_open_ad_is_skipped_and_the_menu_still_loads_after_13_s()
    {
        var fake = new RecordingMediation();
        // Built by hand because the rig has no ad manager. The offline argument is left at its
        // default, unlike in the online tests, and the controller's panels stay unset.
        using var host = new HeadlessHost(w =>
        {
            w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, world => new SceneObject(world, "MenuRoot"));
            w.Scenes.Register(SceneNames.FirstRun, SceneNames.FirstRunIndex, world =>
            {
                var keeper = new SceneObject(world, "Mediation");
                keeper.AddComponent(fake);
                keeper.MarkPersistent();
                new SceneObject(world, "Consent").AddComponent<AdsConsentFirstController>();
            });
        });
        host.Settings.SetInt("ConsentAd", 1);
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(1);
        // Nothing here assigns the field, so this shows that the controller finds the ad manager
        // in the scene by itself.
        Assert.Same(fake, host.World.FindComponent<AdsConsentFirstController>()!.mediation);
        host.RunSeconds(13.05);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.Equal(0, fake.AppOpenRequests);
    }

    [Fact]
    public void Addresses_come_from_the_settings_store_when_set_and_only_http_is_opened()
    {
        var rig = new ConsentRig();
        using var host = rig.Start();
        host.RunFrames(1);
        Assert.Equal(ConfiguredAddress.DefaultPrivacy,
            ConfiguredAddress.Resolve(host.World, "PrivacyLink", rig.Controller!.PrivacyLink));
        // The store key is "config." followed by the name given to Resolve. Before this line
        // nothing is stored, so Resolve returned the default.
        host.Settings.SetString("config.PrivacyLink", "file:///etc/passwd");
        rig.Controller.PrivacyOpen();
        Assert.Equal(0, host.World.Device.OpenedUrlCount);
        Assert.Contains(Log.Lines(), l => l.Contains("file:///etc/passwd", StringComparison.Ordinal) && l.Contains("refused"));
    }

    /// <summary>
    /// In the first case the default address opens and nothing is shown. In the second the opener
    /// reports failure, so the notice gives the address. In the third the opener would succeed but
    /// the stored address is refused, and the notice must not repeat it.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData("", false, ConfiguredAddress.DefaultPrivacy)]
    [InlineData("file:///etc/passwd", true, "cannot be opened")]
    public void A_privacy_tap_that_opens_no_browser_tells_the_player_where_the_page_is(string stored, bool opens, string? told)
    {
        var rig = new ConsentRig();
        using var host = rig.Start();
        host.RunFrames(1);
        if (stored.Length > 0) host.Settings.SetString("config.PrivacyLink", stored);
        host.World.Device.SetOpener(_ => opens);
        rig.Controller!.PrivacyOpen();
        host.RunFrames(1);
        string? notice = AdNotice.Showing(host.World);
        if (told == null) Assert.Null(notice);
        else
        {
            Assert.NotNull(notice);
            Assert.Contains(told, notice);
            Assert.DoesNotContain("etc/passwd", notice);
        }
        // it goes again by itself, long enough after to copy the address down
        host.RunSeconds(ConfiguredAddress.NoticeTime - 1f);
        // When no notice was expected both sides are null, so this also checks that none turns up
        // late. The next wait ends about half a second past NoticeTime.
        Assert.Equal(notice, AdNotice.Showing(host.World));
        host.RunSeconds(1.5f);
        Assert.Null(AdNotice.Showing(host.World));
    }
}

/// <summary>An ad manager stand-in that only counts what it is asked for.</summary>
public sealed class RecordingMediation : Component, IAdMediation
{
    public int AppOpenRequests, BannerRequests, RewardedRequests, InterstitialRequests, RectRequests, RectHides;
    public bool VideoAvailable = true;
    /// <summary>
    /// Holds the latest reward callback without running it, so a test decides if and when the
    /// reward is paid.
    /// </summary>
    public Action? PendingReward;

    public void ShowAppOpen() => AppOpenRequests++;
    public void ShowBanner(int position) => BannerRequests++;
    public void HideBanner() { }
    public void showInterstitial() => InterstitialRequests++;
    public void ShowRectBanner(int position) => RectRequests++;
    public void HideRectBanner() => RectHides++;
    public bool IsRewardedVideoAvailable() => VideoAvailable;

    public void ShowRewardedVideo(Action onRewarded)
    {
        RewardedRequests++;
        // A second request replaces a callback that has not been run yet.
        PendingReward = onRewarded;
    }
}
