/*
 * Runs the built game as a separate process and judges it by its exit code, its output and the
 * screenshots it writes. Shoot and ShootScene start it with the offscreen driver, keep its data
 * under the test's own temporary directory, and return the decoded picture, which tests probe at
 * fixed pixels or compare with another run. Those pixel positions depend on the 1280 x 720 default
 * size and on the layout of the scenes. Tests that draw are skipped where OpenGL is missing; the
 * plain facts and theories run regardless.
 */
using StbImageSharp;

namespace Talvero.Desktop.Tests.Smoke;

public sealed class RenderSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own directory and no run
    /// sees another's pictures or data.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "talvero-smoke-" + Guid.NewGuid().ToString("N"));

    public RenderSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so the directory is
        // then left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    ImageResult Shoot(string name, params string[] extra) => ShootScene("RenderTest", name, extra);

    ImageResult ShootScene(string scene, string name, params string[] extra)
    {
        var png = Path.Combine(_dir, name);
        var args = new List<string> { "--scene", scene, "--screenshot", png, "--frames", "3", "--data-dir", Path.Combine(_dir, "data") };
        // Extra arguments come last, after the default --frames 3. Tests that pass --frames again
        // count on the later value winning.
        args.AddRange(extra);
        var r = GameProcess.Run(args, GameProcess.Offscreen);
        // The exit code is checked before the file, so a crash is reported with the game's own
        // error text and not just as a missing picture.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.True(File.Exists(png), "no screenshot written");
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
    }

    static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        // Rows run from the top, four bytes to a pixel, as ShootScene asks for RGBA. In a
        // 1280-wide picture, (640, 4) is pixel 4 × 1280 + 640 = 5760, at byte 23040.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [RenderFact]
    public void The_test_scene_draws_sky_above_and_a_lit_world_below()
    {
        var img = Shoot("scene.png");
        Assert.Equal((1280, 720), (img.Width, img.Height));

        var colours = new HashSet<int>();
        // Looks at every 37th pixel, about 24,900 of 921,600. As 37 does not divide the width, the
        // sampled columns shift from row to row.
        for (int i = 0; i < img.Data.Length; i += 4 * 37)
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture is nearly blank");

        var sky = Pixel(img, 640, 4);
        Assert.True(sky.b > sky.r && sky.b > 150, $"top of the picture is {sky}, not sky blue");
        var ground = Pixel(img, 1260, 700);
        Assert.True(ground.g > ground.b, $"bottom right is {ground}, not grass");
    }

    [RenderFact]
    public void The_interface_draws_over_the_world()
    {
        var img = ShootScene("RenderTestUi", "ui.png");
        // the primary "Next" button of the finished-level panel: amber, in the lower middle
        var next = Pixel(img, 640, 485);
        Assert.True(next.r > 200 && next.g is > 130 and < 190 && next.b < 80, $"the primary button is {next}, not amber");
        // its label is dark text on the amber, centred on the button: the button's bounds from its
        // amber pixels, the label's from the dark ones inside them
        static bool Amber((int r, int g, int b) p) => p.r > 200 && p.g is > 130 and < 190 && p.b < 80;
        // The bounds start inside out, so the first amber pixel sets all four. At least one is
        // certain, since (640, 485) lies in the scanned area and has just passed the same test.
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (int y = 380; y < 620; y++)
            for (int x = 400; x < 880; x++)
                if (Amber(Pixel(img, x, y))) { bx0 = Math.Min(bx0, x); bx1 = Math.Max(bx1, x); by0 = Math.Min(by0, y); by1 = Math.Max(by1, y); }
        Assert.True(bx1 > bx0 + 40 && by1 > by0 + 20, "the primary button was not found");
        int tx0 = int.MaxValue, ty0 = int.MaxValue, tx1 = -1, ty1 = -1, dark = 0;
        for (int y = by0; y <= by1; y++)
        {
            // only between the row's first and last amber pixel: the rounded corners are not text
            int first = -1, last = -1;
            for (int x = bx0; x <= bx1; x++)
                if (Amber(Pixel(img, x, y))) { if (first < 0) first = x; last = x; }
            // A row without amber leaves first at -1 and is skipped. Amber needs red above 200, so
            // red below 120 leaves the blended edges of the letters uncounted.
            for (int x = first + 1; first >= 0 && x < last; x++)
                if (Pixel(img, x, y).r < 120) { dark++; tx0 = Math.Min(tx0, x); tx1 = Math.Max(tx1, x); ty0 = Math.Min(ty0, y); ty1 = Math.Max(ty1, y); }
        }
        Assert.True(dark > 20, "no label drawn on the primary button");
        float buttonX = (bx0 + bx1) * 0.5f, buttonY = (by0 + by1) * 0.5f, textX = (tx0 + tx1) * 0.5f, textY = (ty0 + ty1) * 0.5f;
        Assert.True(MathF.Abs(textX - buttonX) < 8f && MathF.Abs(textY - buttonY) < 6f,
            $"the label's centre ({textX}, {textY}) is off the button's ({buttonX}, {buttonY})");
        // At least three rows must stay free at each edge: with the button's top at row 460, the
        // label may start at 463 at the earliest.
        Assert.True(ty0 > by0 + 2 && ty1 < by1 - 2, $"the label (rows {ty0} to {ty1}) runs over the button's edge (rows {by0} to {by1})");
        // the backdrop dims the world: the sky at the top is darker than in the plain scene
        var sky = Pixel(img, 640, 4);
        // The plain scene's test demands blue above 150 at this same pixel, so the two limits meet
        // without overlapping.
        Assert.True(sky.b < 150, $"top of the picture is {sky}: the backdrop did not dim it");
    }

    [RenderFact]
    public void Static_objects_shown_hidden_or_moved_during_a_scene_are_drawn_where_they_are()
    {
        // the scene hides the amber crates, shows a green block and moves the tank after five frames
        var img = ShootScene("RenderTestToggle", "toggle.png", "--frames", "10");
        var block = Pixel(img, 615, 300);
        Assert.True(block.g > block.r + 40 && block.g > block.b + 40, $"the late block is {block}, not green");
        var crate = Pixel(img, 825, 545);
        Assert.False(crate.r > 200 && crate.g > 140 && crate.b < 90, $"a hidden crate is still drawn: {crate}");
        // grass in the plain scene, the near end of the moved tank here
        var newTank = Pixel(img, 990, 425);
        // The tank is told from grass by being near grey and fairly bright: red and blue less than
        // 40 apart, and red above 120.
        Assert.True(Math.Abs(newTank.r - newTank.b) < 40 && newTank.r > 120, $"the moved tank is not at its new place: {newTank}");
        // re-merging the changed cells lays their material's shared buffer out anew: everything
        // else must still be drawn from the right vertices, as in the scene left alone
        var plain = ShootScene("RenderTest", "plain.png", "--frames", "10");
        int differ = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
            if (Math.Abs(img.Data[i] - plain.Data[i]) + Math.Abs(img.Data[i + 1] - plain.Data[i + 1]) + Math.Abs(img.Data[i + 2] - plain.Data[i + 2]) > 24) differ++;
        // The lower bound proves that the changes show at all. The upper one, 92,160 pixels at
        // 1280 x 720, fails when unrelated objects are drawn wrongly. Differences of up to 24,
        // summed over the three channels, are not counted.
        Assert.InRange(differ, 1000, img.Width * img.Height / 10);
    }

    [RenderFact]
    public void The_asked_size_is_honoured_without_a_window_manager()
    {
        var img = Shoot("small.png", "--size", "640x360");
        Assert.Equal((640, 360), (img.Width, img.Height));
    }

    [RenderFact]
    public void Sound_streams_to_a_device_and_without_one_the_game_runs_silent()
    {
        var data = Path.Combine(_dir, "data");
        // OpenAL's null output stands in for a sound card
        var withDevice = GameProcess.Offscreen;
        // Offscreen builds a new dictionary on each read, so this setting does not carry over into
        // the second run below.
        withDevice["ALSOFT_DRIVERS"] = "null";
        var r = GameProcess.Run(["--scene", "RenderTest", "--frames", "30", "--sound", "--data-dir", data], withDevice);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("Talvero sound: playing", r.Out);

        var noDevice = GameProcess.Offscreen;
        // With a backend name that does not exist, OpenAL finds no device. The game must still
        // exit with 0 and report that it is silent.
        noDevice["ALSOFT_DRIVERS"] = "no-such-backend";
        r = GameProcess.Run(["--scene", "RenderTest", "--frames", "30", "--sound", "--data-dir", data], noDevice);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains("Talvero sound: silent", r.Out);
    }

    [RenderFact]
    public void The_benchmark_reports_both_loops_and_the_bare_loop_draws_the_same_picture()
    {
        var bare = Path.Combine(_dir, "bare.png");
        var r = GameProcess.Run(["--scene", "RenderTest", "--bench-bare", "3", "--seed", "1", "--screenshot", bare, "--data-dir", Path.Combine(_dir, "data")], GameProcess.Offscreen);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        foreach (var row in new[] { "ours update", "ours draw submit", "ours cpu frame", "ours present wait", "bare draw submit", "ratio ours/bare", "B/frame" })
            Assert.Contains(row, r.Out);

        // the run's last frame is the bare loop replaying the last cycle's recording frame: that frame, drawn normally
        int frame = DesktopOptions.BenchWarmUp + DesktopOptions.BenchCycle + 1;
        // The seed must match the benchmark run's, or the two pictures could differ for reasons
        // other than the drawing.
        var ours = ShootScene("RenderTest", "ours.png", "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1");
        var replay = ImageResult.FromMemory(File.ReadAllBytes(bare), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((ours.Width, ours.Height), (replay.Width, replay.Height));
        long diff = 0;
        for (int i = 0; i < ours.Data.Length; i++) diff += Math.Abs(ours.Data[i] - replay.Data[i]);
        // Alpha is averaged in too: with equal alpha, colours off by 4 in each of red, green and
        // blue give 12 / 4 = 3.00, which fails.
        double mean = (double)diff / ours.Data.Length;
        Assert.True(mean < 2.0, $"the bare loop's picture differs from the scene's by {mean:0.00} per channel on average");
    }

    [RenderTheory]
    [InlineData("--scene", "RenderTest")]
    [InlineData("--bare-window")]
    public void The_first_frame_is_timed_from_the_start_of_the_process(string option, string? value = null)
    {
        var args = new List<string> { "--first-frame", option, "--data-dir", Path.Combine(_dir, "data") };
        // Index 2 is the place right after the option, giving --first-frame --scene RenderTest
        // --data-dir and so on.
        if (value != null) args.Insert(2, value);
        var r = GameProcess.Run(args, GameProcess.Offscreen);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        var m = System.Text.RegularExpressions.Regex.Match(r.Out, @"Talvero first frame: .* shown (\d+) ms after the process started");
        Assert.True(m.Success, r.Out);
        // The upper limit equals the default timeout of GameProcess.Run, after which the process
        // would have been killed anyway.
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 120_000);
    }

    [Fact]
    public void Without_any_OpenGL_the_game_says_so_on_one_line_and_fails()
    {
        // SDL's dummy driver offers no OpenGL, and the null entry removes DISPLAY from the child's
        // environment, so a desktop on the test machine cannot help out.
        var env = new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = "dummy", ["DISPLAY"] = null };
        var r = GameProcess.Run(["--scene", "RenderTest", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")], env);
        Assert.Equal(3, r.ExitCode);
        // Only lines with the game's own prefix are counted, as libraries may write to the error
        // stream as well.
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Talvero:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.StartsWith("Talvero: no display or OpenGL available: ", lines[0]);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--scene", "NoSuchScene")]
    public void Bad_arguments_fail_before_a_window_opens(string option, string value)
    {
        var r = GameProcess.Run([option, value, "--data-dir", Path.Combine(_dir, "data")], new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = "dummy" });
        // Code 2 means refused arguments, while missing OpenGL gives 3. Under the dummy driver,
        // getting 2 shows that the arguments were judged first.
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("Talvero: ", r.Err);
    }

    [Fact]
    public void Help_prints_the_options()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--scene", "--data-dir", "--offline", "--seed", "--screenshot", "--frames" })
            Assert.Contains(o, r.Out);
    }
}
