using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>A time of day or weather: the sky plus how the world's materials and lamps look under it.</summary>
public sealed record SkyPreset(
    string Name,
    Sky Sky,
    Colour GroundTint,
    Colour SolidTint,
    Colour WindowColour,
    Colour WindowEmissive,
    Colour GlowEmissive,
    bool LampsOn,
    bool Rain);
