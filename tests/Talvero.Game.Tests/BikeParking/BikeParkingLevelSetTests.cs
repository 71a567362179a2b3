/*
 * Reads every shipped level definition and compares them with one another, without starting a
 * scene. Both tests work on the same list from All, and a failure names the levels concerned.
 */
namespace Talvero.Game.Tests;

/// <summary>The fifty bike parking levels as a set: each its own task, the bays narrowing as they go.</summary>
public class BikeParkingLevelSetTests
{
    /// <summary>
    /// The order matters: the width test cuts this list into tens by position.
    /// </summary>
    static List<LevelDefinition> All() => BikeParkingPlay.Shipped().Order().Select(BikeParkingPlay.Definition).ToList();

    [Fact]
    public void No_two_levels_share_a_title_or_a_task()
    {
        var all = All();
        Assert.Equal(ModeTable.BikeParking.LevelCount, all.Count);
        foreach (var twins in all.GroupBy(d => d.Title).Where(g => g.Count() > 1))
            Assert.Fail($"title \"{twins.Key}\" on {string.Join(", ", twins.Select(d => d.Name))}");
        foreach (var twins in all.GroupBy(d => d.Objective).Where(g => g.Count() > 1))
            Assert.Fail($"task \"{twins.Key}\" on {string.Join(", ", twins.Select(d => d.Name))}");
    }

    [Fact]
    public void Each_ten_levels_widest_bay_is_narrower_than_the_ten_before()
    {
        // Fifty levels give five maxima and four comparisons. Only the widest bay of each ten must
        // shrink; single bays inside a ten may vary.
        var widest = All().Chunk(10).Select(ten => ten.Max(d => d.GoalWidth)).ToList();
        for (int i = 1; i < widest.Count; i++)
            Assert.True(widest[i] < widest[i - 1], $"levels {i * 10 + 1}-{i * 10 + 10}: widest bay {widest[i]} m, before {widest[i - 1]} m");
    }
}
