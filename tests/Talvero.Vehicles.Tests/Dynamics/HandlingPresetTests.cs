/*
 * Compares how the handling presets steer and slide, and checks how a preset is chosen and stored.
 * Flick runs one fixed manoeuvre in a fresh rig for the preset it is given, so two results differ
 * only by preset. The remaining tests cover the lookup by number and the lifetime of the manager's
 * setting.
 */
using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

public class HandlingPresetTests
{
    /// <summary>
    /// How quickly a standing car's wheels turn; then, at 70 km/h, a handbrake flick at full lock (half a
    /// second) and a gentle steer after it: how far the nose swings off the path and what speed is left.
    /// </summary>
    static (float worstSlip, float steerAfterTenth, float speedAfter) Flick(int behaviour)
    {
        using var rig = new DriveRig(behaviourType: behaviour);
        var v = rig.Spawn(VehicleKind.Car);
        rig.Input(steer: 1f);
        rig.Run(0.1);
        // Read after a tenth of a second, while the angle still shows how fast the wheels turn and
        // not just where they stop.
        float steer = v.SteerAngle;
        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 70f, 20);
        float worst = 0f;
        int frame = 0;
        rig.RunWhile(() =>
        {
            // Frames 0 to 29 are the half-second flick; the other two and a half seconds show
            // whether the car recovers.
            if (frame++ < 30) rig.Input(throttle: 0.4f, steer: 1f, handbrake: true);
            else rig.Input(throttle: 0.4f, steer: 0.3f);
            var vel = v.Body!.LinearVelocity;
            // Near a standstill the direction of travel means little, and normalizing a zero
            // velocity would give NaN.
            if (vel.Length() > 3f)
            {
                var f = v.Transform.Forward;
                var n = Vector3.Normalize(vel);
                // Cross product and dot product give the signed angle from nose to path: facing +Z
                // while moving along +X gives 1 and 0, so 90 degrees. The sign is dropped because
                // either side counts as a slide.
                float slip = MathF.Abs(MathF.Atan2(Vector3.Cross(f, n).Y, Vector3.Dot(f, n)));
                worst = MathF.Max(worst, slip * 180f / MathF.PI);
            }
            return true;
        }, 3);
        return (worst, steer, v.speed);
    }

    [Fact]
    public void Semi_arcade_steers_quicker_and_catches_a_slide_that_spins_the_simulator()
    {
        var sim = Flick(HandlingPreset.Simulator);
        var semi = Flick(HandlingPreset.SemiArcade);

        Assert.True(semi.steerAfterTenth > sim.steerAfterTenth * 1.3f, $"steering {semi.steerAfterTenth:0.0} vs {sim.steerAfterTenth:0.0}");
        Assert.True(sim.worstSlip > 45f, $"the simulator car only slid {sim.worstSlip:0} degrees");
        // The limit is relative: if the simulator slides 50 degrees, semi-arcade must stay under
        // 30.
        Assert.True(semi.worstSlip < sim.worstSlip * 0.6f, $"slip {semi.worstSlip:0.0} vs {sim.worstSlip:0.0} degrees");
        Assert.True(semi.speedAfter > sim.speedAfter + 15f, $"kept {semi.speedAfter:0} km/h against {sim.speedAfter:0}");
    }

    /// <summary>
    /// Numbers outside the known presets, here 7 and -1, fall back to the simulator.
    /// </summary>
    [Theory]
    [InlineData(0, "Simulator")]
    [InlineData(1, "Arcade")]
    [InlineData(2, "SemiArcade")]
    [InlineData(7, "Simulator")]
    [InlineData(-1, "Simulator")]
    public void Behaviour_type_picks_the_preset(int type, string name)
    {
        Assert.Equal(name, HandlingPreset.For(type).Name);
    }

    [Fact]
    public void The_setting_belongs_to_the_world_and_survives_scene_loads()
    {
        using var rig = new DriveRig();
        rig.Manager.BehaviourType = HandlingPreset.SemiArcade;
        rig.Host.LoadScene("Flat");
        Assert.Equal(HandlingPreset.SemiArcade, rig.Manager.BehaviourType);
        // The second rig is created while the first still holds SemiArcade, so a setting shared
        // between worlds would show up here.
        using var other = new DriveRig();
        Assert.Equal(HandlingPreset.Simulator, other.Manager.BehaviourType);
    }
}
