/*
 * Tests the hook-up level (index 9), in which the truck is backed up to a parked trailer and
 * attached with a button. Level starts the host and finds TenDemo, whose state the tests read and
 * sometimes set. The reversing itself is not driven: tests raise the LP flags of the two sensors
 * directly, and TenDemo reacts on the next frame by fixing the truck in place and switching to the
 * end camera. The attach button appears later, and pressing it leads to completion and the reward.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>Level 10: backing the truck onto the tanker trailer and hooking it up.</summary>
public class HookUpTests
{
    /// <summary>
    /// The host is handed to the caller, which must dispose it; the tanker index picks the trailer
    /// model through the settings.
    /// </summary>
    static (HeadlessHost host, TenDemo demo) Level(int tanker = 0)
    {
        var host = LevelPlay.Start(9, s => s.SetInt(PrefKeys.CurrentTanker, tanker));
        return (host, host.World.FindComponent<TenDemo>()!);
    }

    [Fact]
    public void The_truck_is_placed_at_once_and_skip_ends_the_look_at_the_job_early()
    {
        var (host, demo) = Level();
        using var _ = host;
        var gc = GameController.instance!;
        Assert.NotNull(gc.CurrentTruck);
        Assert.True(host.IsShown("Truck_Buttons"));
        Assert.True(demo.Camera!.ActiveSelf);
        Assert.False(LevelPlay.Drivable(host));
        Assert.True(host.Click("HookSkip"));
        Assert.False(demo.Camera.ActiveSelf);
        Assert.False(demo.Canvas!.ActiveSelf);
        Assert.True(demo.CanvasVideo!.ActiveSelf);
        Assert.True(LevelPlay.Drivable(host));
        // The timed call to Skip has to be cancelled too, or it would run a second time during the
        // reversing.
        Assert.False(demo.IsInvoking(demo.Skip));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_finish_runs_once_on_the_frame_both_sensors_have_the_truck_in_either_order(int first, int second)
    {
        var (host, demo) = Level();
        using var _ = host;
        // Long enough for the opening look to end by itself, so the level is in its reversing
        // stage.
        host.RunSeconds(7);
        var gc = GameController.instance!;
        demo.Resverse[first]!.LP = true;
        host.RunFrames(2);
        // One sensor alone must not finish the job, whichever it is; the two data rows swap the
        // order.
        Assert.False(demo.once);
        Assert.True(demo.CanvasVideo!.ActiveSelf);
        demo.Resverse[second]!.LP = true;
        host.RunFrames(1);
        Assert.True(demo.once);
        var truck = gc.CurrentTruck!;
        Assert.True(truck.GetComponent<Body>()!.IsKinematic);
        Assert.True(Vector3.Distance(demo.PositionTruck!.Transform.Position, truck.Transform.Position) < 0.01f);
        Assert.True(demo.EndCamera!.ActiveSelf);
        Assert.False(demo.CanvasVideo.ActiveSelf);
        Assert.False(demo.ParkingPoint!.ActiveSelf);
        Assert.False(gc.CarController!.ActiveSelf);

        Assert.False(host.IsShown(CutSceneBuilder.AttachButtonName));
        // The button is absent on the finishing frame and is checked again just past ButtonAfter,
        // so it has to arrive by timer.
        host.RunSeconds(TenDemo.ButtonAfter + 0.1);
        Assert.True(host.IsShown(CutSceneBuilder.AttachButtonName));
        Assert.True(host.Click(CutSceneBuilder.AttachButtonName));
        // Pressing the button puts the trailer at its marker, to within a centimetre.
        Assert.True(Vector3.Distance(demo.PositionTrailer!.Transform.Position, demo.MyTrailer!.Transform.Position) < 0.01f);
        Assert.True(UiManager.instance!.ParkingImage!.ActiveSelf);
        // a second press pays nothing more
        demo.AttachTrailler();
        host.RunSeconds(TenDemo.CompleteAfter + 3);
        Assert.True(LevelPlay.Complete(host));
        // The balance starts at 0, so exactly 500 and a single success event show that the second
        // press was ignored.
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Single(MissionRig.Events(host), e => e.Contains("Success_Mode_1_Level_9", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 6f, true)]
    [InlineData(2, 6f, true)]
    [InlineData(3, 0.45f, true)]
    [InlineData(4, 1f, false)]
    public void The_trailer_takes_its_scale_and_turn_and_stands_at_real_size(int tanker, float scale, bool turned)
    {
        var (host, demo) = Level(tanker);
        using var _ = host;
        var trailer = demo.MyTrailer!;
        Assert.Equal(new Vector3(scale), trailer.Transform.LocalScale);
        var expected = turned ? Transform.FromEuler(0f, 90f, 0f) : demo.SpwanPositionTrailers!.Transform.Rotation;
        // The absolute dot product treats a quaternion and its negative as the same turn.
        // Untouched trailers are compared with the spawn marker's rotation instead of the fixed 90
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, trailer.Transform.Rotation)) > 0.9999f);
        Assert.False(trailer.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(trailer.GetComponent<Body>()!.IsKinematic);
        // the tank as drawn is the showroom's tank, metre for metre
        var tank = trailer.FindDeep("Tank")!.GetComponent<MeshRenderer>()!;
        var size = tank.Mesh!.Bounds.Size * tank.Transform.LossyScale;
        // The sizes agree only when the accumulated scale is about 1, so a root scaled 0.45 needs
        // parts enlarged about 2.22 times beneath it.
        Assert.True(Vector3.Distance(tank.Mesh.Bounds.Size, size) < 0.01f, $"tank stands {size}, its model is {tank.Mesh.Bounds.Size}");
    }

    [Fact]
    public void Resume_brings_back_only_what_the_pause_hid()
    {
        var (host, demo) = Level();
        using var _ = host;
        var gc = GameController.instance!;
        // while reversing: the hint and the controls come back
        host.RunSeconds(7);
        Assert.True(host.Click("Pause"));
        Assert.False(demo.CanvasVideo!.ActiveSelf);
        Assert.True(host.Click("Resume"));
        Assert.True(demo.CanvasVideo.ActiveSelf);
        Assert.True(gc.CarController!.ActiveSelf);

        // during the end camera: the hint stays closed and there is no driving
        demo.Resverse[0]!.LP = demo.Resverse[1]!.LP = true;
        // One frame is enough for both sensors to be noticed and the end camera stage to begin.
        host.RunFrames(1);
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Resume"));
        // Resume must restore the state from before the pause, not switch everything on: the hint
        // and the controls were already off here.
        Assert.False(demo.CanvasVideo.ActiveSelf);
        Assert.False(gc.CarController.ActiveSelf);
        Assert.False(host.IsShown("PausePannel"));
    }
}
