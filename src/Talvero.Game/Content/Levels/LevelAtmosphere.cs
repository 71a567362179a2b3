using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

/// <summary>The level's sky: day as the scene is built, or night with the street lamps, or rain.</summary>
public sealed class LevelAtmosphere : Component
{
    public LevelSky Sky;

    protected override void Start()
    {
        if (Sky == LevelSky.Day) return;
        World.FindAny("StreetLamps")?.SetActive(true);
        Skies.Apply(World, Sky == LevelSky.Night ? Skies.Night : Skies.Rain, lightning: Sky == LevelSky.Rain);
    }
}
