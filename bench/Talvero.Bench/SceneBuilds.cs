using System.Diagnostics;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Bench;

/// <summary>How long each scene of the game takes to build, warm (after one build of each).</summary>
static class SceneBuilds
{
    public static void Run()
    {
        using var host = new HeadlessHost(GameBoot.Setup, seed: 5);
        host.World.RethrowComponentErrors = false;
        var scenes = host.World.Scenes.All.OrderBy(s => s.BuildIndex).ToList();
        foreach (var s in scenes) Build(host, s);
        foreach (var s in scenes)
        {
            double ms = Build(host, s);
            Console.WriteLine($"scene {s.BuildIndex,3} \"{s.Name}\": built in {ms:F1} ms, {host.World.Objects.Count} objects");
        }
        // the mission scene builds its level when it starts: time the first frames too
        host.Settings.SetInt("SelectedLevelIndex", 12);
        double first = MissionWithLevel(host);   // the level's own code and looks, the first time
        double warm = MissionWithLevel(host);
        Console.WriteLine($"mission scene with level 13, built and started in {warm:F1} ms (first time {first:F1} ms)");
    }

    static double MissionWithLevel(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>A fresh host building the mission scene with level 13 and running its first frames.</summary>
    public static void Mission()
    {
        using var host = new HeadlessHost(GameBoot.Setup, seed: 5);
        host.Settings.SetInt("SelectedLevelIndex", 12);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
    }

    static double Build(HeadlessHost host, SceneDefinition s)
    {
        var sw = Stopwatch.StartNew();
        host.World.Loader.LoadNow(s);
        return sw.Elapsed.TotalMilliseconds;
    }
}
