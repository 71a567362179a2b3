/*
 * Plays the menu's ad offers by clicking through the main menu and checks the saved settings, the
 * ad on screen and the panels left behind. OnlineGame starts the host, tells which full-screen ad
 * is showing and closes it. A false answer from host.Click means the control could not be reached,
 * which is how the tests show that an ad covers the menu. BannerOverScreensTests puts a banner up
 * first and checks that the settings tabs and a full-screen ad still work with it there.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The main menu's ad-backed offers, played through the real scene.</summary>
public class MenuOffersTests
{
    const string Modes = "MenuCanvas/ModesPanel/";

    [Theory]
    [InlineData(2, PrefKeys.M2, SceneNames.BikeTransport)]
    [InlineData(3, PrefKeys.M3, SceneNames.CarParking)]
    [InlineData(4, PrefKeys.M4, SceneNames.BikeParking)]
    public void A_mode_lock_opens_its_mode_for_an_ad_and_a_level_pick_then_loads_the_mode(int mode, string key, string scene)
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu, setup: w =>
        {
            // the mode's own scene when the build has it, else a stand-in of that name
            if (w.Scenes.ByName(scene) == null) w.Scenes.Register(scene, 20 + mode, world => new SceneObject(world, "ModeScene"));
        });
        Assert.True(host.Click("Play"));
        Assert.True(host.Click(Modes + "mode" + mode + "/Lock"));
        // The click itself opens the mode, while the ad is still up; closing the ad is not what
        // grants it.
        Assert.Equal(1, host.Settings.GetInt(key));
        Assert.False(host.IsShown(Modes + "mode" + mode + "/Lock"));
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        Assert.True(host.IsShown("AdFullScreen"));
        Assert.True(host.IsShown(Modes + "CongratulationPanel"));
        // the ad covers the menu until it is closed
        Assert.False(host.Click(Modes + "ModesBack"));
        OnlineGame.CloseAd(host);
        // the panel shows once the ad has gone; a tap puts it away
        Assert.True(host.Click(Modes + "CongratulationPanel/Panel"));
        Assert.False(host.IsShown(Modes + "CongratulationPanel"));

        Assert.True(host.Click(Modes + "mode" + mode));
        Assert.Equal(mode, host.Settings.GetInt(PrefKeys.ModeSelect));
        Assert.True(host.IsShown("Levels" + mode));
        Assert.True(host.Click("Level1"));
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == scene, MainMenuHandler.OtherModesLoadDelay + 1));
        // Levels are stored counting from zero, so Level1 saves 0, under a separate key for each
        // mode.
        Assert.Equal(0, host.Settings.GetInt(mode switch
        {
            2 => PrefKeys.SelectedLevelIndexBike,
            3 => PrefKeys.SelectedLevelIndexParking,
            _ => PrefKeys.SelectedLevelIndexBikeParking,
        }));
    }

    // at once, and just before the mode cards' pulse ends (11.4 s in), which used to cancel the panel's own going
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void The_mode_unlocked_panel_shows_after_the_ad_then_goes_by_itself(float after)
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu);
        Assert.True(host.Click("Play"));
        host.RunSeconds(after);
        Assert.True(host.Click(Modes + "mode3/Lock"));
        OnlineGame.CloseAd(host);
        // seen once the ad has gone, not hidden behind it
        Assert.True(host.IsShown(Modes + "CongratulationPanel"));
        // Checked half a second on each side of CongratulationTime: still up 0.5 s before it, gone
        // by 0.5 s after.
        host.RunSeconds(modeselction.CongratulationTime - 0.5f);
        Assert.True(host.IsShown(Modes + "CongratulationPanel"));
        Assert.True(host.RunUntil(() => !host.IsShown(Modes + "CongratulationPanel"), 1f), "the mode unlocked panel stayed over the cards");
        Assert.True(host.Click(Modes + "mode3"));
        Assert.True(host.IsShown("Levels3"));
    }

    [Fact]
    public void The_watch_video_badge_opens_the_next_level_and_moves_on_to_the_one_after()
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click(Modes + "mode1"));
        var list = SliderMenu.ins!;
        // Slide_Locks counts from zero, so index 1 is the lock on Level2. After the offer
        // UnlockedLevels is 1, that lock is gone and the badge, held in clone, hangs on index 2.
        Assert.True(list.Slide_Locks[1].ActiveSelf);
        Assert.True(host.Click("WatchLevel"));
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.UnlockedLevels));
        Assert.False(list.Slide_Locks[1].ActiveSelf);
        Assert.Same(list.Slide_Locks[2], list.clone!.Parent);
        OnlineGame.CloseAd(host);
        Assert.True(host.Click("Level2"));
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.SelectedLevelIndex));
    }

    [Theory]
    [InlineData(12.2, 1040)]
    [InlineData(5.0, 40)]
    public void Free_coins_pay_a_thousand_only_for_a_video_watched_to_its_end(double watched, int coins)
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu, s => s.SetInt(PrefKeys.Coins, 40));
        Assert.True(host.Click("ShopButton"));
        Assert.True(host.Click("Freecoins"));
        Assert.Equal(AdFormat.Rewarded, OnlineGame.Showing(host));
        host.RunFrames(1);
        Assert.Equal("Reward in 12 s", host.TextOf("AdCountdown"));
        // The close button is there from the start, so the player can leave early: 5.0 s of the 12
        // leaves 40 coins, while 12.2 s passes the end and gives 40 + 1000 = 1040.
        Assert.True(host.IsShown("AdClose"));
        host.RunSeconds(watched);
        Assert.True(host.Click("AdClose"));
        // The reward reaches the game on a frame tick, so the coins are read only after frames
        // have run.
        host.RunFrames(2);
        Assert.Equal(coins, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(MenuText.Number(coins), host.TextOf("CoinsLabel"));
        // Closing early is not the same as having no video, so no notice may appear in either
        // case.
        Assert.Null(AdNotice.Showing(host.World));
    }

    [Fact]
    public void Offline_no_offer_grants_anything_and_each_says_no_video_is_available()
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu, s => s.SetInt(PrefKeys.Coins, 40), online: false);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click(Modes + "mode2/Lock"));
        Assert.Equal(AdNotice.NoVideo, AdNotice.Showing(host.World));
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.M2));
        Assert.True(host.IsShown(Modes + "mode2/Lock"));
        Assert.True(host.Click(Modes + "mode1"));
        Assert.True(host.Click("WatchLevel"));
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.UnlockedLevels));
        Assert.Null(OnlineGame.Network(host).FullScreen);
        Assert.Equal(40, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void With_no_video_loaded_the_player_is_told_and_the_next_one_is_loaded()
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu, s =>
        {
            s.SetInt(PrefKeys.Coins, 40);
            // With a fill rate of 0 there is no video to show although the host is online. It is
            // set before the game starts, so it holds for the first loads too.
            s.SetString(AdNetworkSettings.Prefix + "FillRate", "0");
        });
        // Read before the click, because loads made at the start are already counted; only a rise
        // proves that the offer asked again.
        int loads = OnlineGame.Network(host).LoadRequests;
        Assert.True(host.Click("ShopButton"));
        Assert.True(host.Click("Freecoins"));
        Assert.Equal(AdNotice.NoVideo, AdNotice.Showing(host.World));
        Assert.True(OnlineGame.Network(host).LoadRequests > loads);
        // Gives a callback kept by mistake time to pay; the coins must still be 40 afterwards.
        host.RunSeconds(3);
        Assert.Equal(40, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void The_menu_banner_stays_clear_of_the_coin_counter_and_the_top_buttons()
    {
        // Starts at the first-run scene and does not call ShowBanner, so the banner and its place
        // are those the game itself picks on the way to the menu.
        using var host = OnlineGame.Start(SceneNames.FirstRun);
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.MainMenu, 15));
        Assert.True(host.RunUntil(() => host.IsShown("AdBanner"), 3));
        var banner = host.World.Find("MediationHandler/AdCanvas/AdBanner")!.GetComponent<UiRect>()!.ScreenBounds;
        foreach (var name in new[] { "MenuCanvas/CoinBar", "MenuCanvas/ShopButton", "MenuCanvas/QuitButton", "MenuCanvas/GameTitle" })
            Assert.False(banner.IntersectsWith(host.World.Find(name)!.GetComponent<UiRect>()!.ScreenBounds), name);
    }
}

/// <summary>The banner the menu leaves up, against the game's own screens that open beneath it.</summary>
public class BannerOverScreensTests
{
    /// <summary>
    /// The banner may take a moment to appear after ShowBanner, so this waits up to 3 s for it. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    static HeadlessHost MenuWithBanner()
    {
        var host = OnlineGame.Start(SceneNames.MainMenu);
        MediationHandler.instance!.ShowBanner(0);
        Assert.True(host.RunUntil(() => host.IsShown("AdBanner"), 3));
        return host;
    }

    [Fact]
    public void Every_settings_tab_can_be_clicked_while_the_banner_is_up()
    {
        using var host = MenuWithBanner();
        Assert.True(host.Click("SettingsButton"));
        foreach (var tab in new[] { "Display", "Sound", "Controls", "Keys", "Assists" })
        {
            // The click succeeds only if the banner does not cover the header; the tab is checked
            // one frame later.
            Assert.True(host.Click(tab + "Header"), tab);
            host.RunFrames(1);
            Assert.True(host.IsShown(tab + "Tab"), tab);
        }
        Assert.True(host.Click("SettingsBack"));
        host.RunFrames(1);
        Assert.False(host.IsShown("SettingsPanel"));
        // The banner must still be up: the settings have to work beside it, not by closing it.
        Assert.True(host.IsShown("AdBanner"));
    }

    [Fact]
    public void A_full_screen_ad_still_covers_the_open_settings_screen_and_closes()
    {
        using var host = MenuWithBanner();
        Assert.True(host.Click("SettingsButton"));
        MediationHandler.instance!.showInterstitial();
        host.RunFrames(1);
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        // the play view's own gauges and buttons step aside under it
        Assert.True(host.Overlay.PlayCovered);
        // The ad lies over the settings screen, so the back button is out of reach until the ad is
        // closed; the same click then works.
        Assert.False(host.Click("SettingsBack"));
        OnlineGame.CloseAd(host);
        Assert.True(host.Click("SettingsBack"));
        host.RunFrames(1);
        // Checked only once both the ad and the settings screen are gone.
        Assert.False(host.Overlay.PlayCovered);
    }
}
