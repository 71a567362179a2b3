/*
 * Drives simple boxes through physics volumes in a headless host and checks which enter, leave and
 * hit lines each object's log collects. A typical test builds its scene in the callback given to
 * PhysicsScene.Host, looks objects up by name, runs the host until a first line appears or for a
 * set time, and compares the whole log, so a repeated or missing event fails as surely as a wrong
 * one. A log line holds the event, the other object's name and its tag. Timing matters throughout:
 * positions, sizes and speeds are picked so that a meeting falls well inside the time the host is
 * given.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

/// <summary>
/// The tests share no fields; each builds its own host and disposes it through a using declaration,
/// so scenes cannot affect one another.
/// </summary>
public class TriggerTests
{
    /// <summary>A goal volume on the road and a car driving through it along +Z.</summary>
    static HeadlessHost DriveThrough(BodyType carBody, bool carIsTrigger, bool goalIsTrigger)
    {
        // Returns a host whose disposal is left to the caller. The objects are made inside the
        // callback, so callers reach them afterwards by name, "Goal" and "Car".
        return PhysicsScene.Host(w =>
        {
            // The goal spans Z 9 to 11 and the car, 4 long, has its front at Z 2. At speed 10 they
            // touch after 7 units, about 0.7 s, and part when the car's centre passes Z 13, about
            // 1.3 s.
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 10), new Vector3(4, 1, 2), trigger: goalIsTrigger, tag: "ParkPoint");
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), trigger: carIsTrigger,
                body: carBody, tag: "Player");
            // a kinematic body is moved by its owner (a cut-scene), a dynamic one by its velocity
            if (carBody == BodyType.Kinematic) car.AddComponent<Mover>().Velocity = new Vector3(0, 0, 10);
            else car.GetComponent<Body>()!.LinearVelocity = new Vector3(0, 0, 10);
        });
    }

    /// <summary>
    /// Moves the transform directly, scaled by the frame's delta time, so a kinematic body travels
    /// without using its own velocity. With Velocity left at zero it changes nothing, which lets it
    /// double as a plain component that has no trigger handler.
    /// </summary>
    sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected override void FrameTick() => Transform.Position += Velocity * World.Clock.DeltaTime;
    }

    [Theory]
    [InlineData(BodyType.Dynamic, false, true)]   // a car through a goal volume
    [InlineData(BodyType.Dynamic, true, true)]    // two volumes
    [InlineData(BodyType.Kinematic, false, true)] // a kinematic body still triggers
    [InlineData(BodyType.Kinematic, true, false)] // the car's own volume meets a solid marker
    public void Both_sides_hear_enter_and_then_leave_naming_the_other_and_its_tag(BodyType carBody, bool carIsTrigger, bool goalIsTrigger)
    {
        // Each row has a trigger on at least one side. The expected lines are the same for all
        // rows, so neither the kind of body nor the side holding the trigger may change what is
        // heard.
        using var host = DriveThrough(carBody, carIsTrigger, goalIsTrigger);
        var goal = host.World.Find("Goal")!.Log();
        var car = host.World.Find("Car")!.Log();
        // Waits on the goal's log alone. The car's line is then checked without running further,
        // so both sides must have been told by the time the run stops.
        Assert.True(host.RunUntil(() => goal.Lines.Count > 0, 2));
        Assert.Equal(new[] { "enter Car Player" }, goal.Lines);
        Assert.Equal(new[] { "enter Goal ParkPoint" }, car.Lines);
        // The first wait ends near 0.7 s and the car is clear near 1.3 s, so two more seconds
        // cover the leave. Comparing full logs also shows that no second enter is sent while the
        // two overlap.
        host.RunSeconds(2);
        Assert.Equal(new[] { "enter Car Player", "leave Car Player" }, goal.Lines);
        Assert.Equal(new[] { "enter Goal ParkPoint", "leave Goal ParkPoint" }, car.Lines);
    }

    [Theory]
    [InlineData(2f, 60f)]     // a small volume on a body, many cells away at first
    [InlineData(120f, 90f)]   // a volume too big to bucket, on a body
    [InlineData(4f, 3f)]      // already near
    public void A_volume_on_one_body_meets_another_body_wherever_they_meet(float volumeSize, float distance)
    {
        // Both objects have bodies here, unlike a goal that simply stands in the scene. The rows
        // vary the volume's size and its starting distance, so that the way candidates are found
        // must not decide whether the meeting is noticed.
        using var host = PhysicsScene.Host(w =>
        {
            // The centre is set at distance + volumeSize, which puts the near edge at distance +
            // volumeSize / 2. For 120 and 90 that is a centre of 210 and an edge of 150, so the
            // volume does not start on top of the car.
            PhysicsScene.Box(w, "Tow", new Vector3(distance + volumeSize, 0.5f, 40f), new Vector3(volumeSize, 1, volumeSize), trigger: true, body: BodyType.Kinematic);
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 40f), new Vector3(2, 1, 4), body: BodyType.Dynamic, tag: "Player");
            car.Body().LinearVelocity = new Vector3(20, 0, 0);
        });
        var tow = host.World.Find("Tow")!.Log();
        // The slowest row needs 149 units at speed 20, about 7.5 s, so the limit of 10 s leaves
        // room. Lengthening a distance or lowering the speed means checking this limit again.
        Assert.True(host.RunUntil(() => tow.Lines.Count > 0, 10), "the car never reached the volume");
        Assert.Equal(new[] { "enter Car Player" }, tow.Lines);
        var car = host.World.Find("Car")!;
        // The car is 2 wide, so its leading face is 1 ahead of its centre. The overlap must not be
        // negative, which would be an early report, nor exceed one fixed step of travel plus a
        // small tolerance for rounding.
        float front = car.Transform.Position.X + 1f, edge = distance + volumeSize * 0.5f;
        // heard within the step the two met
        Assert.InRange(front - edge, 0f, 20f * GameClock.FixedDeltaTime + 0.01f);
    }

    [Fact]
    public void Volumes_entered_in_one_step_are_heard_in_the_order_they_were_made()
    {
        // Creation order and position are deliberately opposed: Zone0 is at X 35 and Zone5 at X 0.
        // A result sorted by rising X would come out reversed and fail.
        using var host = PhysicsScene.Host(w =>
        {
            // made east to west, spread over several cells, all reached in the same step
            for (int i = 0; i < 6; i++)
                PhysicsScene.Box(w, "Zone" + i, new Vector3((5 - i) * 7f, 0.5f, 5.2f), new Vector3(6, 1, 1), trigger: true);
            // The bar covers X -4.5 to 39.5, wider than the zones' -3 to 38, and its front is
            // parallel to them. All six near faces lie at Z 4.7, so the bar reaches them together
            // after 4.2 units.
            var bar = PhysicsScene.Box(w, "Bar", new Vector3(17.5f, 0.5f, 0), new Vector3(44, 1, 1), body: BodyType.Dynamic);
            bar.Body().LinearVelocity = new Vector3(0, 0, 10);
        });
        var bar = host.World.Find("Bar")!.Log();
        Assert.True(host.RunUntil(() => bar.Lines.Count > 0, 2));
        // The objects were given no tag, and the log then shows "Untagged". Sequence equality
        // checks the order as well as the set of names.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"enter Zone{i} Untagged"), bar.Lines);
    }

    [Fact]
    public void A_trigger_does_not_stop_what_passes_through_it()
    {
        // Uses the dynamic car, because its motion comes from the physics step, where a collision
        // response would slow it or push it back.
        using var host = DriveThrough(BodyType.Dynamic, false, true);
        host.RunSeconds(2);
        var car = host.World.Find("Car")!;
        // Two seconds at speed 10 give Z 20, well past the goal's far face at 11. The unchanged
        // velocity rules out a car that was slowed on the way through.
        Assert.Equal(20f, car.Transform.Position.Z, 1);
        Assert.Equal(10f, car.Body().LinearVelocity.Z, 3);
    }

    [Fact]
    public void A_wall_made_a_trigger_at_run_time_lets_the_car_through_and_reports_it()
    {
        using var host = PhysicsScene.Host(w =>
        {
            // The gate starts out solid, with its near face at Z 4.5. The car is a unit cube, so
            // its centre should stop near Z 4, which is why the later bound of 4.6 is enough to
            // show that it was held.
            PhysicsScene.Box(w, "Gate", new Vector3(0, 0.5f, 5), new Vector3(6, 1, 1), tag: "barrier");
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), Vector3.One, body: BodyType.Dynamic, tag: "Player")
                .Body().LinearVelocity = new Vector3(0, 0, 5);
        });
        var car = host.World.Find("Car")!;
        host.RunSeconds(2);
        Assert.True(car.Transform.Position.Z < 4.6f);
        // Two seconds include a long spell against the gate after contact at about 0.8 s, yet one
        // hit line is expected: staying in touch does not repeat it.
        Assert.Equal(new[] { "hit Gate barrier" }, car.Log().Lines);
        // The flag is changed on a live collider that the car has already touched. The pair must
        // go over from hit to enter and leave without the gate being made again.
        host.World.Find("Gate")!.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The wall took the car's forward speed, so it is set again. From near Z 4, two seconds at
        // 5 bring the car to about 14, past the gate's far face at 5.5 and past the bound of 10.
        car.Body().LinearVelocity = new Vector3(0, 0, 5);
        host.RunSeconds(2);
        Assert.True(car.Transform.Position.Z > 10f);
        Assert.Equal(new[] { "hit Gate barrier", "enter Gate barrier", "leave Gate barrier" }, car.Log().Lines);
    }

    [Fact]
    public void Two_static_volumes_never_trigger_each_other()
    {
        // The boxes coincide exactly and one is a trigger, so overlap alone would be enough for an
        // event. Neither is given a body, and that is what must keep both logs empty.
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "A", Vector3.Zero, Vector3.One, trigger: true);
            PhysicsScene.Box(w, "B", Vector3.Zero, Vector3.One);
        });
        host.RunSeconds(0.5);
        Assert.Empty(host.World.Find("A")!.Log().Lines);
        Assert.Empty(host.World.Find("B")!.Log().Lines);
    }

    /// <summary>
    /// The ways to end an overlap without moving anything. DestroyCar is the only one that cannot
    /// be undone, so the test stops early for it; a new value needs a case in both switches and a
    /// place in the two listening rules.
    /// </summary>
    public enum Removal { DisableTrigger, DisableCarCollider, DeactivateCar, DestroyCar, DeactivateGoal }

    [Theory]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.DisableCarCollider)]
    [InlineData(Removal.DeactivateCar)]
    [InlineData(Removal.DestroyCar)]
    [InlineData(Removal.DeactivateGoal)]
    public void Taking_a_collider_away_sends_leave_to_whoever_is_still_there_and_putting_it_back_enters_again(Removal removal)
    {
        // Car and goal overlap from the start and the car has no speed, so a later leave can come
        // only from the removal, not from motion.
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true, tag: "ParkPoint");
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: BodyType.Dynamic, tag: "Player");
        });
        var goalObject = host.World.Find("Goal")!;
        var carObject = host.World.Find("Car")!;
        // The logs are fetched before the removal and kept, so their lines can still be read once
        // the owning object is inactive or destroyed.
        var goal = goalObject.Log();
        var car = carObject.Log();
        host.RunFrames(3);
        Assert.Equal(new[] { "enter Car Player" }, goal.Lines);

        switch (removal)
        {
            case Removal.DisableTrigger: goalObject.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DisableCarCollider: carObject.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DeactivateCar: carObject.SetActive(false); break;
            case Removal.DestroyCar: carObject.Destroy(); break;
            case Removal.DeactivateGoal: goalObject.SetActive(false); break;
        }
        host.RunFrames(3);

        // an inactive or destroyed object hears nothing; an active one hears the leave once
        bool goalListens = removal is Removal.DisableTrigger or Removal.DisableCarCollider or Removal.DeactivateCar or Removal.DestroyCar;
        // Disabling a collider leaves its object active, so both sides hear the leave.
        // Deactivating or destroying the car silences the car's side only: for DeactivateCar the
        // goal has enter and leave, while the car has just its enter.
        bool carListens = removal is Removal.DisableTrigger or Removal.DisableCarCollider or Removal.DeactivateGoal;
        Assert.Equal(goalListens ? new[] { "enter Car Player", "leave Car Player" } : new[] { "enter Car Player" }, goal.Lines);
        Assert.Equal(carListens ? new[] { "enter Goal ParkPoint", "leave Goal ParkPoint" } : new[] { "enter Goal ParkPoint" }, car.Lines);
        // A destroyed car has nothing to switch back on, so the second half does not apply.
        if (removal == Removal.DestroyCar) return;

        // put back, the two meet again
        switch (removal)
        {
            case Removal.DisableTrigger: goalObject.GetComponent<BoxCollider>()!.Enabled = true; break;
            case Removal.DisableCarCollider: carObject.GetComponent<BoxCollider>()!.Enabled = true; break;
            case Removal.DeactivateCar: carObject.SetActive(true); break;
            case Removal.DeactivateGoal: goalObject.SetActive(true); break;
        }
        host.RunFrames(3);
        // Only the last line is compared, because the number of lines before it depends on whether
        // that side heard the leave.
        Assert.Equal("enter Car Player", goal.Lines[^1]);
        Assert.Equal("enter Goal ParkPoint", car.Lines[^1]);
    }

    [Fact]
    public void A_handler_may_destroy_both_objects_and_the_step_carries_on()
    {
        // Two triggers overlap the car at once, so one is still waiting for, or has already had,
        // its own event when the handler of the other destroys things.
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
            PhysicsScene.Box(w, "Second", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
            PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: BodyType.Dynamic, tag: "Player");
        });
        var goal = host.World.Find("Goal")!;
        var second = host.World.Find("Second")!.Log();
        var car = host.World.Find("Car")!;
        // Runs from inside the physics step's event delivery and removes both the object that
        // entered and the handler's own. Delivery must therefore cope with pairs whose members
        // vanish while it is under way.
        goal.Log().WhenEntered = other =>
        {
            other.Object.Destroy();
            goal.Destroy();
        };
        host.RunFrames(5);
        Assert.True(car.IsDestroyed);
        Assert.True(goal.IsDestroyed);
        // the other volume heard the car arrive and go, or never heard of it: never a lone leave
        Assert.True(second.Lines.Count == 0 || second.Lines.SequenceEqual(new[] { "enter Car Player", "leave Car Player" }),
            string.Join(", ", second.Lines));
        // The car had the only body, so a count of zero shows that destroying it during a step
        // also took it out of the physics world.
        Assert.Equal(0, host.World.Physics.BodyCount);
    }

    [Fact]
    public void Hooks_reach_the_body_object_when_the_volume_is_a_child()
    {
        // The car has a body but no collider of its own; the only collider sits on its child. The
        // events must climb from the child to the object that owns the body.
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Marker", new Vector3(0, 0.5f, 6), new Vector3(4, 1, 1), tag: "ParkPoint");
            var car = new SceneObject(w, "Car") { Tag = "Player" };
            car.Transform.Position = new Vector3(0, 0.5f, 0);
            car.AddComponent<Body>().LinearVelocity = new Vector3(0, 0, 8);
            // These objects are built by hand instead of through PhysicsScene.Box, so each gets
            // its log component explicitly.
            car.AddComponent<ContactLog>();
            var sensor = new SceneObject(w, "Sensor", car);
            // The offset is local to the car, so the sensor rides with it. Its front starts at Z
            // 1.5 and the marker's near face is at 5.5: 4 units at speed 8, about 0.5 s.
            sensor.Transform.LocalPosition = new Vector3(0, 0, 1);
            var c = sensor.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(1, 1, 1);
            sensor.AddComponent<ContactLog>();
        });
        Assert.True(host.RunUntil(() => host.World.Find("Car")!.Log().Lines.Count > 0, 2));
        Assert.Equal(new[] { "enter Marker ParkPoint" }, host.World.Find("Car")!.Log().Lines);
        Assert.Equal(new[] { "enter Marker ParkPoint" }, host.World.Find("Car/Sensor")!.Log().Lines);
        // The marker is told of the collider's own object, not of the body's owner: it hears
        // "Sensor Untagged" although the car is tagged Player.
        Assert.Equal(new[] { "enter Sensor Untagged" }, host.World.Find("Marker")!.Log().Lines);
    }

    // handlers of one event each, and one that inherits its handler, sharing an object with a plain component
    sealed class Heard { public readonly List<string> Lines = new(); }
    class EnterOnly : Component
    {
        /// <summary>
        /// May be null until the test assigns it; an event arriving before that is dropped.
        /// </summary>
        public Heard? Log;
        public string Label = "enter-only";
        protected override void OnTriggerEnter(Collider other) => Log?.Lines.Add($"{Label} enter {other.Object.Name}");
    }
    /// <summary>
    /// Declares no handler itself, so a search limited to methods declared on the class would miss
    /// the one it inherits.
    /// </summary>
    sealed class InheritedEnter : EnterOnly { }
    sealed class LeaveOnly : Component
    {
        public Heard? Log;
        protected override void OnTriggerLeave(Collider other) => Log?.Lines.Add($"leave-only leave {other.Object.Name}");
    }

    [Fact]
    public void Each_handler_hears_its_own_events_in_component_order_and_a_removed_one_hears_no_more()
    {
        // One list serves all the handlers, so the order of its lines is the order in which the
        // components were called.
        var heard = new Heard();
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 10), new Vector3(4, 1, 2), trigger: true);
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), body: BodyType.Dynamic);
            car.GetComponent<Body>()!.LinearVelocity = new Vector3(0, 0, 10);
            // The leave handler and a Mover are placed ahead of the enter handlers, so a handler's
            // place among all components differs from its place among those for its event.
            car.AddComponent<LeaveOnly>().Log = heard;
            car.AddComponent<Mover>();
            car.AddComponent<EnterOnly>().Log = heard;
            var inherited = car.AddComponent<InheritedEnter>();
            inherited.Log = heard;
            inherited.Label = "inherited";
        });
        var car = host.World.Find("Car")!;
        Assert.True(host.RunUntil(() => heard.Lines.Count > 0, 2));
        Assert.Equal(new[] { "enter-only enter Goal", "inherited enter Goal" }, heard.Lines);
        // The run stopped at the enter, so the swap happens while the car is still inside the
        // goal. Both leave handlers would write the same text, so the single leave line shows that
        // just one of them was called.
        car.GetComponent<LeaveOnly>()!.DestroyComponent();
        var late = car.AddComponent<LeaveOnly>();
        late.Log = heard;
        host.RunSeconds(2);
        // the first leave handler went before the car left; the one added since hears the leave
        Assert.Equal(new[] { "enter-only enter Goal", "inherited enter Goal", "leave-only leave Goal" }, heard.Lines);
    }
}
