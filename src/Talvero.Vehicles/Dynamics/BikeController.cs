namespace Talvero.Vehicles;

/// <summary>
/// The motorbike package's controller: the same planar model on one track, leaning into turns.
/// The bike the player rides is the target of the active chase camera (or one given by code).
/// </summary>
public sealed class BikeController : DrivableVehicle
{
    public BikeController() => Spec = VehicleSpecs.Bike();

    public override bool IsPlayerDriven => Manager.RiddenBike == this;

    protected override bool LeansIntoTurns => true;

    /// <summary>Lean of the bike and rider, degrees, positive to the right.</summary>
    public float Lean => -LookRoll;

    protected override void OnDestroyed()
    {
        if (Manager.ActiveBike == this) Manager.ActiveBike = null;
    }
}
