using System.Numerics;
using Talvero.Engine;
using Xunit.Abstractions;

namespace Talvero.Vehicles.Tests.Cameras;

/// <summary>Driving hard round at full lock, the followed vehicle stays well inside the picture every frame.</summary>
public class FramingTests(ITestOutputHelper output)
{
    const float Aspect = 16f / 9f;
    // the middle of the vehicle within the middle two fifths across, and above the bottom fifth
    // (where the dashboard and the pedals are drawn)
    const float MaxAcross = 0.2f;
    const float Lowest = 0.8f;

    public static TheoryData<VehicleKind, bool, float> Drives => new()
    {
        // kind, reversing, km/h held (parking pace and transport pace)
        { VehicleKind.Car, true, 18f },
        { VehicleKind.Car, true, 30f },
        { VehicleKind.Car, false, 18f },
        { VehicleKind.Car, false, 60f },
        { VehicleKind.Bike, true, 10f },
        { VehicleKind.Bike, false, 18f },
        { VehicleKind.Bike, false, 60f },
        { VehicleKind.TrailerTruck, true, 10f },
        { VehicleKind.TrailerTruck, false, 18f },
        { VehicleKind.TrailerTruck, false, 40f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Keeps_the_vehicle_well_framed_at_full_lock(VehicleKind kind, bool reverse, float kmh)
    {
        foreach (int preset in new[] { HandlingPreset.Simulator, HandlingPreset.Arcade, HandlingPreset.SemiArcade })
            Drive(kind, reverse, kmh, preset);
    }

    void Drive(VehicleKind kind, bool reverse, float kmh, int preset)
    {
        using var rig = new DriveRig(behaviourType: preset);
        var v = rig.Spawn(kind);
        var o = new SceneObject(rig.World, "Cam");
        var lens = o.AddComponent<Camera>();
        VehicleCamera cam;
        if (kind == VehicleKind.Bike)
        {
            var chase = o.AddComponent<ChaseCamera>();
            chase.target = v.Object;
            cam = chase;
        }
        else
        {
            // as the game sets up its player camera
            var follow = o.AddComponent<FollowCamera>();
            follow.height = 5.5f;
            follow.distance = 12f;
            follow.pitchAngle = 14f;
            cam = follow;
        }
        var trailer = (v as VehicleController)?.Trailer;
        float worstX = 0f, worstY = 0f, lastX = float.NaN, worstStep = 0f;
        string worst = "";
        int frame = 0;
        rig.RunWhile(() =>
        {
            // hold the pace with the pedals, the wheel hard over
            float speed = MathF.Abs(v.ForwardSpeed) * 3.6f;
            float push = speed < kmh ? 1f : 0f;
            rig.Input(throttle: reverse ? 0f : push, brake: reverse ? push : 0f, steer: 1f);
            frame++;
            if (frame > 30)
            {
                var centre = v.Transform.Position + new Vector3(0f, v.Spec.Height * 0.5f, 0f);
                if (trailer != null) centre = (centre + trailer.Transform.Position + new Vector3(0f, v.Spec.TrailerHeight * 0.5f, 0f)) * 0.5f;
                var p = lens.WorldToViewportPoint(centre, Aspect);
                Assert.True(p.Z > 0f, $"frame {frame}: the vehicle is behind the camera");
                float off = MathF.Abs(p.X - 0.5f);
                if (off > worstX) worstX = off;
                // and it moves smoothly there: no jump from one frame to the next
                if (!float.IsNaN(lastX)) worstStep = MathF.Max(worstStep, MathF.Abs(p.X - lastX));
                lastX = p.X;
                if (p.Y > worstY) worstY = p.Y;
                if (off > MaxAcross || p.Y > Lowest)
                    worst = worst.Length > 0 ? worst : $"frame {frame}: at ({p.X:0.00}, {p.Y:0.00}) at {v.ForwardSpeed * 3.6f:0} km/h, rear view {cam.RearBlend:0.00}";
            }
            return true;
        }, 14);
        output.WriteLine($"{kind} preset {preset} {(reverse ? "reverse" : "forward")} {kmh} km/h: worst across {worstX:0.000}, lowest {worstY:0.000}, step {worstStep:0.0000}");
        Assert.True(worstStep < 0.01f, $"{kind} (handling {preset}) jumps {worstStep:0.000} of the width in one frame");
        Assert.True(worst.Length == 0, $"{kind} (handling {preset}) {(reverse ? "reversing" : "forward")} at {kmh} km/h out of frame first at {worst}; worst across {worstX:0.00}, lowest {worstY:0.00}");
    }
}
