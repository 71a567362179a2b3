using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Shows the bottom-left medium rectangle while its panel is open (when the panel asks for one).</summary>
public sealed class ShowMediumRectangle : Component
{
    public IAdMediation? mediation;
    public bool IsShowMedium;

    protected override void OnCreated() => mediation = MediationSeam.Find(World);

    protected override void OnActivated()
    {
        if (mediation != null && MediationSeam.Online(World) && IsShowMedium) mediation.ShowRectBanner(MediationHandler.RectPosition);
    }

    protected override void OnDeactivated() => mediation?.HideRectBanner();
}
