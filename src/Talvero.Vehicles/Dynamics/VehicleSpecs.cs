namespace Talvero.Vehicles;

/// <summary>The base tuning of each kind of vehicle, and the same tuned to a style's figures.</summary>
public static class VehicleSpecs
{
    const float Kmh = 1f / DrivingMath.KmhPerMs;
    const float G = DrivingMath.Gravity;

    /// <summary>Fuel oil, kg per litre: what a tank's litres weigh.</summary>
    public const float OilDensity = 0.8f;
    /// <summary>A rider on a bike (kg).</summary>
    public const float RiderMass = 80f;
    /// <summary>Air brakes of a laden truck stop it at a little under half a g: the brakes are sized for that at full weight.</summary>
    public const float TruckBrakeG = 0.47f;
    /// <summary>The laden trailer the tractor's and trailer's brakes are sized for (kg).</summary>
    public const float RatedTrailerMass = 32000f;

    /// <summary>Nimble: short wheelbase, quick steering, strong brakes.</summary>
    public static VehicleSpec Car() => new()
    {
        Kind = VehicleKind.Car,
        Length = 4.5f, Width = 1.8f, Height = 1.45f, GroundClearance = 0.4f,
        FrontAxleZ = 1.35f, RearAxleZ = -1.35f, Track = 1.55f, WheelRadius = 0.33f, CgHeight = 0.55f,
        Mass = 1300f, EngineForce = 5500f, EnginePower = 100_000f, WheelPowerShare = 0.72f,
        TopSpeed = 170f * Kmh, ReverseTopSpeed = 25f * Kmh, ReverseForce = 5000f, EngineBrakeForce = 1000f,
        BrakeForce = 13500f, BrakeBuildUp = 0.12f, HandbrakeForce = 7000f, BrakeFrontShare = 0.62f,
        DragArea = 0.65f, RollingResistance = 0.012f,
        Grip = 1.0f, FrontStiffness = 9f, RearStiffness = 10f, HandbrakeGrip = 0.35f,
        MaxSteerDeg = 33f, SteerFadeSpeed = 16f, MinSteerFraction = 0.15f, SteerRateDeg = 170f,
    };

    /// <summary>A rigid tank truck: long wheelbase, slow steering, air brakes; its tank makes it heavy and tall when full.</summary>
    public static VehicleSpec Truck() => new()
    {
        Kind = VehicleKind.Truck,
        Length = 9f, Width = 2.5f, Height = 3.4f, GroundClearance = 0.6f,
        FrontAxleZ = 3.0f, RearAxleZ = -2.6f, Track = 2.05f, WheelRadius = 0.52f, CgHeight = 1.1f,
        Mass = 9000f, CargoCapacityKg = 12000f * OilDensity, CargoCgHeight = 1.9f,
        EngineForce = 40000f, EnginePower = 220_000f, WheelPowerShare = 0.72f,
        TopSpeed = 90f * Kmh, ReverseTopSpeed = 14f * Kmh, ReverseForce = 15000f, EngineBrakeForce = 10000f,
        BrakeForce = TruckBrakeG * G * (9000f + 12000f * OilDensity), BrakeBuildUp = 0.45f,
        HandbrakeForce = 30000f, BrakeFrontShare = 0.45f,
        DragArea = 5.5f, RollingResistance = 0.008f,
        Grip = 0.8f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 39f, SteerFadeSpeed = 10f, MinSteerFraction = 0.15f, SteerRateDeg = 75f,
    };

    /// <summary>A tractor with a long tank trailer on its fifth wheel; the trailer's load sets how heavy the rig is.</summary>
    public static VehicleSpec TrailerTruck() => new()
    {
        Kind = VehicleKind.TrailerTruck,
        Length = 6.8f, Width = 2.5f, Height = 3.6f, GroundClearance = 0.6f,
        FrontAxleZ = 2.3f, RearAxleZ = -1.5f, Track = 2.05f, WheelRadius = 0.52f, CgHeight = 1.1f,
        Mass = 7500f, EngineForce = 65000f, EnginePower = 300_000f, WheelPowerShare = 0.72f,
        TopSpeed = 88f * Kmh, ReverseTopSpeed = 7f * Kmh, ReverseForce = 30000f, EngineBrakeForce = 20000f,
        BrakeForce = TruckBrakeG * G * (7500f + RatedTrailerMass * KingpinShare), BrakeBuildUp = 0.45f,
        HandbrakeForce = 40000f, BrakeFrontShare = 0.3f,
        DragArea = 6.5f, RollingResistance = 0.008f,
        Grip = 0.8f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 38f, SteerFadeSpeed = 10f, MinSteerFraction = 0.15f, SteerRateDeg = 70f,
        HasTrailer = true, HitchZ = -1.2f,
        TrailerLength = 13.6f, TrailerWidth = 2.5f, TrailerHeight = 3.6f, TrailerMass = 6500f,
        TrailerCgHeight = 1.1f, TrailerCargoCgHeight = 2.3f,
        TrailerHitchZ = TrailerKingpinZ, TrailerAxleZ = TrailerAxleGroupZ, TrailerStiffness = 9f,
        TrailerBrakeForce = TruckBrakeG * G * RatedTrailerMass * (1f - KingpinShare),
        JackKnifeDeg = 75f,
        KeyedReverseLockShare = 0.5f, KeyedReverseRateShare = 0.3f,
    };

