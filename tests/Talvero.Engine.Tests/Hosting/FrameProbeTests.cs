/*
 * Checks the counters and timers of a FrameProbe attached to a world through World.Probe. The
 * first test runs frames until a moving car is heard entering a trigger volume, adding up each
 * frame's readings; the second drives the counters by switching an object off and on. Readings
 * pile up in the probe until Clear, so a per-frame figure needs a Clear before each frame.
 */
using System.Numerics;
using Talvero.Engine.Tests.Physics;

namespace Talvero.Engine.Tests.Hosting;

public class FrameProbeTests
{
    [Fact]
    public void A_hung_probe_names_the_frame_a_car_enters_a_volume_and_its_stages_hold_the_time()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Goal", new Vector3(0, 0.5f, 3), new Vector3(4, 1, 2), trigger: true);
            var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: BodyType.Dynamic);
            // The car's front starts at z 1 and the goal's near face is at z 2, so at speed 10 the
            // entry comes after about 0.1 s, well before the limit of 120 frames.
            car.Body().LinearVelocity = new Vector3(0, 0, 10);
        });
        var probe = new FrameProbe();
        host.World.Probe = probe;
        var goal = host.World.Find("Goal")!.Log();
        int enters = 0, frames = 0;
        double physics = 0, parts = 0;
        while (goal.Lines.Count == 0 && frames++ < 120)
        {
            probe.Clear();
            host.Frame();
            enters += probe.Events(FrameProbe.Event.TriggerEnter);
            physics += probe.Microseconds(FrameProbe.Stage.Physics);
            foreach (var s in new[] { FrameProbe.Stage.Structure, FrameProbe.Stage.FixedTicks, FrameProbe.Stage.Sync,
                         FrameProbe.Stage.Solver, FrameProbe.Stage.WriteBack, FrameProbe.Stage.Pairs, FrameProbe.Stage.Dispatch })
                parts += probe.Microseconds(s);
        }
        Assert.Equal(new[] { "enter Car Untagged" }, goal.Lines);
        // counted in the frame it was heard, and only then
        Assert.Equal(1, enters);
        // The loop stops without another Clear, so this reads the frame of the entry alone.
        Assert.Equal(0, probe.Events(FrameProbe.Event.TriggerLeave));
        Assert.True(physics > 0);
        // the parts of the physics stage lie inside it
        Assert.InRange(parts, 0, physics * 1.001 + 1);
    }

    [Fact]
    public void Switching_an_object_off_and_on_counts_both_and_clearing_forgets()
    {
        using var host = PhysicsScene.Host(w => PhysicsScene.Box(w, "Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var probe = new FrameProbe();
        host.World.Probe = probe;
        var crate = host.World.Find("Crate")!;
        // No frame is run here: the switches must be counted as they happen, not when the next
        // frame passes.
        crate.SetActive(false);
        crate.SetActive(true);
        Assert.Equal(1, probe.Events(FrameProbe.Event.Deactivated));
        Assert.Equal(1, probe.Events(FrameProbe.Event.Activated));
        probe.Clear();
        Assert.Equal(0, probe.Events(FrameProbe.Event.Activated));
        Assert.Equal(0, probe.Microseconds(FrameProbe.Stage.Physics));
    }
}
