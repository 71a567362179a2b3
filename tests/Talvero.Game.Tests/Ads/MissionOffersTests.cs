/*
 * Plays the truck mission and the car parking scene on a headless host with the simulated ad
 * network, and checks what the ad offers do to the stored settings, the scene and the mission
 * clock. Mission seeds the store, loads the scene through OnlineGame.Start and runs past the
 * opening. The tests then tap or click, read the ad on show with OnlineGame.Showing and dismiss it
 * with OnlineGame.CloseAd before using the buttons beneath. Static instances such as
 * GameController.instance are read after the host has started, because they belong to the loaded
 * scene.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The truck mission's offers in the real scene: swap overlays, doubled coins, the panels' interstitials, the banner.</summary>
public class MissionOffersTests
{
    /// <summary>
    /// The caller's store action runs last, so it can overwrite the mode or level set here, and all
    /// of it is stored before the scene loads. With the 2.5 seconds that OnlineGame.Start already
    /// runs, the mission is 6 seconds old on return.
    /// </summary>
    static HeadlessHost Mission(int level, Action<SettingsStore>? store = null, bool online = true)
    {
        var host = OnlineGame.Start(SceneNames.TruckMission, s =>
        {
            s.SetInt(PrefKeys.ModeSelect, 1);
            s.SetInt(PrefKeys.SelectedLevelIndex, level);
            store?.Invoke(s);
        }, online: online);
        // past the opening fly-over: the swap buttons are up
        host.RunSeconds(3.5);
        return host;
    }

    /// <summary>A tap in the middle of an object, as a player's finger lands; the button hit, if any.</summary>
    static Button? Tap(HeadlessHost host, SceneObject o)
    {
        // Clicking by screen position goes through hit testing, so something lying on top of the
        // object would take the tap and show up as a different button.
        var c = o.GetComponent<UiRect>()!.ScreenCenter;
        return host.ClickAt(c.X, c.Y);
    }

    /// <summary>
    /// This list is indexed by truck number while PrefKeys.Hovers starts at 0, so the overlay of
    /// truck 2 goes with Hovers[1].
    /// </summary>
    static SceneObject Overlay(int truck) => UiManager.instance!.ButtonsHoversTruck[truck]!;

    [Fact]
    public void A_swap_overlay_swaps_in_its_truck_stores_its_key_and_goes()
    {
        using var host = Mission(0);
        Assert.True(host.IsShown("Truck_Buttons"));
        var before = GameController.instance!.CurrentTruck!;
        // Read before the tap, because the swap destroys this truck and its successor must stand
        // within one unit of the same place.
        var pose = before.Transform.Position;
        var overlay = Overlay(2);
        Assert.Same(overlay, Tap(host, overlay)?.Object);
        Assert.Equal(2, host.Settings.GetInt(PrefKeys.CurrentVehicle));
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.Hovers[1]));
        Assert.True(before.IsDestroyed);
        var now = GameController.instance.CurrentTruck!;
        Assert.True(System.Numerics.Vector3.Distance(pose, now.Transform.Position) < 1f, $"new truck at {now.Transform.Position}, old at {pose}");
        Assert.False(overlay.ActiveSelf);
        // The swap also brings up an interstitial, which has to be closed before the button under
        // the overlay can be tried.
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        OnlineGame.CloseAd(host);
        // taken, the button under it swaps from now on
        Assert.True(host.Click("Truck_ButtonsSwap2"));
    }

    [Fact]
    public void Offline_an_overlay_swaps_nothing_and_says_no_video_is_available()
    {
        using var host = Mission(0, online: false);
        var before = GameController.instance!.CurrentTruck;
        Tap(host, Overlay(2));
        Assert.Equal(AdNotice.NoVideo, AdNotice.Showing(host.World));
        Assert.Same(before, GameController.instance.CurrentTruck);
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.Hovers[1]));
        Assert.True(UiManager.instance!.ButtonsHoversTruck[2]!.ActiveSelf);
    }

    /// <summary>
    /// With offerTaken the offer's key is stored beforehand, so the plain swap button is clicked.
    /// Without it the overlay is tapped, and its key and vehicle must be stored although the truck
    /// in play stays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swap_while_the_goal_waits_keeps_the_truck_and_the_pending_success(bool offerTaken)
    {
        using var host = Mission(0, s => { if (offerTaken) s.SetInt(PrefKeys.Hovers[0], 1); });
        var truck = GameController.instance!.CurrentTruck!;
        var success = truck.GetComponent<Success>()!;
        // Success is due in 4 seconds from a call scheduled on the truck's own component, so this
        // very truck has to survive the swap.
        success.Invoke(success.Success_Call, 4f);
        if (offerTaken) Assert.True(host.Click("Truck_ButtonsSwap1"));
        else Tap(host, Overlay(1));
        Assert.Same(truck, GameController.instance.CurrentTruck);
        Assert.False(truck.IsDestroyed);
        // a won offer is kept for the next mission; a plain swap is simply not made
        Assert.Equal(offerTaken ? 0 : 1, host.Settings.GetInt(PrefKeys.CurrentVehicle));
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.Hovers[0]));
        if (OnlineGame.Showing(host) != null) OnlineGame.CloseAd(host);
        // The limit of 5 seconds covers the whole 4 second delay set above.
        Assert.True(host.RunUntil(() => host.IsShown("CompletePannel"), 5));
    }

    [Fact]
    public void Doubled_coins_on_the_complete_panel_double_the_balance_once_and_refresh_every_label()
    {
        // The balance runs from 200 to 700 when success adds 500, then to 1400, so the video
        // doubles the whole balance and not just the 500 won.
        using var host = Mission(11, s => s.SetInt(PrefKeys.Coins, 200));
        UiManager.instance!.SuccessPannel();
        host.RunFrames(ScreenFlow.FramesToCompletePanel);
        Assert.Equal(700, host.Settings.GetInt(PrefKeys.Coins));
        // the complete panel asks for an interstitial as it opens
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        OnlineGame.CloseAd(host);
        host.RunSeconds(2);
        Assert.True(host.Click(MissionScene.DoubleCoinsButton));
        Assert.Equal(AdFormat.Rewarded, OnlineGame.Showing(host));
        // The reward arrives while the video is still up, so the balance and both labels are
        // checked before the ad is closed.
        host.RunSeconds(12.2);
        Assert.Equal(1400, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal("1400", host.TextOf("wincoinstxt"));
        Assert.Equal("1400", host.TextOf("coinstxt"));
        OnlineGame.CloseAd(host);
        Assert.False(host.IsShown(MissionScene.DoubleCoinsButton));
        // the coins fly into the panel's balance
        Assert.True(host.World.FindAny("CoinParent")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(SceneNames.TruckMission)]
    [InlineData(SceneNames.CarParking)]
    public void The_banner_left_up_from_the_menu_stays_clear_of_the_coins_timer_and_pause_button(string scene)
    {
        using var host = OnlineGame.Start(scene, s => s.SetInt(PrefKeys.SelectedLevelIndex, 11));
        host.RunSeconds(3.5);
        MediationHandler.instance!.ShowBanner(0);
        Assert.True(host.RunUntil(() => host.IsShown("AdBanner"), 3));
        var banner = host.World.Find("MediationHandler/AdCanvas/AdBanner")!.GetComponent<UiRect>()!.ScreenBounds;
        foreach (var name in new[] { "CoinBar", "Timer", "LevelBox", "Pause", "ResetButton", "CameraButton" })
        {
            var o = host.World.FindAny(name)!;
            // The control's name is the assertion message, so a failure tells which one the banner
            // covers.
            Assert.False(banner.IntersectsWith(o.GetComponent<UiRect>()!.ScreenBounds), name);
        }
    }

    [Fact]
    public void The_banner_left_up_from_the_menu_stays_clear_of_the_level_objective()
    {
        using var host = OnlineGame.Start(SceneNames.TruckMission, s => s.SetInt(PrefKeys.SelectedLevelIndex, 0));
        MediationHandler.instance!.ShowBanner(0);
        Assert.True(host.RunUntil(() => host.IsShown("AdBanner"), 3));
        // Guards the overlap check below: the objective must still be on screen once the banner is
        // up, so this test does not wait out the 3.5 seconds first.
        Assert.True(host.IsShown(LevelBriefing.BannerName));
        var banner = host.World.Find("MediationHandler/AdCanvas/AdBanner")!.GetComponent<UiRect>()!.ScreenBounds;
        var objective = host.World.FindAny(LevelBriefing.BannerName)!.GetComponent<UiRect>()!.ScreenBounds;
        Assert.False(banner.IntersectsWith(objective));
    }

    [Fact]
    public void The_countdown_holds_while_a_full_screen_ad_covers_the_mission()
    {
        using var host = Mission(11);
        var timer = host.World.FindComponent<TimeController>()!;
        MediationHandler.instance!.showInterstitial();
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        float before = timer.timeToCompleteLevel;
        host.RunSeconds(2);
        // Equality without a tolerance holds if no frame of the 2 seconds has been counted.
        Assert.Equal(before, timer.timeToCompleteLevel);
        OnlineGame.CloseAd(host);
        host.RunSeconds(1);
        // One second of play must take more than 0.9 off the clock; the slack allows for frame
        // steps.
        Assert.True(timer.timeToCompleteLevel < before - 0.9f);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_keys_and_the_pause_key_closes_it_once_it_may()
    {
        using var host = Mission(11);
        MediationHandler.instance!.showInterstitial();
        // This press comes before the ad may be closed, so it must neither close the ad nor reach
        // the game, where it would open the pause panel.
        host.Input = new DrivingInput { Throttle = 1f, PausePressed = true };
        host.RunFrames(1);
        Assert.Equal(0f, host.World.Input.Throttle);
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        Assert.False(host.IsShown("PausePannel"));
        host.Input = default;
        // With the key released, 3.1 seconds bring the ad to the point where a fresh press may
        // close it.
        host.RunSeconds(3.1);
        host.Input = new DrivingInput { PausePressed = true };
        host.RunFrames(1);
        host.Input = default;
        // The extra frame without the key shows that the press which closed the ad did not pause
        // the game as well.
        host.RunFrames(1);
        Assert.Null(OnlineGame.Showing(host));
        Assert.False(host.IsShown("PausePannel"));
    }

    /// <summary>
    /// The same path as in the truck mission, with other numbers: 100 coins become 600 on success
    /// and 1200 after the video.
    /// </summary>
    [Fact]
    public void The_car_parking_complete_panel_shows_an_interstitial_and_doubles_the_coins_for_a_video()
    {
        using var host = OnlineGame.Start(SceneNames.CarParking, s =>
        {
            s.SetInt(PrefKeys.ModeSelect, 3);
            s.SetInt(PrefKeys.Coins, 100);
        });
        UiManagerParking.instance!.SuccessPannel();
        host.RunFrames(ScreenFlow.FramesToCompletePanel);
        Assert.Equal(600, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(AdFormat.Interstitial, OnlineGame.Showing(host));
        OnlineGame.CloseAd(host);
        host.RunSeconds(2);
        Assert.True(host.Click(ModeOffers.DoubleCoinsButton));
        host.RunSeconds(12.2);
        Assert.Equal(1200, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal("1200", host.TextOf("wincoinstxt"));
        Assert.Equal("1200", UiManagerParking.instance!.coinstxt!.Content);
        OnlineGame.CloseAd(host);
        Assert.False(host.IsShown(ModeOffers.DoubleCoinsButton));
    }
}
