using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

/// <summary>
/// A collision volume: a box whose footprint lives in the physics plane and whose vertical
/// extent is checked on our side. Triggers report bodies entering and leaving, solids report
/// contacts. A collider exists for physics only while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    float _friction = 0.3f;
    float _restitution;

    /// <summary>Triggers report enter and leave and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkShapeDirty(); } }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (Fixture != null) Fixture.Friction = value; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; if (Fixture != null) Fixture.Restitution = value; }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Body? AttachedBody => !Live ? null : Fixture != null ? HostBody : PhysicsWorld.FindHost(this);

    /// <summary>World-space bottom of the volume, from the transform as it is now.</summary>
    public float Bottom => WorldBounds.Min.Y;

    /// <summary>World-space top of the volume, from the transform as it is now.</summary>
    public float Top => WorldBounds.Max.Y;

    /// <summary>The axis-aligned box around the volume in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            GetLocalBox(out var center, out var size);
            return Bounds.FromCenterSize(center, size).Transformed(Transform.WorldMatrix);
        }
    }

    /// <summary>The box in the object's local units.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    // ---- physics state, kept by the physics world ---------------------------------------
    internal int Id;
    internal bool Live;
    internal int ListSlot = -1;
    internal AFixture? Fixture;
    internal Body? HostBody;
    internal nkast.Aether.Physics2D.Dynamics.Body? HostAether;
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnStatic;
    internal bool ShapeDirty = true;
    /// <summary>A static collider seen moving: it gets its own static body.</summary>
    internal bool Moves;
    internal Matrix4x4 ShapeKey;
    /// <summary>The transform version at which this placed static collider was last seen unmoved (-1: look again).</summary>
    internal int SettledVersion = -1;
    internal Vector3 ScaleKey;
    internal float MinY, MaxY;
    /// <summary>Footprint in the host body's frame (convex, counter-clockwise).</summary>
    internal readonly AVec[] Local = new AVec[8];
    internal int LocalCount;
    /// <summary>
    /// Where the footprint lies in the plane after the last step: its host's pose (the outline is
    /// placed from <see cref="Local"/> when a pair needs it) and the box around it.
    /// </summary>
    internal AVec PlacedAt;
    internal float PlacedAngle;
    internal float WMinX, WMinY, WMaxX, WMaxY;
    /// <summary>The footprint placed in the plane, made when a pair first needs it after each placing.</summary>
    internal readonly AVec[] WorldVerts = new AVec[8];
    internal bool WorldVertsMade;
    // place in the static grid
    internal bool InGrid, InBig, GridTrigger;
    internal int GridX0, GridZ0, GridX1, GridZ1, QueryStamp;
    // moving scenery: the broad-phase box of its fixture as last read (FatOf: that fixture), and
    // whether its own body in the library is still to be given the placed pose
    internal AFixture? FatOf;
    internal float FatMinX, FatMinY, FatMaxX, FatMaxY;
    internal bool PoseOwed, OwedMet;
    internal Vector3 BoxCenter;
    internal Vector3 BoxSize = Vector3.One;

    internal void RefreshBox() => GetLocalBox(out BoxCenter, out BoxSize);

    /// <summary>Static, placed and unmoved: the step skips it until its transform or shape changes.</summary>
    internal bool Settled
    {
        get => _settled;
        set
        {
            _settled = value;
            if (value) TransformOrNull?.ColliderMaySettle();
            // the step looks only at the colliders so woken, not at every piece of scenery
            else if (Live && !Waking) World.Physics.Wake(this);
        }
    }
    bool _settled;
    /// <summary>In the physics world's list of colliders to look at in the next step.</summary>
    internal bool Waking;

    internal void MarkShapeDirty()
    {
        ShapeDirty = true;
        Settled = false;
        if (Live) World.Physics.MarkStructureDirty(this);
    }

    protected sealed override void OnActivated() => World.Physics.AddCollider(this);
    protected sealed override void OnDeactivated() => World.Physics.RemoveCollider(this);
    protected sealed override void OnDestroyed() => World.Physics.RemoveCollider(this);

    public override string ToString() => $"{GetType().Name} on {ObjectOrNull?.Name}";
}
