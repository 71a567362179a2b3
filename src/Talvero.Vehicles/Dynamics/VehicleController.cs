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

    public override bool IsOverturned => base.IsOverturned || Trailer?.Roll.IsOverturned == true;

    public override float RolloverRisk => MathF.Max(base.RolloverRisk, Trailer?.Roll.Risk ?? 0f);

    public override float RigRolloverThreshold => Trailer is { } t ? MathF.Min(RolloverThreshold, t.RolloverThreshold) : RolloverThreshold;

    // the fifth wheel couples the roll: a trailer going over takes its tractor with it
    protected override void OnRollStepped()
    {
        var t = Trailer;
        if (t != null) Roll.GoOverWith(t.Roll);
    }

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

    protected override void OnReset(Vector3 position, Quaternion rotation)
    {
        var t = Trailer;
        if (t == null) return;
        // straight behind the tractor, unless something solid stands there: then the rig lines up
        // on the trailer's heading with the tractor ahead of it, from where the trailer lay
        if (BlockedBehind(position, rotation, t) && !BlockedAhead(t, out var pos, out var rot))
        {
            pos.Y = position.Y;
            var b = Body;
            if (b != null) b.Teleport(pos, rot);
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        t.StraightenBehindTractor();
    }

    readonly List<Collider> _overlaps = new();

    bool BlockedBehind(Vector3 position, Quaternion rotation, TrailerController t)
    {
        var s = Spec;
        var centre = position + Vector3.Transform(new Vector3(0f, 0f, s.HitchZ - s.TrailerHitchZ), rotation);
        return Blocked(centre, rotation, s.TrailerWidth, s.TrailerLength, t);
    }

    /// <summary>Where the tractor would stand ahead of the trailer as it lies, and whether that is blocked too.</summary>
    bool BlockedAhead(TrailerController t, out Vector3 position, out Quaternion rotation)
    {
        var s = Spec;
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(t.Transform));
        var trailerAt = new Vector3(t.Transform.Position.X, 0f, t.Transform.Position.Z);
        position = trailerAt + Vector3.Transform(new Vector3(0f, 0f, s.TrailerHitchZ - s.HitchZ), rotation);
        return Blocked(position, rotation, s.Width, s.Length, t);
    }

    bool Blocked(Vector3 centre, Quaternion rotation, float width, float length, TrailerController t)
    {
        _overlaps.Clear();
        World.Physics.OverlapBox(new Vector3(centre.X, 1.5f, centre.Z), new Vector3(width * 0.5f, 1f, length * 0.5f), rotation, _overlaps, includeTriggers: false);
        foreach (var c in _overlaps)
        {
            var owner = c.AttachedBody;
            if (owner == Body || owner == t.Body) continue;
            if (owner != null && !owner.IsKinematic && owner.Type != BodyType.Static) continue;
            _overlaps.Clear();
            return true;
        }
        _overlaps.Clear();
        return false;
    }
}
