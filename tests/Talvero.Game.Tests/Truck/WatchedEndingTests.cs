using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>
/// The endings of levels 8 to 10 (the fills and the hook-up) are watched, not driven: once the
/// level has the rig nothing can lose it or bring a rig back into the scene, and a level already
/// lost never starts one.
/// </summary>
public class WatchedEndingTests
{
    public static TheoryData<int, string> EndingLevels() => new()
    {
        { 7, CutSceneBuilder.NozzleFillButtonName },
        { 8, CutSceneBuilder.PumpFillButtonName },
        { 9, CutSceneBuilder.AttachButtonName },
    };

    /// <summary>Brings the rig to the level's ending: parked in the filling bay, or backed onto both hook-up sensors.</summary>
    static void ReachTheEnding(HeadlessHost host, int levelIndex)
    {
        var hookUp = host.World.FindComponent<TenDemo>();
        if (hookUp == null)
        {
            ParkInFillingBay(host, levelIndex);
            return;
        }
        foreach (var sensor in hookUp.Resverse) sensor!.LP = true;
    }

    /// <summary>Stands the rig straight and still in the middle of the level's filling bay.</summary>
    static void ParkInFillingBay(HeadlessHost host, int levelIndex)
    {
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        var g = LevelPlay.Definition(levelIndex).Goal;
        var at = new Vector3(g.X, 0f, g.Z) + Vector3.Transform(new Vector3(0f, 0f, LevelPlay.CentredAlong(v)), MeshKit.Yaw(g.Yaw));
        LevelPlay.PlaceAt(v, at.X, at.Z, g.Yaw);
    }

    static HeadlessHost AtTheEnding(int levelIndex, string taskButton)
    {
        var host = LevelPlay.Start(levelIndex);
        Assert.True(LevelPlay.PlayOpening(host));
        ReachTheEnding(host, levelIndex);
        Assert.True(host.RunUntil(() => host.IsShown(taskButton), 15), "the task button never showed");
        return host;
    }

    [Theory]
    [MemberData(nameof(EndingLevels))]
    public void No_reset_swap_or_driving_control_shows_over_the_ending_even_after_a_pause(int levelIndex, string taskButton)
    {
        using var host = AtTheEnding(levelIndex, taskButton);
        var ui = UiManager.instance!;
        void NothingToDrive()
        {
            Assert.False(ui.ControlPanel!.ActiveSelf);
            Assert.False(ui.Truck_Buttons!.ActiveSelf);
            Assert.False(ui.TruckTrailer_Buttons!.ActiveSelf);
            Assert.False(GameController.instance!.CarController!.ActiveSelf);
        }
        NothingToDrive();
        // the bay has done its work: its glow is gone from the scene
        Assert.Null(host.World.FindWithTag(Success.FuelingTag));
        Assert.False(host.World.FindComponent<TenDemo>()?.ParkingPoint?.ActiveSelf ?? false);
        ui.PauseButton();
        host.RunFrames(1);
        ui.ResumeButton();
        host.RunFrames(1);
        NothingToDrive();
        Assert.True(host.Click(taskButton));
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 11));
    }

    [Theory]
    [MemberData(nameof(EndingLevels))]
    public void The_clock_running_out_during_the_ending_does_not_fail_the_level(int levelIndex, string taskButton)
    {
        using var host = LevelPlay.Start(levelIndex);
        Assert.True(LevelPlay.PlayOpening(host));
        ReachTheEnding(host, levelIndex);
        host.RunFrames(2);
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 1f;
        Assert.True(host.RunUntil(() => host.IsShown(taskButton), 15), "the task button never showed");
        Assert.True(host.Click(taskButton));
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 11));
        Assert.False(MissionRig.Shown(host.World, "FailPannel"));
        Assert.DoesNotContain($"Fail_Mode_1_Level_{levelIndex}", MissionRig.Events(host));
    }

    [Theory]
    [MemberData(nameof(EndingLevels))]
    public void A_level_already_lost_does_not_start_its_ending(int levelIndex, string taskButton)
    {
        using var host = LevelPlay.Start(levelIndex);
        Assert.True(LevelPlay.PlayOpening(host));
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 0.1f;
        host.RunSeconds(1);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        ReachTheEnding(host, levelIndex);
        host.RunSeconds(10);
        Assert.False(host.IsShown(taskButton));
        Assert.NotNull(LevelPlay.PlacedVehicle(host));
        Assert.False(LevelPlay.Complete(host));
    }
}
