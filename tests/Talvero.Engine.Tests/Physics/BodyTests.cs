/*
 * Exercises bodies whose pose is changed from both sides: by the simulation, which writes it to
 * the transform, and by game code, which sets the transform, the parent or the kinematic flag.
 * Each test builds a small scene through PhysicsScene.Host, runs frames or seconds, then compares
 * transforms, contact logs and downward rays. A log line reads as the kind of contact, the other
 * object's name and its tag.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_moving_body_writes_its_ground_pose_and_keeps_its_height()
    {
        using var host = PhysicsScene.Host(w =>
            PhysicsScene.Box(w, "Car", new Vector3(0, 2.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic));
        var car = host.World.Find("Car")!;
        car.Body().LinearVelocity = new Vector3(0, 0, 5);
        host.RunSeconds(1);
        var p = car.Transform.Position;
        Assert.Equal(5f, p.Z, 1);
        Assert.Equal(0f, p.X, 3);
        // X and Z are compared with rounding, but the height must match exactly: the simulation
        // works on the ground plane and must not write Y back with an error.
        Assert.Equal(2.5f, p.Y);
    }

    [Theory]
    [InlineData(BodyType.Kinematic, false)]
    [InlineData(BodyType.Dynamic, false)]
    [InlineData(BodyType.Kinematic, true)]
    public void A_body_standing_still_and_then_moved_by_code_is_where_the_code_put_it(BodyType type, bool turn)
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: type);
            // The pad spans x 18 to 22, so a crate put at x 20 is inside it and must be reported
            // even though it jumped there and never crossed an edge.
            PhysicsScene.Box(w, "Pad", new Vector3(20, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        });
        var crate = host.World.Find("Crate")!;
        host.RunSeconds(0.5);
        // moved by its owner, not through the body
        crate.Transform.Position = new Vector3(20, 0.5f, 0);
        if (turn) crate.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        host.RunSeconds(0.5);
        Assert.Equal(20f, crate.Transform.Position.X, 3);
        Assert.Equal(turn ? 90f : 0f, crate.Transform.EulerAngles.Y, 1);
        Assert.Contains("enter Pad Untagged", crate.Log().Lines);
        // and a query between steps finds it at once
        crate.Transform.Position = new Vector3(40, 0.5f, 0);
        // No frame runs between the move and the ray, so the query itself has to take the new
        // transform into account.
        Assert.True(host.World.Physics.RaycastDown(new Vector3(40, 5, 0), 10f, out var hit));
        Assert.Equal("Crate", hit.Collider.Object.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_moved_under_a_body_or_out_of_one_belongs_where_it_now_hangs(bool intoTheBody)
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Truck", new Vector3(0, 1, 0), new Vector3(2, 2, 6), body: BodyType.Dynamic);
            // The truck's top is at y 2 and the crate's bottom is at y 2 as well, so the crate
            // rests on the truck without overlapping it in height.
            var crate = PhysicsScene.Box(w, "Crate", new Vector3(0, 2.5f, 2), new Vector3(1, 1, 1));
            if (!intoTheBody) crate.SetParent(w.Find("Truck"));
        });
        var truck = host.World.Find("Truck")!;
        var crate = host.World.FindAny("Crate")!;
        host.RunFrames(3);
        // The starting state is the reverse of the one asserted at the end, which proves that the
        // change of parent did the work.
        Assert.Equal(intoTheBody ? null : truck.Body(), crate.GetComponent<BoxCollider>()!.AttachedBody);

        crate.SetParent(intoTheBody ? truck : null);
        truck.Body().LinearVelocity = new Vector3(0, 0, 5);
        host.RunSeconds(1);
        Assert.Equal(intoTheBody ? truck.Body() : null, crate.GetComponent<BoxCollider>()!.AttachedBody);
        // a ray finds the crate where it is now: carried along, or left behind
        float z = crate.Transform.Position.Z;
        // The truck covers 5 m in the second, so a crate riding on it goes from z 2 to 7, while a
        // released one stays at 2.
        Assert.Equal(intoTheBody ? 7f : 2f, z, 0);
        // The ray runs from y 5 down to y 2 and the crate's top is at y 3, so the crate is met
        // before the truck's roof.
        Assert.True(host.World.Physics.RaycastDown(new Vector3(0, 5, z), 3f, out var hit));
        Assert.Equal("Crate", hit.Collider.Object.Name);
    }

    /// <summary>
    /// A rig frozen while it drives (made kinematic from dynamic), then rammed by another body,
    /// pushed against a wall by its owner, and freed again.
    /// </summary>
    [Fact]
    public void A_body_frozen_while_moving_stays_exactly_put_under_pushes_and_moves_again_once_freed()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Rig", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic);
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, -12), new Vector3(2, 1, 4), body: BodyType.Dynamic);
            PhysicsScene.Box(w, "Wall", new Vector3(8, 0.5f, 0), new Vector3(1, 1, 6));
        });
        var rig = host.World.Find("Rig")!;
        var car = host.World.Find("Car")!;
        rig.Body().Mass = 1500f;
        car.Body().Mass = 1500f;
        rig.Body().LinearVelocity = new Vector3(0, 0, 3);
        rig.Body().AngularVelocity = 0.5f;
        host.RunSeconds(0.5);
        rig.Body().IsKinematic = true;
        // Taken after the switch to kinematic, these are the exact values that each later frame is
        // compared with, without tolerance.
        var at = rig.Transform.Position;
        var facing = rig.Transform.Rotation;
        Assert.Equal(Vector3.Zero, rig.Body().LinearVelocity);
        Assert.Equal(0f, rig.Body().AngularVelocity);

        // rammed from behind, again and again
        for (int f = 0; f < 180; f++)
        {
            // The car gets a new push every 60 frames, because each impact takes speed from it and
            // a single hit would not show that the rig holds.
            if (f % 60 == 0) car.Body().LinearVelocity = new Vector3(0, 0, 12);
            host.Frame();
            Assert.Equal(at, rig.Transform.Position);
            Assert.Equal(facing, rig.Transform.Rotation);
            Assert.Equal(Vector3.Zero, rig.Body().LinearVelocity);
        }
        Assert.Contains("hit Rig Untagged", car.Log().Lines);
        // With half lengths of 2 each, the centres are about 4 apart when the two touch; 3 leaves
        // slack for the rig's slight turn and for shallow overlap.
        Assert.True(car.Transform.Position.Z < at.Z - 3f, $"the car went into the frozen rig: z {car.Transform.Position.Z}");
        Assert.DoesNotContain("hit Wall Untagged", rig.Log().Lines);

        // moved by its owner into the wall, it goes where it is put and meets nothing there
        var put = new Vector3(7.5f, 0.5f, 0);
        rig.Body().Teleport(put, Quaternion.Identity);
        host.RunSeconds(0.5);
        Assert.Equal(put, rig.Transform.Position);
        Assert.DoesNotContain("hit Wall Untagged", rig.Log().Lines);

        // freed, it is a body like any other: it moves and the wall stops it
        rig.Body().Teleport(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        host.Frame();
        rig.Body().IsKinematic = false;
        // The mass set before the freeze must come back with the dynamic state.
        Assert.Equal(1500f, rig.Body().Mass);
        for (int f = 0; f < 120; f++)
        {
            // The speed is set anew each frame so that the rig keeps pressing on the wall instead
            // of stopping or bouncing away.
            rig.Body().LinearVelocity = new Vector3(4, 0, 0);
            host.Frame();
        }
        // The wall's near face is at x 7.5 and the rig's half width is 1, so it should rest near
        // 6.5.
        Assert.InRange(rig.Transform.Position.X, 5.5f, 7.6f);
        Assert.Contains("hit Wall Untagged", rig.Log().Lines);
    }
}
