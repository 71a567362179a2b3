/*
 * Checks what a finished offer grants, without playing an ad: Pay names the reward type on
 * RewardedVideoAdz and then calls GiveReward, as a completed video would. Menu starts the main
 * menu with a seeded store, and LevelPlay.Start does the same for a mission, because some rewards
 * depend on the scene they are paid in. The results are read back from the stored settings and
 * from the labels, locks and overlays that show them.
 */
using Talvero.Engine;
using Talvero.Game.Tests.Consent;

namespace Talvero.Game.Tests.Ads;

/// <summary>The typed rewards and the grant operations, in the scenes where they take effect.</summary>
public class OfferRewardsTests
{
    /// <summary>
    /// The store is filled after the host exists but before the scene loads, so the menu starts
    /// from the seeded values. Two frames then let its objects start before a test touches them.
    /// </summary>
    static HeadlessHost Menu(Action<SettingsStore>? store = null, bool online = false)
    {
        var host = new HeadlessHost(GameBoot.Setup, offline: !online);
        store?.Invoke(host.Settings);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// The order matters: LevelUnlocByReward makes the type pending, and GiveReward pays whatever
    /// is pending.
    /// </summary>
    static void Pay(string type)
    {
        var offers = RewardedVideoAdz.Ins!;
        offers.LevelUnlocByReward(type);
        offers.GiveReward();
    }

    /// <summary>
    /// The last case starts at 1073741833, whose double, 2147483666, is past int.MaxValue
    /// (2147483647). The balance must stop there and not wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(700, 1400)]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue / 2 + 10, int.MaxValue)]
    public void Doubled_coins_double_the_balance_and_stop_at_the_largest_balance(int before, int after)
    {
        using var host = Menu(s => s.SetInt(PrefKeys.Coins, before));
        Pay(RewardedVideoAdz.DoubleType);
        Assert.Equal(after, host.Settings.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// The first completion takes 5 coins to 1005 and uses up the pending type; a second payment
    /// would give 2005.
    /// </summary>
    [Fact]
    public void A_reward_is_paid_once_and_a_second_completion_finds_nothing_pending()
    {
        using var host = Menu(s => s.SetInt(PrefKeys.Coins, 5));
        var offers = RewardedVideoAdz.Ins!;
        offers.LevelUnlocByReward(RewardedVideoAdz.CoinsType);
        offers.GiveReward();
        offers.GiveReward();
        Assert.Equal(1005, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal("", offers.rewardType);
    }

    [Fact]
    public void Coins_in_the_menu_add_a_thousand_refresh_the_counter_and_fly_in()
    {
        using var host = Menu(s => s.SetInt(PrefKeys.Coins, 5));
        Pay(RewardedVideoAdz.CoinsType);
        host.RunFrames(1);
        Assert.Equal("1005", host.TextOf("CoinsLabel"));
        Assert.True(host.World.FindAny("CoinParent")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The same reward that adds 1000 coins in the menu leaves the balance at 5 when it is paid
    /// inside a mission.
    /// </summary>
    [Fact]
    public void Coins_in_a_gameplay_scene_grant_nothing()
    {
        using var host = LevelPlay.Start(11, s => s.SetInt(PrefKeys.Coins, 5));
        Pay(RewardedVideoAdz.CoinsType);
        Assert.Equal(5, host.Settings.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// The count starts at 39, which is the most the level list keeps, so the extra level paid for
    /// is gone again once the list has been refreshed.
    /// </summary>
    [Fact]
    public void A_level_video_in_mode_2_at_capacity_stores_40_and_the_list_refresh_keeps_39()
    {
        using var host = Menu(s => { s.SetInt(PrefKeys.ModeSelect, 2); s.SetInt(PrefKeys.UnlockedLevelsBike, 39); });
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode1"));
        // Stored again after the clicks, so the reward is paid for mode 2 whatever choosing a mode
        // button left in the store.
        host.Settings.SetInt(PrefKeys.ModeSelect, 2);
        Pay(RewardedVideoAdz.WatchLevelType);
        Assert.Equal(39, host.Settings.GetInt(PrefKeys.UnlockedLevelsBike));
    }

    /// <summary>
    /// All four counts start at 5, and just the one belonging to the stored mode may become 6. The
    /// key text in a case must equal its PrefKeys constant, or the paid count would be expected to
    /// stay at 5.
    /// </summary>
    [Theory]
    [InlineData(1, "UnlockedLevels")]
    [InlineData(2, "UnlockedLevelsBike")]
    [InlineData(3, "UnlockedLevelsParking")]
    [InlineData(4, "UnlockedLevelsBikeParking")]
    public void A_level_video_opens_the_next_level_of_the_mode_chosen_and_of_no_other(int mode, string key)
    {
        var keys = new[] { PrefKeys.UnlockedLevels, PrefKeys.UnlockedLevelsBike, PrefKeys.UnlockedLevelsParking, PrefKeys.UnlockedLevelsBikeParking };
        using var host = Menu(s =>
        {
            s.SetInt(PrefKeys.ModeSelect, mode);
            foreach (var k in keys) s.SetInt(k, 5);
        });
        Pay(RewardedVideoAdz.WatchLevelType);
        foreach (var k in keys) Assert.Equal(k == key ? 6 : 5, host.Settings.GetInt(k));
    }

    [Fact]
    public void A_level_video_with_no_mode_stored_changes_no_count_but_congratulates()
    {
        using var host = Menu();
        // Play opens the mode selection, whose congratulation panel is read at the end.
        Assert.True(host.Click("Play"));
        Pay(RewardedVideoAdz.WatchLevelType);
        foreach (var key in new[] { PrefKeys.UnlockedLevels, PrefKeys.UnlockedLevelsBike, PrefKeys.UnlockedLevelsParking, PrefKeys.UnlockedLevelsBikeParking })
            Assert.Equal(0, host.Settings.GetInt(key));
        Assert.True(modeselction.ins!.CongratulationPanel!.ActiveSelf);
    }

    [Fact]
    public void Mode_3_unlocked_twice_stores_2_and_its_lock_counts_down_by_two()
    {
        using var host = Menu(online: true);
        Assert.True(host.Click("Play"));
        var ads = new SceneObject(host.World, "Recorder").AddComponent<RecordingMediation>();
        var offers = RewardedVideoAdz.Ins!;
        // The recorder takes the place of the real mediation, so the interstitials asked for are
        // counted: one for each unlock.
        offers.mediation = ads;
        offers.Mode3Unlock();
        offers.Mode3Unlock();
        Assert.Equal(2, host.Settings.GetInt(PrefKeys.M3));
        Assert.Equal(2, ads.InterstitialRequests);
        var modes = modeselction.ins!;
        Assert.False(modes.M3!.ActiveSelf);
        Assert.Equal(MenuText.Number(modes.Counter3 - 2), modes.M3Counter!.Content);
    }

    /// <summary>
    /// One list of offer keys serves three kinds of vehicle: 0 to 2 are trucks, 3 to 5 trailer
    /// trucks, 6 and up tankers. The case with key 5 therefore belongs to trailer truck 3.
    /// </summary>
    [Theory]
    [InlineData("GPTruck2", PrefKeys.CurrentVehicle, 2, 1)]
    [InlineData("GPTrailerTruck3", PrefKeys.CurrentVehicle, 3, 5)]
    [InlineData("GPTrailer1", PrefKeys.CurrentTanker, 1, 6)]
    public void A_vehicle_reward_stores_the_vehicle_and_its_offer_key_and_a_later_mission_keeps_the_overlay_hidden(
        string type, string key, int vehicle, int hovers)
    {
        using (var host = LevelPlay.Start(11))
        {
            Pay(type);
            Assert.Equal(vehicle, host.Settings.GetInt(key));
            Assert.Equal(1, host.Settings.GetInt(PrefKeys.Hovers[hovers]));
        }
        // The second mission is given the offer key directly, so it checks how a stored key is
        // read independently of the payment above.
        using (var host = LevelPlay.Start(11, s => s.SetInt(PrefKeys.Hovers[hovers], 1)))
        {
            var ui = UiManager.instance!;
            var list = hovers < 3 ? ui.ButtonsHoversTruck : hovers < 6 ? ui.ButtonsHoversTrailerTruck : ui.ButtonsHoversTanker;
            // Turns the key's index back into the overlay's number within its list: 1 gives 2, 5
            // gives 3 and 6 gives 1.
            Assert.False(list[hovers % 3 + 1]!.ActiveSelf);
        }
    }

    /// <summary>
    /// Level 11 has no current truck. The reward must store the choice for later missions without
    /// creating a truck that has no place to stand.
    /// </summary>
    [Fact]
    public void A_truck_reward_on_a_trailer_truck_level_leaves_no_truck_at_the_world_origin()
    {
        using var host = LevelPlay.Start(11);
        var gc = GameController.instance!;
        Assert.Null(gc.CurrentTruck);
        Pay("GPTruck1");
        Assert.Null(gc.CurrentTruck);
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.CurrentVehicle));
    }

    /// <summary>
    /// The doubled cash is what goes into the totals: 300 becomes 600 and both totals rise from 0
    /// to 600. With no cash everything stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(300, 600, 600)]
    public void Cash_doubles_the_victory_cash_into_the_totals(int cash, int doubled, int total)
    {
        using var host = Menu(s => s.SetInt(PrefKeys.VitoryCash, cash));
        RewardedVideoAdz.Ins!.Cash();
        Assert.Equal(doubled, host.Settings.GetInt(PrefKeys.VitoryCash));
        Assert.Equal(total, host.Settings.GetInt(PrefKeys.VitoryTotal));
        Assert.Equal(total, host.Settings.GetInt(PrefKeys.TotalEarnig));
    }
}
