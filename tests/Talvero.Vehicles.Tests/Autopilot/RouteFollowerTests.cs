/*
 * Lets a RouteFollower drive real vehicles along short routes and judges where they end up, how
 * far they stray and whether they get stuck. Start spawns the vehicle, puts the follower on the
 * same object and hands it the route; the tests then run frames until Done or until the time is
 * used up. Done is also reached when points were given up on, so tests that need each point
 * reached look at SkippedPoints or Recoveries as well.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Autopilot;

public class RouteFollowerTests
{
    /// <summary>
    /// The follower sits on the vehicle's own object. It gets its route before any frame runs, so a
    /// test can still set its options after this call.
    /// </summary>
    static (RouteFollower, DrivableVehicle) Start(DriveRig rig, VehicleKind kind, Route route)
    {
        var v = rig.Spawn(kind);
        var r = v.Object.AddComponent<RouteFollower>();
        r.Route = route;
        return (r, v);
    }

    [Theory]
    [InlineData(VehicleKind.Car, 60, 2f)]
    [InlineData(VehicleKind.Truck, 80, 3.2f)]
    [InlineData(VehicleKind.TrailerTruck, 100, 3.2f)]
    [InlineData(VehicleKind.Bike, 60, 2f)]
    public void Follows_right_angle_junctions_to_the_end_and_stops_there(VehicleKind kind, double budget, float tolerance)
    {
        using var rig = new DriveRig();
        // Four right-angle corners, right, left, left and right, with a final stop; only the last
        // point asks the vehicle to halt.
        var route = new Route().To(0, 70).To(45, 70).To(45, 140).To(0, 140).Stop(0, 190);
        var (r, v) = Start(rig, kind, route);
        float worst = 0f;
        bool finished = false;
        r.OnFinished = () => finished = true;
        rig.RunWhile(() =>
        {
            // the corners themselves are cut on purpose; judge the straights
            var p = v.Transform.Position;
            // On the 45 m cross legs this leaves only the stretch from 18 to 27 m to be judged,
            // since each corner takes 18 m off its end.
            bool nearCorner = Near(p, 0, 70) || Near(p, 45, 70) || Near(p, 45, 140) || Near(p, 0, 140);
            // Nothing counts while the first point is still ahead, so the error is gathered from
            // the later legs only.
            if (!nearCorner && r.CurrentIndex > 0) worst = MathF.Max(worst, r.CrossTrackError);
            return !r.Done;
        }, budget);

        Assert.True(finished, $"{kind} got to point {r.CurrentIndex} of {route.Count}, at {v.Transform.Position}");
        // Height is dropped so that only the distance over the ground matters.
        Assert.True(Vector3.Distance(v.Transform.Position with { Y = 0 }, new Vector3(0, 0, 190)) < 4f, $"stopped at {v.Transform.Position}");
        Assert.True(MathF.Abs(v.speed) < 2f);
        Assert.True(worst < tolerance, $"{kind} strayed {worst:0.0} m from the straights");
        Assert.Equal(0, r.Recoveries);
        // Only a vehicle with a trailer matches the pattern; the others pass without this check.
        if (v is VehicleController { Trailer: { } t }) Assert.True(MathF.Abs(t.HitchAngle) < 10f, "trailer left at an angle");
    }

    /// <summary>
    /// A square of 36 m by 36 m round the corner, not a circle.
    /// </summary>
    static bool Near(Vector3 p, float x, float z) => MathF.Abs(p.X - x) < 18f && MathF.Abs(p.Z - z) < 18f;

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Reverses_into_a_bay_after_driving_past_it(VehicleKind kind)
    {
        using var rig = new DriveRig();
        // drive up, stop, then back straight down the same line into the bay
        var route = new Route().To(0, 40).Stop(0, 60, 0.5f).Reverse(0, 20);
        var (r, v) = Start(rig, kind, route);
        rig.RunWhile(() => !r.Done, 120);

        var end = v.Transform.Position;
        // A reverse is judged by the axle that leads into the bay: the trailer's if there is one,
        // otherwise the vehicle's own rear axle. It may end up to 4 m either side of the point at
        // Z = 20.
        var axle = v is VehicleController { Trailer: { } t }
            ? t.Transform.TransformPoint(new Vector3(0, 0, v.Spec.TrailerAxleZ))
            : v.Transform.TransformPoint(new Vector3(0, 0, v.Spec.RearAxleZ));
        Assert.True(r.Done, $"{kind} stuck at point {r.CurrentIndex}, {end}");
        Assert.InRange(axle.Z, 16f, 24f);
        Assert.True(MathF.Abs(axle.X) < 1.5f, $"backed in {axle.X:0.0} m off the line");
    }

    [Fact]
    public void Drives_only_through_the_vehicle_controls_so_a_cleared_control_flag_stops_it()
    {
        using var rig = new DriveRig();
        var (r, v) = Start(rig, VehicleKind.Car, new Route().To(0, 200));
        rig.Run(3);
        // The car must be moving well, in km/h, before control is taken away, or standing still
        // later would prove nothing.
        Assert.True(v.speed > 15f);
        v.canControl = false;
        // Time to roll to a stop; the position is only noted after it.
        rig.Run(4);
        var held = v.Transform.Position;
        rig.Run(2);

        // Exact equality is meant: the car may not creep at all in these two seconds.
        Assert.Equal(held, v.Transform.Position);
        Assert.False(r.Done);
        Assert.True(v.Throttle > 0f, "the follower still asks, the vehicle refuses");
    }

    [Fact]
    public void Backs_a_trailer_round_a_right_angle_into_a_side_bay()
    {
        using var rig = new DriveRig();
        // After the stop the reverse points bend off towards negative X, so the trailer has to
        // swing a quarter turn to enter the bay.
        var route = new Route().To(0, 40).Stop(0, 60).Reverse(0, 40).Reverse(-15, 22).Reverse(-40, 18);
        var (r, v) = Start(rig, VehicleKind.TrailerTruck, route);
        float worstHitch = 0f;
        var t = ((VehicleController)v).Trailer!;
        // The condition is called every frame and so doubles as the place to record the sharpest
        // fold.
        rig.RunWhile(() => { worstHitch = MathF.Max(worstHitch, MathF.Abs(t.HitchAngle)); return !r.Done; }, 150);

        var axle = t.Transform.TransformPoint(new Vector3(0, 0, v.Spec.TrailerAxleZ));
        // YawOf gives radians. Backed in towards negative X, the trailer faces positive X, which
        // is a heading of 90 degrees, and 15 either way is allowed.
        float trailerHeading = DrivableVehicle.YawOf(t.Transform) * 180f / MathF.PI;
        Assert.True(r.Done, $"stuck at point {r.CurrentIndex}");
        // A skipped point would also lead to Done, so this shows that the bend was really driven.
        Assert.Equal(0, r.SkippedPoints);
        Assert.True(Vector3.Distance(axle with { Y = 0 }, new Vector3(-40, 0, 18)) < 5f, $"trailer axle at {axle}");
        Assert.InRange(trailerHeading, 75f, 105f);
        Assert.True(worstHitch < v.Spec.JackKnifeDeg - 20f, $"folded to {worstHitch:0} degrees on the way");
    }

    [Fact]
    public void Gives_up_on_a_point_it_cannot_reach_and_goes_on()
    {
        // the second point is inside a wall
        using var rig = new DriveRig(w =>
        {
            var wall = new Talvero.Engine.SceneObject(w, "Wall");
            // The wall fills Z from 48 to 52 and X from -10 to 10, so the route's point at Z = 50
            // is in its middle.
            wall.Transform.Position = new Vector3(0, 0, 50);
            var box = wall.AddComponent<Talvero.Engine.BoxCollider>();
            box.Size = new Vector3(20, 3, 4);
            box.Center = new Vector3(0, 1.5f, 0);
        });
        var route = new Route().To(0, 30).To(0, 50).To(-30, 30).Stop(-30, 10);
        var (r, v) = Start(rig, VehicleKind.Car, route);
        // Short enough for the follower to give up and still finish the remaining points within
        // the 90 s.
        r.GiveUpSeconds = 6f;
        rig.RunWhile(() => !r.Done, 90);
        Assert.True(r.Done, $"stuck at point {r.CurrentIndex}, {v.Transform.Position}");
        // Exactly one: the blocked point is dropped, and the points after it are still reached.
        Assert.Equal(1, r.SkippedPoints);
    }
}
