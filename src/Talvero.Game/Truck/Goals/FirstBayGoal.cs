using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The first of two bays, on the first vehicle: parked there, the parking image shows for 2
/// seconds, then the parked vehicle goes and the player drives the vehicle that was waiting,
/// engine running and its bay shown. The 2-second step is one delayed call, so switching this
/// vehicle off inside it cannot cut the rest of the step short.
/// </summary>
public abstract class FirstBayGoal : BayGoal
{
    public const float HandOverDelay = 2f;

    public SceneObject? Nextcar;
    public SceneObject? Next_ParkingPoint;
    public SceneObject? ParkingPoint;

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.ParkingImage(true);
        GoalEnding.Freeze(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.Controls(false);
        Invoke(HandOver, HandOverDelay);
    }

    public void HandOver()
    {
        Object.SetActive(false);
        GoalEnding.ParkingImage(false);
        SwapProps();
        GoalEnding.HandOver(Nextcar, Next_ParkingPoint);
        GoalEnding.Controls(true);
    }

    /// <summary>What changes in the scene as the first vehicle leaves.</summary>
    protected virtual void SwapProps() { }

    protected override void OnDeactivated() => CancelInvoke();
}

/// <summary>The first bay where the parked rig leaves its load behind: the waiting trailer and plank go, the dropped load shows.</summary>
public sealed class PakingPointfor1stVehcile : FirstBayGoal
{
    public SceneObject? dumtruck;
    public SceneObject? dumtralor;
    public SceneObject? planer;

    protected override void SwapProps()
    {
        dumtralor?.SetActive(false);
        planer?.SetActive(false);
        dumtruck?.SetActive(true);
    }
}

/// <summary>The plain first bay: park, then drive the next vehicle.</summary>
public sealed class PakingPointfor1stVehcile11 : FirstBayGoal
{
}
