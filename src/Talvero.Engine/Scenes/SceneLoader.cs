namespace Talvero.Engine;

/// <summary>A scene loading in the background; it switches in once loaded and allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneDefinition Scene = null!;
    internal int FramesLoaded;
    internal int FramesNeeded;

    /// <summary>0 to 0.9 while loading; 1 once switched in.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 and does not switch in.</summary>
    public bool AllowActivation { get; set; } = true;
    public string SceneName => Scene.Name;
}

/// <summary>Scene loads take effect at the end of the frame; background loads take some frames.</summary>
public sealed class SceneLoader
{
    readonly World _world;
    SceneDefinition? _pending;
    readonly List<SceneLoadOperation> _background = new();

    internal SceneLoader(World world) => _world = world;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneBuildIndex { get; private set; } = -1;
    /// <summary>Frames a background load spends "loading" before it can switch in.</summary>
    public int BackgroundLoadFrames { get; set; } = 30;
    public int LoadsCompleted { get; private set; }

    public bool LoadScene(string name)
    {
        var s = _world.Scenes.ByName(name);
        if (s == null) { Log.Write($"Scene \"{name}\" is not in the build."); return false; }
        _pending = s;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        var s = _world.Scenes.ByIndex(buildIndex);
        if (s == null) { Log.Write($"No scene has build index {buildIndex}."); return false; }
        _pending = s;
        return true;
    }

    public SceneLoadOperation? LoadSceneInBackground(string name)
    {
        var s = _world.Scenes.ByName(name);
        if (s == null) { Log.Write($"Scene \"{name}\" is not in the build."); return null; }
        return Queue(s);
    }

    public SceneLoadOperation? LoadSceneInBackground(int buildIndex)
    {
        var s = _world.Scenes.ByIndex(buildIndex);
        if (s == null) { Log.Write($"No scene has build index {buildIndex}."); return null; }
        return Queue(s);
    }

    SceneLoadOperation Queue(SceneDefinition s)
    {
        var op = new SceneLoadOperation { Scene = s, FramesNeeded = Math.Max(1, BackgroundLoadFrames) };
        _background.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (hosts use this for the first scene).</summary>
    public void LoadNow(SceneDefinition s) => Switch(s);

    internal void ApplyPending()
    {
        SceneDefinition? target = _pending;
        _pending = null;
        SceneLoadOperation? finished = null;
        for (int i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (op.FramesLoaded < op.FramesNeeded) op.FramesLoaded++;
            op.Progress = 0.9f * op.FramesLoaded / op.FramesNeeded;
            if (op.FramesLoaded >= op.FramesNeeded && op.AllowActivation && target == null && finished == null)
                finished = op;
        }
        if (finished != null)
        {
            _background.Remove(finished);
            target = finished.Scene;
        }
        if (target == null) return;
        Switch(target);
        if (finished != null) { finished.Progress = 1f; finished.IsDone = true; }
    }

    /// <summary>Raised just before the old scene goes, while it still stands: a host can queue sound to cover the build.</summary>
    public event Action? Switching;

    void Switch(SceneDefinition s)
    {
        Switching?.Invoke();
        _world.DestroyNonPersistent();
        // pending background loads belong to the scene that asked for them
        _background.Clear();
        ActiveSceneName = s.Name;
        ActiveSceneBuildIndex = s.BuildIndex;
        LoadsCompleted++;
        using (_world.BeginBuild()) s.Build(_world);
        _world.OnSceneLoaded();
    }
}
