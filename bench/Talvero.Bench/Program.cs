using System.Diagnostics;
using BenchmarkDotNet.Running;
using Talvero.Bench;

// --quick: a plain timed run that prints per-frame cost and allocation; otherwise BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--alloc")
{
    using var trace = new AllocationTrace();
    using var host = BusyScene.Create(args.Length > 1 ? int.Parse(args[1]) : BusyScene.ObjectCount);
    host.RunFrames(600);
    trace.Recording = true;
    host.RunFrames(2000);
    trace.Recording = false;
    trace.Print();
    return;
}
if (args.Length > 0 && args[0] == "--alloc-menu")
{
    // for finding allocations: the main menu's frames, with a sample of what they allocate
    using var trace = new AllocationTrace();
    using var host = AdsBench.Menu(online: false, video: false);
    int frames = args.Length > 1 ? int.Parse(args[1]) : 1_000_000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    trace.Recording = true;
    host.RunFrames(frames);
    trace.Recording = false;
    Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F2} bytes/frame on the game thread");
    trace.Print();
    return;
}
if (args.Length > 0 && args[0] == "--ads")
{
    AdsBench.Run();
    return;
}
if (args.Length > 1 && args[0] == "--alloc-level")
{
    // for finding allocations: a level's steady frames, with a sample of what they allocate
    using var trace = new AllocationTrace();
    using var host = LevelSimBench.Start(int.Parse(args[1]) - 1, out _);
    host.RunFrames(300);
    long before = GC.GetAllocatedBytesForCurrentThread();
    int frames = args.Length > 2 ? int.Parse(args[2]) : 1200;
    trace.Recording = true;
    host.RunFrames(frames);
    trace.Recording = false;
    Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} bytes/frame on the game thread");
    trace.Print();
    return;
}
if (args.Length > 0 && args[0] == "--scenes")
{
    SceneBuilds.Run();
    return;
}
if (args.Length > 0 && args[0] == "--quick")
{
    SceneBuilds.Run();
    QuickRun.Frame("busy scene (2,000 objects)", BusyScene.Create, 600, 3000);
    QuickRun.Frame("40 vehicles on autopilot", () => VehicleBench.Create(), 200, 2000);
    Console.WriteLine($"  (the 40 vehicles themselves made in {VehicleBench.LastMadeMs:F1} ms; the rest of that build is 5 s of driving)");
    LevelSimBench.Run();
    LevelSimBench.RunParking();
    return;
}
if (args.Length > 0 && args[0] == "--builds")
{
    // for a profiler: the mission scene with its level, and the forty vehicles, built again and again
    int rounds = args.Length > 1 ? int.Parse(args[1]) : 20;
    for (int i = 0; i < rounds; i++)
    {
        SceneBuilds.Mission();
        VehicleBench.Create().Dispose();
    }
    return;
}
if (args.Length > 0 && args[0] == "--busy")
{
    // for a profiler: the busy scene with N objects, run for M frames
    using var h = BusyScene.Create(int.Parse(args[1]));
    h.RunFrames(int.Parse(args[2]));
    return;
}
if (args.Length > 2 && args[0] == "--contacts")
{
    // the busy scene's contact events and end poses as one digest (and the log, if a file is named)
    ContactRecord.Run(int.Parse(args[1]), int.Parse(args[2]), args.Length > 3 ? args[3] : null);
    return;
}
if (args.Length > 0 && args[0] == "--scaling")
{
    Scaling.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
if (args.Length > 0 && args[0] == "--busy-least")
{
    // on a shared machine: the least cost of many short windows, 2,000 and 8,000 in turn
    Scaling.Least(args.Length > 1 ? int.Parse(args[1]) : 12, args.Length > 2 ? int.Parse(args[2]) : 60);
    return;
}
if (args.Length > 1 && args[0] == "--busy-curve")
{
    Scaling.Curve(args[1].Split(',').Select(int.Parse).ToArray(), args.Length > 2 ? int.Parse(args[2]) : 3);
    return;
}
if (args.Length > 0 && args[0] == "--analytics")
{
    AnalyticsBench.Run();
    return;
}
if (args.Length > 2 && args[0] == "--busy-worlds")
{
    // N worlds of M objects stepped in turn: the same total work as one world of N*M, in small worlds
    using var group = new WorldGroup(int.Parse(args[1]), int.Parse(args[2]));
    group.RunFrames(300);
    var costs = new List<double>();
    for (int r = 0; r < 3; r++)
    {
        double t0 = ThreadCpu.Seconds();
        group.RunFrames(300);
        costs.Add((ThreadCpu.Seconds() - t0) * 1e6 / 300);
    }
    costs.Sort();
    Console.WriteLine($"{args[1]} worlds of {args[2]} busy objects: {costs[1]:F1} us per frame of all of them");
    return;
}
if (args.Length > 0 && args[0] == "--aids")
{
    AidsBench.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
if (args.Length > 0 && args[0] == "--rain")
{
    RainBench.Run();
    return;
}
if (args.Length > 0 && args[0] == "--parking")
{
    LevelSimBench.RunParking(args.Length > 1 ? int.Parse(args[1]) : 1);
    return;
}
if (args.Length > 0 && args[0] == "--bike-parking")
{
    LevelSimBench.RunParking(args.Length > 1 ? int.Parse(args[1]) : 1, bikes: true);
    return;
}
if (args.Length > 0 && args[0] == "--pickups")
{
    PickupBench.Run(args.Length > 1 ? int.Parse(args[1]) - 1 : 24);
    return;
}
if (args.Length > 0 && args[0] == "--all-levels")
{
    AllLevelsBench.Run(args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? args[2] : null);
    return;
}
if (args.Length > 3 && args[0] == "--profile-frames")
{
    // for a profiler: only these frames of a level (mode, one-based level, frames as --levels names them), over many replays
    LevelSimBench.ProfileFrames(args[1], int.Parse(args[2]) - 1, args[3].Split(',').Select(int.Parse).ToArray(),
        args.Length > 4 ? int.Parse(args[4]) : 500);
    return;
}
if (args.Length > 2 && args[0] == "--alloc-frames")
{
    // the steady frames of one play that allocated, each with what happened in it (mode, one-based level)
    LevelSimBench.AllocatingFrames(args[1], int.Parse(args[2]) - 1);
    return;
}
if (args.Length > 0 && args[0] == "--fail-frames")
{
    // the frames around a truck level lost to the clock and to knocks (one-based level, frame of the loss)
    FailBench.Run(args.Length > 1 ? int.Parse(args[1]) - 1 : 10, args.Length > 2 ? int.Parse(args[2]) : 1500);
    return;
}
if (args.Length > 0 && args[0] == "--levels")
{
    LevelSimBench.Run(args.Length > 1 ? int.Parse(args[1]) : 1);
    return;
}
if (args.Length > 1 && args[0] == "--soak")
{
    Environment.ExitCode = SoakRun.Run(long.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 1,
        args.Length > 3 ? int.Parse(args[3]) : 1, args.Length > 4 ? int.Parse(args[4]) : 1);
    return;
}
if (args.Length > 2 && args[0] == "--soak-replay")
{
    Environment.ExitCode = SoakRun.Replay(int.Parse(args[1]), int.Parse(args[2]));
    return;
}
if (args.Length > 0 && args[0] == "--world")
{
    WorldBuildBench.Quick();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BusySceneBench).Assembly).Run(args);

static class QuickRun
{
    public static void Frame(string label, Func<Talvero.Engine.HeadlessHost> make, int warm, int frames)
    {
        // the first build pays for loading and compiling code; a player's later loads do not
        var sw = Stopwatch.StartNew();
        make().Dispose();
        double coldMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        using var host = make();
        double buildMs = sw.Elapsed.TotalMilliseconds;
        host.RunFrames(warm);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        host.RunFrames(frames);
        double ms = sw.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: build {buildMs:F1} ms (first {coldMs:F0} ms), frame {ms * 1000 / frames:F1} us, {(double)bytes / frames:F1} bytes/frame over {frames} frames");
    }
}

/// <summary>
/// How costs grow with the work: 40 against 160 vehicles, 2,000 against 8,000 busy objects (at
/// the same density). Small and large take turns, round after round, so both meet the same load
/// on a shared machine; the medians of game-thread CPU per frame are compared.
/// </summary>
static class Scaling
{
    public static void Run(int rounds)
    {
        Pair("vehicles on autopilot", 40, 160, n => new HostRunner(VehicleBench.Create(n)), 60, 300, rounds);
        Pair("busy objects", 2000, 8000, n => new HostRunner(BusyScene.Create(n)), 300, 600, rounds);
        // the same 8,000 objects as four worlds of 2,000 (no world bigger than the small scene):
        // what this costs is the memory the work touches, not how any one world grows
        Pair("busy objects in worlds of 2,000", 2000, 8000, n => new WorldGroup(n / 2000, 2000), 300, 600, rounds);
    }

    /// <summary>The busy scene at several sizes, same density: cost per frame and per object.</summary>
    public static void Curve(int[] sizes, int rounds)
    {
        var hosts = sizes.Select(n => BusyScene.Create(n)).ToArray();
        foreach (var h in hosts) h.RunFrames(300);
        var costs = sizes.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < hosts.Length; i++) costs[i].Add(PerFrame(new HostRunner(hosts[i]), 300));
        for (int i = 0; i < hosts.Length; i++)
        {
            double m = Median(costs[i]);
            // stage by stage over 100 more frames
            var probe = new Talvero.Engine.FrameProbe();
            hosts[i].World.Probe = probe;
            hosts[i].RunFrames(100);
            hosts[i].World.Probe = null;
            var stages = Enum.GetValues<Talvero.Engine.FrameProbe.Stage>()
                .Where(s => s != Talvero.Engine.FrameProbe.Stage.Physics && probe.Microseconds(s) / 100 >= 1)
                .Select(s => $"{s} {probe.Microseconds(s) / 100:F0}");
            Console.WriteLine($"busy objects {sizes[i]}: {m:F1} us per frame, {m * 1000 / sizes[i]:F1} ns per object; stages (us): {string.Join(", ", stages)}");
            hosts[i].Dispose();
        }
    }

    /// <summary>
    /// Other work on the machine only adds to a window's cost: the least of many short windows
    /// tells two builds apart where medians of long rounds drown in the neighbours' load.
    /// </summary>
    public static void Least(int windows, int frames)
    {
        using var small = BusyScene.Create(2000);
        using var large = BusyScene.Create(8000);
        small.RunFrames(300);
        large.RunFrames(300);
        double a = double.MaxValue, b = double.MaxValue;
        IFrameRunner runSmall = new HostRunner(small), runLarge = new HostRunner(large);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int w = 0; w < windows; w++)
        {
            a = Math.Min(a, PerFrame(runSmall, frames));
            b = Math.Min(b, PerFrame(runLarge, frames));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"busy objects, least of {windows} windows of {frames} frames: 2000 cost {a:F1} us, 8000 cost {b:F1} us: {b / a:F2}x; {(double)bytes / (2 * windows * frames):F1} B a frame");
    }

    static void Pair(string what, int small, int large, Func<int, IFrameRunner> make, int warm, int frames, int rounds)
    {
        var a = new List<double>();
        var b = new List<double>();
        using var hs = make(small);
        using var hl = make(large);
        hs.RunFrames(warm);
        hl.RunFrames(warm);
        for (int r = 0; r < rounds; r++)
        {
            a.Add(PerFrame(hs, frames));
            b.Add(PerFrame(hl, frames));
        }
        double ms = Median(a), ml = Median(b);
        Console.WriteLine($"{what}: {small} cost {ms:F1} us, {large} cost {ml:F1} us of game-thread CPU per frame (medians of {rounds} rounds): {ml / ms:F2}x for {large / small}x the work");
    }

    static double PerFrame(IFrameRunner host, int frames)
    {
        double t0 = ThreadCpu.Seconds();
        host.RunFrames(frames);
        return (ThreadCpu.Seconds() - t0) * 1e6 / frames;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}

/// <summary>Something the scaling pairs can run frame by frame.</summary>
interface IFrameRunner : IDisposable
{
    void RunFrames(int frames);
}

sealed class HostRunner(Talvero.Engine.HeadlessHost host) : IFrameRunner
{
    public void RunFrames(int frames) => host.RunFrames(frames);
    public void Dispose() => host.Dispose();
}

/// <summary>Several busy worlds stepped in turn, a frame of each per frame.</summary>
sealed class WorldGroup(int worlds, int objects) : IFrameRunner
{
    readonly Talvero.Engine.HeadlessHost[] _hosts = Enumerable.Range(0, worlds).Select(_ => BusyScene.Create(objects)).ToArray();

    public void RunFrames(int frames)
    {
        for (int f = 0; f < frames; f++)
            foreach (var h in _hosts) h.Frame();
    }

    public void Dispose()
    {
        foreach (var h in _hosts) h.Dispose();
    }
}
