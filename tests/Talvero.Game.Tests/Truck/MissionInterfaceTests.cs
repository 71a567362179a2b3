/*
 * Starts a level without a window, clicks buttons by their scene names or feeds single key
 * presses, and checks panels, label texts, saved settings and the player's vehicle. Click reports
 * whether the button took the tap, so a false result is itself an outcome under test. Level
 * arguments count from zero while names and labels count from one: Start(13) plays "Lvl 14".
 * Settings passed to Start are in place before the level is built, and GameController.instance is
 * read again after a level change.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The mission interface as a player taps it, in the real scene.</summary>
public class MissionInterfaceTests
{
    [Fact]
    public void Pause_and_resume_by_their_buttons()
    {
        // The touch controls and the pause panel take turns: each click has to show one and hide
        // the other.
        using var host = LevelPlay.Start(11);
        Assert.True(host.IsShown("CarController"));
        Assert.True(host.Click("Pause"));
        Assert.True(host.IsShown("PausePannel"));
        Assert.False(host.IsShown("CarController"));
        Assert.True(host.Click("Resume"));
        Assert.False(host.IsShown("PausePannel"));
        Assert.True(host.IsShown("CarController"));
    }

    [Fact]
    public void An_offer_cover_takes_the_touch_until_its_offer_was_taken()
    {
        // Two separate hosts, the first disposed before the second starts: without the setting the
        // cover swallows the tap and neither truck nor saved choice changes, with it the same tap
        // swaps.
        using (var host = LevelPlay.Start(0))
        {
            host.RunSeconds(5.5);
            Assert.True(host.IsShown("Truck_Buttons"));
            var truck = GameController.instance!.CurrentTruck;
            Assert.False(host.Click("Truck_ButtonsSwap1"));
            Assert.Same(truck, GameController.instance.CurrentTruck);
            Assert.Equal(0, host.Settings.GetInt(PrefKeys.CurrentVehicle));
        }
        using (var host = LevelPlay.Start(0, s => s.SetInt("Hovers", 1)))
        {
            host.RunSeconds(5.5);
            // Kept to show that a swap replaces the vehicle object and destroys the old one, so a
            // reference held across a swap goes stale.
            var before = GameController.instance!.CurrentTruck;
            Assert.True(host.Click("Truck_ButtonsSwap1"));
            Assert.Equal(1, host.Settings.GetInt(PrefKeys.CurrentVehicle));
            Assert.NotSame(before, GameController.instance.CurrentTruck);
            Assert.True(before!.IsDestroyed);
        }
    }

    [Theory]
    [InlineData(0, "Truck_ButtonsSwap", false)]
    [InlineData(2, "TrailerTrucksSwap", true)]
    [InlineData(2, "TankersSwap", true)]
    public void Each_swap_button_names_and_paints_the_model_it_swaps_to(int level, string button, bool trailer)
    {
        using var host = LevelPlay.Start(level);
        var gc = GameController.instance!;
        // Called directly to bring up the trailer and tanker buttons without playing the level
        // that far.
        if (trailer) gc.Mission_3();
        host.RunFrames(1);
        for (int i = 0; i < 4; i++)
        {
            // The tanker case is tested first because its row also has trailer set.
            // "TankersSwap2", for example, has to carry the name and paint of Tanker(2), not of
            // TrailerTrucks[2].
            var (name, paint) = button == "TankersSwap" ? (VehicleStyles.Tanker(i).Name, VehicleStyles.Tanker(i).Paint)
                : trailer ? (VehicleStyles.TrailerTrucks[i].Name, VehicleStyles.TrailerTrucks[i].Paint)
                : (VehicleStyles.Trucks[i].Name, VehicleStyles.Trucks[i].Paint);
            Assert.True(host.IsShown(button + i));
            Assert.Equal(name, host.TextOf(button + i));
            Assert.Equal(paint, host.World.Find(button + i)!.Find("Icon")!.GetComponent<Image>()!.Colour);
        }
    }

    [Fact]
    public void The_complete_panel_shows_the_balance_and_next_plays_the_following_level()
    {
        // The saved 250 plus the 500 reward gives the 750 expected on the panel.
        using var host = LevelPlay.Start(11, s => s.SetInt(PrefKeys.Coins, 250));
        UiManager.instance!.SuccessPannel();
        LevelEndPlay.Settle(host);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.Equal("750", host.TextOf("wincoinstxt"));
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(12, UiManager.instance!.LevelIndex);
        Assert.Equal("13", host.TextOf("LevelNo"));
        Assert.Equal("Lvl 13", GameController.instance!.level!.Name);
    }

    [Fact]
    public void A_goal_reached_in_the_last_seconds_shows_the_complete_panel_over_the_fail_panel_with_the_new_balance()
    {
        using var host = LevelPlay.Start(10, s => s.SetInt(PrefKeys.Coins, 250));
        Assert.Equal("250", host.TextOf("coinstxt"));
        // The order matters: the goal is reached first, and only then is the clock cut to 2 s, so
        // time runs out while the success panel is still pending.
        LevelPlay.ParkInBay(host);
        Assert.True(host.RunUntil(() => host.IsShown("ParkingImage"), 2));
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 2f;
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), 3));
        // Shows that the fail panel really came first; otherwise the check that completion still
        // follows would not test the overlap.
        Assert.False(host.IsShown("CompletePannel"));
        Assert.True(host.RunUntil(() => LevelPlay.Complete(host), 3));
        // both stay up, the reward on top: its buttons take the tap and the heads-up coins agree with it
        Assert.True(host.IsShown("FailPannel"));
        Assert.Equal("750", host.TextOf("wincoinstxt"));
        Assert.Equal("750", host.TextOf("coinstxt"));
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal("Lvl 12", GameController.instance!.level!.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(10, false)]
    [InlineData(16, false)]
    public void Where_the_engine_button_shows_the_truck_waits_with_its_engine_off_until_it_is_pressed(int level, bool button)
    {
        using var host = LevelPlay.Start(level);
        // past level 1's fly-over, which hands the truck over after 5 s
        Assert.True(host.RunUntil(() => LevelPlay.Drivable(host) && !LevelPlay.PlacedVehicle(host)!.GetComponent<Body>()!.IsKinematic, 8));
        host.RunFrames(1);
        var truck = LevelPlay.PlayerVehicle(host);
        var v = truck.GetComponent<VehicleController>()!;
        var starter = host.World.FindAny("EngineStarter")!.GetComponent<AudioSource>()!;
        Assert.Equal(button, host.IsShown("EngineButton"));
        // A level that offers the button starts with the engine off, and one without it starts
        // with the engine running.
        Assert.Equal(!button, v.engineRunning);
        Assert.Equal(button ? "ENGINE OFF" : "ENGINE ON", host.TextOf("Engine"));

        var from = truck.Transform.Position;
        host.Input = new DrivingInput { Throttle = 1f };
        host.RunSeconds(2);
        // Releases the throttle before the button is pressed, so the second drive starts from
        // fresh input.
        host.Input = default;
        float moved = Vector3.Distance(from, truck.Transform.Position);
        // Rows without the button end here, as there is nothing to press.
        if (!button)
        {
            Assert.True(moved > 2f, $"moved {moved:0.00} m with the engine running");
            return;
        }
        Assert.True(moved < 0.3f, $"moved {moved:0.00} m with the engine off");
        Assert.True(host.Click("EngineButton"));
        Assert.True(v.engineRunning);
        Assert.Equal(1, starter.PlayCount);
        Assert.False(host.IsShown("EngineButton"));
        host.RunFrames(1);
        Assert.Equal("ENGINE ON", host.TextOf("Engine"));
        // Measured anew, since the truck may have shifted by up to 0.3 m with the engine off.
        from = truck.Transform.Position;
        host.Input = new DrivingInput { Throttle = 1f };
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(from, truck.Transform.Position) > 2f);
    }

    [Fact]
    public void Time_up_shows_the_banner_and_the_fail_panel_whose_restart_replays_the_level()
    {
        using var host = LevelPlay.Start(13);
        host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 0.5f;
        host.RunSeconds(1);
        Assert.True(host.IsShown("FailPannel"));
        // The trailing space belongs to the expected text; the comparison is exact.
        Assert.Equal("Time's Up You Are Late ", host.TextOf("TimeUptext"));
        // Counted before the click, so the wait ends on the reload that Restart causes and not on
        // the load that started the level.
        int loads = host.World.Loader.LoadsCompleted;
        Assert.True(host.Click("Restart"));
        Assert.True(host.RunUntil(() => host.World.Loader.LoadsCompleted > loads, 5));
        host.RunFrames(2);
        Assert.False(host.IsShown("FailPannel"));
        Assert.Equal("Lvl 14", GameController.instance!.level!.Name);
    }

    /// <summary>
    /// Holds a key for one frame and then runs a frame with blank input, so that two taps in a row
    /// are seen as two presses. DrivingInput is a struct, so the lambda changes its own copy and
    /// has to return it.
    /// </summary>
    static void Tap(HeadlessHost host, Func<DrivingInput, DrivingInput> key)
    {
        host.Input = key(default);
        host.RunFrames(1);
        host.Input = default;
        host.RunFrames(1);
    }

    [Fact]
    public void The_pause_key_pauses_and_resumes_and_the_reset_key_stands_the_truck_up()
    {
        using var host = LevelPlay.Start(12);
        Tap(host, i => { i.PausePressed = true; return i; });
        Assert.True(host.IsShown("PausePannel"));
        // the control panel's keys wait while paused
        var truck = LevelPlay.PlayerVehicle(host);
        // Reset lifts the truck by more than 2 m, so staying within 1 m of this height shows that
        // the key was ignored while paused.
        float y = truck.Transform.Position.Y;
        Tap(host, i => { i.ResetPressed = true; return i; });
        Assert.True(truck.Transform.Position.Y < y + 1f);
        Tap(host, i => { i.PausePressed = true; return i; });
        Assert.False(host.IsShown("PausePannel"));
        // Read again after resuming, so the rise is measured from where the truck stands now.
        y = truck.Transform.Position.Y;
        Tap(host, i => { i.ResetPressed = true; return i; });
        Assert.True(truck.Transform.Position.Y > y + 2f, $"{truck.Transform.Position.Y} after reset from {y}");
    }

    [Fact]
    public void The_engine_key_presses_the_engine_button()
    {
        using var host = LevelPlay.Start(1);
        host.RunFrames(2);
        var v = LevelPlay.PlayerVehicle(host).GetComponent<VehicleController>()!;
        Assert.False(v.engineRunning);
        Tap(host, i => { i.EnginePressed = true; return i; });
        Assert.True(v.engineRunning);
        Assert.False(host.IsShown("EngineButton"));
    }

    [Fact]
    public void The_pause_key_does_nothing_over_a_result_panel()
    {
        using var host = LevelPlay.Start(12);
        UiManager.instance!.OnFail();
        // while the fail panel is on its way, and once it is up
        Tap(host, i => { i.PausePressed = true; return i; });
        Assert.False(host.IsShown("PausePannel"));
        LevelEndPlay.Settle(host);
        Tap(host, i => { i.PausePressed = true; return i; });
        Assert.False(host.IsShown("PausePannel"));
        Assert.True(host.IsShown("FailPannel"));
    }
}
