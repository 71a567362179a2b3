/*
 * Covers what happens when boxes meet: who is told, who moves, and what does not collide because
 * of height, speed or an inactive object. Scenes come from PhysicsScene.Host and each test reads
 * the outcome from positions and from the contact log on an object, whose lines give the kind of
 * contact, the other's name and its tag. Nothing falls in these scenes, so a box keeps the height
 * it is given, and that height decides what it can touch.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void Two_dynamic_boxes_meeting_report_each_other_once()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Left", new Vector3(-5, 0.5f, 0), Vector3.One, body: BodyType.Dynamic, tag: "Player")
                .Body().LinearVelocity = new Vector3(4, 0, 0);
            PhysicsScene.Box(w, "Right", new Vector3(5, 0.5f, 0), Vector3.One, body: BodyType.Dynamic, tag: "Hurdles")
                .Body().LinearVelocity = new Vector3(-4, 0, 0);
        });
        var left = host.World.Find("Left")!;
        var right = host.World.Find("Right")!;
        // The facing sides are 9 m apart and close at 8 m/s, so they meet after about 1.1 s and
        // the rest of the time would reveal a second report.
        host.RunSeconds(3);
        Assert.Equal(new[] { "hit Right Hurdles" }, left.Log().Lines);
        Assert.Equal(new[] { "hit Left Player" }, right.Log().Lines);
        var hit = left.Log().Collisions[0];
        Assert.Same(right.GetComponent<BoxCollider>(), hit.Other);
        Assert.Same(right.Body(), hit.OtherBody);
        // The impact speed is the closing speed of both bodies, 4 + 4, and not the speed of either
        // one. They meet halfway, at x 0.
        Assert.Equal(8f, hit.ImpactSpeed, 1);
        Assert.Equal(0f, hit.Point.X, 1);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // they bounced off or stopped: they did not pass through each other
        Assert.True(left.Transform.Position.X < right.Transform.Position.X);
    }

    [Fact]
    public void A_kinematic_body_stays_put_when_struck()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Truck", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: BodyType.Kinematic);
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, -6), new Vector3(2, 1, 2), body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 10);
        });
        var truck = host.World.Find("Truck")!;
        host.RunSeconds(2);
        Assert.Equal(new Vector3(0, 0.5f, 0), truck.Transform.Position);
        Assert.Equal(Vector3.Zero, truck.Body().LinearVelocity);
        // The struck body does not move but is still told of the hit.
        Assert.Equal(new[] { "hit Car Untagged" }, truck.Log().Lines);
        // Half lengths of 1 each put the car's centre at z -2 on contact; the limit allows 0.1 of
        // overlap.
        Assert.True(host.World.Find("Car")!.Transform.Position.Z < -1.9f);
    }

    [Fact]
    public void Making_a_body_kinematic_stops_it_at_once()
    {
        using var host = PhysicsScene.Host(w =>
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 10));
        var car = host.World.Find("Car")!;
        host.RunSeconds(0.5);
        car.Body().IsKinematic = true;
        Assert.Equal(Vector3.Zero, car.Body().LinearVelocity);
        car.Body().LinearVelocity = new Vector3(0, 0, 10);   // a frozen body ignores it
        Assert.Equal(Vector3.Zero, car.Body().LinearVelocity);
        var stopped = car.Transform.Position;
        // A force must leave no trace either, or the car would have drifted by the end of the half
        // second.
        car.Body().AddForce(new Vector3(0, 0, 1000));
        host.RunSeconds(0.5);
        Assert.Equal(stopped, car.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f, true)]   // same height as the wall: stopped
    [InlineData(1.4f, true)]   // overlaps the wall's top by a little
    [InlineData(1.6f, false)]  // bottom above the wall's top: passes over
    [InlineData(5f, false)]    // under a high bridge's deck seen from above
    public void Volumes_only_touch_where_their_heights_overlap(float height, bool stopped)
    {
        using var host = PhysicsScene.Host(w =>
        {
            // The wall fills heights 0 to 1. A car at 1.4 has its bottom at 0.9 and is stopped; at
            // 1.6 its bottom is at 1.1 and it passes.
            PhysicsScene.Box(w, "Wall", new Vector3(0, 0.5f, 5), new Vector3(10, 1, 1), tag: "barrier");
            PhysicsScene.Box(w, "Car", new Vector3(0, height, 0), new Vector3(1, 1, 1), body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 5);
        });
        var car = host.World.Find("Car")!;
        host.RunSeconds(3);
        // A stopped car rests near z 4 and a free one reaches about z 15, so the wall's own z of 5
        // tells them apart.
        Assert.Equal(stopped, car.Transform.Position.Z < 5f);
        Assert.Equal(stopped ? new[] { "hit Wall barrier" } : Array.Empty<string>(), car.Log().Lines);
    }

    [Theory]
    [InlineData(0.5f, true)]    // a thin wall at the car's height stops even a fast car
    [InlineData(6f, false)]     // a bridge deck above it lets it through
    public void Fast_bodies_neither_tunnel_through_walls_nor_catch_on_decks_above(float wallHeight, bool stopped)
    {
        using var host = PhysicsScene.Host(w =>
        {
            // At 60 m/s the car covers the wall's thickness of 0.1 in under 2 ms, so testing only
            // the poses at the end of each step could miss it.
            PhysicsScene.Box(w, "Thin", new Vector3(0, wallHeight, 10), new Vector3(20, 1, 0.1f));
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 60);
        });
        host.RunSeconds(1);
        var z = host.World.Find("Car")!.Transform.Position.Z;
        if (stopped) Assert.True(z < 10f, $"at {z}");
        else Assert.Equal(60f, z, 0);
    }

    [Fact]
    public void A_floating_volume_fires_only_for_bodies_reaching_it_and_follows_height_changes()
    {
        using var host = PhysicsScene.Host(w =>
        {
            // a volume from 2 to 3 above the ground
            PhysicsScene.Box(w, "High", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4), trigger: true);
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), body: BodyType.Dynamic, tag: "Player");
        });
        var car = host.World.Find("Car")!;
        var high = host.World.Find("High")!.Log();
        host.RunFrames(5);
        // On the ground plane the car is already within the volume; only its top at 1 against the
        // volume's floor at 2 keeps it out.
        Assert.Empty(high.Lines);
        car.Transform.Position = new Vector3(0, 1.8f, 0);   // now its top reaches 2.3
        host.RunFrames(3);
        Assert.Equal(new[] { "enter Car Player" }, high.Lines);
        // The object is moved through its transform, so the volume must notice a change of height
        // alone, with no movement on the ground plane.
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        host.RunFrames(3);
        Assert.Equal(new[] { "enter Car Player", "leave Car Player" }, high.Lines);
    }

    [Fact]
    public void Colliders_on_an_inactive_object_do_not_exist_until_it_is_activated()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Wall", new Vector3(0, 0.5f, 5), new Vector3(10, 1, 1)).SetActive(false);
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 5);
        });
        var car = host.World.Find("Car")!;
        // The ray would cross the wall's top at y 1 if the wall were there.
        Assert.False(host.World.Physics.RaycastDown(new Vector3(0, 3, 5), 5, out _));
        host.RunSeconds(1.5);
        // At 5 m/s for 1.5 s the car gets to about z 7.5, past where the wall would have held it
        // at z 4.
        Assert.True(car.Transform.Position.Z > 6f);
        car.Body().Teleport(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        host.World.FindAny("Wall")!.SetActive(true);
        // Asked before any frame has run: activation must put the collider back at once, not at
        // the next step.
        Assert.True(host.World.Physics.RaycastDown(new Vector3(0, 3, 5), 5, out var hit));
        Assert.Equal("Wall", hit.Object.Name);
        host.RunSeconds(2);
        Assert.True(car.Transform.Position.Z < 5f);
    }

    [Fact]
    public void Scenery_switched_off_together_stops_blocking_at_once_and_blocks_again_when_switched_on()
    {
        // a row of walls on the shared scenery body, the car held against the middle one
        using var host = PhysicsScene.Host(w =>
        {
            for (int i = 0; i < 40; i++)
                PhysicsScene.Box(w, "Wall" + i, new Vector3(i * 2f - 40f, 0.5f, 5), new Vector3(1.5f, 1, 1));
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic);
        });
        var car = host.World.Find("Car")!;
        var walls = Enumerable.Range(0, 40).Select(i => host.World.Find("Wall" + i)!).ToList();
        for (int f = 0; f < 90; f++)
        {
            // Renewing the speed each frame keeps the car in contact with the wall, so the
            // switch-off happens during a live contact.
            car.Body().LinearVelocity = new Vector3(0, 0, 4);
            host.Frame();
        }
        // The wall's near face is at z 4.5 and the car's half length is 0.5, so it is held near z
        // 4.
        Assert.InRange(car.Transform.Position.Z, 3.5f, 4.6f);
        Assert.Contains("hit Wall20 Untagged", car.Log().Lines);

        foreach (var wall in walls) wall.SetActive(false);
        // Cleared after the switch-off and before the next frame, so that a hit reported by a wall
        // that is already gone would show up.
        car.Log().Lines.Clear();
        for (int f = 0; f < 30; f++)
        {
            car.Body().LinearVelocity = new Vector3(0, 0, 4);
            host.Frame();
        }
        Assert.True(car.Transform.Position.Z > 5.5f, $"the car stopped at z {car.Transform.Position.Z}");
        Assert.Empty(car.Log().Lines);
        Assert.False(host.World.Physics.RaycastDown(new Vector3(0, 3, 5), 5, out _));

        car.Body().Teleport(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Only the middle wall returns. The others stay off, so a stop at the same place must come
        // from this one alone.
        walls[20].SetActive(true);
        for (int f = 0; f < 90; f++)
        {
            car.Body().LinearVelocity = new Vector3(0, 0, 4);
            host.Frame();
        }
        Assert.InRange(car.Transform.Position.Z, 3.5f, 4.6f);
        // The car presses on the wall for many frames, yet one unbroken contact may be reported
        // only once.
        Assert.Equal(new[] { "hit Wall20 Untagged" }, car.Log().Lines);
    }
}
