using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// On the first vehicle of a lift level: stopping at the lift's door hands the player to the
/// vehicle that goes up on the lift. The controls stay off until that vehicle's lift goal gives
/// them back.
/// </summary>
public sealed class Lifter : BayGoal
{
    public const string HurdlesTag = "Hurdles";

    public SceneObject? Nextcar;
    public SceneObject? Next_ParkingPoint;
    public SceneObject? ParkingPoint;

    protected override string BayTag => HurdlesTag;

    protected override void Parked(SceneObject door)
    {
        GoalEnding.Freeze(Object);
        GoalEnding.Controls(false);
        Next_ParkingPoint?.SetActive(true);
        Object.SetActive(false);
        GoalEnding.HandOver(Nextcar, null);
        door.SetActive(false);
        ParkingPoint?.SetActive(false);
    }

    protected override void OnDeactivated() => CancelInvoke();
}
