using System.Globalization;
using Talvero.Engine;
using Talvero.Game;
using Talvero.Game.Tests;

namespace Talvero.Bench;

/// <summary>
/// Every shipped truck, car parking and bike parking level played to its success panel by the
/// autopilot, as the test suite plays them (opening, task buttons, every vehicle of the level),
/// after the same warm-up as --levels: game-thread CPU of the frames from the hand-over to the end.
/// </summary>
static class AllLevelsBench
{
    /// <summary>
    /// Plays them all (or the one named, as "truck Lvl 4") <paramref name="passes"/> times, printing the
    /// last: the first pass pays for each level's own first uses.
    /// </summary>
    public static void Run(int passes = 1, string? only = null)
    {
        _only = only;
        LevelSimBench.WarmUpTrucks();
        for (int p = 1; p < passes; p++)
        {
            _quiet = true;
            Pass();
        }
        _quiet = false;
        var all = Pass();
        var worst = all.OrderByDescending(x => x.Us).First();
        Console.WriteLine($"{all.Count} levels: median {all.Select(x => x.Us).Order().ElementAt(all.Count / 2):F1} us a frame, " +
            $"slowest {worst.Name} {worst.Us:F1} us ({1e6 / 60 / worst.Us:F0}x real time)");
    }

    static bool _quiet;
    static string? _only;

    static bool Chosen(string name) => _only == null || name == _only;

    static List<(string Name, double Us)> Pass()
    {
        var all = new List<(string Name, double Us)>();
        foreach (int level in LevelPlay.ShippedIndices())
            if (Chosen("truck " + Name(level))) all.Add(Measure("truck " + Name(level), Truck(level), LevelPlay.Complete));
        foreach (var rules in new[] { ModeTable.CarParking, ModeTable.BikeParking })
            foreach (int level in Shipped(rules))
            {
                if (!Chosen($"{rules.LevelFolder} {Name(level)}")) continue;
                var flow = (ScreenFlow?)null;
                var host = LevelSimBench.ParkingHost(level, rules);
                flow = host.World.FindComponent<ScreenFlow>();
                all.Add(Measure($"{rules.LevelFolder} {Name(level)}", host, _ => flow?.CompletePannel is { ActiveInHierarchy: true }));
            }
        return all;
    }

    /// <summary>Game-thread CPU of one pair of clock reads, best of a few tries.</summary>
    static readonly double ClockRead = MeasureClockRead();

    static double MeasureClockRead()
    {
        double best = double.MaxValue, sink = 0;
        for (int round = 0; round < 5; round++)
        {
            const int n = 2000;
            double t0 = ThreadCpu.Seconds();
            for (int i = 0; i < n; i++) { double a = ThreadCpu.Seconds(); sink += ThreadCpu.Seconds() - a; }
            best = Math.Min(best, (ThreadCpu.Seconds() - t0) / n);
        }
        return sink < 0 ? 0 : best;
    }

    static string Name(int level) => "Lvl " + (level + 1).ToString(CultureInfo.InvariantCulture);

    static IEnumerable<int> Shipped(ModeRules rules)
    {
        var list = new List<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(HeadlessHost.FindAssetsDir(), "levels", rules.LevelFolder), "Lvl *.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f).AsSpan(4), out int n)) list.Add(n - 1);
        list.Sort();
        return list;
    }

    /// <summary>The mission scene at 60 frames a second with its opening played and the autopilot on every vehicle.</summary>
    static HeadlessHost Truck(int level)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f, seed: 5);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, level);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        LevelPlay.PlayOpening(host);
        if (LevelAutopilot.Drive(host.World) == null) LevelAutopilot.Attach(LevelPlay.PlayerVehicle(host), LevelPlay.Definition(level));
        return host;
    }

    static (string, double) Measure(string name, HeadlessHost host, Func<HeadlessHost, bool> complete)
    {
        using (host)
        {
            int frames = 0;
            double cpu = 0;
            if (!_quiet) PerfControl.Enable();
            while (!complete(host) && frames < 60 * 900)
            {
                // the buttons are looked for by name, as a player looks: that is the player's time, not the game's
                LevelPlay.PressTaskButtons(host);
                double t0 = ThreadCpu.Seconds();
                host.Frame();
                cpu += ThreadCpu.Seconds() - t0;
                frames++;
            }
            if (!_quiet) PerfControl.Disable();
            // less the clock reads themselves
            double us = (cpu / Math.Max(1, frames) - ClockRead) * 1e6;
            string done = complete(host) ? "" : " NOT complete";
            if (!_quiet) Console.WriteLine($"{name,-20} {frames,6} frames {us,7:F1} us a frame ({1e6 / 60 / us,5:F0}x real time){done}");
            return (name, us);
        }
    }
}
