using System.Diagnostics;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Bench;

/// <summary>How long each scene of the game takes to build, warm (after one build of each), and each level of each mode.</summary>
static class SceneBuilds
{
    public static void Run()
    {
        using var host = new HeadlessHost(GameBoot.Setup, seed: 5);
        host.World.RethrowComponentErrors = false;
        var scenes = host.World.Scenes.All.OrderBy(s => s.BuildIndex).ToList();
        foreach (var s in scenes) Build(host, s);
        // the median of three builds: one build alone can meet a collection or another program's burst
        foreach (var s in scenes)
        {
            var ms = new[] { Build(host, s), Build(host, s), Build(host, s) };
            Array.Sort(ms);
            Console.WriteLine($"scene {s.BuildIndex,3} \"{s.Name}\": built in {ms[1]:F1} ms (of {ms[0]:F1}-{ms[2]:F1}), {host.World.Objects.Count} objects");
        }
        // the mission scene builds its level when it starts: time the first frames too
        host.Settings.SetInt("SelectedLevelIndex", 12);
        double first = MissionWithLevel(host);   // the level's own code and looks, the first time
        double warm = MissionWithLevel(host);
        Console.WriteLine($"mission scene with level 13, built and started in {warm:F1} ms (first time {first:F1} ms)");
        foreach (var rules in new[] { ModeTable.Truck, ModeTable.CarParking, ModeTable.BikeTransport, ModeTable.BikeParking })
            EveryLevel(host, rules);
    }

    /// <summary>Each level of a mode built and started (its scene, the level's own content, two frames), warm.</summary>
    static void EveryLevel(HeadlessHost host, ModeRules rules)
    {
        host.Settings.SetInt(PrefKeys.ModeSelect, rules.Mode);
        var times = new double[rules.LevelCount];
        double first = 0;
        for (int round = 0; round < 2; round++)
            for (int level = 0; level < rules.LevelCount; level++)
            {
                host.Settings.SetInt(rules.SelectedLevelKey, level);
                var sw = Stopwatch.StartNew();
                host.LoadScene(rules.Scene);
                host.RunFrames(2);
                times[level] = sw.Elapsed.TotalMilliseconds;
                if (round == 0 && level == 0) first = times[0];
            }
        var order = Enumerable.Range(0, times.Length).OrderByDescending(i => times[i]).ToArray();
        var sorted = times.Order().ToArray();
        var over = order.Where(i => times[i] >= 100).Select(i => $"level {i + 1} {times[i]:F1} ms");
        Console.WriteLine($"{rules.Scene}: {times.Length} levels built and started, median {sorted[sorted.Length / 2]:F1} ms, "
                          + $"slowest level {order[0] + 1} {times[order[0]]:F1} ms, then level {order[1] + 1} {times[order[1]]:F1} ms"
                          + (over.Any() ? "; 100 ms or more: " + string.Join(", ", over) : "; all under 100 ms")
                          + $" (level 1 the first time in this run: {first:F1} ms)");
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