    const float TrailerKingpinZ = 5.2f, TrailerAxleGroupZ = -4.3f;
    /// <summary>Share of the trailer's weight on the kingpin (the rest on its axles), its centre of mass at its middle.</summary>
    const float KingpinShare = -TrailerAxleGroupZ / (TrailerKingpinZ - TrailerAxleGroupZ);

    /// <summary>The heaviest rigid: a slow convoy truck that tows or is towed in the convoy levels.</summary>
    public static VehicleSpec ConvoyTruck() => new()
    {
        Kind = VehicleKind.ConvoyTruck,
        Length = 10f, Width = 2.6f, Height = 3.6f, GroundClearance = 0.6f,
        FrontAxleZ = 3.2f, RearAxleZ = -2.8f, Track = 2.1f, WheelRadius = 0.55f, CgHeight = 1.3f,
        Mass = 16000f, EngineForce = 50000f, EnginePower = 300_000f, WheelPowerShare = 0.72f,
        TopSpeed = 70f * Kmh, ReverseTopSpeed = 10f * Kmh, ReverseForce = 25000f, EngineBrakeForce = 9000f,
        BrakeForce = TruckBrakeG * G * 16000f, BrakeBuildUp = 0.45f, HandbrakeForce = 50000f, BrakeFrontShare = 0.45f,
        DragArea = 6.5f, RollingResistance = 0.009f,
        Grip = 0.8f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 34f, SteerFadeSpeed = 9f, MinSteerFraction = 0.15f, SteerRateDeg = 60f,
    };

    /// <summary>Light and quick, rider included; one track, so it leans instead of rolling, and its front lifts under a hard launch.</summary>
    public static VehicleSpec Bike() => new()
    {
        Kind = VehicleKind.Bike,
        Length = 2.1f, Width = 0.8f, Height = 1.2f, GroundClearance = 0.3f,
        FrontAxleZ = 0.72f, RearAxleZ = -0.72f, Track = 0f, WheelRadius = 0.31f, CgHeight = 0.68f,
        Mass = 190f + RiderMass, EngineForce = 4000f, EnginePower = 45_000f, ThrottleRollOn = 0.6f,
        // a slipped clutch near a standstill so a held key creeps through a narrow bay; more of the engine's
        // power reaches the wheel once it bites, so the standing starts hold
        WheelPowerShare = 0.9f, StandstillPull = 0.45f, FullPullSpeed = 12f,
        TopSpeed = 140f * Kmh, ReverseTopSpeed = 5f * Kmh, ReverseForce = 700f, EngineBrakeForce = 250f,
        BrakeForce = 3200f, BrakeBuildUp = 0.1f, HandbrakeForce = 1500f, BrakeFrontShare = 0.7f,
        DragArea = 0.45f, RollingResistance = 0.015f,
        Grip = 1.05f, FrontStiffness = 10f, RearStiffness = 11f, HandbrakeGrip = 0.4f,
        MaxSteerDeg = 28f, SteerFadeSpeed = 12f, MinSteerFraction = 0.12f, SteerRateDeg = 200f,
    };

    public static VehicleSpec For(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => Truck(),
        VehicleKind.TrailerTruck => TrailerTruck(),
        VehicleKind.ConvoyTruck => ConvoyTruck(),
        VehicleKind.Bike => Bike(),
        _ => Car(),
    };

    /// <summary>
    /// The base tuning with a style's top speed, power, mass and tank; forces scale with the mass so each still
    /// feels its kind, and a truck's brakes are sized for it full.
    /// </summary>
    public static VehicleSpec For(VehicleKind kind, VehicleStyle style)
    {
        var b = For(kind);
        float mass = style.MassKg > 0f ? style.MassKg + (kind == VehicleKind.Bike ? RiderMass : 0f) : b.Mass;
        float massScale = mass / b.Mass;
        float powerScale = style.PowerKw > 0f ? style.PowerKw * 1000f / b.EnginePower : 1f;
        float cargo = kind == VehicleKind.Truck && style.CapacityLitres > 0 ? style.CapacityLitres * OilDensity : b.CargoCapacityKg;
        float brakes = kind == VehicleKind.Truck
            ? TruckBrakeG * G * (mass + cargo)
            : b.BrakeForce * (mass + (kind == VehicleKind.TrailerTruck ? RatedTrailerMass * KingpinShare : 0f))
                / (b.Mass + (kind == VehicleKind.TrailerTruck ? RatedTrailerMass * KingpinShare : 0f));
        return b with
        {
            Mass = mass,
            CargoCapacityKg = cargo,
            EngineForce = b.EngineForce * massScale * MathF.Sqrt(powerScale),
            EnginePower = b.EnginePower * powerScale,
            ReverseForce = b.ReverseForce * massScale,
            EngineBrakeForce = b.EngineBrakeForce * massScale,
            BrakeForce = brakes,
            HandbrakeForce = b.HandbrakeForce * massScale,
            TopSpeed = style.TopSpeedKmh > 0f ? style.TopSpeedKmh * Kmh : b.TopSpeed,
        };
    }
}
