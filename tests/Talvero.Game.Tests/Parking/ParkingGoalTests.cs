/*
 * Checks when the goal bay accepts the car and what follows. Tests start a level, put the car at a
 * chosen offset, heading or speed near the bay, and run on until the bay has had time to judge it.
 * The bay component keeps the fit state and rules and tells the goals on the car about a parked
 * stay; the goal object then reads Parked, and the win is paid about five seconds later. A wreck,
 * an empty clock, an extra collider and a foreign body are brought in to show that they cannot
 * change or repeat that outcome.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The goal bay: only a car inside its lines, lined up and stopped is parked; the level ends once.</summary>
public class ParkingGoalTests
{
    // the marker over the bay used to fill the reverse and top-down views once the car was at the bay
    [Fact]
    public void The_marker_over_the_bay_shrinks_away_as_the_car_comes_up_to_it()
    {
        using var host = ParkingPlay.Start(0);
        host.RunFrames(2);
        var marker = ParkingPointColliderParking.instance!.Object.Find(GoalHint.BayMarkerName)!;
        Assert.Equal(1f, marker.Transform.LocalScale.X, 3);
        // A negative offset puts the car short of the bay on its way in. This one lies midway
        // between the distances at which the marker is gone and full, so a scale near one half is
        // expected, and the wide range leaves the exact curve free.
        ParkingPlay.PlaceInBay(host, along: -(GoalHint.BayMarkerGone + GoalHint.BayMarkerFull) * 0.5f);
        host.RunFrames(2);
        Assert.InRange(marker.Transform.LocalScale.X, 0.3f, 0.7f);
        // The marker must have vanished by 3 metres, so setting BayMarkerGone well below that
        // would fail here.
        ParkingPlay.PlaceInBay(host, along: -3f);
        host.RunFrames(2);
        Assert.Equal(0f, marker.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Half a second is enough for a car standing still to be accepted, and the hold then lasts
    /// about five. The panel is checked on both sides of that end: still hidden after four more
    /// seconds, shown after a fifth.
    /// </summary>
    [Fact]
    public void Parking_in_the_bay_freezes_the_car_fills_the_indicator_turns_the_camera_and_wins_five_seconds_later()
    {
        using var host = ParkingPlay.Start(0);
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(0.5);
        LevelEndPlay.Settle(host);
        var goal = ParkingPointColliderParking.instance!;
        Assert.True(goal.Parked);
        Assert.True(ParkingPlay.CarController.IsFrozen);
        Assert.False(host.IsShown("CarController"));
        Assert.True(ParkingPlay.Active(host, "EndCamera"));
        Assert.False(ParkingPlay.Active(host, "CarCamera"));
        Assert.False(ParkingPlay.Active(host, "GoalHint"));
        Assert.True(host.IsShown("ParkingImage"));
        // the indicator fills a little every frame
        var bar = host.World.FindAny("ParkingImage")!;
        float fill = MissionInterface.ParkingFill(bar)!.FillAmount;
        // This early in the hold the fill must have begun but be far from full, which rules out a
        // bar that starts full or stays empty.
        Assert.InRange(fill, 0.01f, 0.2f);
        // over a whole track the length of the hold, drawn first, so the part still to go shows
        var track = bar.GetComponent<Image>()!;
        Assert.Equal(1f, track.FillAmount);
        Assert.Equal(1f, track.Colour.A);
        Assert.NotEqual(MissionInterface.ParkingFill(bar)!.Colour, track.Colour);
        Assert.Equal(bar.GetComponent<UiRect>()!.ScreenBounds, MissionInterface.ParkingFill(bar)!.Object.GetComponent<UiRect>()!.ScreenBounds);
        // drawn after the rising coins, which pass behind its words
        var coins = host.World.FindAny("Gold_Coins")!;
        Assert.True(host.IsShown("Gold_Coins"));
        // The order among siblings decides what is drawn on top. Two positions can be compared
        // only under one parent, so that is checked first.
        Assert.Same(coins.Parent, bar.Parent);
        Assert.True(bar.Parent!.Children.ToList().IndexOf(bar) > bar.Parent.Children.ToList().IndexOf(coins), "the coins are drawn over the bar");
        // the clock keeps running until the panel
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        // The clock must lose more than 3.5 of the next 4 seconds, so a clock stopped by parking
        // would fail.
        float left = timer.timeToCompleteLevel;
        host.RunSeconds(4);
        Assert.True(timer.timeToCompleteLevel < left - 3.5f);
        Assert.False(host.IsShown("CompletePannel"));
        host.RunSeconds(1);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.False(host.IsShown("ParkingImage"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// Two seconds is far longer than a well-placed car needs to be accepted, so Parked being false
    /// means a refusal and not a wait. The controls still showing confirm that the effects of
    /// parking did not start.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]   // crooked
    [InlineData(0f, 3.2f)]  // half out of the bay
    public void A_car_crooked_or_half_out_of_the_bay_is_not_parked(float yaw, float along)
    {
        using var host = ParkingPlay.Start(0);
        ParkingPlay.PlaceInBay(host, yaw, along);
        host.RunSeconds(2);
        Assert.False(ParkingPointColliderParking.instance!.Parked);
        Assert.True(host.IsShown("CarController"));
    }

    /// <summary>
    /// Places the car through its physics body, relative to the bay; without a speed it is put down
    /// at rest.
    /// </summary>
    static void PlaceAt(HeadlessHost host, float across, float along, float speed = 0f) =>
        BayPlacing.PlaceAt(ParkingPointColliderParking.instance!.Transform, ParkingPlay.Car.GetComponent<Body>()!, across, along, speed);

    // how far the car's edge stands over the bay's side or end line, in metres
    [Theory]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0.7f, 0f, false)]
    [InlineData(0f, 0.2f, true)]
    [InlineData(0f, 0.7f, false)]
    public void A_car_may_stand_a_hand_on_the_paint_but_no_more(float overSide, float overEnd, bool parks)
    {
        using var host = ParkingPlay.Start(0);
        var bay = ParkingPointColliderParking.instance!.GetComponent<ParkingBay>()!;
        var spec = ParkingPlay.CarController.Spec;
        // Over turns the wanted overhang into an offset from the bay and the car's spec, so the
        // rows stay in metres over the line.
        var (across, along) = BayPlacing.Over(bay, spec, overSide, overEnd);
        PlaceAt(host, across, along);
        host.RunSeconds(1);
        Assert.Equal(parks, ParkingPointColliderParking.instance!.Parked);
    }

    [Theory]
    [InlineData(0.3f, BayFitState.Parked)]   // about 1 km/h: all but stopped
    [InlineData(0.9f, BayFitState.Moving)]   // over 3 km/h: still rolling
    public void A_car_creeping_through_the_bay_is_judged_by_its_speed(float speed, BayFitState state)
    {
        using var host = ParkingPlay.Start(0);
        var bay = ParkingPointColliderParking.instance!.GetComponent<ParkingBay>()!;
        PlaceAt(host, 0f, -0.3f, speed);
        // Few frames are run so that the car is judged at about the speed it was given. At 0.9 m/s
        // it does 3.24 km/h, little above the 3 km/h mark, and a longer run could let it slow to
        // below that.
        host.RunFrames(3);
        Assert.Equal(state, bay.State);
    }

    [Fact]
    public void A_car_rolling_through_the_bay_is_not_parked_until_it_stops()
    {
        using var host = ParkingPlay.Start(0);
        ParkingPlay.PlaceInBay(host, 0f, -2.5f);
        host.Input = new DrivingInput { Throttle = 0.6f };
        // Z serves as the distance driven, which works because the way into this bay runs along
        // +Z. A level with its bay turned another way would need another measure.
        float middle = ParkingPointColliderParking.instance!.Transform.Position.Z;
        Assert.True(host.RunUntil(() => ParkingPlay.Car.Transform.Position.Z > middle - 0.7f, 3));
        // inside the lines, but moving
        Assert.True(ParkingPlay.CarController.ForwardSpeed * 3.6f > ParkingPointColliderParking.CarRules(true).StopSpeedKmh);
        Assert.False(ParkingPointColliderParking.instance!.Parked);
        host.Input = new DrivingInput { Brake = 1f };
        // held on, the brake would start reversing: let go once stopped
        Assert.True(host.RunUntil(() => MathF.Abs(ParkingPlay.CarController.ForwardSpeed) < 0.2f, 3));
        // The car is now under 0.2 m/s, or 0.72 km/h, which is less than the creeping test accepts
        // as stopped. The handbrake holds it there without driving it backwards.
        host.Input = new DrivingInput { Handbrake = true };
        Assert.True(host.RunUntil(() => ParkingPointColliderParking.instance!.Parked, 3), $"car at {ParkingPlay.Car.Transform.Position}");
    }

    [Fact]
    public void A_bay_to_reverse_into_does_not_take_the_car_nose_first()
    {
        // The level is looked up by its facing, not by a fixed number. First throws when nothing
        // matches, so at least one shipped level must have a bay that faces Out.
        int level = ParkingPlay.Shipped().Order().First(i => ParkingPlay.Definition(i).GoalFacing == LevelFacing.Out);
        using var host = ParkingPlay.Start(level);
        var def = ParkingPlay.Definition(level);
        // nose first along the painted bay
        PlaceFacing(host, def.Goal.Yaw);
        host.RunSeconds(1);
        Assert.False(ParkingPointColliderParking.instance!.Parked);
        // The same spot with the heading turned half a circle must park, so the facing alone
        // caused the refusal.
        PlaceFacing(host, def.Goal.Yaw + 180f);
        host.RunSeconds(1);
        Assert.True(ParkingPointColliderParking.instance!.Parked);
    }

    /// <summary>
    /// Sets the heading outright, in degrees about the vertical axis, and converts it to radians: a
    /// bay yaw of 90 plus 180 is 270 degrees, about 4.71 radians.
    /// </summary>
    static void PlaceFacing(HeadlessHost host, float yaw)
    {
        var goal = ParkingPointColliderParking.instance!;
        var rot = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, yaw * MathF.PI / 180f);
        ParkingPlay.Car.GetComponent<Body>()!.Teleport(goal.Transform.Position, rot);
    }

    /// <summary>
    /// The second volume has the Player tag and moves with the car as its child, so two colliders
    /// reach the bay. Seven seconds run past the hold, so a second win would show as 1000 coins or
    /// a second event.
    /// </summary>
    [Fact]
    public void A_second_collider_of_the_car_in_the_bay_parks_once_and_pays_once()
    {
        using var host = ParkingPlay.Start(1);
        var car = ParkingPlay.Car;
        // a second volume on the car, as a car body and a bumper would be
        using (host.World.BeginBuild())
        {
            var extra = new SceneObject(host.World, "Bumper", car) { Tag = "Player" };
            var box = extra.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new System.Numerics.Vector3(1.6f, 0.5f, 0.4f);
        }
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(7);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Single(ParkingRig.Events(host), e => e == "Success_Mode_3_Level_1");
    }

    /// <summary>
    /// The crate is set right on the goal while the car stays at its start, so a change in Parked
    /// could only come from the crate.
    /// </summary>
    [Fact]
    public void A_body_of_another_tag_in_the_bay_changes_nothing()
    {
        using var host = ParkingPlay.Start(1);
        var goal = ParkingPointColliderParking.instance!;
        using (host.World.BeginBuild())
        {
            var crate = new SceneObject(host.World, "Crate") { Tag = "Untagged" };
            crate.Transform.Position = goal.Transform.Position;
            crate.AddComponent<Body>().Type = BodyType.Dynamic;
            crate.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(1f, 1f, 1f);
        }
        host.RunSeconds(2);
        Assert.False(goal.Parked);
        Assert.False(host.IsShown("ParkingImage"));
    }

    [Fact]
    public void Time_running_out_while_the_car_settles_in_the_bay_does_not_lose_the_won_level()
    {
        using var host = ParkingPlay.Start(5);
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(0.5);
        Assert.True(ParkingPointColliderParking.instance!.Parked);
        // Set after parking, so that the clock reaches zero about two seconds into the hold, well
        // before the win is paid. The five seconds that follow run past the end of the hold.
        timer.timeToCompleteLevel = 2f;
        host.RunSeconds(5);
        Assert.True(host.IsShown("CompletePannel"));
        Assert.False(host.IsShown("FailPannel"));
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.DoesNotContain(ParkingRig.Events(host), e => e.StartsWith("TimeFail_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_wrecked_by_its_fourth_knock_inside_the_bay_loses_the_level()
    {
        using var host = ParkingPlay.Start(0);
        var fail = Fail.instance!;
        // three knocks taken on the way in
        fail.starscount = Fail.Stars;
        ParkingPlay.PlaceInBay(host);
        // the fourth arrives before the car has stood still long enough to count
        var car = ParkingPlay.Car;
        var box = ParkingPlay.LooseHurdle(host, car.Transform.Position + car.Transform.Right * 1.6f, 0.4f);
        box.GetComponent<Body>()!.LinearVelocity = -car.Transform.Right * 6f;
        // The short limit matters: half a second of standing still is enough to park, and a knock
        // after that would cost nothing.
        Assert.True(host.RunUntil(() => fail.Wrecked, 0.25), "the knock did not reach the car in time");
        Assert.False(ParkingPointColliderParking.instance!.Parked);
        // the wreck stands lined up inside the lines, stopped: it still does not park
        var bay = ParkingPointColliderParking.instance!.GetComponent<ParkingBay>()!;
        // Footprints fills the span and returns how many rectangles it wrote, so just the first n
        // are judged. Judged at speed zero by the bay's own rules they come out as Parked, which
        // rules out position, heading and speed as the reason for the refusal and leaves the
        // wreck.
        Span<GroundRect> rig = stackalloc GroundRect[2];
        int n = ParkingBay.Footprints(ParkingPlay.CarController, rig);
        Assert.Equal(BayFitState.Parked, BayFit.Judge(bay.Rect, rig[..n], 0f, bay.Rules));
        // The fail panel comes about three seconds after the wreck, so four seconds cover the
        // delay.
        host.RunSeconds(4);
        Assert.False(ParkingPointColliderParking.instance!.Parked);
        Assert.True(host.IsShown("FailPannel"));
        Assert.False(host.IsShown("CompletePannel"));
        Assert.Equal(0, host.Settings.GetInt(PrefKeys.Coins));
    }

    /// <summary>A goal that only counts what the bay tells it.</summary>
    sealed class CountingGoal : Component, IBayGoal
    {
        /// <summary>
        /// Goes up by one for each call from the bay, so 2 means that two stays were reported.
        /// </summary>
        public int Heard;
        public void OnParked(SceneObject bay) => Heard++;
    }

    [Fact]
    public void The_bay_tells_the_goals_once_per_stay_however_long_the_car_stands_parked()
    {
        using var host = ParkingPlay.Start(0);
        var car = ParkingPlay.Car;
        // a goal that leaves the car free to move, so the bay keeps judging it
        car.GetComponent<ParkingGoalRelay>()!.Enabled = false;
        CountingGoal goal;
        using (host.World.BeginBuild()) goal = car.AddComponent<CountingGoal>();
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(2);
        // Two seconds of standing are many frames of judging, yet they must give a single report.
        Assert.Equal(1, goal.Heard);
        // driven out and parked again: a second stay
        ParkingPlay.PlaceInBay(host, 0f, 12f);
        // This wait, with the car 12 metres off, lets the bay see that it has left. Moved straight
        // back, the two visits could pass for one stay.
        host.RunSeconds(0.5);
        ParkingPlay.PlaceInBay(host);
        host.RunSeconds(1);
        Assert.Equal(2, goal.Heard);
    }
}
