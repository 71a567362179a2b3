using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>Buying in the shipped showrooms through their buttons: a model costs its price, once, and never more than the balance.</summary>
public class ShowroomPurchaseTests
{
    static HeadlessHost Showroom(int coins)
    {
        var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.Coins, coins);
        host.LoadScene(SceneNames.PlayerSelection);
        host.RunFrames(2);
        return host;
    }

    // (tankers, model, coins given beyond the price, bought)
    public static TheoryData<bool, int, int, bool> Purchases => new()
    {
        { false, 1, 0, true },     // exactly the price
        { false, 1, -1, false },   // one coin short
        { false, 7, 900, true },   // the dearest truck, with change
        { false, 4, -4000, false },
        { true, 1, 0, true },
        { true, 1, -1, false },
        { true, 7, 1, true },
        { true, 3, -5000, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_model_costs_its_price_once_and_cannot_be_bought_without_the_coins(bool tankers, int model, int beyond, bool bought)
    {
        int price = (tankers ? PlayerSelectionScene.TankerPrices : PlayerSelectionScene.TruckPrices)[model];
        int coins = Math.Max(0, price + beyond);
        using var host = Showroom(coins);
        if (tankers)
        {
            // the free truck takes the player on to the tankers
            Assert.True(host.Click("Select"));
            host.RunFrames(1);
        }
        for (int i = 0; i < model; i++) Assert.True(host.Click("Next"));
        string key = tankers ? PrefKeys.Tanker(model) : PrefKeys.Car(model);
        Text cash = (tankers ? TankerSelection.Instance!.cash : PlayerSelection.ins!.cash)!;
        Assert.Equal(0, host.Settings.GetInt(key));

        Assert.True(host.Click("Buy"));
        int left = bought ? coins - price : coins;
        Assert.Equal(left, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(bought ? 1 : 0, host.Settings.GetInt(key));
        Assert.Equal("$ " + left, cash.Content);
        Assert.Equal(!bought, host.IsShown("LowCashText"));
        // bought, the model is the player's: no second charge, and it can be chosen
        Assert.Equal(!bought, host.Click("Buy"));
        Assert.Equal(left, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(bought, host.IsShown("Select"));
    }

    [Fact]
    public void The_chosen_truck_and_tanker_are_stored_and_reported_in_turn()
    {
        using var host = Showroom(PlayerSelectionScene.TruckPrices[2] + PlayerSelectionScene.TankerPrices[1]);
        Assert.True(host.Click("Next"));
        Assert.True(host.Click("Next"));
        Assert.True(host.Click("Buy"));
        Assert.True(host.Click("Select"));
        host.RunFrames(1);
        Assert.True(host.Click("Next"));
        Assert.True(host.Click("Buy"));
        Assert.True(host.Click("Select"));
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal((2, 1), (host.Settings.GetInt(PrefKeys.CurrentVehicle), host.Settings.GetInt(PrefKeys.CurrentTanker)));
        var chosen = ParkingRig.Events(host).Where(e => e.StartsWith("Selected_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Selected_Car_2", "Selected_Car_1" }, chosen);
    }
}
