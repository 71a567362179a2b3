/*
 * Runs one crowded scene twice from scratch and demands the same end state to the last bit. Run
 * builds the scene, adds the hinge, simulates six seconds and returns the poses and velocities of
 * the bodies as integers. The lists are compared by position, so the order in which FindComponents
 * gives the bodies has to repeat as well.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class DeterminismTests
{
    static List<int> Run()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Wall", new Vector3(0, 1, 30), new Vector3(40, 2, 1), tag: "barrier");
            for (int i = 0; i < 6; i++)
            {
                var box = PhysicsScene.Box(w, "Box" + i, new Vector3(i * 1.7f - 4f, 0.5f, 10f + (i % 3)), new Vector3(1, 1, 1.5f),
                    body: BodyType.Dynamic, yawDegrees: i * 17f);
                box.Body().Mass = 100f + i * 10f;
            }
            var tractor = PhysicsScene.Box(w, "Tractor", new Vector3(0, 1, 0), new Vector3(2, 2, 4), body: BodyType.Dynamic);
            tractor.Body().Mass = 2000f;
            var d = tractor.AddComponent<Driver>();
            d.Force = 9000f;
            d.Torque = 1500f;
            var trailer = PhysicsScene.Box(w, "Trailer", new Vector3(0, 1, -5.5f), new Vector3(2, 2, 6), body: BodyType.Dynamic);
            trailer.Body().Mass = 1500f;
        });
        var w = host.World;
        // The anchor lies midway in the half-metre gap between the tractor's rear at z -2 and the
        // trailer's front at z -2.5.
        w.Physics.CreateHinge(w.Find("Tractor")!.Body(), w.Find("Trailer")!.Body(), new Vector3(0, 1, -2.25f), 50f);
        host.RunSeconds(6);
        var bits = new List<int>();
        foreach (var body in w.FindComponents<Body>())
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            var v = body.LinearVelocity;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Z, body.AngularVelocity })
                bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return bits;
    }

    [Fact]
    public void The_same_scene_run_twice_ends_bit_for_bit_the_same()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}
