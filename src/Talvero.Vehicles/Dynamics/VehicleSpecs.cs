namespace Talvero.Vehicles;

/// <summary>The base tuning of each kind of vehicle, and the same tuned to a style's figures.</summary>
public static class VehicleSpecs
{
    const float Kmh = 1f / DrivingMath.KmhPerMs;

    /// <summary>Nimble: short wheelbase, quick steering, strong brakes.</summary>
    public static VehicleSpec Car() => new()
    {
        Kind = VehicleKind.Car,
        Length = 4.5f, Width = 1.8f, Height = 1.45f, GroundClearance = 0.4f,
        FrontAxleZ = 1.35f, RearAxleZ = -1.35f, Track = 1.55f, WheelRadius = 0.33f, CgHeight = 0.55f,
        Mass = 1300f, EngineForce = 7000f, EnginePower = 100_000f,
        TopSpeed = 170f * Kmh, ReverseTopSpeed = 25f * Kmh, ReverseForce = 5000f,
        BrakeForce = 13000f, HandbrakeForce = 7000f, BrakeFrontShare = 0.6f,
        DragArea = 0.65f, RollingResistance = 0.012f,
        Grip = 1.0f, FrontStiffness = 9f, RearStiffness = 10f, HandbrakeGrip = 0.35f,
        MaxSteerDeg = 33f, SteerFadeSpeed = 16f, MinSteerFraction = 0.15f, SteerRateDeg = 170f,
    };

    /// <summary>Heavy and slow to turn: long wheelbase, slow steering, long braking distances.</summary>
    public static VehicleSpec Truck() => new()
    {
        Kind = VehicleKind.Truck,
        Length = 9f, Width = 2.5f, Height = 3.4f, GroundClearance = 0.6f,
        FrontAxleZ = 3.0f, RearAxleZ = -2.6f, Track = 2.05f, WheelRadius = 0.52f, CgHeight = 1.2f,
        Mass = 9000f, EngineForce = 19000f, EnginePower = 220_000f,
        TopSpeed = 90f * Kmh, ReverseTopSpeed = 14f * Kmh, ReverseForce = 12000f,
        BrakeForce = 58000f, HandbrakeForce = 30000f, BrakeFrontShare = 0.45f,
        DragArea = 5.5f, RollingResistance = 0.008f,
        Grip = 0.9f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 36f, SteerFadeSpeed = 10f, MinSteerFraction = 0.15f, SteerRateDeg = 75f,
    };

    /// <summary>A tractor with a long tank trailer on its fifth wheel.</summary>
    public static VehicleSpec TrailerTruck() => new()
    {
        Kind = VehicleKind.TrailerTruck,
        Length = 6.8f, Width = 2.5f, Height = 3.6f, GroundClearance = 0.6f,
        FrontAxleZ = 2.3f, RearAxleZ = -1.5f, Track = 2.05f, WheelRadius = 0.52f, CgHeight = 1.2f,
        Mass = 7500f, EngineForce = 36000f, EnginePower = 300_000f,
        TopSpeed = 88f * Kmh, ReverseTopSpeed = 12f * Kmh, ReverseForce = 22000f,
        BrakeForce = 50000f, HandbrakeForce = 30000f, BrakeFrontShare = 0.4f,
        DragArea = 6.5f, RollingResistance = 0.008f,
        Grip = 0.9f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 38f, SteerFadeSpeed = 10f, MinSteerFraction = 0.15f, SteerRateDeg = 70f,
        HasTrailer = true, HitchZ = -1.2f,
        TrailerLength = 13.6f, TrailerWidth = 2.5f, TrailerHeight = 3.6f, TrailerMass = 9000f,
        TrailerHitchZ = 5.2f, TrailerAxleZ = -4.3f, TrailerStiffness = 9f, TrailerBrakeForce = 60000f,
        JackKnifeDeg = 75f,
    };

    /// <summary>The heaviest: a slow convoy truck that tows or is towed in the convoy levels.</summary>
    public static VehicleSpec ConvoyTruck() => new()
    {
        Kind = VehicleKind.ConvoyTruck,
        Length = 10f, Width = 2.6f, Height = 3.6f, GroundClearance = 0.6f,
        FrontAxleZ = 3.2f, RearAxleZ = -2.8f, Track = 2.1f, WheelRadius = 0.55f, CgHeight = 1.3f,
        Mass = 16000f, EngineForce = 30000f, EnginePower = 300_000f,
        TopSpeed = 70f * Kmh, ReverseTopSpeed = 10f * Kmh, ReverseForce = 20000f,
        BrakeForce = 95000f, HandbrakeForce = 50000f, BrakeFrontShare = 0.45f,
        DragArea = 6.5f, RollingResistance = 0.009f,
        Grip = 0.85f, FrontStiffness = 7f, RearStiffness = 8f, HandbrakeGrip = 0.5f,
        MaxSteerDeg = 34f, SteerFadeSpeed = 9f, MinSteerFraction = 0.15f, SteerRateDeg = 60f,
    };

    /// <summary>Light and quick; one track, so it leans instead of rolling.</summary>
    public static VehicleSpec Bike() => new()
    {
        Kind = VehicleKind.Bike,
        Length = 2.1f, Width = 0.8f, Height = 1.2f, GroundClearance = 0.3f,
        FrontAxleZ = 0.72f, RearAxleZ = -0.72f, Track = 0f, WheelRadius = 0.31f, CgHeight = 0.6f,
        Mass = 270f, EngineForce = 3200f, EnginePower = 45_000f,
        TopSpeed = 140f * Kmh, ReverseTopSpeed = 5f * Kmh, ReverseForce = 700f,
        BrakeForce = 3000f, HandbrakeForce = 1500f, BrakeFrontShare = 0.65f,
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

    /// <summary>The base tuning with a style's top speed, power and mass; forces scale with the mass so each still feels its kind.</summary>
    public static VehicleSpec For(VehicleKind kind, VehicleStyle style)
    {
        var b = For(kind);
        float massScale = style.MassKg > 0f ? style.MassKg / b.Mass : 1f;
        float powerScale = style.PowerKw > 0f ? style.PowerKw * 1000f / b.EnginePower : 1f;
        return b with
        {
            Mass = b.Mass * massScale,
            EngineForce = b.EngineForce * massScale * MathF.Sqrt(powerScale),
            EnginePower = b.EnginePower * powerScale,
            ReverseForce = b.ReverseForce * massScale,
            BrakeForce = b.BrakeForce * massScale,
            HandbrakeForce = b.HandbrakeForce * massScale,
            TopSpeed = style.TopSpeedKmh > 0f ? style.TopSpeedKmh * Kmh : b.TopSpeed,
        };
    }
}
