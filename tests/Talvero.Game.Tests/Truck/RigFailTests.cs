/*
 * Puts a rig where a level must be lost, runs the host until FailPannel shows and checks the
 * outcome through AssertFailed. That helper ties the reason shown, the logged event, the frozen
 * rig and the hidden controls to one RigFailure, and rules out the time-up event. Other tests hold
 * the limits from the far side: the bridge and banks are no river, and a brief tilt is no
 * overturning.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Ways to lose a truck level besides the clock: overturning, the river, leaving the map.</summary>
public class RigFailTests
{
    static void AssertFailed(HeadlessHost host, int level, RigFailure cause, VehicleController v)
    {
        Assert.True(host.IsShown("FailPannel"), host.TextOf("FailReason"));
        Assert.Equal(RigFailWatch.Describe(cause), host.TextOf("FailReason"));
        Assert.Contains($"Fail_Mode_1_Level_{level}", MissionRig.Events(host));
        Assert.DoesNotContain($"TimeFail_Mode_1_Level_{level}", MissionRig.Events(host));
        Assert.True(v.IsFrozen);
        Assert.False(host.IsShown("CarController"));
        Assert.True(TimeController.isGameOver);
    }

    /// <summary>
    /// Each row is a level, an x, a z and the expected cause. The off-map rows leave along one axis
    /// only, at x 640 and z -650.
    /// </summary>
    public static TheoryData<int, float, float, RigFailure> Places => new()
    {
        { 16, 260f, 40f, RigFailure.River },        // a trailer truck off the bank north of the bridge
        { 22, 250f, -30f, RigFailure.River },       // a rigid truck south of it
        { 16, 640f, 0f, RigFailure.OffMap },
        { 22, 0f, -650f, RigFailure.OffMap },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_rig_in_the_river_or_beyond_the_map_fails_the_level(int level, float x, float z, RigFailure cause)
    {
        using var host = LevelPlay.Start(level);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        LevelPlay.PlayerVehicle(host);
        LevelPlay.PlaceAt(v, x, z, 0f);
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), 1));
        AssertFailed(host, level, cause, v);
        // once only
        Assert.Single(MissionRig.Events(host), e => e == $"Fail_Mode_1_Level_{level}");
    }

    [Fact]
    public void The_bridge_and_the_banks_are_no_river()
    {
        using var host = LevelPlay.Start(16);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        // The outer two points are the banks and the middle one is on the bridge. Places has the
        // same x of 260 with z 40 as river, so there only z tells the bridge from the water.
        foreach (var at in new[] { new Vector3(236f, 0f, 20f), new Vector3(260f, 0f, 0f), new Vector3(292f, 0f, -20f) })
        {
            LevelPlay.PlaceAt(v, at.X, at.Z, 90f);
            host.RunSeconds(0.5);
            Assert.False(host.IsShown("FailPannel"), $"failed at {at}: {host.TextOf("FailReason")}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rig_lying_on_its_side_fails_the_level_after_a_moment(bool trailerOnly)
    {
        using var host = LevelPlay.Start(16);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        var piece = trailerOnly ? v.Trailer!.Transform : v.Transform;
        // The quarter turn is the right-hand factor, so it is applied about the piece's own Z axis
        // and works at any heading.
        var side = piece.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        piece.Rotation = side;
        host.RunSeconds(RigFailWatch.TipSeconds * 0.5);
        Assert.False(host.IsShown("FailPannel"), "a moment on two wheels is no fail");
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), RigFailWatch.TipSeconds + 0.2));
        AssertFailed(host, 16, RigFailure.Overturned, v);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(35f, 0f, 35f)]
    [InlineData(0f, -80f, 80f)]
    [InlineData(-65f, 20f, 66.6f)]
    [InlineData(180f, 0f, 180f)]
    public void Tilt_is_how_far_the_up_axis_leans_whatever_the_heading(float roll, float pitch, float expected)
    {
        // The yaw is the left-hand factor and is applied last, so it must not change the tilt. For
        // roll -65 and pitch 20 the up axis keeps a height of cos 65 × cos 20 = 0.423 × 0.940 =
        // 0.397, which is an angle of 66.6 degrees.
        var rotation = MeshKit.Yaw(40f) * Transform.FromEuler(pitch, 0f, roll);
        Assert.Equal(expected, RigFailWatch.Tilt(rotation), 0);
    }

    [Fact]
    public void A_tanker_thrown_into_a_tight_turn_goes_over_and_fails_the_level()
    {
        using var host = LevelPlay.Start(16);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        // a long run-up over the bridge, then the wheel hard over in the open depot yard
        LevelPlay.PlaceAt(v, -150f, -2.2f, 90f);
        host.RunFrames(2);
        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => v.Transform.Position.X > 335f, 60));
        // Checks the run-up itself: without enough speed the turn proves nothing about going over.
        Assert.True(v.speed > 25f, $"came into the yard at only {v.speed:0} km/h");
        // The throttle stays down so that the rig does not simply lose its speed in the turn.
        host.Input = new DrivingInput { Throttle = 1f, Steer = 1f };
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), 6), $"still upright: risk {v.RolloverRisk:0.00}, overturned {v.IsOverturned}");
        Assert.Equal(RigFailWatch.Describe(RigFailure.Overturned), host.TextOf("FailReason"));
        AssertFailed(host, 16, RigFailure.Overturned, v);
    }
}
