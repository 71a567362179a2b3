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

    [Theory]
    [InlineData(BodyType.Kinematic, false)]
    [InlineData(BodyType.Dynamic, false)]
    [InlineData(BodyType.Kinematic, true)]
    public void A_body_standing_still_and_then_moved_by_code_is_where_the_code_put_it(BodyType type, bool turn)
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), body: type);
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
            var crate = PhysicsScene.Box(w, "Crate", new Vector3(0, 2.5f, 2), new Vector3(1, 1, 1));
            if (!intoTheBody) crate.SetParent(w.Find("Truck"));
        });
        var truck = host.World.Find("Truck")!;
        var crate = host.World.FindAny("Crate")!;
        host.RunFrames(3);
        Assert.Equal(intoTheBody ? null : truck.Body(), crate.GetComponent<BoxCollider>()!.AttachedBody);

        crate.SetParent(intoTheBody ? truck : null);
        truck.Body().LinearVelocity = new Vector3(0, 0, 5);
        host.RunSeconds(1);
        Assert.Equal(intoTheBody ? truck.Body() : null, crate.GetComponent<BoxCollider>()!.AttachedBody);
        // a ray finds the crate where it is now: carried along, or left behind
        float z = crate.Transform.Position.Z;
        Assert.Equal(intoTheBody ? 7f : 2f, z, 0);
        Assert.True(host.World.Physics.RaycastDown(new Vector3(0, 5, z), 3f, out var hit));
        Assert.Equal("Crate", hit.Collider.Object.Name);
    }
}
