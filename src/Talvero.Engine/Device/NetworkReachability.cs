namespace Talvero.Engine;

/// <summary>What the operating system says about reaching the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
