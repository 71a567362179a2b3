/*
 * Checks how fixed steps are scheduled and what forces, turns and moved transforms do to bodies.
 * In a round, FixedTick runs first, then the physics step, then the contact handlers. The small
 * components at the top hook into that cycle to count, drive, record or probe, and the tests read
 * their fields after running frames. A fixed step lasts 0.02 seconds, so expected speeds and
 * distances follow from the number of steps.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

sealed class FixedCounter : Component
{
    /// <summary>
    /// Compared with StepsTaken to show that ticks and physics steps stay paired.
    /// </summary>
    public int Ticks;
    protected override void FixedTick() => Ticks++;
}

/// <summary>Pushes its body forward and turns it, every fixed step.</summary>
sealed class Driver : Component
{
    public float Force = 2000f;
    public float Torque;
    /// <summary>
    /// Forces last for a single step, so they are added again in each tick. The object must carry a
    /// Body, or the first call on it throws.
    /// </summary>
    protected override void FixedTick()
    {
        var b = GetComponent<Body>()!;
        b.AddForce(Transform.Forward * Force);
        b.AddTorque(Torque);
    }
}

/// <summary>Notes fixed ticks and contacts in one list, to check their order.</summary>
sealed class StepJournal : Component
{
    public readonly List<string> Lines = new();
    protected override void FixedTick() => Lines.Add("tick");
    /// <summary>
    /// StepsTaken already includes the step that found the contact, so a contact from step 11 reads
    /// enter@11.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Lines.Add("enter@" + World.Physics.StepsTaken);
    protected override void OnTriggerLeave(Collider other) => Lines.Add("leave@" + World.Physics.StepsTaken);
}

/// <summary>Runs ray tests every step, as a vehicle finding the ground would.</summary>
sealed class Prober : Component
{
    public int Hits;
    protected override void FixedTick()
    {
        // For a box centred at 0.5 the ray runs from 2.5 down to -0.5, past a ground top at 0. No
        // body is left out here, so the box's own top can be the hit; the next probe starts one
        // unit aside and skips its own body.
        if (World.Physics.RaycastDown(Transform.Position + new Vector3(0, 2, 0), 3f, out _)) Hits++;
        if (World.Physics.GroundHeight(Transform.Position + new Vector3(1, 2, 0), 3f, out _, GetComponent<Body>())) Hits++;
    }
}

public class SteppingTests
{
    [Fact]
    public void Contacts_arrive_right_after_the_step_that_found_them_and_before_the_next_fixed_tick()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 3.1f), new Vector3(2, 1, 1), trigger: true);
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic);
            car.Body().LinearVelocity = new Vector3(0, 0, 10);
            car.AddComponent<StepJournal>();
        });
        host.FrameTime = 0.1f; // five steps a frame
        // Gives 30 steps. The rear, at -0.5 + 0.2 n, passes the goal's far face at 3.6 in step 21,
        // so the leave is recorded too.
        host.RunFrames(6);
        var lines = host.World.Find("Car")!.GetComponent<StepJournal>()!.Lines;
        int ticks = 0;
        foreach (var line in lines)
        {
            // Ticks seen so far equal the number of the latest step, which is what the contact
            // line must end with.
            if (line == "tick") { ticks++; continue; }
            // the step after the n-th fixed tick is step n: its contacts come before tick n + 1
            Assert.EndsWith("@" + ticks, line);
        }
        Assert.Contains(lines, l => l.StartsWith("enter@"));
        Assert.Contains(lines, l => l.StartsWith("leave@"));
        // its front at 0.5 + 0.2 n after step n passes the goal's near face at 2.6 in step 11
        Assert.Equal("enter@11", lines.Find(l => l.StartsWith("enter@")));
    }

    [Fact]
    public void A_busy_scene_steps_without_allocating()
    {
        using var host = PhysicsScene.Host(w =>
        {
            // Built with log: false throughout, because ContactLog creates a string per contact
            // and would spoil the measurement.
            PhysicsScene.Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), log: false);
            for (int i = 0; i < 20; i++)
                PhysicsScene.Box(w, "Zone" + i, new Vector3(i * 6f - 60f, 0.5f, 0), new Vector3(4, 2, 40), trigger: true, log: false);
            for (int i = 0; i < 6; i++)
            {
                // boxes wandering across the zones, finding the ground under them
                var a = PhysicsScene.Box(w, "A" + i, new Vector3(i * 8f - 24f, 0.5f, -1f), Vector3.One, body: BodyType.Dynamic, log: false);
                // The small force keeps a box moving and the alternating torque turns neighbours
                // in opposite directions, so zones go on being entered and left.
                var d = a.AddComponent<Driver>();
                d.Force = 50f;
                d.Torque = i % 2 == 0 ? 1f : -1f;
                a.AddComponent<Prober>();
            }
            // and a pair resting against each other
            PhysicsScene.Box(w, "Left", new Vector3(100, 0.5f, 50), Vector3.One, body: BodyType.Dynamic, log: false)
                .Body().LinearVelocity = new Vector3(1, 0, 0);
            // The facing sides are half a unit apart, so Left reaches Right after about half a
            // second, well within the warm-up.
            PhysicsScene.Box(w, "Right", new Vector3(101.5f, 0.5f, 50), Vector3.One, body: BodyType.Dynamic, log: false);
        });
        // lists and pools grow to their peak first
        host.RunSeconds(10);
        // Counts this thread only, so the steps have to run on the calling thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(6);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int events = 0;
        // The search and the messages come after the measurement, so their own allocations are not
        // counted. The total includes contacts from the warm-up.
        foreach (var counter in host.World.FindComponents<ContactCounter>()) events += counter.Count;
        Assert.True(events > 20, $"{events} contacts");
        Assert.True(allocated == 0, $"{allocated} bytes in 360 frames");
    }

    /// <summary>
    /// Sixty frames of 1/60 make one second, or 50 steps of 0.02. In the last case a frame covers
    /// 0.1 * 2 = 0.2 seconds, worth ten steps, but the limit of five gives 3 * 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f / 30f, 1f, 30, 50)]
    [InlineData(1f / 50f, 1f, 7, 7)]
    [InlineData(0.1f, 2f, 3, 15)]       // a slow frame runs at most five steps
    public void Fixed_ticks_run_once_per_fixed_step(float frameTime, float timeScale, int frames, int expected)
    {
        using var host = PhysicsScene.Host(w => new SceneObject(w, "Counter").AddComponent<FixedCounter>());
        host.FrameTime = frameTime;
        host.World.Clock.TimeScale = timeScale;
        var counter = host.World.Find("Counter")!.GetComponent<FixedCounter>()!;
        host.RunFrames(frames);
        Assert.Equal(expected, counter.Ticks);
        Assert.Equal(expected, host.World.Physics.StepsTaken);
    }

    [Fact]
    public void A_force_pushes_for_one_step_only()
    {
        using var host = PhysicsScene.Host(w =>
        {
            var box = PhysicsScene.Box(w, "Box", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic);
            box.Body().Mass = 2f;
            // Without damping the spin can only change through a torque that is applied again,
            // which is what the last check looks for.
            box.Body().AngularDamping = 0f;
        });
        var body = host.World.Find("Box")!.Body();
        // Added outside a fixed tick, so the force has to wait through the first frame, which is
        // shorter than a step, and still act in the second.
        body.AddForce(new Vector3(100, 0, 0));
        body.AddTorque(1f);
        host.RunFrames(2);   // the first fixed step falls in the second frame
        Assert.Equal(1, host.World.Physics.StepsTaken);
        Assert.Equal(1f, body.LinearVelocity.X, 4);   // 100 / 2 * 0.02
        float spin = body.AngularVelocity;
        // Half a second more, about 25 steps; a force that was kept would raise the speed by 1 in
        // each of them.
        host.RunFrames(30);
        Assert.Equal(1f, body.LinearVelocity.X, 4);
        Assert.Equal(spin, body.AngularVelocity, 5);
    }

    [Fact]
    public void Positive_yaw_rate_turns_right_and_the_front_swings_to_plus_x()
    {
        using var host = PhysicsScene.Host(w =>
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic));
        var car = host.World.Find("Car")!;
        var body = car.Body();
        body.AngularDamping = 0f;
        body.AngularVelocity = 1f;
        // Read before any step has run. One unit ahead of the centre, a rate of 1 radian per
        // second moves the point sideways at 1 unit per second.
        Assert.True(body.GetPointVelocity(car.Transform.Position + Vector3.UnitZ).X > 0.9f);
        host.RunSeconds(0.5);
        // Half a radian is 28.65 degrees. A step turns 1.15 degrees, more than the range is wide,
        // so one step too few or too many fails.
        Assert.InRange(car.Transform.EulerAngles.Y, 28.4f, 28.9f);
        Assert.True(car.Transform.Forward.X > 0.4f);
        Assert.Equal(1f, body.AngularVelocity, 3);
    }

    [Fact]
    public void Torque_and_off_centre_forces_turn_the_right_way()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "A", new Vector3(-10, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic);
            PhysicsScene.Box(w, "B", new Vector3(10, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic);
        });
        var a = host.World.Find("A")!.Body();
        var b = host.World.Find("B")!.Body();
        a.AddTorque(50f);
        // pushing the nose towards +X turns it right
        b.AddForceAtPosition(new Vector3(50, 0, 0), new Vector3(10, 0.5f, 2));
        // Covers 0.05 seconds, enough for two steps, of which the first uses up the torque and
        // force.
        host.RunFrames(3);
        Assert.True(a.AngularVelocity > 0f);
        Assert.True(b.AngularVelocity > 0f);
        Assert.True(b.LinearVelocity.X > 0f);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_tilt_is_left_alone()
    {
        using var host = PhysicsScene.Host(w =>
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 1));
        var car = host.World.Find("Car")!;
        host.RunSeconds(0.5);
        // The body is already moving when its transform is set, so the step must take over the new
        // pose instead of writing its own back.
        car.Transform.Position = new Vector3(50, 2, 50);
        car.Transform.Rotation = Transform.FromEuler(10f, 90f, 0f);
        host.RunSeconds(0.5);
        var p = car.Transform.Position;
        Assert.Equal(50f, p.X, 2);
        // Compared exactly: the body moves over the ground plane, and its height stays as it was
        // set.
        Assert.Equal(2f, p.Y);
        // The velocity of 1 along world Z survives the turn, adding 0.5 in half a second.
        Assert.Equal(50.5f, p.Z, 2);
        var e = car.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(90f, e.Y, 2);
        // YawOf returns radians and must give the heading even while the car is pitched by 10
        // degrees.
        Assert.Equal(90f, GroundPlane.YawOf(car.Transform.Rotation) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Colliders_below_a_body_are_its_shape_and_give_it_mass()
    {
        using var host = PhysicsScene.Host(w =>
        {
            var truck = new SceneObject(w, "Truck");
            truck.Transform.Position = new Vector3(0, 0.5f, 0);
            var body = truck.AddComponent<Body>();
            body.Mass = 3000f;
            var cab = new SceneObject(w, "Cab", truck);
            cab.Transform.LocalPosition = new Vector3(0, 0, 3);
            // The truck itself has no collider, so its body gets its outline from this child
            // alone.
            cab.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            PhysicsScene.Box(w, "Post", new Vector3(0, 0.5f, 8), Vector3.One, tag: "Hurdles");
            // Sits beside the body, not on the cab, to show that a hit on a child's collider is
            // reported to the body's object.
            truck.AddComponent<ContactLog>();
        });
        var truck = host.World.Find("Truck")!;
        // An impulse of 12000 on a mass of 3000 gives 4 units per second at once, enough to reach
        // the post within the 2 seconds.
        truck.Body().ApplyImpulse(new Vector3(0, 0, 3000f * 4f));
        host.RunSeconds(2);
        // the cab sits 3 ahead of the body's origin: it meets the post at z = 7
        Assert.Equal(3f, truck.Transform.Position.Z, 0);
        Assert.Equal(new[] { "hit Post Hurdles" }, truck.Log().Lines);
        Assert.Equal(3000f, truck.Body().Mass);
    }
}
