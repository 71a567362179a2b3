using Talvero.Engine;

namespace Talvero.Game;

public static partial class PlayerSelectionScene
{
    /// <summary>The showroom's ads: the banner over the truck showroom, an interstitial on the way back, a medium rectangle while the mission loads.</summary>
    static void BuildOffers(SceneObject truckPanel, ShowroomUi trucks, SceneObject loading)
    {
        truckPanel.AddComponent<BannerAdz>();
        var inter = truckPanel.AddComponent<Inter>();
        trucks.Back.OnClick += inter.Show;
        loading.AddComponent<ShowMediumRectangle>().IsShowMedium = true;
    }
}
