using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Asks for the top-left banner each time its panel opens; it never hides it.</summary>
public sealed class BannerAdz : Component
{
    public IAdMediation? mediation;

    protected override void OnCreated() => mediation = MediationSeam.Find(World);

    protected override void OnActivated()
    {
        if (mediation != null && MediationSeam.Online(World)) mediation.ShowBanner(MediationHandler.BannerPosition);
    }
}
