using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>Level 7: working the crane off its trailer with held buttons, then driving it.</summary>
public class CraneTests
{
    static (HeadlessHost host, SixthDemo demo) Level()
    {
        var host = LevelPlay.Start(6);
        return (host, host.World.FindComponent<SixthDemo>()!);
    }

    static bool Usable(SixthDemo demo, int i) => demo.OperationButtons[i]!.GetComponent<Button>()!.Interactable;

    [Fact]
    public void A_part_moves_only_while_its_button_is_held_and_the_next_button_wakes_on_the_frame_the_step_is_done()
    {
        var (host, demo) = Level();
        using var _ = host;
        Assert.True(host.RunUntil(() => host.IsShown(CutSceneBuilder.CraneStartButton), 8));
        Assert.False(Usable(demo, 1));
        Assert.True(host.Click(CutSceneBuilder.CraneStartButton));
        Assert.True(Usable(demo, 1));
        Assert.False(Usable(demo, 2));

        var weight = demo.CounterWeight!.Transform;
        float before = weight.LocalEulerAngles.Z;
        Assert.True(host.Press("CraneOp1"));
        host.RunSeconds(0.3);
        Assert.True(host.Release("CraneOp1"));
        float mid = weight.LocalEulerAngles.Z;
        Assert.True(mid < before - 1f, $"the counterweight did not move while held ({before} to {mid})");
        host.RunSeconds(1);
        Assert.Equal(mid, weight.LocalEulerAngles.Z, 3);
        Assert.False(Usable(demo, 2));

        // held again it goes on from there, and button 2 wakes on the frame it gets below 5 degrees
        Assert.True(host.Press("CraneOp1"));
        while (!Usable(demo, 2))
        {
            Assert.True(Transform.Wrap360(weight.LocalEulerAngles.Z) >= 5f);
            host.RunFrames(1);
        }
        Assert.Equal(Vector3.Zero, weight.LocalEulerAngles);
        Assert.False(Usable(demo, 1));
        Assert.False(demo.CounterWeightBool);
        host.Release("CraneOp1");
    }

    [Fact]
    public void Raising_the_main_boom_stands_the_crane_on_its_own_car_and_turns_the_guide_arrow()
    {
        var (host, demo) = Level();
        using var _ = host;
        var line = demo.Camera!.GetComponent<LineRenderer>()!;
        var guide = demo.Camera.GetComponent<DrawLineRenderer>()!;
        Assert.True(host.RunUntil(() => host.IsShown(CutSceneBuilder.CraneStartButton), 8));
        host.RunFrames(2);
        Assert.Equal(guide.EndPos!.Transform.Position, line.GetPosition(1));
        Assert.True(LevelPlay.OperateCrane(host));
        Assert.True(SixthDemo.ChangeArrowTarget);
        Assert.False(demo.TrailerCar!.ActiveSelf);
        Assert.True(demo.CraneCar!.ActiveSelf);
        Assert.Equal(guide.EndPos2!.Transform.Position, line.GetPosition(1));
        Assert.False(line.Enabled);
        Assert.False(demo.ControlCanvas!.ActiveSelf);
        Assert.True(LevelPlay.Drivable(host));
        Assert.Equal(demo.CraneCar, LevelPlay.PlacedVehicle(host));
    }

    [Fact]
    public void Skip_ends_the_intro_for_good_so_the_panel_never_comes_back_over_a_pause()
    {
        var (host, demo) = Level();
        using var _ = host;
        Assert.True(host.Click("CraneSkip"));
        Assert.False(host.IsShown("CraneSkip"));
        Assert.True(demo.ControlCanvas!.ActiveSelf);
        Assert.False(demo.IsInvoking(demo.CameraOff));
        // one pause button on screen, the mission's, and it takes the crane panel away
        var pauses = host.World.FindComponents<Image>().FindAll(i => i.Icon == UiIcon.Pause && host.World.Ui.IsShown(i.Object));
        Assert.Single(pauses);
        Assert.True(host.Click("Pause"));
        Assert.False(demo.ControlCanvas.ActiveSelf);
        host.RunSeconds(SixthDemo.IntroSeconds + 1);
        Assert.False(demo.ControlCanvas.ActiveSelf);
        Assert.True(host.IsShown("PausePannel"));
        Assert.True(host.Click("Resume"));
        Assert.True(demo.ControlCanvas.ActiveSelf);
        Assert.False(GameController.instance!.CarController!.ActiveSelf);
    }

    [Fact]
    public void The_crane_goal_pays_once_however_often_the_crane_comes_back()
    {
        var (host, demo) = Level();
        using var _ = host;
        Assert.True(LevelPlay.PlayOpening(host));
        var car = demo.CraneCar!;
        var success = car.GetComponent<Success>()!;
        var goal = GameController.instance!.level!.Find("ParkPoint")!;
        for (int i = 0; i < 3; i++) success.OnParked(goal);
        host.RunSeconds(6);
        Assert.True(LevelPlay.Complete(host));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Single(MissionRig.Events(host), e => e.Contains("Success_Mode_1_Level_6", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(60f, 0f, -60f)]
    public void Crane_angles_are_smoothed_the_short_way_across_the_seam(float from, float to, float way)
    {
        var velocity = Vector3.Zero;
        var v = new Vector3(0f, 0f, from);
        var first = CraneMath.SmoothDampAngles(v, new Vector3(0f, 0f, to), ref velocity, 0.5f, 1f / 30f);
        Assert.Equal(MathF.Sign(way), MathF.Sign(first.Z - from));
        for (int i = 0; i < 300; i++) v = CraneMath.SmoothDampAngles(v, new Vector3(0f, 0f, to), ref velocity, 0.5f, 1f / 30f);
        Assert.Equal(0f, CraneMath.DeltaAngle(v.Z, to), 1);
    }
}
