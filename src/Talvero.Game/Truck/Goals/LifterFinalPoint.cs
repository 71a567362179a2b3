using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// On the vehicle that goes up on the lift: the controls come back 2 seconds after it appears;
/// parked on the lift's deck it is frozen, the deck rises to 1.15 m in 1 second with the vehicle
/// on it, the lift shows its loaded state and the level ends with success 3 seconds later.
/// </summary>
public sealed class LifterFinalPoint : BayGoal
{
    public const float ControlsDelay = 2f, RiseSeconds = 1f, DeckHeight = 1.15f, SuccessDelay = 3f;

    public SceneObject? ParkingPoint;
    /// <summary>The lift as it looks loaded, shown once the deck is up.</summary>
    public SceneObject? dumperCar;
    /// <summary>The lift as it looks waiting, hidden once the deck is up.</summary>
    public SceneObject? liftercar;
    /// <summary>The deck, moved vertically.</summary>
    public SceneObject? lifter;

    protected override void Start() => Invoke(EnableControlls, ControlsDelay);

    public void EnableControlls() => GoalEnding.Controls(true);

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.Freeze(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.HideDriveMarker(Object);
        GoalEnding.Controls(false);
        if (lifter == null) { Raised(); return; }
        var animator = lifter.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        var deck = lifter.Transform;
        float rise = DeckHeight - deck.LocalPosition.Y;
        // the frozen vehicle stands on the deck and goes up with it
        World.Tweens.Move(Object.Transform, Object.Transform.Position + new Vector3(0f, rise, 0f), RiseSeconds);
        World.Tweens.MoveLocal(deck, deck.LocalPosition with { Y = DeckHeight }, RiseSeconds).OnComplete(Raised);
    }

    void Raised()
    {
        liftercar?.SetActive(false);
        dumperCar?.SetActive(true);
        GoalEnding.ParkingImage(true);
        GoalEnding.CoinBurst(true);
        Invoke(Success, SuccessDelay);
    }

    public void Success() => GoalEnding.Succeed();
}
