/*
 * Checks which window size a run opens at and which one the settings show. Each test stores a
 * resolution choice in a headless host, parses arguments, and passes both to
 * TalveroGame.ReadWindowStart, which also updates the text that PlayerOptions reports. A size from
 * the command line must win for this run without replacing the stored choice.
 */
using Talvero.Desktop;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Desktop.Tests.Options;

public sealed class WindowStartTests
{
    static HeadlessHost Host(int storedResolution)
    {
        var host = new HeadlessHost(GameBoot.Setup);
        // The choice is an index, not a size: 1 stands for 1600 x 900 and 2 for 1920 x 1080. It
        // must be stored before ReadWindowStart reads it.
        PlayerOptions.Of(host.World).Set(PlayerOptions.ResolutionKey, storedResolution);
        return host;
    }

    static DesktopOptions Args(params string[] args)
    {
        var o = DesktopOptions.Parse(args, out var error);
        // Stops here on a bad argument list, so a later failure concerns the window size and not
        // the parsing.
        Assert.Null(error);
        return o;
    }

    [Fact]
    public void A_size_given_for_the_run_is_shown_in_settings_and_the_stored_choice_is_kept()
    {
        using var host = Host(1); // 1600 x 900 chosen earlier
        var start = TalveroGame.ReadWindowStart(Args("--size", "800x600"), host.World);
        var o = PlayerOptions.Of(host.World);
        Assert.Equal((800, 600), start.Size);
        Assert.Equal((1600, 900), start.StoredSize);
        Assert.Equal("800 × 600", o.ResolutionText);
        // the next start without --size opens at the stored choice again
        Assert.Equal((1600, 900), o.WindowSize);
        Assert.Equal("", host.Settings.GetString(PlayerOptions.WindowSizeKey, ""));
        Assert.Equal(1, o.Get(PlayerOptions.ResolutionKey));
    }

    [Fact]
    public void Without_a_size_the_window_opens_at_the_stored_choice_and_settings_show_it()
    {
        using var host = Host(2);
        var start = TalveroGame.ReadWindowStart(Args(), host.World);
        Assert.Equal((1920, 1080), start.Size);
        Assert.Equal("1920 × 1080", PlayerOptions.Of(host.World).ResolutionText);
    }

    [Fact]
    public void A_scripted_run_shows_the_size_it_draws_at()
    {
        using var host = Host(0);
        TalveroGame.ReadWindowStart(Args("--size", "640x360", "--frames", "3"), host.World);
        Assert.Equal("640 × 360", PlayerOptions.Of(host.World).ResolutionText);
    }
}
