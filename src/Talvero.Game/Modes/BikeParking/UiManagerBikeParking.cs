using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Screen flow of the bike parking scene: the shared flow on the bike parking rules, with a
/// two-second start effect, no handling preset, pause reported, next back to the menu after level 50.
/// </summary>
public sealed class UiManagerBikeParking : ScreenFlow<UiManagerBikeParking>
{
    public override ModeRules Rules => ModeTable.BikeParking;

    /// <summary>The zero-based level index, read from "SelectedLevelIndexBikeParking" when the flow is created.</summary>
    public int LevelIndexBikeParking
    {
        get => Level;
        set => Level = value;
    }

    protected override SceneObject? DrivingControls => GameControllerBikeParking.instance?.CarController;

    protected override SceneObject? LevelContent => GameControllerBikeParking.instance?.LevelObject(Level);
}
