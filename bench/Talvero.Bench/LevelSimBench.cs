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
    /// <summary>Car parking: the first level and the busiest (the most parked cars, cones, barriers and blocks).</summary>
    public static readonly int[] ParkingLevels = { 0, 47 };   // "Lvl 1", "Lvl 48"
    /// <summary>Bike parking: the first level and the longest ride (street cones, the lot, parked bikes).</summary>
    public static readonly int[] BikeParkingLevels = { 0, 49 };   // "Lvl 1", "Lvl 50"
    static readonly bool ShowAllocations = Environment.GetEnvironmentVariable("TALVERO_ALLOCATIONS") != null;
    static readonly bool ExplainWorst = Environment.GetEnvironmentVariable("TALVERO_WORST") != null;
    /// <summary>A profiler on <see cref="PerfControl"/> records the cold play instead of the warm ones.</summary>
    static readonly bool ProfileCold = Environment.GetEnvironmentVariable("TALVERO_PERF_COLD") != null;

    /// <summary>
    /// Frames played before the measured plays, in whole rounds of the levels. The runtime compiles in
    /// tiers: code starts unoptimised and is compiled again on a background thread once it has run
    /// for a while, which takes about this many frames here and more on a loaded machine. Until then
    /// a frame costs several times what the game's own code does; the first play is printed as
    /// "cold" so that cost stays in view.
    /// </summary>
    static readonly int WarmFrames = int.Parse(Environment.GetEnvironmentVariable("TALVERO_WARM_FRAMES") ?? "150000");

    static int _played;
    /// <summary>Frames a profiler records alone, over many replays (<see cref="ProfileFrames"/>).</summary>
    static HashSet<int>? _profiledFrames;
    /// <summary>The notes of the last play, when the worst frames are explained.</summary>
    static FrameNotes? _lastNotes;

    /// <summary>Plays the levels in turn, unprinted, until the warm-up's frames are played.</summary>
    static void WarmUp(int[] levels, Func<int, Session> start)
    {
        int from = _played;
        while (_played - from < WarmFrames)
            foreach (int level in levels) Play(start(level), Measure.Quiet, particles: true);
    }

    /// <summary>The truck levels' cold play and warm-up, unprinted: for benchmarks that play other levels after.</summary>
    public static void WarmUpTrucks()
    {
        foreach (int level in Levels) Play(Truck(level), Measure.Quiet, particles: true);
        WarmUp(Levels, level => Truck(level));
    }

    /// <summary>
    /// A headless play reaches its first pick-up a few milliseconds after the process starts; a
    /// player seconds later, by when the physics' background warm-up is done. The cold play waits
    /// for it, up to two seconds.
    /// </summary>
    static void AwaitWarmUp()
    {
        var sw = Stopwatch.StartNew();
        while (!PhysicsWorld.RarePathsReady && sw.Elapsed.TotalSeconds < 2) Thread.Sleep(5);
        if (!PhysicsWorld.RarePathsReady) Console.WriteLine("  (the physics warm-up was not done after 2 s)");
    }

    /// <summary>
    /// Identical replays of each play: a frame's least game-thread CPU over them is what the game
    /// itself costs in that frame. The worst-frame goal is judged on those least costs, not on one
    /// play's: a single play's worst frame is whichever frame the machine happened to take the
    /// processor from (another process on the core, a migration to a cold cache, the hypervisor),
    /// and on this shared machine that varies more from run to run than the game's worst frame does.
    /// </summary>
    const int Replays = 9;

    /// <summary>Frames played after the level's panel shows.</summary>
    const int FramesAfterPanel = 10;

    public static void Run(int rounds = 1)
    {
        foreach (int level in Levels)
        {
            var s = Truck(level);
            AwaitWarmUp();
            Play(s, Measure.Cold, particles: true);
        }
        WarmUp(Levels, level => Truck(level));
        for (int r = 0; r < rounds; r++)
            foreach (int level in Levels)
            {
                // each goes first in turn: the first of a pair meets a colder machine
                var tape = new ControlsTape();
                Play(Truck(level), Measure.Warm, particles: r % 2 == 0, record: r % 2 == 0 ? tape : null);
                Play(Truck(level), Measure.Warm, particles: r % 2 != 0, record: r % 2 != 0 ? tape : null);
                Play(Truck(level, tape), Measure.Alone, particles: true);
                LeastOfReplays(() => Truck(level, tape));
            }
        Judged();
    }

    static void Judged() => Console.WriteLine(
        $"(the worst-frame goal, at most 3x the median, is judged on the least of {Replays} identical replays: a single play's worst is mostly the machine's)");

    /// <summary>
    /// The same play replayed several times goes exactly the same way, frame for frame: a frame's
    /// least cost over the replays is the game's own work, what one replay pays above it is the
    /// machine's (another process on the core, a cold cache after a move). The worst of those
    /// least costs is the worst frame the game itself makes.
    /// </summary>
    static void LeastOfReplays(Func<Session> replay)
    {
        double[]? least = null, wall = null;
        FrameNotes? notes = null;
        for (int i = 0; i < Replays; i++)
        {
            var kept = new List<double[]>();
            Play(replay(), Measure.Quiet, particles: true, keep: kept);
            var cpu = kept[0];
            if (least == null) { least = cpu; wall = kept[1]; }
            else for (int f = 0; f < Math.Min(least.Length, cpu.Length); f++) least[f] = Math.Min(least[f], cpu[f]);
            notes = _lastNotes;
        }
        if (least == null || least.Length == 0) return;
        int worst = Array.IndexOf(least, least.Max());
        Console.WriteLine($"  each frame's least game-thread CPU over {Replays} identical replays (ms): {Spread(least, least.Length)}; the worst is frame {worst + 120}");
        // named with what the last replay did in them (its stage times are that replay's, not the least)
        notes?.PrintWorst(least, wall!, least.Length, firstFrame: 120, count: 6, summary: false);
    }

    /// <summary>
    /// For a profiler on <see cref="PerfControl"/>: a level played once by the autopilot, then its
    /// tape replayed <paramref name="replays"/> times with only the named frames recorded, so a
    /// frame of tens of microseconds gathers enough samples to be read.
    /// </summary>
    public static void ProfileFrames(string mode, int level, int[] frames, int replays)
    {
        Func<ControlsTape?, Session> start = mode switch
        {
            "truck" => tape => Truck(level, tape),
            "parking" => tape => Parking(level, ModeTable.CarParking, tape),
            "bike-parking" => tape => Parking(level, ModeTable.BikeParking, tape),
            _ => throw new ArgumentException("mode: truck, parking or bike-parking"),
        };
        WarmUp(new[] { level }, _ => start(null));
        var tape = new ControlsTape();
        Play(start(null), Measure.Quiet, particles: true, record: tape);
        _profiledFrames = new HashSet<int>(frames);
        for (int i = 0; i < replays; i++) Play(start(tape), Measure.Quiet, particles: true);
        _profiledFrames = null;
        Console.WriteLine($"least over {replays} replays (us), by stage:");
        foreach (var ((f, stage), us) in _least.Where(x => x.Value >= 0.5).OrderBy(x => x.Key.Frame).ThenByDescending(x => x.Value))
            Console.WriteLine($"  frame {f} {stage}: {us:F1}");
    }

    /// <summary>
    /// For finding allocations: a level played once by the autopilot (after a warm-up), each steady
    /// frame that allocated printed with its bytes, its events and its longest component call.
    /// </summary>
    public static void AllocatingFrames(string mode, int level)
    {
        Func<Session> start = mode switch
        {
            "truck" => () => Truck(level),
            "parking" => () => Parking(level, ModeTable.CarParking),
            "bike-parking" => () => Parking(level, ModeTable.BikeParking),
            _ => throw new ArgumentException("mode: truck, parking or bike-parking"),
        };
        for (int i = 0; i < 3; i++) Play(start(), Measure.Quiet, particles: true);
        var session = start();
        using var host = session.Host;
        var probe = new FrameProbe();
        host.World.Probe = probe;
        int frames = 0, afterPanel = -1;
        long total = 0;
        while (afterPanel < FramesAfterPanel && frames < 60 * 900)
        {
            probe.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frames >= 120 && bytes > 0)
            {
                total += bytes;
                var events = Enumerable.Range(0, FrameProbe.EventCount).Where(e => probe.Events((FrameProbe.Event)e) != 0)
                    .Select(e => $"{(FrameProbe.Event)e} {probe.Events((FrameProbe.Event)e)}");
                var (slowest, us) = Enumerable.Range(0, FrameProbe.StageCount).Select(st => probe.Slowest((FrameProbe.Stage)st)).MaxBy(x => x.Item2);
                var (most, mostBytes) = probe.MostAllocating;
                Console.WriteLine($"  frame {frames}: {bytes} B; {string.Join(" ", events)}; longest call {slowest?.GetType().Name} on {slowest?.Object.Name} {us:F0} us" +
                    (most != null ? $"; most allocating call {most.GetType().Name} on {most.Object.Name} {mostBytes} B" : ""));
            }
            frames++;
            if (afterPanel >= 0 || session.Complete()) afterPanel++;
        }
        Console.WriteLine($"level \"{session.Def.Name}\": {total} B over {frames - 120} steady frames");
    }

    static readonly Dictionary<(int Frame, string Stage), double> _least = new();

    static void Least((int, string) key, double us) => _least[key] = _least.TryGetValue(key, out var m) ? Math.Min(m, us) : us;

    /// <summary>The car parking levels, played the same way.</summary>
    public static void RunParking(int rounds = 1, bool bikes = false)
    {
        var rules = bikes ? ModeTable.BikeParking : ModeTable.CarParking;
        var levels = bikes ? BikeParkingLevels : ParkingLevels;
        foreach (int level in levels) Play(Parking(level, rules), Measure.Cold, particles: true);
        WarmUp(levels, level => Parking(level, rules));
        for (int r = 0; r < rounds; r++)
            foreach (int level in levels)
            {
                var tape = new ControlsTape();
                Play(Parking(level, rules), Measure.Warm, particles: true, record: tape);
                Play(Parking(level, rules, tape), Measure.Alone, particles: true);
                LeastOfReplays(() => Parking(level, rules, tape));
            }
        Judged();
    }

    /// <summary>Quiet: not printed; cold: the first play; warm: the autopilot driving; alone: its taped controls replayed.</summary>
    enum Measure { Quiet, Cold, Warm, Alone }

    /// <summary>A level being played: its host, its file, when it is won, and the tape replayed in place of the autopilot.</summary>
    readonly record struct Session(HeadlessHost Host, LevelDefinition Def, Func<bool> Complete, SceneObject Vehicle, ControlsTape? Replay);

    static Session Truck(int level, ControlsTape? replay = null)
    {
        var host = Start(level, out var def, replay);
        return new(host, def, Complete, Driven(host), replay);
    }

    static Session Parking(int level, ModeRules rules, ControlsTape? replay = null)
    {
        var host = ParkingHost(level, rules, replay, out var def);
        var car = host.World.FindComponent<ParkingModeController>()!.Car!;
        var flow = host.World.FindComponent<ScreenFlow>()!;
        return new Session(host, def, () => flow.CompletePannel is { ActiveInHierarchy: true }, car, replay);
    }

    /// <summary>A parking mode's scene on this level, the autopilot (or a tape of its controls) on its car, a few frames in.</summary>
    public static HeadlessHost ParkingHost(int level, ModeRules rules) => ParkingHost(level, rules, null, out _);

    static HeadlessHost ParkingHost(int level, ModeRules rules, ControlsTape? replay, out LevelDefinition def)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f, seed: 5);
        host.Settings.SetInt(PrefKeys.ModeSelect, rules.Mode);
        host.Settings.SetInt(rules.SelectedLevelKey, level);
        host.LoadScene(rules.Scene);
        host.RunFrames(2);
        var path = Path.Combine(HeadlessHost.FindAssetsDir(), "levels", rules.LevelFolder, ParkingScene.LevelName(level) + ".json");
        def = LevelFileReader.ReadFile(path);
        var car = host.World.FindComponent<ParkingModeController>()!.Car!;
        if (replay != null) replay.Attach(car);
        else ParkingAutopilot.Attach(car, def);
        return host;
    }

    static SceneObject Driven(HeadlessHost host) =>
        GameController.instance!.CurrentTruck
            ?? VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object
            ?? Success.Instance!.Object;

    /// <summary>The mission scene on this level, the autopilot (or a tape of its controls) on its vehicle, a few frames in.</summary>
    public static HeadlessHost Start(int levelIndex, out LevelDefinition def, ControlsTape? replay = null)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 60f, seed: 5);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, levelIndex);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        var path = Path.Combine(HeadlessHost.FindAssetsDir(), "levels", GameController.LevelTemplateName(levelIndex) + ".json");
        def = LevelFileReader.ReadFile(path);
        var vehicle = Driven(host);
        if (replay != null) replay.Attach(vehicle);
        else LevelAutopilot.Attach(vehicle, def);
        return host;
    }

    /// <summary>A hash of where every object and body is: two runs that behave the same print the same.</summary>
    static ulong Fingerprint(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            Mix(p.X); Mix(p.Y); Mix(p.Z);
            var b = o.GetComponent<Body>();
            if (b != null) { Mix(b.LinearVelocity.X); Mix(b.LinearVelocity.Z); Mix(b.AngularVelocity); }
        }
        return h;
    }

    static ulong ParticleFingerprint(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        foreach (var e in world.Rendering.Emitters)
            foreach (var q in e.Particles) { Mix(q.Position.X); Mix(q.Position.Y); Mix(q.Position.Z); Mix(q.Size); Mix(q.Age); }
        return h;
    }

    /// <summary>Median, 99th percentile and worst of the first <paramref name="n"/> values, and the worst over the median.</summary>
    static string Spread(double[] values, int n)
    {
        if (n == 0) return "none";
        var sorted = values.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double median = sorted[n / 2], p99 = sorted[Math.Min(n - 1, (int)(n * 0.99))], worst = sorted[n - 1];
        return $"median {median:F3}, p99 {p99:F3}, worst {worst:F3} ({(median > 0 ? worst / median : 0):F1}x the median)";
    }

    public static bool Complete() => UiManager.instance?.CompletePannel is { ActiveInHierarchy: true };

    static void Play(Session session, Measure measure, bool particles, ControlsTape? record = null, List<double[]>? keep = null)
    {
        using var host = session.Host;
        var def = session.Def;
        var Complete = session.Complete;
        bool quiet = measure == Measure.Quiet;
        // a batch run that nobody watches need not move the rain
        host.World.Rendering.SimulateParticles = particles;
        var proc = Process.GetCurrentProcess();
        int frames = 0, maxFrames = 60 * 900;
        long allocated = 0, steadyFrames = 0;
        // each steady frame's wall time and game-thread CPU: a write or a merge in a frame shows as its worst
        var wallTimes = new double[maxFrames];
        var cpuTimes = new double[maxFrames];
        // and what each did (stage times, events, code compiled, collections), when the worst are to be
        // explained: the notes' own clock reads are then in the frames' figures
        var notes = ExplainWorst ? new FrameNotes(maxFrames) : null;
        if (notes != null) host.World.Probe = notes.Probe;
        // the cold play's worst frames are named with what the runtime compiled in them
        using var jit = notes != null && measure == Measure.Cold ? new JitWatch() : null;
        if (notes != null) notes.Jit = jit;
        bool profiled = _profiledFrames == null && (ProfileCold ? measure == Measure.Cold : measure is Measure.Warm or Measure.Alone);
        var driven = record != null ? session.Vehicle.GetComponent<DrivableVehicle>() : null;
        if (profiled) PerfControl.Enable();
        var cpu0 = proc.TotalProcessorTime;
        double thread0 = ThreadCpu.Seconds();
        var sw = Stopwatch.StartNew();
        // played on for a few frames after the panel shows: the end's last steps and the first frames under the panel count too
        int afterPanel = -1;
        while (afterPanel < FramesAfterPanel && frames < maxFrames)
        {
            // steady frames: from 2 s in, while driving (the success panel's frame is the end)
            long before = frames >= 120 ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (frames >= 120) notes?.Begin();
            long start = Stopwatch.GetTimestamp();
            double cpuStart = frames >= 120 ? ThreadCpu.Seconds() : 0;
            if (session.Replay != null) session.Replay.Frame = frames;
            bool watched = _profiledFrames != null && _profiledFrames.Contains(frames);
            if (watched)
            {
                PerfControl.Enable();
                host.World.Probe ??= new FrameProbe();
                host.World.Probe.Clear();
            }
            long watchStart = Stopwatch.GetTimestamp();
            host.Frame();
            if (watched)
            {
                PerfControl.Disable();
                Least((frames, "(whole frame)"), Stopwatch.GetElapsedTime(watchStart).TotalMicroseconds);
                for (int st = 0; st < FrameProbe.StageCount; st++)
                    Least((frames, ((FrameProbe.Stage)st).ToString()), host.World.Probe!.Microseconds((FrameProbe.Stage)st));
            }
            if (record != null && driven != null) { record.Frame = frames; record.Record(driven); }
            if (frames >= 120)
            {
                notes?.End((int)steadyFrames);
                cpuTimes[steadyFrames] = (ThreadCpu.Seconds() - cpuStart) * 1000.0;
                wallTimes[steadyFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0 && ShowAllocations && !quiet) Console.WriteLine($"  frame {frames}: {bytes} bytes");
                allocated += bytes;
                steadyFrames++;
            }
            frames++;
            if (afterPanel >= 0 || Complete()) afterPanel++;
        }
        _played += frames;
        double wall = sw.Elapsed.TotalSeconds;
        double thread = ThreadCpu.Seconds() - thread0;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        if (profiled) PerfControl.Disable();
        keep?.Add(cpuTimes.AsSpan(0, (int)steadyFrames).ToArray());
        keep?.Add(wallTimes.AsSpan(0, (int)steadyFrames).ToArray());
        _lastNotes = notes;
        if (quiet) return;
        if (record != null) record.Fingerprint = Fingerprint(host.World);
        // the clocks read around each steady frame are the bench's, not the game's: their cost is left out
        double probes = ProbeSeconds() * steadyFrames;
        thread -= probes;
        cpu -= probes;
        wall -= probes;
        if (Environment.GetEnvironmentVariable("TALVERO_FINGERPRINT") != null)
            Console.WriteLine($"  fingerprint {Fingerprint(host.World):X16}, particles {ParticleFingerprint(host.World):X16}");
        double game = frames * (double)host.FrameTime;
        string done = Complete() ? "success panel" : "NOT complete";
        string when = measure switch
        {
            Measure.Cold => ", cold (the first play in this process: the runtime still compiling)",
            Measure.Alone => Fingerprint(host.World) == session.Replay!.Fingerprint
                ? ", the game alone (the autopilot's controls replayed; it went exactly the same way)"
                : ", the game alone (the autopilot's controls replayed; it went DIFFERENTLY)",
            _ => "",
        };
        Console.WriteLine($"level \"{def.Name}\" headless{(particles ? "" : ", particles left alone")}{when}: {game:F1} game s to the {done} in {frames} frames; " +
            $"{thread * 1e6 / frames:F1} us of game-thread CPU per frame ({game / thread:F0}x real time), " +
            $"{cpu * 1e6 / frames:F1} us process CPU ({game / cpu:F0}x), {wall * 1e6 / frames:F1} us wall; " +
            $"{(double)allocated / Math.Max(1, steadyFrames):F1} bytes/frame (the bench's own clock reads, {probes * 1e6 / frames:F2} us a frame, left out)");
        Console.WriteLine($"  steady frames (ms): {Spread(wallTimes, (int)steadyFrames)} wall; {Spread(cpuTimes, (int)steadyFrames)} game-thread CPU");
        notes?.PrintWorst(cpuTimes, wallTimes, (int)steadyFrames, firstFrame: 120, count: 8);
    }

    /// <summary>Game-thread CPU of the clock and allocation reads made around one steady frame, best of a few tries.</summary>
    static double ProbeSeconds()
    {
        double best = double.MaxValue;
        double sink = 0;
        for (int round = 0; round < 5; round++)
        {
            const int n = 2000;
            double t0 = ThreadCpu.Seconds();
            for (int i = 0; i < n; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                double cpuStart = ThreadCpu.Seconds();
                sink += ThreadCpu.Seconds() - cpuStart + Stopwatch.GetElapsedTime(start).TotalMilliseconds
                    + (GC.GetAllocatedBytesForCurrentThread() - before);
            }
            best = Math.Min(best, (ThreadCpu.Seconds() - t0) / n);
        }
        return sink < 0 ? 0 : best;
    }
}

