namespace Talvero.Game.Content;

/// <summary>
/// The few materials world content is drawn with. Everything carries vertex colours, so one
/// material covers many colours and a whole world merges into a handful of buffers.
/// </summary>
public enum Surface
{
    /// <summary>Terrain, roads, kerbs, sidewalks and painted markings (rain darkens it).</summary>
    Ground,
    /// <summary>Buildings, trees, depot steel and other props.</summary>
    Solid,
    /// <summary>Window glass: glows warm at night.</summary>
    Windows,
    /// <summary>Lamp heads and other small lights: glow whenever the lamps are on.</summary>
    Glow,
}
