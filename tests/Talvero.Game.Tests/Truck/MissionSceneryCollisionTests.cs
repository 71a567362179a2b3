using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

public class MissionSceneryCollisionTests
{
    /// <summary>The stand-in for a tree or pole nearest a point on the ground, with its distance.</summary>
    static (SceneObject? Found, float Distance) Nearest(SceneObject env, string name, float x, float z)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in env.GetComponentsInChildren<BoxCollider>())
        {
            if (o.Object.Name != name) continue;
            var p = o.Object.Transform.Position;
            float d = new Vector2(p.X - x, p.Z - z).Length();
            if (d < bestDistance) { bestDistance = d; best = o.Object; }
        }
        return (best, bestDistance);
    }

    [Fact]
    public void A_truck_driven_along_the_sidewalk_into_a_tree_is_stopped_by_the_trunk()
    {
        using var host = LevelPlay.Start(10);
        var env = GameController.instance!.NewEnv!;
        // a tree on the west sidewalk of the middle avenue, with no lamp post between it and the truck
        float walkX = -(MissionMap.StreetWidth * 0.5f + 2.2f);
        var (tree, off) = Nearest(env, "Tree", walkX, -36f);
        Assert.NotNull(tree);
        Assert.True(off < 0.5f, $"no tree on the sidewalk there (nearest {off:0.0} m away)");
        var trunk = tree!.Transform.Position;
        var box = tree.GetComponent<BoxCollider>()!;
        Assert.True(box.Size.Y >= 2.5f && box.Center.Y - box.Size.Y * 0.5f <= 0.05f, "the trunk's box should stand on the ground");

        var truck = LevelPlay.PlayerVehicle(host).GetComponent<DrivableVehicle>()!;
        Assert.Null((truck as VehicleController)?.Trailer);
        // 14 m north of the trunk, facing south down the sidewalk
        var start = new Vector3(trunk.X, truck.Transform.Position.Y, trunk.Z + 14f);
        var south = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        truck.Body!.Teleport(start, south);
        truck.Transform.Position = start;
        truck.Transform.Rotation = south;
        truck.UsePlayerInput = false;

        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            truck.Throttle = 1f;
            truck.Steer = 0f;
            closest = MathF.Min(closest, truck.Transform.Position.Z - trunk.Z);
            return false;
        }, 8);

        var end = truck.Transform.Position;
        // it reached the tree and stayed on its side of it, short of the trunk by about half its length
        Assert.True(closest < 8f, $"the truck never got to the tree (closest {closest:0.0} m)");
        Assert.True(closest > 2f, $"the truck went through the tree: its centre came {closest:0.0} m from the trunk");
        Assert.True(MathF.Abs(end.X - trunk.X) < 1.5f, $"the truck slid off to the side to {end}");
        Assert.True(MathF.Abs(truck.ForwardSpeed) < 1f, $"still moving at {truck.ForwardSpeed:0.0} m/s");
    }

    [Fact]
    public void Every_tree_and_lamp_post_stands_on_the_shared_collider_parent()
    {
        using var host = LevelPlay.Start(10);
        var env = GameController.instance!.NewEnv!;
        var colliders = env.Children.First(c => c.Name == "Colliders");
        int trees = 0, poles = 0;
        foreach (var o in colliders.Children)
        {
            var box = o.GetComponent<BoxCollider>();
            if (o.Name == "Tree") { trees++; Assert.InRange(box!.Size.X, 0.35f, 0.8f); }
            if (o.Name == "LightPole") { poles++; Assert.Equal(new Vector3(0.3f, 7f, 0.3f), box!.Size); }
        }
        // one per trunk drawn and one per pole drawn: the canopies are counted apart
        int canopies = 0;
        foreach (var o in env.Children) if (o.Name == "Canopies") canopies = o.GetComponent<CameraBlocker>()!.Count;
        Assert.Equal(canopies, trees);
        Assert.True(poles > 50, $"{poles} poles");
    }
}
