using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Work for the first frame that needs no window, done on worker threads while the window and
/// its OpenGL context are being made: finding and reading the fonts, making the click, giving the
/// scene's colliders their physics shapes and merging its static geometry. No game code runs
/// here, and the game thread touches the world again only after <see cref="WaitForWorld"/>.
/// </summary>
public sealed class StartupWork
{
    readonly Task<(byte[]? Data, string Tried)> _bold;
    readonly Task<(byte[]? Data, string Tried)> _regular;
    readonly Task<AudioClip> _click;
    readonly Task<StaticBatches> _world;

    StartupWork(World world)
    {
        _bold = Task.Run(() => Read(FontLocator.FindBold(out var tried), tried));
        _regular = Task.Run(() => Read(FontLocator.FindRegular(out var tried), tried));
        _click = Task.Run(() => Synth.Click());
        // one after the other: both read the same transforms
        _world = Task.Run(() =>
        {
            world.Physics.Prepare();
            var statics = new StaticBatches();
            statics.Prepare(world.Rendering, world.SceneVersion);
            return statics;
        });
    }

    public static StartupWork Start(World world) => new(world);

    static (byte[]?, string) Read(string? path, string tried) => path == null ? (null, tried) : (File.ReadAllBytes(path), tried);

    public (byte[]? Data, string Tried) BoldFont => _bold.GetAwaiter().GetResult();
    public (byte[]? Data, string Tried) RegularFont => _regular.GetAwaiter().GetResult();
    public AudioClip Click => _click.GetAwaiter().GetResult();

    /// <summary>Returns once the world is the game thread's alone again, with the static merge made ready for the device.</summary>
    public StaticBatches WaitForWorld() => _world.GetAwaiter().GetResult();
}
