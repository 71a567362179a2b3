/*
 * Starts a headless game for each shipped bike parking level, lets a route follower ride the bike,
 * and checks that the level is won cleanly. Levels feeds the indices to the test, which steps the
 * host until the goal reports a park or the level is lost. The timer, fail counter and goal are
 * looked up once the scene has started, because they belong to it.
 */
namespace Talvero.Game.Tests;

public class BikeParkingAutopilotTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int i in BikeParkingPlay.Shipped().Order()) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_bike_within_the_limit_without_losing_a_star(int levelIndex)
    {
        // The stored unlock equals the level played, so the win must raise it to levelIndex + 1,
        // as checked at the end.
        using var host = BikeParkingPlay.Start(levelIndex, s => s.SetInt(PrefKeys.UnlockedLevelsBikeParking, levelIndex));
        var def = BikeParkingPlay.Definition(levelIndex);
        var follower = BikeParkingPlay.Drive(levelIndex);
        var timer = host.World.FindComponent<TimeControllerBikeParking>()!;
        int limit = ModeTable.BikeParking.DurationOf(levelIndex);
        var bike = BikeParkingPlay.Bike;
        var fail = FailBikeParking.instance!;
        var goal = ParkingPointColliderBikeParking.instance!;
        bool parked = host.RunUntil(() => goal.Parked || UiManagerBikeParking.instance!.State == LevelState.Lost, limit + 1);
        var bay = goal.GetComponent<ParkingBay>()!;
        // Built straight after the run, so later failure messages still show the state at the
        // park, not the state after the wait for the panel.
        string where = $"{def.Name}: bike at {bike.Transform.Position} heading {BikeParkingPlay.Rider.Heading:0}, bay {bay.State}, point {follower.CurrentIndex}, "
                       + $"hits {fail.starscount}, skipped {follower.SkippedPoints}, recoveries {follower.Recoveries}, time left {timer.timeToCompleteLevel:0.0}";
        Assert.True(parked && goal.Parked, "not parked; " + where);
        // up on a deck where the bay is on one
        float ground = def.GroundAt(def.Goal.X, def.Goal.Z);
        Assert.InRange(bike.Transform.Position.Y, ground - 0.3f, ground + 0.3f);
        Assert.True(fail.starscount == 0 && follower.SkippedPoints == 0 && follower.Recoveries == 0, where);
        Assert.True(timer.timeToCompleteLevel > 0f, where);
        // The win panel follows five seconds after the park, so six seconds leave one to spare.
        Assert.True(host.RunUntil(() => BikeParkingPlay.Complete, 6), where);
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(levelIndex + 1, host.Settings.GetInt(PrefKeys.UnlockedLevelsBikeParking));
        Assert.Contains($"Success_Mode_4_Level_{levelIndex}", ParkingRig.Events(host));
        Console.WriteLine($"{def.Name}: parked with {timer.timeToCompleteLevel:0} s of {limit} s left ({limit - timer.timeToCompleteLevel:0} s used)");
    }
}
