using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

/// <summary>
/// A rigid body on the ground plane. Colliders on its object or below it are its shape.
/// After each physics step it writes x, z and yaw to its object; height, pitch and roll stay
/// as the owner sets them. Moving the object's transform moves the body too.
/// </summary>
public sealed class Body : Component
{
    BodyType _type = BodyType.Dynamic;
    float _mass = 1f;
    float _linearDamping;
    float _angularDamping = 0.05f;
    Vector3 _velocity;
    float _yawRate;

    internal ABody? Aether;
    internal int Depth;
    internal bool MassDirty = true;
    // pose as written to (and read back from) the transform after the last step
    internal float LastX, LastZ, LastYaw;
    /// <summary>The transform version at which the 2D body last matched it (-1: compare again).</summary>
    internal int SeenVersion = -1;
    /// <summary>Waiting in the physics world's list of bodies whose transform may have moved.</summary>
    internal bool SyncQueued;
    /// <summary>The smallest width of its solid shapes in the library's body <see cref="ExtentOf"/>, made again when its shapes change.</summary>
    internal float Extent;
    internal ABody? ExtentOf;

    /// <summary>
    /// Made kinematic from dynamic while simulated: the physics library's body stays dynamic, held
    /// where it is (see <see cref="PhysicsWorld.Hold"/>), since changing its type there drops and
    /// remakes all its contacts.
    /// </summary>
    internal bool Held;
    /// <summary>Where a held body stays in the library's world: position on the plane and angle.</summary>
    internal AVec HeldAt;
    internal float HeldAngle;

    public BodyType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            var was = _type;
            _type = value;
            if (value != BodyType.Dynamic) { _velocity = default; _yawRate = 0f; }
            if (Aether == null) return;
            // a vehicle frozen at its goal, and freed again
            if (was == BodyType.Dynamic && value == BodyType.Kinematic && Aether.BodyType == ABodyType.Dynamic)
            {
                World.Physics.Hold(this);
                return;
            }
            if (Held)
            {
                World.Physics.Release(this);
                if (value == BodyType.Dynamic)
                {
                    World.Physics.ApplyMass(this);
                    return;
                }
            }
            Aether.BodyType = ToAether(value);
            if (value != BodyType.Dynamic)
            {
                Aether.LinearVelocity = AVec.Zero;
                Aether.AngularVelocity = 0f;
            }
            World.Physics.ApplyMass(this);
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts; making one stops it at once.</summary>
    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Aether != null) World.Physics.ApplyMass(this);
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Aether != null) Aether.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (Aether != null) Aether.AngularDamping = value; }
    }

    /// <summary>World velocity on the ground plane (y is always 0); kinematic and static bodies ignore writes.</summary>
    public Vector3 LinearVelocity
    {
        get
        {
            // a held body may carry a trace of a push between the solver and its hold
            if (Aether == null || _type != BodyType.Dynamic) return _velocity;
            var v = Aether.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set
        {
            // only dynamic bodies move by velocity; a frozen (kinematic) one stays frozen
            if (_type != BodyType.Dynamic) return;
            _velocity = new Vector3(value.X, 0f, value.Z);
            if (Aether != null) Aether.LinearVelocity = new AVec(value.X, value.Z);
        }
    }

    /// <summary>Yaw rate in radians a second, positive turning right.</summary>
    public float AngularVelocity
    {
        get => Aether == null || _type != BodyType.Dynamic ? _yawRate : GroundPlane.YawFromAngle(Aether.AngularVelocity);
        set
        {
            if (_type != BodyType.Dynamic) return;
            _yawRate = value;
            if (Aether != null) Aether.AngularVelocity = GroundPlane.AngleFromYaw(value);
        }
    }

    /// <summary>Where the body stands on the plane; y is the object's height.</summary>
    public Vector3 Position
    {
        get
        {
            if (Aether == null) return Transform.Position;
            return GroundPlane.FromPlane(Aether.Position, Transform.Position.Y);
        }
    }

    /// <summary>Heading in radians, positive to the right of +Z.</summary>
    public float Yaw => Aether == null ? GroundPlane.YawOf(Transform.Rotation) : GroundPlane.YawFromAngle(Aether.Rotation);

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Aether == null) return Transform.Position;
            return GroundPlane.FromPlane(Aether.WorldCenter, Transform.Position.Y);
        }
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Aether != null;

    // ---- forces ----------------------------------------------------------------------

    public void AddForce(Vector3 worldForce)
    {
        if (Aether == null || _type != BodyType.Dynamic) return;
        var f = GroundPlane.ToPlane(worldForce);
        Aether.ApplyForce(ref f);
    }

    public void AddForceAtPosition(Vector3 worldForce, Vector3 worldPoint)
    {
        if (Aether == null || _type != BodyType.Dynamic) return;
        var f = GroundPlane.ToPlane(worldForce);
        var p = GroundPlane.ToPlane(worldPoint);
        Aether.ApplyForce(ref f, ref p);
    }

    /// <summary>Torque about the up axis; positive turns right.</summary>
    public void AddTorque(float yawTorque)
    {
        if (Aether == null || _type != BodyType.Dynamic) return;
        Aether.ApplyTorque(GroundPlane.AngleFromYaw(yawTorque));
    }

    public void ApplyImpulse(Vector3 worldImpulse)
    {
        if (Aether == null || _type != BodyType.Dynamic) return;
        var i = GroundPlane.ToPlane(worldImpulse);
        Aether.ApplyLinearImpulse(ref i);
    }

    public void ApplyImpulseAtPosition(Vector3 worldImpulse, Vector3 worldPoint)
    {
        if (Aether == null || _type != BodyType.Dynamic) return;
        var i = GroundPlane.ToPlane(worldImpulse);
        var p = GroundPlane.ToPlane(worldPoint);
        Aether.ApplyLinearImpulse(ref i, ref p);
    }

    /// <summary>Velocity of a world point fixed to the body (y is 0).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Aether == null || _type != BodyType.Dynamic) return _velocity;
        var p = GroundPlane.ToPlane(worldPoint);
        var v = Aether.GetLinearVelocityFromWorldPoint(ref p);
        return new Vector3(v.X, 0f, v.Y);
    }

    /// <summary>Puts the body somewhere at once; the yaw goes to the body, height and tilt stay on the transform.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Aether != null) World.Physics.SyncBodyFromTransform(this);
    }

    /// <summary>Stops all motion.</summary>
    public void Stop()
    {
        _velocity = default;
        _yawRate = 0f;
        if (Aether == null) return;
        Aether.LinearVelocity = AVec.Zero;
        Aether.AngularVelocity = 0f;
    }

    internal static ABodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    internal Vector3 StoredVelocity => _velocity;
    internal float StoredYawRate => _yawRate;

    internal void ClearStoredMotion()
    {
        _velocity = default;
        _yawRate = 0f;
    }

    protected override void OnActivated() => World.Physics.AddBody(this);
    protected override void OnDeactivated() => World.Physics.RemoveBody(this);
    protected override void OnDestroyed() => World.Physics.ForgetBody(this);
}
