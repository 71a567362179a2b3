using System.Collections.Concurrent;
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game;

/// <summary>
/// The one ad mediation manager of the run: initialises the client once, keeps an
/// interstitial, a rewarded video and an app-open ad loaded, shows banners and medium
/// rectangles on request, pays a rewarded video's reward on the frame tick and reports the
/// revenue of every paid impression. It lives on a persistent object; a second one placed in
/// a later scene removes itself.
/// </summary>
public sealed class MediationHandler : Component, IAdMediation
{
    /// <summary>Interstitials shown closer together than this are, for screens that ask, too soon.</summary>
    public const double PacingSeconds = 30.0;
    public const string AdPlatform = "talvero_local_ads";
    public const string Currency = "USD";
    public const int BannerPosition = 0;
    public const int RectPosition = 6;
    public const float BannerWidth = 300f;

    static readonly WorldSlot<MediationHandler> _instance = new();
    static readonly WorldSlot<DateTime> _time1ForAds = new();

    /// <summary>The live manager; one from a finished run reads as absent.</summary>
    public static MediationHandler? instance
    {
        get => _instance.Value is { Destroyed: false } m && ReferenceEquals(m.World, World.CurrentOrNull) ? m : null;
        set => _instance.Value = value;
    }

    /// <summary>The interstitial pacing clock.</summary>
    public static DateTime Time1ForAds { get => _time1ForAds.Value; set => _time1ForAds.Value = value; }

    public string SdkKey = "";
    public string InterID = "";
    public string RewardedID = "";
    public string BannerID = "";
    public string RectBannerID = "";
    public string AppOpenID = "";
    public List<string> TestDevices = new();
    public Text? _log;
    public Action? RewardHandle;
    public bool isRewarded;
    public bool InitSucceded;

    /// <summary>The time the pacing clock reads; a headless run counts from a fixed date so pacing is repeatable.</summary>
    public Func<DateTime>? UtcNow;

    // the client may raise its events on any thread: they wait here for the frame tick
    readonly ConcurrentQueue<Action> _inbox = new();
    IAdClient? _client;
    bool _rewardRegistered;

    /// <summary>The client this manager drives (null on a duplicate that removed itself).</summary>
    public IAdClient? Client => _client;

    DateTime Now => UtcNow?.Invoke() ?? (World.Options.Deterministic
        ? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(World.Clock.UnscaledTime)
        : DateTime.UtcNow);

    protected override void OnCreated()
    {
        var live = instance;
        if (live != null && live != this)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        Object.MarkPersistent();
        initialize();
    }

    /// <summary>
    /// True while a full-screen ad covers the game. A device holds the game while an ad is in
    /// front of it; the level countdowns hold too, so an ad never costs the player time.
    /// </summary>
    public static bool FullScreenShowing(World world) =>
        instance is { } m && ReferenceEquals(m.World, world) && m._client is SimulatedAdNetwork n && n.FullScreen != null;


    protected override void OnDestroyed()
    {
        if (_client == null) return;
        _client.InitializationComplete -= QueueInitialized;
        _client.AdHidden -= QueueHidden;
        _client.RewardReceived -= QueueReward;
        _client.RevenuePaid -= QueueRevenue;
    }

    public void initialize()
    {
        _client = SimulatedAdNetwork.For(World);
        // the player's own answer on the first-run screen, not a fixed value
        TellConsent();
        Log("InitCalled");
        _client.InitializationComplete += QueueInitialized;
        _client.SetSdkKey(SdkKey);
        _client.SetTestDeviceAdvertisingIds(TestDevices);
        _client.InitializeSdk();
    }

    protected override void Start() => setTimeForInterAds();

    int _toldConsent = -1;

    /// <summary>
    /// On a first start the manager is made before the player answers the consent notice; an
    /// answer given (or withdrawn) later reaches the client on the next frame.
    /// </summary>
    void TellConsent()
    {
        int consent = World.Settings.GetInt(PrefKeys.ConsentAd);
        if (consent == _toldConsent || _client == null) return;
        _toldConsent = consent;
        _client.SetHasUserConsent(consent == 1);
    }

    protected override void FrameTick()
    {
        TellConsent();
        _client?.Advance(World.Clock.UnscaledDeltaTime);
        while (_inbox.TryDequeue(out var e)) e();
        if (isRewarded)
        {
            isRewarded = false;
            // cleared before it runs: a stray second reward event pays nothing
            var handle = RewardHandle;
            RewardHandle = null;
            handle?.Invoke();
        }
    }

    void QueueInitialized() => _inbox.Enqueue(OnInitialized);
    void QueueHidden(AdFormat format, string unit) => _inbox.Enqueue(() => OnHidden(format, unit));
    void QueueReward(string unit) => _inbox.Enqueue(OnRewardedAdReceivedRewardEvent);
    void QueueRevenue(string unit, AdImpression impression) => _inbox.Enqueue(() => OnAdRevenuePaidEvent(unit, impression));

