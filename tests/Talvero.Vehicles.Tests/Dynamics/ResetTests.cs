/*
 * Tips or folds a vehicle, resets it and checks the pose that results. One test goes through the
 * scene manager's ResetVehicle and follows the vehicle back down to the ground; the other calls
 * Reset on a trailer truck and looks at its hitch angle.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Dynamics;

public class ResetTests
{
    [Theory]
    [InlineData(VehicleKind.Car, 80f, 20f, 30f)]
    [InlineData(VehicleKind.Truck, -60f, 0f, 200f)]
    [InlineData(VehicleKind.Bike, 0f, 90f, 315f)]
    public void Reset_stands_a_tipped_vehicle_upright_on_its_heading_three_units_higher(VehicleKind kind, float roll, float pitch, float yaw)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind, new Vector3(5f, 0f, 7f));
        v.Transform.Rotation = Transform.FromEuler(pitch, yaw, roll);
        v.Transform.Position = new Vector3(5f, 0.4f, 7f);
        rig.Host.Frame();
        // Heading and position are noted after a frame has run on the tipped pose and before the
        // reset, because the expected pose is relative to them.
        float heading = v.Heading;
        var before = v.Transform.Position;

        VehicleSceneManager.Of(rig.World).ResetVehicle(v);

        var e = v.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        // Wrapping puts both angles in the same 0 to 360 range, so a heading of -45 matches a yaw
        // of 315.
        Assert.Equal(Transform.Wrap360(heading), e.Y, 2);
        Assert.Equal(before.Y + 3f, v.Transform.Position.Y, 4);
        Assert.Equal(before.X, v.Transform.Position.X, 4);
        Assert.Equal(before.Z, v.Transform.Position.Z, 4);

        // and then it settles back onto the ground, still upright
        rig.Run(2);
        Assert.Equal(0f, v.Transform.Position.Y, 2);
        Assert.True(v.Grounded);
        Assert.Equal(Transform.Wrap360(heading), v.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Reset_of_a_trailer_truck_straightens_the_trailer_behind_it()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        rig.Input(brake: 1f, steer: 1f);
        rig.Run(10);
        // Full steer with the brake held must have folded the rig by over 10 degrees, or the
        // straightening below would prove nothing.
        Assert.True(MathF.Abs(v.Trailer!.HitchAngle) > 10f);

        v.Reset();
        rig.Input();
        rig.Host.Frame();
        Assert.True(MathF.Abs(v.Trailer.HitchAngle) < 0.5f, $"hitch at {v.Trailer.HitchAngle:0.0}");
    }
}
