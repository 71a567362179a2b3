/*
 * Starts the desktop game from its arguments and turns the outcomes it handles into exit codes.
 * Main first deals with bad arguments, help, the bare window and the scene list, which return
 * early. Otherwise a worker builds the world through CreateWorld while this thread opens the
 * TalveroGame; the two meet at WaitForWorldMade, and Use joins them before Run. On the way out the
 * start-up work is settled first, then the world is shut down, then the game is disposed.
 */
using System.Globalization;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    /// <summary>
    /// Covers an unknown scene and an unusable data folder as well as arguments that cannot be
    /// parsed.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitNoFont = 4;
    public const int ExitScreenshot = 5;

    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        var options = DesktopOptions.Parse(args, out var error);
        // Checked before Help, so a bad argument wins even when help was asked for too.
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

        // Handled before any world is made, so its first-frame time leaves the game's own start-up
        // work out.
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

        // Log lines go to the error stream, which leaves standard output to results such as the
        // scene list and the statistics.
        Log.SetSink(line => Console.Error.WriteLine(line));
        if (options.ListScenes)
        {
            World listed;
            try { listed = CreateWorld(options, out _, out error); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DataFolderFailed(e); }
            if (error != null) return UsageFailed(error);
            foreach (var scene in listed.Scenes.All.Where(s => SceneNames.IsGameScene(s.BuildIndex)).OrderBy(s => s.BuildIndex))
                Console.WriteLine($"{scene.BuildIndex,3}  {scene.Name}");
            return ExitOk;
        }

        // the world, then its first scene, fonts, sounds and physics shapes are made on workers
        // while the window and its device open
        var startup = StartupWork.Begin(() =>
        {
            // An unknown scene comes back as text in the WorldStart instead of an exception, so
            // the main thread can report it once both sides are done.
            var made = CreateWorld(options, out var first, out var problem);
            if (problem != null) return new WorldStart(made, null, default, problem);
            var window = TalveroGame.ReadWindowStart(options, made);
            StartTrace.Mark("world made (worker)");
            return new WorldStart(made, first, window, null);
        });
        TalveroGame? game = null;
        Exception? noWindow = null;
        // The failure is kept for later, because a data folder or argument problem found by the
        // worker is reported ahead of a missing display.
        try { game = new TalveroGame(options); }
        catch (Exception e) { noWindow = e; }
        StartTrace.Mark("window made");
        WorldStart start;
        try { start = startup.WaitForWorldMade(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game?.Dispose();
            return DataFolderFailed(e);
        }
        // a bad argument is reported as such, window or not
        if (start.Error != null)
        {
            game?.Dispose();
            return UsageFailed(start.Error);
        }
        var world = start.World!;
        try
        {
            // no window could be had: say so on one line
            if (noWindow != null) return NoDisplay(noWindow);
            // The game cannot be null here: either it was made or noWindow was set and the method
            // has returned. World and start-up work must be in place before Run.
            game!.Use(world, start.Window);
            game.Startup = startup;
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
            // This handler stands before the general one, whose filter would otherwise report a
            // missing font as a missing display when graphics are not ready. Once they are ready,
            // other exceptions leave Main after the finally block.
            Console.Error.WriteLine($"Talvero: {e.Message}");
            return ExitNoFont;
        }
        catch (Exception e) when (game == null || !game.GraphicsReady)
        {
            // no OpenGL context could be had
            return NoDisplay(e);
        }
        finally
        {
            // a window that failed to open leaves the world to the worker until its building ends
            startup.Settle();
            // Runs after Settle, when the worker has stopped building the world. A failure to save
            // is printed but does not change the exit code already chosen.
            try { world.Shutdown(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Talvero: settings not saved: {e.Message}"); }
            game?.Dispose();
        }
    }

    static int DataFolderFailed(Exception e)
    {
        Console.Error.WriteLine($"Talvero: cannot use the data folder: {e.Message}");
        return ExitUsage;
    }

    static int UsageFailed(string error)
    {
        Console.Error.WriteLine($"Talvero: {error}");
        return ExitUsage;
    }

    static int NoDisplay(Exception e)
    {
        Console.Error.WriteLine($"Talvero: no display or OpenGL available: {OneLine(e)}");
        return ExitNoDisplay;
    }

    static string FirstFrameLine(string what, double ms) =>
        string.Create(CultureInfo.InvariantCulture, $"Talvero first frame: {what} shown {ms:0} ms after the process started");

    static string OneLine(Exception e)
    {
        // Messages may span several lines, so the breaks become spaces; an empty message leaves
        // the type name alone.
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
        if (options.Autopilot) WatchedAutopilot.Follow(world);

        // No scene asked for means index 0, or the render test if there is none. Text that parses
        // as a whole number is an index, so "3" is looked up by index and not by name.
        if (options.Scene == null)
            scene = world.Scenes.ByIndex(0) ?? world.Scenes.ByName(RenderTestScene.Name);
        else if (int.TryParse(options.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            scene = world.Scenes.ByIndex(index);
        else
            scene = world.Scenes.ByName(options.Scene);
        // The world is returned even when the scene is missing, so callers must look at error
        // before they use scene. The message lists the registered scenes to choose from.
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
