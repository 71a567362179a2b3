namespace Talvero.Engine;

/// <summary>
/// Runs a world with no window: fixed frame time, seeded random, a temporary data folder.
/// Tests drive it frame by frame and read what a player would see.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    readonly bool _ownsDataDir;

    public HeadlessHost(Action<World>? setup = null, string? dataDir = null, int seed = 1234,
        float frameTime = 1f / 60f, string? assetsDir = null, bool offline = true)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "talvero-test-" + Guid.NewGuid().ToString("N"));
        FrameTime = frameTime;
        World = new World(new WorldOptions
        {
            DataDir = DataDir,
            Seed = seed,
            Offline = offline,
            Deterministic = true,
            AssetsDir = assetsDir ?? FindAssetsDir(),
        })
        { RethrowComponentErrors = true };
        // no browser in tests: addresses are only recorded
        World.Device.SetOpener(static _ => true);
        World.Device.SimulatedReachability = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        setup?.Invoke(World);
    }

    public World World { get; }
    public string DataDir { get; }
    public float FrameTime { get; set; }
    /// <summary>Input applied at the start of every frame the host runs.</summary>
    public DrivingInput Input;

    public SettingsStore Settings => World.Settings;

    public void LoadScene(string name)
    {
        var s = World.Scenes.ByName(name) ?? throw new ArgumentException($"No scene \"{name}\".");
        World.MakeCurrent();
        World.Loader.LoadNow(s);
    }

    public void LoadScene(int buildIndex)
    {
        var s = World.Scenes.ByIndex(buildIndex) ?? throw new ArgumentException($"No scene {buildIndex}.");
        World.MakeCurrent();
        World.Loader.LoadNow(s);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds or the budget of game seconds is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    readonly List<string> _keys = new();
    readonly List<string> _padButtons = new();

    /// <summary>A key pressed (by its host name, "Up", "Enter", "F") before the next frame.</summary>
    public void PressKey(string name) => _keys.Add(name);

    /// <summary>A pad button pressed before the next frame ("A", "DPadDown").</summary>
    public void PressPadButton(string name) => _padButtons.Add(name);

    public void Frame()
    {
        World.Input = Input;
        World.Raw.Clear();
        foreach (var k in _keys) World.Raw.PressKey(k);
        foreach (var b in _padButtons) World.Raw.PressPadButton(b);
        _keys.Clear();
        _padButtons.Clear();
        World.Step(FrameTime);
        World.Ui.BuildOverlayDrawList(null); // as a desktop host draws: overlay buttons answer
    }

    public void Dispose()
    {
        World.Shutdown();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The repository's assets folder, found upwards from the test binaries.</summary>
    public static string FindAssetsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var beside = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(beside) && File.Exists(Path.Combine(d.FullName, "Talvero.slnx"))) return beside;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
