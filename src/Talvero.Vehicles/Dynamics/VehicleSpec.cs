namespace Talvero.Vehicles;

/// <summary>
/// Tuning of one vehicle: its size and where the axles sit (metres from the middle of the
/// vehicle, +Z forward), its mass, engine, brakes, tyres and steering. SI units throughout.
/// </summary>
public sealed record VehicleSpec
{
    public VehicleKind Kind { get; init; }
    public float Length { get; init; } = 4.5f;
    public float Width { get; init; } = 1.8f;
    public float Height { get; init; } = 1.45f;
    /// <summary>
    /// Gap under the collision box: lower things (kerbs, ramp steps) are driven over, and ground rays start
    /// just below it. A ramp can rise by up to this over half the length.
    /// </summary>
    public float GroundClearance { get; init; } = 0.25f;
    public float FrontAxleZ { get; init; } = 1.35f;
    public float RearAxleZ { get; init; } = -1.35f;
    public float Track { get; init; } = 1.55f;
    public float WheelRadius { get; init; } = 0.33f;
    public float CgHeight { get; init; } = 0.55f;
    /// <summary>
    /// Share of the rigid box's rollover threshold (half the track over the centre of mass's height) left once
    /// springs and tyres let the body lean out first.
    /// </summary>
    public float RollCompliance { get; init; } = 0.8f;

    /// <summary>Mass without cargo (kg); a bike's includes its rider.</summary>
    public float Mass { get; init; } = 1300f;
    /// <summary>What a full load weighs (kg): a rigid truck's tank. A trailer truck's cargo rides on its trailer.</summary>
    public float CargoCapacityKg { get; init; }
    /// <summary>Height of the cargo's centre of mass when full (m).</summary>
    public float CargoCgHeight { get; init; } = 1.8f;
    /// <summary>Largest pull of the engine at the wheels (N), at low speed.</summary>
    public float EngineForce { get; init; } = 6500f;
    /// <summary>The engine's rated power (W).</summary>
    public float EnginePower { get; init; } = 90_000f;
    /// <summary>
    /// Share of the rated power that reaches the wheels on average through the gears (driveline losses,
    /// and the engine spends most of a launch below its peak): above a few m/s the pull is this power / speed.
    /// </summary>
    public float WheelPowerShare { get; init; } = 0.7f;
    /// <summary>
    /// Seconds the throttle takes from closed to wide open: a bike's grip is rolled on, so a press of the key
    /// creeps before it pulls (0: the pedal acts at once). Closing it is always at once.
    /// </summary>
    public float ThrottleRollOn { get; init; }
    /// <summary>
    /// Share of the pull given at a standstill, growing to all of it at <see cref="FullPullSpeed"/>: a bike's clutch
    /// is slipped at walking pace, so a held key creeps through a bay instead of leaping (1: the whole pull at once).
    /// </summary>
    public float StandstillPull { get; init; } = 1f;
    /// <summary>Road speed (m/s) from which <see cref="StandstillPull"/> no longer holds the pull back.</summary>
    public float FullPullSpeed { get; init; } = 1f;
    public float TopSpeed { get; init; } = 44f;         // m/s
    public float ReverseTopSpeed { get; init; } = 7f;    // m/s
    public float ReverseForce { get; init; } = 4500f;
    /// <summary>
    /// The engine's drag at the driven wheels (N) at 20 km/h in gear with the pedal lifted, forwards or in reverse:
    /// what slows a vehicle when the driver lets go rather than leaving it to roll on.
    /// </summary>
    public float EngineBrakeForce { get; init; } = 1000f;
    /// <summary>Most the service brakes give (N, both axles), before the tyres' limit.</summary>
    public float BrakeForce { get; init; } = 12000f;
    /// <summary>Seconds the service brakes take from released to a full press (air brakes are slow).</summary>
    public float BrakeBuildUp { get; init; } = 0.12f;
    public float HandbrakeForce { get; init; } = 6000f;
    /// <summary>Share of the service brakes on the front axle.</summary>
    public float BrakeFrontShare { get; init; } = 0.6f;
    public float DragArea { get; init; } = 0.7f;         // Cd * A, m2
    public float RollingResistance { get; init; } = 0.012f;

