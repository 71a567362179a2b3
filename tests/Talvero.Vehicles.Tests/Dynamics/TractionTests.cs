/*
 * Checks that grip and balance, not engine strength, limit a launch and a bike's lean. SpeedAfter
 * does a full-throttle run with a scaled engine and reports both final speed and peak
 * acceleration; the launch tests compare these with each other or with a limit worked out from the
 * specs. The lean test drives its own bike.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

public class TractionTests
{
    static float SpeedAfter(VehicleKind kind, float seconds, float engineScale, out float peakAccel)
    {
        var (rig, v) = DrivingFigures.Spawn(kind, HandlingPreset.Simulator);
        using var _ = rig;
        // Force and power are scaled together, so that neither is left holding the engine back.
        v.Spec = v.Spec with { EngineForce = v.Spec.EngineForce * engineScale, EnginePower = v.Spec.EnginePower * engineScale };
        float last = 0f, peak = 0f, dt = rig.Host.FrameTime;
        rig.RunWhile(() =>
        {
            v.Throttle = 1f;
            float now = v.ForwardSpeed;
            // ForwardSpeed is in metres per second, so its change over one frame divided by the
            // frame time is an acceleration in m/s², comparable with Gravity. The value returned
            // at the end is in km/h.
            peak = MathF.Max(peak, (now - last) / dt);
            last = now;
            return true;
        }, seconds);
        peakAccel = peak;
        return v.speed;
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Bike)]
    public void Past_what_the_tyres_or_the_front_wheel_allow_more_engine_launches_no_quicker(VehicleKind kind)
    {
        float strong = SpeedAfter(kind, 1.2f, 3f, out _);
        float stronger = SpeedAfter(kind, 1.2f, 6f, out float peak);

        Assert.True(stronger < strong * 1.02f, $"{kind}: {stronger:0.0} km/h after 1.2 s with six times the engine, {strong:0.0} with three");
        Assert.True(peak < 1.05f * DrivingMath.Gravity, $"{kind} pulled {peak / DrivingMath.Gravity:0.00} g");
    }

    [Fact]
    public void A_bike_launches_just_short_of_lifting_its_front_wheel()
    {
        // three seconds: the clutch slips below about 40 km/h, so the launch's hardest pull comes once it bites
        SpeedAfter(VehicleKind.Bike, 3, 3f, out float peak);
        var s = VehicleSpecs.Bike();
        // The front wheel lifts when acceleration times the centre of gravity's height outweighs
        // gravity times the distance back to the rear axle. RearAxleZ is negative behind the
        // centre, hence the minus: -0.7 with a height of 0.6 would give 1.17 g.
        float wheelie = -s.RearAxleZ / s.CgHeight * DrivingMath.Gravity;

        Assert.InRange(peak, wheelie * 0.75f, wheelie);
    }

    [Theory]
    [InlineData(HandlingPreset.Simulator)]
    [InlineData(HandlingPreset.SemiArcade)]
    public void A_bike_leans_past_42_degrees_up_to_what_its_grip_holds(int preset)
    {
        using var rig = new DriveRig(behaviourType: preset);
        var bike = (BikeController)rig.Spawn(VehicleKind.Bike);
        bike.UsePlayerInput = false;
        float most = 0f;
        rig.RunWhile(() =>
        {
            bike.Throttle = bike.speed < 70f ? 0.6f : 0f;
            bike.Steer = bike.speed > 25f ? 1f : 0f;
            most = MathF.Max(most, bike.Lean);
            return true;
        }, 14);
        float grip = bike.Spec.Grip * HandlingPreset.For(preset).GripScale;

        Assert.True(most > 42f, $"leaned only {most:0.0} degrees");
        Assert.True(most <= DrivableVehicle.MaxLean(grip) + 0.01f, $"{most:0.0} degrees is past what grip {grip:0.00} holds");
    }
}
