using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The balance earned in a mission, at the top of what the store can hold.</summary>
public class CoinBalanceTests
{
    [Fact]
    public void Coins_and_the_win_at_the_top_of_the_balance_stay_there_instead_of_wrapping_negative()
    {
        // level 12 lays a money trail along its route
        const int levelIndex = 11;
        using var host = LevelPlay.Start(levelIndex, s => s.SetInt(PrefKeys.Coins, int.MaxValue - 120));
        var def = LevelPlay.Definition(levelIndex);
        Assert.NotEmpty(def.Money);
        Assert.True(LevelPlay.PlayOpening(host));
        if (LevelAutopilot.Drive(host.World) == null) LevelAutopilot.Attach(LevelPlay.PlayerVehicle(host), def);

        int lowest = int.MaxValue;
        Assert.True(host.RunUntil(() =>
        {
            lowest = Math.Min(lowest, host.Settings.GetInt(PrefKeys.Coins));
            return LevelPlay.Complete(host);
        }, MissionScene.Durations[levelIndex % 10] + 5));
        Assert.Equal(int.MaxValue, host.Settings.GetInt(PrefKeys.Coins));
        Assert.True(lowest >= int.MaxValue - 120, $"the balance fell to {lowest}");
    }
}
