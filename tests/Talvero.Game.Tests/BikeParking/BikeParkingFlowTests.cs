/*
 * Plays single moments of bike parking levels in a headless host and checks what the player would
 * see, what is stored and which events are logged. Most tests start a level through
 * BikeParkingPlay, set the bike, clock or knocks directly instead of riding, then run the host for
 * a measured time and look at the scene's singletons. Those singletons belong to the running
 * scene, so a test reads them only after Start. Waits are chosen to fall just before or just after
 * a delay in the game, so changing a delay there means changing the waits here.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The bike parking scene: start, the goal, the unlock, crashes, next and time-up.</summary>
public class BikeParkingFlowTests
{
    [Fact]
    public void A_level_starts_with_the_bike_at_its_marker_in_the_ridden_bike_slot_and_a_two_second_start_effect()
    {
        // The index is zero-based while the label counts from one, so level 12 must read "13" on
        // screen.
        using var host = BikeParkingPlay.Start(12, s => s.SetInt(PrefKeys.Coins, 77));
        var gc = GameControllerBikeParking.instance!;
        var manager = VehicleSceneManager.Of(host.World);
        var def = BikeParkingPlay.Definition(12);
        Assert.Equal(12, UiManagerBikeParking.instance!.LevelIndexBikeParking);
        Assert.Equal("13", host.TextOf("LevelNo"));
        Assert.Equal("77", host.TextOf("coinstxt"));
        Assert.True(gc.LevelObject(12)!.ActiveSelf);
        Assert.InRange(BikeParkingPlay.Bike.Transform.Position.X, def.Start.X - 0.5f, def.Start.X + 0.5f);
        Assert.Same(BikeParkingPlay.Rider, manager.ActiveBike);
        Assert.Same(BikeParkingPlay.Rider, manager.PlayerDrivable);
        // The bike takes the bike slot only; the slot for other player vehicles has to stay empty.
        Assert.Null(manager.ActivePlayerVehicle);
        Assert.Same(BikeParkingPlay.Bike, gc.CarCamera!.GetComponent<FollowCamera>()!.target);
        Assert.True(host.IsShown("CarController") && host.IsShown("Timer") && host.IsShown("Pause"));
        Assert.Contains("Started_Level_Of_4_Level_12", ParkingRig.Events(host));
        Assert.True(host.IsShown("starteffect"));
        // 1.8 s and then 0.3 s more make 2.1 s, so the two checks close in on the two-second end
        // of the effect from both sides.
        host.RunSeconds(1.8);
        Assert.True(host.IsShown("starteffect"));
        host.RunSeconds(0.3);
        Assert.False(host.IsShown("starteffect"));
    }

    /// <summary>
    /// Each row gives the level played, the unlock stored before and the unlock expected after.
    /// Level 2 with 2 stored gives 3, while level 2 with 30 stored stays at 30, so replaying an old
    /// level neither raises nor lowers the progress.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(2, 30, 30)]
    [InlineData(7, 7, 8)]
    public void A_park_wins_five_seconds_later_and_only_the_newest_level_raises_the_unlock(int index, int unlocked, int after)
    {
        using var host = BikeParkingPlay.Start(index, s => s.SetInt(PrefKeys.UnlockedLevelsBikeParking, unlocked));
        BikeParkingPlay.PlaceInBay();
        host.RunSeconds(0.6);
        var bay = ParkingPointColliderBikeParking.instance!.GetComponent<ParkingBay>()!;
        Assert.True(ParkingPointColliderBikeParking.instance!.Parked, $"bay {bay.State}, touched {ParkingPointColliderBikeParking.instance.Touched}, bike {BikeParkingPlay.Bike.Transform.Position} goal {bay.Transform.Position} speed {BikeParkingPlay.Rider.speed}");
        Assert.True(BikeParkingPlay.Rider.IsFrozen);
        Assert.False(host.IsShown("CarController"));
        // At the park the bike is frozen and the controls are gone, but the unlock is still the
        // old one; it is expected to change only by the time the win panel is up.
        Assert.Equal(unlocked, host.Settings.GetInt(PrefKeys.UnlockedLevelsBikeParking));
        // 0.6 s and 4.0 s make 4.6 s since the bike was placed, too early for the panel; one more
        // second makes 5.6 s, just past the five-second delay.
        host.RunSeconds(4.0);
        Assert.False(BikeParkingPlay.Complete);
        host.RunSeconds(1.0);
        Assert.True(BikeParkingPlay.Complete);
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(after, host.Settings.GetInt(PrefKeys.UnlockedLevelsBikeParking));
        Assert.Contains($"Success_Mode_4_Level_{index}", ParkingRig.Events(host));
    }

    /// <summary>
    /// Yaw is in degrees from the bay's own heading; one row turns each way, so a check that forgot
    /// the sign of the angle would fail here.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(-25f)]
    public void A_bike_turned_across_its_bay_does_not_park(float yaw)
    {
        using var host = BikeParkingPlay.Start(0);
        BikeParkingPlay.PlaceInBay(yaw);
        host.RunSeconds(1.0);
        Assert.False(ParkingPointColliderBikeParking.instance!.Parked);
    }

    /// <summary>
    /// Offsets are measured from the goal point of the running level, so a level must be started
    /// first. With no speed given the bike is placed at rest.
    /// </summary>
    static void PlaceAt(float across, float along, float speed = 0f) =>
        BayPlacing.PlaceAt(ParkingPointColliderBikeParking.instance!.Transform, BikeParkingPlay.Bike.GetComponent<Body>()!, across, along, speed);

    // how far the bike's edge stands over the bay's side or end line, in metres
    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0.6f, 0f, false)]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0f, 0.6f, false)]
    public void A_bike_may_stand_a_little_on_the_paint_but_no_more(float overSide, float overEnd, bool parks)
    {
        using var host = BikeParkingPlay.Start(0);
        var bay = ParkingPointColliderBikeParking.instance!.GetComponent<ParkingBay>()!;
        var spec = BikeParkingPlay.Bike.GetComponent<DrivableVehicle>()!.Spec;
        // The overhangs are turned into offsets from this bay and this bike's spec, so the rows
        // stay valid if the level's bay or the bike changes size. Only one line is crossed per
        // row, which tells a side failure from an end failure.
        var (across, along) = BayPlacing.Over(bay, spec, overSide, overEnd);
        PlaceAt(across, along);
        host.RunSeconds(1);
        Assert.Equal(parks, ParkingPointColliderBikeParking.instance!.Parked);
    }

    /// <summary>
    /// Speeds are in metres per second and the limits in km/h: 0.25 × 3.6 = 0.9 km/h counts as
    /// stopped, 0.9 × 3.6 = 3.24 km/h as moving.
    /// </summary>
    [Theory]
    [InlineData(0.25f, BayFitState.Parked)]  // under 1 km/h: all but stopped
    [InlineData(0.9f, BayFitState.Moving)]   // over 3 km/h: still rolling
    public void A_bike_creeping_through_its_bay_is_judged_by_its_speed(float speed, BayFitState state)
    {
        using var host = BikeParkingPlay.Start(0);
        var bay = ParkingPointColliderBikeParking.instance!.GetComponent<ParkingBay>()!;
        PlaceAt(0f, -0.2f, speed);
        // Three frames let the bay judge the bike while it still has about the speed it was given;
        // a longer run would let it slow down or roll on.
        host.RunFrames(3);
        Assert.Equal(state, bay.State);
    }

    // the end camera frames the bike from nearer than the car's 11 m, where it was a speck under the banner
    [Fact]
    public void The_end_camera_circles_the_parked_bike_from_close_by()
    {
        using var host = BikeParkingPlay.Start(0);
        BikeParkingPlay.PlaceInBay();
        var end = host.World.FindAny("EndCamera")!;
        Assert.True(host.RunUntil(() => end.ActiveInHierarchy, 2));
        // Four samples a second apart catch the camera at different places on its circle, so the
        // distance must hold all the way and not just where it starts.
        for (int i = 0; i < 4; i++)
        {
            float d = System.Numerics.Vector3.Distance(end.Transform.Position, BikeParkingPlay.Bike.Transform.Position);
            Assert.InRange(d, 5f, 8f);
            host.RunSeconds(1);
        }
    }

    [Fact]
    public void The_fourth_knock_wrecks_the_bike_and_fails_the_level_three_seconds_later()
    {
        using var host = BikeParkingPlay.Start(0);
        var fail = FailBikeParking.instance!;
        // Three knocks use up the three stars without wrecking the bike; the next one is what ends
        // the level.
        for (int i = 0; i < 3; i++) ParkingPlay.Ram(host, BikeParkingPlay.Bike, fail);
        Assert.Equal(3, fail.starscount);
        Assert.All(fail.image_stars, s => Assert.False(s!.ActiveSelf));
        ParkingPlay.Ram(host, BikeParkingPlay.Bike, fail);
        Assert.True(fail.Wrecked);
        Assert.True(BikeParkingPlay.Rider.IsFrozen);
        // The three seconds count from the knock and the ram has already used part of them, so 3.5
        // s is ample.
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), 3.5));
        Assert.Contains("Fail_Mode_4_Level_0", ParkingRig.Events(host));
    }

    [Fact]
    public void A_time_up_while_the_wreck_waits_to_fail_is_reported_first_and_the_fail_still_follows()
    {
        using var host = BikeParkingPlay.Start(0);
        var fail = FailBikeParking.instance!;
        var timer = host.World.FindComponent<TimeControllerBikeParking>()!;
        for (int i = 0; i < 3; i++) ParkingPlay.Ram(host, BikeParkingPlay.Bike, fail);
        ParkingPlay.Ram(host, BikeParkingPlay.Bike, fail);
        Assert.True(fail.Wrecked);
        // the wreck's fail comes 3 s after the knock, of which the ram has used 1.2: the clock runs out first
        timer.timeToCompleteLevel = 0.8f;
        // With 1.8 s left until the wreck's fail and 0.8 s on the clock, the time-up should come
        // about a second earlier; four seconds cover both.
        Assert.True(host.RunUntil(() => ParkingRig.Events(host).Contains("Fail_Mode_4_Level_0"), 4));
        var events = ParkingRig.Events(host);
        // The list is searched for whole entries, so the time-up entry, which contains the other
        // name as its ending, is not mistaken for the wreck's fail.
        Assert.True(events.IndexOf("TimeFail_Mode_4_Level_0") >= 0 && events.IndexOf("TimeFail_Mode_4_Level_0") < events.IndexOf("Fail_Mode_4_Level_0"), string.Join(",", events));
        // the stopped countdown cannot time out again
        Assert.True(TimeControllerBikeParking.isGameOver);
        host.RunSeconds(2);
        Assert.Single(ParkingRig.Events(host), e => e == "TimeFail_Mode_4_Level_0");
    }

    /// <summary>
    /// Indices count from zero, so 49 is the fiftieth level: 50 is still stored, but the main menu
    /// opens instead of the bike parking scene.
    /// </summary>
    [Theory]
    [InlineData(10, 11, SceneNames.BikeParking)]
    [InlineData(49, 50, SceneNames.MainMenu)]
    public void Next_stores_the_following_level_and_after_the_fiftieth_goes_home(int index, int stored, string scene)
    {
        using var host = BikeParkingPlay.Start(index);
        UiManagerBikeParking.instance!.NextLevelButton();
        host.RunFrames(2);
        Assert.Equal(stored, host.Settings.GetInt(PrefKeys.SelectedLevelIndexBikeParking));
        Assert.Equal(scene, host.World.ActiveSceneName);
    }

    [Fact]
    public void Time_up_opens_the_fail_panel_and_the_bike_can_no_longer_park()
    {
        using var host = BikeParkingPlay.Start(4);
        int limit = ModeTable.BikeParking.DurationOf(4);
        Assert.True(host.RunUntil(() => host.IsShown("FailPannel"), limit + 1));
        Assert.False(host.IsShown("CarController"));
        Assert.Contains("TimeFail_Mode_4_Level_4", ParkingRig.Events(host));
        // The bike is put exactly where it would normally park, so only the lost level can keep
        // the goal from counting it.
        BikeParkingPlay.PlaceInBay();
        host.RunSeconds(1.0);
        Assert.False(ParkingPointColliderBikeParking.instance!.Parked);
    }
}

/// <summary>
/// Checks that a level file's parked bikes reach the scene: the first one must carry the tag the
/// crash counter looks for and stand at its X from the file, to within a centimetre.
/// </summary>
public class ParkedBikesFileTests
{
    [Fact]
    public void Parked_bikes_are_read_and_stand_as_obstacles_in_their_level()
    {
        var def = BikeParkingPlay.Definition(2);
        // An empty list would leave nothing to compare, so the level must first be shown to have
        // parked bikes.
        Assert.NotEmpty(def.ParkedBikes);
        using var host = BikeParkingPlay.Start(2);
        var level = GameControllerBikeParking.instance!.LevelObject(2)!;
        var first = level.Find("ParkedBike0")!;
        Assert.Equal(CrashCounter.HurdlesTag, first.Tag);
        Assert.InRange(first.Transform.Position.X, def.ParkedBikes[0].X - 0.01f, def.ParkedBikes[0].X + 0.01f);
    }
}
