/*
 * Checks that colliders keep the right shape and place when meshes, scales, transforms or enabled
 * states change. ShapeTests covers mesh boxes, scaled bodies and scenery moved into or out of a
 * car's path. SettledSceneryTests lets scenery stand still first, then moves it directly, through
 * its parent or around a switch off and on. The usual path is to build a scene, run it so the
 * physics has seen the old state, change a transform, and then compare rays, overlaps, stopping
 * places or contact logs with the new state.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Builds a car 2 wide, 1 high and 4 long. The collider and log sit on the root even when the
    /// mesh is on the child, so the collider has to find the mesh below itself.
    /// </summary>
    static SceneObject MeshCar(World w, string name, Vector3 position, bool onChild)
    {
        var car = new SceneObject(w, name) { Tag = "Player" };
        car.Transform.Position = position;
        var look = onChild ? new SceneObject(w, "Look", car) : car;
        if (onChild) look.Transform.LocalPosition = new Vector3(0, 0, 1);
        look.AddComponent<MeshRenderer>().Mesh = Primitives.Box(2, 1, 4);
        car.AddComponent<MeshCollider>();
        car.AddComponent<ContactLog>();
        return car;
    }

    /// <summary>
    /// The mesh reaches 1 to the side and 2 to the front and back. On the child it is shifted by 1,
    /// so it covers z from -1 to 3: 2.9 hits and -1.1 misses.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, 1.9f, true)]
    [InlineData(false, 1.1f, 0f, false)]
    [InlineData(false, 0f, -2.1f, false)]
    [InlineData(true, 0f, 2.9f, true)]    // the mesh sits one unit ahead on a child
    [InlineData(true, 0f, -1.1f, false)]
    public void A_mesh_collider_takes_the_box_around_the_mesh(bool meshOnChild, float x, float z, bool hit)
    {
        using var host = PhysicsScene.Host(w => MeshCar(w, "Car", new Vector3(0, 0.5f, 0), meshOnChild));
        bool found = host.World.Physics.RaycastDown(new Vector3(x, 5, z), 10f, out var h);
        Assert.Equal(hit, found);
        // The car's centre is at 0.5 and the mesh is 1 high, so its top is at 1.
        if (hit) Assert.Equal(1f, h.Point.Y, 5);
    }

    [Fact]
    public void Switching_off_the_entering_mesh_collider_from_the_handler_sends_leave_and_it_cannot_enter_again()
    {
        using var host = PhysicsScene.Host(w =>
        {
            var car = MeshCar(w, "Car", new Vector3(0, 0.5f, -6), false);
            // The front starts at -6 + 2 = -4 and the goal begins at -2, so the car enters after
            // about a third of a second.
            car.AddComponent<Body>().LinearVelocity = new Vector3(0, 0, 6);
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        });
        var goal = host.World.Find("Goal")!.Log();
        // Takes the collider away while the enter is still being delivered.
        goal.WhenEntered = other => other.Object.GetComponent<MeshCollider>()!.Enabled = false;
        // Long enough for 18 units of travel, right across the goal, so a second enter would show
        // in the logs.
        host.RunSeconds(3);
        Assert.Equal(new[] { "enter Car Player", "leave Car Player" }, goal.Lines);
        Assert.Equal(new[] { "enter Goal Untagged", "leave Goal Untagged" }, host.World.Find("Car")!.Log().Lines);
    }

    [Fact]
    public void Scaling_a_body_grows_its_shape()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Wall", new Vector3(0, 0.5f, 5), new Vector3(10, 1, 1));
            var tanker = PhysicsScene.Box(w, "Tanker", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic);
            tanker.Body().LinearVelocity = new Vector3(0, 0, 2);
        });
        var tanker = host.World.Find("Tanker")!;
        // Lets the body be simulated at its first size, so the scale changes a shape already in
        // use.
        host.RunFrames(2);
        // Half the new length is 2, so the tanker stops at 4.5 - 2 = 2.5; at its old length it
        // would get to 4.
        tanker.Transform.LocalScale = new Vector3(4, 1, 4);
        host.RunSeconds(4);
        // the wall's face is at 4.5 and the tanker is now 4 long
        Assert.Equal(2.5f, tanker.Transform.Position.Z, 1);
    }

    [Fact]
    public void Moving_scenery_is_followed()
    {
        using var host = PhysicsScene.Host(w =>
        {
            // Spans x from 15 to 25, clear of the car, which drives along x = 0.
            PhysicsScene.Box(w, "Gate", new Vector3(20, 0.5f, 5), new Vector3(10, 1, 1), tag: "barrier");
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 2);
        });
        var gate = host.World.Find("Gate")!;
        host.RunFrames(2);
        gate.Transform.Position = new Vector3(0, 0.5f, 5);
        host.RunSeconds(4);
        // The gate's near face is at 5 - 0.5 = 4.5 and the car's front is half a unit ahead of its
        // centre.
        Assert.Equal(4f, host.World.Find("Car")!.Transform.Position.Z, 1);
        Assert.Equal(new[] { "hit Gate barrier" }, host.World.Find("Car")!.Log().Lines);
        // swung open: turned a quarter about its end, it no longer blocks
        gate.Transform.Position = new Vector3(5, 0.5f, 10);
        // The gate's length now runs along z from 5 to 15, with its near side at x = 4.5, while
        // the car reaches only to x = 0.5.
        gate.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        // The gate stopped the car, so it needs a new push; 4 seconds at 2 units per second take
        // it from 4 to about 12.
        host.World.Find("Car")!.Body().LinearVelocity = new Vector3(0, 0, 2);
        host.RunSeconds(4);
        Assert.True(host.World.Find("Car")!.Transform.Position.Z > 10f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_that_has_stood_still_is_seen_where_it_is_moved_to(bool throughParent)
    {
        using var host = PhysicsScene.Host(w =>
        {
            var rig = new SceneObject(w, "Rig");
            var wall = PhysicsScene.Box(w, "Wall", new Vector3(12, 1, 10), new Vector3(4, 2, 0.5f));
            wall.SetParent(rig, keepWorldPose: true);
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic);
            car.Body().LinearVelocity = new Vector3(0, 0, 4);
        });
        // long enough for the wall to count as settled scenery
        host.RunSeconds(0.5);
        // Nothing lies under this ray yet: the wall spans x from 10 to 14 and the scene has no
        // ground.
        Assert.False(host.World.Physics.RaycastDown(new Vector3(0, 5, 10), 10f, out _));
        var moved = throughParent ? host.World.Find("Rig")! : host.World.Find("Rig/Wall")!;
        // Either way the wall ends at x from -2 to 2. With the parent moved, the wall's own local
        // position is unchanged, so the change must be noticed through the hierarchy.
        moved.Transform.Position += new Vector3(-12, 0, 0);
        host.RunFrames(2);
        Assert.True(host.World.Physics.RaycastDown(new Vector3(0, 5, 10), 10f, out var hit));
        Assert.Equal("Wall", hit.Collider.Object.Name);
        host.RunSeconds(3);
        Assert.Contains("hit Wall Untagged", host.World.Find("Car")!.Log().Lines);
        // The wall's near face is at 9.75 and the car's half length is 2, so it should halt near
        // 7.75; unhindered it would pass 14.
        Assert.True(host.World.Find("Car")!.Transform.Position.Z < 10f, "the car went through the wall");
    }
}

/// <summary>
/// Scenery is left alone for a while before it is changed, so these tests fail if a settled
/// collider's old place is kept in use.
/// </summary>
public class SettledSceneryTests
{
    [Fact]
    public void Scenery_that_has_stood_still_for_a_long_time_is_found_at_its_new_place_once_moved()
    {
        // Assigned by the build callback, which has run by the time Host returns.
        SceneObject? crate = null, parent = null;
        using var host = PhysicsScene.Host(w =>
        {
            parent = new SceneObject(w, "Yard");
            crate = PhysicsScene.Box(w, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, log: false);
            crate.SetParent(parent, keepWorldPose: true);
        });
        host.RunSeconds(3);
        var physics = host.World.Physics;
        Assert.True(physics.RaycastDown(new Vector3(0, 5, 0), 10f, out _));

        // moved by its own transform
        crate!.Transform.Position = new Vector3(20, 0.5f, 0);
        host.RunFrames(2);
        // The old place is checked as well as the new one, since a stale copy left behind would
        // still answer there.
        Assert.False(physics.RaycastDown(new Vector3(0, 5, 0), 10f, out _));
        Assert.True(physics.RaycastDown(new Vector3(20, 5, 0), 10f, out var hit));
        Assert.Equal("Crate", hit.Collider.Object.Name);

        // and moved by its parent after settling again
        host.RunSeconds(3);
        // The crate keeps its offset of (20, 0.5, 0) from the parent, which puts it at (20, 0.5,
        // 30).
        parent!.Transform.Position = new Vector3(0, 0, 30);
        host.RunFrames(2);
        Assert.False(physics.RaycastDown(new Vector3(20, 5, 0), 10f, out _));
        Assert.True(physics.RaycastDown(new Vector3(20, 5, 30), 10f, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_moved_then_switched_off_and_on_before_the_next_step_stands_where_it_was_left(bool backWhileOff)
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Wall", new Vector3(0, 1, 10), new Vector3(4, 2, 0.5f));
            PhysicsScene.Box(w, "Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 4);
        });
        host.RunSeconds(0.5);
        var wall = host.World.Find("Wall")!;
        // moved aside: waiting for the next step to be looked at, it is taken out and put back
        wall.Transform.Position = new Vector3(20, 1, 10);
        // No frame runs between the move and the switching back on, so the pending move, the
        // removal and the return all meet before one step.
        wall.SetActive(false);
        if (backWhileOff) wall.Transform.Position = new Vector3(0, 1, 10);
        wall.SetActive(true);
        // Brings the car to about 4 * 3.5 = 14 if the way is free, or holds it near 7.75 if the
        // wall is back.
        host.RunSeconds(3);
        float z = host.World.Find("Car")!.Transform.Position.Z;
        if (backWhileOff) Assert.True(z < 10f, "the car went through the wall");
        else Assert.True(z > 10f, "the wall still stood in the old place");
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("grown")]
    [InlineData("raised")]
    public void A_box_query_between_steps_sees_settled_scenery_as_it_is_now(string change)
    {
        using var host = PhysicsScene.Host(w => PhysicsScene.Box(w, "Wall", new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f), log: false));
        host.RunSeconds(1);
        var physics = host.World.Physics;
        var found = new List<Collider>();
        // Replaces the height of p with y and empties the list, so results do not carry over. The
        // box reaches 0.2 from its centre on every axis.
        int At(Vector3 p, float y = 1f) { found.Clear(); return physics.OverlapBox(new Vector3(p.X, y, p.Z), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, found); }
        // The wall covers x from -2 to 2 and z from -0.25 to 0.25. The first probe lies near its
        // end, the second in front of it.
        Assert.Equal(1, At(new Vector3(1.8f, 0, 0)));
        Assert.Equal(0, At(new Vector3(0, 0, 1.5f)));
        var wall = host.World.Find("Wall")!;
        switch (change)
        {
            case "moved": wall.Transform.Position = new Vector3(0, 1, 1.5f); break;
            case "turned": wall.Transform.Rotation = Transform.FromEuler(0, 90, 0); break;
            case "grown": wall.GetComponent<BoxCollider>()!.Size = new Vector3(4, 2, 4); break;
            case "raised": wall.Transform.Position = new Vector3(0, 5, 0); break;
        }
        // no step in between
        Assert.Equal(change == "grown" ? 1 : 0, At(new Vector3(1.8f, 0, 0)));
        // Turned, the wall covers z from -2 to 2 but x only from -0.25 to 0.25, so this probe
        // finds it and the one at x = 1.8 does not. Grown, it covers both places; raised to
        // heights 4 to 6, neither.
        Assert.Equal(change == "raised" ? 0 : 1, At(new Vector3(0, 0, 1.5f)));
        if (change == "raised") Assert.Equal(1, At(new Vector3(1.8f, 0, 0), y: 5f));
    }
}
