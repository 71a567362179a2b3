/*
 * Exercises browsing, buying, selecting and the video offer in the showroom that ShowroomRig
 * builds. Each test seeds settings through Start and runs one frame before using
 * PlayerSelection.ins, TankerSelection.Instance or TruckUnlock.ins. It then calls the button
 * handlers directly and checks both the stored values and what is shown. The tanker steps come
 * after a truck has been selected, because that is what opens the tanker showroom.
 */
using Talvero.Engine;
using static Talvero.Game.Tests.Menu.ShowroomRig;

namespace Talvero.Game.Tests.Menu;

public class ShowroomTests
{
    [Fact]
    public void The_truck_showroom_opens_on_the_free_truck_with_the_balance()
    {
        using var host = new ShowroomRig().Start(s => s.SetInt("Coins", 2500));
        host.RunFrames(1);
        Assert.Equal("$ 2500", TextOf(host, "TruckCash"));
        // Comparing the whole list proves that exactly one model was spawned, not merely that the
        // free one is present.
        Assert.Equal(new[] { "TruckModel0" }, Models(host, "TruckModel"));
        Assert.True(Shown(host, "TruckSelect"));
        Assert.False(Shown(host, "TruckBuy"));
        Assert.False(Shown(host, "Offer"));
        Assert.Equal("0", TextOf(host, "TruckPrice"));
        Assert.Same(host.World.FindComponent<PlayerSelection>(), PlayerSelection.ins);
        Assert.NotNull(TankerSelection.Instance);
    }

    [Theory]
    [InlineData(1000, 1, true, 0)]
    [InlineData(999, 1, false, 999)]
    [InlineData(7000, 7, true, 0)]
    [InlineData(10000, 3, true, 7000)]
    [InlineData(0, 2, false, 0)]
    public void Buying_a_truck_needs_at_least_its_price(int coins, int model, bool bought, int left)
    {
        using var host = new ShowroomRig().Start(s => s.SetInt("Coins", coins));
        host.RunFrames(1);
        var shop = PlayerSelection.ins!;
        // Browsing starts at model 0, so pressing next as many times as the model number lands on
        // that model.
        for (int i = 0; i < model; i++) shop.NextModleBtn();
        Assert.True(Shown(host, "TruckBuy"));
        Assert.True(Shown(host, "Offer"));
        Assert.Equal("Truck", TruckUnlock.ins!.RewardType);
        // A purchase goes through when the balance is equal to or above the price: 10000 coins
        // less 3000 for model 3 leaves 7000, while 999 against 1000 is refused and leaves the
        // balance untouched.
        shop.buy_Cars();
        Assert.Equal(left, host.Settings.GetInt("Coins"));
        Assert.Equal(bought ? 1 : 0, host.Settings.GetInt("Car" + model));
        Assert.Equal(bought, Shown(host, "TruckSelect"));
        Assert.Equal(!bought, Shown(host, "TruckBuy"));
        Assert.Equal(!bought, Shown(host, "TruckLowCash"));
        Assert.Equal("$ " + left, TextOf(host, "TruckCash"));
        // an owned truck still shows its price
        Assert.Equal(ShowroomRig.TruckPrices[model].ToString(), TextOf(host, "TruckPrice"));
        // The low cash text hides itself after about 3 s. For rows that bought the truck it was
        // never shown, so the check holds there too.
        host.RunSeconds(3.05);
        Assert.False(Shown(host, "TruckLowCash"));
    }

