using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The ad mediation manager as every scene places it, with the build's key and ad-unit
/// identifiers. The first one created lives for the run; the copies in later scenes remove
/// themselves, so a run started in any scene still has its ads.
/// </summary>
public static class AdsSetup
{
    public const string SdkKey = "talvero-local-key";
    public const string InterID = "talvero-inter";
    public const string RewardedID = "talvero-rewarded";
    public const string BannerID = "talvero-banner";
    public const string RectBannerID = "talvero-mrec";
    public const string AppOpenID = "talvero-appopen";

    public static MediationHandler Place(World world)
    {
        var o = new SceneObject(world, "MediationHandler");
        var m = new MediationHandler
        {
            SdkKey = SdkKey,
            InterID = InterID,
            RewardedID = RewardedID,
            BannerID = BannerID,
            RectBannerID = RectBannerID,
            AppOpenID = AppOpenID,
        };
        o.AddComponent(m);
        // the local network's ads are drawn by the game itself
        AdViews.Build(o);
        return m;
    }
}
