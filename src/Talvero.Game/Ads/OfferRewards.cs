using Talvero.Engine;

namespace Talvero.Game;

/// <summary>What each typed reward gives, and where: coins in the menu, unlocks in the menu's lists, vehicles in the showroom and the truck mission.</summary>
public static class OfferRewards
{
    /// <summary>In-mission vehicle offers: the type, the key it stores, the vehicle number, the offer key and which kind of vehicle it swaps.</summary>
    public static readonly (string Type, string Key, int Vehicle, int Hovers, SwapKind Kind)[] Vehicles =
    {
        ("GPTruck1", PrefKeys.CurrentVehicle, 1, 0, SwapKind.Truck),
        ("GPTruck2", PrefKeys.CurrentVehicle, 2, 1, SwapKind.Truck),
        ("GPTruck3", PrefKeys.CurrentVehicle, 3, 2, SwapKind.Truck),
        ("GPTrailerTruck1", PrefKeys.CurrentVehicle, 1, 3, SwapKind.TrailerTruck),
        ("GPTrailerTruck2", PrefKeys.CurrentVehicle, 2, 4, SwapKind.TrailerTruck),
        ("GPTrailerTruck3", PrefKeys.CurrentVehicle, 3, 5, SwapKind.TrailerTruck),
        ("GPTrailer1", PrefKeys.CurrentTanker, 1, 6, SwapKind.Tanker),
        ("GPTrailer2", PrefKeys.CurrentTanker, 2, 7, SwapKind.Tanker),
        ("GPTrailer3", PrefKeys.CurrentTanker, 3, 8, SwapKind.Tanker),
    };

    public enum SwapKind { Truck, TrailerTruck, Tanker }

    public static void Pay(World world, string type)
    {
        switch (type)
        {
            case RewardedVideoAdz.CoinsType: MenuCoins(world); return;
            case RewardedVideoAdz.DoubleType: DoubleCoins(world); return;
            case RewardedVideoAdz.WatchLevelType: WatchLevel(world); return;
            case RewardedVideoAdz.TruckType: PlayerSelection.ins?.AfterWatchVideo(); return;
            case RewardedVideoAdz.TankerType: TankerSelection.Instance?.AfterWatchVideo(); return;
        }
        foreach (var v in Vehicles)
            if (v.Type == type)
            {
                Vehicle(world, v.Key, v.Vehicle, v.Hovers, v.Kind);
                return;
            }
    }

    static void MenuCoins(World world)
    {
        var menu = MainMenuHandler.instance;
        if (menu == null) return;
        RewardedVideoAdz.AddSaturated(world, PrefKeys.Coins, RewardedVideoAdz.CoinsGrant);
        menu.UpdateCoins();
        menu.AnimateCoins();
    }

    static void DoubleCoins(World world)
    {
        var s = world.Settings;
        s.SetInt(PrefKeys.Coins, RewardedVideoAdz.Saturate(2L * s.GetInt(PrefKeys.Coins)));
        // the level screen of whichever mode is loaded: its panels' balance and its heads-up display's
        foreach (var flow in world.FindComponents<ScreenFlow>())
        {
            flow.UpdateCoinsStatus();
            flow.WriteCoins(flow.coinstxt);
        }
        MainMenuHandler.instance?.UpdateCoins();
        // a burst of coins wherever the scene has one
        world.FindComponent<CoinsAnimation>()?.AnimateCoins();
    }

    static void WatchLevel(World world)
    {
        var key = RewardedVideoAdz.UnlockedKey(world.Settings.GetInt(PrefKeys.ModeSelect));
        if (key != null) RewardedVideoAdz.AddSaturated(world, key, 1);
        var modes = modeselction.ins;
        modes?.CongratulationPanel?.SetActive(true);
        SliderMenu.ins?.Check_Levels_Status();
        modes?.ModeUpdate();
    }

    static void Vehicle(World world, string key, int vehicle, int hovers, SwapKind kind)
    {
        world.Settings.SetInt(key, vehicle);
        var gc = LiveController(world);
        var ui = LiveMission(world);
        // the truck is not replaced while a goal is ending (its success would go with it) or when
        // there is none to replace; the choice is stored and the next mission starts with it
        if (gc != null && !MissionSwaps.GoalPending(gc))
        {
            switch (kind)
            {
                case SwapKind.Truck: if (gc.CurrentTruck != null) gc.SwpanTruckWatchVideo(); break;
                case SwapKind.TrailerTruck: if (gc.CurrentTrailer != null) gc.SwpanTrailerTruckWatchVideo(); break;
                default: if (gc.CurrentTrailer != null) gc.SwpanTrailerWatchVideo(); break;
            }
        }
        switch (kind)
        {
            case SwapKind.Truck: ui?.HoversDisablesTrucks(); break;
            case SwapKind.TrailerTruck: ui?.HoversDisablesTrailerTruck(); break;
            default: ui?.HoversDisablesTanker(); break;
        }
        world.Settings.SetInt(PrefKeys.Hovers[hovers], 1);
    }

    static UiManager? LiveMission(World world) =>
        UiManager.instance is { Destroyed: false } u && ReferenceEquals(u.World, world) ? u : null;

    static GameController? LiveController(World world) =>
        GameController.instance is { Destroyed: false } g && ReferenceEquals(g.World, world) ? g : null;
}