    /// <summary>Tyre friction coefficient.</summary>
    public float Grip { get; init; } = 1.0f;
    /// <summary>Cornering stiffness per newton of axle load, per radian of slip.</summary>
    public float FrontStiffness { get; init; } = 9f;
    public float RearStiffness { get; init; } = 10f;
    /// <summary>Rear grip left while the handbrake holds the rear wheels.</summary>
    public float HandbrakeGrip { get; init; } = 0.35f;

    public float MaxSteerDeg { get; init; } = 32f;
    /// <summary>Speed (m/s) at which the steering lock has narrowed to half.</summary>
    public float SteerFadeSpeed { get; init; } = 18f;
    public float MinSteerFraction { get; init; } = 0.18f;
    /// <summary>Up to this speed (m/s) the whole lock is there.</summary>
    public float WalkingSpeed { get; init; } = 2f;
    /// <summary>How fast the wheels turn towards the wanted angle (degrees per second).</summary>
    public float SteerRateDeg { get; init; } = 140f;

    /// <summary>Share of the drive on the front axle (0 rear drive, 1 front drive).</summary>
    public float FrontDriveShare { get; init; }

    // ---- trailer (trailer trucks only) ----
    public bool HasTrailer { get; init; }
    /// <summary>Fifth wheel position on the tractor (Z from the tractor's middle).</summary>
    public float HitchZ { get; init; }
    public float TrailerLength { get; init; }
    public float TrailerWidth { get; init; } = 2.5f;
    public float TrailerHeight { get; init; } = 3.6f;
    /// <summary>The empty trailer (kg); its cargo comes from the tank it carries and how full that is.</summary>
    public float TrailerMass { get; init; }
    public float TrailerCgHeight { get; init; } = 1.1f;
    /// <summary>Height of a full tank's load on the trailer (m).</summary>
    public float TrailerCargoCgHeight { get; init; } = 2.3f;
    /// <summary>From the trailer's middle to its kingpin (the hitch), along +Z.</summary>
    public float TrailerHitchZ { get; init; }
    /// <summary>From the trailer's middle to its axle group (negative: behind the middle).</summary>
    public float TrailerAxleZ { get; init; }
    public float TrailerStiffness { get; init; } = 10f;
    /// <summary>Most the trailer's brakes give (N), before the tyres' limit.</summary>
    public float TrailerBrakeForce { get; init; }
    /// <summary>Share of the steering lock keys (all-or-nothing steering) get while backing the trailer.</summary>
    public float KeyedReverseLockShare { get; init; } = 1f;
    /// <summary>Share of the steering rate keys get while backing the trailer, turning the wheels away from the middle.</summary>
    public float KeyedReverseRateShare { get; init; } = 1f;
    /// <summary>Largest angle between tractor and trailer before the hitch stops them.</summary>
    public float JackKnifeDeg { get; init; } = 75f;

    public float Wheelbase => FrontAxleZ - RearAxleZ;

    /// <summary>Static load on each axle (N), the middle of the vehicle being its centre of mass.</summary>
    public float FrontLoad => Mass * DrivingMath.Gravity * (-RearAxleZ) / Wheelbase;
    public float RearLoad => Mass * DrivingMath.Gravity * FrontAxleZ / Wheelbase;

    /// <summary>Yaw inertia of a uniform box of this size.</summary>
    public float YawInertia => Mass * (Length * Length + Width * Width) / 12f;

    public float TopSpeedKmh => TopSpeed * 3.6f;

    /// <summary>This tuning carrying <paramref name="cargoKg"/> of load: heavier, and higher up as the tank fills.</summary>
    public VehicleSpec Laden(float cargoKg)
    {
        if (cargoKg <= 0f) return this;
        return this with
        {
            Mass = Mass + cargoKg,
            CgHeight = DrivingMath.CombinedHeight(Mass, CgHeight, cargoKg, CargoCgHeight),
        };
    }
}
