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
        var materials = WorldMaterials.Of(World);
        World.FindAny("StreetLamps")?.SetActive(true);
        materials.Windows.Emissive = new Colour("#8a6a38");
        materials.Glow.Emissive = new Colour("#fff2cc");
        if (Sky == LevelSky.Night)
        {
            World.Sky = Engine.Sky.Night();
            return;
        }
        World.Sky = Engine.Sky.Rain();
        materials.Ground.Colour = new Colour("#9aa0a6");
        GameController.instance?.RainyParticle?.SetActive(true);
    }
}
