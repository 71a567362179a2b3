using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>A street lamp's light: on only while the world's lamps are on (night, dusk, storms).</summary>
public class LampLight : Light
{
    public LampLight()
    {
        Type = LightType.Point;
        Colour = new Colour("#ffcf87");
        Intensity = 1.3f;
        Range = 14f;
    }

    protected override void OnCreated()
    {
        // lamps made after the sky was chosen follow it too
        Enabled = WorldMaterials.Of(World).LampsOn;
    }
}
