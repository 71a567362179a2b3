/*
 * Drives the ad manager through a fake client and checks which client calls it makes, in which
 * order and on which frame. The Rig installs the client, stores the consent and loads a scene that
 * places the manager; tests then raise client events and run frames, because the manager acts on
 * an event only at its next frame tick. Tests that need ads call Initialized first, since requests
 * before that are ignored. The manager is reached through a static instance, and its pacing time
 * is static as well, set from the Rig's Now.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The ad mediation manager against a fake client: initialisation, loads, rewards, pacing and reports.</summary>
public class MediationHandlerTests
{
    sealed class Rig : IDisposable
    {
        public readonly FakeAdClient Client = new();
        public readonly HeadlessHost Host;
        /// <summary>
        /// The manager in the first scene reads this field through a closure, so assigning it moves
        /// the pacing time without any waiting.
        /// </summary>
        public DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        /// <summary>
        /// Order matters: the fake client is installed while the host is built and the consent is
        /// stored before the scene loads, so the manager finds both when it starts.
        /// </summary>
        public Rig(int consent = 1)
        {
            Host = new HeadlessHost(w =>
            {
                SimulatedAdNetwork.Use(w, Client);
                w.Scenes.Register("AdsFirst", 0, world => AdsSetup.Place(world).UtcNow = () => Now);
                // Places another manager, for the test that a duplicate gives way; its clock is
                // left as it is.
                w.Scenes.Register("AdsLater", 1, world => AdsSetup.Place(world));
            }, offline: false);
            Host.Settings.SetInt(PrefKeys.ConsentAd, consent);
            Host.LoadScene("AdsFirst");
            Host.RunFrames(1);
        }

        public MediationHandler Manager => MediationHandler.instance!;

        /// <summary>
        /// Raising the event is not enough: the manager holds it until the frame that follows,
        /// which sets InitSucceded and asks for the first loads.
        /// </summary>
        public void Initialized()
        {
            Client.CompleteInitialization();
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Requests_before_initialisation_are_ignored_without_even_loading()
    {
        using var rig = new Rig();
        int loads = rig.Client.Count("load");
        // Marked as loaded so that only the missing initialisation can keep the interstitial from
        // showing.
        rig.Client.Loaded.Add((AdFormat.Interstitial, AdsSetup.InterID));
        var m = rig.Manager;
        bool paid = false;
        m.showInterstitial();
        m.ShowBanner(0);
        m.ShowRectBanner(6);
        m.ShowAppOpen();
        m.ShowRewardedVideo(() => paid = true);
        rig.Client.Reward(AdsSetup.RewardedID);
        rig.Host.RunFrames(2);
        Assert.Equal(loads, rig.Client.Count("load"));
        // The prefix also matches "showbanner", so this rules out banners as well as full-screen
        // ads.
        Assert.Equal(0, rig.Client.Count("show"));
        Assert.Equal(0, rig.Client.Count("create"));
        Assert.False(paid);
        Assert.False(m.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Initialisation_passes_the_key_and_loads_the_three_full_screen_formats_on_the_frame_tick()
    {
        using var rig = new Rig();
        Assert.Equal(AdsSetup.SdkKey, rig.Client.SdkKey);
        Assert.Equal(1, rig.Client.InitializeCalls);
        rig.Client.CompleteInitialization();
        Assert.False(rig.Manager.InitSucceded);
        rig.Host.RunFrames(1);
        Assert.True(rig.Manager.InitSucceded);
        // Comparing sequences fixes the order as well as the set: interstitial, rewarded, app
        // open, each asked for once.
        Assert.Equal(new[] { "load Interstitial " + AdsSetup.InterID, "load Rewarded " + AdsSetup.RewardedID, "load AppOpen " + AdsSetup.AppOpenID },
            rig.Client.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_client_is_told_the_consent_the_player_gave(int stored, bool told)
    {
        using var rig = new Rig(stored);
        // Consent is nullable, so the false case passes only if the client was really told no, not
        // if it was never called.
        Assert.Equal(told, rig.Client.Consent);
    }

    [Fact]
    public void Consent_given_or_withdrawn_after_the_manager_started_reaches_the_client_on_the_next_frame()
    {
        using var rig = new Rig(consent: 0);
        Assert.False(rig.Client.Consent);
        rig.Host.Settings.SetInt(PrefKeys.ConsentAd, 1);
        rig.Host.RunFrames(1);
        Assert.True(rig.Client.Consent);
        rig.Host.Settings.SetInt(PrefKeys.ConsentAd, 0);
        rig.Host.RunFrames(1);
        Assert.False(rig.Client.Consent);
        // Three calls in all: the stored refusal at the start, then one for each of the two
        // changes.
        Assert.Equal(3, rig.Client.Count("consent"));
    }

    [Fact]
    public void An_interstitial_reloads_after_it_closes_and_a_request_with_none_loaded_starts_a_load()
    {
        using var rig = new Rig();
        rig.Initialized();
        rig.Client.Calls.Clear();
        rig.Manager.showInterstitial();
        Assert.Equal(new[] { "load Interstitial " + AdsSetup.InterID }, rig.Client.Calls);

        rig.Client.Loaded.Add((AdFormat.Interstitial, AdsSetup.InterID));
        rig.Client.Calls.Clear();
        rig.Manager.showInterstitial();
        // Exactly one call: the reload waits for the close event and is not sent along with the
        // show.
        Assert.Equal(new[] { "show Interstitial " + AdsSetup.InterID }, rig.Client.Calls);
        rig.Client.Hide(AdFormat.Interstitial, AdsSetup.InterID);
        rig.Host.RunFrames(1);
        Assert.Equal("load Interstitial " + AdsSetup.InterID, rig.Client.Calls[^1]);
    }

    [Fact]
    public void Pacing_answers_false_at_exactly_thirty_seconds_true_just_past_and_false_again_for_thirty_more()
    {
        using var rig = new Rig();
        var start = rig.Now;
        rig.Manager.setTimeForInterAds();
        // The wait must be strictly longer than 30 s, and an answer of true restarts the clock.
        // The true at 30.001 therefore makes 60.0 only 29.999 s later, which is false, while
        // 60.002 is 30.001 s later, which is true.
        rig.Now = start.AddSeconds(30.0);
        Assert.False(rig.Manager.isDealayCompleteForAds());
        rig.Now = start.AddSeconds(30.001);
        Assert.True(rig.Manager.isDealayCompleteForAds());
        rig.Now = start.AddSeconds(60.0);
        Assert.False(rig.Manager.isDealayCompleteForAds());
        rig.Now = start.AddSeconds(60.002);
        Assert.True(rig.Manager.isDealayCompleteForAds());
    }

    [Fact]
    public void Showing_an_interstitial_restarts_the_pacing_clock()
    {
        using var rig = new Rig();
        rig.Initialized();
        // Moves the time on first, so the clock can equal Now only if the show itself set it.
        rig.Now = rig.Now.AddSeconds(100);
        rig.Client.Loaded.Add((AdFormat.Interstitial, AdsSetup.InterID));
        rig.Manager.showInterstitial();
        Assert.Equal(rig.Now, MediationHandler.Time1ForAds);
    }

    [Fact]
    public void Each_finished_video_pays_its_own_callback_once_and_a_stray_second_reward_pays_nothing()
    {
        using var rig = new Rig();
        rig.Initialized();
        int first = 0, second = 0;
        rig.Client.Loaded.Add((AdFormat.Rewarded, AdsSetup.RewardedID));
        rig.Manager.ShowRewardedVideo(() => first++);
        rig.Client.Reward(AdsSetup.RewardedID);
        rig.Host.RunFrames(1);
        // The first reward used up the callback, so this one finds nothing to run.
        rig.Client.Reward(AdsSetup.RewardedID);
        rig.Host.RunFrames(2);
        Assert.Equal(1, first);

        // The fake's Show took the unit out of Loaded, so it has to be added again for the second
        // video.
        rig.Client.Loaded.Add((AdFormat.Rewarded, AdsSetup.RewardedID));
        rig.Manager.ShowRewardedVideo(() => second++);
        rig.Client.Reward(AdsSetup.RewardedID);
        rig.Host.RunFrames(1);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_the_next_one_is_loaded()
    {
        using var rig = new Rig();
        rig.Initialized();
        bool paid = false;
        rig.Client.Loaded.Add((AdFormat.Rewarded, AdsSetup.RewardedID));
        rig.Manager.ShowRewardedVideo(() => paid = true);
        rig.Client.Calls.Clear();
        // A close with no reward event stands for an unfinished video: it brings one new load and
        // no payment, even after three frames.
        rig.Client.Hide(AdFormat.Rewarded, AdsSetup.RewardedID);
        rig.Host.RunFrames(3);
        Assert.False(paid);
        Assert.Equal(new[] { "load Rewarded " + AdsSetup.RewardedID }, rig.Client.Calls);
    }

    [Fact]
    public void A_video_that_is_not_loaded_drops_its_callback_and_loads_one()
    {
        using var rig = new Rig();
        rig.Initialized();
        bool paid = false;
        rig.Client.Calls.Clear();
        // With nothing loaded the manager asks for a load and forgets the callback, so the reward
        // raised below must not reach it.
        rig.Manager.ShowRewardedVideo(() => paid = true);
        rig.Client.Reward(AdsSetup.RewardedID);
        rig.Host.RunFrames(1);
        Assert.False(paid);
        Assert.Equal(new[] { "load Rewarded " + AdsSetup.RewardedID }, rig.Client.Calls);
    }

    [Fact]
    public void A_reward_reported_after_the_video_was_closed_runs_on_the_next_frame()
    {
        using var rig = new Rig();
        rig.Initialized();
        bool paid = false;
        rig.Client.Loaded.Add((AdFormat.Rewarded, AdsSetup.RewardedID));
        rig.Manager.ShowRewardedVideo(() => paid = true);
        // The close comes first here and must not discard the callback: the late reward still has
        // to pay it, on the frame after it arrives.
        rig.Client.Hide(AdFormat.Rewarded, AdsSetup.RewardedID);
        rig.Host.RunFrames(1);
        rig.Client.Reward(AdsSetup.RewardedID);
        Assert.False(paid);
        rig.Host.RunFrames(1);
        Assert.True(paid);
    }

    [Fact]
    public void Events_raised_on_another_thread_reach_the_game_only_on_the_frame_tick()
    {
        using var rig = new Rig();
        int gameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        OnOtherThread(rig.Client.CompleteInitialization);
        Assert.False(rig.Manager.InitSucceded);
        rig.Host.RunFrames(1);
        Assert.True(rig.Manager.InitSucceded);

        rig.Client.Loaded.Add((AdFormat.Rewarded, AdsSetup.RewardedID));
        rig.Manager.ShowRewardedVideo(() => ranOn = Environment.CurrentManagedThreadId);
        // Both events have to wait for the tick: until then ranOn stays -1, isRewarded stays false
        // and no ad_impression is logged. The callback must then run on the game's thread, not on
        // the one that raised the event.
        OnOtherThread(() => rig.Client.Reward(AdsSetup.RewardedID));
        OnOtherThread(() => rig.Client.Pay(AdsSetup.RewardedID, new AdImpression("Net", AdsSetup.RewardedID, "REWARDED", 0.01)));
        Assert.Equal(-1, ranOn);
        Assert.False(rig.Manager.isRewarded);
        Assert.DoesNotContain("ad_impression", AnalyticsClient.For(rig.Host.World).EventNames());
        rig.Host.RunFrames(1);
        Assert.Equal(gameThread, ranOn);
        Assert.Contains("ad_impression", AnalyticsClient.For(rig.Host.World).EventNames());
    }

    /// <summary>
    /// Join lets the raise finish before the test goes on. Without it, a check that nothing has
    /// happened yet could pass merely because the thread had not run.
    /// </summary>
    static void OnOtherThread(Action raise)
    {
        var t = new Thread(() => raise());
        t.Start();
        t.Join();
    }

    [Theory]
    [InlineData("BANNER", 0.0005)]
    [InlineData("INTER", 0.006)]
    public void A_paid_impression_logs_ad_impression_with_six_parameters_and_reports_revenue(string format, double revenue)
    {
        using var rig = new Rig();
        rig.Initialized();
        // The unit passed with the event differs from the one inside the impression, which shows
        // that the log takes the impression's.
        rig.Client.Pay("argument-unit", new AdImpression("House", "impression-unit", format, revenue));
        rig.Host.RunFrames(1);
        var log = AnalyticsLog.Read(Path.Combine(rig.Host.DataDir, AnalyticsLog.FileName));
        var e = Assert.Single(log, x => x.Kind == "event" && x.Name == "ad_impression");
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, e.Parameters.Keys);
        Assert.Equal(MediationHandler.AdPlatform, e.Parameters["ad_platform"].GetString());
        Assert.Equal("House", e.Parameters["ad_source"].GetString());
        Assert.Equal("impression-unit", e.Parameters["ad_unit_name"].GetString());
        Assert.Equal(format, e.Parameters["ad_format"].GetString());
        Assert.Equal(revenue, e.Parameters["value"].GetDouble());
        Assert.Equal("USD", e.Parameters["currency"].GetString());
        // One payment makes two log entries: the ad_impression event and this ad_revenue record,
        // which keeps the same values under other parameter names.
        var r = Assert.Single(log, x => x.Kind == "ad_revenue");
        Assert.Equal("House", r.Name);
        Assert.Equal(AttributionClient.LocalMediationPlatform, r.Parameters["platform"].GetString());
        Assert.Equal(revenue, r.Parameters["revenue"].GetDouble());
        Assert.Equal("impression-unit", r.Parameters["ad_unit"].GetString());
        Assert.Equal(format, r.Parameters["ad_type"].GetString());
    }

    [Fact]
    public void The_banner_is_created_adaptive_shown_and_sized_and_the_rectangle_hides()
    {
        using var rig = new Rig();
        rig.Initialized();
        rig.Client.Calls.Clear();
        rig.Manager.ShowBanner(0);
        rig.Manager.ShowRectBanner(6);
        rig.Manager.HideRectBanner();
        // The order is part of the check: the adaptive parameter goes between create and show, and
        // the width follows the show. The rectangle gets neither.
        Assert.Equal(new[]
        {
            "create Banner 0", "extra adaptive_banner=true", "showbanner Banner", "width 300",
            "create MediumRectangle 6", "showbanner MediumRectangle", "hidebanner MediumRectangle",
        }, rig.Client.Calls);
    }

    [Fact]
    public void The_app_open_ad_shows_when_loaded_and_always_loads_the_next()
    {
        using var rig = new Rig();
        rig.Initialized();
        rig.Client.Calls.Clear();
        rig.Manager.ShowAppOpen();
        rig.Client.Loaded.Add((AdFormat.AppOpen, AdsSetup.AppOpenID));
        rig.Manager.ShowAppOpen();
        // The first request finds nothing loaded and only loads. The second shows and loads again
        // at once, without waiting for a close as the interstitial does.
        Assert.Equal(new[]
        {
            "load AppOpen " + AdsSetup.AppOpenID, "show AppOpen " + AdsSetup.AppOpenID, "load AppOpen " + AdsSetup.AppOpenID,
        }, rig.Client.Calls);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself_and_the_first_lives_on_untouched()
    {
        using var rig = new Rig();
        rig.Initialized();
        var first = rig.Manager;
        // Kept to prove that the second manager leaves the static pacing time alone.
        var clock = MediationHandler.Time1ForAds;
        rig.Host.World.Loader.LoadScene("AdsLater");
        rig.Host.RunFrames(2);
        Assert.Same(first, MediationHandler.instance);
        Assert.False(first.Destroyed);
        Assert.True(first.InitSucceded);
        Assert.Equal(1, rig.Client.InitializeCalls);
        Assert.Equal(clock, MediationHandler.Time1ForAds);
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be counted.
        Assert.Single(rig.Host.World.FindComponents<MediationHandler>(includeInactive: true));
    }
}
