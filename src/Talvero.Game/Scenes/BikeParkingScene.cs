using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// "BikeParkingMode": the parking scene with bike 0 as the player's vehicle, its crash counter,
/// the bike parking flow, countdown and goals, and the fifty levels of assets/levels/bikeparking.
/// </summary>
public static class BikeParkingScene
{
    public const int BikeStyle = 2;

    public const string OverviewName = "BikeParkingModeOverview";
    public const int OverviewIndex = 122;

    /// <summary>What a bike bay accepts: 15 degrees askew at most, under 1.5 km/h, a tyre's width over the paint.</summary>
    public static BayRules BikeRules(bool eitherWay) => new(15f, 1.5f, eitherWay, 0.25f);

    public static readonly ParkingScene.Kind Bikes = new(
        ModeTable.BikeParking,
        w => new SceneObject(w, "UiManagerBikeParking").AddComponent<UiManagerBikeParking>(),
        w => new SceneObject(w, "TimeControllerBikeParking").AddComponent<TimeControllerBikeParking>(),
        w => new SceneObject(w, "GameControllerBikeParking").AddComponent<GameControllerBikeParking>(),
        w =>
        {
            var bike = VehicleFactory.BuildBike(w, BikeStyle);
            VehicleFactory.AddHeadlights(bike);
            return bike;
        },
        bike => bike.AddComponent<FailBikeParking>(),
        (w, def, root, theme) => ParkingLevelBuilder.Build<ParkingPointColliderBikeParking>(w, def, root, theme, BikeRules(def.GoalFacing == LevelFacing.Either)),
        MusicTracks.Mode.BikeParking, 57, DistrictStyle.Residential);

    public static void Register(World world, LevelLibrary levels) =>
        ParkingScene.Register(world, levels, Bikes, SceneNames.BikeParking, SceneNames.BikeParkingIndex, OverviewName, OverviewIndex);
}
