/*
 * Plays shipped levels on a headless host and checks when a parking bay accepts the rig and what
 * its cue says meanwhile. A test starts a level, takes the rig, and then either sets it down with
 * Place or has it driven along the bay's axis with Drive. The bay's State tells why a rig is
 * refused, and the ParkingImage appearing is the sign that the goal has counted. Bay and
 * UiManager.instance are reached without naming a host, so the tests keep to one live host at a
 * time.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The shipped levels' bays: a goal counts only once the rig stands parked inside the lines.</summary>
public class BayParkingTests
{
    const int TrailerLevel = 16; // "Lvl 17": a trailer truck, 5 x 22 m bay
    const int TruckLevel = 10;   // "Lvl 11": a rigid truck, 5 x 14 m bay

    static ParkingBay Bay() => LevelPlay.Bay();

    static VehicleController Rig(HeadlessHost host) => LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;

    /// <summary>
    /// The image belongs to the end of the level, so it stands for the goal having counted, not
    /// merely for the rig being inside the lines.
    /// </summary>
    static bool Parked(HeadlessHost host) => host.IsShown("ParkingImage");

    static void Place(VehicleController v, float across, float along, float turn = 0f, float fold = 0f) => LevelPlay.Place(v, across, along, turn, fold);

    static float CentredAlong(VehicleController v) => LevelPlay.CentredAlong(v);

    /// <summary>A route along the bay's axis, in its axes.</summary>
    static RouteFollower Drive(VehicleController v, float speedKmh, params (float along, bool stop)[] points)
    {
        // Points are given as metres along the bay's axis from its centre and turned into world
        // positions by its yaw. With a yaw of 0, 45 becomes (bay.X, 0, bay.Z + 45), and a negative
        // value lies on the other side.
        var bay = Bay().Rect;
        var rot = MeshKit.Yaw(bay.Yaw);
        var route = new Route();
        foreach (var (along, stop) in points)
        {
            var at = new Vector3(bay.X, 0f, bay.Z) + Vector3.Transform(new Vector3(0f, 0f, along), rot);
            route.Add(at, stop ? RouteAction.Stop : RouteAction.Drive, stop ? 1f : 0f);
        }
        RouteFollower f;
        // Route, speed and radius are filled in before the build scope closes, so the follower is
        // complete by then.
        using (v.World.BeginBuild())
        {
            f = v.Object.AddComponent<RouteFollower>();
            f.Route = route;
            f.TargetSpeedKmh = speedKmh;
            f.FinalRadius = LevelAutopilot.FinalRadius;
        }
        return f;
    }

    [Theory]
    [InlineData(TrailerLevel)]
    [InlineData(TruckLevel)]
    public void Driving_through_the_bay_does_not_count_and_the_cue_says_stop(int level)
    {
        using var host = LevelPlay.Start(level);
        var v = Rig(host);
        Place(v, 0f, -45f);
        host.RunFrames(2);
        // From -45 the rig passes the bay without a stop point in it and halts at 90. At 16 km/h,
        // about 4.4 m/s, those 135 m take some 30 seconds, which fits the 40 allowed below.
        Drive(v, 16f, (45f, false), (90f, true));
        bool sawStop = false;
        float fastest = 0f;
        // Running out of time is the wanted result here, since the condition is the goal counting.
        // The condition also notes on the way whether the cue said stop and how fast the rig was
        // going then.
        Assert.False(host.RunUntil(() =>
        {
            if (Bay().State == BayFitState.Moving && host.IsShown("BayCue") && host.TextOf("BayCueText") == BayCue.StopText)
            {
                sawStop = true;
                fastest = MathF.Max(fastest, ParkingBay.SpeedKmh(v));
            }
            return Parked(host);
        }, 40));
        Assert.True(sawStop, "the cue never said stop while the rig was in the bay");
        // Guards the test itself: a rig that crawled through would not show that speed is what
        // keeps the goal from counting.
        Assert.True(fastest > 10f, $"the rig was meant to cross at speed, crossed at {fastest:0.0} km/h");
        Assert.False(host.IsShown("BayCue"));
        // The bay is still switched on, so the level has not ended.
        Assert.True(Bay().Object.ActiveSelf);
    }

    /// <summary>
    /// Each row gives a name, the level, the offsets across and along the bay, the turn and fold in
    /// degrees, and the state and cue expected. At 1.9 m across in a 5 m wide bay only 0.6 m is
    /// left from the rig's centre line to the side line, so its flank lies over it.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float, BayFitState, string> Misparked => new()
    {
        { "truck askew", TruckLevel, 0f, 0f, 14f, 0f, BayFitState.Askew, BayCue.AskewText },
        { "truck over the side line", TruckLevel, 1.9f, 0f, 0f, 0f, BayFitState.Partly, BayCue.OverLinesText },
        { "trailer jack-knifed at 40 degrees", TrailerLevel, 0f, 6f, 0f, 40f, BayFitState.Partly, BayCue.OverLinesText },
        { "trailer half out of the bay", TrailerLevel, 0f, -4f, 0f, 0f, BayFitState.Partly, BayCue.OverLinesText },
    };

    [Theory]
    [MemberData(nameof(Misparked))]
    public void A_rig_standing_askew_or_half_outside_does_not_count_until_it_is_put_straight(
        string name, int level, float across, float along, float turn, float fold, BayFitState state, string cue)
    {
        using var host = LevelPlay.Start(level);
        var v = Rig(host);
        Place(v, across, along, turn, fold);
        // The rig stands still for three seconds, so the refusal comes from its position and not
        // from its speed or from too short a wait.
        host.RunSeconds(3);
        Assert.False(Parked(host), name + " counted");
        Assert.Equal(state, Bay().State);
        Assert.Equal(cue, host.TextOf("BayCueText"));
        Assert.Equal(ParkingBay.ColourOf(state), Bay().Outline!.Colour);

        // The same rig is put straight in the same run, which shows that the earlier refusal does
        // not lock the bay.
        Place(v, 0f, CentredAlong(v));
        Assert.True(host.RunUntil(() => Parked(host), 2), name + ": straight and still in the bay did not count");
        LevelEndPlay.Settle(host);
        Assert.False(Bay().Object.ActiveSelf);
        Assert.False(host.IsShown("BayCue"));
    }

    const int BackInLevel = 22; // "Lvl 23": the trailer is backed into the depot's loading bay

    [Fact]
    public void A_bay_to_back_into_refuses_the_rig_driven_in_nose_first_and_takes_it_backed_in()
    {
        using var host = LevelPlay.Start(BackInLevel);
        var v = Rig(host);
        Assert.NotNull(v.Trailer);
        // inside the lines, straight and still, but the cab deep in the bay and the trailer's doors facing out
        Place(v, 0f, -CentredAlong(v), turn: 180f);
        host.RunSeconds(3);
        Assert.False(Parked(host), "driven in nose first counted");
        // Askew rather than Partly proves that the facing is refused and not the fit.
        Assert.Equal(BayFitState.Askew, Bay().State);
        Assert.Equal(BayCue.AskewText, host.TextOf("BayCueText"));

        Place(v, 0f, CentredAlong(v));
        Assert.True(host.RunUntil(() => Parked(host), 2), "backed in, straight and still, did not count");
    }

    [Fact]
    public void The_bay_cue_stays_out_of_the_pause_and_fail_panels()
    {
        using var host = LevelPlay.Start(TruckLevel);
        var v = Rig(host);
        // Centred lengthwise but too far to one side, the rig keeps the cue up without ever
        // counting, which the pause steps below rely on.
        Place(v, 1.9f, CentredAlong(v));
        host.RunSeconds(2);
        Assert.True(host.IsShown("BayCue"));
        var ui = UiManager.instance!;
        ui.PauseButton();
        host.RunFrames(2);
        Assert.False(host.IsShown("BayCue"));
        ui.ResumeButton();
        host.RunFrames(2);
        Assert.True(host.IsShown("BayCue"));
        // Ends the level by the clock, and Settle then waits for the end steps, since the fail
        // panel is not up until they have run.
        ui.OnTimesUp();
        LevelEndPlay.Settle(host);
        Assert.True(host.IsShown("FailPannel"));
        Assert.False(host.IsShown("BayCue"));
    }

    [Theory]
    [InlineData(TruckLevel, VehicleCamera.CameraView.Chase)]
    [InlineData(TruckLevel, VehicleCamera.CameraView.TopDown)]
    [InlineData(TrailerLevel, VehicleCamera.CameraView.Chase)]
    [InlineData(TrailerLevel, VehicleCamera.CameraView.TopDown)]
    public void The_bay_cue_never_covers_the_rig_it_speaks_of(int level, VehicleCamera.CameraView view)
    {
        using var host = LevelPlay.Start(level);
        // The size has to agree with the 16:9 aspect and the pixel factors used below, or the cue
        // and the rig would be compared in different coordinates.
        host.SetScreenSize(1920, 1080);
        var v = Rig(host);
        var camera = VehicleSceneManager.Of(host.World).ActiveCamera!;
        camera.View = view;
        Place(v, 1.9f, CentredAlong(v));
        host.RunSeconds(2);
        Assert.True(host.IsShown("BayCue"));
        var cue = host.World.Find("BayCue")!.GetComponent<UiRect>()!.ScreenBounds;
        var lens = camera.GetComponent<Camera>()!;
        var s = v.Spec;
        // The trailer is a piece of its own because it has its own transform and size, and a
        // folded rig does not fit one box.
        var pieces = new List<(Transform T, float W, float L, float H)> { (v.Transform, s.Width, s.Length, s.Height) };
        if (v.Trailer is { } trailer) pieces.Add((trailer.Transform, s.TrailerWidth, s.TrailerLength, s.TrailerHeight));
        // Takes both edges and the middle across and along, at ground and roof height: 18 points
        // for a piece, 36 with a trailer.
        foreach (var (t, w, l, h) in pieces)
            foreach (var x in new[] { -w * 0.5f, 0f, w * 0.5f })
                foreach (var z in new[] { -l * 0.5f, 0f, l * 0.5f })
                    foreach (var y in new[] { 0f, h })
                    {
                        var p = lens.WorldToViewportPoint(t.TransformPoint(new Vector3(x, y, z)), 16f / 9f);
                        // Viewport fractions become pixels, so (0.5, 0.5) lands on (960, 540) and
                        // can be tested against the cue's screen bounds.
                        var px = new Vector2(p.X * 1920f, p.Y * 1080f);
                        Assert.False(cue.Contains(px.X, px.Y), $"{view}: the cue {cue} covers the rig at {px}");
                    }
    }

    [Theory]
    [InlineData(TrailerLevel)]
    [InlineData(TruckLevel)]
    public void Coming_in_fast_counts_once_the_rig_has_stopped_inside(int level)
    {
        using var host = LevelPlay.Start(level, s => s.SetInt(PrefKeys.Coins, 100));
        var v = Rig(host);
        Place(v, 0f, -50f);
        host.RunFrames(2);
        // The only point is a stop at the centred position, so the rig comes in at up to 20 km/h
        // and has to brake inside the lines.
        Drive(v, 20f, (CentredAlong(v), true));
        bool wasMoving = false;
        Assert.True(host.RunUntil(() =>
        {
            // Remembers that the bay saw the rig moving at least once, which shows that it was
            // refused at speed before it counted.
            wasMoving |= Bay().State == BayFitState.Moving;
            return Parked(host);
        }, 40));
        Assert.True(wasMoving);
        Assert.True(ParkingBay.SpeedKmh(v) < BayRules.Truck.StopSpeedKmh);
        Assert.True(v.IsFrozen);
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 4.2));
        // The store started at 100 coins, so the finished level has added 500.
        Assert.Equal(600, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void A_rig_frozen_at_its_goal_stays_exactly_put_when_rammed_and_the_level_still_ends_in_success()
    {
        using var host = LevelPlay.Start(TruckLevel, s => s.SetInt(PrefKeys.Coins, 100));
        var v = Rig(host);
        Place(v, 0f, -50f);
        host.RunFrames(2);
        Drive(v, 20f, (CentredAlong(v), true));
        Assert.True(host.RunUntil(() => Parked(host), 40));
        Assert.True(v.IsFrozen);
        var at = v.Transform.Position;
        var facing = v.Transform.Rotation;

        // a heavy crate driven into the rig's side at 10 m/s
        var side = Vector3.Transform(Vector3.UnitX, facing);
        var crate = new SceneObject(host.World, "Crate");
        // The centre is 6 m out and the box 2 m wide, so its near face starts 5 m from the rig's
        // centre, and the velocity set below points back at the rig.
        crate.Transform.Position = at + side * 6f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var body = crate.AddComponent<Body>();
        body.Mass = 4000f;
        host.RunFrames(1);
        body.LinearVelocity = -side * 10f;
        for (int f = 0; f < 60; f++)
        {
            host.RunFrames(1);
            // Compared exactly and after every frame, so a nudge that sprang back would fail as
            // well.
            Assert.Equal(at, v.Transform.Position);
            Assert.Equal(facing, v.Transform.Rotation);
        }
        // The dot product is the crate's distance from the rig along the side axis. It starts at
        // 6, and a crate that had passed through would end below 1 or negative.
        Assert.True(Vector3.Dot(crate.Transform.Position - at, side) > 1f, "the crate went through the frozen rig");
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 4.2));
        Assert.Equal(600, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(at, v.Transform.Position);
    }

    [Fact]
    public void A_rig_whose_trailer_still_swings_has_not_stopped()
    {
        using var host = LevelPlay.Start(TrailerLevel);
        var v = Rig(host);
        LevelPlay.ParkInBay(host);
        // Shows the whole rig at rest first, so the speed measured at the end can only come from
        // the trailer.
        Assert.True(ParkingBay.SpeedKmh(v) < BayRules.Truck.StopSpeedKmh);
        // the tractor has stopped; the trailer behind it still swings sideways at 2 m/s
        var trailer = v.Trailer!.Body!;
        trailer.LinearVelocity = Vector3.Transform(Vector3.UnitX, trailer.Object.Transform.Rotation) * 2f;
        // The trailer's 2 m/s times 3.6 is 7.2 km/h. The tractor was left alone, so the result
        // shows that the rig's speed takes in the trailer's.
        Assert.Equal(7.2f, ParkingBay.SpeedKmh(v), 1);
    }
}
