using System.Numerics;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

/// <summary>
/// Two bodies pinned together at a point about which they may turn within a limit, like a
/// trailer on its hitch. Survives either body being switched off and on again.
/// </summary>
public sealed class Hinge
{
    readonly PhysicsWorld _physics;
    internal ARevolute? Joint;
    internal readonly AVec LocalA;
    internal readonly AVec LocalB;
    internal readonly float ReferenceAngle;
    float _limit;

    internal Hinge(PhysicsWorld physics, Body a, Body b, AVec localA, AVec localB, float referenceAngle, float limitDegrees)
    {
        _physics = physics;
        A = a;
        B = b;
        LocalA = localA;
        LocalB = localB;
        ReferenceAngle = referenceAngle;
        _limit = MathF.Abs(limitDegrees);
    }

    public Body A { get; }
    public Body B { get; }
    public bool Removed { get; private set; }

    /// <summary>How far B is turned against A, in degrees, positive to the right.</summary>
    public float Angle
    {
        get
        {
            if (Joint != null) return GroundPlane.YawFromAngle(Joint.JointAngle) * (180f / MathF.PI);
            float rel = GroundPlane.WrapAngle(B.Yaw - A.Yaw + ReferenceAngle);
            return rel * (180f / MathF.PI);
        }
    }

    /// <summary>Largest turn either way, degrees; 0 or less leaves it free.</summary>
    public float LimitDegrees
    {
        get => _limit;
        set
        {
            _limit = MathF.Abs(value);
            if (Joint != null) ApplyLimit(Joint);
        }
    }

    /// <summary>The pin in world space as body A holds it.</summary>
    public Vector3 WorldAnchor
    {
        get
        {
            if (A.Aether == null) return A.Transform.Position;
            var p = A.Aether.GetWorldPoint(LocalA);
            return GroundPlane.FromPlane(p, A.Transform.Position.Y);
        }
    }

    public void Remove()
    {
        if (Removed) return;
        Removed = true;
        _physics.RemoveHinge(this);
    }

    internal void ApplyLimit(ARevolute joint)
    {
        if (_limit <= 0f)
        {
            joint.LimitEnabled = false;
            return;
        }
        float r = _limit * (MathF.PI / 180f);
        joint.SetLimits(-r, r);
        joint.LimitEnabled = true;
    }
}