    [Fact]
    public void Browsing_wraps_round_both_ends_and_shows_one_model_and_its_panel()
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        var shop = PlayerSelection.ins!;
        // Stepping back from model 0 wraps to 7, the last of eight; the next step forward wraps to
        // 0 again.
        shop.PreviousModleBtn();
        Assert.Equal(7, shop.c_no);
        Assert.Equal(new[] { "TruckModel7" }, Models(host, "TruckModel"));
        Assert.True(Shown(host, "TruckSpec7"));
        shop.NextModleBtn();
        Assert.Equal(0, shop.c_no);
        Assert.Equal(new[] { "TruckModel0" }, Models(host, "TruckModel"));
        Assert.True(Shown(host, "TruckSpec0"));
        Assert.False(Shown(host, "TruckSpec7"));
        // Two steps in a row without a frame between them must still leave only the last model in
        // the scene.
        shop.NextModleBtn();
        shop.NextModleBtn();
        Assert.Equal(new[] { "TruckModel2" }, Models(host, "TruckModel"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_non_zero_key_counts_as_owned(int value)
    {
        // Ownership is tested as not equal to zero, so even -1 unlocks the truck and keeps the
        // offer closed.
        using var host = new ShowroomRig().Start(s => s.SetInt("Car4", value));
        host.RunFrames(1);
        var shop = PlayerSelection.ins!;
        for (int i = 0; i < 4; i++) shop.NextModleBtn();
        Assert.True(Shown(host, "TruckSelect"));
        Assert.False(Shown(host, "TruckLock"));
        Assert.False(Shown(host, "Offer"));
    }

    [Fact]
    public void Selecting_a_truck_opens_the_tanker_showroom_where_an_owned_tanker_costs_0()
    {
        // Truck 2 and tanker 1 are owned from the start, while 600 coins fall short of tanker 2 at
        // 1500, so one run covers an owned and an unaffordable tanker.
        using var host = new ShowroomRig().Start(s =>
        {
            s.SetInt("Car2", 1);
            s.SetInt("Tanker1", 1);
            s.SetInt("Coins", 600);
        });
        host.RunFrames(1);
        var trucks = PlayerSelection.ins!;
        trucks.NextModleBtn();
        trucks.NextModleBtn();
        trucks.Cars_Selected();
        Assert.Equal(2, host.Settings.GetInt("CurrentVehicle"));
        Assert.True(Shown(host, "TankerPanel"));
        Assert.False(Shown(host, "TruckPanel"));
        Assert.True(Shown(host, "TankerCamera"));
        Assert.False(Shown(host, "TruckCamera"));
        // The rig creates the tanker camera without a position, so X of 40 shows that it was moved
        // to TankerRest.
        Assert.Equal(40f, host.World.FindAny("TankerCamera")!.Transform.Position.X, 3);
        // The chosen truck stays in the scene while the tanker showroom adds its own model.
        Assert.Equal(new[] { "TruckModel2" }, Models(host, "TruckModel"));
        Assert.Equal(new[] { "TankerModel0" }, Models(host, "TankerModel"));
        Assert.Equal("$ 600", TextOf(host, "TankerCash"));

        var tankers = TankerSelection.Instance!;
        tankers.NextModleBtn();
        // Unlike an owned truck, which keeps showing its list price, an owned tanker shows 0
        // instead of its 500.
        Assert.Equal("0", TextOf(host, "TankerPrice"));
        Assert.True(Shown(host, "TankerSelect"));
        tankers.NextModleBtn();
        Assert.Equal("1500", TextOf(host, "TankerPrice"));
        Assert.Equal("Tanker", TruckUnlock.ins!.RewardType);
        tankers.buy_Cars();
        Assert.Equal(600, host.Settings.GetInt("Coins"));
        Assert.Equal(0, host.Settings.GetInt("Tanker2"));
        Assert.True(Shown(host, "TankerLowCash"));

        // Steps back to the owned tanker 1 before selecting, so the stored choice is 1 and the
        // loading panel opens.
        tankers.PreviousModleBtn();
        tankers.Cars_Selected();
        Assert.Equal(1, host.Settings.GetInt("CurrentTanker"));
        Assert.True(Shown(host, "LoadingPanel"));
    }

    [Fact]
    public void Tanker_back_returns_to_the_truck_showroom_with_the_truck_still_shown_and_truck_back_goes_home()
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        PlayerSelection.ins!.Cars_Selected();
        TankerSelection.Instance!.BackBt();
        Assert.True(Shown(host, "TruckPanel"));
        Assert.False(Shown(host, "TankerPanel"));
        Assert.True(Shown(host, "TruckCamera"));
        Assert.False(Shown(host, "TankerCamera"));
        // Z of -10 comes from TruckRest, so returning also puts the truck camera back in its
        // place.
        Assert.Equal(-10f, host.World.FindAny("TruckCamera")!.Transform.Position.Z, 3);
        // Going back removes the tanker model, while the truck that was chosen is kept.
        Assert.Empty(Models(host, "TankerModel"));
        Assert.Equal(new[] { "TruckModel0" }, Models(host, "TruckModel"));

        PlayerSelection.ins!.BackBt();
        // The active scene is checked only after a frame has run, giving the requested load time
        // to take effect.
        host.RunFrames(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void Unlocking_after_a_video_owns_the_model_on_display_without_paying()
    {
        using var host = new ShowroomRig().Start(s => s.SetInt("Coins", 50));
        host.RunFrames(1);
        var shop = PlayerSelection.ins!;
        shop.NextModleBtn();
        shop.NextModleBtn();
        shop.NextModleBtn();
        // Calls the reward directly, in place of a finished video. With 50 coins, truck 3 at 3000
        // could not have been bought, so the unlock must come from the reward.
        TruckUnlock.ins!.GiveReward();
        Assert.Equal(1, host.Settings.GetInt("Car3"));
        Assert.Equal(50, host.Settings.GetInt("Coins"));
        Assert.True(Shown(host, "TruckSelect"));
        Assert.False(Shown(host, "Offer"));
    }

    [Fact]
    public void The_offer_counts_down_from_5_and_closes_after_5_4_s()
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        PlayerSelection.ins!.NextModleBtn();
        Assert.Equal("5", TextOf(host, "Counter"));
        // The counter drops every 0.9 s: it reads 4 at 0.95 s and 0 at 4.55 s, after five steps. A
        // sixth step at 5.4 s closes the offer, which is why 0 stays visible for a while.
        host.RunSeconds(0.95);
        Assert.Equal("4", TextOf(host, "Counter"));
        host.RunSeconds(0.9 * 4);
        Assert.Equal("0", TextOf(host, "Counter"));
        Assert.True(Shown(host, "Offer"));
        host.RunSeconds(0.9);
        Assert.False(Shown(host, "Offer"));
        // the model stays locked: no video was shown
        Assert.Equal(0, host.Settings.GetInt("Car1"));
        Assert.True(Shown(host, "TruckWatch"));
    }

    [Fact]
    public void No_thanks_closes_the_offer_at_once_and_no_video_is_asked_for()
    {
        var ads = new Consent.RecordingMediation();
        using var host = new ShowroomRig { Mediation = ads }.Start();
        host.RunFrames(1);
        PlayerSelection.ins!.NextModleBtn();
        host.RunSeconds(2);
        TruckUnlock.ins!.NoThanks();
        Assert.False(Shown(host, "Offer"));
        // Brings the total to 7 s, well past the 5.4 s at which the countdown would have asked for
        // a video, so a countdown still running after the refusal would show up here.
        host.RunSeconds(5);
        Assert.Equal(0, ads.RewardedRequests);
        // reopening restarts the countdown
        host.World.FindAny("Offer")!.SetActive(true);
        // No frame runs after the reactivation, so the text has to be reset by the activation
        // itself.
        Assert.Equal("5", TextOf(host, "Counter"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Coins")]
    public void A_reward_of_another_type_is_dropped(string type)
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        PlayerSelection.ins!.NextModleBtn();
        // Overwrites the type that opening the offer had set to "Truck". GiveReward then matches
        // no showroom, and the model on display stays locked.
        TruckUnlock.ins!.RewardType = type;
        TruckUnlock.ins.GiveReward();
        Assert.Equal(0, host.Settings.GetInt("Car1"));
    }
}
