namespace Talvero.Engine;

/// <summary>
/// How a surface is shaded: a colour multiplied with the mesh's vertex colours, an emissive
/// colour added after lighting, and whether it blends. Renderers share materials; changing
/// one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    Colour _colour = Colour.White;
    Colour _emissive = Colour.Black;
    bool _transparent;
    bool _doubleSided;
    bool _unlit;

    public Material() { }

    public Material(Colour colour, string name = "Material")
    {
        _colour = colour;
        Name = name;
        _transparent = colour.A < 1f;
    }

    public Material(string hex, string name = "Material") : this(new Colour(hex), name) { }

    public string Name { get; set; } = "Material";

    public Colour Colour
    {
        get => _colour;
        set { if (_colour != value) { _colour = value; Version++; } }
    }

    /// <summary>Light the surface gives off itself; goals and lamps glow with it.</summary>
    public Colour Emissive
    {
        get => _emissive;
        set { if (_emissive != value) { _emissive = value; Version++; } }
    }

    /// <summary>The colour's alpha; setting it below 1 does not by itself make the material blend.</summary>
    public float Alpha
    {
        get => _colour.A;
        set => Colour = _colour.WithAlpha(value);
    }

    /// <summary>Drawn after the opaque world, sorted far to near, blended by alpha.</summary>
    public bool Transparent
    {
        get => _transparent;
        set { if (_transparent != value) { _transparent = value; Version++; } }
    }

    /// <summary>Both faces drawn (thin planes seen from either side).</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set { if (_doubleSided != value) { _doubleSided = value; Version++; } }
    }

    /// <summary>Ignores the lights: shown in its plain colour (fog still applies).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    /// <summary>Bumped on every change; hosts use it to refresh what they cached.</summary>
    public int Version { get; private set; }

    /// <summary>Takes every shading property of <paramref name="other"/> (the name stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Colour = other.Colour;
        Emissive = other.Emissive;
        Transparent = other.Transparent;
        DoubleSided = other.DoubleSided;
        Unlit = other.Unlit;
    }

    public Material Clone()
    {
        var m = new Material { Name = Name };
        m.CopyPropertiesFrom(this);
        return m;
    }

    public override string ToString() => $"{Name} {_colour.ToHex()}";
}
