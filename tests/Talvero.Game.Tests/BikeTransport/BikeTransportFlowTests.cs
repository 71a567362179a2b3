/*
 * Checks bike transport levels moment by moment in a headless host: start, parks, hand-over from
 * one vehicle to the next, pause, unlocks, next and time-up, and then the two cameras. The
 * vehicles of all levels sit in one array on the controller, and a row of BikeLevelTable says
 * which of them a level uses, so the vehicle numbers here are places in that array, not within the
 * level. In a level with two vehicles the second takes over about a second after the first park,
 * so tests run the host past that delay before they park the second.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The bike transport scene: its start, parks and hand-overs, pause, the unlocks, next and time-up.</summary>
public class BikeTransportFlowTests
{
    static GameControllerBike Gc => BikeTransportPlay.Controller;

    /// <summary>The level's task is told as it starts, under the top bar, and goes after a few seconds.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(19)]
    public void The_level_tells_its_task_for_its_first_seconds(int index)
    {
        using var host = BikeTransportPlay.Start(index);
        host.RunSeconds(1);
        Assert.True(host.IsShown(LevelBriefing.BannerName));
        Assert.Equal(BikeTransportPlay.Definition(index).Objective, host.TextOf("ObjectiveText"));
        // One second has already passed, so this ends a second after the banner's time is up. The
        // duration is read from LevelBriefing, so the test follows a change to it.
        host.RunSeconds(new LevelBriefing().Seconds);
        Assert.False(host.IsShown(LevelBriefing.BannerName));
    }

    [Fact]
    public void Level_one_gives_the_first_police_bike_with_the_chase_camera_and_keeps_the_second_waiting()
    {
        using var host = BikeTransportPlay.Start(0, s => s.SetInt(PrefKeys.Coins, 321));
        var gc = Gc;
        Assert.Equal(0, BikeTransportPlay.Ui.LevelIndexBike);
        Assert.Equal(0, gc.Current);
        var bike = gc.vehicles[0]!;
        var chase = gc.BikeCamera!.GetComponent<ChaseCamera>()!;
        Assert.True(gc.BikeCamera.ActiveInHierarchy);
        Assert.False(gc.CarCamera!.ActiveInHierarchy);
        Assert.Same(bike, chase.target);
        // A bike fills the ridden-bike slot and leaves the player-vehicle slot empty; a car level
        // fills the latter instead, as the one-car test shows.
        Assert.Same(bike.GetComponent<BikeController>(), VehicleSceneManager.Of(host.World).RiddenBike);
        Assert.Null(VehicleSceneManager.Of(host.World).ActivePlayerVehicle);
        Assert.True(host.IsShown("CarController") && host.IsShown("Timer") && host.IsShown("Pause"));
        Assert.Equal("321", host.TextOf("coinstxt"));
        Assert.True(bike.Find(GameControllerBike.PoliceLightsName)!.ActiveSelf);
        Assert.True(gc.endPositions[0]!.ActiveSelf);
        Assert.False(gc.endPositions[1]!.ActiveSelf);
        // the second bike stands where it waits: braked, no arrow, no park detection
        var second = gc.vehicles[1]!;
        Assert.True(second.ActiveInHierarchy);
        Assert.True(second.GetComponent<DrivableVehicle>()!.IsFrozen);
        Assert.False(GameControllerBike.Detector(second)!.Enabled);
        Assert.False(second.Find(GoalEnding.DriveMarkerName)!.ActiveSelf);
        // nothing of the other levels is switched on
        for (int k = 2; k < BikeLevelTable.VehicleCount; k++) Assert.False(gc.vehicles[k]!.ActiveInHierarchy, "vehicle " + k);
        Assert.True(gc.LevelObject(0)!.ActiveSelf);
        Assert.False(gc.LevelObject(1)!.ActiveSelf);
        Assert.Contains("Started_Level_Of_2_Level_0", ParkingRig.Events(host));
    }

    /// <summary>
    /// Each row gives the level, then whether the siren, the garage and the simulator handling are
    /// expected. The simulator column also decides the camera: true expects the follow camera,
    /// false the chase camera.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(3, true, false, true)]
    [InlineData(4, true, true, false)]
    [InlineData(5, false, false, false)]
    [InlineData(11, false, true, false)]
    [InlineData(12, false, true, false)]
    [InlineData(15, false, false, false)]   // a bike level: the car camera is off
    [InlineData(16, false, false, true)]
    [InlineData(17, false, true, true)]
    [InlineData(19, false, false, true)]
    public void Siren_garage_and_handling_follow_the_level(int index, bool siren, bool garage, bool simulator)
    {
        // Handling is set to arcade beforehand, so a car level passes only if starting it really
        // switches to the simulator preset.
        using var host = BikeTransportPlay.Start(index, before: h => VehicleSceneManager.Of(h.World).BehaviourType = HandlingPreset.Arcade);
        var ui = BikeTransportPlay.Ui;
        Assert.Equal(siren, ui.policesiren!.ActiveSelf);
        Assert.Equal(garage, ui.Garage_3!.ActiveSelf);
        Assert.Equal(simulator ? HandlingPreset.Simulator : HandlingPreset.Arcade, VehicleSceneManager.Of(host.World).BehaviourType);
        // car levels drive with the follow camera, bike levels with the chase camera
        Assert.Equal(simulator, Gc.CarCamera!.ActiveInHierarchy);
        Assert.Equal(!simulator, Gc.BikeCamera!.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_park_of_two_hands_over_a_second_later_and_the_second_wins()
    {
        using var host = BikeTransportPlay.Start(0);
        var gc = Gc;
        BikeTransportPlay.Park(host, 0);
        Assert.Equal(1, gc.ParkCount);
        Assert.False(gc.Won);
        Assert.True(gc.vehicles[0]!.GetComponent<DrivableVehicle>()!.IsFrozen);
        Assert.True(host.IsShown("ParkingImage"));
        // The park is counted and the first bike frozen at once, but the turn has not passed on
        // yet; that needs the second run below.
        Assert.Equal(0, gc.Current);
        host.RunSeconds(1.0);
        Assert.Equal(1, gc.Current);
        Assert.False(host.IsShown("ParkingImage"));
        Assert.False(gc.endPositions[0]!.ActiveSelf);
        Assert.True(gc.endPositions[1]!.ActiveSelf);
        // The detectors swap along with the bays, so a vehicle left standing in its bay cannot
        // count a second time.
        Assert.False(GameControllerBike.Detector(gc.vehicles[0])!.Enabled);
        Assert.True(GameControllerBike.Detector(gc.vehicles[1])!.Enabled);
        Assert.False(gc.vehicles[0]!.Find(GameControllerBike.PoliceLightsName)!.ActiveSelf);
        Assert.Same(gc.vehicles[1], gc.BikeCamera!.GetComponent<ChaseCamera>()!.target);
        Assert.False(gc.vehicles[1]!.GetComponent<DrivableVehicle>()!.IsFrozen);
        Assert.True(host.IsShown("CarController"));

        BikeTransportPlay.Park(host, 1);
        Assert.True(gc.Won);
        Assert.True(BikeTransportPlay.Complete);
        Assert.False(host.IsShown("CarController"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(1, host.Settings.GetInt(PrefKeys.UnlockedLevelsBike));
        Assert.Contains("Success_Mode_2_Level_0", ParkingRig.Events(host));
    }

    [Fact]
    public void A_one_car_level_is_won_by_its_park_and_the_car_stays_parked()
    {
        using var host = BikeTransportPlay.Start(1);
        var gc = Gc;
        // Level 1 uses only the vehicle at place 2 in the shared array, after the two bikes of
        // level 0.
        var car = gc.vehicles[2]!;
        Assert.Same(car.GetComponent<VehicleController>(), VehicleSceneManager.Of(host.World).ActivePlayerVehicle);
        BikeTransportPlay.Park(host, 2);
        Assert.True(gc.Won);
        Assert.True(BikeTransportPlay.Complete);
        Assert.False(host.IsShown("CarController"));
        // Longer than the one-second hand-over, so a hand-over started by mistake would have shown
        // itself by now.
        host.RunSeconds(1.5);
        // nothing hands the won car back: it stays frozen behind the panel
        Assert.True(car.GetComponent<DrivableVehicle>()!.IsFrozen);
        Assert.False(host.IsShown("ParkingImage"));
    }

    [Fact]
    public void A_pause_between_the_two_parks_keeps_the_first()
    {
        using var host = BikeTransportPlay.Start(2);
        var ui = BikeTransportPlay.Ui;
        BikeTransportPlay.Park(host, 3);
        // Just past the hand-over, so the pause falls while the second vehicle is being driven.
        host.RunSeconds(1.1);
        ui.PauseButton();
        host.RunFrames(2);
        ui.ResumeButton();
        Assert.Equal(1, Gc.ParkCount);
        BikeTransportPlay.Park(host, 4);
        Assert.True(Gc.Won);
        Assert.Contains("Pause_Mode_2_Level_2", ParkingRig.Events(host));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(14)]
    public void Pause_hides_the_goal_arrow_of_the_vehicle_driven_and_resume_brings_it_back(int index)
    {
        using var host = BikeTransportPlay.Start(index);
        var marker = Gc.Driven!.Find(GoalEnding.DriveMarkerName)!;
        Assert.True(marker.ActiveSelf);
        // No frame runs between the button and the checks, so the button's own handler must switch
        // the arrow and the controls, not a later update.
        BikeTransportPlay.Ui.PauseButton();
        Assert.False(marker.ActiveSelf);
        Assert.True(host.IsShown("PausePannel"));
        Assert.False(host.IsShown("CarController"));
        BikeTransportPlay.Ui.ResumeButton();
        Assert.True(marker.ActiveSelf);
        Assert.True(host.IsShown("CarController"));
    }

    /// <summary>
    /// Each row changes one thing from the first, which parks: the angle in degrees or the speed in
    /// metres per second. 0.9 × 3.6 = 3.24 km/h, so even creeping fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(40f, 0f, false)]
    [InlineData(0f, 6f, false)]
    [InlineData(0f, 0.9f, false)]   // creeping at walking pace, over 3 km/h
    public void A_bay_counts_only_with_the_vehicle_lined_up_and_stopped(float yawOffset, float speed, bool counts)
    {
        using var host = BikeTransportPlay.Start(5);
        int k = BikeLevelTable.Levels[5].First;
        BikeTransportPlay.PlaceInBay(k, yawOffset);
        var v = Gc.vehicles[k]!;
        var body = v.GetComponent<Body>()!;
        // The speed is set again before each frame, because the vehicle could otherwise slow to a
        // stop and rightly count as parked.
        for (int i = 0; i < 8; i++)
        {
            // held rolling along the bay
            if (speed > 0f) body.LinearVelocity = v.Transform.Forward * speed;
            host.RunFrames(1);
        }
        Assert.Equal(counts ? 1 : 0, Gc.ParkCount);
    }

    [Theory]
    [InlineData(3.0f, 1)]
    [InlineData(3.05f, 0)]
    public void The_downward_ray_finds_a_park_point_at_its_full_length(float below, int parks)
    {
        using var host = BikeTransportPlay.Start(5);
        var gc = Gc;
        // The level's own bay is switched off, so a park can come only from the test point made
        // below.
        gc.endPositions[gc.Current]!.SetActive(false);
        var detector = GameControllerBike.Detector(gc.Driven)!;
        // lifted clear of the ground so only the test point lies within reach
        detector.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        var at = detector.Transform.Position;
        var point = new SceneObject(host.World, "TestPoint") { Tag = ParkingPointColliderBike.ParkPointTag };
        // The box is 1 m high and centred 0.5 m above the point, so its top lies at at.Y - below.
        // With 3.0 the top is exactly at the end of the ray and is found; with 3.05 it is 5 cm out
        // of reach.
        point.Transform.Position = new Vector3(at.X, at.Y - below - 1f, at.Z);
        var box = point.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(2f, 1f, 2f);
        host.RunFrames(2);
        Assert.Equal(parks, gc.ParkCount);
        // A point that has been counted has its collider switched off, while a missed one keeps it
        // on.
        Assert.Equal(parks == 0, box.Enabled);
    }

    [Fact]
    public void The_waiting_vehicle_counts_no_park_before_its_turn()
    {
        using var host = BikeTransportPlay.Start(0);
        // The second bay is opened by hand and its vehicle put in it, so only the vehicle's
        // waiting state is left to stop the park.
        BikeTransportPlay.Controller.endPositions[1]!.SetActive(true);
        BikeTransportPlay.PlaceInBay(1);
        host.RunSeconds(0.5);
        Assert.Equal(0, Gc.ParkCount);
    }

    /// <summary>
    /// Each row gives the level, the unlock before and the unlock after. Winning level 18 with 18
    /// stored leaves 20, a rise of two, while the win of level 0 above ends at 1.
    /// </summary>
    [Theory]
    [InlineData(18, 18, 20)]
    [InlineData(19, 19, 21)]
    public void The_last_two_levels_raise_the_unlock_again_when_won(int index, int unlocked, int after)
    {
        using var host = BikeTransportPlay.Start(index, s => s.SetInt(PrefKeys.UnlockedLevelsBike, unlocked));
        var row = BikeLevelTable.Levels[index];
        BikeTransportPlay.Park(host, row.First);
        // A negative second place marks a level with one vehicle. Otherwise the wait lets the
        // hand-over finish, since the second vehicle counts no park before its turn.
        if (row.Second >= 0)
        {
            host.RunSeconds(1.1);
            BikeTransportPlay.Park(host, row.Second);
        }
        Assert.True(Gc.Won);
        Assert.Equal(after, host.Settings.GetInt(PrefKeys.UnlockedLevelsBike));
    }

    /// <summary>
    /// Level 19 is the last: 20 is stored and the main menu opens. Index 25 lies beyond it, so it
    /// stays 25 and the same scene opens again. The event carries the stored number, not the level
    /// just left.
    /// </summary>
    [Theory]
    [InlineData(5, 6, SceneNames.BikeTransport, "Next_Level_2_Level_6")]
    [InlineData(19, 20, SceneNames.MainMenu, "Next_Level_2_Level_20")]
    [InlineData(25, 25, SceneNames.BikeTransport, "Next_Level_2_Level_25")]
    public void Next_stores_the_following_level_and_after_the_last_goes_home(int index, int stored, string scene, string evt)
    {
        using var host = BikeTransportPlay.Start(index);
        BikeTransportPlay.Ui.NextLevelButton();
        host.RunFrames(2);
        Assert.Equal(stored, host.Settings.GetInt(PrefKeys.SelectedLevelIndexBike));
        Assert.Equal(scene, host.World.ActiveSceneName);
        Assert.Contains(evt, ParkingRig.Events(host));
    }

    [Fact]
    public void Time_up_shows_the_fail_panel_takes_the_controls_and_no_later_park_wins()
    {
        using var host = BikeTransportPlay.Start(6);
        int limit = ModeTable.BikeTransport.DurationOf(6);
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), limit + 1));
        Assert.False(host.IsShown("CarController"));
        Assert.True(Gc.LevelObject(6)!.ActiveSelf);
        Assert.Contains("TimeFail_Mode_2_Level_6", ParkingRig.Events(host));
        // The vehicle is brought to its bay after the loss, so the count must stay at zero and no
        // win panel may appear.
        BikeTransportPlay.Park(host, BikeLevelTable.Levels[6].First);
        Assert.Equal(0, Gc.ParkCount);
        Assert.False(BikeTransportPlay.Complete);
    }

    [Fact]
    public void Next_after_the_last_truck_level_opens_bike_transport_level_one()
    {
        // A leftover selection of 7 is stored first, so opening at level 0 shows that the step
        // from the truck levels does not resume the old choice.
        using var host = LevelPlay.Start(39, s => s.SetInt(PrefKeys.SelectedLevelIndexBike, 7));
        UiManager.instance!.NextLevelButton();
        host.RunFrames(3);
        Assert.Equal(SceneNames.BikeTransport, host.World.ActiveSceneName);
        Assert.Equal(0, BikeTransportPlay.Ui.LevelIndexBike);
        Assert.Same(Gc.vehicles[0], Gc.Driven);
        Assert.NotNull(Gc.Driven!.GetComponent<BikeController>());
    }

    [Fact]
    public void Every_level_file_brings_the_vehicles_its_table_row_expects()
    {
        foreach (int i in BikeTransportPlay.Shipped())
        {
            var def = BikeTransportPlay.Definition(i);
            var row = BikeLevelTable.Levels[i];
            // The table and the level files describe the same vehicles separately, so a change to
            // one has to be made in the other.
            Assert.Equal(row.Parks, def.Legs.Count);
            var kind = row.Bike ? LevelVehicleKind.Bike : LevelVehicleKind.Car;
            Assert.All(def.Legs, leg => Assert.Equal(kind, leg.VehicleKind));
        }
        // The loop sees only files that exist; the count is what catches a missing one.
        Assert.Equal(ModeTable.BikeTransport.LevelCount, BikeTransportPlay.Shipped().Count());
    }
}

/// <summary>
/// Tests the chase camera on a bike level and the follow camera on a car level with the same code,
/// by picking whichever of the two is switched on.
/// </summary>
public class BikeTransportCameraTests
{
    [Theory]
    [InlineData(0)]   // a bike
    [InlineData(1)]   // a car
    public void At_speed_the_camera_stays_behind_the_vehicle_it_follows(int index)
    {
        using var host = BikeTransportPlay.Start(index);
        var gc = BikeTransportPlay.Controller;
        var v = gc.Driven!;
        var d = v.GetComponent<DrivableVehicle>()!;
        var cam = (gc.BikeCamera!.ActiveInHierarchy ? gc.BikeCamera : gc.CarCamera)!;
        host.Input.Throttle = 1f;
        // The result is not used here, because the next check repeats the condition and reports
        // the speed actually reached.
        host.RunUntil(() => d.speed >= 70f, 10);
        Assert.True(d.speed >= 70f, $"{d.speed:0} km/h");
        // In the vehicle's own space forward is positive Z, so a camera behind it has a negative
        // value. For a vehicle 4 m long the limit is -2 - 4 = -6: at least 4 m behind its tail.
        float behind = v.Transform.InverseTransformPoint(cam.Transform.Position).Z;
        Assert.True(behind < -d.Spec.Length * 0.5f - 4f, $"camera {behind:0.0} m from the middle of a {d.Spec.Length} m vehicle at {d.speed:0} km/h");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_camera_button_changes_the_view_of_the_camera_that_is_on(int index)
    {
        using var host = BikeTransportPlay.Start(index);
        var gc = BikeTransportPlay.Controller;
        // Both cameras are reached through VehicleCamera, so the view can be compared without
        // knowing which kind is on.
        var on = (gc.BikeCamera!.ActiveInHierarchy ? gc.BikeCamera : gc.CarCamera)!.GetComponent<VehicleCamera>()!;
        var before = on.View;
        Assert.True(host.Click("CameraButton"));
        Assert.NotEqual(before, on.View);
    }
}
