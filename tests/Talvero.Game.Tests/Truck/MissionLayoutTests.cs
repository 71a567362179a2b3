/*
 * Compares the screen rectangles of the mission interface at several window sizes, so that buttons
 * and signs stay clear of one another and of the rig. ShownButtons gathers what is visible and
 * NoneOverlaps checks it pair by pair; Driving prepares a level with a chosen set of swap buttons.
 * The window size is set before time runs, so the bounds are read from a layout made for it. The
 * last tests cover the engine button, the countdown with its banner, and the goal pointer.
 */
using System.Numerics;
using System.Drawing;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The mission screen's buttons as laid out on the window: each one reachable, none over another.</summary>
public class MissionLayoutTests
{
    /// <summary>Starts a level, lets its intro run to driving and shows the swap set of the given kind.</summary>
    static HeadlessHost Driving(int levelIndex, bool trailerSets, float width, float height)
    {
        // The host is handed over to the caller, who has to dispose it.
        var host = LevelPlay.Start(levelIndex);
        host.SetScreenSize(width, height);
        host.RunSeconds(6);
        var ui = UiManager.instance!;
        // Forces one swap set on and the other off, with the control panel and engine button
        // beside it, so the crowded layout is tested whatever the level itself would show by now.
        ui.Truck_Buttons!.SetActive(!trailerSets);
        ui.TruckTrailer_Buttons!.SetActive(trailerSets);
        ui.ControlPanel!.SetActive(true);
        ui.EngineButton!.SetActive(true);
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// Climbs from the parent, so an object does not count as inside itself, and gives false once
    /// the root is passed.
    /// </summary>
    static bool Inside(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Theory]
    [InlineData(0, false, 1920, 1080)]
    [InlineData(0, true, 1920, 1080)]
    [InlineData(13, true, 1024, 768)]
    [InlineData(11, false, 1280, 720)]
    public void No_shown_button_lies_over_another(int levelIndex, bool trailerSets, float width, float height)
    {
        using var host = Driving(levelIndex, trailerSets, width, height);
        var shown = ShownButtons(host);
        // Guards against an empty pass: with no buttons found, the overlap check would succeed
        // without comparing anything.
        Assert.Contains(shown, s => s.Button.Object.Name == "ResetButton");
        Assert.Contains(shown, s => s.Button.Object.Name == "Accelerate");
        NoneOverlaps(shown);
    }

    /// <summary>While a cut-scene plays, its skip button stays clear of the swap buttons down the right edge.</summary>
    [Theory]
    [InlineData(6, false, 1920, 1080)]
    [InlineData(7, false, 2560, 1080)]
    [InlineData(8, true, 1280, 720)]
    [InlineData(9, true, 1920, 1080)]
    [InlineData(9, true, 1024, 768)]
    public void The_cut_scene_skip_button_lies_over_no_other(int levelIndex, bool swaps, float width, float height)
    {
        using var host = LevelPlay.Start(levelIndex);
        host.SetScreenSize(width, height);
        // One second in, the cut-scene is still playing; Driving would run past it.
        host.RunSeconds(1);
        var shown = ShownButtons(host);
        var names = string.Join(", ", shown.Select(s => s.Button.Object.Parent?.Name + "/" + s.Button.Object.Name));
        Assert.True(shown.Exists(s => s.Button.Object.Name.EndsWith("Skip", StringComparison.Ordinal)), names);
        // Rows with swaps set must really have swap buttons on screen, or the skip button would be
        // clear of them only because they are missing.
        if (swaps) Assert.True(shown.Exists(s => s.Button.Object.Parent?.Name.Contains("Buttons") == true), names);
        NoneOverlaps(shown);
    }

    /// <summary>Driving up to the first level's right turn, the turn sign shows above the rig, not over its cab.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_turn_sign_shows_clear_of_the_rig(float width, float height)
    {
        using var host = LevelPlay.Start(0);
        host.SetScreenSize(width, height);
        Assert.True(LevelPlay.PlayOpening(host));
        var rig = LevelPlay.PlayerVehicle(host).GetComponent<Talvero.Vehicles.DrivableVehicle>()!;
        // Part throttle and no steering: the rig rolls straight on until the sign comes up, and
        // both rectangles are taken at that moment.
        host.Input = new DrivingInput { Throttle = 0.7f };
        Assert.True(host.RunUntil(() => host.IsShown("TurnSign"), 40), "the sign came up before the turn");
        var sign = host.World.FindAny("TurnSign")!.GetComponent<UiRect>()!.ScreenBounds;
        Span<RectangleF> outline = stackalloc RectangleF[2];
        int n = Talvero.Vehicles.RigOnScreen.Rectangles(rig, width, height, outline);
        // The outline fills up to two rectangles and n says how many; with zero, the loop below
        // would check nothing.
        Assert.True(n > 0);
        for (int i = 0; i < n; i++) Assert.False(sign.IntersectsWith(outline[i]), $"the sign {sign} lies over the rig {outline[i]}");
        Assert.False(sign.IntersectsWith(host.World.FindAny(LevelBriefing.BannerName)!.GetComponent<UiRect>()!.ScreenBounds), "clear of the objective banner");
    }

    static List<(Button Button, RectangleF Bounds)> ShownButtons(HeadlessHost host)
    {
        var shown = new List<(Button Button, RectangleF Bounds)>();
        foreach (var b in host.World.FindComponents<Button>())
        {
            // Both tests are needed: the button itself must be enabled and the interface must be
            // showing its object. A button without a UiRect has no bounds to compare and is left
            // out.
            if (!b.IsActiveAndEnabled || !host.World.Ui.IsShown(b.Object)) continue;
            var r = b.Object.GetComponent<UiRect>();
            if (r != null) shown.Add((b, r.ScreenBounds));
        }
        return shown;
    }

    static void NoneOverlaps(List<(Button Button, RectangleF Bounds)> shown)
    {
        // Starting j after i compares each pair once and no button with itself: four buttons make
        // six pairs.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                // an offer cover lies on its own swap button by design
                if (Inside(a.Object, b.Object) || Inside(b.Object, a.Object)) continue;
                Assert.False(ra.IntersectsWith(rb), $"{a.Object.Name} {ra} overlaps {b.Object.Name} {rb}");
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reset_and_camera_buttons_take_a_tap_beside_the_swap_buttons(bool trailerSets)
    {
        using var host = Driving(0, trailerSets, 1920, 1080);
        var cam = Talvero.Vehicles.VehicleSceneManager.Of(host.World).ActiveCamera!;
        var view = cam.View;
        Assert.True(host.Click("CameraButton"));
        // For the camera the effect is checked as well; for the reset button below, only that the
        // tap gets through.
        Assert.NotEqual(view, cam.View);
        Assert.True(host.Click("ResetButton"));
    }

    [Fact]
    public void The_engine_button_goes_once_the_engine_is_started()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(6);
        Assert.True(host.IsShown("EngineButton"));
        Assert.True(host.Click("EngineButton"));
        Assert.False(host.IsShown("EngineButton"));
        Assert.True(Talvero.Vehicles.VehicleSceneManager.Of(host.World).ActivePlayerVehicle!.engineRunning);
    }

    [Fact]
    public void The_time_up_banner_is_shown_on_the_fail_panel_and_the_countdown_turns_red_first()
    {
        using var host = LevelPlay.Start(12);
        var timer = host.World.FindComponent<TimeController>()!;
        var label = timer.timecounterText!;
        timer.timeToCompleteLevel = 12f;
        host.RunFrames(2);
        Assert.Equal(UiStyle.White, label.Colour);
        // About 9 of the 12 seconds are left after this, and the label must have turned from white
        // to red in between; the next 10 s run the clock out.
        host.RunSeconds(3);
        Assert.Equal(UiStyle.Red, label.Colour);
        host.RunSeconds(10);
        Assert.True(host.IsShown("TimeUpBanner"));
        var banner = host.World.Find("TimeUpBanner")!.GetComponent<UiRect>()!.ScreenBounds;
        var panel = UiManager.instance!.FailPannel!.Find("Panel")!.GetComponent<UiRect>()!.ScreenBounds;
        Assert.True(panel.Contains(banner), $"banner {banner} outside the fail panel {panel}");
    }

    [Fact]
    public void The_goal_pointer_follows_the_route_to_its_next_turn_and_counts_down_the_metres_along_it()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(8);
        var pointer = host.World.FindComponent<GoalPointer>()!;
        Assert.True(host.IsShown("GoalPointer"));
        // level 1 starts heading north up the avenue; its bay lies ahead and to the right, but the way
        // there turns right at the street 128 m up: the arrow points up the avenue to that turn
        Assert.Equal(1, pointer.TargetIndex);
        Assert.Equal(new Vector2(2.2f, -172f), pointer.Target);
        Assert.InRange(pointer.Bearing, -0.15f, 0.15f);
        var rig = GameController.instance!.CurrentTruck!.Transform.Position;
        // The target's second component is a world Z, and north is towards larger Z here: a rig at
        // Z -300 has -172 + 300 = 128 m to go, with 2 m allowed either way.
        Assert.InRange(pointer.ShownMetres, -172f - rig.Z - 2f, -172f - rig.Z + 2f);
        Assert.Equal(pointer.ShownMetres + " m", host.TextOf("GoalDistance"));
        UiManager.instance!.SuccessPannel();
        // One frame is enough for the pointer to go once the level is won.
        host.RunFrames(1);
        Assert.False(host.IsShown("GoalPointer"));
    }
}
