using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// The world's surroundings: a background gradient (top, horizon, below the horizon), fog
/// that fades the world into the fog colour between two distances, the sun and the ambient
/// light. A world has one current sky; scenes swap it for day, night or rain.
/// </summary>
public sealed class Sky
{
    public string Name { get; set; } = "Sky";
    public Colour TopColour { get; set; } = new("#5b8fd6");
    public Colour HorizonColour { get; set; } = new("#cfe3f2");
    public Colour GroundColour { get; set; } = new("#8a9a86");
    public bool FogEnabled { get; set; } = true;
    public Colour FogColour { get; set; } = new("#cfe3f2");
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 260f;

    /// <summary>The way the sunlight travels (pointing down into the world).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
    public Colour SunColour { get; set; } = new("#fff4e0");
    public float SunIntensity { get; set; } = 1f;
    public Colour AmbientColour { get; set; } = new("#8a96a8");

    /// <summary>Takes every property of <paramref name="other"/> but the name.</summary>
    public void CopyPropertiesFrom(Sky other)
    {
        ArgumentNullException.ThrowIfNull(other);
        TopColour = other.TopColour;
        HorizonColour = other.HorizonColour;
        GroundColour = other.GroundColour;
        FogEnabled = other.FogEnabled;
        FogColour = other.FogColour;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        SunDirection = other.SunDirection;
        SunColour = other.SunColour;
        SunIntensity = other.SunIntensity;
        AmbientColour = other.AmbientColour;
    }

    public Sky Clone()
    {
        var s = new Sky { Name = Name };
        s.CopyPropertiesFrom(this);
        return s;
    }

    /// <summary>Bright, slightly warm day.</summary>
    public static Sky Day() => new() { Name = "Day" };

    /// <summary>Deep blue night: a weak cold moon, little ambient, close dark fog.</summary>
    public static Sky Night() => new()
    {
        Name = "Night",
        TopColour = new Colour("#050a1c"),
        HorizonColour = new Colour("#1a2850"),
        GroundColour = new Colour("#0b1020"),
        FogColour = new Colour("#141f40"),
        FogStart = 30f,
        FogEnd = 160f,
        SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.7f, -0.5f)),
        SunColour = new Colour("#8ea2d8"),
        SunIntensity = 0.35f,
        AmbientColour = new Colour("#27345c"),
    };

    /// <summary>Grey rain: soft light, grey fog near the camera.</summary>
    public static Sky Rain() => new()
    {
        Name = "Rain",
        TopColour = new Colour("#4f5a66"),
        HorizonColour = new Colour("#9aa3ab"),
        GroundColour = new Colour("#59615f"),
        FogColour = new Colour("#8c959d"),
        FogStart = 25f,
        FogEnd = 150f,
        SunDirection = Vector3.Normalize(new Vector3(-0.2f, -0.9f, 0.3f)),
        SunColour = new Colour("#c8ccd2"),
        SunIntensity = 0.6f,
        AmbientColour = new Colour("#707a86"),
    };

    /// <summary>
    /// The background colour straight along <paramref name="direction"/>. Below the horizon
    /// it is the fog colour while there is fog: whatever ground is seen there lies past the
    /// fog's end, so it must match the fogged world in front of it.
    /// </summary>
    public Colour ColourToward(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return HorizonColour;
        float y = Vector3.Normalize(direction).Y;
        if (y >= 0f) return Colour.Lerp(HorizonColour, TopColour, MathF.Pow(y, 0.6f));
        return FogEnabled && FogEnd > FogStart ? FogColour : Colour.Lerp(HorizonColour, GroundColour, MathF.Min(1f, -y * 4f));
    }
}
