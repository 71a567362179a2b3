namespace Talvero.Engine;

/// <summary>What a player can do with a key or a pad button.</summary>
public enum ControlAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Pause,
    Reset,
    Camera,
    Engine,
    Horn,
    Headlights,
    IndicateLeft,
    IndicateRight,
    Hazards,
    Map,
}
