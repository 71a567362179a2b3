/*
 * Checks how scenes replace each other: when a load takes effect, what survives it, how a
 * background load waits, and what the registry accepts. TwoScenes sets up a host with two
 * registered scenes, one holding a persistent object. A call to the world's Loader makes a request
 * that is carried out at the end of a frame, so the tests run frames before looking at the new
 * scene.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Scenes;

public class SceneLoadTests
{
    static HeadlessHost TwoScenes()
    {
        return new HeadlessHost(w =>
        {
            w.Scenes.Register("First", 0, world =>
            {
                // This object must outlive the scene that built it, while Local below must go with
                // it.
                new SceneObject(world, "Keeper").MarkPersistent();
                new SceneObject(world, "Local");
            });
            w.Scenes.Register("Second", 1, world => new SceneObject(world, "Other"));
        });
    }

    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using var host = TwoScenes();
        host.LoadScene("First");
        var keeper = host.World.Find("Keeper")!;
        Assert.True(host.World.Loader.LoadScene("Second"));
        // The request has been accepted, but the old scene stays whole until the frame ends, so
        // code running in that frame can still use its objects.
        Assert.NotNull(host.World.Find("Local"));
        host.RunFrames(1);
        Assert.Null(host.World.Find("Local"));
        Assert.Same(keeper, host.World.Find("Keeper"));
        Assert.NotNull(host.World.Find("Other"));
        Assert.Equal("Second", host.World.ActiveSceneName);
        Assert.Equal(1, host.World.ActiveSceneBuildIndex);
    }

    [Fact]
    public void Load_by_build_index_and_unknown_scenes_are_refused_with_a_log_line()
    {
        using var host = TwoScenes();
        host.LoadScene(0);
        Assert.True(host.World.Loader.LoadScene(1));
        host.RunFrames(1);
        Assert.Equal("Second", host.World.ActiveSceneName);
        // An unknown name is refused with false and a log line instead of an exception.
        Assert.False(host.World.Loader.LoadScene("Missing"));
        Assert.Contains(Log.Lines(), l => l.Contains("\"Missing\""));
    }

    [Fact]
    public void Background_load_holds_its_activation_until_allowed()
    {
        using var host = TwoScenes();
        host.LoadScene("First");
        host.World.Loader.BackgroundLoadFrames = 10;
        var op = host.World.Loader.LoadSceneInBackground("Second")!;
        op.AllowActivation = false;
        // Thirty frames are well past the ten the load takes, so the flag alone is holding it
        // back. Progress waits at 0.9, and the last tenth stands for the activation.
        host.RunFrames(30);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("First", host.World.ActiveSceneName);
        op.AllowActivation = true;
        host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", host.World.ActiveSceneName);
    }

    [Fact]
    public void Scheduled_work_of_an_unloaded_scene_never_runs()
    {
        int calls = 0;
        using var host = new HeadlessHost(w =>
        {
            w.Scenes.Register("A", 0, world => new SceneObject(world, "X").AddComponent<Counter>().Hit = () => calls++);
            w.Scenes.Register("B", 1, world => { });
        });
        host.LoadScene("A");
        var c = host.World.FindComponent<Counter>()!;
        // Fire is due after one second, but its scene is replaced at the end of the next frame.
        // Running two seconds passes the due time, so a call that survived the unload would be
        // counted.
        c.Invoke(c.Fire, 1f);
        host.World.Loader.LoadScene("B");
        host.RunSeconds(2);
        Assert.Equal(0, calls);
    }

    sealed class Counter : Component
    {
        public Action? Hit;
        public void Fire() => Hit?.Invoke();
    }
}

public class SceneRegistryTests
{
    [Fact]
    public void Two_scenes_cannot_share_a_build_index_but_a_name_can_be_registered_again()
    {
        var r = new SceneRegistry();
        r.Register("Menu", 1, _ => { });
        // The same name with the same index is accepted again and leaves a single entry.
        r.Register("Menu", 1, _ => { });
        Assert.Single(r.All);
        var e = Assert.Throws<InvalidOperationException>(() => r.Register("Other", 1, _ => { }));
        // The message names the scene that already holds the index, so the clash can be found.
        Assert.Contains("\"Menu\"", e.Message);
        // The refused registration leaves the existing entry in place.
        Assert.Equal("Menu", r.ByIndex(1)!.Name);
    }
}
