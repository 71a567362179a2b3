/*
 * Puts walls, leaves and tagged triggers between a vehicle and its FollowCamera and checks that
 * the camera comes in or rises until the view is free, then goes back. Place and Box build the
 * obstacles while the world is set up, Camera adds a camera with fixed settings, and Eye and
 * Hidden judge the line of sight independently of the camera's own ViewBlocked. The vehicle starts
 * at the origin facing +Z, so the space behind it has negative Z. The limits in the tests follow
 * from that and from the obstacle sizes, so changing one means working out the others again.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Cameras;

public class LineOfSightTests
{
    /// <summary>
    /// Walls are solid colliders, a canopy is a CameraBlocker without a collider, and a tagged
    /// trigger is a collider that stops nothing but blocks the view by its tag.
    /// </summary>
    public enum Obstacle { Wall, ThinWall, Canopy, TaggedTrigger }

    /// <summary>Something 8 m behind a vehicle at the origin facing +Z, between it and a camera 10 m back.</summary>
    static SceneObject Place(World w, Obstacle kind, float z = -8f)
    {
        var o = new SceneObject(w, kind.ToString());
        o.Transform.Position = new Vector3(0f, 0f, z);
        switch (kind)
        {
            case Obstacle.Wall:
            case Obstacle.ThinWall:
                var box = o.AddComponent<BoxCollider>();
                // Only the depth differs. At the default Z of -8 the face towards the vehicle is
                // at -7 for the thick wall and at -7.9 for the thin one.
                box.Size = new Vector3(20f, 8f, kind == Obstacle.Wall ? 2f : 0.2f);
                box.Center = new Vector3(0f, 4f, 0f);
                break;
            case Obstacle.Canopy:
                // leaves from 2 to 7 m up: nothing stops a vehicle there
                o.AddComponent<CameraBlocker>().Add(new Vector3(0f, 4.5f, 0f), new Vector3(4f, 5f, 2f));
                break;
            case Obstacle.TaggedTrigger:
                // The tag is what marks this trigger as hiding the view.
                o.Tag = VehicleCamera.CameraBlockTag;
                var trigger = o.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(4f, 5f, 2f);
                trigger.Center = new Vector3(0f, 4.5f, 0f);
                break;
        }
        return o;
    }

    /// <summary>
    /// The numbers here are the resting place that the tests reckon with: 10 m back, 4 m up.
    /// </summary>
    static FollowCamera Camera(World w)
    {
        var cam = new SceneObject(w, "Cam").AddComponent<FollowCamera>();
        cam.height = 4f;
        cam.distance = 10f;
        cam.pitchAngle = 12f;
        return cam;
    }

    /// <summary>
    /// Starts a quarter metre above the roof, so that the line runs over the vehicle itself.
    /// </summary>
    static Vector3 Eye(DrivableVehicle v) => v.Transform.Position + new Vector3(0f, v.Spec.Height + 0.25f, 0f);

    /// <summary>Whether the straight line from the vehicle's roof to the camera meets the obstacle.</summary>
    static bool Hidden(World w, Vector3 eye, Vector3 camera, SceneObject obstacle)
    {
        // Leaves have no collider, so physics would not find them; the blocker is asked directly.
        var blocker = obstacle.GetComponent<CameraBlocker>();
        if (blocker != null) return blocker.FirstHit(eye, camera, out _);
        var hits = new List<Collider>();
        // Samples 99 points between the ends. On a line of about 10 m they are some 0.1 m apart,
        // so even the 0.2 m wall cannot slip between two of them.
        for (int i = 1; i < 100; i++)
        {
            w.Physics.OverlapPoint(Vector3.Lerp(eye, camera, i / 100f), hits);
            if (hits.Count > 0) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(Obstacle.Wall)]
    [InlineData(Obstacle.ThinWall)]
    [InlineData(Obstacle.Canopy)]
    [InlineData(Obstacle.TaggedTrigger)]
    public void Something_between_the_vehicle_and_the_camera_pulls_it_in_front_of_it(Obstacle kind)
    {
        // Filled in while the rig builds its world, and kept for the sight check after the run.
        SceneObject? obstacle = null;
        using var rig = new DriveRig(w => obstacle = Place(w, kind));
        var v = rig.Spawn(VehicleKind.Car);
        var cam = Camera(rig.World);
        rig.Run(1.5);

        var p = cam.Transform.Position;
        // The face nearest the car: -8 + 0.1 for the thin wall, -8 + 1 for the others, which are
        // all 2 m deep.
        float wallFront = kind == Obstacle.ThinWall ? -7.9f : -7f;
        Assert.True(cam.ViewBlocked);
        Assert.True(p.Z > wallFront, $"camera at {p}, behind the {kind}");
        // The car's tail is at -2.25, so the camera must stay more than 2.5 m behind it.
        Assert.True(p.Z < -2.25f - 2.5f, $"camera at {p}, too close to the car's tail");
        Assert.Equal(0f, p.X, 2);
        Assert.False(Hidden(rig.World, Eye(v), p, obstacle!), $"the {kind} still hides the car from {p}");
        // it looks down further, so the car stays on screen
        Assert.True(cam.Transform.EulerAngles.X > cam.pitchAngle + 1f, $"pitch {cam.Transform.EulerAngles.X:0.0}");
    }

    [Fact]
    public void A_clear_view_leaves_the_camera_where_it_was()
    {
        // beside the car, in front of it, a pole in the line, a crate that could roll away: none hides the view
        static void Scenery(World w)
        {
            // Reaches from X = 4.5 to 5.5, alongside the car and the camera and never across the
            // line between them.
            Box(w, "Side", new Vector3(5f, 0f, -5f), new Vector3(1f, 10f, 30f));
            Box(w, "Ahead", new Vector3(0f, 0f, 12f), new Vector3(20f, 30f, 4f));
            // This one does stand in the line, but it is only 0.2 m wide and hides next to
            // nothing.
            Box(w, "Pole", new Vector3(0f, 0f, -4f), new Vector3(0.2f, 6f, 0.2f));
            // Only 1 m high, so the view passes over it.
            Box(w, "Low", new Vector3(0f, 0f, -8f), new Vector3(8f, 1f, 1f));
            var canopy = new SceneObject(w, "Canopy");
            // The leaves cover X from -8 to -4, well to the left of the line.
            canopy.Transform.Position = new Vector3(-6f, 0f, -6f);
            canopy.AddComponent<CameraBlocker>().Add(new Vector3(0f, 4.5f, 0f), new Vector3(4f, 5f, 4f));
            var crate = Box(w, "Crate", new Vector3(0f, 0f, -6f), new Vector3(3f, 8f, 1f));
            // The crate is big enough to hide the car; having a Body is what sets it apart from
            // the walls that pull the camera in.
            crate.AddComponent<Body>().Mass = 50f;
        }
        // A second world with nothing in it gives the position to expect, so no figure has to be
        // written down. Both must run for the same time.
        using var open = new DriveRig();
        open.Spawn(VehicleKind.Car);
        var expected = Camera(open.World);
        using var rig = new DriveRig(Scenery);
        rig.Spawn(VehicleKind.Car);
        var cam = Camera(rig.World);
        open.Run(2);
        rig.Run(2);

        Assert.False(cam.ViewBlocked);
        // Exactly zero, since even a slight pull would mean that some of the scenery counted.
        Assert.Equal(0f, cam.PulledIn);
        Assert.True(Vector3.Distance(expected.Transform.Position, cam.Transform.Position) < 1e-3f,
            $"camera at {cam.Transform.Position}, {expected.Transform.Position} with nothing about");
        Assert.Equal(cam.pitchAngle, cam.Transform.EulerAngles.X, 2);
    }

    /// <summary>
    /// The position is the middle of the foot, and the collider is raised by half its height to
    /// stand on it.
    /// </summary>
    static SceneObject Box(World w, string name, Vector3 foot, Vector3 size)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = foot;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return o;
    }

    [Theory]
    [InlineData(Obstacle.Wall)]
    [InlineData(Obstacle.Canopy)]
    public void Comes_in_fast_and_eases_back_out_slowly(Obstacle kind)
    {
        SceneObject? obstacle = null;
        using var rig = new DriveRig(w => obstacle = Place(w, kind));
        var v = rig.Spawn(VehicleKind.Car);
        // Switched off before the first frame, so the camera settles at its free distance and the
        // moment of blocking is under the test's control.
        obstacle!.SetActive(false);
        var cam = Camera(rig.World);
        rig.Run(1);
        float free = cam.Transform.Position.Z;
        Assert.Equal(0f, cam.PulledIn);

        // in the way: in front of it within a few frames
        obstacle.SetActive(true);
        rig.Run(0.25);
        // -7 is the near side of both obstacles used here, as each is 2 m deep round Z = -8.
        Assert.True(cam.Transform.Position.Z > -7f, $"camera at {cam.Transform.Position} a quarter second after");
        Assert.False(Hidden(rig.World, Eye(v), cam.Transform.Position, obstacle));
        rig.Run(1);
        float pulled = cam.PulledIn;
        Assert.True(pulled > 3f, $"pulled in {pulled:0.00} m");

        // gone: it waits a moment, then drifts back over a couple of seconds
        obstacle.SetActive(false);
        rig.Run(0.3);
        // At least nine tenths of the pull must be left, so a short gap between obstacles does not
        // make the camera pump in and out.
        Assert.True(cam.PulledIn > pulled * 0.9f, $"{cam.PulledIn:0.00} m of {pulled:0.00} left after 0.3 s");
        rig.Run(0.7);
        float afterOne = cam.PulledIn;
        // One second after the way is clear it must be on its way back but not yet there.
        Assert.InRange(afterOne, pulled * 0.3f, pulled * 0.95f);
        rig.Run(5);
        // The easing has to end at exactly zero and not merely come close to it.
        Assert.Equal(0f, cam.PulledIn);
        Assert.Equal(free, cam.Transform.Position.Z, 2);
        Assert.Equal(cam.pitchAngle, cam.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void An_obstacle_right_behind_the_tail_is_looked_over_from_higher_up()
    {
        // a 2.6 m wall a metre behind the car: coming in front of it would mean sitting on the car
        using var rig = new DriveRig(w => Box(w, "Wall", new Vector3(0f, 0f, -3.5f), new Vector3(20f, 2.6f, 0.5f)));
        var v = rig.Spawn(VehicleKind.Car);
        var cam = Camera(rig.World);
        rig.Run(1.5);

        var p = cam.Transform.Position;
        var eye = Eye(v);
        // With no room in front of the wall the camera gains its view by rising, which Lift
        // reports.
        Assert.True(cam.Lift > 5f, $"lift {cam.Lift:0.0}");
        // The tail's 2.25 m plus minDistance is the nearest place allowed; half a metre of slack
        // is given.
        Assert.True(-p.Z >= 2.25f + cam.minDistance - 0.5f, $"camera at {p}, closer than allowed");
        Assert.True(p.Y > 5f, $"camera at {p}");
        var hits = new List<Collider>();
        for (int i = 1; i < 100; i++) rig.World.Physics.OverlapPoint(Vector3.Lerp(eye, p, i / 100f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Leaves_hiding_only_a_corner_of_the_tail_bring_it_in_too()
    {
        // left of the line from the roof to the camera, across the line from the tail's left corner
        using var rig = new DriveRig(w =>
        {
            // The leaves span X from -1.2 to -0.2, so the middle line at X = 0 misses them by 0.2
            // m, and only a check towards the tail's corners can find them.
            var tree = new SceneObject(w, "Tree");
            tree.Transform.Position = new Vector3(-0.7f, 0f, -7f);
            tree.AddComponent<CameraBlocker>().Add(new Vector3(0f, 4.5f, 0f), new Vector3(1f, 5f, 2f));
        });
        rig.Spawn(VehicleKind.Car);
        var cam = Camera(rig.World);
        rig.Run(1.5);
        Assert.True(cam.ViewBlocked);
        // The leaves end at Z = -6 on the car's side, so the camera has to be in front of that.
        Assert.True(cam.Transform.Position.Z > -6f, $"camera at {cam.Transform.Position}, behind the leaves");
    }

    [Fact]
    public void A_trailer_truck_is_not_hidden_by_its_own_trailer()
    {
        using var rig = new DriveRig();
        rig.Spawn(VehicleKind.TrailerTruck);
        var cam = Camera(rig.World);
        rig.Run(2);
        // The trailer is right behind the tractor, where a wall would pull the camera in, so it
        // has to be left out of the check.
        Assert.False(cam.ViewBlocked);
        Assert.Equal(0f, cam.PulledIn);
    }

    [Fact]
    public void Driving_along_a_row_of_trees_keeps_the_vehicle_in_sight_and_drives_through_canopies()
    {
        // a truck on the line of a row of canopies (as when it takes the sidewalk), one every 11 m
        var canopies = new List<CameraBlocker>();
        using var rig = new DriveRig(w =>
        {
            for (int i = 0; i < 20; i++)
            {
                var tree = new SceneObject(w, "Tree " + i);
                // The row runs from Z = -30 to 179, so there are trees behind the truck at the
                // start and still some ahead when the run ends at 150.
                tree.Transform.Position = new Vector3(0f, 0f, -30f + i * 11f);
                var b = tree.AddComponent<CameraBlocker>();
                // The leaves hang from 2 to 6 m up and have no collider, so the truck can pass
                // through them while the camera has to deal with them.
                b.Add(new Vector3(0f, 4f, 0f), new Vector3(3f, 4f, 3f));
                canopies.Add(b);
            }
        });
        var v = rig.Spawn(VehicleKind.Truck);
        var cam = Camera(rig.World);
        rig.Run(1);
        int frames = 0, hidden = 0;
        float farthestHidden = 0f;
        float maxPull = 0f;
        rig.Input(throttle: 0.6f);
        rig.RunWhile(() =>
        {
            // Ends the run once the truck is far enough along; the time limit is only there in
            // case it gets stuck.
            if (v.Transform.Position.Z > 150f) return false;
            frames++;
            var eye = Eye(v);
            var p = cam.Transform.Position;
            foreach (var c in canopies)
                if (c.FirstHit(eye, p, out float f))
                {
                    // Counts canopies and not frames, so two in the line at once add two.
                    hidden++;
                    // The hit comes as a fraction of the line, so it is multiplied by the line's
                    // length to get metres from the roof.
                    farthestHidden = MathF.Max(farthestHidden, f * Vector3.Distance(eye, p));
                }
            maxPull = MathF.Max(maxPull, cam.PulledIn);
            return true;
        }, 60);
        Assert.True(v.Transform.Position.Z > 150f, $"the truck got to {v.Transform.Position.Z:0} m");
        // only a canopy the truck has just passed under can hide it, one too close to come in front of
        float reach = v.Spec.Length * 0.5f + cam.minDistance;
        // Half the truck plus minDistance is as near as the camera may come, so leaves closer than
        // that cannot be got in front of and are excused.
        Assert.True(farthestHidden < reach, $"hidden by a canopy {farthestHidden:0.0} m away, {hidden} of {frames} frames");
        // Shows that the trees did affect the camera; a row that it never noticed would make the
        // check above worthless.
        Assert.True(maxPull > 1f, "it came in for the trees");
    }
}
