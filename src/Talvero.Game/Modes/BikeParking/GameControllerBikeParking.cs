namespace Talvero.Game;

/// <summary>The controller of the bike parking scene: bike 0 at the level's start marker, ridden with the follow camera.</summary>
public sealed class GameControllerBikeParking : ParkingModeController<GameControllerBikeParking>
{
    public override ModeRules Rules => ModeTable.BikeParking;

    protected override ScreenFlow? Ui => UiManagerBikeParking.instance;
}
