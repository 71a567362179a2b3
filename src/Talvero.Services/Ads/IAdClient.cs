namespace Talvero.Services;

/// <summary>
/// The ad mediation client as the game's manager uses it. Its events may be raised on any
/// thread; the receiver decides where they run.
/// </summary>
public interface IAdClient
{
    void SetHasUserConsent(bool consent);
    void SetSdkKey(string key);
    void SetTestDeviceAdvertisingIds(IReadOnlyList<string> ids);
    void InitializeSdk();

    bool IsReady(AdFormat format, string adUnitId);
    void Load(AdFormat format, string adUnitId);
    /// <summary>Shows a loaded full-screen ad (interstitial, rewarded, app-open); nothing when none is loaded.</summary>
    void Show(AdFormat format, string adUnitId);

    /// <summary>Creates the banner or medium rectangle of a unit at one of the nine positions (0 top-left … 8 bottom-right).</summary>
    void CreateBanner(AdFormat format, string adUnitId, int position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerWidth(string adUnitId, float width);
    void ShowBanner(AdFormat format, string adUnitId);
    void HideBanner(AdFormat format, string adUnitId);

    /// <summary>Advances the client's own clock: loads, initialisation and playing ads move on with it.</summary>
    void Advance(double seconds);

    event Action? InitializationComplete;
    event Action<AdFormat, string>? AdHidden;
    event Action<string>? RewardReceived;
    event Action<string, AdImpression>? RevenuePaid;
}
