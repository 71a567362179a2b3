using System.Globalization;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitNoFont = 4;
    public const int ExitScreenshot = 5;

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        var options = DesktopOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Talvero: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        if (options.BareWindow)
        {
            try
            {
                using var bare = new BareWindow(options.Width, options.Height);
                bare.Run();
                Console.WriteLine(FirstFrameLine("bare MonoGame window", bare.FirstFrameMs));
                return ExitOk;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Talvero: no display or OpenGL available: {OneLine(e)}");
                return ExitNoDisplay;
            }
        }

        Log.SetSink(line => Console.Error.WriteLine(line));
        World world;
        SceneDefinition? first;
        try
        {
            world = CreateWorld(options, out first, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Talvero: cannot use the data folder: {e.Message}");
            return ExitUsage;
        }
        if (error != null)
        {
            Console.Error.WriteLine($"Talvero: {error}");
            return ExitUsage;
        }
        if (options.ListScenes)
        {
            foreach (var scene in world.Scenes.All.Where(s => SceneNames.IsGameScene(s.BuildIndex)).OrderBy(s => s.BuildIndex))
                Console.WriteLine($"{scene.BuildIndex,3}  {scene.Name}");
            return ExitOk;
        }

        TalveroGame? game = null;
        StartupWork? startup = null;
        try
        {
            var start = TalveroGame.ReadWindowStart(options, world);
            // the scene, fonts, sounds and physics shapes are made while the window opens
            startup = StartupWork.Start(world, first);
            game = new TalveroGame(options, world, start) { Startup = startup };
            StartTrace.Mark("window made");
            game.Run();
            if (options.Stats) Console.WriteLine(game.StatsLine());
            if (options.FirstFrame) Console.WriteLine(FirstFrameLine($"scene \"{world.Loader.ActiveSceneName}\"", game.FirstFrameMs));
            if (options.BenchFrames > 0) Console.WriteLine(game.BenchReportText());
            if (options.Sound && options.IsScripted) Console.WriteLine(game.SoundPlaying ? "Talvero sound: playing" : "Talvero sound: silent");
            if (game.ScreenshotError != null)
            {
                Console.Error.WriteLine($"Talvero: {game.ScreenshotError}");
                return ExitScreenshot;
            }
            return ExitOk;
        }
        catch (FontMissingException e)
        {
            Console.Error.WriteLine($"Talvero: {e.Message}");
            return ExitNoFont;
        }
        catch (Exception e) when (game == null || !game.GraphicsReady)
        {
            // no window or no OpenGL context could be had: say so on one line
            Console.Error.WriteLine($"Talvero: no display or OpenGL available: {OneLine(e)}");
            return ExitNoDisplay;
        }
        finally
        {
            // a window that failed to open leaves the world to the worker until its building ends
            startup?.Settle();
            try { world.Shutdown(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Talvero: settings not saved: {e.Message}"); }
            game?.Dispose();
        }
    }

    static string FirstFrameLine(string what, double ms) =>
        string.Create(CultureInfo.InvariantCulture, $"Talvero first frame: {what} shown {ms:0} ms after the process started");

    static string OneLine(Exception e)
    {
        var m = e.Message.ReplaceLineEndings(" ").Trim();
        return e.GetType().Name + (m.Length > 0 ? ": " + m : "");
    }

    /// <summary>
    /// The game's world with its scenes, and the asked scene (the render test when the game has
    /// none), which the start-up work builds.
    /// </summary>
    public static World CreateWorld(DesktopOptions options, out SceneDefinition? scene, out string? error)
    {
        error = null;
        var world = new World(new WorldOptions
        {
            DataDir = options.DataDir ?? WorldOptions.DefaultDataDir(),
            Seed = options.Seed ?? Environment.TickCount,
            Offline = options.Offline,
        });
        world.MakeCurrent();
        GameBoot.Setup(world);
        RenderTestScene.Register(world);
        StartTrace.Mark("world made");

        if (options.Scene == null)
            scene = world.Scenes.ByIndex(0) ?? world.Scenes.ByName(RenderTestScene.Name);
        else if (int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            scene = world.Scenes.ByIndex(index);
        else
            scene = world.Scenes.ByName(options.Scene);
        if (scene == null)
        {
            var names = new List<string>();
            foreach (var s in world.Scenes.All) names.Add($"{s.BuildIndex} \"{s.Name}\"");
            error = $"no scene '{options.Scene}'; scenes: {string.Join(", ", names)}";
            return world;
        }
        return world;
    }
}
