/*
 * Checks the switches that keep a vehicle from driving: its control flag, its engine flag, a
 * kinematic body, Freeze and the component's own Enabled. The tests either apply one at rest and
 * press the pedals, or get the vehicle moving first and watch it stop. Where a switch is undone,
 * throttle must drive the vehicle again.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

public class ControlGateTests
{
    /// <summary>
    /// BodyFrozen makes only the physics body kinematic, while Frozen goes through the vehicle's
    /// own Freeze.
    /// </summary>
    public enum Gate { ControlCleared, EngineOff, BodyFrozen, Frozen }

    static void Apply(DrivableVehicle v, Gate gate)
    {
        switch (gate)
        {
            case Gate.ControlCleared: v.canControl = false; break;
            case Gate.EngineOff: v.engineRunning = false; break;
            case Gate.BodyFrozen: v.Body!.IsKinematic = true; break;
            case Gate.Frozen: v.Freeze(); break;
        }
    }

    [Theory]
    [InlineData(VehicleKind.Car, Gate.ControlCleared)]
    [InlineData(VehicleKind.Car, Gate.EngineOff)]
    [InlineData(VehicleKind.Car, Gate.BodyFrozen)]
    [InlineData(VehicleKind.TrailerTruck, Gate.ControlCleared)]
    [InlineData(VehicleKind.TrailerTruck, Gate.EngineOff)]
    [InlineData(VehicleKind.TrailerTruck, Gate.Frozen)]
    [InlineData(VehicleKind.Bike, Gate.EngineOff)]
    public void Nothing_moves_under_full_throttle_and_steer(VehicleKind kind, Gate gate)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        Apply(v, gate);
        var start = v.Transform.Position;
        var heading = v.Heading;
        rig.Input(throttle: 1f, steer: 1f);
        rig.Run(4);
        // Brake at standstill selects reverse, so this second half tries to move the vehicle
        // backwards, with opposite steer, after the forward attempt.
        rig.Input(brake: 1f, steer: -1f);
        rig.Run(4);

        Assert.True(Vector3.Distance(start, v.Transform.Position) < 1e-3f, $"moved to {v.Transform.Position}");
        Assert.Equal(heading, v.Heading, 3);
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Freezing_stops_at_once_and_unfreezing_drives_again(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 40f, 20);
        v.Freeze();
        // One frame passes before the positions are recorded; from then on neither vehicle nor
        // trailer may shift at all.
        rig.Host.Frame();
        var at = v.Transform.Position;
        // Stays null for a vehicle without a trailer, and the trailer comparison below is then
        // skipped.
        var trailerAt = (v as VehicleController)?.Trailer?.Transform.Position;
        rig.Run(2);

        Assert.True(v.IsFrozen);
        Assert.Equal(0f, v.speed);
        Assert.Equal(Vector3.Zero, v.Body!.LinearVelocity);
        Assert.Equal(at, v.Transform.Position);
        if (trailerAt != null) Assert.Equal(trailerAt.Value, ((VehicleController)v).Trailer!.Transform.Position);

        // Full throttle is still set from before the freeze, so the vehicle should pull away with
        // no new input.
        v.Unfreeze();
        rig.Run(3);
        Assert.True(v.speed > 10f);
    }

    [Fact]
    public void A_cleared_control_flag_brings_a_moving_vehicle_to_rest()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 50f, 20);
        // The throttle stays pressed; the vehicle must come to rest within four seconds in spite
        // of it.
        v.canControl = false;
        rig.Run(4);
        Assert.True(MathF.Abs(v.speed) < 0.5f, $"still at {v.speed:0.0} km/h");
    }

    [Fact]
    public void Engine_off_shows_neutral_and_the_brakes_still_work()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 40f, 20);
        v.engineRunning = false;
        // Input replaces the whole state, so this also lets go of the throttle.
        rig.Input(brake: 1f);
        rig.Run(3);

        Assert.Equal(Gear.Neutral, v.Gear);
        Assert.True(MathF.Abs(v.speed) < 0.5f);
    }

    // a truck held still through a level's opening with its engine off showed D on the dashboard
    [Fact]
    public void A_held_vehicle_with_its_engine_off_is_in_neutral()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        v.Body!.IsKinematic = true;
        v.engineRunning = false;
        // Gives the gear time to change while the body is still held, which is the case under
        // test.
        rig.Run(0.5);
        Assert.Equal(Gear.Neutral, v.Gear);
        v.engineRunning = true;
        v.Body.IsKinematic = false;
        rig.Input(throttle: 1f);
        rig.Run(0.5);
        Assert.Equal(Gear.Drive, v.Gear);
    }

    [Fact]
    public void A_switched_off_vehicle_knocked_sideways_comes_to_rest()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        rig.Run(0.5);
        v.Enabled = false;
        // An impulse of mass times 8 gives a body of that mass 8 m/s sideways. Stopping from there
        // within the 8 m allowed below takes a mean of 64 / 16 = 4 m/s2, far more than free
        // rolling would give.
        v.Body!.ApplyImpulse(new Vector3(v.Spec.Mass * 8f, 0f, 0f));
        rig.Run(4);
        Assert.True(v.Body.LinearVelocity.Length() < 0.1f, $"still sliding at {v.Body.LinearVelocity}");
        Assert.True(v.Transform.Position.X < 8f, $"slid {v.Transform.Position.X:0.0} m");

        v.Enabled = true;
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 100f, 20);
        Assert.True(v.speed >= 100f, "switched on again it drives as before");
    }
}
