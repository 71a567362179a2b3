using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>The four modes' rules: the one place their keys, scenes, level counts and limits live.</summary>
public static class ModeTable
{
    /// <summary>
    /// Truck limits: about a third as long again as the slowest of the four levels sharing each
    /// (i, i+10, i+20, i+30) takes the careful autopilot, plus 20 s, and never less than the
    /// first levels' own; the long runs of the last levels leave a player a minute or more spare.
    /// </summary>
    public static readonly ModeRules Truck = new()
    {
        Mode = 1,
        Scene = SceneNames.TruckMission,
        SceneIndex = SceneNames.TruckMissionIndex,
        SelectedLevelKey = PrefKeys.SelectedLevelIndex,
        UnlockedLevelKey = PrefKeys.UnlockedLevels,
        LevelCount = PrefKeys.TruckLevels,
        Durations = new[] { 200, 180, 210, 270, 275, 245, 210, 225, 245, 290 },
        AfterLast = AfterLastLevel.BikeTransport,
        ReportsStartWhenCreated = true,
        ReportsNext = true,
    };

    /// <summary>
    /// Car parking limits: each is half as long again as the slowest of the five levels sharing it
    /// (i, i+10 … i+40) takes the careful autopilot, plus 15 s, so a player has room for a second
    /// try at the final manoeuvre.
    /// </summary>
    public static readonly ModeRules CarParking = new()
    {
        Mode = 3,
        Scene = SceneNames.CarParking,
        SceneIndex = SceneNames.CarParkingIndex,
        SelectedLevelKey = PrefKeys.SelectedLevelIndexParking,
        UnlockedLevelKey = PrefKeys.UnlockedLevelsParking,
        LevelCount = PrefKeys.ParkingLevels,
        Durations = new[] { 70, 60, 80, 60, 70, 100, 100, 90, 130, 110 },
        AfterLast = AfterLastLevel.MainMenu,
        StartEffect = true,
        HandlingPreset = Talvero.Vehicles.HandlingPreset.SemiArcade,
        LevelFolder = "parking",
        ReportsPause = true,
    };

    /// <summary>
    /// Bike transport limits: half as long again as the slower of the two levels sharing each
    /// (i and i+10) takes the careful autopilot, plus 15 s; the start has no title banner.
    /// </summary>
    public static readonly ModeRules BikeTransport = new()
    {
        Mode = 2,
        Scene = SceneNames.BikeTransport,
        SceneIndex = SceneNames.BikeTransportIndex,
        SelectedLevelKey = PrefKeys.SelectedLevelIndexBike,
        UnlockedLevelKey = PrefKeys.UnlockedLevelsBike,
        LevelCount = PrefKeys.BikeLevels,
        Durations = new[] { 60, 100, 90, 75, 80, 125, 75, 165, 145, 135 },
        AfterLast = AfterLastLevel.MainMenu,
        LevelFolder = "biketransport",
        ReportsPause = true,
        ReportsNext = true,
    };

    /// <summary>Bike parking limits: half as long again as the slowest of the five levels sharing each, plus 15 s.</summary>
    public static readonly ModeRules BikeParking = new()
    {
        Mode = 4,
        Scene = SceneNames.BikeParking,
        SceneIndex = SceneNames.BikeParkingIndex,
        SelectedLevelKey = PrefKeys.SelectedLevelIndexBikeParking,
        UnlockedLevelKey = PrefKeys.UnlockedLevelsBikeParking,
        LevelCount = PrefKeys.BikeParkingLevels,
        Durations = new[] { 75, 100, 65, 60, 60, 65, 60, 70, 60, 90 },
        AfterLast = AfterLastLevel.MainMenu,
        StartEffect = true,
        StartEffectSeconds = 2f,
        LevelFolder = "bikeparking",
        ReportsPause = true,
    };

    /// <summary>The rules of mode 1 to 4, or null.</summary>
    public static ModeRules? For(int mode) => mode switch
    {
        1 => Truck,
        2 => BikeTransport,
        3 => CarParking,
        4 => BikeParking,
        _ => null,
    };
}
