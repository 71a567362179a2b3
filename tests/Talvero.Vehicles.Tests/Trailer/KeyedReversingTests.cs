/*
 * Drives a tractor with its trailer backwards in a simulated rig and measures how far the front
 * wheels turn and how fast the trailer folds, on keys and on an analog stick. The tests share no
 * state: each makes its own DriveRig, spawns a vehicle, sets an input, lets time run and then
 * reads the vehicle. An input holds until the next Input call, so the order of Input and Run calls
 * is the driving script. Other cases check that the gentler lock ends when an autopilot takes
 * over, and does not apply going forwards or without a trailer.
 */
namespace Talvero.Vehicles.Tests.Trailer;

/// <summary>Backing a trailer on keys: slow, small steering so a tap is a correction, not a jack-knife.</summary>
public class KeyedReversingTests
{
    /// <summary>Backs straight up to speed, then holds full lock: how fast it went, how far the wheels turned, seconds to fold past 45 degrees.</summary>
    static (float speedKmh, float wheelDeg, float seconds) FullLockBackwards(bool analog)
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var t = v.Trailer!;
        // Full brake from standstill selects reverse, so the brake acts as the throttle here.
        rig.Input(brake: 1f, analog: analog);
        rig.Run(6);
        // The sign is flipped because speed is negative in reverse. It is read before the steering
        // starts, so the turn cannot lower it.
        float speed = -v.speed;
        float time = 0f, wheel = 0f;
        rig.Input(brake: 1f, steer: 1f, analog: analog);
        // Time grows by one frame for as long as the hitch is within 45 degrees, and the frame
        // that passes it ends the run uncounted. A trailer that did not fold would run to the 30
        // second limit and fail the upper bound on seconds.
        rig.RunWhile(() =>
        {
            wheel = MathF.Max(wheel, MathF.Abs(v.SteerAngle));
            if (MathF.Abs(t.HitchAngle) > 45f) return false;
            time += rig.Host.FrameTime;
            return true;
        }, 30);
        return (speed, wheel, time);
    }

    [Theory]
    // keys: half the lock, and near four seconds of held key before the trailer is folded half way (1.4 s before)
    [InlineData(false, 17f, 20f, 3.2f, 8f)]
    // a stick keeps the whole lock: it can ask for a little of it
    [InlineData(true, 37f, 38.5f, 1.5f, 3f)]
    public void A_trailer_rig_backs_at_a_jog_and_keys_steer_it_gently(bool analog, float wheelMin, float wheelMax, float foldMin, float foldMax)
    {
        var (speed, wheel, seconds) = FullLockBackwards(analog);
        Console.WriteLine($"analog {analog}: {speed:0.0} km/h, wheels to {wheel:0.0} deg, folded past 45 deg in {seconds:0.00} s");
        // One speed range serves both rows: the kind of input may change the steering but not how
        // fast the rig backs.
        Assert.InRange(speed, 6f, 7.5f);
        Assert.InRange(wheel, wheelMin, wheelMax);
        Assert.InRange(seconds, foldMin, foldMax);
    }

    [Fact]
    public void A_tap_of_a_key_while_backing_turns_the_wheels_a_few_degrees()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        rig.Input(brake: 1f);
        rig.Run(4);
        rig.Input(brake: 1f, steer: -1f);
        // A tap is 0.15 s of held key. Ending between 2 and 4 degrees means the wheels turn at
        // roughly 13 to 27 degrees a second on average.
        rig.Run(0.15);
        float tapped = v.SteerAngle;
        rig.Input(brake: 1f);
        rig.Run(0.5);

        Assert.InRange(tapped, -4f, -2f);
        Assert.True(MathF.Abs(v.SteerAngle) < 0.5f, $"the wheels come back: {v.SteerAngle:0.0}");
    }

    [Fact]
    public void Steering_out_of_a_fold_on_keys_brings_the_wheels_back_at_once_and_stops_the_fold()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var t = v.Trailer!;
        rig.Input(brake: 1f);
        rig.Run(5);
        rig.Input(brake: 1f, steer: -1f);
        // Folds the trailer to 30 degrees first, so that the opposite key has a real fold to stop.
        rig.RunWhile(() => MathF.Abs(t.HitchAngle) < 30f, 10);
        rig.Input(brake: 1f, steer: 1f);
        rig.Run(0.3);
        float wheel = v.SteerAngle;
        float worst = MathF.Abs(t.HitchAngle);
        // Returning true keeps this going for the whole 6 seconds, so worst holds the peak and
        // HitchAngle afterwards shows where the trailer settled.
        rig.RunWhile(() => { worst = MathF.Max(worst, MathF.Abs(t.HitchAngle)); return true; }, 6);
        Console.WriteLine($"wheels at {wheel:0.0} deg 0.3 s after the other key, fold at most {worst:0.0}, then {t.HitchAngle:0.0}");

        // The wheels were on the negative side, so anything above -1 means they crossed almost
        // back to centre within 0.3 s.
        Assert.True(wheel > -1f, $"wheels still at {wheel:0.0} deg");
        Assert.True(worst < 45f, $"the fold went on to {worst:0.0} deg");
        // Under 20 degrees, from a start of 30, shows that the trailer unfolds and does not merely
        // stop folding.
        Assert.True(MathF.Abs(t.HitchAngle) < 20f, $"still folded {t.HitchAngle:0.0} deg");
    }

    [Fact]
    public void An_autopilot_taking_over_from_the_keys_backs_on_the_whole_lock()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        rig.Input(brake: 1f, steer: 1f);
        rig.Run(2);
        // Sets the precondition: without keyed steering in reverse at this point, the handover
        // below would prove nothing.
        Assert.True(v.KeyedSteer);
        Assert.Equal(Gear.Reverse, v.Gear);
        rig.RunWhile(() =>
        {
            // The brake and steer values equal those the keys gave, so only their source changes.
            // They are written again on every pass.
            v.UsePlayerInput = false;
            v.Brake = 1f;
            v.Steer = 1f;
            return true;
        }, 1.5);

        Assert.True(v.SteerAngle > v.Spec.MaxSteerDeg - 1f, $"wheels at {v.SteerAngle:0.0}");
    }

    public static TheoryData<VehicleKind, bool> FullLockOnKeys() => new()
    {
        { VehicleKind.TrailerTruck, false }, // forwards the rig steers as before
        { VehicleKind.Truck, true },         // a rigid truck backs on its whole lock
        { VehicleKind.Car, true },
    };

    [Theory]
    [MemberData(nameof(FullLockOnKeys))]
    public void Without_a_trailer_behind_or_going_forwards_keys_keep_the_whole_lock(VehicleKind kind, bool backwards)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        rig.Input(throttle: backwards ? 0f : 0.3f, brake: backwards ? 1f : 0f);
        rig.Run(2);
        rig.Input(throttle: backwards ? 0f : 0.3f, brake: backwards ? 1f : 0f, steer: 1f);
        rig.Run(1.5);

        Assert.Equal(backwards ? Gear.Reverse : Gear.Drive, v.Gear);
        Assert.True(v.SteerAngle > v.SteerLock - 0.5f, $"{kind}: wheels at {v.SteerAngle:0.0} of {v.SteerLock:0.0}");
        // The check above compares the wheels with the current lock, which would also pass if that
        // lock had been halved. This one ties the lock to the vehicle's own maximum.
        Assert.True(v.SteerLock > v.Spec.MaxSteerDeg * 0.8f, $"{kind}: lock {v.SteerLock:0.0}");
    }
}
