/*
 * Checks which component hooks a running world calls and in what order, by driving a HeadlessHost
 * frame by frame. The ticking components append "id:hook" entries to one list shared by the test,
 * so the order of the entries is the order of the calls. Each test builds its objects, runs frames
 * and then compares the entries or looks for one that must be absent. Where earlier frames would
 * get in the way, the list is cleared first.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Scenes;

/// <summary>Overrides its hooks in a base class only: the derived type must still tick.</summary>
class TickingBase : Component
{
    public List<string> Journal = null!;
    public string Id = "";
    protected override void FrameTick() => Journal.Add($"{Id}:tick");
    protected override void FixedTick() => Journal.Add($"{Id}:fixed");
    protected override void OnOverlay(Overlay overlay) => Journal.Add($"{Id}:overlay");
}

sealed class TickingDerived : TickingBase;

/// <summary>Overrides nothing that runs each frame.</summary>
sealed class Quiet : Component
{
    public int Starts;
    protected override void Start() => Starts++;
}

/// <summary>Destroys another component from its own frame tick.</summary>
sealed class Killer : Component
{
    public Component? Victim;
    protected override void FrameTick()
    {
        // Clearing the field afterwards limits the kill to one frame; later ticks find null and do
        // nothing.
        Victim?.DestroyComponent();
        Victim = null;
    }
}

public class TickOrderTests
{
    /// <summary>
    /// Journal starts out null, so it is assigned before the build scope closes; a hook that ran
    /// earlier would throw.
    /// </summary>
    static T Add<T>(SceneObject o, List<string> j, string id) where T : TickingBase, new()
    {
        using (o.World.BeginBuild())
        {
            var c = o.AddComponent<T>();
            c.Journal = j;
            c.Id = id;
            return c;
        }
    }

    [Fact]
    public void Hooks_overridden_in_a_base_class_run_and_components_keep_creation_order()
    {
        var j = new List<string>();
        using var host = new HeadlessHost(frameTime: 1f / 50f);
        var a = new SceneObject(host.World, "A");
        Add<TickingDerived>(a, j, "a");
        var quiet = a.AddComponent<Quiet>();
        Add<TickingBase>(new SceneObject(host.World, "B"), j, "b");
        Add<TickingDerived>(new SceneObject(host.World, "C"), j, "c");
        host.RunFrames(1);
        Assert.Equal(1, quiet.Starts);
        // Entries are grouped by hook first and by component second: all ticks, then all fixed
        // ticks, then all overlays. Quiet sits between a and b and leaves no entry.
        Assert.Equal(new[] { "a:tick", "b:tick", "c:tick", "a:fixed", "b:fixed", "c:fixed", "a:overlay", "b:overlay", "c:overlay" }, j);
    }

    [Fact]
    public void Many_destroyed_components_leave_the_rest_ticking_in_order()
    {
        var j = new List<string>();
        using var host = new HeadlessHost();
        var all = new List<TickingBase>();
        for (int i = 0; i < 300; i++) all.Add(Add<TickingBase>(new SceneObject(host.World, "O" + i), j, i.ToString()));
        host.RunFrames(1);
        // destroy all but every tenth, in two rounds with frames between (the lists compact)
        for (int i = 0; i < 300; i++) if (i % 10 != 0 && i % 2 == 0) all[i].Object.Destroy();
        host.RunFrames(1);
        // The first round took the 120 even indexes that are not multiples of ten. This one takes
        // the 150 odd ones, which leaves 0, 10 and so on up to 290.
        for (int i = 0; i < 300; i++) if (i % 10 != 0 && i % 2 == 1) all[i].Object.Destroy();
        host.RunFrames(1);
        j.Clear();
        Add<TickingBase>(new SceneObject(host.World, "Late"), j, "late");
        host.RunFrames(2);
        // The list also holds fixed and overlay entries, which are dropped here. Two frames with
        // 31 components should leave 62 ticks.
        var ticks = j.Where(e => e.EndsWith(":tick", StringComparison.Ordinal)).ToList();
        var expected = new List<string>();
        for (int i = 0; i < 300; i += 10) expected.Add($"{i}:tick");
        // the new component starts on the first frame and ticks after the older ones
        expected.Add("late:tick");
        for (int i = 0; i < 300; i += 10) expected.Add($"{i}:tick");
        expected.Add("late:tick");
        Assert.Equal(expected, ticks);
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_one_in_the_same_frame_does_not_tick()
    {
        var j = new List<string>();
        using var host = new HeadlessHost();
        // The killer has to be created before its victim: ticks follow creation order, so it acts
        // before the victim's turn.
        var killer = new SceneObject(host.World, "K").AddComponent<Killer>();
        var victim = Add<TickingBase>(new SceneObject(host.World, "V"), j, "v");
        // Victim is still null in this frame, so both components run once before the frame that is
        // measured.
        host.RunFrames(1);
        killer.Victim = victim;
        j.Clear();
        host.RunFrames(1);
        Assert.DoesNotContain("v:tick", j);
        Assert.True(victim.Destroyed);
    }
}
