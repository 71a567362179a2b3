/*
 * Works out by reflection which hooks a component type overrides, then runs the per-frame ones
 * from one list per hook. HooksOf caches a mask per type, and AddHooks uses a component's mask to
 * choose its lists. Each component remembers its slot in a list, so removal needs no search and
 * leaves a null that Tick skips. CompactHooks closes those gaps and rewrites the slots, so it has
 * to run between ticks: entries moved down during a pass would be missed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Talvero.Engine;

/// <summary>The per-frame and contact hooks a component type overrides, found once per type.</summary>
[Flags]
enum HookMask
{
    None = 0,
    FrameTick = 1,
    LateFrameTick = 2,
    FixedTick = 4,
    Overlay = 8,
    // contact events are delivered through the object's own list, not a world list
    TriggerEnter = 16,
    TriggerLeave = 32,
    Collision = 64,
    Contacts = TriggerEnter | TriggerLeave | Collision,
}

/// <summary>Components that override one per-frame hook, in creation order; destroyed ones leave a hole until compacted.</summary>
sealed class HookList
{
    readonly HookMask _kind;
    Component?[] _items = new Component?[64];
    /// <summary>
    /// Null entries below Count; Remove raises it and Compact sets it back to zero.
    /// </summary>
    int _holes;

    public HookList(HookMask kind) => _kind = kind;

    /// <summary>
    /// Length of the used part, holes included, so it can exceed the number of live components.
    /// </summary>
    public int Count { get; private set; }
    public Component? this[int i] => _items[i];

    /// <summary>
    /// Add a component once per list: a second entry would overwrite its stored slot, and Remove
    /// could no longer reach the first.
    /// </summary>
    public void Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        c.SetHookSlot(_kind, Count);
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.HookSlot(_kind);
        if (slot < 0) return;
        // Clears the entry only if the slot still holds this component, so a stale slot cannot
        // evict another one.
        if (slot < Count && _items[slot] == c)
        {
            _items[slot] = null;
            _holes++;
        }
        c.SetHookSlot(_kind, -1);
    }

    public void Compact()
    {
        // Waits until holes reach 64 or a quarter of the list: with 100 entries, 24 holes stay (96
        // < 100) and 25 trigger the pass.
        if (_holes < 64 && _holes * 4 < Count) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.SetHookSlot(_kind, w);
            // w never passes r, so survivors slide down in order without overwriting an unread
            // entry.
            _items[w++] = c;
        }
        // Drops the leftover references past the survivors; with 5 entries and 2 holes, slots 3
        // and 4 are cleared.
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}

public sealed partial class World
{
    static readonly ConcurrentDictionary<Type, HookMask> HookMasks = new();

    readonly HookList _frameHooks = new(HookMask.FrameTick);
    readonly HookList _lateHooks = new(HookMask.LateFrameTick);
    readonly HookList _fixedHooks = new(HookMask.FixedTick);
    readonly HookList _overlayHooks = new(HookMask.Overlay);

    /// <summary>Which per-frame and contact hooks this type overrides: the frame loops and contact delivery walk only those components.</summary>
    internal static HookMask HooksOf(Type type) => HookMasks.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        // Hooks are looked up by name, so renaming one on Component without changing its string
        // here silently stops its calls.
        if (Overrides(t, "FrameTick")) mask |= HookMask.FrameTick;
        if (Overrides(t, "LateFrameTick")) mask |= HookMask.LateFrameTick;
        if (Overrides(t, "FixedTick")) mask |= HookMask.FixedTick;
        if (Overrides(t, "OnOverlay", typeof(Overlay))) mask |= HookMask.Overlay;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) mask |= HookMask.TriggerEnter;
        if (Overrides(t, "OnTriggerLeave", typeof(Collider))) mask |= HookMask.TriggerLeave;
        if (Overrides(t, "OnCollision", typeof(Collision))) mask |= HookMask.Collision;
        return mask;
    });

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, parameters, null);
            // The base definition tells a real override from a method that merely hides the hook
            // with the same name.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    void AddHooks(Component c)
    {
        var mask = c.Hooks;
        if ((mask & HookMask.FrameTick) != 0) _frameHooks.Add(c);
        if ((mask & HookMask.LateFrameTick) != 0) _lateHooks.Add(c);
        if ((mask & HookMask.FixedTick) != 0) _fixedHooks.Add(c);
        if ((mask & HookMask.Overlay) != 0) _overlayHooks.Add(c);
    }

    void RemoveHooks(Component c)
    {
        _frameHooks.Remove(c);
        _lateHooks.Remove(c);
        _fixedHooks.Remove(c);
        _overlayHooks.Remove(c);
    }

    void CompactHooks()
    {
        _frameHooks.Compact();
        _lateHooks.Compact();
        _fixedHooks.Compact();
        _overlayHooks.Compact();
    }

    // one loop for every hook, the call made through a struct the compiler specialises: no delegate per component
    void TickFrame() => Tick<FrameCall>(_frameHooks, FrameProbe.Stage.FrameTicks);
    void TickLate() => Tick<LateCall>(_lateHooks, FrameProbe.Stage.LateTicks);
    void TickFixed() => Tick<FixedCall>(_fixedHooks, FrameProbe.Stage.FixedTicks);

    interface IHookCall { static abstract void Call(Component c); }
    struct FrameCall : IHookCall { public static void Call(Component c) => c.CallFrameTick(); }
    struct LateCall : IHookCall { public static void Call(Component c) => c.CallLateFrameTick(); }
    struct FixedCall : IHookCall { public static void Call(Component c) => c.CallFixedTick(); }

    void Tick<T>(HookList list, FrameProbe.Stage stage) where T : struct, IHookCall
    {
        var probe = Probe;
        // The count is taken once, so a component added during the pass lands beyond n and first
        // runs in a later pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            FetchAhead(list, i, n);
            var c = list[i];
            // Checked at each component's turn, so one disabled earlier in the same pass is
            // skipped.
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            long t = probe == null ? 0 : probe.StartCall();
            // When rethrowing, an exception ends the whole pass; otherwise it is logged and the
            // next component still runs.
            if (RethrowComponentErrors) T.Call(c);
            else
            {
                try { T.Call(c); }
                catch (Exception e) { LogHookError(c, e); }
            }
            probe?.Call(stage, c, t);
        }
    }

    /// <summary>
    /// A large scene's components lie far apart in memory: while one ticks, the memory of the
    /// next ones (the component, then its transform) is fetched.
    /// </summary>
    static void FetchAhead(HookList list, int i, int n)
    {
        if (i + 8 < n) Prefetch.Lines(list[i + 8], 2);
        // Reading the transform touches the component itself, requested four steps earlier: slot 8
        // is fetched at i = 0, its transform at i = 4.
        if (i + 4 < n) Prefetch.Lines(list[i + 4]?.TransformOrNull, 4);
    }

    static void LogHookError(Component c, Exception e) =>
        Log.Write($"{c.GetType().Name} on '{c.ObjectOrNull?.Name}': {e.Message}");
}
