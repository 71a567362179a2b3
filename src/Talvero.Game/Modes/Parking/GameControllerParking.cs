namespace Talvero.Game;

/// <summary>The controller of the car parking scene: car 0 at the level's start marker.</summary>
public sealed class GameControllerParking : ParkingModeController<GameControllerParking>
{
    public override ModeRules Rules => ModeTable.CarParking;

    protected override ScreenFlow? Ui => UiManagerParking.instance;
}
