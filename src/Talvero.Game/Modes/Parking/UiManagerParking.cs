using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Screen flow of the car parking scene: the shared flow on the car parking rules, with the
/// start effect and the semi-arcade handling, pause reported, next back to the menu after level 50.
/// </summary>
public sealed class UiManagerParking : ScreenFlow<UiManagerParking>
{
    public override ModeRules Rules => ModeTable.CarParking;

    /// <summary>The zero-based level index, read from "SelectedLevelIndexParking" when the flow is created.</summary>
    public int LevelIndexParking
    {
        get => Level;
        set => Level = value;
    }

    protected override SceneObject? DrivingControls => GameControllerParking.instance?.CarController;

    protected override SceneObject? LevelContent => GameControllerParking.instance?.LevelObject(Level);
}
