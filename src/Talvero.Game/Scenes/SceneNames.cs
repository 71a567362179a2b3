namespace Talvero.Game;

/// <summary>The scenes of the build, by name and build index.</summary>
public static class SceneNames
{
    public const int FirstRunIndex = 0;
    public const string FirstRun = "FirstRun";
    public const int MainMenuIndex = 1;
    public const string MainMenu = "MainMenuTalvero";
    public const int PlayerSelectionIndex = 2;
    public const string PlayerSelection = "PlayerSelection";
    public const int TruckMissionIndex = 3;
    public const string TruckMission = "TalveroTransportMode1 1";
    public const int BikeTransportIndex = 4;
    public const string BikeTransport = "BikeTransportMode";
    public const int CarParkingIndex = 5;
    public const string CarParking = "TalveroParkingMode";
    public const int BikeParkingIndex = 6;
    public const string BikeParking = "BikeParkingMode";

    /// <summary>Build indices from here on are look-and-feel and render-test scenes, reachable only with --scene.</summary>
    public const int FirstShowcaseIndex = 80;

    /// <summary>Whether a build index belongs to the game a player sees.</summary>
    public static bool IsGameScene(int buildIndex) => buildIndex >= 0 && buildIndex < FirstShowcaseIndex;

    /// <summary>The object every scene keeps its sun on, where dressing looks it up.</summary>
    public const string Sun = "Sun";
}
