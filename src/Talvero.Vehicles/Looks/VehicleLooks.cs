using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>One wheel's look: its object, whether it steers, and which body rolls it.</summary>
public readonly record struct WheelLook(Transform Wheel, bool Steers, bool OnTrailer);

/// <summary>
/// Moves the looks after the physics step: the body tilts with the ground and sways, the wheels roll and
/// the front ones steer, brake and reversing lamps light up.
/// </summary>
public sealed class VehicleLooks : Component
{
    /// <summary>The part that tilts (cab and body; a bike's frame, rider and wheels).</summary>
    public SceneObject? Pivot;
    public readonly List<WheelLook> Wheels = new();
    public readonly List<SceneObject> BrakeLamps = new();
    public readonly List<SceneObject> ReverseLamps = new();

    DrivableVehicle? _vehicle;
    float _trailerTurn;
    bool _braking;
    bool _reversing;
    bool _lifted;

    protected override void OnCreated()
    {
        _vehicle = GetComponent<DrivableVehicle>();
        SetLamps(BrakeLamps, false);
        SetLamps(ReverseLamps, false);
    }

    protected override void LateFrameTick()
    {
        var v = _vehicle;
        if (v == null || v.Destroyed) return;
        // lifting wheels (or lying on its side) turns the whole vehicle about its outer wheels; sway turns the body only
        float lift = v.Roll.LookRoll;
        // no lift most of the time: the turn through nothing is the identity, made without the trigonometry
        var liftRot = lift == 0f ? Quaternion.Identity : Transform.FromEuler(0f, 0f, lift);
        var edge = new Vector3(-MathF.Sign(lift) * (v.Spec.Track * 0.5f + 0.2f), 0f, 0f);
        var offset = lift == 0f ? Vector3.Zero : edge - Vector3.Transform(edge, liftRot);
        if (Pivot != null)
        {
            Pivot.Transform.LocalRotation = liftRot * Transform.FromEuler(v.LookPitch, 0f, v.LookRoll - lift);
            Pivot.Transform.LocalPosition = offset;
        }
        if (lift != 0f || _lifted)
        {
            _lifted = lift != 0f;
            for (int i = VehicleFactory.WheelsChild; i <= VehicleFactory.LightsChild && i < Object.ChildCount; i++)
            {
                var part = Object.GetChild(i).Transform;
                part.LocalRotation = liftRot;
                part.LocalPosition = offset;
            }
        }

        float trailerSpin = 0f;
        if (v is VehicleController { Trailer: { } t } && t.Body is { } tb)
        {
            var fwd = t.Transform.Forward;
            float speed = Vector3.Dot(tb.LinearVelocity, fwd);
            _trailerTurn += speed * World.Clock.DeltaTime / MathF.Max(v.Spec.WheelRadius, 0.05f);
            if (_trailerTurn > 1000f || _trailerTurn < -1000f) _trailerTurn %= MathF.Tau;
            trailerSpin = _trailerTurn * 180f / MathF.PI;
        }
        float spin = v.WheelTurn * 180f / MathF.PI;
        float steer = v.SteerAngle;
        // the wheels turn three ways at most (driven, steered, the trailer's): each made once a frame
        Quaternion rolling = default, steered = default, trailing = default;
        bool haveRolling = false, haveSteered = false, haveTrailing = false;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            Quaternion q;
            if (w.OnTrailer && w.Steers) q = Transform.FromEuler(trailerSpin, steer, 0f);
            else if (w.OnTrailer)
            {
                if (!haveTrailing) { trailing = Transform.FromEuler(trailerSpin, 0f, 0f); haveTrailing = true; }
                q = trailing;
            }
            else if (w.Steers)
            {
                if (!haveSteered) { steered = Transform.FromEuler(spin, steer, 0f); haveSteered = true; }
                q = steered;
            }
            else
            {
                if (!haveRolling) { rolling = Transform.FromEuler(spin, 0f, 0f); haveRolling = true; }
                q = rolling;
            }
            w.Wheel.LocalRotation = q;
        }

        bool braking = v.IsBraking && v.canControl;
        bool reversing = v.Gear == Gear.Reverse && v.engineRunning;
        if (braking != _braking) { _braking = braking; SetLamps(BrakeLamps, braking); }
        if (reversing != _reversing) { _reversing = reversing; SetLamps(ReverseLamps, reversing); }
    }

    public bool BrakeLampsLit => _braking;
    public bool ReverseLampsLit => _reversing;

    static void SetLamps(List<SceneObject> lamps, bool on)
    {
        for (int i = 0; i < lamps.Count; i++) lamps[i].SetActive(on);
    }
}
