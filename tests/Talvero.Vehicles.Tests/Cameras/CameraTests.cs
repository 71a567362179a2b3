/*
 * Checks where the FollowCamera and the ChaseCamera come to rest and how they behave on the move,
 * near a bank and near a wall. Each test builds a rig, spawns a vehicle, adds a camera to an
 * object of its own and runs long enough for it to settle. Positions are mostly read in the
 * vehicle's own frame, where a negative Z is behind it, so the expected numbers hold for any place
 * and heading. The height and distance fields are set before the first frame where a test depends
 * on them.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Cameras;

public class CameraTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void Settles_behind_and_above_the_vehicle_looking_down_at_it(float heading)
    {
        using var rig = new DriveRig();
        // Spawned away from the origin and turned, so a camera that mixed up world and vehicle
        // axes would fail.
        var v = rig.Spawn(VehicleKind.Car, new Vector3(20, 0, -10), heading);
        var cam = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        cam.height = 5f;
        cam.distance = 10f;
        cam.pitchAngle = 15f;
        rig.Run(3);

        var local = v.Transform.InverseTransformPoint(cam.Transform.Position);
        Assert.Equal(0f, local.X, 1);
        // The distance is measured from the vehicle's origin and not from its tail, with half a
        // metre allowed.
        Assert.InRange(local.Z, -10.5f, -9.5f);
        Assert.Equal(5f, local.Y, 1);
        var e = cam.Transform.EulerAngles;
        Assert.Equal(15f, e.X, 1);
        // Euler angles are compared in the range from 0 to 360, so the heading is wrapped the same
        // way first.
        Assert.Equal(Transform.Wrap360(heading), e.Y, 1);
        // The camera was never handed to the manager by the test; it has to become the active one
        // by itself.
        Assert.Same(cam, rig.Manager.ActiveCamera);
    }

    [Fact]
    public void Follows_the_player_vehicle_when_no_target_is_set_and_swings_round_after_a_turn()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        var cam = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        rig.Input(throttle: 0.6f, steer: 1f);
        rig.Run(3);
        // Lets go of the wheel, so that the heading settles and the camera has four seconds to
        // catch up.
        rig.Input();
        rig.Run(4);
        // Wrapping takes the short way round: 359 against 1 degree is 2 degrees apart, not 358.
        float lag = DrivingMath.WrapDegrees(cam.Transform.EulerAngles.Y - v.Heading);
        Assert.True(MathF.Abs(lag) < 3f, $"camera {lag:0.0} degrees off the heading");
        // No target was set, so this must be the player's vehicle that the camera found.
        Assert.Same(v.Object, cam.CurrentTarget);
    }

    [Fact]
    public void Looks_ahead_of_a_moving_vehicle()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        var cam = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        rig.Run(1);
        // Measured at rest as a baseline; it is negative, because the camera is behind.
        float still = v.Transform.InverseTransformPoint(cam.Transform.Position).Z;
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 60f, 20);
        // Eases off and waits two seconds, so that the camera is read at a fairly steady speed and
        // not in the middle of hard acceleration.
        rig.Input(throttle: 0.3f);
        rig.Run(2);
        float moving = v.Transform.InverseTransformPoint(cam.Transform.Position).Z;
        // A larger, less negative Z means that the camera has moved forward relative to the car,
        // by at least 2 m.
        Assert.True(moving > still + 2f, $"camera at {moving:0.0} m moving against {still:0.0} m standing");
    }

    [Fact]
    public void The_bike_chase_camera_stays_behind_the_rider_at_speed()
    {
        using var rig = new DriveRig();
        var bike = rig.Spawn(VehicleKind.Bike);
        var cam = new SceneObject(rig.World, "BikeCamera").AddComponent<ChaseCamera>();
        // This camera is given its target directly, unlike the follow cameras in the other tests.
        cam.target = bike.Object;
        rig.Run(1);
        float still = bike.Transform.InverseTransformPoint(cam.Transform.Position).Z;
        rig.Input(throttle: 1f);
        rig.RunWhile(() => bike.speed < 100f, 20);
        // RunWhile also ends when its 20 s are up, so the speed has to be confirmed before the
        // position means anything.
        Assert.True(bike.speed >= 100f);
        float fast = bike.Transform.InverseTransformPoint(cam.Transform.Position).Z;
        // the rider and the road before them stay in the picture: well behind the bike's tail
        Assert.True(fast < -bike.Spec.Length * 0.5f - 2f, $"camera {fast:0.0} m behind the bike at {bike.speed:0} km/h");
        // and drops back only a few metres, so the bike stays large enough to steer by
        Assert.True(fast > still - 3f, $"camera at {fast:0.0} m moving against {still:0.0} m standing");
    }

    [Fact]
    public void Never_goes_below_the_ground_under_it()
    {
        // a bank of ground behind the vehicle, nearly as high as the camera would be
        using var rig = new DriveRig(w =>
        {
            var bank = new SceneObject(w, "Bank");
            // The bank reaches from Z = -30 to -10 and is 2.8 m high. A camera 15 m back at a
            // height of 3 m would clear it by only 0.2 m.
            bank.Transform.Position = new Vector3(0, 0, -20);
            var box = bank.AddComponent<BoxCollider>();
            box.Size = new Vector3(40, 2.8f, 20);
            box.Center = new Vector3(0, 1.4f, 0);
        });
        rig.Spawn(VehicleKind.Car);
        var cam = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        cam.height = 3f;
        cam.distance = 15f;
        rig.Run(2);
        // Makes sure that the camera really is above the bank; in front of it the height check
        // would say nothing.
        Assert.True(cam.Transform.Position.Z < -10f, "over the bank");
        Assert.True(cam.Transform.Position.Y >= 2.8f + cam.minGroundClearance - 1e-3f, $"camera at {cam.Transform.Position}");
    }

    [Fact]
    public void Is_pulled_in_out_of_a_wall_behind_the_vehicle()
    {
        using var rig = new DriveRig(w =>
        {
            var wall = new SceneObject(w, "Wall");
            // The wall runs from Z = -12 to -8, so a camera at its full 10 m would sit right
            // inside it.
            wall.Transform.Position = new Vector3(0, 0, -10);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(30, 12, 4);
            box.Center = new Vector3(0, 6, 0);
        });
        var v = rig.Spawn(VehicleKind.Car);
        var cam = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        cam.height = 4f;
        cam.distance = 10f;
        rig.Run(1);
        var p = cam.Transform.Position;
        Assert.True(p.Z > -8f, $"camera inside the wall at {p}");
        // Being pulled in must not carry the camera past the vehicle.
        Assert.True(p.Z < v.Transform.Position.Z, "still behind the vehicle");
    }
}
