namespace Talvero.Vehicles;

/// <summary>
/// How forgiving the driving is. The package's behaviour-type setting picks one:
/// 0 simulator, 1 arcade, 2 semi-arcade; anything else reads as simulator.
/// </summary>
public readonly record struct HandlingPreset(
    string Name,
    float GripScale,
    float SteerRateScale,
    float SteerFadeScale,
    float WeightTransfer,
    float StabilityAssist,
    float HandbrakeGripScale,
    bool TipsOver)
{
    public const int Simulator = 0;
    public const int Arcade = 1;
    public const int SemiArcade = 2;

    /// <summary>Plain tyres and full load transfer: the vehicle can slide and spin, and a tall truck can go over.</summary>
    public static HandlingPreset SimulatorPreset => new("Simulator", 1f, 1f, 1f, 1f, 0f, 1f, true);

    /// <summary>Lots of grip, quick steering, yaw held to the steering, little weight transfer; trucks slide rather than tip.</summary>
    public static HandlingPreset ArcadePreset => new("Arcade", 1.45f, 1.9f, 0.6f, 0.2f, 0.9f, 1.6f, false);

    /// <summary>Between the two: more grip and quicker steering, a stability assist that catches slides; trucks warn and slide rather than tip.</summary>
    public static HandlingPreset SemiArcadePreset => new("SemiArcade", 1.2f, 1.45f, 0.8f, 0.5f, 0.6f, 1.3f, false);

    public static HandlingPreset For(int behaviourType) => behaviourType switch
    {
        Arcade => ArcadePreset,
        SemiArcade => SemiArcadePreset,
        _ => SimulatorPreset,
    };
}
