using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The file a level template was built from, kept on its root so an autopilot can drive the level's route.</summary>
public sealed class LevelSource : Component
{
    public LevelDefinition? Definition;
}
