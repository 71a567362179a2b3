namespace Talvero.Game;

/// <summary>Every settings-store key of the game. Keys are case-sensitive and stored as they stand.</summary>
public static class PrefKeys
{
    public const string Coins = "Coins";
    public const string ModeSelect = "Mode_Select";

    public const string SelectedLevelIndex = "SelectedLevelIndex";
    public const string SelectedLevelIndexBike = "SelectedLevelIndexBike";
    public const string SelectedLevelIndexParking = "SelectedLevelIndexParking";
    public const string SelectedLevelIndexBikeParking = "SelectedLevelIndexBikeParking";

    public const string UnlockedLevels = "UnlockedLevels";
    public const string UnlockedLevelsBike = "UnlockedLevelsBike";
    public const string UnlockedLevelsParking = "UnlockedLevelsParking";
    public const string UnlockedLevelsBikeParking = "UnlockedLevelsBikeParking";

    public const string CurrentVehicle = "CurrentVehicle";
    public const string CurrentTanker = "CurrentTanker";

    public const string M2 = "M2";
    public const string M3 = "M3";
    public const string M4 = "M4";
    public const string AnimatorPref = "animatorpref";
    public const string ConsentAd = "ConsentAd";
    public const string Splash = "splash";
    public const string GameId = "GameId";

    public const string CoinAmount = "CoinAmount";
    public const string VitoryCash = "VitoryCash";
    public const string VitoryTotal = "VitoryTotal";
    public const string VitoryCoins = "VitoryCoins";
    public const string TotalEarnig = "TotalEarnig";

    static readonly string[] CarKeys = { "", "Car1", "Car2", "Car3", "Car4", "Car5", "Car6", "Car7" };
    static readonly string[] TankerKeys = { "", "Tanker1", "Tanker2", "Tanker3", "Tanker4", "Tanker5", "Tanker6", "Tanker7" };

    /// <summary>"Car1" … "Car7": truck n is owned. Truck 0 is always owned and has no key.</summary>
    public static string Car(int n) => CarKeys[n];

    /// <summary>"Tanker1" … "Tanker7".</summary>
    public static string Tanker(int n) => TankerKeys[n];

    /// <summary>The offer keys "Hovers", "Hovers1" … "Hovers8", one per in-mission vehicle offer.</summary>
    public static readonly string[] Hovers =
        { "Hovers", "Hovers1", "Hovers2", "Hovers3", "Hovers4", "Hovers5", "Hovers6", "Hovers7", "Hovers8" };

    /// <summary>Level counts of the four modes, which bound the selected indices.</summary>
    public const int TruckLevels = 40;
    public const int BikeLevels = 20;
    public const int ParkingLevels = 50;
    public const int BikeParkingLevels = 50;
}
