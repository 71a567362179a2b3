using Talvero.Engine;

namespace Talvero.Game;

/// <summary>An interstitial from a button; the manager itself knows whether one is loaded.</summary>
public sealed class Inter : Component
{
    public IAdMediation? mediation;

    protected override void OnCreated() => mediation = MediationSeam.Find(World);

    public void Show() => mediation?.showInterstitial();
}
