using System.Drawing;
using System.Globalization;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests.Soak;

/// <summary>What the soak found, with everything needed to play it again.</summary>
public sealed class SoakFailure : Exception
{
    public SoakFailure(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Plays the game as a careless player would: from the first-run scene with a fresh data folder
/// it taps random buttons that a tap would reach, holds them, drives with random input, waits,
/// restarts the game and now and then jumps to any scene the registry holds, so that scenes
/// and panels added later are met without changing this file. After every step it checks what
/// must always hold; the first fault stops the run with the seed, the step and the last steps.
/// The same seed always plays the same steps.
/// </summary>
public sealed class RandomSoak : IDisposable
{
    /// <summary>Game time a player scene may show no button a tap would reach.</summary>
    public const double NoWayOnSeconds = 60;
    /// <summary>Scenes from this build index on are look-and-feel showcases with no controls.</summary>
    public const int ShowcaseIndexFrom = 90;
    const int TrailLength = 40;

    static readonly (string Key, int Count)[] Selected =
    {
        (PrefKeys.SelectedLevelIndex, PrefKeys.TruckLevels),
        (PrefKeys.SelectedLevelIndexBike, PrefKeys.BikeLevels),
        (PrefKeys.SelectedLevelIndexParking, PrefKeys.ParkingLevels),
        (PrefKeys.SelectedLevelIndexBikeParking, PrefKeys.BikeParkingLevels),
    };

    // the level list lowers a higher value to these when it shows the mode
    static readonly (string Key, int Ceiling)[] Unlocked =
    {
        (PrefKeys.UnlockedLevels, 119),
        (PrefKeys.UnlockedLevelsBike, 39),
        (PrefKeys.UnlockedLevelsParking, 49),
        (PrefKeys.UnlockedLevelsBikeParking, 49),
    };

    static readonly Vector2[] ScreenSizes = { new(1920, 1080), new(1280, 720), new(1024, 768), new(2560, 1080), new(800, 600) };

    readonly Random _rng;
    readonly string _dataDir;
    readonly Queue<string> _trail = new();
    readonly List<Button> _buttons = new();
    readonly List<(Vector2 At, string Name)> _targets = new();
    readonly List<(Vector2 At, string Name)> _fresh = new();
    HeadlessHost _host = null!;
    string _scene = "";
    long _lastWayOn;

    readonly Action<World>? _extraSetup;

    /// <param name="extraSetup">Run after the game's own setup (tests add a faulty scene with it).</param>
    public RandomSoak(int seed, Action<World>? extraSetup = null)
    {
        Seed = seed;
        _extraSetup = extraSetup;
        _rng = new Random(seed);
        _dataDir = Path.Combine(Path.GetTempPath(), "talvero-soak-" + Guid.NewGuid().ToString("N"));
        StartGame();
    }

    public int Seed { get; }
    public long Frames { get; private set; }
    public int Steps { get; private set; }
    public int Restarts { get; private set; }
    public int Taps { get; private set; }
    /// <summary>The highest coin balance and unlocked-level value the run has stored.</summary>
    public int MostCoins { get; private set; }
    public int MostUnlocked { get; private set; }
    /// <summary>Whether the game now running sees a network.</summary>
    public bool Online { get; private set; }
    /// <summary>Every scene the run has been in.</summary>
    public HashSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);
    /// <summary>Every button (scene and object name) the run has tapped or held.</summary>
    public HashSet<string> ButtonsUsed { get; } = new(StringComparer.Ordinal);
    /// <summary>Each step as it is played, for a replay.</summary>
    public Action<string>? Trace { get; set; }

    public HeadlessHost Host => _host;

    /// <summary>Plays until the frame budget is spent; throws <see cref="SoakFailure"/> on the first fault.</summary>
    public void Run(long frames)
    {
        long end = Frames + frames;
        while (Frames < end) Step();
    }

    /// <summary>Plays a number of steps (a replay of a reported failure).</summary>
    public void RunSteps(int steps)
    {
        while (Steps < steps) Step();
    }

    /// <summary>Starts in a registered scene by build index, as the --scene option does.</summary>
    public void Jump(int buildIndex)
    {
        Do($"jump to scene {buildIndex}", () =>
        {
            _host.LoadScene(buildIndex);
            Run1();
        });
    }

    public void Step()
    {
        Steps++;
        // in a level, a third of the steps let the autopilot drive, so levels are won as well as lost
        if (_host.World.FindComponent<LevelSource>() != null && _rng.Next(3) == 0) { Autopilot(); return; }
        int roll = _rng.Next(100);
        if (roll < 42) Tap();
        else if (roll < 56) Hold();
        else if (roll < 70) Drive();
        else if (roll < 84) Wait();
        else if (roll < 90) KeyPress();
        else if (roll < 94) TwoFingers();
        else if (roll < 96) Resize();
        else if (roll < 99) JumpToAnyScene();
        else Restart();
    }

    // ---- the steps --------------------------------------------------------------------

    void Tap()
    {
        if (!PickTarget(out var t)) { Wait(); return; }
        Do($"tap {t.Name}", () =>
        {
            _host.ClickAt(t.At.X, t.At.Y);
            Frames++;
        });
        Taps++;
    }

    void Hold()
    {
        if (!PickTarget(out var t)) { Wait(); return; }
        int frames = _rng.Next(5, 240);
        Do($"hold {t.Name} for {frames} frames", () =>
        {
            var ui = _host.World.Ui;
            ui.PointerDown(t.At.X, t.At.Y, 0);
            RunFor(frames);
            ui.PointerUp(t.At.X, t.At.Y, 0);
            Run1();
        });
    }

    void TwoFingers()
    {
        if (!PickTarget(out var a) || !PickTarget(out var b)) { Wait(); return; }
        int frames = _rng.Next(10, 300);
        Do($"hold {a.Name} and {b.Name} for {frames} frames", () =>
        {
            var ui = _host.World.Ui;
            ui.PointerDown(a.At.X, a.At.Y, 0);
            ui.PointerDown(b.At.X, b.At.Y, 1);
            RunFor(frames);
            ui.PointerUp(b.At.X, b.At.Y, 1);
            ui.PointerUp(a.At.X, a.At.Y, 0);
            Run1();
        });
    }

    void Drive()
    {
        var input = new DrivingInput
        {
            Throttle = _rng.Next(3) == 0 ? 0f : (float)_rng.NextDouble(),
            Brake = _rng.Next(3) == 0 ? (float)_rng.NextDouble() : 0f,
            Steer = (float)(_rng.NextDouble() * 2 - 1),
            Handbrake = _rng.Next(6) == 0,
        };
        int frames = _rng.Next(20, 400);
        Do(string.Create(CultureInfo.InvariantCulture,
            $"drive throttle {input.Throttle:F2} brake {input.Brake:F2} steer {input.Steer:F2} handbrake {input.Handbrake} for {frames} frames"), () =>
        {
            _host.Input = input;
            RunFor(frames);
            _host.Input = default;
        });
    }

    /// <summary>Where a level's route is known, lets the autopilot drive it for a while, so levels are won too.</summary>
    void Autopilot()
    {
        var w = _host.World;
        var def = w.FindComponent<LevelSource>()?.Definition;
        var vehicle = Talvero.Vehicles.VehicleSceneManager.Of(w).PlayerDrivable;
        if (def == null || vehicle == null || vehicle.Object == null) { Drive(); return; }
        int frames = _rng.Next(600, 12_000);
        Do($"autopilot on {vehicle.Object.Name} along the route of {def.Name} for {frames} frames", () =>
        {
            // switched off between these steps, not removed, so a later one carries on along the route
            var follower = vehicle.Object.GetComponent<Talvero.Vehicles.RouteFollower>();
            if (follower == null) follower = LevelAutopilot.Attach(vehicle.Object, def);
            else follower.Enabled = true;
            RunFor(frames);
            if (!follower.Destroyed) follower.Enabled = false;
            Run1();
        });
    }

    void Wait()
    {
        // mostly a moment; now and then long enough for a countdown to run out
        int roll = _rng.Next(150);
        int frames = roll < 8 ? _rng.Next(8_000, 16_000) : roll < 15 ? _rng.Next(300, 1_500) : _rng.Next(5, 150);
        Do($"wait {frames} frames", () => RunFor(frames));
    }

    void KeyPress()
    {
        int which = _rng.Next(3);
        var input = new DrivingInput { PausePressed = which == 0, ResetPressed = which == 1, CameraPressed = which == 2 };
        Do($"press {(which == 0 ? "pause" : which == 1 ? "reset" : "camera")}", () =>
        {
            _host.Input = input;
            Run1();
            _host.Input = default;
            Run1();
        });
    }

    void Resize()
    {
        var size = ScreenSizes[_rng.Next(ScreenSizes.Length)];
        Do($"window {size.X}x{size.Y}", () =>
        {
            _host.SetScreenSize(size.X, size.Y);
            Run1();
        });
    }

    void JumpToAnyScene()
    {
        // mostly the scenes a player meets; the showcases are many but shallow
        var all = _host.World.Scenes.All;
        bool player = _rng.Next(4) != 0;
        var pool = all.Where(s => (s.BuildIndex < ShowcaseIndexFrom) == player).ToList();
        if (pool.Count == 0) pool = all.ToList();
        Jump(pool[_rng.Next(pool.Count)].BuildIndex);
    }

    /// <summary>The game closes (saving as it does on quit) and starts again on the same data folder.</summary>
    void Restart() => Do("close and start the game again", StartGame);

    // ---- running and checking ------------------------------------------------------------

    void StartGame()
    {
        if (_host != null)
        {
            _host.Dispose();
            Restarts++;
        }
        // half the starts online, with the simulated ad network serving videos; the connectivity
        // probe goes to a closed local port, so no request leaves the machine
        Online = _rng.Next(2) == 0;
        _host = new HeadlessHost(w =>
        {
            GameBoot.Setup(w);
            _extraSetup?.Invoke(w);
        }, dataDir: _dataDir, seed: _rng.Next(), offline: !Online);
        if (Online) Talvero.Services.AnalyticsClient.For(_host.World).ConnectivityProbeUrl = "http://127.0.0.1:1/";
        Note($"   the game starts {(Online ? "online" : "offline")}");
        string? problem = _host.Settings.ReadProblem;
        if (problem != null) Fail($"the game's own settings file did not read whole after a restart: {problem}");
        _host.LoadScene(SceneNames.FirstRunIndex);
        Run1();
    }

    void Run1()
    {
        _host.Frame();
        Frames++;
    }

    void RunFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Run1();
            if (_host.World.QuitRequested) return;
            // a long step looks at the screen now and then, so a way on that showed during it counts
            if (Frames % 30 == 0) NoteWayOn();
        }
    }

    void NoteWayOn()
    {
        NoteScene();
        FindTargets();
        if (_targets.Count > 0 || _host.World.ActiveSceneBuildIndex >= ShowcaseIndexFrom) _lastWayOn = Frames;
    }

    void Do(string what, Action step)
    {
        Note($"{Steps}: {what} (in {_host.World.ActiveSceneName}, frame {Frames})");
        try { step(); }
        catch (SoakFailure) { throw; }
        catch (Exception e) { Fail($"{e.GetType().Name}: {e.Message}", e); }
        Check();
        if (_host.World.QuitRequested) Do("quit pressed: start the game again", StartGame);
    }

    void NoteScene()
    {
        if (_host.World.ActiveSceneName == _scene) return;
        _scene = _host.World.ActiveSceneName;
        ScenesSeen.Add(_scene);
        _lastWayOn = Frames;
    }

    void Note(string line)
    {
        _trail.Enqueue(line);
        if (_trail.Count > TrailLength) _trail.Dequeue();
        Trace?.Invoke(line);
    }

    void Check()
    {
        var w = _host.World;
        NoteScene();

        var s = _host.Settings;
        int coins = s.GetInt(PrefKeys.Coins);
        if (coins < 0) Fail($"the coin balance is {coins}");
        MostCoins = Math.Max(MostCoins, coins);
        foreach (var (key, count) in Selected)
        {
            int v = s.GetInt(key);
            if (v < 0 || v >= count) Fail($"\"{key}\" is {v}; levels are 0..{count - 1}");
        }
        foreach (var (key, ceiling) in Unlocked)
        {
            int v = s.GetInt(key);
            if (v < 0 || v > ceiling) Fail($"\"{key}\" is {v}; it must stay within 0..{ceiling}");
            MostUnlocked = Math.Max(MostUnlocked, v);
        }
        foreach (var key in new[] { PrefKeys.CurrentVehicle, PrefKeys.CurrentTanker })
        {
            int v = s.GetInt(key);
            if (v < 0 || v > 7) Fail($"\"{key}\" is {v}; vehicles are 0..7");
        }
        int mode = s.GetInt(PrefKeys.ModeSelect);
        // the coming-soon buttons 5 to 7 store their number too
        if (mode < 0 || mode > 7) Fail($"\"{PrefKeys.ModeSelect}\" is {mode}; mode buttons are 1..7");
        for (int n = 1; n <= 7; n++)
        {
            if (s.GetInt(PrefKeys.Car(n)) is < 0 or > 1) Fail($"\"{PrefKeys.Car(n)}\" is {s.GetInt(PrefKeys.Car(n))}");
            if (s.GetInt(PrefKeys.Tanker(n)) is < 0 or > 1) Fail($"\"{PrefKeys.Tanker(n)}\" is {s.GetInt(PrefKeys.Tanker(n))}");
        }
        foreach (var key in new[] { PrefKeys.M2, PrefKeys.M3, PrefKeys.M4 })
            if (s.GetInt(key) < 0) Fail($"\"{key}\" is {s.GetInt(key)}");

        NoteWayOn();
        if ((Frames - _lastWayOn) * _host.FrameTime > NoWayOnSeconds)
            Fail($"\"{_scene}\" has shown no button a tap would reach for {(Frames - _lastWayOn) * _host.FrameTime:F0} s");
    }

    bool PickTarget(out (Vector2 At, string Name) target)
    {
        NoteScene();
        FindTargets();
        target = default;
        if (_targets.Count == 0) return false;
        target = _targets[_rng.Next(_targets.Count)];
        // half the time a button not tried yet, so panels deep in a flow are reached too
        if (_rng.Next(2) == 0)
        {
            _fresh.Clear();
            foreach (var t in _targets)
                if (!ButtonsUsed.Contains(_scene + ": " + t.Name)) _fresh.Add(t);
            if (_fresh.Count > 0) target = _fresh[_rng.Next(_fresh.Count)];
        }
        ButtonsUsed.Add(_scene + ": " + target.Name);
        return true;
    }

    /// <summary>The buttons a tap would reach now: shown, interactable and on top where they are.</summary>
    void FindTargets()
    {
        _targets.Clear();
        var w = _host.World;
        _buttons.Clear();
        w.FindComponents(false, _buttons);
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || !w.Ui.IsShown(b.Object)) continue;
            var rect = b.Object.GetComponent<UiRect>();
            if (rect == null) continue;
            var at = rect.ScreenCenter;
            if (w.Ui.ButtonAt(at) != b) continue;
            _targets.Add((at, PathOf(b.Object)));
        }
        foreach (RectangleF r in w.Ui.Overlay.Buttons)
            _targets.Add((new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), $"overlay button at {r.X:F0},{r.Y:F0}"));
    }

    /// <summary>What the screen shows now: texts, buttons (and what covers those a tap cannot reach), overlay texts.</summary>
    public string DescribeScreen()
    {
        var w = _host.World;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"scene \"{w.ActiveSceneName}\", clock {w.Clock.Time:F1} s");
        foreach (var t in w.FindComponents<Text>())
            if (t.IsActiveAndEnabled && w.Ui.IsShown(t.Object) && t.VisibleText.Length > 0)
                sb.AppendLine($"  text {PathOf(t.Object)}: {t.VisibleText}");
        _buttons.Clear();
        w.FindComponents(false, _buttons);
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !w.Ui.IsShown(b.Object)) continue;
            var at = b.Object.GetComponent<UiRect>()!.ScreenCenter;
            var top = w.Ui.TargetAt(at);
            string state = !b.Interactable ? "not interactable" : w.Ui.ButtonAt(at) == b ? "reachable" : $"covered by {(top == null ? "nothing" : PathOf(top.Object))}";
            sb.AppendLine($"  button {PathOf(b.Object)}: {state}");
        }
        foreach (var t in w.Ui.Overlay.Texts) sb.AppendLine($"  overlay: {t}");
        return sb.ToString();
    }

    static string PathOf(SceneObject o)
    {
        string path = o.Name;
        for (var p = o.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }

    void Fail(string what, Exception? inner = null)
    {
        string message =
            $"soak seed {Seed} failed at step {Steps}, frame {Frames}, in \"{_host.World.ActiveSceneName}\": {what}\n"
            + $"replay: dotnet run -c Release --project bench/Talvero.Bench -- --soak-replay {Seed} {Steps}\n"
            + "last steps:\n  " + string.Join("\n  ", _trail);
        throw new SoakFailure(message, inner);
    }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
