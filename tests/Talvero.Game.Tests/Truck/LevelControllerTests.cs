/*
 * Starts the mission scene headless at a zero-based level index (0 is "Lvl 1", 45 is "Lvl 46") and
 * checks what GameController places, shows and stores. Settings such as the chosen vehicle or
 * tanker are written through the start callback, because the level setup reads them. A test then
 * either lets scene time run, or calls a mission, swap or goal method directly and reads the
 * result from the controller's public fields and the world's objects. The controller is reached
 * through a static instance, so it is fetched only after the start.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>
/// Each test starts its own host, and xUnit runs the tests of one class one after another, so
/// within this class the static GameController.instance belongs to the host just started.
/// </summary>
public class LevelControllerTests
{
    [Fact]
    public void Level_one_places_the_truck_shows_its_top_camera_then_hands_over_after_five_seconds()
    {
        // Vehicle 2 is stored so that the name "Truck2" below proves the setting was read; a truck
        // placed without regard to it would not match.
        using var host = MissionRig.Start(0, s => s.SetInt(PrefKeys.CurrentVehicle, 2));
        var gc = GameController.instance!;
        var truck = gc.CurrentTruck!;
        Assert.Equal("Truck2", truck.Name);
        Assert.Equal(gc.TruckPos[0]!.Transform.Position, truck.Transform.Position);
        Assert.NotNull(gc.level);
        Assert.Equal("Lvl 1", gc.level!.Name);
        Assert.True(MissionRig.Shown(host.World, "EngineButton"));
        var top = truck.GetComponent<Success>()!.TopCamera!;
        var cam = gc.RcCameraBool!.GetComponent<Camera>()!;
        Assert.True(top.ActiveSelf);
        // The body is kinematic while the top camera plays, so physics cannot move the truck off
        // its marker before the handover; the flag is cleared along with the camera switch.
        Assert.True(truck.GetComponent<Body>()!.IsKinematic);
        Assert.True(MissionRig.Shown(host.World, "Truck_Buttons"));

        // The three runs add up to 2.1, 4.9 and 5.1 seconds, so the last two bracket the
        // five-second handover within 0.2 s. Lengthening an earlier run shifts the later checks
        // past the switch.
        host.RunSeconds(2.1);
        Assert.True(top.GetChild(0).GetComponent<Animator>()!.Enabled);
        Assert.False(cam.Enabled);
        host.RunSeconds(2.8);
        Assert.True(top.ActiveSelf);
        Assert.False(MissionRig.Shown(host.World, "ControlPanel"));
        host.RunSeconds(0.2);
        Assert.False(top.ActiveSelf);
        Assert.True(cam.Enabled);
        Assert.False(truck.GetComponent<Body>()!.IsKinematic);
        Assert.True(MissionRig.Shown(host.World, "ControlPanel"));
    }

    /// <summary>
    /// One level stands for the whole range: index 12 is "Lvl 13". Nothing is run or called after
    /// the start, so driving has to be on already by the time the start returns.
    /// </summary>
    [Fact]
    public void Levels_eleven_to_forty_switch_driving_on_at_once_and_place_no_vehicle()
    {
        using var host = MissionRig.Start(12);
        var gc = GameController.instance!;
        Assert.Equal("Lvl 13", gc.level!.Name);
        Assert.Null(gc.CurrentTruck);
        Assert.Null(gc.CurrentTrailer);
        Assert.True(gc.RcCameraBool!.GetComponent<Camera>()!.Enabled);
        foreach (var name in new[] { "CarController", "ControlPanel", "NewEnv", "Timer", "Pause" })
            Assert.True(MissionRig.Shown(host.World, name), name);
        Assert.False(MissionRig.Shown(host.World, "Levels"));
    }

    [Fact]
    public void A_level_beyond_the_fortieth_goes_under_the_levels_container()
    {
        using var host = MissionRig.Start(45);
        var gc = GameController.instance!;
        Assert.Equal("Lvl 46", gc.level!.Name);
        // Compared by reference, so a second object that merely shares the container's name would
        // not pass.
        Assert.Same(gc.Levels, gc.level.Parent);
        foreach (var name in new[] { "Levels", "City", "offroad", "ObjectivePanel", "CoinBar", "Timer", "Pause" })
            Assert.True(MissionRig.Shown(host.World, name), name);
        Assert.False(MissionRig.Shown(host.World, "NewEnv"));
    }

    [Fact]
    public void A_missing_level_template_writes_one_line_and_leaves_the_environment()
    {
        // The capture opens before the start because the line is written while the level is being
        // set up; opened afterwards, it would miss it. Other log lines are allowed, but exactly
        // one may name the level.
        using var log = Log.Capture();
        using var host = MissionRig.Start(4);
        Assert.Null(GameController.instance!.level);
        Assert.True(MissionRig.Shown(host.World, "NewEnv"));
        Assert.Single(log.Lines, l => l.Contains("\"Lvl 5\"", StringComparison.Ordinal));
    }

    [Fact]
    public void One_music_track_is_switched_on()
    {
        using var host = MissionRig.Start(11);
        int on = 0;
        // Any of the three tracks may be the one playing, so the test counts active ones instead
        // of naming one. The inactive tracks must still exist, since each lookup is dereferenced.
        for (int i = 0; i < 3; i++) if (host.World.FindAny("Music" + i)!.ActiveSelf) on++;
        Assert.Equal(1, on);
    }

    /// <summary>
    /// The tanker bodies checked here sit at child 4 plus the tanker number: tanker 0 lights child
    /// 4 and tanker 2 lights child 6. Tanker 6 lights none of the three children looked at.
    /// Reordering the trailer's children breaks these indices.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false, false)]
    [InlineData(2, true, false, true, false)]
    [InlineData(6, true, false, false, false)]
    public void Mission_three_shows_the_selected_tanker_body_and_drives_on(int tanker, bool driving, bool b0, bool b2, bool b3)
    {
        using var host = MissionRig.Start(2, s => s.SetInt(PrefKeys.CurrentTanker, tanker));
        var gc = GameController.instance!;
        gc.Mission_3();
        var trailer = gc.CurrentTrailer!;
        Assert.Equal(gc.TrailersPos[2]!.Transform.Position, trailer.Transform.Position);
        Assert.Equal(b0, trailer.GetChild(4).ActiveSelf);
        Assert.Equal(b2, trailer.GetChild(6).ActiveSelf);
        Assert.Equal(b3, trailer.GetChild(7).ActiveSelf);
        Assert.Equal(driving, MissionRig.Shown(host.World, "CarController"));
    }

    /// <summary>
    /// The trailer's own button group does come on with the vehicle; what must stay hidden is
    /// CarController, unlike after Mission_3.
    /// </summary>
    [Fact]
    public void Mission_four_places_the_trailer_truck_and_switches_nothing_else_on()
    {
        using var host = MissionRig.Start(3, s => s.SetInt(PrefKeys.CurrentTanker, 6));
        var gc = GameController.instance!;
        gc.Mission_4();
        Assert.NotNull(gc.CurrentTrailer);
        Assert.False(MissionRig.Shown(host.World, "CarController"));
        Assert.True(MissionRig.Shown(host.World, "TruckTrailer_Buttons"));
    }

    [Fact]
    public void Mission_six_turns_to_rain_and_night_five_seconds_later()
    {
        using var host = MissionRig.Start(5);
        var gc = GameController.instance!;
        gc.Mission_6();
        // Checks at 4.9 s and 5.1 s after the call pin the delay to five seconds, so the wait has
        // to count from Mission_6 and not from the scene's start.
        host.RunSeconds(4.9);
        Assert.False(MissionRig.Shown(host.World, "RainyParticle"));
        host.RunSeconds(0.2);
        Assert.True(MissionRig.Shown(host.World, "RainyParticle"));
        Assert.True(MissionRig.Shown(host.World, "Storm"));
        Assert.Same(gc.Night, host.World.Sky);
    }

    [Theory]
    [InlineData("Truck-1", PrefKeys.CurrentVehicle, 1, "Truck1")]
    [InlineData("Truck-3", PrefKeys.CurrentVehicle, 3, "Truck3")]
    public void A_truck_swap_keeps_the_pose_and_shows_the_swap_effect(string type, string key, int value, string created)
    {
        using var host = MissionRig.Start(0);
        var gc = GameController.instance!;
        var old = gc.CurrentTruck!;
        // Moved off its marker first, so that a replacement spawned at the marker could not pass
        // for one that kept the old position.
        old.Transform.Position = new System.Numerics.Vector3(5, 0, 7);
        gc.WithoutVideoUnlocked(type);
        Assert.Equal(value, host.Settings.GetInt(key));
        Assert.True(old.IsDestroyed);
        Assert.Equal(created, gc.CurrentTruck!.Name);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 7), gc.CurrentTruck.Transform.Position);
        Assert.True(gc.RcCameraBool!.GetChild(5).ActiveSelf);
    }

    /// <summary>
    /// "Truck-5" stores vehicle 2, so the number in the type is not the stored value here. The
    /// tanker setting is left at 3, which lights child 4 + 3 = 7 on the new trailer truck.
    /// </summary>
    [Fact]
    public void Truck_five_replaces_the_trailer_truck_with_the_stored_tanker_body()
    {
        using var host = MissionRig.Start(2, s => s.SetInt(PrefKeys.CurrentTanker, 3));
        var gc = GameController.instance!;
        gc.Mission_3();
        gc.CurrentTrailer!.Transform.Position = new System.Numerics.Vector3(1, 0, 2);
        gc.WithoutVideoUnlocked("Truck-5");
        Assert.Equal(2, host.Settings.GetInt(PrefKeys.CurrentVehicle));
        Assert.Equal("TrailerTruck2", gc.CurrentTrailer!.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), gc.CurrentTrailer.Transform.Position);
        Assert.True(gc.CurrentTrailer.GetChild(7).ActiveSelf);
        Assert.False(gc.CurrentTrailer.GetChild(4).ActiveSelf);
    }

    [Fact]
    public void A_tanker_swap_switches_the_other_bodies_off()
    {
        using var host = MissionRig.Start(2);
        var gc = GameController.instance!;
        gc.Mission_3();
        // Confirms that child 4 is lit before the swap; without this, finding it off afterwards
        // would prove nothing.
        Assert.True(gc.CurrentTrailer!.GetChild(4).ActiveSelf);
        gc.WithoutVideoUnlocked("Truck-8");
        Assert.Equal(2, host.Settings.GetInt(PrefKeys.CurrentTanker));
        Assert.False(gc.CurrentTrailer.GetChild(4).ActiveSelf);
        Assert.True(gc.CurrentTrailer.GetChild(6).ActiveSelf);
    }

    [Fact]
    public void An_unknown_swap_type_stores_nothing_but_shows_the_effect()
    {
        using var host = MissionRig.Start(0);
        var gc = GameController.instance!;
        var truck = gc.CurrentTruck;
        gc.WithoutVideoUnlocked("Truck-12");
        // Holds only because the start stores no vehicle; a callback setting that key would make
        // the check fail whatever the swap does.
        Assert.False(host.Settings.HasKey(PrefKeys.CurrentVehicle));
        Assert.Same(truck, gc.CurrentTruck);
        Assert.True(gc.RcCameraBool!.GetChild(5).ActiveSelf);
    }

    [Fact]
    public void The_first_level_goal_switches_to_the_end_camera()
    {
        using var host = MissionRig.Start(0);
        GameController.instance!.SuccessDecision();
        Assert.True(host.World.FindAny("EndCamera")!.ActiveSelf);
        Assert.False(GameController.instance.CarCamera!.ActiveSelf);
    }

    [Fact]
    public void Other_levels_keep_their_camera_at_the_goal()
    {
        using var host = MissionRig.Start(11);
        GameController.instance!.SuccessDecision();
        Assert.True(GameController.instance.CarCamera!.ActiveSelf);
    }

    /// <summary>
    /// The index is the mission number less one and also picks the marker. The truck flag selects
    /// both the controller field and the marker array, so a vehicle put in the wrong field fails.
    /// Missions 9 and 10 place a truck but leave driving and its camera off.
    /// </summary>
    [Theory]
    [InlineData(1, "Mission_2", true, "Truck_Buttons", true)]
    [InlineData(8, "Mission_9", true, "Truck_Buttons", false)]
    [InlineData(9, "Mission_10", true, "Truck_Buttons", false)]
    [InlineData(7, "Mission_8", false, "TruckTrailer_Buttons", true)]
    public void Each_mission_places_its_vehicle_at_the_level_marker_and_shows_its_buttons(int index, string mission, bool truck, string buttons, bool driving)
    {
        using var host = MissionRig.Start(index, s => s.SetInt(PrefKeys.CurrentVehicle, 3));
        var gc = GameController.instance!;
        // Found by name because attribute arguments must be constants. The compiler does not check
        // these strings, so renaming a mission method makes the lookup return null and the test
        // fail at run time.
        typeof(GameController).GetMethod(mission)!.Invoke(gc, null);
        var placed = truck ? gc.CurrentTruck : gc.CurrentTrailer;
        var marker = truck ? gc.TruckPos[index] : gc.TrailersPos[index];
        Assert.NotNull(placed);
        // Matches both "Truck3" and "TrailerTruck3", the stored vehicle being 3.
        Assert.EndsWith("3", placed!.Name);
        Assert.Equal(marker!.Transform.Position, placed.Transform.Position);
        Assert.True(MissionRig.Shown(host.World, buttons));
        Assert.Equal(driving, MissionRig.Shown(host.World, "CarController"));
        Assert.Equal(driving, gc.RcCameraBool!.GetComponent<Camera>()!.Enabled);
        Assert.Equal(index == 1, MissionRig.Shown(host.World, "EngineButton"));
    }

    [Fact]
    public void Vehicle_selection_names_the_active_player_vehicle()
    {
        using var host = MissionRig.Start(0, s => s.SetInt(PrefKeys.CurrentVehicle, 2));
        var gc = GameController.instance!;
        var manager = Talvero.Vehicles.VehicleSceneManager.Of(host.World);
        gc.VehicleSelection(2);
        Assert.Same(gc.CurrentTruck!.GetComponent<Talvero.Vehicles.VehicleController>(), manager.ActivePlayerVehicle);
        Assert.True(manager.ActivePlayerVehicle!.canControl);
        // Selecting 5 after a valid choice shows that the earlier vehicle is cleared and not kept
        // as the active one.
        gc.VehicleSelection(5);
        Assert.Null(manager.ActivePlayerVehicle);
    }
}
