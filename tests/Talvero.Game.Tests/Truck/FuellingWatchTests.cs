using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>
/// The fill of levels 8 and 9 is watched, not driven: once the bay has the rig nothing can lose
/// the level or bring a rig back into the scene, and a level already lost never starts a fill.
/// </summary>
public class FuellingWatchTests
{
    public static TheoryData<int, string> FuellingLevels() => new()
    {
        { 7, CutSceneBuilder.NozzleFillButtonName },
        { 8, CutSceneBuilder.PumpFillButtonName },
    };

    /// <summary>Stands the rig straight and still in the middle of the level's filling bay.</summary>
    static void ParkInFillingBay(HeadlessHost host, int levelIndex)
    {
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        var g = LevelPlay.Definition(levelIndex).Goal;
        var at = new Vector3(g.X, 0f, g.Z) + Vector3.Transform(new Vector3(0f, 0f, LevelPlay.CentredAlong(v)), MeshKit.Yaw(g.Yaw));
        LevelPlay.PlaceAt(v, at.X, at.Z, g.Yaw);
    }

    static HeadlessHost ParkedAtTheBay(int levelIndex, string fillButton)
    {
        var host = LevelPlay.Start(levelIndex);
        Assert.True(LevelPlay.PlayOpening(host));
        ParkInFillingBay(host, levelIndex);
        Assert.True(host.RunUntil(() => host.IsShown(fillButton), 15), "the fill button never showed");
        return host;
    }

    [Theory]
    [MemberData(nameof(FuellingLevels))]
    public void No_reset_swap_or_driving_control_shows_over_the_fill_even_after_a_pause(int levelIndex, string fillButton)
    {
        using var host = ParkedAtTheBay(levelIndex, fillButton);
        var ui = UiManager.instance!;
        void NothingToDrive()
        {
            Assert.False(ui.ControlPanel!.ActiveSelf);
            Assert.False(ui.Truck_Buttons!.ActiveSelf);
            Assert.False(ui.TruckTrailer_Buttons!.ActiveSelf);
            Assert.False(GameController.instance!.CarController!.ActiveSelf);
        }
        NothingToDrive();
        // the bay has done its work: its glow is gone from the fuelling scene
        Assert.Null(host.World.FindWithTag(Success.FuelingTag));
        ui.PauseButton();
        host.RunFrames(1);
        ui.ResumeButton();
        host.RunFrames(1);
        NothingToDrive();
        Assert.True(host.Click(fillButton));
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 11));
    }

    [Theory]
    [MemberData(nameof(FuellingLevels))]
    public void The_clock_running_out_during_the_fill_does_not_fail_the_level(int levelIndex, string fillButton)
    {
        using var host = ParkedAtTheBay(levelIndex, fillButton);
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 1f;
        Assert.True(host.Click(fillButton));
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 11));
        Assert.False(MissionRig.Shown(host.World, "FailPannel"));
        Assert.DoesNotContain($"Fail_Mode_1_Level_{levelIndex}", MissionRig.Events(host));
    }

    [Theory]
    [MemberData(nameof(FuellingLevels))]
    public void A_level_already_lost_does_not_start_the_fill(int levelIndex, string fillButton)
    {
        using var host = LevelPlay.Start(levelIndex);
        Assert.True(LevelPlay.PlayOpening(host));
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 0.1f;
        host.RunSeconds(1);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        ParkInFillingBay(host, levelIndex);
        host.RunSeconds(10);
        Assert.False(host.IsShown(fillButton));
        Assert.NotNull(LevelPlay.PlacedVehicle(host));
        Assert.False(LevelPlay.Complete(host));
    }
}
