using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// A camera rig behind and above a vehicle: it swings round behind the heading with some lag, aims a
/// little ahead of where the vehicle is going, and never sinks into the ground.
/// </summary>
public abstract class VehicleCamera : Component
{
    /// <summary>What it follows.</summary>
    public SceneObject? target;
    public float height = 4f;
    public float distance = 9f;
    /// <summary>How far it looks down, degrees.</summary>
    public float pitchAngle = 12f;
    /// <summary>How tightly it keeps up (per second); 0 snaps.</summary>
    public float smoothing = 6f;
    /// <summary>Seconds of the target's velocity it aims ahead by.</summary>
    public float lookAhead = 0.35f;
    public float minGroundClearance = 0.8f;
    /// <summary>Pull back for long vehicles, so a trailer truck fits the view as a car does.</summary>
    public bool fitToVehicle = true;

    float _yaw;
    Vector3 _ahead;
    readonly List<Collider> _inside = new();
    bool _placed;
    SceneObject? _lastTarget;

    /// <summary>What is followed now: <see cref="target"/>, or the package's choice when it is empty.</summary>
    public SceneObject? CurrentTarget
    {
        get
        {
            var t = target;
            if (t != null && !t.IsDestroyed) return t;
            return DefaultTarget;
        }
    }

    protected virtual SceneObject? DefaultTarget => null;

    public void SetTarget(SceneObject? newTarget)
    {
        target = newTarget;
        SnapToTarget();
    }

    /// <summary>Jumps to its place behind the target at once.</summary>
    public void SnapToTarget()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void LateFrameTick() => Follow(World.Clock.DeltaTime);

    void Follow(float dt)
    {
        var t = CurrentTarget;
        if (t == null) return;
        if (t != _lastTarget) { _placed = false; _lastTarget = t; }
        var tt = t.Transform;
        var vehicle = t.GetComponentInParent<DrivableVehicle>();
        float yaw = DrivableVehicle.YawOf(tt);
        var velocity = Vector3.Zero;
        if (vehicle?.Body is { } body) { velocity = body.LinearVelocity; velocity.Y = 0f; }

        float k = !_placed || smoothing <= 0f || dt <= 0f ? 1f : 1f - MathF.Exp(-smoothing * dt);
        if (!_placed) { _yaw = yaw; _ahead = velocity * lookAhead; }
        else
        {
            _yaw += DrivingMath.WrapDegrees((yaw - _yaw) * 180f / MathF.PI) * MathF.PI / 180f * k;
            _ahead += (velocity * lookAhead - _ahead) * k;
        }

        float extra = 0f;
        if (fitToVehicle && vehicle != null)
        {
            var s = vehicle.Spec;
            float overall = s.HasTrailer ? s.Length * 0.5f - (s.HitchZ - s.TrailerHitchZ - s.TrailerLength * 0.5f) : s.Length;
            extra = MathF.Max(0f, overall - 4.5f) * 0.55f;
        }
        var back = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var focus = tt.Position + _ahead;
        var wanted = focus - back * (distance + extra) + new Vector3(0f, height + extra * 0.35f, 0f);
        var pos = _placed ? Vector3.Lerp(Transform.Position, wanted, k) : wanted;

        // stay above the ground under the camera (anything taller than the camera is a wall, seen to below)
        var physics = World.Physics;
        if (GroundProbe.Cast(physics, new Vector3(pos.X, pos.Y + 0.5f, pos.Z), 100f, out float ground, null))
        {
            if (pos.Y < ground + minGroundClearance) pos.Y = ground + minGroundClearance;
        }
        else if (pos.Y < minGroundClearance) pos.Y = minGroundClearance;

        pos = OutOfWalls(pos, focus + new Vector3(0f, 1.5f, 0f), vehicle?.Body);

        Transform.Position = pos;
        Transform.Rotation = Transform.FromEuler(pitchAngle, _yaw * 180f / MathF.PI, 0f);
        _placed = true;
    }

    /// <summary>A camera inside a wall or a building is pulled in towards the vehicle until it is clear.</summary>
    Vector3 OutOfWalls(Vector3 pos, Vector3 focus, Body? own)
    {
        var physics = World.Physics;
        for (int step = 0; step < 8; step++)
        {
            var p = Vector3.Lerp(pos, focus, step / 8f);
            if (!InsideSolid(physics, p, own)) return p;
        }
        return focus;
    }

    bool InsideSolid(PhysicsWorld physics, Vector3 p, Body? own)
    {
        _inside.Clear();
        physics.OverlapPoint(p, _inside, includeTriggers: false);
        for (int i = 0; i < _inside.Count; i++)
        {
            var body = _inside[i].AttachedBody;
            if (own != null && body != null && (body == own || body.Object.IsChildOf(own.Object))) continue;
            _inside.Clear();
            return true;
        }
        _inside.Clear();
        return false;
    }
}

/// <summary>The driving-physics package's follow camera; with no target it follows the player's vehicle.</summary>
public sealed class FollowCamera : VehicleCamera
{
    protected override SceneObject? DefaultTarget =>
        VehicleSceneManager.Of(World).PlayerDrivable?.Object;

    protected override void OnActivated() => VehicleSceneManager.Of(World).ActiveCamera = this;
}

/// <summary>The motorbike package's chase camera: closer and lower; the bike it chases is the one ridden.</summary>
public sealed class ChaseCamera : VehicleCamera
{
    public ChaseCamera()
    {
        height = 2.3f;
        distance = 5.5f;
        pitchAngle = 10f;
        smoothing = 8f;
        lookAhead = 0.25f;
        fitToVehicle = false;
    }

    protected override void OnActivated() => VehicleSceneManager.Of(World).ActiveChaseCamera = this;

    /// <summary>Re-attaches to the current <see cref="VehicleCamera.target"/> at once; that bike is now ridden.</summary>
    public void Switch()
    {
        VehicleSceneManager.Of(World).ActiveChaseCamera = this;
        SnapToTarget();
    }
}
