namespace Talvero.Game;

/// <summary>
/// The goal of a bike parking level: the bike inside the painted bay, lined up and stopped, is
/// frozen, the end camera turns about it and five seconds later the level is won.
/// </summary>
public sealed class ParkingPointColliderBikeParking : ParkingGoal<ParkingPointColliderBikeParking>
{
    protected override ScreenFlow? Flow => UiManagerBikeParking.instance;
    protected override ParkingModeController? Controller => GameControllerBikeParking.instance;
}
