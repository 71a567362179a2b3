using Talvero.Engine;

namespace Talvero.Game;

/// <summary>On a level template: its vehicles in the order they are driven, and the routes the autopilot drives them by.</summary>
public sealed class LevelVehicles : Component
{
    public List<SceneObject> Vehicles = new();
    public LevelDefinition? Definition;
}
