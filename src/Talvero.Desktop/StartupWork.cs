using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Work for the first frame that needs no window, done on worker threads while the window and
/// its OpenGL context are being made: finding and reading the fonts, making the click, building
/// the first scene, giving its colliders their physics shapes and merging its static geometry.
/// The world belongs to the worker until <see cref="WaitForWorld"/> returns; the game thread
/// touches it only after that. The merge goes on from its own copy of the static geometry while
/// the game thread steps the world, and the first frame's drawing waits for it.
/// </summary>
public sealed class StartupWork
{
    readonly Task<(byte[]? Data, string Tried)> _bold;
    readonly Task<(byte[]? Data, string Tried)> _regular;
    readonly Task<AudioClip> _click;
    readonly TaskCompletionSource<WorldStart> _made = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task<StaticBatches?> _world;
    readonly Task _merge;

    StartupWork(Func<WorldStart> make)
    {
        _bold = Task.Run(() => Read(FontLocator.FindBold(out var tried), tried));
        _regular = Task.Run(() => Read(FontLocator.FindRegular(out var tried), tried));
        _click = Task.Run(() => Synth.Click());
        var merge = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        _world = Task.Run(() =>
        {
            try { return MakeWorld(make, merge); }
            // a start that ends early has no merge to wait for
            finally { merge.TrySetResult(Task.CompletedTask); }
        });
        _merge = merge.Task.Unwrap();
    }

    StaticBatches? MakeWorld(Func<WorldStart> make, TaskCompletionSource<Task> merge)
    {
        WorldStart made;
        try { made = make(); }
        catch (Exception e)
        {
            _made.SetException(e);
            throw;
        }
        if (made.World is not { } world || made.Error != null)
        {
            _made.SetResult(made);
            return null;
        }
        // music and other sounds made on demand wait for the first frame (see TalveroGame.EndDraw)
        world.HoldBackgroundWork = true;
        // from here the game thread reads only the window's settings until WaitForWorld
        _made.SetResult(made);
        // the scene's controllers and slots belong to the world, not to this thread
        world.MakeCurrent();
        var scene = made.Scene;
        if (scene != null) world.Loader.LoadNow(scene);
        StartTrace.Mark("scene built (worker)");
        // the static geometry taken first (it reads the transforms the physics shapes read
        // next, on this thread): the merge itself reads only what was taken, so it runs on
        // another worker meanwhile, and on while the world is handed over
        var statics = new StaticBatches();
        statics.Snapshot(world.Rendering, world.SceneVersion);
        merge.SetResult(Task.Run(() =>
        {
            statics.MergeSnapshot();
            StartTrace.Mark("static merge made (worker)");
        }));
        world.Physics.Prepare();
        StartTrace.Mark("static geometry taken, physics shapes made (worker)");
        return statics;
    }

    /// <summary>The work for a world made already; <paramref name="scene"/>, when given, is built first on the worker.</summary>
    public static StartupWork Start(World world, SceneDefinition? scene = null) => new(() => new WorldStart(world, scene, default, null));

    /// <summary>
    /// The work including the world itself: <paramref name="make"/> runs first on the worker, and
    /// the scene it names is built next, while the game thread opens the window.
    /// </summary>
    public static StartupWork Begin(Func<WorldStart> make) => new(make);

    /// <summary>The world, its first scene and the window's settings, or why there are none; the world is still the worker's.</summary>
    public WorldStart WaitForWorldMade() => _made.Task.GetAwaiter().GetResult();

    static (byte[]?, string) Read(string? path, string tried) => path == null ? (null, tried) : (File.ReadAllBytes(path), tried);

    public (byte[]? Data, string Tried) BoldFont => _bold.GetAwaiter().GetResult();
    public (byte[]? Data, string Tried) RegularFont => _regular.GetAwaiter().GetResult();
    public AudioClip Click => _click.GetAwaiter().GetResult();

    /// <summary>
    /// Returns once the world is the game thread's alone again, with the static merge on its way:
    /// the batches may be used only after <see cref="WaitForStaticMerge"/>.
    /// </summary>
    public StaticBatches WaitForWorld() => _world.GetAwaiter().GetResult() ?? throw new InvalidOperationException("no world was made");

    /// <summary>Returns once the first static merge is made; the first frame's drawing waits here.</summary>
    public void WaitForStaticMerge()
    {
        WaitForWorld();
        _merge.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the worker's work to end, however it ended (the game thread has reported any failure already).</summary>
    public void Settle() => Task.WhenAny(Task.WhenAll(_world, _merge)).GetAwaiter().GetResult();
}

/// <summary>What a start makes first: the world, the scene to build and the window's settings, or the reason there is no world to show.</summary>
public sealed record WorldStart(World? World, SceneDefinition? Scene, TalveroGame.WindowStart Window, string? Error);
