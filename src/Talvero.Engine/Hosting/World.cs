namespace Talvero.Engine;

/// <summary>
/// Everything one running game holds: objects, clock, scheduled work, physics, settings,
/// interface and devices. Hosts create one, then call <see cref="Step"/> once per frame.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? _current;

    readonly List<SceneObject> _objects = new();
    readonly List<Component?> _components = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _built = new();
    int _nullComponents;
    int _buildDepth;

    public World(WorldOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        Random = new Random(options.Seed);
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneRegistry();
        Resources = new Resources();
        Loader = new SceneLoader(this);
        InitSubsystems();
        _current = this;
    }

    /// <summary>The world of the running host on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");
    public static World? CurrentOrNull => _current;
    public void MakeCurrent() => _current = this;

    /// <summary>Values of <see cref="WorldSlot{T}"/>s for this world.</summary>
    internal WorldSlots Slots { get; } = new();

    public WorldOptions Options { get; }
    public Random Random { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public SceneRegistry Scenes { get; }
    public Resources Resources { get; }
    public SceneLoader Loader { get; }

    /// <summary>Driving input sampled by the host at the start of the frame.</summary>
    public DrivingInput Input;

    /// <summary>Tests surface component errors; the desktop logs them and carries on.</summary>
    public bool RethrowComponentErrors { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public string ActiveSceneName => Loader.ActiveSceneName;
    public int ActiveSceneBuildIndex => Loader.ActiveSceneBuildIndex;
    public bool QuitRequested => Device.QuitRequested;

    partial void InitSubsystems();

    // ---- the frame -------------------------------------------------------------------

    /// <summary>One frame, in the house order.</summary>
    public void Step(float unscaledDelta)
    {
        _current = this;
        Clock.Advance(unscaledDelta);
        long t = ProbeStart();
        Ui.DispatchPointer();                    // 1. input reaches buttons
        t = ProbeMark(FrameProbe.Stage.Input, t);
        RunStarts();                             // 2. start
        t = ProbeMark(FrameProbe.Stage.Starts, t);
        TickFrame();                             // 3. frame ticks
        t = ProbeMark(FrameProbe.Stage.FrameTicks, t);
        Sequences.Resume();                      // 4. timed sequences
        t = ProbeMark(FrameProbe.Stage.Sequences, t);
        Scheduler.RunDue();                      // 5. delayed and repeating calls
        t = ProbeMark(FrameProbe.Stage.Scheduler, t);
        Physics.Advance(Clock.DeltaTime);        // 6. fixed physics steps
        t = ProbeMark(FrameProbe.Stage.Physics, t);
        TickLate();                              // 7. late frame ticks
        t = ProbeMark(FrameProbe.Stage.LateTicks, t);
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime); // 8. tweens
        t = ProbeMark(FrameProbe.Stage.Tweens, t);
        Settings.WriteIfChanged();               // 9. settings
        t = ProbeMark(FrameProbe.Stage.Settings, t);
        Loader.ApplyPending();                   // 10. scene load
        t = ProbeMark(FrameProbe.Stage.SceneLoad, t);
        CompactComponents();
        CompactHooks();
        ProbeMark(FrameProbe.Stage.Compact, t);
    }

    /// <summary>Fixed ticks of started, active components; the physics world calls it once per step.</summary>
    internal void RunFixedTicks() => TickFixed();

    void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.CallStart());
        }
        _startQueue.RemoveRange(0, n);
    }

    /// <summary>Calls one hook, keeping a faulty component from stopping the frame.</summary>
    internal void Call(Component c, Action<Component> hook)
    {
        if (RethrowComponentErrors) { hook(c); return; }
        try { hook(c); }
        catch (Exception e) { Log.Write($"{c.GetType().Name} on '{c.ObjectOrNull?.Name}': {e.Message}"); }
    }

    /// <summary>Overlay drawing: the host calls this when it draws the immediate-mode layer.</summary>
    public void DrawOverlay(Overlay overlay)
    {
        var list = _overlayHooks;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (RethrowComponentErrors) c.CallOverlay(overlay);
            else
            {
                try { c.CallOverlay(overlay); }
                catch (Exception e) { Log.Write($"{c.GetType().Name} overlay: {e.Message}"); }
            }
        }
    }

    void CompactComponents()
    {
        if (_nullComponents < 64 && _nullComponents * 4 < _components.Count) return;
        int w = 0;
        for (int r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c == null) continue;
            c.TickSlot = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
        _nullComponents = 0;
    }

    // ---- building --------------------------------------------------------------------

    /// <summary>
    /// While a build scope is open, new objects and components wait; when the outermost
    /// scope closes, every active one is created (and activated) before anything starts.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public bool IsBuilding => _buildDepth > 0;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // objects may be added while creating: walk by index
        for (int i = 0; i < _built.Count; i++)
        {
            var o = _built[i];
            o.AwaitingBuild = false;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            CreatePending(o);
        }
        _built.Clear();
    }

    internal void RegisterObject(SceneObject o)
    {
        _objects.Add(o);
        if (_buildDepth > 0) MarkBuilt(o);
    }

    void MarkBuilt(SceneObject o)
    {
        if (o.AwaitingBuild) return;
        o.AwaitingBuild = true;
        _built.Add(o);
    }

    internal void UnregisterObject(SceneObject o) => _objects.Remove(o);

    internal void OnComponentAdded(Component c)
    {
        c.TickSlot = _components.Count;
        _components.Add(c);
        ProbeCount(FrameProbe.Event.ComponentAdded);
        AddHooks(c);
        var o = c.Object;
        if (_buildDepth > 0) MarkBuilt(o);
        else if (o.ActiveInHierarchy) CreateOne(c);
    }

    internal void OnComponentDestroyed(Component c)
    {
        Scheduler.CancelAll(c);
        Sequences.StopAll(c);
        if (c.TickSlot >= 0 && c.TickSlot < _components.Count && _components[c.TickSlot] == c)
        {
            _components[c.TickSlot] = null;
            _nullComponents++;
        }
        c.TickSlot = -1;
        RemoveHooks(c);
    }

    internal void OnObjectActivated(SceneObject o, bool wasActive)
    {
        ProbeCount(FrameProbe.Event.Activated);
        if (_buildDepth > 0) { MarkBuilt(o); return; }
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!c.Created) CreateOne(c);
            else if (!wasActive && c.Enabled) SendActivated(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        ProbeCount(FrameProbe.Event.Deactivated);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Created) continue;
            // an inactive object's sequences end; its delayed calls stay
            Sequences.StopAll(c);
            if (c.Enabled) Call(c, static x => x.CallDeactivated());
        }
    }

    void CreatePending(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Created && !list[i].IsDestroyed) CreateOne(list[i]);
    }

    void CreateOne(Component c)
    {
        c.Created = true;
        Call(c, static x => x.CallCreated());
        if (c.Enabled && c.IsActiveAndEnabled) SendActivated(c);
    }

    internal void SendActivated(Component c)
    {
        Call(c, static x => x.CallActivated());
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void SendDeactivated(Component c) => Call(c, static x => x.CallDeactivated());

    internal void RefreshActivation(SceneObject o, bool parentActive) => o.ApplyActivation(parentActive);

    // ---- queries ---------------------------------------------------------------------

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Ok").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Name != first) continue;
            if (slash < 0) return o;
            if (o.Parent != null) continue;
            var found = o.Find(path[(slash + 1)..]);
            if (found != null && found.ActiveInHierarchy) return found;
        }
        return null;
    }

    /// <summary>Any object by name, active or not.</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
        {
            if (c == null || c.IsDestroyed) continue;
            if (c is T t && (includeInactive || c.ObjectOrNull!.ActiveInHierarchy)) return t;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in _components)
        {
            if (c == null || c.IsDestroyed) continue;
            if (c is T t && (includeInactive || c.ObjectOrNull!.ActiveInHierarchy)) into.Add(t);
        }
        return into;
    }

    /// <summary>Live components in creation order, for systems that walk them (renderer, audio).</summary>
    public int ComponentSlotCount => _components.Count;
    public Component? ComponentAt(int slot) => _components[slot];

    internal void DestroyNonPersistent()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var o = _objects[i];
            if (o.Parent == null && !o.IsPersistent) o.Destroy();
        }
        // the old scene's scenery shapes leave the physics library's world with it
        Physics.RemoveRetired(all: true);
    }
}

public readonly struct BuildScope : IDisposable
{
    readonly World _world;
    internal BuildScope(World world) => _world = world;
    public void Dispose() => _world.EndBuild();
}
