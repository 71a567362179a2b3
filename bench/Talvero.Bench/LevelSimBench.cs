using System.Diagnostics;
using Talvero.Engine;
using Talvero.Game;
using Talvero.Vehicles;

namespace Talvero.Bench;

/// <summary>
/// Shipped levels played headless by the autopilot from the first frame to the success panel,
/// 1/60 s frames: how many game seconds one second of CPU buys, and what a steady frame allocates.
/// </summary>
static class LevelSimBench
{
    public static readonly int[] Levels = { 10, 24 };   // "Lvl 11", "Lvl 25"

    public static void Run()
    {
        Play(Levels[0], quiet: true);   // pays for loading and compiling code
        foreach (int level in Levels) Play(level, quiet: false);
    }

    /// <summary>The mission scene on this level, the autopilot on its vehicle, a few frames in.</summary>
    public static HeadlessHost Start(int levelIndex, out LevelDefinition def)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f, seed: 5);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, levelIndex);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        var path = Path.Combine(HeadlessHost.FindAssetsDir(), "levels", GameController.LevelTemplateName(levelIndex) + ".json");
        def = LevelFileReader.ReadFile(path);
        var vehicle = GameController.instance!.CurrentTruck
            ?? VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object
            ?? Success.Instance!.Object;
        LevelAutopilot.Attach(vehicle, def);
        return host;
    }

    public static bool Complete() => UiManager.instance?.CompletePannel is { ActiveInHierarchy: true };

    static void Play(int levelIndex, bool quiet)
    {
        using var host = Start(levelIndex, out var def);
        var proc = Process.GetCurrentProcess();
        int frames = 0, maxFrames = 60 * 900;
        long allocated = 0, steadyFrames = 0;
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        while (!Complete() && frames < maxFrames)
        {
            // steady frames: from 2 s in, while driving (the success panel's frame is the end)
            long before = frames >= 120 ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Frame();
            if (frames >= 120) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; steadyFrames++; }
            frames++;
        }
        double wall = sw.Elapsed.TotalSeconds;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        if (quiet) return;
        double game = frames * (double)host.FrameTime;
        string done = Complete() ? "success panel" : "NOT complete";
        Console.WriteLine($"level \"{def.Name}\" headless: {game:F1} game s to the {done} in {frames} frames; " +
            $"{wall * 1e6 / frames:F1} us wall, {cpu * 1e6 / frames:F1} us CPU per frame; " +
            $"{game / cpu:F0}x real time (CPU), {game / wall:F0}x (wall); " +
            $"{(double)allocated / Math.Max(1, steadyFrames):F1} bytes/frame");
    }
}
