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
        Assert.Equal(2.5f, p.Y);
    }
}
