/*
 * Loads each look-and-feel scene by name, runs it at 30 frames a second until the clock's time
 * scale drops to zero, and checks that it stopped with its moment camera present and no complete
 * panel, outside the game scenes.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class MissionMomentsTests
{
    [Theory]
    [InlineData("MissionMoment Pipe")]
    [InlineData("MissionMoment Pump")]
    [InlineData("MissionMoment Lift")]
    [InlineData("MissionMoment Convoy")]
    public void Each_look_and_feel_scene_reaches_its_moment_and_holds_it(string scene)
    {
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.LoadScene(scene);
        Assert.True(host.RunUntil(() => host.World.Clock.TimeScale == 0f, 60), $"{scene} never reached its moment");
        Assert.NotNull(host.World.FindAny("MomentCamera"));
        Assert.False(MissionRig.Shown(host.World, "CompletePannel"));
        Assert.False(SceneNames.IsGameScene(host.World.ActiveSceneBuildIndex));
    }
}
