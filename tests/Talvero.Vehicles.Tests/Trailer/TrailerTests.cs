/*
 * Checks that the trailer stays joined to the tractor, folds and straightens as it should, and
 * carries the tank bodies. Each test spawns its own tractor and trailer, drives it with timed
 * inputs and reads the hitch angle and world positions afterwards. Forward driving must keep the
 * fold below the jack-knife angle, while backing with a steady steer must let it grow up to that
 * stop. The last test freezes a moving rig and expects the trailer to be held too.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Trailer;

public class TrailerTests
{
    static float KingpinGap(VehicleController v)
    {
        var s = v.Spec;
        // The hitch on the tractor and the pin on the trailer are the same point when joined, so
        // their ground distance is how far the joint has opened. Height is left out.
        var hitch = v.Transform.TransformPoint(new Vector3(0, 0, s.HitchZ));
        var pin = v.Trailer!.Transform.TransformPoint(new Vector3(0, 0, s.TrailerHitchZ));
        return Vector3.Distance(hitch with { Y = 0 }, pin with { Y = 0 });
    }

    [Fact]
    public void The_trailer_follows_the_tractor_through_a_turn_on_its_hitch()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var t = v.Trailer!;
        float worstGap = 0f, worstAngle = 0f;
        rig.Input(throttle: 0.6f);
        rig.RunWhile(() => { worstGap = MathF.Max(worstGap, KingpinGap(v)); return true; }, 6);
        Assert.True(MathF.Abs(t.HitchAngle) < 1f, "straight ahead the trailer stays in line");
        rig.Input(throttle: 0.4f, steer: 1f);
        // Carries on the worst gap from the straight run, so the limit below covers both phases.
        rig.RunWhile(() => { worstGap = MathF.Max(worstGap, KingpinGap(v)); worstAngle = MathF.Max(worstAngle, MathF.Abs(t.HitchAngle)); return true; }, 6);
        // Both positions are taken before the last 12 seconds, so the distance checks cover the
        // straightening phase alone.
        var tractorAt = v.Transform.Position;
        var trailerAt = t.Transform.Position;
        rig.Input(throttle: 0.5f);
        rig.Run(12);

        Assert.True(worstGap < 0.15f, $"the hitch opened by {worstGap:0.00} m");
        Assert.True(worstAngle > 10f, "a turn folds the trailer a little");
        Assert.True(worstAngle < v.Spec.JackKnifeDeg, "driving forwards never jack-knifes");
        Assert.True(MathF.Abs(t.HitchAngle) < 4f, $"it straightens out behind: {t.HitchAngle:0.0}");
        Assert.True(Vector3.Distance(trailerAt, t.Transform.Position) > 20f, "the trailer travelled with it");
        Assert.True(Vector3.Distance(tractorAt, v.Transform.Position) > 20f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void Reversing_with_a_steady_steer_swings_the_trailer_out_the_other_way(float steer)
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var t = v.Trailer!;
        // Analog input, because keys get a reduced lock when backing a trailer.
        rig.Input(brake: 1f, steer: steer, analog: true);
        rig.Run(3);
        float early = t.HitchAngle;
        rig.Run(12);
        float late = t.HitchAngle;

        Assert.Equal(Gear.Reverse, v.Gear);
        // steering right while backing sends the trailer's tail to the left of the tractor, and it keeps folding
        var tail = v.Transform.InverseTransformPoint(t.Transform.TransformPoint(new Vector3(0, 0, -v.Spec.TrailerLength * 0.5f)));
        // The tail is expressed in the tractor's own space, where negative X is left. A steer of
        // 0.3 must therefore give a negative X, wherever the rig is heading.
        Assert.True(MathF.Sign(tail.X) == -MathF.Sign(steer), $"tail at {tail.X:0.0} m across for steer {steer}");
        Assert.True(MathF.Abs(late) > 25f, $"only folded to {late:0.0}");
        Assert.True(MathF.Abs(late) > MathF.Abs(early));
        // The stop may give by up to 3 degrees under load.
        Assert.True(MathF.Abs(late) <= v.Spec.JackKnifeDeg + 3f, $"past the jack-knife stop: {late:0.0}");
    }

    [Fact]
    public void A_frozen_tractor_holds_its_trailer_and_the_tanker_bodies_ride_on_the_trailer()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        v.Object.GetChild(VehicleFactory.FirstTankerChild + 2).SetActive(true);
        rig.Input(throttle: 0.5f, steer: 0.6f);
        rig.Run(6);
        // The tank is looked up as a child of the tractor's object, yet its world pose must match
        // the trailer's, even while the rig is turning.
        var tank = v.Object.GetChild(VehicleFactory.FirstTankerChild + 2).Transform;
        Assert.True(Vector3.Distance(tank.Position, v.Trailer!.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.99999 means the two differ by about half a degree at most.
        Assert.True(MathF.Abs(Quaternion.Dot(v.Trailer.Transform.Rotation, tank.Rotation)) > 0.99999f);

        v.Freeze();
        // A second of simulation after the freeze shows that the trailer stays held and is not set
        // moving again by later frames.
        rig.Run(1);
        Assert.True(v.Trailer.Body!.IsKinematic);
        Assert.Equal(Vector3.Zero, v.Trailer.Body.LinearVelocity);
    }
}
