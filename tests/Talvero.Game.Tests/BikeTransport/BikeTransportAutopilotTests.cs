/*
 * Plays each shipped bike transport level from start to win with route followers at the controls,
 * one for each vehicle the level hands over. BikeTransportPlay.Drive does the whole ride; the test
 * then compares parks and followers with the legs in the level file and checks the reward and the
 * success event.
 */
namespace Talvero.Game.Tests;

public class BikeTransportAutopilotTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int i in BikeTransportPlay.Shipped().Order()) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_brings_every_vehicle_of_the_level_to_its_bay_within_the_limit(int levelIndex)
    {
        using var host = BikeTransportPlay.Start(levelIndex, s => s.SetInt(PrefKeys.UnlockedLevelsBike, levelIndex));
        var def = BikeTransportPlay.Definition(levelIndex);
        var timer = host.World.FindComponent<TimeControllerBike>()!;
        int limit = ModeTable.BikeTransport.DurationOf(levelIndex);
        // The extra second lets the clock run out inside the run, so a slow ride ends as a lost
        // level.
        var followers = BikeTransportPlay.Drive(host, levelIndex, limit + 1);
        var gc = BikeTransportPlay.Controller;
        var v = gc.Driven!;
        // Only the failure message uses the bay, so a missing end position or park point gives an
        // empty entry instead of an exception.
        var bay = gc.endPositions[gc.Current]?.Find("ParkPoint")?.GetComponent<ParkingBay>();
        string where = $"{def.Name}: vehicle {gc.Current} at {v.Transform.Position} heading {v.GetComponent<Talvero.Vehicles.DrivableVehicle>()!.Heading:0}, bay {bay?.State}, parks {gc.ParkCount}, "
                       + $"points {string.Join(",", followers.Select(f => f.CurrentIndex))}, skipped {string.Join(",", followers.Select(f => f.SkippedPoints))}, "
                       + $"recoveries {string.Join(",", followers.Select(f => f.Recoveries))}, time left {timer.timeToCompleteLevel:0.0}";
        Assert.True(gc.Won, "not won; " + where);
        Assert.Equal(def.Legs.Count, gc.ParkCount);
        // One follower per leg shows that every hand-over took place, beyond the parks being
        // counted.
        Assert.Equal(def.Legs.Count, followers.Count);
        Assert.True(followers.All(f => f.SkippedPoints == 0 && f.Recoveries == 0), where);
        Assert.True(timer.timeToCompleteLevel > 0f, where);
        // The win is already decided here, but the panel and coins are checked only after the
        // ending has settled.
        LevelEndPlay.Settle(host);
        Assert.True(BikeTransportPlay.Complete, where);
        Assert.Equal(500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Contains($"Success_Mode_2_Level_{levelIndex}", ParkingRig.Events(host));
        Console.WriteLine($"{def.Name}: won with {timer.timeToCompleteLevel:0} s of {limit} s left ({limit - timer.timeToCompleteLevel:0} s used)");
    }
}
