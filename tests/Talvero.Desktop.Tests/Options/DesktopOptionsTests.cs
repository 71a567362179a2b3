/*
 * Pins down the command line of the game: DesktopOptions.Parse takes the argument array and
 * returns the options, with the reason for a refusal in its out parameter, null when the arguments
 * are usable. The tests cover defaults, explicit values, values derived from other options, and
 * refusals. The benchmark tests compute their expectations from the BenchWarmUp, BenchCycle and
 * BenchPairs constants, so they follow when those change.
 */
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Options;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_open_a_1280_by_720_window_that_runs_until_closed()
    {
        var o = DesktopOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.IsScripted);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(
            ["--scene", "MainMenuTalvero", "--data-dir", "/tmp/t", "--offline", "--seed", "-42", "--screenshot", "out.png", "--frames", "7", "--size", "800x600", "--autopilot"],
            out var error);
        Assert.Null(error);
        Assert.Equal("MainMenuTalvero", o.Scene);
        Assert.Equal("/tmp/t", o.DataDir);
        Assert.True(o.Offline);
        // A value may start with a dash: -42 is read as the seed, not taken for another option.
        Assert.Equal(-42, o.Seed);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal(7, o.Frames);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Autopilot);
    }

    [Fact]
    public void A_screenshot_alone_draws_five_frames()
    {
        var o = DesktopOptions.Parse(["--screenshot", "a.png"], out var error);
        Assert.Null(error);
        // No frame count was given, so the screenshot option itself sets one, and that makes the
        // run scripted.
        Assert.Equal(5, o.Frames);
        Assert.True(o.IsScripted);
    }

    [Theory]
    [InlineData("--bench 300", 300)]
    [InlineData("--bench 1", 1)]
    public void A_benchmark_runs_its_warm_up_and_measured_frames_then_exits(string line, int measured)
    {
        var o = DesktopOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(measured, o.BenchFrames);
        Assert.False(o.BenchBare);
        // The frame limit includes the warm-up, so --bench 300 runs BenchWarmUp + 300 frames, of
        // which 300 are measured.
        Assert.Equal(DesktopOptions.BenchWarmUp + measured, o.Frames);
        // fixed frame time, no vsync, silent: as every scripted run
        Assert.True(o.IsScripted);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    [Theory]
    [InlineData(300)]
    [InlineData(301)]
    [InlineData(1)]
    public void With_the_bare_loop_whole_cycles_give_each_side_at_least_its_frames(int measured)
    {
        var o = DesktopOptions.Parse(["--bench-bare", measured.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error);
        Assert.Null(error);
        Assert.True(o.BenchBare);
        // What is left after the warm-up must be whole cycles, or the run would stop partway
        // through one.
        int afterWarmUp = o.Frames - DesktopOptions.BenchWarmUp;
        Assert.Equal(0, afterWarmUp % DesktopOptions.BenchCycle);
        // the first cycle is the bare loop's warm-up; each later one measures BenchPairs of each side
        int measuredPairs = (afterWarmUp / DesktopOptions.BenchCycle - 1) * DesktopOptions.BenchPairs;
        // The asked count is rounded up to a multiple of BenchPairs, so the surplus is at most
        // BenchPairs - 1. Asking for 1 still measures a full cycle of BenchPairs.
        Assert.InRange(measuredPairs, measured, measured + DesktopOptions.BenchPairs - 1);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(DesktopOptions.Parse([arg], out _).Help);

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene --offline")]
    [InlineData("--seed abc")]
    [InlineData("--seed")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--frames many")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--size 12x12")]
    [InlineData("--size 1280")]
    [InlineData("--size x720")]
    [InlineData("--bogus")]
    [InlineData("--bench")]
    [InlineData("--bench 0")]
    [InlineData("--bench-bare -5")]
    [InlineData("--bench ten")]
    [InlineData("--bench 100 --frames 5")]
    [InlineData("--bare-window")]
    public void Unusable_arguments_are_refused_with_a_reason(string line)
    {
        // Each line is split at spaces, so "--scene --offline" arrives as two arguments and an
        // option name must not pass as the scene's value. "--size 12x12" is well formed but
        // refused all the same, and "--bench 100 --frames 5" is refused because both set the frame
        // count.
        DesktopOptions.Parse(line.Split(' '), out var error);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
