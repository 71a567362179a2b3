/*
 * Parks tankers and trucks at the filling stations of levels 29, 27 and 26 and checks when each
 * fill starts, how it shows and what it leads to. LegPlay.ParkLeg brings a vehicle into its bay, a
 * button or the station's own timer starts the fill, and the tests step the host by seconds to
 * look at hoses, gauges, panels and coins between steps. Stations are reached through static
 * instances, so AtThePipe and AtThePump first wait until the station is ready. Both helpers return
 * a running host that the calling test must dispose.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The oil stations of the truck levels, played in the real mission scene.</summary>
public class OilStationTests
{
    /// <summary>
    /// A thirtieth of a second, added to or taken off a wait so that a check does not hinge on the
    /// exact frame in which a timer ends.
    /// </summary>
    const float Frame = 1f / 30f;

    /// <summary>Lvl 29: the tanker parks in the gantry bay, the next one rolls in under the pipe and shows its fill button.</summary>
    static (HeadlessHost, CollectOil) AtThePipe()
    {
        var host = LegPlay.Start(29);
        LegPlay.ParkLeg(host, 0);
        var ui = UiManager.instance!;
        // The button's appearance is the sign that the second tanker has arrived, so the static
        // instance is read only after it.
        Assert.True(host.RunUntil(() => LegPlay.Shown(host, ui.fillbtn2), 8), "the pipe's fill button never showed");
        var pipe = CollectOil.instance!;
        // The pipe component sits on the second vehicle, not on the tanker that was just parked.
        Assert.Same(LegPlay.Vehicles()[1], pipe.Object);
        return (host, pipe);
    }

    [Fact]
    public void The_pipe_rolls_the_tanker_in_and_starts_by_itself_five_seconds_after_its_button_shows()
    {
        var (host, pipe) = AtThePipe();
        // The helper hands over the host, so it is this test that disposes it, also when an
        // assertion fails.
        using var _ = host;
        var tanker = pipe.Object;
        Assert.Equal(pipe.final_zPos, tanker.Transform.LocalPosition.Z, 2);
        Assert.True(tanker.GetComponent<VehicleController>()!.IsFrozen);
        Assert.False(LegPlay.Shown(host, GameController.instance!.CarController), "no driving while the tanker is filled");
        // Stops 0.1 s short of the auto-start, then goes 0.1 s past it, which pins the start to a
        // window of 0.2 s.
        host.RunSeconds(CollectOil.AutoStartSeconds - 0.1);
        Assert.False(pipe.ClickBtn);
        host.RunSeconds(0.2);
        Assert.True(pipe.ClickBtn);
        Assert.False(LegPlay.Shown(host, UiManager.instance!.fillbtn2));
    }

    [Fact]
    public void A_second_fill_asked_for_while_the_pipe_runs_changes_nothing()
    {
        var (host, pipe) = AtThePipe();
        using var _ = host;
        Assert.True(host.Click("fillbtn2"));
        host.RunSeconds(1);
        // asked again while the pipe comes down: the button's operation and the auto-start
        GameController.instance!.Full();
        pipe.CheckBtnPressed();
        // One second of the pipe's run is already spent, so this waits for the rest and one frame.
        // A pipe started over by the extra calls would still be about a second short of full
        // length.
        host.RunSeconds(CollectOil.PipeSeconds - 1 + Frame);
        Assert.Equal(1f, pipe.fillingPipe!.Transform.LocalScale.Y, 2);
    }

    [Fact]
    public void A_press_at_four_seconds_starts_the_pipe_then_and_the_success_panel_follows_32_seconds_later()
    {
        var (host, pipe) = AtThePipe();
        using var _ = host;
        var ui = UiManager.instance!;
        int coins = LegPlay.Coins(host);
        host.RunSeconds(4);
        Assert.True(host.Click("fillbtn2"));
        Assert.True(pipe.ClickBtn);
        var gauge = ui.fuelSlider!.GetComponent<Slider>()!;
        var scale = pipe.fillingPipe!.Transform;
        // Read straight after the press: without a short pipe here, the full length checked below
        // would prove no movement.
        Assert.True(scale.LocalScale.Y < 0.2f, "the pipe starts drawn in");

        // the pipe comes down to full length in 3 s, then the cap opens in 1.5 s and the oil runs
        host.RunSeconds(CollectOil.PipeSeconds + Frame);
        Assert.Equal(1f, scale.LocalScale.Y, 2);
        host.RunSeconds(CollectOil.CapSeconds);
        Assert.True(LegPlay.Shown(host, pipe.oilParticles));
        Assert.True(LegPlay.Shown(host, gauge.Object.Parent));
        // the auto-start that was due at 5 s did nothing: one fill, on the press's clock
        host.RunSeconds(CollectOil.FillSeconds / 2);
        Assert.InRange(gauge.Value, 0.4f, 0.6f);

        // Pipe and cap take 3 + 1.5 = 4.5 s, then comes half the fill. Taking these and two frames
        // off the 32 s, and 0.2 s more, stops just before the success panel; the 0.3 s further
        // down carries past it.
        host.RunSeconds(32 - 4.5 - CollectOil.FillSeconds / 2 - 2 * Frame - 0.2);
        Assert.False(LegPlay.Complete(host));
        Assert.False(pipe.oilParticles!.GetComponent<ParticleEmitter>()!.Emitting);
        Assert.False(LegPlay.Shown(host, gauge.Object.Parent));
        host.RunSeconds(0.3);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
        Assert.Equal(0f, gauge.Value);
    }

    /// <summary>Lvl 27: the tanker parks in the pump bay, the one at the pump shows the pump button.</summary>
    static (HeadlessHost, FillPumpOil) AtThePump()
    {
        var host = LegPlay.Start(27);
        LegPlay.ParkLeg(host, 0);
        // The null test comes first because the pump may not have registered itself in the early
        // frames of the wait.
        Assert.True(host.RunUntil(() => FillPumpOil.instance != null && LegPlay.Shown(host, UiManager.instance!.fullpumpbtn), 4));
        return (host, FillPumpOil.instance!);
    }

    [Fact]
    public void The_pump_hose_reaches_out_to_1_35_fills_for_20_seconds_draws_back_to_0_1_and_succeeds_27_seconds_after_the_press()
    {
        var (host, pump) = AtThePump();
        using var _ = host;
        int coins = LegPlay.Coins(host);
        var hose = pump.pipe!.Transform;
        Assert.Equal(FillPumpOil.HoseIn, hose.LocalScale.Y, 2);
        Assert.True(host.Click("fullpumpbtn"));
        host.RunSeconds(FillPumpOil.HoseSeconds + Frame);
        Assert.Equal(FillPumpOil.HoseOut, hose.LocalScale.Y, 2);
        var gauge = UiManager.instance!.fuelSlider!.GetComponent<Slider>()!;
        // A quarter of the 20 s is 5 s, so a gauge that rises evenly stands near 0.25.
        host.RunSeconds(FillPumpOil.FillSeconds / 4);
        Assert.InRange(gauge.Value, 0.2f, 0.3f);
        Assert.True(LegPlay.Shown(host, gauge.Object.Parent));
        host.RunSeconds(FillPumpOil.FillSeconds * 3 / 4);
        Assert.False(LegPlay.Shown(host, gauge.Object.Parent));
        host.RunSeconds(FillPumpOil.HoseSeconds);
        Assert.Equal(FillPumpOil.HoseIn, hose.LocalScale.Y, 2);
        Assert.True(LegPlay.Shown(host, UiManager.instance!.Gold_Coins));
        Assert.False(LegPlay.Complete(host));
        // Hose out, fill and hose back have used 24 of the 27 s. The coins' display is already up
        // at that point, but the level counts as complete only after these last 3 s.
        host.RunSeconds(27 - 24 - 2 * Frame + 0.1);
        LevelEndPlay.Settle(host);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
        Assert.False(LegPlay.Shown(host, UiManager.instance!.Gold_Coins));
    }

    [Fact]
    public void A_second_press_does_nothing_and_a_time_up_during_the_fill_still_ends_with_success_and_its_reward()
    {
        var (host, pump) = AtThePump();
        using var _ = host;
        int coins = LegPlay.Coins(host);
        var timer = host.World.FindComponent<TimeController>()!;
        Assert.True(host.Click("fullpumpbtn"));
        // Two direct calls on top of the click. The single reward of 500 at the end shows that
        // they added no second payment.
        pump.Fill();
        pump.CheckBtnPressed();
        // Five seconds is more than the hose needs and less than the fill, so the clock runs out
        // in the middle of filling.
        timer.timeToCompleteLevel = 5f;
        host.RunSeconds(6);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"), "the time ran out during the fill");
        // The fill carries on behind the fail panel, and completion has to follow without another
        // press.
        Assert.True(host.RunUntil(() => LegPlay.Complete(host), 27));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
        // The number in the event is one below the level number given to LegPlay.Start.
        Assert.Contains("Success_Mode_1_Level_26", MissionRig.Events(host));
    }

    // ---- the two refuelling stations (Lvl 26) ----

    [Fact]
    public void The_first_station_hands_over_7_seconds_after_the_refuel_starts_and_keeps_the_first_truck()
    {
        using var host = LegPlay.Start(26);
        var gc = GameController.instance!;
        var ui = UiManager.instance!;
        var (first, second) = (LegPlay.Vehicles()[0], LegPlay.Vehicles()[1]);
        // The second truck and its goal stay switched off until the first station hands over; if
        // they were on already, the later checks would show nothing.
        Assert.False(second.ActiveSelf);
        Assert.False(LegPlay.Goal(1).ActiveSelf);
        LegPlay.ParkLeg(host, 0);
        // The two stations share fillBtn, and isFirst decides which of them a press serves.
        Assert.True(gc.isFirst);
        Assert.True(LegPlay.Shown(host, ui.fillBtn));
        Assert.False(LegPlay.Shown(host, gc.CarController));
        Assert.False(LegPlay.Shown(host, LegPlay.BayObject(0)));

        Assert.True(host.Click("fillBtn"));
        host.RunSeconds(ParkingCollider1st.FillSeconds + 0.1);
        Assert.True(LegPlay.Shown(host, ui.ParkingImage));
        Assert.False(second.ActiveSelf);
        // With the 0.1 s already waited past the fill, this ends 0.1 s before the hand-over, and
        // the next 0.2 s crosses it.
        host.RunSeconds(ParkingCollider1st.HandOverDelay - 0.2);
        Assert.False(second.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.True(second.ActiveSelf);
        // The hand-over is more than switching the truck on: camera, engine, goal and driving
        // controls all have to move over to it.
        Assert.Same(second, LegPlay.Camera(host).target);
        Assert.True(second.GetComponent<VehicleController>()!.engineRunning);
        Assert.True(LegPlay.Shown(host, LegPlay.Goal(1)));
        Assert.True(LegPlay.Shown(host, gc.CarController));
        Assert.False(LegPlay.Shown(host, ui.ParkingImage));
        // kept: this level's first station leaves its truck standing
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void Parking_the_second_truck_clears_isFirst_so_the_fill_button_refuels_at_the_second_station()
    {
        using var host = LegPlay.Start(26);
        var gc = GameController.instance!;
        LegPlay.ParkLeg(host, 0);
        Assert.True(host.Click("fillBtn"));
        Assert.True(host.RunUntil(() => LegPlay.Vehicles()[1].ActiveSelf, 8));
        int coins = LegPlay.Coins(host);

        LegPlay.ParkLeg(host, 1);
        Assert.False(gc.isFirst);
        var second = ParkingCollider2nd.instance!;
        var gauge = second.fuelSlider!;
        // The second station fills a gauge of its own. Were it the controller's gauge, the
        // readings below could come from the first station.
        Assert.NotSame(gc.fuelSlider!.GetComponent<Slider>(), gauge);
        Assert.True(host.Click("fillBtn"));
        Assert.True(second.ClickBtn);
        host.RunSeconds(ParkingCollider2nd.FillSeconds / 2);
        Assert.True(LegPlay.Shown(host, gauge.Object.Parent));
        Assert.InRange(gauge.Value, 0.4f, 0.6f);
        host.RunSeconds(ParkingCollider2nd.FillSeconds / 2 + 0.1);
        Assert.True(LegPlay.Shown(host, UiManager.instance!.Gold_Coins));
        Assert.False(LegPlay.Shown(host, gauge.Object.Parent));
        host.RunSeconds(ParkingCollider2nd.SuccessDelay);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
    }

    [Fact]
    public void A_first_station_with_no_gauge_still_hands_over()
    {
        using var host = LegPlay.Start(26);
        // Cleared before parking, so the station already finds no gauge when it starts.
        GameController.instance!.fuelSlider = null;
        LegPlay.ParkLeg(host, 0);
        // nobody presses: the station starts by itself and, with nothing to fill, goes straight to the hand-over
        host.RunSeconds(ParkingCollider1st.AutoStartSeconds + ParkingCollider1st.HandOverDelay + 0.1);
        Assert.True(LegPlay.Vehicles()[1].ActiveSelf);
        Assert.True(LegPlay.Shown(host, GameController.instance!.CarController));
    }

    [Fact]
    public void A_restarted_level_registers_its_own_new_stations()
    {
        using var host = LegPlay.Start(26);
        var before = ParkingCollider1st.instance!;
        host.Click("Pause");
        host.Click("Restart");
        var oldController = GameController.instance;
        // A different controller shows that the rebuilt level has taken over. Its level must be
        // set and the truck drivable as well, or the checks below would run on a scene still being
        // built.
        Assert.True(host.RunUntil(() => GameController.instance != oldController && GameController.instance?.level != null && LevelPlay.Drivable(host), 10));
        host.RunFrames(2);
        var after = ParkingCollider1st.instance;
        // The old station is destroyed with its level, so the static instance must have moved on
        // to the new one instead of still pointing at it.
        Assert.True(before.Destroyed);
        Assert.NotNull(after);
        Assert.Same(LegPlay.Vehicles()[0], after!.Object);
        // and the fill button reaches the new one
        LegPlay.ParkLeg(host, 0);
        Assert.True(host.Click("fillBtn"));
        Assert.True(after.ClickBtn);
    }
}
