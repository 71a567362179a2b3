/*
 * Holds the tree of scene entities: their parent and child links, the components on them and
 * whether they count as active. The constructor registers the object with the world, then links it
 * under its parent or activates it as a root. Later changes of parent or active flag go through
 * World.RefreshActivation; ApplyActivation walks the subtree, updates the cached state and tells
 * the world. Destroy deactivates the subtree first, then destroys it from the leaves up and
 * unlinks only its root, so lookups must skip entries already flagged as destroyed.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>An entity of the loaded scene: name, tag, active flag, pose, children and components.</summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();
    SceneObject? _parent;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of the last ApplyActivation. It starts false, so the first activation of a new
    /// object counts as a change and gets past the early return there.
    /// </summary>
    bool _activeInHierarchy;
    bool _persistent;
    internal bool AwaitingBuild;

    public SceneObject(World world, string name = "Object", SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this, _children);
        world.RegisterObject(this);
        if (parent != null) SetParent(parent, false);
        else ApplyActivation(true);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsPersistent => _persistent;
    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    // the components that handle a contact event, in component order: a vehicle's trigger
    // entry calls its few handlers, not every component it carries
    List<Component>? _contactHandlers;
    internal List<Component>? ContactHandlers => _contactHandlers;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    // ---- hierarchy -------------------------------------------------------------------

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so an object cannot go under itself either. It throws
        // before any link has changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");
        Vector3 pos = default;
        Quaternion rot = default;
        // Must be read before the links change; the same values are written back below, once the
        // new parent is in place.
        if (keepWorldPose) { pos = Transform.Position; rot = Transform.Rotation; }
        _parent?.RemoveChild(this);
        _parent = parent;
        Transform.SetParentTransform(parent?.Transform);
        if (parent != null)
        {
            parent._children.Add(this);
            parent.Transform.HasChildren = true;
        }
        // Only roots stay persistent: moving under a parent drops the mark, and a later move back
        // to the root does not restore it.
        if (_persistent && parent != null) _persistent = false;
        Transform.MarkDirtyForced();
        if (keepWorldPose) { Transform.Position = pos; Transform.Rotation = rot; }
        World.RefreshActivation(this, parent == null || parent.ActiveInHierarchy);
        World.Physics.HierarchyChanged(this);
    }

    /// <summary>Child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        int start = 0;
        // For "a/b" the first pass takes "a" and sets start to 2, the second finds no slash and
        // returns "b". The bound includes the length so that "a/" still looks for an empty last
        // name, which gives null unless a child is named that way.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            SceneObject? next = null;
            // The first living child with the name wins and there is no backtracking: with two
            // children "a" where only the second holds "b", "a/b" gives null.
            foreach (var child in current._children)
                if (!child.IsDestroyed && segment.SequenceEqual(child.Name)) { next = child; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>First descendant (depth first) with this name, active or not.</summary>
    public SceneObject? FindDeep(string name)
    {
        // One child's whole subtree is searched before the next sibling, so a deep match under the
        // first child beats a direct second child.
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            if (child.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    // ---- activation ------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (IsDestroyed || active == _activeSelf) return;
        _activeSelf = active;
        World.RefreshActivation(this, _parent == null || _parent.ActiveInHierarchy);
    }

    /// <summary>Walks the subtree after a flag or parent change and sends activation callbacks.</summary>
    internal void ApplyActivation(bool parentActive)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now == _activeInHierarchy) return; // the subtree below is unchanged too
        bool was = _activeInHierarchy;
        _activeInHierarchy = now;
        // Set before the world is told, so callbacks already see the new state on this object's
        // components.
        MarkComponentsActive(now);
        if (now)
        {
            // Activation runs from parent to children, deactivation below from children to parent,
            // so an object is told while its parent is still, or already, active.
            World.OnObjectActivated(this, was);
            for (int i = 0; i < _children.Count; i++) _children[i].ApplyActivation(true);
        }
        else
        {
            for (int i = 0; i < _children.Count; i++) _children[i].ApplyActivation(false);
            if (was) World.OnObjectDeactivated(this);
        }
    }

    // ---- components ------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // A component keeps its object reference after removal, so a removed one cannot be
        // attached again, here or elsewhere.
        if (c.ObjectOrNull != null) throw new InvalidOperationException("A component belongs to one object.");
        // Binding comes first because it fills in Hooks, which the contact test below reads.
        c.Bind(this);
        _components.Add(c);
        if ((c.Hooks & HookMask.Contacts) != 0) (_contactHandlers ??= new()).Add(c);
        Transform.Watch(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The destroyed test matters because a component is flagged before its destruction
        // callback runs and is still listed then.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, despite the non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object and ignores whether objects are active.
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, its own components included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var c = child.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends to the given list without clearing it; the recursion passes the same list down.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return into;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children)
            if (!child.IsDestroyed) child.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    // ---- lifetime --------------------------------------------------------------------

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void MarkPersistent()
    {
        if (_parent != null) SetParent(null);
        _persistent = true;
    }

    /// <summary>Removes the object and its subtree now: deactivation and destruction callbacks run, scheduled work is cancelled.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Deactivation has to finish before anything is destroyed, so components hear of it while
        // they are still alive.
        if (_activeInHierarchy) ApplyActivation(false);
        DestroyTree();
        _parent?.RemoveChild(this);
        _parent = null;
        Transform.SetParentTransform(null);
    }

    void DestroyTree()
    {
        // Children go before their parent and later components before earlier ones. Nothing is
        // taken out of the lists here, so the indices hold and destroyed descendants remain linked
        // to each other.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyInternal();
        IsDestroyed = true;
        MarkComponentsActive(false);
        World.UnregisterObject(this);
    }

    void RemoveChild(SceneObject child)
    {
        _children.Remove(child);
        Transform.HasChildren = _children.Count > 0;
    }

    void MarkComponentsActive(bool active)
    {
        for (int i = 0; i < _components.Count; i++) _components[i].ObjectActive = active;
    }

    /// <summary>
    /// Called when a single component is destroyed; destroying the whole object leaves its
    /// component list as it is.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        _contactHandlers?.Remove(c);
        Transform.Unwatch(c);
    }
}
