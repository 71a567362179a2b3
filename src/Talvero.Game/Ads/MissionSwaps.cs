using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Rules the mission's vehicle swaps keep.</summary>
public static class MissionSwaps
{
    /// <summary>
    /// True while the player's truck or trailer truck waits out its goal's delay: the pending
    /// success lives on that vehicle, so replacing it would lose the level.
    /// </summary>
    public static bool GoalPending(GameController gc) =>
        Pending(gc.CurrentTruck) || Pending(gc.CurrentTrailer);

    static bool Pending(SceneObject? vehicle) =>
        vehicle is { IsDestroyed: false } v && v.GetComponent<Success>() is { } s && s.IsInvoking(s.Success_Call);
}
