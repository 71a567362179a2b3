namespace Talvero.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls, in order: created, activated,
/// start (on the first frame after creation while enabled and active), frame tick and
/// late frame tick each frame, deactivated, destroyed; plus contacts and overlay drawing.
/// </summary>
public abstract class Component
{
    SceneObject? _object;
    // held here as well: a frame tick reaching its pose or its world does not read the object
    Transform? _transform;
    World? _world;
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsDestroyed;
    internal int TickSlot = -1;
    /// <summary>Its timed sequences still running: switching off a component that has none looks at no list.</summary>
    internal int RunningSequences;
    int _frameSlot = -1, _lateSlot = -1, _fixedSlot = -1, _overlaySlot = -1;

    public SceneObject Object => _object ?? throw NotAttached();
    internal SceneObject? ObjectOrNull => _object;
    internal Transform? TransformOrNull => _transform;
    public Transform Transform => _transform ?? throw NotAttached();
    public World World => _world ?? throw NotAttached();

    InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached.");
    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool Destroyed => IsDestroyed;

    /// <summary>Only enabled components of active objects tick; toggling sends activated/deactivated.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null || IsDestroyed || !Created || !_object.ActiveInHierarchy) return;
            if (value) World.SendActivated(this);
            else World.SendDeactivated(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && ObjectActive;

    /// <summary>Its object's active-in-hierarchy, kept by the object: the frame loops test it without reading the object.</summary>
    internal bool ObjectActive;

    /// <summary>The hooks its type overrides, looked up once when it is attached.</summary>
    internal HookMask Hooks;

    internal void Bind(SceneObject o)
    {
        Hooks = World.HooksOf(GetType());
        _object = o;
        _transform = o.Transform;
        _world = o.World;
        ObjectActive = o.ActiveInHierarchy;
    }

    // where the world's per-hook lists hold this component (-1: not there)
    internal int HookSlot(HookMask hook) => hook switch
    {
        HookMask.FrameTick => _frameSlot,
        HookMask.LateFrameTick => _lateSlot,
        HookMask.FixedTick => _fixedSlot,
        _ => _overlaySlot,
    };

    internal void SetHookSlot(HookMask hook, int slot)
    {
        switch (hook)
        {
            case HookMask.FrameTick: _frameSlot = slot; break;
            case HookMask.LateFrameTick: _lateSlot = slot; break;
            case HookMask.FixedTick: _fixedSlot = slot; break;
            default: _overlaySlot = slot; break;
        }
    }

    // ---- lifecycle hooks -------------------------------------------------------------

    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void Start() { }
    protected virtual void FrameTick() { }
    protected virtual void LateFrameTick() { }
    /// <summary>Once per fixed physics step (1/50 s), before the bodies move.</summary>
    protected virtual void FixedTick() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerLeave(Collider other) { }
    protected virtual void OnCollision(Collision collision) { }
    protected virtual void OnOverlay(Overlay overlay) { }

    // the world and its systems reach the hooks through these
    internal void CallCreated() => OnCreated();
    internal void CallActivated() => OnActivated();
    internal void CallStart() => Start();
    internal void CallFrameTick() => FrameTick();
    internal void CallLateFrameTick() => LateFrameTick();
    internal void CallFixedTick() => FixedTick();
    internal void CallDeactivated() => OnDeactivated();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerLeave(Collider other) => OnTriggerLeave(other);
    internal void CallCollision(Collision collision) => OnCollision(collision);
    internal void CallOverlay(Overlay overlay) => OnOverlay(overlay);

    // ---- delayed and repeating calls -------------------------------------------------

    /// <summary>Runs <paramref name="operation"/> once after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(Action operation, float delay) => World.Scheduler.Schedule(this, operation, delay, -1f);

    public void InvokeRepeating(Action operation, float delay, float interval) =>
        World.Scheduler.Schedule(this, operation, delay, MathF.Max(interval, 0.0001f));

    public void CancelInvoke(Action operation) => World.Scheduler.Cancel(this, operation);
    public void CancelInvoke() => World.Scheduler.CancelAll(this);
    public bool IsInvoking(Action operation) => World.Scheduler.IsPending(this, operation);
    public bool IsInvoking() => World.Scheduler.IsPending(this, null);

    // ---- timed sequences -------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first wait; it resumes in the frame's sequence step.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);
    public void StopSequence(Sequence? sequence) => World.Sequences.Stop(sequence);
    public void StopAllSequences() => World.Sequences.StopAll(this);

    // ---- helpers ---------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Removes just this component.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed || _object == null) return;
        if (Created && _enabled && _object.ActiveInHierarchy) World.SendDeactivated(this);
        DestroyInternal();
        _object.RemoveComponent(this);
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        World.OnComponentDestroyed(this);
        if (Created) World.Call(this, static c => c.CallDestroyed());
    }
}
