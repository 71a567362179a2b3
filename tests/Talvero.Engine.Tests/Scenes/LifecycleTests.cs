/*
 * Checks the order in which components are created, activated, started, ticked and destroyed, and
 * how active state affects look-ups. Probe writes each lifecycle call into a journal list, which
 * the tests compare with the expected sequence. Scenes are registered through the host's setup
 * callback and built by LoadScene; frames are then run by hand, so each step can be observed
 * separately. Several tests clear the journal between steps to look at one frame or one call
 * alone.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Must be set before OnCreated runs, because every lifecycle method writes to it; Add takes
    /// care of that.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";
    /// <summary>
    /// Runs inside Start, after the start entry is written, so a test can act in the middle of a
    /// frame's start phase.
    /// </summary>
    public Action<Probe>? OnStart;

    protected override void OnCreated() => Journal.Add($"{Id}:created");
    protected override void OnActivated() => Journal.Add($"{Id}:activated");
    protected override void Start() { Journal.Add($"{Id}:start"); OnStart?.Invoke(this); }
    protected override void FrameTick() => Journal.Add($"{Id}:tick");
    protected override void LateFrameTick() => Journal.Add($"{Id}:late");
    protected override void OnDeactivated() => Journal.Add($"{Id}:deactivated");
    protected override void OnDestroyed() => Journal.Add($"{Id}:destroyed");
}

public class LifecycleTests
{
    /// <summary>
    /// Adds a probe with its fields filled in before OnCreated. The build scope holds creation back
    /// until it is disposed on return. Inside a scene build the outer scope still holds it, so a
    /// scene can disable the probe or its object after this call and before anything is created.
    /// </summary>
    static Probe Add(SceneObject o, List<string> j, string id)
    {
        // outside a scene build a component is created as soon as it is added
        using (o.World.BeginBuild())
        {
            var p = o.AddComponent<Probe>();
            p.Journal = j;
            p.Id = id;
            return p;
        }
    }

    [Fact]
    public void Scene_components_are_all_created_before_any_starts_and_tick_after()
    {
        var j = new List<string>();
        using var host = new HeadlessHost(w => w.Scenes.Register("S", 0, world =>
        {
            var a = new SceneObject(world, "A");
            Add(a, j, "a");
            var b = new SceneObject(world, "B", a);
            Add(b, j, "b");
        }));
        host.LoadScene("S");
        // Loading alone creates and activates, parent before child; nothing starts until a frame
        // runs.
        Assert.Equal(new[] { "a:created", "a:activated", "b:created", "b:activated" }, j);
        host.RunFrames(1);
        // Each phase finishes for all components before the next begins, so a tick can rely on
        // every Start of the scene having run.
        Assert.Equal(new[] { "a:created", "a:activated", "b:created", "b:activated",
            "a:start", "b:start", "a:tick", "b:tick", "a:late", "b:late" }, j);
    }

    [Fact]
    public void Fields_set_after_adding_are_seen_when_created_during_a_build()
    {
        string? seen = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("S", 0, world =>
        {
            var o = new SceneObject(world, "A");
            var c = o.AddComponent<FieldReader>();
            // Assigned after AddComponent has returned, yet OnCreated reads it, because creation
            // waits for the end of the build.
            c.Value = "from the scene";
            c.Seen = v => seen = v;
        }));
        host.LoadScene("S");
        Assert.Equal("from the scene", seen);
    }

    sealed class FieldReader : Component
    {
        public string Value = "";
        public Action<string>? Seen;
        /// <summary>
        /// Seen may be null when the component is added outside a build, since OnCreated then runs
        /// before a caller can set it.
        /// </summary>
        protected override void OnCreated() => Seen?.Invoke(Value);
    }

    [Fact]
    public void Template_created_during_start_is_created_at_once_and_starts_next_frame()
    {
        var j = new List<string>();
        var template = new Template("T", world =>
        {
            var root = new SceneObject(world, "T");
            Add(root, j, "t");
            return root;
        });
        using var host = new HeadlessHost(w => w.Scenes.Register("S", 0, world =>
        {
            var spawner = Add(new SceneObject(world, "Spawner"), j, "s");
            // Creates the template while the spawner's Start is still running, the case in which a
            // new component could wrongly join the current frame.
            spawner.OnStart = p => template.Create(p.World, Vector3.Zero, Quaternion.Identity);
        }));
        host.LoadScene("S");
        j.Clear();
        host.RunFrames(1);
        // The new probe is created and activated at once but has no start, tick or late entry in
        // this frame.
        Assert.Equal(new[] { "s:start", "t:created", "t:activated", "s:tick", "s:late" }, j);
        j.Clear();
        host.RunFrames(1);
        // One frame later it starts before anything ticks, then takes its turn after the spawner.
        Assert.Equal(new[] { "t:start", "s:tick", "t:tick", "s:late", "t:late" }, j);
    }

    [Fact]
    public void Inactive_object_is_created_on_first_activation_only()
    {
        var j = new List<string>();
        SceneObject? hidden = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("S", 0, world =>
        {
            hidden = new SceneObject(world, "Hidden");
            Add(hidden, j, "h");
            // Switched off before the build ends, so the probe is not even created while the three
            // frames run.
            hidden.SetActive(false);
        }));
        host.LoadScene("S");
        host.RunFrames(3);
        Assert.Empty(j);
        hidden!.SetActive(true);
        Assert.Equal(new[] { "h:created", "h:activated" }, j);
        host.RunFrames(1);
        Assert.Contains("h:start", j);
        // A second round of activation must not repeat creation: one created entry, two activated
        // and one deactivated.
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Single(j, "h:created");
        Assert.Equal(2, j.Count(x => x == "h:activated"));
        Assert.Single(j, "h:deactivated");
    }

    [Fact]
    public void Disabled_component_does_not_tick_or_start_until_enabled()
    {
        var j = new List<string>();
        Probe? p = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("S", 0, world =>
        {
            p = Add(new SceneObject(world, "A"), j, "a");
            p.Enabled = false;
        }));
        host.LoadScene("S");
        host.RunFrames(2);
        // Disabling the component differs from deactivating its object: it is still created, but
        // activation and everything after it wait for Enabled.
        Assert.Equal(new[] { "a:created" }, j);
        p!.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "a:created", "a:activated", "a:start", "a:tick", "a:late" }, j);
    }

    [Fact]
    public void Child_of_inactive_parent_is_inactive_in_hierarchy()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var parent = new SceneObject(w, "P");
        var child = new SceneObject(w, "C", parent);
        parent.SetActive(false);
        // ActiveSelf is the object's own flag and does not change with the parent;
        // ActiveInHierarchy takes the parents into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The world's search passes over inactive objects, while a search from a given object
        // still finds them.
        Assert.Null(w.Find("C"));
        Assert.Same(child, parent.Find("C"));
        parent.SetActive(true);
        Assert.Same(child, w.Find("P/C"));
    }

    [Fact]
    public void Destroy_sends_deactivated_then_destroyed_for_the_subtree()
    {
        var j = new List<string>();
        using var host = new HeadlessHost();
        var w = host.World;
        var a = new SceneObject(w, "A");
        Add(a, j, "a");
        var b = new SceneObject(w, "B", a);
        Add(b, j, "b");
        host.RunFrames(1);
        j.Clear();
        a.Destroy();
        // Children come before parents, and the whole subtree is deactivated before any of it is
        // destroyed, so OnDeactivated can still reach objects that are not yet destroyed.
        Assert.Equal(new[] { "b:deactivated", "a:deactivated", "b:destroyed", "a:destroyed" }, j);
        Assert.True(b.IsDestroyed);
        host.RunFrames(1);
        // The count stays at four, so no tick or second destroy call arrives in the next frame.
        Assert.Equal(4, j.Count);
    }

    [Fact]
    public void Component_look_ups_search_self_parents_and_children()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var root = new SceneObject(w, "Root");
        var mid = new SceneObject(w, "Mid", root);
        var leaf = new SceneObject(w, "Leaf", mid);
        var onRoot = root.AddComponent<FieldReader>();
        var onLeaf = Add(leaf, new List<string>(), "leaf");
        Assert.Same(onRoot, leaf.GetComponentInParent<FieldReader>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Probe>());
        mid.SetActive(false);
        // Inactive branches are skipped unless asked for, so hiding the middle object hides the
        // leaf's component too.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(leaf, root.Find("Mid/Leaf"));
        Assert.Same(mid, root.GetChild(0));
    }
}
