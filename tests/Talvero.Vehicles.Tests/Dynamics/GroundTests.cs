/*
 * Checks how a car follows raised ground: up a stepped ramp, along a deck and off its far end.
 * Ramp builds the obstacle when the rig is created, and the test then drives the car straight
 * along +Z, holding a modest speed from inside the run conditions. The positions in the test
 * depend on Ramp's layout, so the two must change together.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Dynamics;

public class GroundTests
{
    /// <summary>A ramp of low steps, 0.1 m up per metre, 20 m long, then a 2 m high deck, starting at z = 10.</summary>
    static void Ramp(World w)
    {
        for (int i = 0; i < 20; i++)
        {
            var step = new SceneObject(w, "Step" + i);
            // Step i spans z from 10 + i to 11 + i, so the last ends at z = 30, where the deck
            // begins, with its top at the deck's 2 m.
            step.Transform.Position = new Vector3(0f, 0f, 10.5f + i);
            var box = step.AddComponent<BoxCollider>();
            float top = 0.1f * (i + 1);
            box.Size = new Vector3(6f, top, 1f);
            box.Center = new Vector3(0f, top * 0.5f, 0f);
        }
        var deck = new SceneObject(w, "Deck");
        deck.Transform.Position = new Vector3(0f, 0f, 45f);
        var d = deck.AddComponent<BoxCollider>();
        d.Size = new Vector3(6f, 2f, 30f);
        d.Center = new Vector3(0f, 1f, 0f);
        // a goal volume on the deck must not lift anything
        var goal = new SceneObject(w, "Goal");
        // The volume fills y 2 to 5 and z 42 to 48, so the car is inside it when the height is
        // checked at z = 45.
        goal.Transform.Position = new Vector3(0f, 2f, 45f);
        var g = goal.AddComponent<BoxCollider>();
        g.IsTrigger = true;
        g.Size = new Vector3(6f, 3f, 6f);
        g.Center = new Vector3(0f, 1.5f, 0f);
    }

    [Fact]
    public void Climbs_a_ramp_nose_up_rides_the_deck_and_drops_off_its_end()
    {
        using var rig = new DriveRig(Ramp);
        var v = rig.Spawn(VehicleKind.Car);
        v.UsePlayerInput = false;
        float steepest = 0f;
        rig.RunWhile(() =>
        {
            v.Throttle = v.speed < 15f ? 0.6f : 0f;
            // Nose up is negative, hence the minimum. The window leaves out both ends of the ramp,
            // whose slope is about 5.7 degrees.
            if (v.Transform.Position.Z is > 14f and < 28f) steepest = MathF.Min(steepest, v.LookPitch);
            return v.Transform.Position.Z < 45f;
        }, 30);

        Assert.Equal(2f, v.Transform.Position.Y, 1);
        Assert.True(steepest < -3f, $"nose-up pitch on the ramp only {steepest:0.0} degrees");
        Assert.True(v.Grounded);

        bool fell = false;
        // The deck ends at z = 60. Both runs collect the airborne flag, since the drop may carry
        // on past z = 64.
        rig.RunWhile(() => { fell |= !v.Grounded; v.Throttle = v.speed < 15f ? 0.6f : 0f; return v.Transform.Position.Z < 64f; }, 30);
        rig.RunWhile(() => { fell |= !v.Grounded; v.Throttle = 0f; return v.Transform.Position.Y > 0.001f; }, 5);
        Assert.True(fell, "it should be airborne for a moment off the end");
        Assert.Equal(0f, v.Transform.Position.Y, 3);
    }
}
