using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>A level's end played out: the frames its flow takes to show its panel and switch the level off under it.</summary>
public static class LevelEndPlay
{
    /// <summary>Runs frames until the scene's flow has no end steps left (its buttons act again).</summary>
    public static void Settle(HeadlessHost host)
    {
        var flow = host.World.FindComponent<ScreenFlow>();
        Assert.NotNull(flow);
        Assert.True(host.RunUntil(() => !flow.Ending, 3), "the level's end did not settle");
    }
}