    void OnInitialized()
    {
        if (InitSucceded || _client == null) return;
        InitSucceded = true;
        Log("InitSuccess");
        _client.Load(AdFormat.Interstitial, InterID);
        _client.Load(AdFormat.Rewarded, RewardedID);
        _client.Load(AdFormat.AppOpen, AppOpenID);
        _client.AdHidden += QueueHidden;
        _client.RevenuePaid += QueueRevenue;
    }

    void OnHidden(AdFormat format, string unit)
    {
        if (format == AdFormat.Interstitial) _client?.Load(AdFormat.Interstitial, InterID);
        else if (format == AdFormat.Rewarded) OnRewardedAdHiddenEvent();
    }

    public void OnRewardedAdHiddenEvent() => _client?.Load(AdFormat.Rewarded, RewardedID);

    public void OnRewardedAdReceivedRewardEvent() => isRewarded = true;

    public void OnAdRevenuePaidEvent(string adUnitId, AdImpression impression)
    {
        AnalyticsClient.For(World).LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", AdPlatform),
            new AnalyticsParameter("ad_source", impression.NetworkName ?? ""),
            new AnalyticsParameter("ad_unit_name", impression.AdUnitIdentifier ?? ""),
            new AnalyticsParameter("ad_format", impression.AdFormat ?? ""),
            new AnalyticsParameter("value", impression.Revenue),
            new AnalyticsParameter("currency", Currency));
        AttributionClient.For(World).LogAdRevenue(impression.NetworkName ?? "", AttributionClient.LocalMediationPlatform,
            impression.Revenue, Currency, new Dictionary<string, string>
            {
                ["ad_unit"] = impression.AdUnitIdentifier ?? "",
                ["ad_type"] = impression.AdFormat ?? "",
            });
    }

    // ---- requests ---------------------------------------------------------------------

    public void showInterstitial()
    {
        if (!InitSucceded || _client == null) return;
        Log("AD Inter Called");
        if (_client.IsReady(AdFormat.Interstitial, InterID))
        {
            _client.Show(AdFormat.Interstitial, InterID);
            setTimeForInterAds();
        }
        else _client.Load(AdFormat.Interstitial, InterID);
    }

    public void ShowBanner(int position)
    {
        if (!InitSucceded || _client == null) return;
        _client.CreateBanner(AdFormat.Banner, BannerID, position);
        _client.SetBannerExtraParameter(BannerID, "adaptive_banner", "true");
        _client.ShowBanner(AdFormat.Banner, BannerID);
        _client.SetBannerWidth(BannerID, BannerWidth);
    }

    public void HideBanner()
    {
        if (InitSucceded) _client?.HideBanner(AdFormat.Banner, BannerID);
    }

    public void ShowRectBanner(int position)
    {
        if (!InitSucceded || _client == null) return;
        _client.CreateBanner(AdFormat.MediumRectangle, RectBannerID, position);
        _client.ShowBanner(AdFormat.MediumRectangle, RectBannerID);
    }

    public void HideRectBanner()
    {
        if (InitSucceded) _client?.HideBanner(AdFormat.MediumRectangle, RectBannerID);
    }

    public void ShowRewardedVideo(Action callback)
    {
        if (!InitSucceded || _client == null) return;
        Log("AD Rewarded Called");
        if (!_rewardRegistered)
        {
            _client.RewardReceived += QueueReward;
            _rewardRegistered = true;
        }
        if (!_client.IsReady(AdFormat.Rewarded, RewardedID))
        {
            _client.Load(AdFormat.Rewarded, RewardedID);
            return;
        }
        RewardHandle = callback;
        _client.Show(AdFormat.Rewarded, RewardedID);
    }

    public bool CanShowReward() => _client?.IsReady(AdFormat.Rewarded, RewardedID) ?? false;

    public bool IsRewardedVideoAvailable() => InitSucceded && CanShowReward();

    public void ShowAppOpen()
    {
        if (!InitSucceded || _client == null) return;
        Log("AD OPEN Called");
        if (_client.IsReady(AdFormat.AppOpen, AppOpenID)) _client.Show(AdFormat.AppOpen, AppOpenID);
        _client.Load(AdFormat.AppOpen, AppOpenID);
    }

    // ---- pacing -----------------------------------------------------------------------

    public bool isDealayCompleteForAds()
    {
        var now = Now;
        if ((now - Time1ForAds).TotalSeconds > PacingSeconds)
        {
            Time1ForAds = now;
            return true;
        }
        return false;
    }

    public void setTimeForInterAds() => Time1ForAds = Now;

    public void setTime1ForAds() => Time1ForAds = Now;

    public void Log(string text)
    {
        Talvero.Engine.Log.Write(text);
        if (_log is { Destroyed: false }) _log.Content = text;
    }
}
