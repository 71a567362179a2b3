using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class ShowcaseTests
{
    [Theory]
    [InlineData("WorldTest")]
    [InlineData("WorldTestNight")]
    [InlineData("WorldTestRain")]
    public void The_showcase_loads_with_a_camera_and_few_renderers(string name)
    {
        using var host = new HeadlessHost(WorldShowcase.Register);
        host.LoadScene(name);
        host.RunFrames(3);
        var r = host.World.Rendering;
        Assert.NotNull(r.DrawingCamera);
        // the static world and the props merge by material; only moving and glowing things stay apart
        var materials = r.StaticRenderers.Select(x => x.SharedMaterial).Distinct().Count();
        Assert.InRange(materials, 3, 8);
        Assert.InRange(r.DynamicRenderers.Count, 1, 30);
        Assert.Contains(host.World.Objects, o => o.Tag == "ParkPoint");
        Assert.Contains(host.World.Objects, o => o.Tag == "Money");
        Assert.Contains(host.World.Objects, o => o.Tag == "barrier");
        // one rain at most, however the sky was asked for
        Assert.InRange(r.Rain.Count, name.EndsWith("Rain") ? 1 : 0, 1);
    }

    [Fact]
    public void The_showcase_answers_to_its_build_index_beside_the_vehicle_showcase()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.LoadScene(WorldShowcase.BuildIndex);
        Assert.Equal("WorldTest", host.World.ActiveSceneName);
        // a scene sharing a build index drops the earlier one: none of ours may be lost that way, nor the vehicles' close-ups
        foreach (var v in WorldShowcase.Variants) Assert.NotNull(host.World.Scenes.ByName(v.Name));
        Assert.NotNull(host.World.Scenes.ByName("VehicleTestCar"));
    }
}
