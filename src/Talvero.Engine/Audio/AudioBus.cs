namespace Talvero.Engine;

/// <summary>The groups the mix is balanced by; each has its own level and a player-set volume.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Engine,
    Voice,
    Interface,
}
