using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Work for the first frame that needs no window, done on worker threads while the window and
/// its OpenGL context are being made: finding and reading the fonts, making the click, building
/// the first scene, giving its colliders their physics shapes and merging its static geometry.
/// The world belongs to the worker until <see cref="WaitForWorld"/> returns; the game thread
/// touches it only after that.
/// </summary>
public sealed class StartupWork
{
    readonly Task<(byte[]? Data, string Tried)> _bold;
    readonly Task<(byte[]? Data, string Tried)> _regular;
    readonly Task<AudioClip> _click;
    readonly Task<StaticBatches> _world;

    StartupWork(World world, SceneDefinition? scene)
    {
        _bold = Task.Run(() => Read(FontLocator.FindBold(out var tried), tried));
        _regular = Task.Run(() => Read(FontLocator.FindRegular(out var tried), tried));
        _click = Task.Run(() => Synth.Click());
        _world = Task.Run(() =>
        {
            // the scene's controllers and slots belong to the world, not to this thread
            world.MakeCurrent();
            if (scene != null) world.Loader.LoadNow(scene);
            StartTrace.Mark("scene built (worker)");
            // one after the other: both read the same transforms
            world.Physics.Prepare();
            StartTrace.Mark("physics shapes made (worker)");
            var statics = new StaticBatches();
            statics.Prepare(world.Rendering, world.SceneVersion);
            StartTrace.Mark("static merge made (worker)");
            return statics;
        });
    }

    /// <summary>Starts the work; <paramref name="scene"/>, when given, is built first on the worker.</summary>
    public static StartupWork Start(World world, SceneDefinition? scene = null) => new(world, scene);

    static (byte[]?, string) Read(string? path, string tried) => path == null ? (null, tried) : (File.ReadAllBytes(path), tried);

    public (byte[]? Data, string Tried) BoldFont => _bold.GetAwaiter().GetResult();
    public (byte[]? Data, string Tried) RegularFont => _regular.GetAwaiter().GetResult();
    public AudioClip Click => _click.GetAwaiter().GetResult();

    /// <summary>Returns once the world is the game thread's alone again, with the static merge made ready for the device.</summary>
    public StaticBatches WaitForWorld() => _world.GetAwaiter().GetResult();

    /// <summary>Waits for the world's work to end, however it ended (the game thread has reported any failure already).</summary>
    public void Settle() => Task.WhenAny(_world).GetAwaiter().GetResult();
}
