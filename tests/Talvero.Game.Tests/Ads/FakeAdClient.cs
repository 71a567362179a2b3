/*
 * Records what a manager asks for as short text entries in Calls, so a test can compare the exact
 * calls and their order. Readiness is whatever the test puts in Loaded: a load request is only
 * noted, and a show takes its entry out again. The events fire only when the test calls one of the
 * raising methods, and their handlers then run at once on the calling thread.
 */
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>An ad client the test drives by hand: it records every call and raises events when told.</summary>
public sealed class FakeAdClient : IAdClient
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Load does not add to this set, so a test adds the pair itself before a show, and again
    /// before the next one.
    /// </summary>
    public readonly HashSet<(AdFormat, string)> Loaded = new();
    /// <summary>
    /// Stays null until the client is first told, which keeps "never told" apart from a refusal.
    /// </summary>
    public bool? Consent;
    public string SdkKey = "";
    public int InitializeCalls;

    public void SetHasUserConsent(bool consent) { Consent = consent; Calls.Add("consent " + consent); }
    public void SetSdkKey(string key) { SdkKey = key; Calls.Add("key " + key); }
    public void SetTestDeviceAdvertisingIds(IReadOnlyList<string> ids) => Calls.Add("devices " + ids.Count);
    public void InitializeSdk() { InitializeCalls++; Calls.Add("init"); }
    public bool IsReady(AdFormat format, string adUnitId) => Loaded.Contains((format, adUnitId));
    public void Load(AdFormat format, string adUnitId) => Calls.Add("load " + format + " " + adUnitId);

    /// <summary>
    /// Records the show even if the pair is not in Loaded, since Remove then does nothing.
    /// </summary>
    public void Show(AdFormat format, string adUnitId)
    {
        Calls.Add("show " + format + " " + adUnitId);
        Loaded.Remove((format, adUnitId));
    }

    public void CreateBanner(AdFormat format, string adUnitId, int position) => Calls.Add("create " + format + " " + position);
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Calls.Add("extra " + key + "=" + value);
    public void SetBannerWidth(string adUnitId, float width) => Calls.Add("width " + width);
    public void ShowBanner(AdFormat format, string adUnitId) => Calls.Add("showbanner " + format);
    public void HideBanner(AdFormat format, string adUnitId) => Calls.Add("hidebanner " + format);
    public void Advance(double seconds) { }

    public event Action? InitializationComplete;
    public event Action<AdFormat, string>? AdHidden;
    public event Action<string>? RewardReceived;
    public event Action<string, AdImpression>? RevenuePaid;

    public void CompleteInitialization() => InitializationComplete?.Invoke();
    public void Hide(AdFormat format, string unit) => AdHidden?.Invoke(format, unit);
    public void Reward(string unit) => RewardReceived?.Invoke(unit);
    public void Pay(string unit, AdImpression impression) => RevenuePaid?.Invoke(unit, impression);

    /// <summary>
    /// Matches by prefix, so "show" counts the "showbanner" entries too.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
