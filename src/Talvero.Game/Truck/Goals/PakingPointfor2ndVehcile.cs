using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The second of two bays, on the second vehicle: parked there the level ends with success 3 seconds later.</summary>
public sealed class PakingPointfor2ndVehcile : BayGoal
{
    public const float SuccessDelay = 3f;

    public SceneObject? ParkingPoint;

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.ParkingImage(true);
        GoalEnding.CoinBurst(true);
        GoalEnding.Freeze(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.HideDriveMarker(Object);
        GoalEnding.Controls(false);
        Invoke(Success, SuccessDelay);
    }

    public void Success() => GoalEnding.Succeed();
}
