using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Where game code looks the ad mediation manager up. The manager lives for the whole run on
/// a persistent object; any component implementing <see cref="IAdMediation"/> serves. With none
/// present the callers skip their ad requests, as they must when ads are unavailable.
/// </summary>
public static class MediationSeam
{
    public static IAdMediation? Find(World world) => world.FindComponent<IAdMediation>(includeInactive: true);

    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool Online(World world) => world.Device.Reachability != NetworkReachability.NotReachable;
}
