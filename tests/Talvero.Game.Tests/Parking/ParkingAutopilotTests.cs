/*
 * Has the automatic driver take the shipped parking levels from start to win, to show that the
 * written route alone is good enough. Levels hands the indices in sorted order to one theory,
 * which starts a host, lets the follower drive until the car is parked or the level is lost, and
 * then waits for the success screen. The host comes first because the goal, fail and screen
 * objects are read from static slots that its scene fills.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class ParkingAutopilotTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int i in ParkingPlay.Shipped().Order()) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_level_within_its_limit_without_losing_a_star(int levelIndex)
    {
        // The level is stored as the newest unlocked one, so winning it must move the value on by
        // one.
        using var host = ParkingPlay.Start(levelIndex, s => s.SetInt(PrefKeys.UnlockedLevelsParking, levelIndex));
        var def = ParkingPlay.Definition(levelIndex);
        var follower = ParkingPlay.Drive(host, levelIndex);
        var timer = host.World.FindComponent<TimeControllerParking>()!;
        int limit = ModeTable.CarParking.DurationOf(levelIndex);
        var car = ParkingPlay.Car;
        var fail = Fail.instance!;
        // A second past the limit lets a slow run end as Lost. The wait stops on a loss too, so
        // Parked is tested again below.
        bool parked = host.RunUntil(() => ParkingPointColliderParking.instance!.Parked || UiManagerParking.instance!.State == LevelState.Lost, limit + 1);
        string where = $"{def.Name}: car at {car.Transform.Position} heading {ParkingPlay.CarController.Heading:0}, point {follower.CurrentIndex}, "
                       + $"hits {fail.starscount}, time left {timer.timeToCompleteLevel:0.0}";
        Assert.True(parked && ParkingPointColliderParking.instance!.Parked, "not parked; " + where);
        Assert.Equal(0, fail.starscount);
        // the route is driven as written: no point given up on, no backing off from a wall
        Assert.Equal(0, follower.SkippedPoints);
        Assert.Equal(0, follower.Recoveries);
        Assert.True(timer.timeToCompleteLevel > 0f, where);
        // a bay up on a deck was reached up the ramp, not through it
        Assert.Equal(def.GroundAt(def.Goal.X, def.Goal.Z), car.Transform.Position.Y, 0.1f);
        // a garage's door has risen for the car
        if (def.GoalDoor) Assert.True(host.World.FindAny("GarageDoor")!.GetComponent<Animator>()!.Enabled, def.Name + ": the garage door stayed shut");
        // The win follows about five seconds after parking, and six cover that hold.
        Assert.True(host.RunUntil(() => ParkingPlay.Complete, 6), where);
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(levelIndex + 1, host.Settings.GetInt(PrefKeys.UnlockedLevelsParking));
        Assert.Contains($"Success_Mode_3_Level_{levelIndex}", ParkingRig.Events(host));
        Console.WriteLine($"{def.Name}: parked with {timer.timeToCompleteLevel:0} s of {limit} s left, {follower.Recoveries} recoveries, {follower.SkippedPoints} skipped");
    }
}
