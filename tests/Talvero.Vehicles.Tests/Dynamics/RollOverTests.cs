/*
 * Checks tipping at two levels. The first tests step a bare RollOver with a chosen sideways
 * acceleration, so threshold, timing and recovery can be seen without a vehicle. The later ones
 * spawn a trailer truck, check its computed threshold and swerve it at speed, following the
 * warning, the fall, the rest on its side and the reset. The handling preset decides whether the
 * swerve ends in a fall or a slide.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

public class RollOverTests
{
    const float G = DrivingMath.Gravity;

    /// <summary>A tanker-like box (threshold 0.39 g) under a sideways acceleration held for some seconds.</summary>
    static RollOver Hold(float g, float seconds, bool mayTip = true, float knockG = 0f)
    {
        var roll = new RollOver();
        const float dt = 0.02f;
        // The knock is a single step of 0.02 s ahead of the steady hold: knockG 2 means 2 g for
        // that one step, and 0 leaves it out.
        if (knockG != 0f) roll.Step(knockG * G, 0.39f, 2f, 2.5f, 3.6f, mayTip, dt);
        for (float t = 0f; t < seconds; t += dt) roll.Step(g * G, 0.39f, 2f, 2.5f, 3.6f, mayTip, dt);
        return roll;
    }

    [Theory]
    [InlineData(0.3f, 10f, false, false)]   // below the threshold it stays on its wheels
    [InlineData(0.37f, 10f, false, false)]
    [InlineData(0.5f, 0.2f, false, true)]   // a moment past it lifts the wheels, no more
    [InlineData(0.5f, 4f, true, true)]      // held past it, it goes over
    [InlineData(-0.6f, 4f, true, true)]     // either way
    public void Held_past_the_threshold_it_lifts_and_then_goes_over(float g, float seconds, bool over, bool lifted)
    {
        var roll = Hold(g, seconds);
        Assert.Equal(over, roll.IsOverturned);
        // Lift alone is not relied on once the vehicle is over, so being overturned also counts as
        // having lifted.
        Assert.Equal(lifted, roll.Lift > 0f || roll.IsOverturned);
        if (over) Assert.Equal(g > 0f ? -1 : 1, roll.Side); // it falls away from the turn
    }

    [Fact]
    public void A_knock_of_two_g_for_one_step_does_not_tip_it()
    {
        // After the knock the hold stays at 0.1 g, well below the 0.39 g threshold, which leaves
        // three seconds for any lift to return to zero.
        var roll = Hold(0.1f, 3f, knockG: 2f);
        Assert.False(roll.IsOverturned);
        Assert.Equal(0f, roll.Lift);
    }

    [Fact]
    public void Where_it_may_not_tip_the_wheels_lift_a_little_and_come_down()
    {
        var roll = Hold(0.8f, 6f, mayTip: false);
        Assert.False(roll.IsOverturned);
        // With tipping forbidden, even 0.8 g, about twice the threshold, may raise the wheels to
        // no more than half the tip angle.
        Assert.True(roll.Lift <= roll.TipAngle * 0.5f);
        const float dt = 0.02f;
        // 200 steps of 0.02 s make four seconds without sideways force, and Lift must end at
        // exactly zero.
        for (int i = 0; i < 200; i++) roll.Step(0f, 0.39f, 2f, 2.5f, 3.6f, false, dt);
        Assert.Equal(0f, roll.Lift);
    }

    [Fact]
    public void Once_over_it_lies_on_its_side_until_cleared()
    {
        var roll = Hold(0.6f, 10f);
        Assert.True(roll.IsOverturned);
        Assert.Equal(90f, MathF.Abs(roll.LookRoll), 1);
        roll.Clear();
        Assert.False(roll.IsOverturned);
        Assert.Equal(0f, roll.LookRoll);
    }

    [Theory]
    [InlineData(1f, 0.34f, 0.42f)]
    [InlineData(0f, 0.6f, 0.8f)]
    public void A_full_tank_halves_what_an_empty_trailer_takes(float load, float min, float max)
    {
        var (rig, v) = DrivingFigures.Spawn(VehicleKind.TrailerTruck, HandlingPreset.Simulator, load);
        using var _ = rig;
        // The full range brackets the 0.39 g that Hold uses, and the empty one lies at nearly
        // twice that.
        Assert.InRange(((VehicleController)v).RigRolloverThreshold, min, max);
    }

    /// <summary>A full tanker at 60 km/h swerved hard to the right and held there.</summary>
    static (VehicleController v, bool warned, bool dashboardWarned) Swerve(DriveRig rig)
    {
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        v.Object.GetChild(VehicleFactory.FirstTankerChild).SetActive(true);
        var canvas = new Talvero.Engine.SceneObject(rig.World, "Canvas");
        canvas.AddComponent<Talvero.Engine.Canvas>();
        var gauges = DashboardGauges.Build(rig.World, canvas).GetComponent<DashboardGauges>()!;
        rig.Host.RunFrames(1);
        // 60 km/h is 16.7 m/s. Tractor and trailer are separate bodies, so both are given the
        // speed; otherwise the moving tractor would start with a standing trailer behind it.
        v.Body!.LinearVelocity = new Vector3(0f, 0f, 60f / 3.6f);
        v.Trailer!.Body!.LinearVelocity = new Vector3(0f, 0f, 60f / 3.6f);
        bool warned = false, shown = false;
        rig.RunWhile(() =>
        {
            rig.Input(throttle: 1f, steer: 0.6f);
            // The flags collect over the frames because a warning seen in any one of them is
            // enough. The run ends when the rig goes over, or after 8 seconds if it does not.
            warned |= v.RolloverWarning;
            shown |= gauges.RolloverText!.Content == DashboardGauges.RolloverWords;
            return !v.IsOverturned;
        }, 8);
        return (v, warned, shown);
    }

    [Fact]
    public void In_the_simulator_a_full_tanker_thrown_into_a_bend_goes_over_and_stays_there_until_reset()
    {
        using var rig = new DriveRig();
        var (v, warned, shown) = Swerve(rig);
        Assert.True(v.IsOverturned, "it stayed on its wheels");
        Assert.True(warned && shown, "no warning came before it went");
        // The swerve stops as soon as IsOverturned is set, so these four seconds give the tractor
        // time to follow its trailer and come to rest before its position is noted.
        rig.Run(4);
        // the fifth wheel takes the tractor over with its trailer, side and all
        Assert.True(v.Roll.IsOverturned);
        Assert.Equal(v.Trailer!.Roll.Side, v.Roll.Side);
        var lying = v.Transform.Position;
        rig.Input(throttle: 1f, steer: -1f);
        rig.Run(3);

        Assert.True(Vector3.Distance(lying, v.Transform.Position) < 0.05f, "a rig on its side drove on");
        Assert.False(v.RolloverWarning);
        var tank = v.Object.GetChild(VehicleFactory.FirstTankerChild).Transform;
        // A dot product near 0 means the tank's up axis is horizontal; 0.2 allows it about 12
        // degrees from that.
        Assert.True(MathF.Abs(Vector3.Dot(tank.Up, Vector3.UnitY)) < 0.2f, $"the tank stands up {tank.Up}");
        Assert.True(MathF.Abs(Vector3.Dot(v.Object.GetChild(VehicleFactory.BodyChild).Transform.Up, Vector3.UnitY)) < 0.2f, "the cab stands up");
        Assert.InRange(MathF.Abs(v.LookRoll), 80f, 100f); // what a watcher of the looks reads

        v.Reset();
        rig.Run(3);
        Assert.False(v.IsOverturned);
        // Above 0.99 the tank is within about 8 degrees of upright.
        Assert.True(Vector3.Dot(tank.Up, Vector3.UnitY) > 0.99f);
        rig.Input(throttle: 1f);
        rig.Run(3);
        Assert.True(v.speed > 5f, "it drives again after the reset");
    }

    [Theory]
    [InlineData(HandlingPreset.SemiArcade)]
    [InlineData(HandlingPreset.Arcade)]
    public void Forgiving_presets_warn_and_slide_instead(int preset)
    {
        using var rig = new DriveRig(behaviourType: preset);
        var (v, warned, shown) = Swerve(rig);
        Assert.False(v.IsOverturned);
        Assert.True(warned && shown, "no warning");
        // The swerve started at 60 km/h, so staying above 20 rules out a preset that avoids the
        // fall by stopping the rig.
        Assert.True(v.speed > 20f, $"it is still rolling at {v.speed:0} km/h");
    }
}
