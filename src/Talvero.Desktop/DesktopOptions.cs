using System.Globalization;

namespace Talvero.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public bool Offline { get; private set; }
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Frames to draw before saving the screenshot and exiting; 0 runs until closed.</summary>
    public int Frames { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>True when --size was given: it then wins over the remembered window size.</summary>
    public bool SizeGiven { get; private set; }
    public bool FullScreen { get; private set; }
    /// <summary>Print the game's scenes (not the showcase scenes) and exit.</summary>
    public bool ListScenes { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Print frame times and draw counts when the run ends.</summary>
    public bool Stats { get; private set; }
    /// <summary>Open the sound device even in a scripted run.</summary>
    public bool Sound { get; private set; }
    /// <summary>Multisample count of the frame asked for (0 for none); null leaves it to <see cref="Quality"/>.</summary>
    public int? Msaa { get; private set; }
    /// <summary>Measured frames of a benchmark run (0: no benchmark).</summary>
    public int BenchFrames { get; private set; }
    /// <summary>The benchmark also draws the same meshes through a bare MonoGame loop and compares.</summary>
    public bool BenchBare { get; private set; }
    /// <summary>Print how long after the process started the first frame was shown, and exit.</summary>
    public bool FirstFrame { get; private set; }
    /// <summary>Open a bare MonoGame window instead of the game: the yardstick for <see cref="FirstFrame"/>.</summary>
    public bool BareWindow { get; private set; }
    /// <summary>The autopilot drives each level's vehicles once they are handed over, to watch a level played.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Frames run before a benchmark starts measuring (uploads, shader builds, the level's opening).</summary>
    public const int BenchWarmUp = 240;
    /// <summary>Pairs of frames (ours, bare) between two recordings of the scene's draws.</summary>
    public const int BenchPairs = 5;
    /// <summary>A recording frame and the pairs drawn from it.</summary>
    public const int BenchCycle = 1 + 2 * BenchPairs;

    /// <summary>True when the run ends by itself after a number of frames (screenshots and smoke runs).</summary>
    public bool IsScripted => Frames > 0;

    public const string Usage =
        """
        Usage: talvero [options]
          --scene NAME|INDEX    start in this scene (by name or build index; default: build index 0)
          --data-dir DIR        keep settings, analytics log and screenshots in DIR
          --offline             behave as if there were no network
          --seed N              seed the game's random numbers
          --screenshot FILE     draw --frames frames (default 5), save the picture as PNG and exit
          --frames N            draw N frames and exit
          --size WxH            window size (default: the size last used, else 1280x720)
          --fullscreen          start full screen (F11 or Alt+Enter toggles; the choice is remembered)
          --stats               print frame times and draw calls on exit
          --msaa N              antialiasing samples: 0, 2, 4 or 8 (default: 4, none on a software renderer)
          --sound               open the sound device in a --frames/--screenshot run too
          --bench N             run the scene at a fixed 1/60 s for a warm-up and N measured frames,
                                print CPU time per frame (update, draw submission, present apart),
                                bytes allocated, draw calls and triangles, and exit (with --screenshot:
                                a picture of the last frame)
          --bench-bare N        as --bench, with frames of a bare MonoGame loop drawing the same meshes
                                taking turns with ours; prints both and the ratio
          --autopilot           the autopilot drives each level once the player is handed the controls
                                (to watch levels played; the engine, cranes and menus are still yours)
          --list-scenes         print the game's scenes with their build indices and exit
          --first-frame         print how long after the process started the first frame was shown, and exit
          --bare-window         with --first-frame: a bare MonoGame window instead of the game, to compare
          --help                show this text
        """;

    /// <summary>Reads the arguments; a message says what was wrong when they cannot be used.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--list-scenes":
                    o.ListScenes = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--sound":
                    o.Sound = true;
                    break;
                case "--first-frame":
                    o.FirstFrame = true;
                    break;
                case "--bare-window":
                    o.BareWindow = true;
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    break;
                case "--msaa":
                    {
                        var v = Value();
                        if (v is not ("0" or "2" or "4" or "8")) { error = $"--msaa needs 0, 2, 4 or 8, not '{v}'"; return o; }
                        o.Msaa = v[0] - '0';
                        break;
                    }
                case "--bench" or "--bench-bare":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                        { error = $"{a} needs a number of frames of at least 1, not '{v}'"; return o; }
                        o.BenchFrames = n;
                        o.BenchBare = a == "--bench-bare";
                        break;
                    }
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name or build index"; return o; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--seed":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        { error = $"--seed needs a whole number, not '{v}'"; return o; }
                        o.Seed = seed;
                        break;
                    }
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return o; }
                    break;
                case "--frames":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                        { error = $"--frames needs a number of frames of at least 1, not '{v}'"; return o; }
                        o.Frames = n;
                        break;
                    }
                case "--size":
                    {
                        var v = Value() ?? "";
                        int x = v.IndexOf('x', StringComparison.OrdinalIgnoreCase);
                        if (x <= 0
                            || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 160 || h < 120 || w > 8192 || h > 8192)
                        { error = $"--size needs WIDTHxHEIGHT between 160x120 and 8192x8192, not '{v}'"; return o; }
                        o.Width = w;
                        o.Height = h;
                        o.SizeGiven = true;
                        break;
                    }
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        if (o.BenchFrames > 0)
        {
            if (o.Frames > 0) { error = "--bench cannot be combined with --frames"; return o; }
            // the warm-up, then ours alone; or cycles of a recording frame and pairs of ours and bare,
            // the first cycle unmeasured, as many more as give each side its frames
            o.Frames = BenchWarmUp + (o.BenchBare ? BenchCycle * (1 + (o.BenchFrames + BenchPairs - 1) / BenchPairs) : o.BenchFrames);
        }
        if (o.BareWindow && !o.FirstFrame) { error = "--bare-window goes with --first-frame"; return o; }
        if (o.Screenshot != null && o.Frames == 0) o.Frames = 5;
        return o;
    }
}
