/*
 * Puts vehicles straight onto their goals in levels 28, 30, 31, 32, 33 and 39 instead of driving
 * them there, then steps simulated time and checks what is active, on screen and paid out. Each
 * test opens its own host through LegPlay.Start and reads the GameController and UiManager
 * instances after that. Delays are checked in pairs: one run ends just short of the delay constant
 * and a short second run carries past it. Simulated time adds up over a test, so adding or moving
 * a RunSeconds call shifts the later checks.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The lift, the two-bay hand-over, the cut-scene bay, the convoy coupling, the plank and the jumps, in the real mission scene.</summary>
public class LiftBayConvoyTests
{
    [Fact]
    public void Parking_the_first_of_two_shows_the_image_for_two_seconds_then_the_second_takes_over_with_its_engine_running()
    {
        // Lvl 28: the rig leaves its tanker in the bay, a rigid truck takes over
        using var host = LegPlay.Start(28);
        var ui = UiManager.instance!;
        var gc = GameController.instance!;
        var (first, second) = (LegPlay.Vehicles()[0], LegPlay.Vehicles()[1]);
        // Fetched while the first truck is still active, because its load objects are checked
        // after the hand-over has switched that truck off.
        var bay = first.GetComponent<PakingPointfor1stVehcile>()!;
        LegPlay.ParkLeg(host, 0);
        Assert.True(LegPlay.Shown(host, ui.ParkingImage));
        Assert.False(LegPlay.Shown(host, gc.CarController));
        Assert.True(first.GetComponent<VehicleController>()!.IsFrozen);
        // Stops 0.1 s before the hand-over is due; the 0.2 s run below ends 0.1 s after it, so the
        // step has to fall inside that window.
        host.RunSeconds(FirstBayGoal.HandOverDelay - 0.1);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        // one delayed call: switching its own truck off first does not cut the rest of the step short
        host.RunSeconds(0.2);
        Assert.False(first.ActiveSelf);
        Assert.False(LegPlay.Shown(host, ui.ParkingImage));
        Assert.True(second.ActiveSelf);
        Assert.True(second.GetComponent<VehicleController>()!.engineRunning);
        // Being visible is not enough for the second truck: the vehicle manager, the camera, the
        // goal and the touch controls all have to move over to it in the same step.
        Assert.Same(second.GetComponent<VehicleController>(), VehicleSceneManager.Of(host.World).ActivePlayerVehicle);
        Assert.Same(second, LegPlay.Camera(host).target);
        Assert.True(LegPlay.Shown(host, LegPlay.Goal(1)));
        Assert.True(LegPlay.Shown(host, gc.CarController));
        // the rig has left its load behind
        Assert.True(bay.dumtruck!.ActiveSelf);
        Assert.False(bay.dumtralor!.ActiveSelf);
        Assert.False(bay.planer!.ActiveSelf);

        // Read after the first leg, so the 500 checked at the end covers the second leg alone.
        int coins = LegPlay.Coins(host);
        LegPlay.ParkLeg(host, 1);
        Assert.True(LegPlay.Shown(host, ui.Gold_Coins));
        host.RunSeconds(PakingPointfor2ndVehcile.SuccessDelay - 0.1);
        Assert.False(LegPlay.Complete(host));
        host.RunSeconds(0.2);
        LevelEndPlay.Settle(host);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
    }

    [Fact]
    public void Touching_a_bay_is_not_parking_in_it()
    {
        using var host = LegPlay.Start(28);
        var v = LegPlay.Vehicle(0);
        var bay = LegPlay.BayObject(0);
        // nose in, the trailer still out on the yard
        var rect = bay.GetComponent<ParkingBay>()!.Rect;
        // The yaw matches the bay, so only the position can keep the goal from firing. The 6 m
        // offset runs along world Z, not along the bay's heading, so it depends on how this
        // level's bay is turned.
        LegPlay.Stand(v, new Vector3(rect.X, 0f, rect.Z - 6f), rect.Yaw);
        host.RunSeconds(2);
        Assert.False(v.Object.GetComponent<BayGoal>()!.HasFired);
        Assert.False(v.IsFrozen);
        Assert.False(UiManager.instance!.ParkingImage!.ActiveSelf);
    }

    [Fact]
    public void On_a_lift_level_the_controls_are_off_from_the_lift_door_until_two_seconds_after_the_car_appears()
    {
        // Lvl 30: the carrier stops at the workshop door, the car goes up on the lift
        using var host = LegPlay.Start(30);
        var gc = GameController.instance!;
        var (carrier, car) = (LegPlay.Vehicles()[0], LegPlay.Vehicles()[1]);
        // Unlike level 28, the swap from carrier to car is checked right after parking, with no
        // delay in between; only the controls come back later.
        LegPlay.ParkLeg(host, 0);
        Assert.False(LegPlay.Shown(host, gc.CarController));
        Assert.False(carrier.ActiveSelf);
        Assert.True(car.ActiveSelf);
        Assert.True(car.GetComponent<VehicleController>()!.engineRunning);
        Assert.Same(car, LegPlay.Camera(host).target);
        Assert.True(LegPlay.Shown(host, LegPlay.Goal(1)));
        // Ends 0.15 s short of the delay, and the 0.3 s run below ends 0.15 s past it.
        host.RunSeconds(LifterFinalPoint.ControlsDelay - 0.15);
        Assert.False(LegPlay.Shown(host, gc.CarController));
        host.RunSeconds(0.3);
        Assert.True(LegPlay.Shown(host, gc.CarController));
    }

    [Fact]
    public void The_lift_rises_to_1_15_m_in_one_second_with_the_car_on_it_and_the_success_panel_follows_three_seconds_later()
    {
        using var host = LegPlay.Start(30);
        LegPlay.ParkLeg(host, 0);
        // Waits until the controls are back from the first hand-over. Otherwise the check that
        // they are off after the second leg would pass on the old state and prove nothing about
        // the lift.
        host.RunSeconds(LifterFinalPoint.ControlsDelay + 0.1);
        var car = LegPlay.Vehicles()[1];
        var lift = car.GetComponent<LifterFinalPoint>()!;
        int coins = LegPlay.Coins(host);
        LegPlay.ParkLeg(host, 1);
        // Taken before the rise is run, as the base for measuring how far the lift carries the
        // car.
        float carHeight = car.Transform.Position.Y;
        Assert.False(LegPlay.Shown(host, GameController.instance!.CarController));
        Assert.True(lift.liftercar!.ActiveSelf);
        host.RunSeconds(LifterFinalPoint.RiseSeconds + 0.05);
        // The deck is compared in local space to two decimals, while the car is measured by its
        // change in world height and gets the wider range of 1.0 to 1.2 m.
        Assert.Equal(LifterFinalPoint.DeckHeight, lift.lifter!.Transform.LocalPosition.Y, 2);
        Assert.InRange(car.Transform.Position.Y - carHeight, 1.0f, 1.2f);
        Assert.False(lift.liftercar.ActiveSelf);
        Assert.True(lift.dumperCar!.ActiveSelf);
        Assert.True(LegPlay.Shown(host, UiManager.instance!.ParkingImage));
        // The rise was overrun by 0.05 s, so this ends 0.1 s short of SuccessDelay counted from
        // the top of the lift, and the 0.2 s below ends 0.1 s past it.
        host.RunSeconds(LifterFinalPoint.SuccessDelay - 0.15);
        Assert.False(LegPlay.Complete(host));
        host.RunSeconds(0.2);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 500, LegPlay.Coins(host));
    }

    /// <summary>
    /// Pairs each cut-scene level with the camera pitch expected there; the rest of the sequence is
    /// the same for both.
    /// </summary>
    public static TheoryData<int, float> CutScenes() => new()
    {
        { 32, OilTruckParking.OilTrailerPitch },
        { 39, OilTruckParking.TruckPitch },
    };

    [Theory]
    [MemberData(nameof(CutScenes))]
    public void A_cut_scene_bay_hands_the_camera_to_the_departing_truck_and_the_cut_scene_ends_the_level(int level, float pitch)
    {
        using var host = LegPlay.Start(level);
        var goal = LegPlay.Vehicles()[0].GetComponent<OilTruckParking>()!;
        var scene = goal.CutScene!.GetComponent<OilCutScene>()!;
        LegPlay.ParkLeg(host, 0);
        Assert.True(LegPlay.Shown(host, UiManager.instance!.ParkingImage));
        host.RunSeconds(OilTruckParking.CutSceneDelay - 0.1);
        Assert.False(goal.CutScene.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.True(goal.CutScene.ActiveSelf);
        Assert.False(goal.Object.ActiveSelf);
        Assert.Same(goal.CutSceneTruck, LegPlay.Camera(host).target);
        Assert.Equal(pitch, LegPlay.Camera(host).pitchAngle);
        // Sampled about 0.1 s into the cut-scene, so the distance below is what the truck covers
        // in half of the scene's length.
        var from = goal.CutSceneTruck!.Transform.Position;
        host.RunSeconds(scene.Seconds / 2);
        Assert.True(Vector3.Distance(from, goal.CutSceneTruck.Transform.Position) > 10f, "the truck drives off");
        Assert.False(LegPlay.Complete(host));
        // Half of the scene has already run, so this allows the other half plus 0.5 s of slack;
        // the level has to complete through the cut-scene, since nothing else is triggered here.
        Assert.True(host.RunUntil(() => LegPlay.Complete(host), scene.Seconds / 2 + 0.5));
    }

    [Fact]
    public void The_convoy_picks_up_money_and_coupling_shows_the_coins_at_once_and_the_success_panel_five_seconds_later()
    {
        // Lvl 31
        using var host = LegPlay.Start(31);
        var truck = LegPlay.Vehicle(0);
        var ui = UiManager.instance!;
        int coins = LegPlay.Coins(host);
        var money = GameController.instance!.level!.Find("Money0")!;
        LegPlay.Stand(truck, money.Transform.Position, 90f);
        host.RunSeconds(0.2);
        Assert.False(money.ActiveSelf);
        Assert.Equal(coins + 50, LegPlay.Coins(host));
        // The label is compared as well as the stored balance, so a pickup that pays without
        // refreshing the text fails.
        Assert.Equal((coins + 50).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.coinstxt!.Content);

        // backed onto the connector, lined up with the trailer and still
        var connector = LegPlay.BayObject(0);
        // With the truck's position at mid-length, moving it forward by half its length less 1 m
        // leaves the tail 1 m behind the connector: an 8 m truck stands 3 m ahead and its tail
        // reaches back 4 m. YawOf is converted from radians to the degrees Stand takes.
        float rear = truck.Spec.Length * 0.5f;
        LegPlay.Stand(truck, connector.Transform.Position + connector.Transform.Forward * (rear - 1f), DrivableVehicle.YawOf(connector.Transform) * 180f / MathF.PI);
        host.RunSeconds(0.2);
        Assert.True(truck.IsFrozen);
        Assert.True(LegPlay.Shown(host, ui.Gold_Coins));
        var cam = LegPlay.Camera(host);
        Assert.Equal((Big_Truck_Manager.CameraHeight, Big_Truck_Manager.CameraDistance, Big_Truck_Manager.CameraPitch), (cam.height, cam.distance, cam.pitchAngle));
        // 0.2 s has already run since coupling, so this ends 0.1 s short of the delay and the next
        // 0.2 s ends 0.1 s past it.
        host.RunSeconds(Big_Truck_Manager.SuccessDelay - 0.3);
        Assert.False(LegPlay.Complete(host));
        host.RunSeconds(0.2);
        LevelEndPlay.Settle(host);
        Assert.True(LegPlay.Complete(host));
        Assert.Equal(coins + 50 + 500, LegPlay.Coins(host));
    }

    [Fact]
    public void A_truck_crossing_the_coupling_askew_does_not_couple()
    {
        using var host = LegPlay.Start(31);
        var truck = LegPlay.Vehicle(0);
        var connector = LegPlay.BayObject(0);
        // The truck stands 2 m to the side and a quarter turn off the connector's heading, and
        // must still be free after a full second.
        LegPlay.Stand(truck, connector.Transform.Position + connector.Transform.Right * 2f, DrivableVehicle.YawOf(connector.Transform) * 180f / MathF.PI + 90f);
        host.RunSeconds(1);
        Assert.False(truck.IsFrozen);
        Assert.False(UiManager.instance!.Gold_Coins!.ActiveSelf);
    }

    [Fact]
    public void The_plank_slides_out_and_holds_the_truck_for_a_second_and_leaving_it_never_draws_it_back()
    {
        // Lvl 30 has a loading plank across the road before the depot
        using var host = LegPlay.Start(30);
        var truck = LegPlay.Vehicle(0);
        var plank = GameController.instance!.level!.Find("LoadingPlank")!;
        var c = plank.GetComponent<truckanimation>()!;
        var slide = c.truckplank!.GetComponent<Animator>()!;
        Assert.False(slide.GetBool(truckanimation.SlideFlag));
        LegPlay.Stand(truck, plank.Transform.Position, 90f);
        host.RunSeconds(0.1);
        Assert.True(slide.GetBool(truckanimation.SlideFlag));
        Assert.True(truck.Body!.IsKinematic);
        Assert.Equal("Slide", slide.CurrentState);
        // out again before the second is up: the plank stays out
        LegPlay.Stand(truck, plank.Transform.Position + new Vector3(-12f, 0f, 0f), 90f);
        host.RunSeconds(0.3);
        Assert.True(slide.GetBool(truckanimation.SlideFlag));
        // Brings the time since the truck touched the plank to 0.1 + 0.3 + 0.7 = 1.1 s. The hold
        // ends by time, not by leaving: the truck was moved 12 m away long before.
        host.RunSeconds(0.7);
        Assert.False(truck.Body.IsKinematic);
        Assert.False(plank.ActiveSelf);
    }

    [Fact]
    public void Three_jumps_in_a_row_each_show_one_onlooker_for_two_seconds()
    {
        // Lvl 33 lays out three jumps
        using var host = LegPlay.Start(33);
        var truck = LegPlay.Vehicle(0);
        var level = GameController.instance!.level!;
        for (int i = 0; i < 3; i++)
        {
            var jump = level.Find("Jump" + i)!;
            var c = jump.Find("JumpZone")!.GetComponent<rampjump>()!;
            LegPlay.Stand(truck, jump.Transform.Position, DrivableVehicle.YawOf(jump.Transform) * 180f / MathF.PI);
            host.RunSeconds(0.1);
            // Exactly one onlooker may be active, and checkgirl has to be the index of that one.
            Assert.Single(c.Girl, g => g!.ActiveSelf);
            Assert.True(c.Girl[c.checkgirl]!.ActiveSelf);
            host.RunSeconds(rampjump.ShowSeconds);
            Assert.All(c.Girl, g => Assert.False(g!.ActiveSelf));
            // Takes the truck 40 m off the jump and lets 0.1 s pass there, so standing it on the
            // next jump is a fresh entry.
            LegPlay.Stand(truck, jump.Transform.Position + new Vector3(0f, 0f, 40f), 180f);
            host.RunSeconds(0.1);
        }
    }
}
