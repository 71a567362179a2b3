using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Sets a world up as the game: its scenes, resources and services.</summary>
public static class GameBoot
{
    /// <summary>Registers every scene of the build and the level resources. Each scene builder adds its line here.</summary>
    public static void Setup(World world)
    {
    }
}
