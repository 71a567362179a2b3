namespace Talvero.Game;

/// <summary>
/// What the menus, the showroom and the first-run scene ask of the ad mediation manager.
/// The manager component implements it; until one is in the scene every ad call is skipped.
/// </summary>
public interface IAdMediation
{
    /// <summary>Banner at one of the nine positions (0 is top-left).</summary>
    void ShowBanner(int position);

    void ShowAppOpen();

    /// <summary>Plays a rewarded video; <paramref name="onRewarded"/> runs only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action onRewarded);
}
