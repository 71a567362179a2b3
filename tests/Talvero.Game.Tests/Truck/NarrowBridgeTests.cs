using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The narrow bridge over the river: its approach leads a rig in, nothing gets outside its railing.</summary>
public class NarrowBridgeTests
{
    /// <summary>Holds a speed on a straight line without steering, as a driver who does not see the narrowing.</summary>
    static void HoldSpeed(VehicleController v, float kmh)
    {
        v.UsePlayerInput = false;
        float error = kmh - v.speed;
        v.Steer = 0f;
        v.Throttle = Math.Clamp(error * 0.3f, 0f, 1f);
        v.Brake = error < -3f ? 0.3f : 0f;
    }

    static IEnumerable<Vector3> Corners(VehicleController v)
    {
        Span<GroundRect> rig = stackalloc GroundRect[2];
        int n = ParkingBay.Footprints(v, rig);
        var list = new List<Vector3>();
        for (int i = 0; i < n; i++)
            for (int c = 0; c < 4; c++)
            {
                var p = rig[i].Corner(c);
                list.Add(new Vector3(p.X, 0f, p.Y));
            }
        return list;
    }

    [Theory]
    [InlineData(17, -2.2f)]  // a rigid truck in its lane
    [InlineData(16, -2.2f)]  // a trailer truck in its lane
    [InlineData(16, -3.2f)]  // hugging the kerb
    public void A_rig_in_its_lane_at_62_kmh_is_led_onto_the_bridge_and_stays_inside_the_railing(int level, float lane)
    {
        using var host = LevelPlay.Start(level);
        Assert.True(LevelPlay.PlayOpening(host));
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        LevelPlay.PlaceAt(v, -150f, lane, 90f);
        host.RunFrames(2);
        float railHalf = MissionMap.BridgeWidth * 0.5f + 0.4f;
        float slowest = float.MaxValue, widest = 0f;
        bool onBridge = false;
        Assert.True(host.RunUntil(() =>
        {
            HoldSpeed(v, 62f);
            float x = v.Transform.Position.X;
            if (x > 185f && x < 200f) Assert.InRange(v.speed, 52f, 72f);
            foreach (var c in Corners(v))
                if (c.X > MissionMap.RiverMinX && c.X < MissionMap.RiverMaxX)
                {
                    onBridge = true;
                    widest = MathF.Max(widest, MathF.Abs(c.Z));
                }
            if (x > 200f && x < 300f) slowest = MathF.Min(slowest, v.speed);
            return x > 320f;
        }, 45), $"the rig got no further than {v.Transform.Position}");
        Assert.True(onBridge);
        // the railing's inner face is at its middle less a quarter metre
        Assert.True(widest < railHalf, $"a corner stood {widest:0.00} m out, the railing is at {railHalf:0.00} m");
        Assert.True(slowest > 25f, $"slowed to {slowest:0.0} km/h: stopped dead rather than led in");
        Assert.False(host.IsShown("FailPannel"), host.TextOf("FailReason"));
    }

    [Fact]
    public void A_knock_against_the_railing_is_heard_and_felt()
    {
        using var host = LevelPlay.Start(17);
        Assert.True(LevelPlay.PlayOpening(host));
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        var knocks = v.Object.GetComponent<HitFeedback>()!;
        // heading for the railing's end from outside the lane
        LevelPlay.PlaceAt(v, 200f, -6f, 80f);
        host.RunFrames(2);
        int buzzes = host.World.Device.VibrationCount;
        Assert.True(host.RunUntil(() =>
        {
            HoldSpeed(v, 40f);
            return knocks.Knocks > 0;
        }, 10));
        Assert.True(knocks.Thud!.PlayCount > 0);
        Assert.True(host.World.Device.VibrationCount > buzzes);
        Assert.True(v.Transform.Position.X < MissionMap.RiverMinX, "the knock came from the approach");
    }
}
