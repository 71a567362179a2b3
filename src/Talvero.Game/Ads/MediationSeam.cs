using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Where game code looks the ad mediation manager up. The manager lives for the whole run on
/// a persistent object; any component implementing <see cref="IAdMediation"/> serves. With none
/// present the callers skip their ad requests, as they must when ads are unavailable.
/// </summary>
public static class MediationSeam
{
    public static IAdMediation? Find(World world) =>
        (IAdMediation?)MediationHandler.instance ?? world.FindComponent<IAdMediation>(includeInactive: true);

    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool Online(World world) => world.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Whether a rewarded video can play now; when not, the player is told so. The request is
    /// still worth making when a manager is there: it loads the next video.
    /// </summary>
    public static bool VideoReady(World world, IAdMediation? mediation)
    {
        if (mediation != null && Online(world) && mediation.IsRewardedVideoAvailable()) return true;
        AdNotice.Show(world, AdNotice.NoVideo);
        return false;
    }

    /// <summary>Tells the player an offer could not be served (offline or no manager).</summary>
    public static void SayUnavailable(World world) => AdNotice.Show(world, AdNotice.NoVideo);
}
