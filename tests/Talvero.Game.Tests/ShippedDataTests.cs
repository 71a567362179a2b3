/*
 * Pins time limits, prices and level counts by building the real scenes and reading the values
 * from their components, so a changed number fails here wherever it came from. A deliberate change
 * to one of these figures needs the expected value here changed with it.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The figures a player meets, read through the real scene builders: a change to any of them must be meant.</summary>
public sealed class ShippedDataTests
{
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 180)]
    [InlineData(4, 275)]
    [InlineData(13, 270)]
    [InlineData(19, 290)]
    [InlineData(24, 275)]
    public void Truck_levels_run_against_the_shipped_time_limits(int index, int seconds)
    {
        using var host = LevelPlay.Start(index);
        var timer = host.World.FindComponent<TimeController>()!;
        // Allows up to a second below the limit, as the countdown may already have run a little
        // during start-up, but nothing above it.
        Assert.InRange(timer.timeToCompleteLevel, seconds - 1f, seconds);
    }

    [Fact]
    public void The_showrooms_sell_at_the_shipped_prices()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.LoadScene(SceneNames.PlayerSelection);
        host.RunFrames(2);
        // Order counts as well as amount: position is the vehicle's index, and the first one is
        // free.
        Assert.Equal([0, 2500, 5000, 8000, 12000, 16000, 21000, 27000], PlayerSelection.ins!.prices);
        Assert.Equal([0, 1500, 3000, 5000, 7500, 10000, 13000, 16000], TankerSelection.Instance!.prices);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 20)]
    [InlineData(3, 50)]
    [InlineData(4, 50)]
    public void Each_mode_lists_its_shipped_number_of_levels(int mode, int levels)
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(2);
        var list = host.World.FindAny("Levels" + mode)!;
        // The last expected level must exist and the next must not: for mode 2, Level20 is found
        // and Level21 is not.
        Assert.NotNull(list.FindDeep("Level" + levels));
        Assert.Null(list.FindDeep("Level" + (levels + 1)));
    }
}
