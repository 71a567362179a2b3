using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The driving-physics package's controller of a car, truck, trailer truck or convoy truck.
/// A newly created one becomes the player's vehicle, and so does one switched on again (a level's
/// next vehicle waiting inactive takes over when it is activated).
/// </summary>
public sealed class VehicleController : DrivableVehicle
{
    TrailerController? _trailer;

    /// <summary>The trailer of a trailer truck, else null.</summary>
    public TrailerController? Trailer => _trailer != null && !_trailer.Destroyed ? _trailer : null;

    public override bool IsPlayerDriven => Manager.ActivePlayerVehicle == this;

    /// <summary>The whole rig with its load (kg): the vehicle and its trailer.</summary>
    public float GrossMass => Laden.Mass + (Trailer?.Mass ?? 0f);

    protected override void OnCreated()
    {
        base.OnCreated();
        _trailer = Object.GetComponentInChildren<TrailerController>(true);
        if (_trailer != null) _trailer.Tractor = this;
        Manager.ActivePlayerVehicle = this;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        Manager.ActivePlayerVehicle = this;
    }

    protected override void OnDestroyed()
    {
        if (Manager.ActivePlayerVehicle == this) Manager.ActivePlayerVehicle = null;
    }

    protected override void OnForcesApplied(Vector3 forward, Vector3 right, float throttle, float service, bool handbrake, float dt)
    {
        var t = Trailer;
        if (t == null) return;
        t.BrakeInput = service;
        t.HandbrakeInput = handbrake;
    }

    protected override void OnFrozen() => Trailer?.SyncFrozen();

    protected override void OnReset(Vector3 position, Quaternion rotation) => Trailer?.StraightenBehindTractor();
}
