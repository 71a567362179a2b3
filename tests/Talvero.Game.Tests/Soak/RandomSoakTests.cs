/*
 * Plays the game at random through RandomSoak with fixed seeds and checks both that healthy play
 * survives and that a faulty scene is caught. The tests drive a soak in two ways: Run and RunSteps
 * let it choose its own path, while Jump forces a scene first. ScenesSeen then shows where the
 * play went. Two small scenes with a planted fault are passed to the constructor, so the failure
 * path can be provoked on purpose and its message checked.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Soak;

/// <summary>
/// A short seeded soak on every test run; the long one is in bench (--soak). A failure message
/// carries the seed and the steps to replay it.
/// </summary>
public class RandomSoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_from_the_first_start_breaks_nothing(int seed)
    {
        using var soak = new RandomSoak(seed);
        soak.Run(6_000);
        Assert.Contains(SceneNames.FirstRun, soak.ScenesSeen);
    }

    [Fact]
    public void Every_registered_scene_is_met_and_played_at_random()
    {
        // Indices are copied out before the play starts, so the loop walks a fixed list. The final
        // check reads the registry again and compares by name.
        using var soak = new RandomSoak(11);
        var scenes = soak.Host.World.Scenes.All.Select(s => s.BuildIndex).ToArray();
        foreach (int index in scenes)
        {
            soak.Jump(index);
            for (int i = 0; i < 12; i++) soak.Step();
        }
        foreach (var s in soak.Host.World.Scenes.All) Assert.Contains(s.Name, soak.ScenesSeen);
    }

    [Fact]
    public void The_same_seed_plays_the_same_steps()
    {
        var first = new List<string>();
        var second = new List<string>();
        // The first soak is disposed at the end of this statement, so the two runs never overlap
        // and only the seed links them.
        using (var a = new RandomSoak(5) { Trace = first.Add }) a.RunSteps(60);
        using (var b = new RandomSoak(5) { Trace = second.Add }) b.RunSteps(60);
        Assert.Equal(first, second);
    }

    /// <summary>A scene of this test only: a button that spends coins the player does not have.</summary>
    static void OverspendScene(World world) => world.Scenes.Register("Overspend", 80, w =>
    {
        // A tap subtracts 100 with no check of the balance, so from 0 coins the store holds -100,
        // the figure the test expects in the message.
        var canvas = UiFactory.Canvas(w);
        UiFactory.Button(canvas, "Spend", "Spend", Anchor.Center, System.Numerics.Vector2.Zero,
            onClick: () => w.Settings.SetInt(PrefKeys.Coins, w.Settings.GetInt(PrefKeys.Coins) - 100));
    });

    static void DeadEndScene(World world) => world.Scenes.Register("DeadEnd", 81, w => UiFactory.Canvas(w));

    [Theory]
    [InlineData("Overspend", "the coin balance is -100")]
    [InlineData("DeadEnd", "\"DeadEnd\" has shown no button a tap would reach")]
    public void A_fault_stops_the_run_with_its_seed_and_the_steps_to_replay_it(string scene, string fault)
    {
        using var soak = new RandomSoak(7, scene == "Overspend" ? OverspendScene : DeadEndScene);
        int index = soak.Host.World.Scenes.ByName(scene)!.BuildIndex;
        var e = Assert.Throws<SoakFailure>(() =>
        {
            soak.Jump(index);
            // The 7200 is only an upper limit: the fault must throw before the run reaches it.
            soak.Run(60 * 120);
        });
        Assert.Contains(fault, e.Message);
        Assert.Contains("soak seed 7 failed at step ", e.Message);
        Assert.Contains("--soak-replay 7 ", e.Message);
        Assert.Contains("jump to scene " + index, e.Message);
    }
}
