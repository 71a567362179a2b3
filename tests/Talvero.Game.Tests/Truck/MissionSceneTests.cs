using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

public class MissionSceneTests
{
    [Fact]
    public void The_scene_builds_and_level_eleven_brings_its_own_truck()
    {
        using var host = LevelPlay.Start(10);
        var gc = GameController.instance!;
        Assert.Equal("Lvl 11", gc.level!.Name);
        Assert.Equal("11", UiManager.instance!.LevelNo!.Content);
        Assert.Equal("03:19", host.World.FindComponent<TimeController>()!.timecounterText!.Content);
        Assert.NotNull(Success.Instance);
        Assert.True(Success.Instance!.Object.IsChildOf(gc.level));
        // the objective shows under the HUD, then goes
        Assert.True(host.IsShown(LevelBriefing.BannerName));
        Assert.Equal(LevelPlay.Definition(10).Objective, host.TextOf("ObjectiveText"));
        host.RunSeconds(6.1);
        Assert.False(host.IsShown(LevelBriefing.BannerName));
    }

    /// <summary>
    /// Every shipped level, with the starting truck and tanker, with the last of the showroom's, and
    /// from level 11 with nothing chosen yet (the level file's own pick, what a new player drives).
    /// </summary>
    public static TheoryData<int, int> ShippedLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in LevelPlay.ShippedIndices())
            foreach (int model in new[] { 0, LevelTemplateBuilder.OwnedModels - 1, NothingChosen })
                if (model != NothingChosen || level >= 10) data.Add(level, model);
        return data;
    }

    const int NothingChosen = -1;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_finishes_the_level_within_its_limit(int levelIndex, int model)
    {
        using var host = LevelPlay.Start(levelIndex, s =>
        {
            if (model == NothingChosen) return;
            s.SetInt(PrefKeys.CurrentVehicle, model);
            s.SetInt(PrefKeys.CurrentTanker, model);
        });
        var def = LevelPlay.Definition(levelIndex);
        float limit = MissionScene.Durations[levelIndex % 10];
        var timer = host.World.FindComponent<TimeController>()!;
        Assert.True(LevelPlay.PlayOpening(host), $"{def.Name}: the opening never handed the vehicle over");
        // the levels' own vehicles are driven in turn, each once it is handed over, and the fill buttons pressed
        var driver = LevelAutopilot.Drive(host.World);
        if (driver == null) LevelAutopilot.Attach(LevelPlay.PlayerVehicle(host), def);
        // a finished level may have taken the vehicle away (a rig parked in the fuelling bay)
        SceneObject? Driven() => VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object ?? LevelPlay.PlacedVehicle(host);
        Assert.True(host.RunUntil(() => LevelPlay.PressTaskButtons(host) && LevelPlay.Complete(host), limit + 5),
            $"not complete; {Driven()?.Name ?? "no vehicle"} at {Driven()?.Transform.Position}, time left {timer.timeToCompleteLevel}");
        if (driver != null) Assert.Equal(LevelPlay.FillButtons(def), driver.Presses);
        Assert.False(MissionRig.Shown(host.World, "FailPannel"));
        Assert.Contains($"Success_Mode_1_Level_{levelIndex}", MissionRig.Events(host));

        // the route takes in everything the level lays out: each coin, each checkpoint, each gate
        var level = GameController.instance!.level!;
        int coins = 0, checkpoints = 0;
        foreach (var o in level.Children)
        {
            if (o.Tag == Barrier.MoneyTag) { Assert.False(o.ActiveSelf, o.Name + " was not picked up"); coins++; }
            if (o.GetComponent<checkpoint>() != null) { Assert.False(o.ActiveSelf, o.Name + " was not passed"); checkpoints++; }
            if (o.Tag == Barrier.BarrierTag) Assert.True(o.GetComponent<Animator>()!.Enabled, o.Name + " did not open");
        }
        Assert.Equal(def.Money.Count, coins);
        // and it hears each turn hint on the way
        Assert.Equal(def.Turns.Count, indicator.HeardIn(host.World).Count);
        Assert.Equal(def.Checkpoints.Count, checkpoints);
        Assert.Equal(500 + 50 * coins, host.Settings.GetInt(PrefKeys.Coins));
        Console.WriteLine($"{def.Name} with model {model}: {limit - timer.timeToCompleteLevel:0} s of {limit} s");
    }

    [Fact]
    public void The_world_is_merged_into_few_static_renderers()
    {
        using var host = LevelPlay.Start(10);
        var env = GameController.instance!.NewEnv!;
        var renderers = env.GetComponentsInChildren<MeshRenderer>();
        int vertices = 0;
        foreach (var r in renderers)
        {
            Assert.True(r.Static);
            vertices += r.Mesh!.VertexCount;
        }
        Assert.InRange(renderers.Count, 1, 24);
        Console.WriteLine($"environment: {renderers.Count} static renderers, {vertices} vertices");
    }
}
