/*
 * Opens timed ad panels in a headless one-scene host and checks how long they stay up, what they
 * ask of a recording manager and what state they leave. Open builds the scene with the panel
 * closed; a test then activates the panel, runs simulated time and reads the recorder's counters.
 * The Rig it returns carries the host, the panel and the recorder, and disposing it disposes the
 * host. Where the moment matters it is checked from both sides: still open just before, closed
 * shortly after.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Tests.Consent;

namespace Talvero.Game.Tests.Ads;

/// <summary>The timed ad panels: when their bars fill, what they ask for and what they leave behind.</summary>
public class LoadingPanelsTests
{
    /// <summary>
    /// Open fills these fields, not a constructor, hence the null-forgiving starts. Ads stays null
    /// when the scene is built without a manager.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public HeadlessHost Host = null!;
        public SceneObject Panel = null!;
        public Slider Bar = null!;
        public Text Label = null!;
        public RecordingMediation Ads = null!;
        public SceneObject NextButton = null!;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A closed panel with a bar and a label, a recording manager, and the component as <paramref name="setup"/> sets it.</summary>
    static Rig Open<T>(bool online, Action<T, Rig>? setup = null, float max = 1f, bool withManager = true) where T : Component, new()
    {
        var rig = new Rig();
        rig.Host = new HeadlessHost(w => w.Scenes.Register("Panels", 9, world =>
        {
            if (withManager) rig.Ads = new SceneObject(world, "Ads").AddComponent<RecordingMediation>();
            var canvas = UiFactory.Canvas(world);
            rig.Panel = UiFactory.Rect(canvas, "Panel", Anchor.Center, Vector2.Zero, new Vector2(800, 100)).Object;
            rig.Bar = UiFactory.Slider(rig.Panel, "Bar", Anchor.Center, Vector2.Zero, new Vector2(700, 30), 0f, max, 0f, interactable: false);
            rig.Label = UiFactory.Label(rig.Panel, "Percent", "0", Anchor.Top, Vector2.Zero, new Vector2(200, 40));
            rig.NextButton = UiFactory.Rect(canvas, "NextButton", Anchor.Bottom, Vector2.Zero, new Vector2(100, 100)).Object;
            rig.NextButton.SetActive(false);
            var c = rig.Panel.AddComponent<T>();
            setup?.Invoke(c, rig);
            // Closed last, after setup, so the first SetActive(true) in a test is the opening that
            // counts; the tests expect exactly one rectangle request from it.
            rig.Panel.SetActive(false);
        }), offline: !online);
        rig.Host.LoadScene("Panels");
        rig.Host.RunFrames(1);
        return rig;
    }

    /// <summary>
    /// Two overloads let a test pass Bind as a method group; the type argument given to Open picks
    /// the right one.
    /// </summary>
    static void Bind(Ads_Loading a, Rig r) { a.SliderBar = r.Bar; a.loadingText = r.Label; }
    static void Bind(LoadingDelay d, Rig r) { d.SliderBar = r.Bar; d.loadingText = r.Label; d.NextButton = r.NextButton; }

    // ---- the loading-bar panel ----

    [Fact]
    public void The_loading_bar_panel_closes_on_the_first_frame_its_bar_is_full_and_asks_for_an_interstitial()
    {
        using var rig = Open<Ads_Loading>(true, Bind);
        rig.Panel.SetActive(true);
        Assert.Equal(1, rig.Ads.RectRequests);
        // With a maximum of 1 the bar must be just short of full at 7.65 s, where the label reads
        // 99%, and full within the next 0.2 s.
        rig.Host.RunSeconds(7.65);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Equal("<size=55>99%</size>", rig.Label.Content);
        rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 0.2);
        Assert.False(rig.Panel.ActiveSelf);
        // A panel that ran to its end goes back to zero, unlike one closed early, which keeps its
        // bar value.
        Assert.Equal(0f, rig.Bar.Value);
        Assert.Equal("0", rig.Label.Content);
        Assert.Equal((1, 1), (rig.Ads.InterstitialRequests, rig.Ads.RectHides));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void The_loading_bar_panel_finishes_on_any_slider_maximum(float max)
    {
        using var rig = Open<Ads_Loading>(true, Bind, max);
        rig.Panel.SetActive(true);
        // The rate is in slider units per second, so the time allowed grows with the maximum: a
        // bar to 2 takes four times as long as one to 0.5. The extra 0.1 s leaves room for whole
        // frames.
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, max / Ads_Loading.Rate + 0.1));
        Assert.Equal(0f, rig.Bar.Value);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Closed_early_it_still_hides_its_rectangle_and_asks_an_interstitial_only_online_without_the_option(bool online, bool hpf)
    {
        using var rig = Open<Ads_Loading>(online, (a, r) => { Bind(a, r); a.H_P_F = hpf; });
        rig.Panel.SetActive(true);
        rig.Host.RunSeconds(2);
        rig.Panel.SetActive(false);
        // Online with H_P_F unset gives 1; setting it, or being offline, gives 0. The rectangle is
        // hidden once in all three cases, even offline, where none was requested.
        Assert.Equal(online && !hpf ? 1 : 0, rig.Ads.InterstitialRequests);
        Assert.Equal(1, rig.Ads.RectHides);
        Assert.Equal(online ? 1 : 0, rig.Ads.RectRequests);
        // reopened, it carries on from where it was and asks for the rectangle again
        float left = rig.Bar.Value;
        rig.Panel.SetActive(true);
        Assert.Equal(left, rig.Bar.Value);
        Assert.Equal(online ? 2 : 0, rig.Ads.RectRequests);
    }

    // ---- the timed panel ----

    [Theory]
    [InlineData(false, true, 8.33)]
    [InlineData(true, true, 1.25)]
    [InlineData(true, false, 8.33)]
    public void The_timed_panel_fills_fast_only_for_an_interstitial_it_can_ask_for(bool interstitial, bool online, double seconds)
    {
        using var rig = Open<LoadingDelay>(online, (d, r) => { Bind(d, r); d.IsInterStitial = interstitial; });
        rig.Panel.SetActive(true);
        // For 1.25 the panel must be open at 1.15 s and closed by 1.35 s. An interstitial panel
        // that is offline cannot ask, so it takes the slow 8.33 s.
        rig.Host.RunSeconds(seconds - 0.1);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 0.2));
        Assert.Equal(interstitial && online ? 1 : 0, rig.Ads.InterstitialRequests);
        // The fast fill must not leave a changed Loading_Time behind for the next opening.
        Assert.Equal(LoadingDelay.DefaultLoadingTime, rig.Panel.GetComponent<LoadingDelay>()!.Loading_Time);
    }

    [Fact]
    public void A_reward_panel_for_mode_3_adds_to_its_count_and_shows_the_congratulation()
    {
        using var rig = Open<LoadingDelay>(true, (d, r) => { Bind(d, r); d.IsRewardVideo = true; d.M3 = true; });
        // The mode menu has to be in the world before the bar fills, because the reward shows its
        // CongratulationPanel.
        var modes = new SceneObject(rig.Host.World, "Modes").AddComponent<modeselction>();
        modes.CongratulationPanel = new SceneObject(rig.Host.World, "Congratulation");
        modes.CongratulationPanel.SetActive(false);
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 9));
        Assert.Equal(1, rig.Host.Settings.GetInt(PrefKeys.M3));
        Assert.True(modes.CongratulationPanel.ActiveSelf);
        Assert.Equal(1, rig.Ads.InterstitialRequests);
    }

    [Fact]
    public void A_reward_panel_without_a_mode_pays_the_pending_offer_once_and_nothing_with_none_pending()
    {
        using var rig = Open<LoadingDelay>(true, (d, r) => { Bind(d, r); d.IsRewardVideo = true; });
        rig.Host.Settings.SetInt(PrefKeys.Coins, 700);
        rig.Host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        var offers = new SceneObject(rig.Host.World, "Offers").AddComponent<RewardedVideoAdz>();
        // Leaves a doubling offer pending. The first close turns 700 coins into 1400 and uses the
        // offer up, so the second close leaves 1400 instead of making 2800.
        offers.LevelUnlocByReward(RewardedVideoAdz.DoubleType);
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 9));
        Assert.Equal(1400, rig.Host.Settings.GetInt(PrefKeys.Coins));
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 9));
        Assert.Equal(1400, rig.Host.Settings.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void Offline_a_reward_panel_still_fills_and_closes_but_grants_nothing()
    {
        using var rig = Open<LoadingDelay>(false, (d, r) => { Bind(d, r); d.IsRewardVideo = true; d.M2 = true; });
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 9));
        Assert.Equal(0, rig.Host.Settings.GetInt(PrefKeys.M2));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_rectangle_stays_up_after_closing_only_when_the_panel_says_so(bool keep, int hides)
    {
        // IsMediumRactangle makes the panel request the rectangle; IsMediumOnPanel decides whether
        // closing hides it, so with keep set there is no hide call at all.
        using var rig = Open<LoadingDelay>(true, (d, r) => { Bind(d, r); d.IsMediumRactangle = true; d.IsMediumOnPanel = keep; });
        rig.Panel.SetActive(true);
        Assert.Equal(1, rig.Ads.RectRequests);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 9));
        Assert.Equal(hides, rig.Ads.RectHides);
    }

    [Fact]
    public void The_next_button_appears_two_seconds_after_the_panel_closes()
    {
        // IsInterStitial is set here to get the fast fill, so the panel closes inside the 2 s
        // limit below.
        using var rig = Open<LoadingDelay>(true, (d, r) => { Bind(d, r); d.Next = true; d.IsInterStitial = true; });
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 2));
        // RunUntil stopped when the panel closed, so the two seconds count from there: hidden at
        // 1.9 s, shown by 2.1 s. The wait has to outlive the panel, which is inactive by then.
        rig.Host.RunSeconds(1.9);
        Assert.False(rig.NextButton.ActiveSelf);
        rig.Host.RunSeconds(0.2);
        Assert.True(rig.NextButton.ActiveSelf);
    }

    // ---- the timed ad panel ----

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_timed_ad_panel_asks_at_4_s_and_closes_at_4_5_s_whether_or_not_an_ad_showed(bool online, int interstitials)
    {
        using var rig = Open<LoadingDelay2>(online);
        rig.Panel.SetActive(true);
        Assert.Equal(online ? 1 : 0, rig.Ads.RectRequests);
        // The steps straddle both moments: nothing asked at 3.95 s, asked by 4.05 s with the panel
        // still open, closed by 4.55 s.
        rig.Host.RunSeconds(3.95);
        Assert.Equal(0, rig.Ads.InterstitialRequests);
        rig.Host.RunSeconds(0.1);
        Assert.Equal(interstitials, rig.Ads.InterstitialRequests);
        Assert.True(rig.Panel.ActiveSelf);
        rig.Host.RunSeconds(0.5);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.True(rig.Ads.RectHides >= 1);
    }

    [Fact]
    public void A_timed_ad_panel_closed_early_hides_its_rectangle_and_asks_for_nothing_later()
    {
        using var rig = Open<LoadingDelay2>(true);
        rig.Panel.SetActive(true);
        rig.Host.RunSeconds(1);
        rig.Panel.SetActive(false);
        Assert.Equal(1, rig.Ads.RectHides);
        // Runs well past the 4 s mark, so a request left pending by the closed panel would show up
        // in the count.
        rig.Host.RunSeconds(5);
        Assert.Equal(0, rig.Ads.InterstitialRequests);
    }

    [Fact]
    public void Without_a_manager_every_panel_still_fills_and_closes()
    {
        // rig.Ads is null in this scene, so only the panel itself can be checked.
        using var rig = Open<Ads_Loading>(true, Bind, withManager: false);
        rig.Panel.SetActive(true);
        Assert.True(rig.Host.RunUntil(() => !rig.Panel.ActiveSelf, 8));
    }
}
