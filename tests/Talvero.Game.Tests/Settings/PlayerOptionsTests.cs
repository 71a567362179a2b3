/*
 * Covers how player options are stored, checked and applied. The first class writes options
 * through one host, or straight into settings.json, and reads them through a host started on the
 * same folder; it also checks that volumes reach the audio buses. The second steps through the
 * offered window sizes, where the size in use and the stored choice can differ.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Settings;

public sealed class PlayerOptionsTests
{
    static HeadlessHost Host(string? dataDir = null) => new(GameBoot.Setup, dataDir);

    [Fact]
    public void Every_option_is_kept_and_read_back_at_the_next_start()
    {
        // A folder of its own for each run, so that tests running side by side or an earlier run
        // cannot supply stored values.
        var dir = Path.Combine(Path.GetTempPath(), "talvero-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            var wanted = new Dictionary<string, int>();
            // The first host is disposed at the end of this block, before the second one opens the
            // same folder.
            using (var host = Host(dir))
            {
                var o = PlayerOptions.Of(host.World);
                foreach (var key in PlayerOptions.Keys)
                {
                    var (min, max) = PlayerOptions.RangeOf(key);
                    // something other than the default, inside the range
                    int v = PlayerOptions.DefaultOf(key) == max ? min : max;
                    o.Set(key, v);
                    wanted[key] = v;
                }
                host.Settings.Save();
            }
            using var again = Host(dir);
            var read = PlayerOptions.Of(again.World);
            foreach (var (key, v) in wanted) Assert.True(read.Get(key) == v, $"{key}: {read.Get(key)}, not {v}");
        }
        finally
        {
            // The host makes this folder, not the test, so it may be absent if starting failed;
            // deleting it then would hide the first error.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(PlayerOptions.MasterKey, "250")]          // out of range
    [InlineData(PlayerOptions.MasterKey, "-5")]
    [InlineData(PlayerOptions.QualityKey, "9")]
    [InlineData(PlayerOptions.FullScreenKey, "\"yes\"")]   // the wrong kind
    [InlineData(PlayerOptions.SensitivityKey, "0")]       // below its least
    public void A_bad_stored_value_falls_back_to_its_default_and_spares_the_rest(string key, string json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "talvero-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Written before the host starts, since the values under test are those found at
            // start-up. The json text goes in unquoted, so a row can supply a number or, with its
            // own quotes, a string.
            File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"{key}\": {json}, \"{PlayerOptions.MusicKey}\": 40, \"Coins\": 900}}");
            using var host = Host(dir);
            var o = PlayerOptions.Of(host.World);
            Assert.Equal(PlayerOptions.DefaultOf(key), o.Get(key));
            Assert.Equal(40, o.Get(PlayerOptions.MusicKey));
            // A value that is not a player option must survive as well, so one bad entry may not
            // discard the whole file.
            Assert.Equal(900, host.Settings.GetInt("Coins"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Volumes_reach_the_mix_buses_at_once()
    {
        using var host = Host();
        var o = PlayerOptions.Of(host.World);
        o.Set(PlayerOptions.MusicKey, 30);
        o.Set(PlayerOptions.EffectsKey, 60);
        o.Set(PlayerOptions.MasterKey, 50);
        var audio = host.World.Audio;
        // Percentages become fractions, 30 giving 0.3. The master setting goes to PlayerVolume and
        // is not multiplied into the buses, or music would read 0.15 here.
        Assert.Equal(0.3f, audio.BusVolume(AudioBus.Music), 3);
        Assert.Equal(0.6f, audio.BusVolume(AudioBus.Effects), 3);
        // There is no option set for the engine bus here; it follows the effects setting.
        Assert.Equal(0.6f, audio.BusVolume(AudioBus.Engine), 3);
        Assert.Equal(0.5f, audio.PlayerVolume, 3);
        // the game's own listener volume is left to the game
        Assert.Equal(1f, audio.Volume, 3);
    }
}

/// <summary>
/// Tests which offered size a step lands on. The step counts from the size in use if that size is
/// offered, otherwise from the stored index, and wraps at the ends.
/// </summary>
public sealed class ResolutionStepTests
{
    // stored choice, size in use (null: the window has not said), step, offered size stored after it
    [Theory]
    [InlineData(0, null, 1, 1)]          // from the stored 1280 x 720 up
    [InlineData(0, null, -1, 4)]         // and round to the last offered size
    [InlineData(1, "1920x1080", 1, 3)]   // from the offered size in use, not from the stored one
    [InlineData(1, "800x600", 1, 2)]     // a size not offered steps from the stored choice
    [InlineData(1, "800x600", -1, 0)]
    public void A_step_picks_the_offered_size_next_to_the_one_in_use(int stored, string? inUse, int dir, int wanted)
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        var o = PlayerOptions.Of(host.World);
        o.Set(PlayerOptions.ResolutionKey, stored);
        // With null, UseSize is not called, which leaves the options without a reported size.
        if (inUse != null)
        {
            var p = inUse.Split('x');
            o.UseSize(int.Parse(p[0]), int.Parse(p[1]));
        }
        // In the third row 1920x1080 is in use, so one step up gives index 3; counting from the
        // stored 1 would give 2.
        o.StepResolution(dir);
        Assert.Equal(wanted, o.Get(PlayerOptions.ResolutionKey));
        Assert.Equal(PlayerOptions.Resolutions[wanted], o.WindowSize);
    }

    [Fact]
    public void Stepping_onto_the_stored_choice_still_asks_the_window_for_it()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        var o = PlayerOptions.Of(host.World);
        o.Set(PlayerOptions.ResolutionKey, 1);
        o.UseSize(1280, 720); // a --size start at the offered size just below
        // The stored index is 1 before and after the step, so only these two counters can show
        // that a choice was made.
        int picks = o.ResolutionPicks, version = o.Version;
        o.StepResolution(1);
        Assert.Equal(1, o.Get(PlayerOptions.ResolutionKey));
        Assert.True(o.ResolutionPicks > picks && o.Version > version);
    }

    [Fact]
    public void A_dragged_window_shows_its_own_size_until_a_resolution_is_chosen()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        var o = PlayerOptions.Of(host.World);
        o.RememberWindowSize(1400, 800);
        Assert.Equal("1400 × 800", o.ResolutionText);
        // 1400 x 800 is not an offered size, so the step starts from the stored choice.
        o.StepResolution(1);
        Assert.Equal("1600 × 900", o.ResolutionText);
        // Choosing a resolution drops the remembered window size, so the two cannot compete.
        Assert.Equal("", host.Settings.GetString(PlayerOptions.WindowSizeKey, ""));
    }
}
