namespace Talvero.Engine;

public sealed partial class World
{
    public SettingsStore Settings { get; private set; } = null!;
    public Device Device { get; private set; } = null!;
    public PhysicsWorld Physics { get; private set; } = null!;
    public UiSystem Ui { get; private set; } = null!;
    public TweenRunner Tweens { get; private set; } = null!;
    public WebLoader Web { get; private set; } = null!;
    public StreamingAssets StreamingAssets { get; private set; } = null!;
    /// <summary>Which key and pad button drives each action.</summary>
    public ControlBindings Controls { get; } = new();
    /// <summary>Keys and pad buttons pressed this frame, by name.</summary>
    public RawInput Raw { get; } = new();

    /// <summary>Raised after a scene has been built; renderers re-batch static geometry.</summary>
    public event Action? SceneLoaded;
    /// <summary>Grows by one with every scene load.</summary>
    public int SceneVersion { get; private set; }

    /// <summary>
    /// While set, work that no picture needs (sounds made on demand) waits to be started: a host
    /// holds it back until its first frame is shown, so that a cold start spends itself on that frame.
    /// </summary>
    public bool HoldBackgroundWork { get; set; }

    partial void InitSubsystems()
    {
        Settings = new SettingsStore(Path.Combine(Options.DataDir, "settings.json"));
        // a write and its flush take milliseconds: never in a frame
        Settings.WritesInBackground = true;
        Device = new Device { ForceOffline = Options.Offline };
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Tweens = new TweenRunner(this);
        Web = new WebLoader();
        // tests read pictures on the game thread so that a run is the same every time
        StreamingAssets = new StreamingAssets(Options.StreamingAssetsDir, readInBackground: !Options.Deterministic);
    }

    /// <summary>Puts <paramref name="loader"/> in place of the web loader (tests answer requests without a network).</summary>
    public void ReplaceWeb(WebLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        Web.Dispose();
        Web = loader;
    }

    internal void OnSceneLoaded()
    {
        SceneVersion++;
        SceneLoaded?.Invoke();
    }

    /// <summary>Saves what must survive; the host calls it when the game closes.</summary>
    public void Shutdown()
    {
        Settings.Save();
        Web.Dispose();
    }
}
