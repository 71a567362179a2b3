namespace Talvero.Services;

/// <summary>What the analytics client's dependency check found; 0 is the one usable outcome.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>How the simulated dependency check completes.</summary>
public enum DependencyCheckMode
{
    /// <summary>On a worker thread after a short latency, as on a device.</summary>
    Background,
    /// <summary>Already complete when asked (deterministic runs).</summary>
    Immediate,
    /// <summary>Pending until <see cref="AnalyticsClient.ReleaseDependencyChecks"/> (tests of the waiting time).</summary>
    Held,
}
