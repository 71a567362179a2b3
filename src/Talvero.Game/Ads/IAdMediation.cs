namespace Talvero.Game;

/// <summary>
/// What the rest of the game asks of the ad mediation manager. The manager component
/// implements it; until one is in the scene every ad call is skipped.
/// </summary>
public interface IAdMediation
{
    /// <summary>Shows the loaded interstitial, or starts loading one.</summary>
    void showInterstitial();

    /// <summary>Banner at one of the nine positions (0 is top-left).</summary>
    void ShowBanner(int position);

    void HideBanner();

    /// <summary>Medium rectangle at one of the nine positions (6 is bottom-left).</summary>
    void ShowRectBanner(int position);

    void HideRectBanner();

    void ShowAppOpen();

    /// <summary>Plays a rewarded video; <paramref name="onRewarded"/> runs only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action onRewarded);

    /// <summary>False before initialisation, else whether a rewarded video is loaded.</summary>
    bool IsRewardedVideoAvailable();
}
