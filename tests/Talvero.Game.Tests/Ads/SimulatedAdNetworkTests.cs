/*
 * Drives SimulatedAdNetwork directly, without a scene, on a clock the tests move by hand. Network
 * builds one with short fixed timings and Run advances it in small steps, so loads, close delays
 * and rewards fall due at known moments. An ad goes through load, latency, show and close, and the
 * tests listen to the network's events to see when it is hidden, paid for or rewarded.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The local ad network on its own: fill, latency, offline, closing and paying.</summary>
public class SimulatedAdNetworkTests
{
    const string Unit = "unit";

    /// <summary>
    /// The tests' waits are chosen around these timings: a load takes 1 second, an interstitial can
    /// be closed after 3, and a rewarded video lasts 10. The fixed seed makes runs repeatable.
    /// </summary>
    static SimulatedAdNetwork Network(double fill = 1, double failure = 0, bool online = true, int seed = 7) =>
        new(new AdNetworkSettings { FillRate = fill, FailureRate = failure, LoadLatency = 1, InterstitialCloseDelay = 3, RewardedLength = 10 },
            seed, () => online);

    static void Run(SimulatedAdNetwork n, double seconds, double step = 1.0 / 60)
    {
        // The small tolerance keeps rounding in the summed steps from adding one step too many:
        // 0.95 seconds is meant to be 57 steps of a sixtieth, not 58.
        for (double t = 0; t < seconds - 1e-9; t += step) n.Advance(step);
    }

    [Fact]
    public void A_load_answers_after_its_latency()
    {
        var n = Network();
        n.Load(AdFormat.Interstitial, Unit);
        Run(n, 0.95);
        Assert.False(n.IsReady(AdFormat.Interstitial, Unit));
        // This brings the total to 1.05 seconds, just past the latency of 1.
        Run(n, 0.1);
        Assert.True(n.IsReady(AdFormat.Interstitial, Unit));
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, false)]
    public void Nothing_fills_with_no_fill_rate_or_offline(double fill, bool online)
    {
        var n = Network(fill: fill, online: online);
        // Twenty loads in a row make it unlikely that an occasional fill slips through unnoticed.
        for (int i = 0; i < 20; i++)
        {
            n.Load(AdFormat.Rewarded, Unit);
            Run(n, 1.1);
            Assert.False(n.IsReady(AdFormat.Rewarded, Unit));
        }
        n.CreateBanner(AdFormat.Banner, "b", 0);
        n.ShowBanner(AdFormat.Banner, "b");
        Run(n, 1.1);
        Assert.Null(n.Banner(AdFormat.Banner));
    }

    /// <summary>
    /// The trace holds a letter for each of 30 loads plus the creative of the ads shown, so both
    /// the fills and the choice of ad have to repeat. A different seed must give a different trace.
    /// </summary>
    [Fact]
    public void The_same_seed_fills_the_same_loads_with_the_same_ads()
    {
        static string Trace(int seed)
        {
            var n = Network(fill: 0.5, seed: seed);
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < 30; i++)
            {
                n.Load(AdFormat.Interstitial, Unit);
                Run(n, 1.1);
                bool ready = n.IsReady(AdFormat.Interstitial, Unit);
                sb.Append(ready ? 'y' : 'n');
                if (!ready) continue;
                n.Show(AdFormat.Interstitial, Unit);
                sb.Append(n.FullScreen!.Value.Creative);
                // Just past the 3 second close delay, so Close succeeds and the screen is free for
                // the next round.
                Run(n, 3.1);
                n.Close();
            }
            return sb.ToString();
        }
        Assert.Equal(Trace(11), Trace(11));
        Assert.NotEqual(Trace(11), Trace(12));
        Assert.Contains('y', Trace(11));
        Assert.Contains('n', Trace(11));
    }

    [Fact]
    public void An_interstitial_closes_only_once_its_close_button_is_up_and_pays_as_it_shows()
    {
        var n = Network();
        var hidden = new List<AdFormat>();
        var paid = new List<AdImpression>();
        n.AdHidden += (f, _) => hidden.Add(f);
        n.RevenuePaid += (_, p) => paid.Add(p);
        n.Load(AdFormat.Interstitial, Unit);
        Run(n, 1.1);
        n.Show(AdFormat.Interstitial, Unit);
        // The impression is paid by Show itself, before any time has passed or the ad has been
        // closed.
        Assert.Equal("INTER", Assert.Single(paid).AdFormat);
        Assert.False(n.FullScreen!.Value.CanClose);
        Assert.False(n.Close());
        Run(n, 3.05);
        Assert.True(n.FullScreen!.Value.CanClose);
        Assert.True(n.Close());
        Assert.Null(n.FullScreen);
        Assert.Equal(new[] { AdFormat.Interstitial }, hidden);
        // Showing uses the ad up, so another has to be loaded before the next Show.
        Assert.False(n.IsReady(AdFormat.Interstitial, Unit));
    }

    [Fact]
    public void An_ad_asked_for_while_another_is_up_waits_its_turn_and_the_first_still_closes()
    {
        var n = Network();
        var hidden = new List<AdFormat>();
        n.AdHidden += (f, _) => hidden.Add(f);
        n.Load(AdFormat.Interstitial, Unit);
        n.Load(AdFormat.Rewarded, Unit);
        Run(n, 1.1);
        n.Show(AdFormat.Interstitial, Unit);
        // Show while another ad is up changes nothing: the interstitial stays, and the video
        // remains loaded.
        n.Show(AdFormat.Rewarded, Unit);
        Assert.Equal(AdFormat.Interstitial, n.FullScreen!.Value.Format);
        // the video is still there to be shown later
        Assert.True(n.IsReady(AdFormat.Rewarded, Unit));
        Run(n, 3.05);
        Assert.True(n.Close());
        Assert.Equal(new[] { AdFormat.Interstitial }, hidden);
        // The video does not start by itself when the screen becomes free; it needs another Show.
        Assert.Null(n.FullScreen);
    }

    /// <summary>
    /// Both cases close the video successfully, so the time watched alone decides: 9.9 of the 10
    /// seconds earns nothing, 10.05 earns one reward.
    /// </summary>
    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10.05, true)]
    public void A_rewarded_video_closes_at_any_time_and_pays_only_when_watched_to_its_end(double watched, bool rewarded)
    {
        var n = Network();
        int rewards = 0;
        n.RewardReceived += _ => rewards++;
        n.Load(AdFormat.Rewarded, Unit);
        Run(n, 1.1);
        n.Show(AdFormat.Rewarded, Unit);
        Assert.True(n.FullScreen!.Value.CanClose);
        Run(n, watched);
        Assert.True(n.Close());
        // A further second gives a late or repeated reward the chance to be counted.
        Run(n, 1);
        Assert.Equal(rewarded ? 1 : 0, rewards);
    }

    /// <summary>
    /// Hidden is raised within Show, so a caller waiting for the ad to end is not left hanging, and
    /// no revenue is reported for an ad that was not seen.
    /// </summary>
    [Fact]
    public void A_display_failure_reads_as_hidden_at_once_and_shows_nothing()
    {
        var n = Network(failure: 1);
        int hidden = 0, paid = 0;
        n.AdHidden += (_, _) => hidden++;
        n.RevenuePaid += (_, _) => paid++;
        n.Load(AdFormat.Interstitial, Unit);
        Run(n, 1.1);
        n.Show(AdFormat.Interstitial, Unit);
        Assert.Null(n.FullScreen);
        Assert.Equal((1, 0), (hidden, paid));
    }

    [Fact]
    public void A_banner_pays_each_time_it_is_shown_again_and_sits_at_its_position()
    {
        var n = Network();
        int paid = 0;
        n.RevenuePaid += (_, p) => { if (p.AdFormat == "BANNER") paid++; };
        n.CreateBanner(AdFormat.Banner, "b", 0);
        n.ShowBanner(AdFormat.Banner, "b");
        Run(n, 1.1);
        Assert.Equal(0, n.Banner(AdFormat.Banner)!.Value.Position);
        n.ShowBanner(AdFormat.Banner, "b");
        n.HideBanner(AdFormat.Banner, "b");
        Assert.Null(n.Banner(AdFormat.Banner));
        n.CreateBanner(AdFormat.Banner, "b", 0);
        n.ShowBanner(AdFormat.Banner, "b");
        // Three ShowBanner calls end in two payments, so calls and payments do not match one to
        // one.
        Assert.Equal(2, paid);
    }

    [Fact]
    public void Settings_come_from_the_store_and_text_out_of_range_keeps_the_default()
    {
        using var host = new HeadlessHost();
        host.Settings.SetString(AdNetworkSettings.Prefix + "FillRate", "0.25");
        host.Settings.SetString(AdNetworkSettings.Prefix + "LoadLatency", "-3");
        // NaN parses as a number but lies in no range, so like the negative latency it must fall
        // back to the default.
        host.Settings.SetString(AdNetworkSettings.Prefix + "FailureRate", "NaN");
        var s = AdNetworkSettings.From(host.Settings);
        var d = new AdNetworkSettings();
        Assert.Equal(0.25, s.FillRate);
        Assert.Equal(d.LoadLatency, s.LoadLatency);
        Assert.Equal(d.FailureRate, s.FailureRate);
    }
}
