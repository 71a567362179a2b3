/*
 * Runs the simulated trailer beside a purely geometric one and compares the two, with a full tank
 * and with an empty one. The geometric axle starts where the simulated axle is, and is then moved
 * once a frame from the simulated hitch position alone. The reversing test compares the fold
 * angles at the end, and the turning test compares how far each axle strays from the hitch's path.
 * All positions are flattened to the ground plane first.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Trailer;

/// <summary>
/// The trailer against the textbook no-slip model: its axle moves only along its own heading, so from the
/// hitch's path alone its pose follows (a tractrix). A full tank on it must not make its tyres scrub.
/// </summary>
public class NoSlipModelTests
{
    /// <summary>Moves the model's trailer axle after the hitch, keeping kingpin-to-axle length.</summary>
    static Vector3 Follow(Vector3 axle, Vector3 hitch, float length)
    {
        // With length 10, axle at (0, 0, 0) and hitch moved to (1, 0, 10), the axle lands near
        // (0.005, 0, 0.05): it moves almost wholly along the trailer and hardly sideways. That
        // holds only for small steps, hence a call per frame. Hitch and axle must not coincide, or
        // the direction is undefined.
        var d = hitch - axle;
        return hitch - Vector3.Normalize(d) * length;
    }

    static Vector3 Flat(Vector3 p) => p with { Y = 0 };

    static (VehicleController v, float length) Spawn(DriveRig rig, float load)
    {
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        v.Object.GetChild(VehicleFactory.FirstTankerChild).SetActive(true);
        v.LoadFraction = load;
        // The tests write Throttle, Brake and Steer themselves, so player input must not drive the
        // vehicle.
        v.UsePlayerInput = false;
        rig.Host.RunFrames(1);
        return (v, v.Spec.TrailerHitchZ - v.Spec.TrailerAxleZ);
    }

    /// <summary>
    /// Taken from the tractor, while Axle is taken from the trailer, so the model gets nothing from
    /// the simulated trailer after its start.
    /// </summary>
    static Vector3 Hitch(VehicleController v) => Flat(v.Transform.TransformPoint(new Vector3(0f, 0f, v.Spec.HitchZ)));
    static Vector3 Axle(VehicleController v) => Flat(v.Trailer!.Transform.TransformPoint(new Vector3(0f, 0f, v.Spec.TrailerAxleZ)));

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(-0.3f, 1f)]
    [InlineData(0.3f, 0f)]
    public void Reversing_ten_metres_with_a_fixed_steer_folds_it_as_far_as_the_model(float steer, float load)
    {
        using var rig = new DriveRig();
        var (v, length) = Spawn(rig, load);
        var model = Axle(v);
        var start = Flat(v.Transform.Position);
        rig.RunWhile(() =>
        {
            v.Brake = 1f;
            // The wheels stay straight until reverse is engaged.
            v.Steer = v.Gear == Gear.Reverse ? steer : 0f;
            model = Follow(model, Hitch(v), length);
            // Straight-line distance from the start, not distance driven along the curve.
            return Vector3.Distance(start, Flat(v.Transform.Position)) < 10f;
        }, 30);

        var tractor = Flat(v.Transform.Forward);
        var trailer = Hitch(v) - model;
        // Headings are measured from +Z towards +X, trailer minus tractor. Wrapping makes 179 and
        // -179 differ by 2 degrees, not 358.
        float modelAngle = DrivingMath.WrapDegrees((MathF.Atan2(trailer.X, trailer.Z) - MathF.Atan2(tractor.X, tractor.Z)) * 180f / MathF.PI);
        float simAngle = v.Trailer!.HitchAngle;
        Assert.True(MathF.Abs(modelAngle) > 5f, $"only folded to {modelAngle:0.0} degrees");
        // The allowance is 5 percent plus 0.3 degrees: a model angle of 20 allows 1.3.
        Assert.True(MathF.Abs(simAngle - modelAngle) < 0.05f * MathF.Abs(modelAngle) + 0.3f, $"hitch {simAngle:0.00} degrees, model {modelAngle:0.00}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void In_a_right_angle_turn_it_cuts_in_as_far_as_the_model(float load)
    {
        using var rig = new DriveRig();
        var (v, length) = Spawn(rig, load);
        var model = Axle(v);
        // the hitch came along the straight behind it
        var path = new List<Vector3>();
        var back = Flat(v.Transform.Forward);
        // Without these points the axle, which starts a trailer's length behind the hitch, would
        // seem far off the path before any turn.
        for (float d = 30f; d > 0f; d -= 0.1f) path.Add(Hitch(v) - back * d);
        float simWorst = 0f, modelWorst = 0f, turned = 0f, last = v.Heading, after = 0f;
        var prev = Flat(v.Transform.Position);
        float OffTrack(Vector3 p)
        {
            float best = float.MaxValue;
            // Distance goes to the nearest recorded point, not to the line between points. With
            // points 0.1 m apart, this adds under a millimetre at 2 m.
            foreach (var q in path) best = MathF.Min(best, Vector3.DistanceSquared(p, q));
            return MathF.Sqrt(best);
        }
        int frame = 0;
        rig.RunWhile(() =>
        {
            // Holds about 10 km/h, or 2.78 m/s, by switching the throttle on and off.
            v.Throttle = v.ForwardSpeed < 10f / 3.6f ? 0.5f : 0f;
            v.Steer = turned < 90f && Flat(v.Transform.Position).Z > 8f ? 0.55f : 0f;
            // Summing small wrapped steps keeps the total right when the heading passes the wrap
            // point.
            turned += DrivingMath.WrapDegrees(v.Heading - last);
            last = v.Heading;
            var now = Flat(v.Transform.Position);
            // Counts only metres driven after the right angle, leaving 40 for the trailer to
            // finish cutting in.
            if (turned >= 90f) after += Vector3.Distance(now, prev);
            prev = now;
            var hitch = Hitch(v);
            model = Follow(model, hitch, length);
            path.Add(hitch);
            // The search covers the whole growing path, so it runs on one frame in five.
            if (frame++ % 5 == 0)
            {
                simWorst = MathF.Max(simWorst, OffTrack(Axle(v)));
                modelWorst = MathF.Max(modelWorst, OffTrack(model));
            }
            return after < 40f;
        }, 90);

        Assert.True(turned >= 89f, $"turned {turned:0}");
        Assert.True(modelWorst > 2f, $"the model only cut in {modelWorst:0.00} m");
        Assert.True(MathF.Abs(simWorst - modelWorst) < 0.05f * modelWorst, $"cut in {simWorst:0.00} m, model {modelWorst:0.00} m");
    }
}
