/*
 * Folds a level 16 rig at the hitch, presses ResetButton and checks its pose two seconds later.
 * Both tests place the rig with LevelPlay.PlaceAt, let it settle, and then want a live hinge and a
 * hitch angle of at most 2 degrees. In the open the trailer must end up behind the tractor; with a
 * wall in that place the rig must take the trailer's heading.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The reset button stands the rig up again, its trailer straight behind and hitched.</summary>
public class ResetTests
{
    [Theory]
    [InlineData(60f, 90f)]
    [InlineData(-70f, 0f)]
    [InlineData(30f, 200f)]
    public void Reset_with_a_trailer_puts_it_straight_behind_its_tractor_hitched(float fold, float yaw)
    {
        using var host = LevelPlay.Start(16);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        // a jack-knifed rig in the depot yard
        LevelPlay.PlaceAt(v, 400f, 0f, yaw, fold);
        host.RunSeconds(0.5);
        // The rig must still be folded after settling, or a reset that did nothing would pass.
        Assert.True(MathF.Abs(v.Trailer!.HitchAngle) > 20f);
        Assert.True(host.Click("ResetButton"));
        host.RunSeconds(2);
        var t = v.Trailer!;
        Assert.NotNull(t.Hinge);
        Assert.InRange(MathF.Abs(t.HitchAngle), 0f, 2f);
        // the kingpin on the fifth wheel: the trailer's middle that far behind the tractor's
        var s = v.Spec;
        // With a HitchZ of -2 and a TrailerHitchZ of 5, for example, the local Z is -7, so seven
        // metres behind.
        var expected = v.Transform.TransformPoint(new Vector3(0f, 0f, s.HitchZ - s.TrailerHitchZ));
        var at = t.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(at.X, at.Z)) < 0.3f, $"trailer at {at}, expected {expected}");
        // and both back on the ground
        Assert.InRange(v.Transform.Position.Y, -0.5f, 0.8f);
        Assert.InRange(t.Transform.Position.Y, -0.5f, 0.8f);
    }

    [Fact]
    public void Where_a_wall_stands_behind_the_tractor_the_rig_lines_up_on_its_trailer_instead()
    {
        using var host = LevelPlay.Start(16);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        LevelPlay.PlaceAt(v, 400f, 0f, 90f, 70f);
        // a wall where the straightened trailer would go
        using (host.World.BeginBuild())
        {
            var wall = new SceneObject(host.World, "Wall");
            // At yaw 90 the tractor faces +X from x 400, so this is 10 m behind it.
            wall.Transform.Position = new Vector3(390f, 0f, 0f);
            var box = wall.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 1.5f, 0f);
            box.Size = new Vector3(2f, 3f, 6f);
        }
        host.RunSeconds(0.3);
        // Read before the reset, in degrees to match Heading, because this is the direction the
        // whole rig should take.
        float trailerYaw = DrivableVehicle.YawOf(v.Trailer!.Transform) * 180f / MathF.PI;
        Assert.True(host.Click("ResetButton"));
        host.RunSeconds(2);
        var t = v.Trailer!;
        Assert.NotNull(t.Hinge);
        Assert.InRange(MathF.Abs(t.HitchAngle), 0f, 2f);
        Assert.InRange(MathF.Abs(Talvero.Vehicles.DrivingMath.WrapDegrees(v.Heading - trailerYaw)), 0f, 3f);
        var hits = new List<Collider>();
        var s = v.Spec;
        host.World.Physics.OverlapBox(t.Transform.Position + new Vector3(0f, 1.5f, 0f), new Vector3(s.TrailerWidth * 0.5f, 1f, s.TrailerLength * 0.5f),
            t.Transform.Rotation, hits, includeTriggers: false);
        Assert.DoesNotContain(hits, c => c.Object.Name == "Wall");
    }
}
