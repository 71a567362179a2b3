using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;
using Xunit.Abstractions;

namespace Talvero.Game.Tests;

/// <summary>Backing round at full lock on the first parking level, the car stays well inside the picture.</summary>
public class ReverseFramingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Reversing_at_full_lock_keeps_the_car_framed(float steer)
    {
        using var host = ParkingPlay.Start(0);
        host.RunSeconds(1);
        var follow = VehicleSceneManager.Of(host.World).ActiveCamera!;
        var lens = follow.Object.GetComponent<Camera>()!;
        var car = ParkingPlay.CarController;
        host.Input = new DrivingInput { Brake = 1f, Steer = steer };
        float worstX = 0f, worstY = 0f;
        for (int i = 0; i < 240; i++)
        {
            host.Frame();
            var centre = car.Transform.Position + new Vector3(0f, car.Spec.Height * 0.5f, 0f);
            var p = lens.WorldToViewportPoint(centre, 16f / 9f);
            worstX = MathF.Max(worstX, MathF.Abs(p.X - 0.5f));
            worstY = MathF.Max(worstY, p.Y);
        }
        output.WriteLine($"worst across {worstX:0.00} lowest {worstY:0.00}");
        // its middle within the middle three tenths across and above the bottom three tenths, where the
        // speed panel and the pedals are drawn, through the swing round to look back and after it
        Assert.InRange(worstX, 0f, 0.15f);
        Assert.InRange(worstY, 0f, 0.7f);
    }
}