/// <summary>
/// A profiler's control pipe (perf record --control=fifo:PIPE[,ACK] -D -1, its path in TALVERO_PERF_CTL
/// and, for --profile-frames, the acknowledging pipe in TALVERO_PERF_ACK, so that recording starts and
/// stops at the command rather than whenever the profiler next looks): the profile then covers the
/// warm measured frames only, not the scene builds, the cold play and the warm-up plays (or, with
/// TALVERO_PERF_COLD, the cold play alone).
/// </summary>
static class PerfControl
{
    static readonly FileStream? Pipe = Open("TALVERO_PERF_CTL", FileAccess.Write);
    static readonly FileStream? Ack = Open("TALVERO_PERF_ACK", FileAccess.Read);

    static FileStream? Open(string variable, FileAccess access)
    {
        var path = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(path) ? null : new FileStream(path, FileMode.Open, access);
    }

    public static void Enable() => Send("enable\n"u8);
    public static void Disable() => Send("disable\n"u8);

    static void Send(ReadOnlySpan<byte> command)
    {
        if (Pipe == null) return;
        Pipe.Write(command);
        Pipe.Flush();
        if (Ack == null) return;
        Span<byte> reply = stackalloc byte[5];
        int got = 0;
        while (got < reply.Length)
        {
            int n = Ack.Read(reply[got..]);
            if (n <= 0) break;
            got += n;
        }
    }
}

/// <summary>CPU time of the calling thread (the game thread), not counting the runtime's compiler and collector threads.</summary>
static class ThreadCpu
{
    public static double Seconds()
    {
        long ns = ThreadClock.Nanoseconds();
        return ns > 0 ? ns * 1e-9 : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}

/// <summary>The storm alone (rain, flashes, sounds) as the rain levels make it, stepped at 60 frames a second.</summary>
static class RainBench
{
    public static void Run()
    {
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            using var host = new HeadlessHost(frameTime: 1f / 60f);
            host.World.Scenes.Register("Storm", 0, w => Talvero.Game.Content.Skies.Storm(w, flashes: true));
            host.LoadScene("Storm");
            host.RunFrames(120);
            double t0 = ThreadCpu.Seconds();
            host.RunFrames(2000);
            best = Math.Min(best, (ThreadCpu.Seconds() - t0) * 1e6 / 2000);
        }
        Console.WriteLine($"storm alone (rain volume, flashes): {best:F1} us of game-thread CPU per frame (best of 5)");
    }
}
