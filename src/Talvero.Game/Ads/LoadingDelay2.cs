using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A timed ad panel: the medium rectangle at once, an interstitial after 4 s, closed half a second later.</summary>
public sealed class LoadingDelay2 : Component
{
    public const float BeforeInterstitial = 4f;
    public const float AfterInterstitial = 0.5f;

    public IAdMediation? mediation;

    protected override void OnActivated()
    {
        mediation = MediationSeam.Find(World);
        if (mediation != null && MediationSeam.Online(World)) mediation.ShowRectBanner(MediationHandler.RectPosition);
        StartSequence(Wait3());
    }

    public IEnumerator<Wait> Wait3()
    {
        yield return Wait.Seconds(BeforeInterstitial);
        if (mediation != null && MediationSeam.Online(World)) mediation.showInterstitial();
        yield return Wait.Seconds(AfterInterstitial);
        mediation?.HideRectBanner();
        Object.SetActive(false);
        StopAllSequences();
    }

    // a panel closed early by its screen takes its medium rectangle with it
    protected override void OnDeactivated()
    {
        StopAllSequences();
        mediation?.HideRectBanner();
    }
}
