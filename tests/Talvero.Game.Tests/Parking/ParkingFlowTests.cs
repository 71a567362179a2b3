/*
 * Checks a car parking level from start-up to its end screens: countdown, pause, restart, home,
 * success, next and two driving keys. Each test starts its own headless host at a level index,
 * changes the clock, settings or input, runs frames, and reads shown objects, texts, stored
 * settings or events. The managers sit in static slots tied to the loaded scene, so they are read
 * after Start and fetched again after a reload. Panels can come up some frames after the call that
 * causes them, which is why tests settle or run on before looking.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The car parking screen flow and countdown, in the real scene.</summary>
public class ParkingFlowTests
{
    /// <summary>
    /// Indices count from zero and the label from one, so index 12 shows 13. Level 11 is checked as
    /// well, to show that its object is not left active beside the right one.
    /// </summary>
    [Fact]
    public void A_level_starts_with_its_number_content_car_controls_and_start_effect()
    {
        using var host = ParkingPlay.Start(12, s => s.SetInt(PrefKeys.Coins, 1234));
        var ui = UiManagerParking.instance!;
        var gc = GameControllerParking.instance!;
        Assert.Equal(12, ui.LevelIndexParking);
        Assert.Equal("13", host.TextOf("LevelNo"));
        Assert.Equal("1234", host.TextOf("coinstxt"));
        Assert.True(gc.LevelObject(12)!.ActiveSelf);
        Assert.False(gc.LevelObject(11)!.ActiveSelf);
        Assert.True(host.IsShown("CarController") && host.IsShown("Timer") && host.IsShown("Pause"));
        var def = ParkingPlay.Definition(12);
        Assert.InRange(ParkingPlay.Car.Transform.Position.X, def.Start.X - 0.5f, def.Start.X + 0.5f);
        Assert.Same(ParkingPlay.CarController, VehicleSceneManager.Of(host.World).ActivePlayerVehicle);
        Assert.Equal(HandlingPreset.SemiArcade, VehicleSceneManager.Of(host.World).BehaviourType);
        Assert.Contains("Started_Level_Of_3_Level_12", ParkingRig.Events(host));
        // the start effect names the task for three seconds
        Assert.True(host.IsShown("starteffect"));
        Assert.True(host.IsShown("Stars"));
        Assert.False(host.World.FindAny("starteffect")!.GetComponent<UiRect>()!.ScreenBounds
            .IntersectsWith(host.World.FindAny("Stars")!.GetComponent<UiRect>()!.ScreenBounds), "the task covers the star row");
        Assert.Equal(def.Title, host.TextOf("StartTitle"));
        host.RunSeconds(3.1);
        Assert.False(host.IsShown("starteffect"));
    }

    /// <summary>
    /// The limit depends on the last digit of the index: 13 and 43 both leave 3 and get 60 seconds,
    /// 49 leaves 9 and gets 110. The text drops the fraction, so a clock just under 70 already
    /// reads 01:09.
    /// </summary>
    [Theory]
    [InlineData(0, 70, "01:09")]
    [InlineData(13, 60, "00:59")]
    [InlineData(43, 60, "00:59")]
    [InlineData(49, 110, "01:49")]
    public void The_limit_comes_from_the_level_index_modulo_ten(int index, int limit, string shown)
    {
        using var host = ParkingPlay.Start(index);
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        Assert.Equal(index % 10, timer.remainder);
        // The range allows for up to a tenth of a second having run during Start.
        Assert.InRange(timer.timeToCompleteLevel, limit - 0.1f, limit);
        host.RunFrames(1);
        Assert.Equal(shown, host.TextOf("timecounterText"));
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 125.3 is two minutes and 5.3 seconds and shows 02:05,
    /// while 59.9 stays at 00:59. A zero stands before the minutes even when they have two digits,
    /// so 605 gives 010:05. That row has no fraction to spare either: taking a frame's time off
    /// before writing the text would give 010:04.
    /// </summary>
    [Theory]
    [InlineData(125.3f, "02:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(9.5f, "00:09")]
    [InlineData(605f, "010:05")]
    public void The_countdown_shows_minutes_and_seconds(float left, string shown)
    {
        using var host = ParkingPlay.Start(3);
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        timer.timeToCompleteLevel = left;
        host.RunFrames(1);
        Assert.Equal(shown, timer.timecounterText!.Content);
    }

    [Fact]
    public void Time_up_fires_once_shows_the_banner_and_the_fail_panel_and_the_clock_stays_at_zero()
    {
        using var host = ParkingPlay.Start(4);
        host.FrameTime = 0.02f;
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        int toPanel = UiManagerParking.instance!.FramesToFailPanel;
        timer.timeToCompleteLevel = 0.01f;
        // One frame of 0.02 s uses up the last 0.01 s, and the panel follows after the number of
        // frames the manager gave.
        host.RunFrames(1 + toPanel);
        Assert.Equal("00:00", host.TextOf("timecounterText"));
        Assert.Equal("Time's Up You Are Late ", host.TextOf("TimeUptext"));
        Assert.True(host.IsShown("FailPannel") && host.IsShown("TimeUpBanner"));
        Assert.False(host.IsShown("CrashBanner"));
        Assert.False(host.IsShown("CarController"));
        Assert.True(TimeControllerParking.isGameOver && TimeControllerParking.isTimeOver);
        // Two more seconds would bring out a clock that runs below zero or a time-up that fires
        // again.
        host.RunSeconds(2);
        Assert.Equal("00:00", host.TextOf("timecounterText"));
        Assert.Single(ParkingRig.Events(host), e => e == "TimeFail_Mode_3_Level_4");
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void The_clock_runs_on_behind_the_pause_panel_and_can_run_out_there()
    {
        using var host = ParkingPlay.Start(6, s => s.SetInt(PrefKeys.SelectedLevelIndexParking, 6));
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        timer.timeToCompleteLevel = 5f;
        // A non-zero count is planted so that the zero read after the click proves that Pause
        // reset it.
        StaticVariable.count = 2;
        Assert.True(host.Click("Pause"));
        Assert.True(host.IsShown("PausePannel"));
        // the star row stays under the panel, not over its title
        var drawn = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(drawn);
        // Later commands are drawn over earlier ones, so the title must come after the last star.
        // A search that finds nothing gives -1, and the test on lastStar keeps a missing star row
        // from passing as a correct order.
        int lastStar = drawn.FindLastIndex(c => c.Kind == UiDrawKind.Icon && c.Icon == UiIcon.Star);
        int title = drawn.FindIndex(c => c.Kind == UiDrawKind.Text && c.Text == "Paused");
        Assert.True(lastStar >= 0 && title > lastStar, $"a star drawn at {lastStar}, the title at {title}");
        Assert.False(host.IsShown("CarController"));
        Assert.Equal(0, StaticVariable.count);
        Assert.Contains("Pause_Mode_3_Level_6", ParkingRig.Events(host));
        // The 5 seconds set above run out within 5.2 although nothing was resumed, so both panels
        // end up shown together.
        host.RunSeconds(5.2);
        Assert.True(host.IsShown("FailPannel"));
        Assert.True(host.IsShown("PausePannel"));
        // the fail panel over it is solid, so the pause panel's words do not show through
        Assert.Equal(1f, host.World.FindAny("FailPannel")!.Find("Panel")!.GetComponent<Image>()!.Colour.A);
    }

    [Fact]
    public void Resume_restart_and_home_by_their_buttons()
    {
        using var host = ParkingPlay.Start(8);
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Resume"));
        Assert.False(host.IsShown("PausePannel"));
        Assert.True(host.IsShown("CarController"));

        // Restart loads a scene of the same name, so the name cannot show that anything was
        // reloaded; the load count can, if it is read before the click.
        int loads = host.World.Loader.LoadsCompleted;
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Restart"));
        Assert.Contains("Restart_Mode_3_Level_8", ParkingRig.Events(host));
        Assert.True(host.RunUntil(() => host.World.Loader.LoadsCompleted > loads, 5));
        host.RunFrames(2);
        Assert.Equal(SceneNames.CarParking, host.World.ActiveSceneName);
        Assert.Equal(8, UiManagerParking.instance!.LevelIndexParking);
        Assert.False(host.IsShown("PausePannel"));

        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Home"));
        host.RunFrames(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        // the slots read empty once their scene is gone
        Assert.Null(UiManagerParking.instance);
        Assert.Null(GameControllerParking.instance);
        Assert.Null(Fail.instance);
    }

    /// <summary>
    /// A win raises the stored unlock when the level played is the newest: 3 with 3 stored gives 4,
    /// but 3 with 9 stored leaves 9. Winning the last level, 49, stores 50, one past the last
    /// playable index.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 9, 9)]
    [InlineData(49, 49, 50)]
    public void Success_pays_500_and_unlocks_only_from_the_newest_level(int index, int unlocked, int after)
    {
        using var host = ParkingPlay.Start(index, s =>
        {
            s.SetInt(PrefKeys.UnlockedLevelsParking, unlocked);
            s.SetInt(PrefKeys.Coins, 100);
        });
        UiManagerParking.instance!.SuccessPannel();
        // Pay and unlock are stored by the call itself, before the panel is up. The 100 held plus
        // 500 makes 600, and the panel shows this total, not the prize.
        Assert.Equal(600, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(after, host.Settings.GetInt(PrefKeys.UnlockedLevelsParking));
        LevelEndPlay.Settle(host);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.Equal("600", host.TextOf("wincoinstxt"));
        Assert.False(GameControllerParking.instance!.LevelObject(index)!.ActiveSelf);
        Assert.True(TimeControllerParking.isGameOver);
        Assert.Contains($"Success_Mode_3_Level_{index}", ParkingRig.Events(host));
    }

    /// <summary>
    /// Next stores the index plus one even after the last level, so 49 leaves 50 behind and the
    /// menu opens instead of a level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, SceneNames.CarParking)]
    [InlineData(48, 49, SceneNames.CarParking)]
    [InlineData(49, 50, SceneNames.MainMenu)]
    public void Next_stores_the_following_level_and_after_the_last_goes_to_the_menu(int index, int stored, string scene)
    {
        using var host = ParkingPlay.Start(index);
        UiManagerParking.instance!.SuccessPannel();
        LevelEndPlay.Settle(host);
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(stored, host.Settings.GetInt(PrefKeys.SelectedLevelIndexParking));
        Assert.Equal(scene, host.World.ActiveSceneName);
        if (scene == SceneNames.CarParking) Assert.Equal((stored + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), host.TextOf("LevelNo"));
        Assert.DoesNotContain(ParkingRig.Events(host), e => e.StartsWith("Next_Level_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The levels run from 0 to 49. A stored 50 does occur, since Next writes it after the last
    /// level, so the scene must still come up with it, with no level active and the car switched
    /// off.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(55)]
    [InlineData(-1)]
    public void A_stored_index_outside_the_levels_builds_the_scene_sets_nothing_up_and_next_does_nothing(int index)
    {
        using var host = ParkingPlay.Start(index);
        var gc = GameControllerParking.instance!;
        Assert.All(gc.Levels, l => Assert.False(l!.ActiveSelf));
        Assert.False(ParkingPlay.Car.ActiveSelf);
        Assert.False(host.IsShown("CarController"));
        // the way home stays open
        Assert.True(host.IsShown("Pause"));
        host.RunSeconds(1);
        // Counted before the call, so that a load started by Next would show as a difference two
        // frames later.
        int loads = host.World.Loader.LoadsCompleted;
        UiManagerParking.instance!.NextLevelButton();
        host.RunFrames(2);
        Assert.Equal(index, host.Settings.GetInt(PrefKeys.SelectedLevelIndexParking));
        Assert.Equal(loads, host.World.Loader.LoadsCompleted);
    }

    [Fact]
    public void The_reset_key_stands_the_car_up_and_the_pause_key_pauses()
    {
        using var host = ParkingPlay.Start(2);
        var car = ParkingPlay.Car;
        float y = car.Transform.Position.Y;
        host.Input = new DrivingInput { ResetPressed = true };
        host.RunFrames(1);
        host.Input = default;
        host.RunFrames(1);
        // The height is read two frames after the key went down, before a lifted car has had time
        // to fall back.
        Assert.True(car.Transform.Position.Y > y + 2f);
        host.Input = new DrivingInput { PausePressed = true };
        host.RunFrames(1);
        host.Input = default;
        host.RunFrames(1);
        Assert.True(host.IsShown("PausePannel"));
    }
}
