/*
 * Reads the dashboard texts back by name through the headless host and compares them with the
 * car's state from standstill, through speeding up and reversing, to engine off.
 */
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Controls;

public class DashboardTests
{
    [Fact]
    public void Shows_speed_gear_and_engine_of_the_player_vehicle()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        var dash = DashboardGauges.Build(rig.World, UiFactory.Canvas(rig.World));
        rig.Host.Frame();
        Assert.Equal("0", rig.Host.TextOf("Speed"));
        Assert.Equal("D", rig.Host.TextOf("Gear"));
        Assert.Equal("ENGINE ON", rig.Host.TextOf("Engine"));

        rig.Input(throttle: 1f);
        rig.RunWhile(() => v.speed < 50f, 20);
        rig.Host.Frame();
        Assert.Equal(((int)MathF.Round(v.speed)).ToString(), rig.Host.TextOf("Speed"));

        // Eight seconds outlast the stop from about 50 km/h; the brake still held at standstill
        // then selects reverse, hence R.
        rig.Input(brake: 1f);
        rig.Run(8);
        Assert.Equal("R", rig.Host.TextOf("Gear"));

        v.engineRunning = false;
        rig.Input();
        rig.Host.Frame();
        Assert.Equal("N", rig.Host.TextOf("Gear"));
        Assert.Equal("ENGINE OFF", rig.Host.TextOf("Engine"));

        dash.SetActive(false);
        Assert.False(rig.Host.IsShown("Dashboard"));
    }
}
