/*
 * Drives a simulated trailer truck, car, truck or bike through a DriveRig and checks what the
 * driver is shown: the predicted reversing path, the jack-knife warning, the gauges, the parking
 * sensors and the camera views. The tests share no state: each one that needs a world builds its
 * own rig, spawns a vehicle, sets the pedals with Input and then advances time with Run, RunWhile
 * or single frames. Input stays in force until the next Input call, and holding the brake from
 * rest makes the vehicle reverse. Sensor and gauge tests start from WithWall and move the wall
 * once the vehicle's position is known.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Aids;

public class DrivingAidsTests
{
    /// <summary>A rig with a 10 m wide, 3 m high wall standing across the road at <paramref name="z"/>.</summary>
    static DriveRig WithWall(float z) => new(w =>
    {
        // The box is centred half its height up, so the wall stands on the ground, and its faces
        // lie 0.25 m either side of its position. Tests that place it by a gap to its near face
        // add that 0.25 m. They find it again by the name "Wall".
        var wall = new SceneObject(w, "Wall");
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 3f, 0.5f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        wall.AddComponent<Body>();
        wall.Transform.Position = new Vector3(0f, 0f, z);
    });

    /// <summary>
    /// Gives the trailer axle's place on the ground plane, with world Z in the vector's Y, the same
    /// layout as the predicted poses it is compared with. The vehicle must have a trailer.
    /// </summary>
    static Vector2 TrailerAxle(VehicleController v)
    {
        var p = v.Trailer!.Transform.TransformPoint(new Vector3(0f, 0f, v.Spec.TrailerAxleZ));
        return new Vector2(p.X, p.Z);
    }

    [Theory]
    // steers that fold the trailer well short of its stop over the distance compared
    [InlineData(0.25f)]
    [InlineData(-0.15f)]
    public void The_predicted_trailer_path_is_where_the_trailer_goes_when_reversing_with_a_steady_steer(float steer)
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        rig.Input(brake: 1f, steer: steer);
        rig.Run(2.5); // in reverse, the wheel turned and held
        // 48 poses over the 12 m asked for put one pose every 0.25 m; the index used below depends
        // on that spacing.
        var path = new ReversePath.Pose[48];
        int n = ReversingAids.Predict(v, 12f, path);
        Assert.Equal(48, n);
        // No frame runs between the prediction and this reading, so the measured distance starts
        // from the same pose as the predicted path.
        var start = ReversingAids.PoseOf(v).RearAxle;
        // reverse until the tractor has covered 8 m, then compare with the prediction at 8 m
        double travelled = 0;
        var last = start;
        rig.RunWhile(() =>
        {
            // Adds up the distance frame by frame, because the rear axle follows a curve and a
            // straight line from the start would come out shorter than the way driven.
            var now = ReversingAids.PoseOf(v).RearAxle;
            travelled += Vector2.Distance(now, last);
            last = now;
            return travelled < 8.0;
        }, 20);
        // The first pose is already one step along the path, so the pose at 8 m has index 8 / 0.25
        // - 1 = 31.
        var predicted = path[31].TrailerAxle; // 32 steps of 0.25 m
        var actual = TrailerAxle(v);
        Assert.True(Vector2.Distance(predicted, actual) < 0.8f,
            $"predicted the trailer axle at {predicted}, it went to {actual} ({Vector2.Distance(predicted, actual):0.00} m apart)");
        Assert.True(MathF.Abs(path[31].HitchDegrees - v.Trailer!.HitchAngle) < 6f,
            $"predicted a hitch of {path[31].HitchDegrees:0.0}, it is {v.Trailer.HitchAngle:0.0}");
    }

    [Fact]
    public void The_jack_knife_warning_comes_well_before_the_limit()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var aids = v.GetComponent<ReversingAids>()!;
        // -1 stands for "not seen yet". The clock is advanced before either check, so a recorded
        // time is above zero and cannot be mistaken for it.
        double warnedAt = -1, limitAt = -1, t = 0;
        rig.Input(brake: 1f, steer: 1f);
        rig.RunWhile(() =>
        {
            t += rig.Host.FrameTime;
            // Only the first warning frame is kept; later frames must not move the time, or the
            // lead over the limit would shrink.
            if (aids.Warning && warnedAt < 0) warnedAt = t;
            // The fold counts as at its limit from 2 degrees short of JackKnifeDeg, and the
            // absolute value makes it work for a fold to either side.
            if (MathF.Abs(v.Trailer!.HitchAngle) >= v.Spec.JackKnifeDeg - 2f && limitAt < 0) limitAt = t;
            return limitAt < 0;
        }, 30);
        // Without this a run that used up its 30 s unfolded would leave limitAt at -1 and make the
        // lead time below meaningless.
        Assert.True(limitAt > 0, "full lock in reverse folds the trailer to its limit");
        Assert.True(warnedAt > 0 && limitAt - warnedAt > 1.0, $"warned at {warnedAt:0.00} s, the limit came at {limitAt:0.00} s");
        Assert.True(aids.Showing);
    }

    [Fact]
    public void The_aids_step_aside_while_a_dialog_covers_the_view()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var aids = v.GetComponent<ReversingAids>()!;
        rig.Input(brake: 1f, steer: 1f);
        // Reverses at full lock until the aids come up; the assertion after it tells that apart
        // from running out of time.
        rig.RunWhile(() => !aids.Showing, 30);
        Assert.True(aids.Showing);
        // One more frame lets the overlay be drawn with the aids showing before its commands are
        // read.
        rig.Host.RunFrames(1);
        Assert.NotEmpty(rig.Host.Overlay.Commands);
        // A backdrop on any canvas of the world is enough to count as a covering dialog. Its
        // object is kept so that it can be switched off again below.
        var dim = UiFactory.Backdrop(UiFactory.Canvas(rig.World, "Panels"), "Dim").Object;
        rig.Host.RunFrames(2);
        Assert.Empty(rig.Host.Overlay.Commands);
        // The pedals are still held as before, so hiding the backdrop is the only change that can
        // bring the drawing back.
        dim.SetActive(false);
        rig.Host.RunFrames(2);
        Assert.NotEmpty(rig.Host.Overlay.Commands);
    }

    /// <summary>
    /// Reversing in the turned-round view, at full lock (the trailer folds across the picture) and
    /// straight back at a wall (both gauges up), in three window shapes: wherever the gauges are drawn
    /// they stay clear of the tractor's and the trailer's outlines.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1024, 768, -1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(2560, 1080, 0f)]
    public void The_reversing_gauges_never_cover_the_rig(int width, int height, float steer)
    {
        // The starting distance only keeps the wall away from the spawning rig; it is put in its
        // real place once the trailer's tail is known.
        using var rig = WithWall(-60f);
        rig.Host.SetScreenSize(width, height);
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var cam = new SceneObject(rig.World, "Cam");
        cam.AddComponent<FollowCamera>();
        cam.AddComponent<Camera>();
        var gauges = v.GetComponent<AidGauges>()!;
        var sensors = v.GetComponent<ParkingSensors>()!;
        // The trailer's origin is taken as the middle of its length, so half a length back from it
        // is the tail.
        var tail = v.Trailer!.Transform.TransformPoint(new Vector3(0f, 0f, -v.Spec.TrailerLength * 0.5f));
        // The wall's near face ends up 13.75 m behind the tail, which leaves room to reverse
        // before the rear sensor picks it up.
        rig.World.Find("Wall")!.Transform.Position = new Vector3(tail.X, 0f, tail.Z - 14f);
        // Frames with any gauge drawn, and frames with both; they show at the end that the overlap
        // checks had something to check.
        int drawn = 0, both = 0;
        // A span cannot be captured by a lambda, so the frames are stepped in a plain loop here
        // and not through RunWhile.
        Span<System.Drawing.RectangleF> outline = stackalloc System.Drawing.RectangleF[2];
        var screen = new System.Drawing.RectangleF(0, 0, width, height);
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            // reverse at walking pace, as a player backing up does
            bool slow = -v.ForwardSpeed > 1.6f;
            // ForwardSpeed is negative in reverse. Above 1.6 m/s backwards the brake pedal is let
            // go, which holds the pace down, and the handbrake comes on once the rear sensor reads
            // under 0.6 m.
            rig.Input(brake: slow ? 0f : 1f, steer: steer, handbrake: float.IsFinite(sensors.Rear) && sensors.Rear < 0.6f);
            rig.Host.Frame();
            var at = gauges.Drawn;
            // An empty rectangle means no gauge was drawn this frame, so there is nothing to
            // compare.
            if (at.IsEmpty) continue;
            drawn++;
            // GaugeHeight is for a screen 1080 pixels high and is scaled to this one, by two
            // thirds at 720. A drawn area more than a pixel taller than one gauge while the rear
            // sensor reads is counted as both gauges.
            if (float.IsFinite(sensors.Rear) && at.Height > ReversingAids.GaugeHeight * height / 1080f + 1f) both++;
            Assert.True(screen.Contains(at), $"gauges at {at}, off the {width}x{height} screen");
            // Fills the span with the outlines and returns how many there are; two means that the
            // tractor and the trailer both have one.
            int n = RigOnScreen.Rectangles(v, width, height, outline);
            Assert.True(n == 2, "the rig is in view");
            for (int i = 0; i < n; i++)
                Assert.False(at.IntersectsWith(outline[i]),
                    $"frame {frame}: gauges at {at} cover the rig's outline {outline[i]} (hitch {v.Trailer.HitchAngle:0} deg)");
        }
        Assert.True(drawn > 120, $"the gauges were up for {drawn} frames");
        // Only the straight runs are sure to back towards the wall; at full lock the rig swings
        // away from that line, so both gauges are not demanded there.
        if (steer == 0f) Assert.True(both > 20, $"both gauges were up for {both} frames");
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(2f, true)]
    [InlineData(1f, true)]
    [InlineData(0.2f, true)]
    public void Sensor_beeps_quicken_as_an_obstacle_nears(float distance, bool beeps)
    {
        // The interval is not finite when there is nothing to beep about: 3 m is silent and 2 m
        // beeps, so the limit lies between them.
        float interval = ParkingSensors.BeepInterval(distance);
        Assert.Equal(beeps, float.IsFinite(interval));
        if (!beeps) return;
        // Compares with half the distance, for example 2 m against 1 m; an equal interval is
        // accepted here because it may stop shrinking very close up.
        Assert.True(ParkingSensors.BeepInterval(distance * 0.5f) <= interval, "nearer beeps at least as often");
        // Farther out than TouchingBelow the interval has to get strictly shorter.
        if (distance > ParkingSensors.TouchingBelow) Assert.True(ParkingSensors.BeepInterval(distance * 0.5f) < interval);
    }

    [Fact]
    public void The_rear_sensor_finds_a_wall_behind_the_trailer()
    {
        using var rig = WithWall(-40f);
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var sensors = v.GetComponent<ParkingSensors>()!;
        var wall = rig.World.Find("Wall")!;
        var tail = v.Trailer!.Transform.TransformPoint(new Vector3(0f, 0f, -v.Spec.TrailerLength * 0.5f));
        // stand the wall 1.5 m behind the trailer's tail
        wall.Transform.Position = new Vector3(tail.X, 0f, tail.Z - 1.5f - 0.25f);
        rig.Run(0.5);
        // The band leaves room for a reading in coarse steps, which can come out below the true
        // 1.5 m.
        Assert.InRange(sensors.Rear, 1.0f, 1.75f);
        // A side with nothing in range reads a value that is not finite, never zero, which would
        // mean touching.
        Assert.False(float.IsFinite(sensors.Front));
    }

    [Theory]
    // the wall's near face this far ahead of the front bumper, and what the sensor reads: the start
    // of the quarter-metre step that meets it; nothing beyond its range
    [InlineData(0.05f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.3f, 1.25f)]
    [InlineData(1.95f, 1.75f)]
    [InlineData(2.4f, 2.25f)]
    [InlineData(2.7f, float.PositiveInfinity)]
    [InlineData(6f, float.PositiveInfinity)]
    public void The_front_sensor_reads_the_step_that_meets_a_wall_ahead(float gap, float reads)
    {
        using var rig = WithWall(60f);
        var v = rig.Spawn(VehicleKind.Car);
        var sensors = v.GetComponent<ParkingSensors>()!;
        var nose = v.Transform.TransformPoint(new Vector3(0f, 0f, v.Spec.Length * 0.5f));
        // Puts the near face exactly the gap ahead of the bumper. With a gap of 1.3 m the wall's
        // middle is 1.55 m ahead, and the reading is 1.25, the fifth quarter-metre step.
        rig.World.Find("Wall")!.Transform.Position = new Vector3(nose.X, 0f, nose.Z + gap + 0.25f);
        rig.Run(0.5);
        if (float.IsFinite(reads)) Assert.Equal(reads, sensors.Front, 3);
        else Assert.False(float.IsFinite(sensors.Front), $"read {sensors.Front} m");
        Assert.False(float.IsFinite(sensors.Rear));
    }

    /// <summary>
    /// Feeds both the chase view and the top-down theories, so a kind added here is tested in each.
    /// </summary>
    public static TheoryData<VehicleKind> Kinds() => new() { VehicleKind.Car, VehicleKind.Truck, VehicleKind.TrailerTruck, VehicleKind.ConvoyTruck };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_chase_view_frames_the_whole_rig(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var cam = new SceneObject(rig.World, "Cam");
        var follow = cam.AddComponent<FollowCamera>();
        follow.height = 5f;
        follow.distance = 10f;
        var lens = cam.AddComponent<Camera>();
        rig.Run(0.5);
        var s = v.Spec;
        var corners = new List<Vector3>();
        // Adds the eight corners of a box that stands on the ground with its origin in the middle
        // of its floor. They go through the transform, so a turned trailer gives turned corners.
        void Box(Transform t, float w, float len, float h)
        {
            foreach (var x in new[] { -w * 0.5f, w * 0.5f })
                foreach (var z in new[] { -len * 0.5f, len * 0.5f })
                    foreach (var y in new[] { 0f, h })
                        corners.Add(t.TransformPoint(new Vector3(x, y, z)));
        }
        Box(v.Transform, s.Width, s.Length, s.Height);
        // A vehicle without a trailer fails the pattern and is judged by its own eight corners;
        // with one there are sixteen.
        if (v is VehicleController { Trailer: { } trailer }) Box(trailer.Transform, s.TrailerWidth, s.TrailerLength, s.TrailerHeight);
        foreach (var c in corners)
        {
            // Viewport coordinates run from 0 to 1 across the picture, and Z must be positive
            // because a point behind the camera can also land within that range.
            var p = lens.WorldToViewportPoint(c, 16f / 9f);
            Assert.True(p.Z > 0f && p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{kind}: corner {c} is at {p} on screen");
        }
    }

    [Fact]
    public void The_top_down_view_looks_down_on_the_rig_and_the_cockpit_sits_in_the_cab()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.TrailerTruck);
        var follow = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        rig.Run(0.2);
        // The view is changed on a running camera, and the second that follows gives it time to
        // get there before it is measured.
        follow.View = VehicleCamera.CameraView.TopDown;
        rig.Run(1);
        Assert.True(follow.Transform.Position.Y > v.Spec.Length, "high over the rig");
        // A forward Y of -0.9 allows about 26 degrees off straight down.
        Assert.True(follow.Transform.Forward.Y < -0.9f, "looking down");
        follow.View = VehicleCamera.CameraView.Cockpit;
        rig.Run(0.1);
        // In the vehicle's own frame the cab is easy to bound: in the front half of the tractor,
        // at least 1 m up and under the roof.
        var local = v.Transform.InverseTransformPoint(follow.Transform.Position);
        Assert.InRange(local.Z, 0f, v.Spec.Length * 0.5f);
        Assert.InRange(local.Y, 1f, v.Spec.Height);
    }

    [Fact]
    public void The_view_turns_round_while_reversing_and_comes_back_when_driving_on()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        var follow = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        rig.Input(brake: 1f);
        rig.Run(5);
        Assert.True(follow.RearBlend > 0.9f, "turned round");
        var toCamera = follow.Transform.Position - v.Transform.Position;
        // A positive dot product puts the camera on the side the truck's nose points to, whatever
        // way the truck has turned.
        Assert.True(Vector3.Dot(toCamera, v.Transform.Forward) > 0f, "in front of the truck, looking back the way it goes");
        // The five seconds must cover stopping the reverse, pulling away and the camera's swing
        // back.
        rig.Input(throttle: 1f);
        rig.Run(5);
        Assert.True(follow.RearBlend < 0.1f);
    }
    /// <summary>
    /// Turned round, the vehicle's near end stands above the picture's bottom fifth, clear of a
    /// dashboard along the bottom, and the ground a length beyond its tail (where it backs) is in view
    /// above it, below the top bar.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.TrailerTruck)]
    [InlineData(VehicleKind.Bike)]
    public void The_turned_round_view_shows_the_vehicle_above_the_bottom_band_and_the_ground_behind_it(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var cam = new SceneObject(rig.World, "Cam");
        var follow = cam.AddComponent<FollowCamera>();
        var lens = cam.AddComponent<Camera>();
        rig.Input(brake: 1f);
        rig.Run(5);
        Assert.True(follow.RearBlend > 0.95f, $"{kind}: turned {follow.RearBlend}");
        var s = v.Spec;
        // Viewport Y grows downwards, so the largest value is the lowest of the three near-end
        // points on the screen.
        float nearY = 0f;
        foreach (float x in new[] { -s.Width * 0.5f, 0f, s.Width * 0.5f })
        {
            // With the camera in front of the vehicle, the end nearest to it is the nose, at plus
            // half the length.
            var nearEnd = v.Transform.TransformPoint(new Vector3(x, 0f, s.Length * 0.5f));
            var p = lens.WorldToViewportPoint(nearEnd, 16f / 9f);
            Assert.True(p.Z > 0f && p.X is > 0f and < 1f && p.Y < 0.78f, $"{kind}: the near end {nearEnd} is at {p}, down in the dashboard's band");
            nearY = MathF.Max(nearY, p.Y);
        }
        // One vehicle length beyond the tail. With a trailer that is measured from the trailer's
        // middle, half its length plus a tractor length; without one it is 0.5 + 1 = 1.5 lengths
        // behind the vehicle's middle.
        var tail = v is VehicleController { Trailer: { } trailer }
            ? trailer.Transform.TransformPoint(new Vector3(0f, 0f, -s.TrailerLength * 0.5f - s.Length))
            : v.Transform.TransformPoint(new Vector3(0f, 0f, -s.Length * 1.5f));
        var t = lens.WorldToViewportPoint(tail, 16f / 9f);
        Assert.True(t.Z > 0f && t.X is > 0f and < 1f && t.Y > 0.2f && t.Y < nearY, $"{kind}: the ground behind the tail {tail} is at {t}");
    }

    [Fact]
    public void A_short_back_up_keeps_the_view_behind_and_a_long_one_stays_round_while_stopped()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        var follow = new SceneObject(rig.World, "Cam").AddComponent<FollowCamera>();
        rig.Run(0.2);
        // a correction: back up briefly, then stop
        rig.Input(brake: 1f);
        rig.Run(1.6);
        // Proves that the truck really was backing up; otherwise an unturned camera would show
        // nothing.
        Assert.True(v.ForwardSpeed < -0.8f, $"reversing at {v.ForwardSpeed} m/s");
        Assert.True(follow.RearBlend < 0.15f, $"turned {follow.RearBlend} for a short back-up");
        rig.Input(throttle: 0.6f);
        rig.Run(1.0);
        // Input without arguments lets go of everything, so the truck rolls free while the view is
        // checked again.
        rig.Input();
        rig.Run(1.0);
        Assert.True(follow.RearBlend < 0.15f, $"turned {follow.RearBlend} after a short back-up");

        // a real reverse turns it round; stopping to look keeps it there
        rig.Input(brake: 1f);
        rig.Run(5);
        Assert.True(follow.RearBlend > 0.9f, "turned round");
        // Holds the truck still without touching the throttle, so that stopping alone is tested as
        // a reason to turn back.
        rig.Input(handbrake: true);
        rig.Run(2);
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.5f);
        Assert.True(follow.RearBlend > 0.9f, "still looking back while stopped");
        rig.Input(throttle: 1f);
        rig.Run(3);
        Assert.True(follow.RearBlend < 0.1f, "behind again driving on");
    }
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_top_down_view_shows_the_ground_a_rig_length_and_more_round_the_rig(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var cam = new SceneObject(rig.World, "Cam");
        var follow = cam.AddComponent<FollowCamera>();
        var lens = cam.AddComponent<Camera>();
        rig.Run(0.2);
        follow.View = VehicleCamera.CameraView.TopDown;
        rig.Run(1);
        // a bay to swing round into lies about a rig's length off to the side, ahead or behind
        float reach = v.Spec.Length + 4f;
        // Points to both sides, ahead and behind, the last two at 0.8 of the reach: for a 10 m
        // rig, 14 m to the sides and 11.2 m fore and aft.
        foreach (var (x, z) in new[] { (reach, 0f), (-reach, 0f), (0f, reach * 0.8f), (0f, -reach * 0.8f) })
        {
            var p = lens.WorldToViewportPoint(v.Transform.TransformPoint(new Vector3(x, 0f, z)), 16f / 9f);
            Assert.True(p.Z > 0f && p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{kind}: ground at ({x}, {z}) by the rig is at {p}");
        }
    }
}
