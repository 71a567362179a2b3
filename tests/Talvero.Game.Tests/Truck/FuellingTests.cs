/*
 * Covers the level with index 8, where the truck is parked in a bay and filled at a pump. The
 * first test skips the opening, the second drives the whole level by autopilot through to the
 * payout, and the third places vehicles by hand to probe when a bay accepts them, for level index
 * 7 as well. NineDemo runs the pump scene, while GameController and UiManager, reached through
 * their static instances, show what the player can still do.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests;

/// <summary>Level 9: driving to the filling station and filling the truck at the pump.</summary>
public class FuellingTests
{
    [Fact]
    public void The_truck_waits_out_the_look_at_the_station_unless_skipped()
    {
        using var host = LevelPlay.Start(8);
        var demo = host.World.FindComponent<NineDemo>()!;
        Assert.NotNull(GameController.instance!.CurrentTruck);
        Assert.True(host.IsShown("Truck_Buttons"));
        Assert.False(LevelPlay.Drivable(host));
        Assert.True(host.Click("FuelSkip"));
        Assert.True(LevelPlay.Drivable(host));
        Assert.False(demo.Part_1!.ActiveSelf);
        // Skipping must also cancel the pending timed call, or Skip would run again later while
        // the player is driving.
        Assert.False(demo.IsInvoking(demo.Skip));
    }

    [Fact]
    public void Parked_in_the_bay_the_truck_goes_to_the_pump_and_one_fill_ends_the_level_ten_seconds_later()
    {
        using var host = LevelPlay.Start(8);
        var demo = host.World.FindComponent<NineDemo>()!;
        var gc = GameController.instance!;
        Assert.True(LevelPlay.PlayOpening(host));
        LevelAutopilot.Attach(gc.CurrentTruck!, LevelPlay.Definition(8));
        Assert.True(host.RunUntil(() => demo.Part_3!.ActiveSelf, 120));
        var truck = gc.CurrentTruck!;
        Assert.True(truck.GetComponent<Body>()!.IsKinematic);
        Assert.True(Vector3.Distance(demo.FuelingPosition!.Transform.Position, truck.Transform.Position) < 0.01f);
        Assert.False(gc.CarController!.ActiveSelf);
        Assert.False(demo.Part_2!.ActiveSelf);

        var fill = host.World.Find("FuelbarFill")!;
        Assert.Equal(0f, fill.Transform.LocalScale.X);
        Assert.True(host.Click(CutSceneBuilder.PumpFillButtonName));
        demo.PressFill();
        Assert.True(demo.Particle!.ActiveSelf);
        // The bar's X scale is the filled share, starting at 0. Half the fill time should give
        // about 0.5, and the 0.1 allowance either side absorbs frame rounding.
        host.RunSeconds(NineDemo.FillSeconds / 2);
        Assert.InRange(fill.Transform.LocalScale.X, 0.4f, 0.6f);
        host.RunSeconds(NineDemo.FillSeconds / 2 + 0.1);
        Assert.False(demo.Particle.ActiveSelf);
        Assert.True(UiManager.instance!.ParkingImage!.ActiveSelf);
        Assert.False(LevelPlay.Complete(host));
        // Completion is timed from the end of the fill, not from the button press. The parking
        // image fills the gap and must be gone once the level completes.
        host.RunSeconds(NineDemo.CompleteAfter);
        Assert.True(LevelPlay.Complete(host));
        Assert.False(UiManager.instance.ParkingImage.ActiveSelf);
        host.RunSeconds(5);
        Assert.Single(MissionRig.Events(host), e => e.Contains("Success_Mode_1_Level_8", StringComparison.Ordinal));
        // This total holds only if the balance starts at 0, the route collects every coin at 50
        // apiece, and the second PressFill adds nothing to the 500.
        Assert.Equal(500 + 50 * LevelPlay.Definition(8).Money.Count, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Theory]
    [InlineData(7, "FillingBay")]
    [InlineData(8, "FuelingBay")]
    public void A_fuelling_bay_takes_the_rig_only_once_it_stands_straight_and_still_inside(int level, string bayName)
    {
        using var host = LevelPlay.Start(level);
        Assert.True(LevelPlay.PlayOpening(host));
        var gc = GameController.instance!;
        var bay = gc.level!.FindDeep(bayName)!.GetComponent<ParkingBay>()!;
        var v = LevelPlay.PlayerVehicle(host).GetComponent<Talvero.Vehicles.VehicleController>()!;
        // The CentredAlong offset is rotated by the bay's own yaw, not by the rig's, so the
        // position is the same for both calls and only the heading differs: 25 degrees across the
        // bay, then in line with it.
        void Place(float turn)
        {
            var r = bay.Rect;
            var at = new Vector3(r.X, 0f, r.Z) + Vector3.Transform(new Vector3(0f, 0f, LevelPlay.CentredAlong(v)), MeshKit.Yaw(r.Yaw));
            LevelPlay.PlaceAt(v, at.X, at.Z, r.Yaw + turn);
        }
        // in the bay but turned across it
        Place(25f);
        // Two seconds at rest rule out movement as the reason for refusal, leaving only the angle.
        host.RunSeconds(2);
        Assert.NotEqual(BayFitState.Parked, bay.State);
        Assert.True(gc.CarController!.ActiveSelf, "a rig standing across the bay started the fill");
        Place(0f);
        Assert.True(host.RunUntil(() => !gc.CarController.ActiveSelf, 2), "a rig straight and still in the bay did not start the fill");
    }
}
