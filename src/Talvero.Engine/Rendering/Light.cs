namespace Talvero.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun.</summary>
    Directional,
    /// <summary>Light from the object's position fading out at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone of light along the object's forward (headlights), <see cref="Light.SpotAngle"/> wide.</summary>
    Spot,
}

/// <summary>A light source. Directional lights replace the sky's sun while any is on.</summary>
public class Light : Component
{
    public LightType Type = LightType.Point;
    public Colour Colour = Colour.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full width of a spot light's cone in degrees.</summary>
    public float SpotAngle = 60f;

    protected override void OnActivated() => World.Rendering.Add(this);
    protected override void OnDeactivated() => World.Rendering.Remove(this);
    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
