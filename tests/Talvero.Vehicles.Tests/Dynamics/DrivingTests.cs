/*
 * Drives vehicles in a simulated world and checks the motion that comes out: acceleration, top
 * speed, braking, reversing, turning, steering lock and repeatability. A test that needs motion
 * builds its own DriveRig, spawns into it, sets controls, advances time and then reads the
 * vehicle's state, so no world is shared between tests. Controls arrive by one of two routes:
 * through rig.Input, or written straight to Steer and Throttle once UsePlayerInput is off. Many
 * limits are shares of the vehicle's own Spec, so they move with it when its figures are tuned.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

public class DrivingTests
{
    /// <summary>
    /// MemberData looks this up by name, and a kind missing from the list silently drops out of the
    /// tests that use it.
    /// </summary>
    public static TheoryData<VehicleKind> Kinds => new()
    {
        VehicleKind.Car, VehicleKind.Truck, VehicleKind.TrailerTruck, VehicleKind.ConvoyTruck, VehicleKind.Bike,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Full_throttle_accelerates_along_the_heading(VehicleKind kind)
    {
        // Starting at heading 90 puts the expected motion on X, so swapped axes or a wrong sign
        // show up at once.
        using var rig = new DriveRig();
        var v = rig.Spawn(kind, headingDeg: 90f);
        var start = v.Transform.Position;
        rig.Input(throttle: 1f);
        rig.Run(3);
        float speed3 = v.speed;
        rig.Run(3);
        var moved = v.Transform.Position - start;

        Assert.True(speed3 > 10f, $"{kind} only reached {speed3:0.0} km/h in 3 s");
        Assert.True(v.speed > speed3, "still gaining speed");
        Assert.True(moved.X > 10f, $"moved {moved} (heading 90 is +X)");
        // The allowance grows with the distance: 20 m forward permits less than 1 m sideways.
        Assert.True(MathF.Abs(moved.Z) < 0.05f * moved.X, $"drifted sideways: {moved}");
        Assert.Equal(Gear.Drive, v.Gear);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Top_speed_is_reached_and_held(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        rig.Input(throttle: 1f);
        float max = 0f;
        // The condition never ends the run, so it lasts the full 120 s. The maximum catches an
        // overshoot that has settled again by the time the final speed is read.
        rig.RunWhile(() => { max = MathF.Max(max, v.speed); return true; }, 120);
        float top = v.Spec.TopSpeedKmh;

        Assert.InRange(v.speed, top * 0.93f, top * 1.005f);
        Assert.True(max <= top * 1.005f, $"overshot to {max:0.0} of {top:0.0} km/h");
    }

    [Theory]
    [InlineData(VehicleKind.Car, 50f, 16f)]
    [InlineData(VehicleKind.Truck, 50f, 26f)]
    [InlineData(VehicleKind.TrailerTruck, 50f, 30f)]
    [InlineData(VehicleKind.Bike, 50f, 18f)]
    public void Braking_stops_within_a_distance_and_it_stays_stopped(VehicleKind kind, float fromKmh, float maxMetres)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < fromKmh, 30);
        var at = v.Transform.Position;
        rig.Input(brake: 1f);
        // The count is in frames, 60 to the second, so a vehicle that never stops uses up the 20 s
        // and fails the 1200 frame check below.
        int frames = rig.RunWhile(() => v.speed > 0.2f, 20);
        float distance = Vector3.Distance(at, v.Transform.Position);
        // The brake has to be let go here, because holding it at a standstill selects reverse and
        // the vehicle would back away. A second to settle passes before the resting position is
        // taken.
        rig.Input();
        rig.Run(1);
        var stopped = v.Transform.Position;
        rig.Run(2);

        Assert.True(frames < 20 * 60, "it never stopped");
        Assert.True(distance < maxMetres, $"{kind} needed {distance:0.0} m from {fromKmh} km/h");
        // The floor is a fifth of the limit: a car allowed 16 m must still need more than 3.2 m.
        Assert.True(distance > maxMetres * 0.2f, $"{kind} stopped in {distance:0.0} m: brakes are not that strong");
        Assert.True(Vector3.Distance(stopped, v.Transform.Position) < 0.01f, "it crept after stopping");
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Holding_the_brake_at_a_stop_reverses_up_to_the_reverse_top_speed(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var start = v.Transform.Position;
        rig.Input(brake: 1f);
        rig.Run(12);

        Assert.Equal(Gear.Reverse, v.Gear);
        Assert.True(v.Transform.Position.Z < start.Z - 5f, $"moved to {v.Transform.Position}");
        // ReverseTopSpeed is in m/s while speed is in km/h and negative backwards. For 5 m/s the
        // two checks accept -18.18 up to just under -15.3 km/h.
        Assert.True(v.speed < -v.Spec.ReverseTopSpeed * 3.6f * 0.85f, $"reversing at {v.speed:0.0} km/h");
        Assert.True(v.speed >= -v.Spec.ReverseTopSpeed * 3.6f * 1.01f, $"too fast backwards: {v.speed:0.0} km/h");

        // throttle brakes the reverse, and once stopped selects drive again
        rig.Input(throttle: 1f);
        // These six seconds have to cover both stopping the reverse roll and pulling away
        // forwards.
        rig.Run(6);
        Assert.Equal(Gear.Drive, v.Gear);
        Assert.True(v.speed > 5f);
    }

    [Theory]
    [InlineData(VehicleKind.Car, 3.8f, 7.5f)]
    [InlineData(VehicleKind.Truck, 7f, 13f)]
    [InlineData(VehicleKind.ConvoyTruck, 8f, 14f)]
    [InlineData(VehicleKind.Bike, 2.4f, 5f)]
    public void Full_lock_at_walking_pace_drives_a_circle_that_fits_the_vehicle(VehicleKind kind, float minRadius, float maxRadius)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        v.UsePlayerInput = false;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float turned = 0f, last = v.Heading;
        // The condition doubles as the driver: it sets the controls, widens the box around the
        // path and adds up the turn. It ends after one and a half turns, so the path closes a
        // whole circle.
        rig.RunWhile(() =>
        {
            v.Steer = 1f;
            v.Throttle = v.ForwardSpeed < 2.5f ? 0.6f : 0f;
            var p = v.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            float h = v.Heading;
            // Wrapping each small change keeps the sum right across north: from 359 to 1 degree
            // adds 2, not -358.
            turned += DrivingMath.WrapDegrees(h - last);
            last = h;
            return turned < 540f;
        }, 120);
        // Width and depth of the box are each about one diameter, so a quarter of their sum is the
        // mean radius: 10 m and 10.4 m give 5.1 m. It is the radius of the Transform's path, not
        // of the outer wheel.
        float radius = ((maxX - minX) + (maxZ - minZ)) * 0.25f;

        Assert.True(turned >= 540f, $"{kind} turned only {turned:0} degrees");
        Assert.InRange(radius, minRadius, maxRadius);
    }

    [Fact]
    public void A_truck_turns_wider_and_slower_than_a_car()
    {
        float Yaw(VehicleKind kind, out float radius)
        {
            using var rig = new DriveRig();
            var v = rig.Spawn(kind);
            v.UsePlayerInput = false;
            // Both vehicles are first brought to the same speed going straight, so the yaw
            // measured afterwards compares steering and not acceleration.
            rig.RunWhile(() => { v.Throttle = v.ForwardSpeed < 8f ? 1f : 0f; return v.ForwardSpeed < 8f; }, 20);
            float h0 = v.Heading;
            rig.RunWhile(() => { v.Steer = 1f; v.Throttle = v.ForwardSpeed < 8f ? 0.8f : 0f; return true; }, 1.5);
            // This radius is calculated from wheelbase and lock, not measured from the drive.
            radius = DrivingMath.TurnRadius(v.Spec.Wheelbase, v.Spec.MaxSteerDeg);
            // Wrapping the difference only works while the turn stays under half a circle, which
            // the 1.5 s run keeps short.
            return DrivingMath.WrapDegrees(v.Heading - h0);
        }
        float car = Yaw(VehicleKind.Car, out float carR);
        float truck = Yaw(VehicleKind.Truck, out float truckR);

        Assert.True(car > truck * 1.5f, $"car turned {car:0} degrees, truck {truck:0}");
        Assert.True(truckR > carR * 1.5f);
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    public void Steering_lock_narrows_with_speed(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        rig.Input(steer: 1f);
        // The wheels need time to reach full lock, so the standing angle is read after a second.
        rig.Run(1);
        float standing = v.SteerAngle;
        // Leaving steer out centres the wheels for the run-up; lock goes on again only at speed.
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 75f, 60);
        rig.Input(throttle: 1f, steer: 1f);
        rig.Run(0.5);

        Assert.Equal(v.Spec.MaxSteerDeg, standing, 2);
        Assert.True(v.SteerAngle < standing * 0.5f, $"{v.SteerAngle:0.0} degrees at {v.speed:0} km/h");
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]          // walking pace: the whole lock
    [InlineData(2.78f, 0.99f, 1f)]    // 10 km/h, where turning circles are measured
    [InlineData(5f, 0.88f, 0.95f)]
    [InlineData(12f, 0.62f, 0.7f)]
    [InlineData(30f, 0.3f, 0.36f)]
    [InlineData(-2.78f, 0.99f, 1f)]   // backing up the same
    public void Steering_lock_is_whole_up_to_walking_pace_and_fades_above_it(float speed, float min, float max)
    {
        // Dividing by the 40 degree lock passed in leaves a fraction: at 5 m/s the result must lie
        // between 35.2 and 38 degrees.
        float fraction = DrivingMath.SteerLock(40f, speed, 10f, 0.15f, 2f) / 40f;
        Assert.InRange(fraction, min, max);
    }

    [Fact]
    public void Same_inputs_give_bit_identical_poses()
    {
        // Each call builds a fresh rig and derives its inputs from the frame number alone, so
        // nothing but the simulation can make two runs differ. The car is driven through rig.Input
        // and the truck directly, which covers both routes.
        static (Vector3, Quaternion, float) Drive()
        {
            using var rig = new DriveRig();
            var car = rig.Spawn(VehicleKind.Car);
            var truck = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck, new Vector3(12f, 0f, 0f));
            truck.UsePlayerInput = false;
            for (int i = 0; i < 600; i++)
            {
                float t = i / 60f;
                rig.Input(throttle: t < 4f ? 1f : 0.3f, steer: MathF.Sin(t * 1.3f), handbrake: i is > 300 and < 330);
                truck.Throttle = 0.7f;
                truck.Steer = MathF.Cos(t);
                rig.Host.Frame();
            }
            // Adding the car's and the trailer's positions lets one vector react to a change in
            // either.
            return (car.Transform.Position + truck.Trailer!.Transform.Position, car.Transform.Rotation, truck.speed);
        }
        var a = Drive();
        var b = Drive();
        // No tolerance is given on purpose: a difference in the last bit is a failure.
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
        Assert.Equal(a.Item3, b.Item3);
    }
}
