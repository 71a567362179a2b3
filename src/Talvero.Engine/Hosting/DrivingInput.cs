namespace Talvero.Engine;

/// <summary>Driving controls sampled from keyboard and gamepad at the start of a frame.</summary>
public struct DrivingInput
{
    public float Throttle;   // 0..1
    public float Brake;      // 0..1 (also reverse once stopped)
    public float Steer;      // -1 left .. 1 right
    /// <summary>The steer came from a stick, not from keys, a d-pad or held buttons (which can only be full or nothing).</summary>
    public bool SteerAnalog;
    public bool Handbrake;
    public bool PausePressed;
    public bool ResetPressed;
    public bool CameraPressed;
    /// <summary>Turning the view round the vehicle: -1..1 left/right and down/up (right stick, mouse drag).</summary>
    public float LookX;
    public float LookY;
    public bool EnginePressed;
    public bool HornHeld;
    public bool HeadlightsPressed;
    public bool IndicateLeftPressed;
    public bool IndicateRightPressed;
    public bool HazardsPressed;
    public bool MapPressed;

    public static DrivingInput None => default;
}
