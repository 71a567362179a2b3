using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Asks for an interstitial each time its panel opens, and from the button bound to <see cref="ShowInterStitial"/>.</summary>
public sealed class Show_Admob_InterstitialAd : Component
{
    public IAdMediation? mediation;

    protected override void OnCreated() => mediation = MediationSeam.Find(World);

    protected override void OnActivated() => ShowInterStitial();

    public void ShowInterStitial()
    {
        if (mediation != null && MediationSeam.Online(World)) mediation.showInterstitial();
    }
}
