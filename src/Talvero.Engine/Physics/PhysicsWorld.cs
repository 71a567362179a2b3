using System.Numerics;
using System.Runtime.InteropServices;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using ASolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Talvero.Engine;

/// <summary>
/// Rigid bodies on the ground plane. Steps at a fixed rate from an accumulator; each step runs
/// the fixed ticks, moves the bodies, writes their poses back and then reports the trigger and
/// collision events it found, before the next step starts.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int MaxStepsPerFrame = 5;

    readonly World _world;
    readonly AWorld _aether;
    /// <summary>
    /// Static bodies holding the fixtures of the static colliders that have never moved, one per
    /// square of the ground: taking a pick-up or a checkpoint away then touches the few shapes of
    /// its square, not every piece of scenery in the level.
    /// </summary>
    readonly Dictionary<long, ABody> _scenery = new(PackedKeys.Comparer);
    // the solver walks every body several times a step, static ones included: 32 m squares made
    // ~640 nearly empty bodies on a long level and most of a step's cost; 128 m makes ~100
    const float SceneryCell = 128f;
    ASolverIterations _iterations;
    double _accumulator;
    readonly List<Body> _bodies = new();
    readonly List<Body> _toSync = new();
    readonly List<Collider> _colliders = new();
    // live colliders that are not settled, each once, with their ids: the first _wakingSorted in
    // id order (those kept from the last step), the ones woken since after them
    readonly List<Waker> _waking = new(256);
    int _wakingSorted;
    bool _wakingIdsStale;
    Waker[] _wakerScratch = new Waker[64];
    readonly List<Hinge> _hinges = new();
    bool _structureDirty;
    // colliders whose host may have changed; a new body sends every collider through again
    readonly List<Collider> _unresolved = new();
    bool _resolveAll;
    // the bodies' live colliders, rebuilt when fixtures come and go
    readonly List<Collider> _bodyColliders = new();
    bool _listsDirty = true;
    readonly StaticGrid _grid;
    readonly MovingGrid _moving;
    // the bodies' colliders may have moved since the moving grid was built
    bool _movingStale = true;
    int _nextColliderId = 1;
    readonly List<Collider> _ownScratch = new();

    internal PhysicsWorld(World world)
    {
        _world = world;
        WarmRarePaths();
        var stamps = new QueryStamps();
        _grid = new StaticGrid(stamps);
        _moving = new MovingGrid(stamps);
        _aether = new AWorld(AVec.Zero);
        // one thread, one order: the same inputs give the same poses
        var cm = _aether.ContactManager;
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        cm.PreSolve = OnPreSolve;
        WatchPairs();
        _iterations = new ASolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            // forces added in a fixed tick are for that step only
            AutoClearForces = true,
        };
    }

    /// <summary>Fixed steps run since the world began.</summary>
    public int StepsTaken { get; private set; }

    /// <summary>Steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>True while the fixed ticks, the step and its callbacks run.</summary>
    public bool InStep { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- stepping --------------------------------------------------------------------

    internal void Advance(float delta)
    {
        const double step = GameClock.FixedDeltaTime;
        if (delta > 0f) _accumulator += delta;
        int steps = 0;
        // the small slack keeps float frame times (1/60) from skipping a due step
        while (_accumulator + 1e-7 >= step && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            if (_accumulator < 0) _accumulator = 0;
            steps++;
            StepOnce();
        }
        // after a long stall, drop the backlog but keep the fraction
        if (_accumulator >= step) _accumulator %= step;
        StepsLastFrame = steps;
    }

    void StepOnce()
    {
        InStep = true;
        long t = _world.ProbeStart();
        try
        {
            if (_retired.Count > RetiredKept) RemoveRetired(all: false);
            ResolveStructure();
            t = _world.ProbeMark(FrameProbe.Stage.Structure, t);
            _world.RunFixedTicks();
            t = _world.ProbeMark(FrameProbe.Stage.FixedTicks, t);
            ResolveStructure();
            SyncFromTransforms();
            ResolveStructure();
            t = _world.ProbeMark(FrameProbe.Stage.Sync, t);
            _solidNow.Clear();
            _solidNowKeys.Clear();
            bool sweeping = UpdateContinuousSweeps();
            if (_held.Count > 0) StillHeld();
            PayOwedPoses(sweeping);
            _aether.Step(GameClock.FixedDeltaTime, ref _iterations);
            t = _world.ProbeMark(FrameProbe.Stage.Solver, t);
            WriteBack();
            UpdateWorldFootprints();
            t = _world.ProbeMark(FrameProbe.Stage.WriteBack, t);
            CollectSolidBegins();
            CollectTriggerPairs();
            t = _world.ProbeMark(FrameProbe.Stage.Pairs, t);
            StepsTaken++;
        }
        finally
        {
            InStep = false;
        }
        DispatchEvents();
        _world.ProbeMark(FrameProbe.Stage.Dispatch, t);
    }

    /// <summary>
    /// Gives every collider of the loaded scene its fixture now rather than at the first step. A
    /// host may call it on another thread while its window opens, as long as nothing else touches
    /// the world meanwhile; no game code runs here.
    /// </summary>
    public void Prepare()
    {
        if (_aether.IsLocked || InStep) return;
        ResolveStructure();
        SyncFromTransforms();
        ResolveStructure();
        RefreshMovingGrid();
    }

    // ---- bodies ----------------------------------------------------------------------

    internal void AddBody(Body b)
    {
        if (b.Aether != null || b.Destroyed) return;
        var t = b.Transform;
        var pos = t.Position;
        float yaw = GroundPlane.YawOf(t.Rotation);
        var ab = _aether.CreateBody(new AVec(pos.X, pos.Z), GroundPlane.AngleFromYaw(yaw), Body.ToAether(b.Type));
        ab.Tag = b;
        ab.SleepingAllowed = false;
        ab.LinearDamping = b.LinearDamping;
        ab.AngularDamping = b.AngularDamping;
        if (b.Type != BodyType.Static)
        {
            var v = b.StoredVelocity;
            ab.LinearVelocity = new AVec(v.X, v.Z);
            ab.AngularVelocity = GroundPlane.AngleFromYaw(b.StoredYawRate);
        }
        b.Aether = ab;
        b.LastX = pos.X;
        b.LastZ = pos.Z;
        b.LastYaw = yaw;
        b.SeenVersion = -1;
        t.WatchedByPhysics = true;
        // parents before children: a parent's write-back moves its children's transforms
        b.Depth = 0;
        for (var o = b.Object.Parent; o != null; o = o.Parent) b.Depth++;
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > b.Depth) at--;
        _bodies.Insert(at, b);
        MarkMassDirty(b);
        _jointsMissing = true;
        _structureDirty = true;
        _resolveAll = true;
    }

    internal void RemoveBody(Body b)
    {
        var ab = b.Aether;
        if (ab == null) return;
        var own = OwnColliders(b);
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            // its fixture goes with the body; the collider finds a new host at the next step
            c.Fixture = null;
            c.HostAether = null;
            c.HostBody = null;
            c.ShapeDirty = true; c.Settled = false;
            _unresolved.Add(c);
        }
        own.Clear();
        _listsDirty = true;
        for (int i = 0; i < _hinges.Count; i++)
        {
            var h = _hinges[i];
            if (h.Joint == null || (h.A != b && h.B != b)) continue;
            _aether.Remove(h.Joint);
            h.Joint = null;
        }
        if (b.Held)
        {
            // made again, it is the library's kinematic body
            b.Held = false;
            _held.Remove(b);
        }
        _aether.Remove(ab);
        b.Aether = null;
        b.ClearStoredMotion();
        _bodies.Remove(b);
        _structureDirty = true;
    }

    /// <summary>A destroyed body takes its hinges with it.</summary>
    internal void ForgetBody(Body b)
    {
        RemoveBody(b);
        for (int i = _hinges.Count - 1; i >= 0; i--)
        {
            var h = _hinges[i];
            if (h.A == b || h.B == b) h.Remove();
        }
    }

    /// <summary>
    /// The colliders whose fixtures are on the body, in the order they were made (the order of
    /// the collider list), found from the body's own fixtures. The list is shared: clear it after use.
    /// </summary>
    List<Collider> OwnColliders(Body b)
    {
        var own = _ownScratch;
        own.Clear();
        var fixtures = b.Aether!.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
            if (fixtures[f].Tag is Collider c && c.HostBody == b && c.Fixture == fixtures[f]) own.Add(c);
        for (int i = 1; i < own.Count; i++)
        {
            var c = own[i];
            int j = i - 1;
            while (j >= 0 && own[j].Id > c.Id) { own[j + 1] = own[j]; j--; }
            own[j + 1] = c;
        }
        return own;
    }

    /// <summary>Spreads the body's mass over its solid shapes by area.</summary>
    internal void ApplyMass(Body b)
    {
        var ab = b.Aether;
        if (ab == null) return;
        b.MassDirty = false;
        // a shape come or gone gave a held body its own mass back in the library
        if (b.Held) { HoldStill(ab); return; }
        // only a dynamic body has mass; a kinematic one gets its densities when it is made dynamic
        // again (freezing a rig at its goal computed them twice for nothing)
        if (b.Type != BodyType.Dynamic) return;
        // the body's own shapes, not every collider of the level (a truck frozen at its goal
        // read a thousand colliders twice), summed in the order they were made as before
        var own = OwnColliders(b);
        float area = 0f;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (!c.IsTrigger) area += PolygonArea(c.Local, c.LocalCount);
        }
        float density = area > 1e-8f ? b.Mass / area : 0f;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            c.Fixture!.Shape.Density = c.IsTrigger ? 0f : density;
        }
        own.Clear();
        ab.ResetMassData();
        if (area <= 1e-8f && b.Type == BodyType.Dynamic) ab.Mass = b.Mass;
    }

    // ---- bodies held still (kinematic on our side, dynamic in the library) ----------------

    /// <summary>
    /// The mass a held body has in the library: against a vehicle's the solver moves it by
    /// a billionth of what it moves the vehicle, and the hold puts it back after each step.
    /// </summary>
    const float HeldMass = 1e9f;

    readonly List<Body> _held = new();

    /// <summary>
    /// Freezes a dynamic body without changing its type in the library, which would drop all its
    /// contacts and look for them all again in the next step (a frozen rig's goal frame): it keeps
    /// its contacts, stops, cannot turn, and weighs so much that a push moves it by a trace, which
    /// the hold takes back after every step, so it stays exactly where it was. Scenery and other
    /// kinematic bodies do not touch it, as with a kinematic body.
    /// </summary>
    internal void Hold(Body b)
    {
        var ab = b.Aether!;
        b.Held = true;
        b.HeldAt = ab.Position;
        b.HeldAngle = ab.Rotation;
        ab.ResetDynamics();
        HoldStill(ab);
        _held.Add(b);
    }

    static void HoldStill(ABody ab)
    {
        ab.FixedRotation = true;
        ab.Mass = HeldMass;
    }

    internal void Release(Body b)
    {
        b.Held = false;
        _held.Remove(b);
        var ab = b.Aether;
        if (ab == null) return;
        ab.ResetDynamics();
        ab.FixedRotation = false;
    }

    /// <summary>Before the step: held bodies start it still.</summary>
    void StillHeld()
    {
        for (int i = 0; i < _held.Count; i++) _held[i].Aether!.ResetDynamics();
    }

    /// <summary>After the step: a held body pushed by a trace goes back to where it is held.</summary>
    void PutBackHeld(Body b)
    {
        var ab = b.Aether!;
        if (ab.Position != b.HeldAt || ab.Rotation != b.HeldAngle) ab.SetTransformIgnoreContacts(ref b.HeldAt, b.HeldAngle);
        ab.ResetDynamics();
    }

    /// <summary>The transform was moved by someone else: take its x, z and yaw.</summary>
    internal void SyncBodyFromTransform(Body b)
    {
        var ab = b.Aether;
        if (ab == null) return;
        var t = b.Transform;
        var pos = t.Position;
        float yaw = GroundPlane.YawOf(t.Rotation);
        // keep the body's angle continuous so hinge limits do not see a full turn
        float angle = ab.Rotation + GroundPlane.WrapAngle(GroundPlane.AngleFromYaw(yaw) - ab.Rotation);
        var p = new AVec(pos.X, pos.Z);
        ab.SetTransform(ref p, angle);
        if (b.Held)
        {
            b.HeldAt = p;
            b.HeldAngle = angle;
        }
        _movingStale = true;
        b.LastX = pos.X;
        b.LastZ = pos.Z;
        b.LastYaw = yaw;
        b.SeenVersion = -1;
    }

    /// <summary>
    /// Sweeps only bodies fast enough to cross their own size in one step. Slower ones cannot
    /// tunnel, and every swept pair costs time and allocates inside the solver. True when a body with a
    /// solid shape is swept this step.
    /// </summary>
    bool UpdateContinuousSweeps()
    {
        bool any = false;
        // a pair is swept when either side asks: scenery never asks, a fast body asks as a bullet
        for (int i = 0; i < _bodies.Count; i++)
        {
            FetchBodiesAhead(i);
            var b = _bodies[i];
            var ab = b.Aether!;
            if (ab.BodyType != ABodyType.Dynamic) { ab.IgnoreCCD = true; continue; }
            float travel = ab.LinearVelocity.Length() * GameClock.FixedDeltaTime;
            // the shapes change only when a collider comes or goes: walking them every step read
            // every vertex of every body
            if (b.ExtentOf != ab)
            {
                b.Extent = SmallestExtent(ab);
                b.ExtentOf = ab;
            }
            bool fast = travel >= b.Extent;
            ab.IsBullet = fast;
            ab.IgnoreCCD = !fast;
            // one with no solid shape (only triggers) sweeps against nothing
            any |= fast && b.Extent > 0f;
        }
        return any;
    }

    static float SmallestExtent(ABody ab)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var fixtures = ab.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
        {
            var fx = fixtures[f];
            if (fx.IsSensor || fx.Shape is not APolygon poly) continue;
            var v = poly.Vertices;
            for (int k = 0; k < v.Count; k++)
            {
                var p = v[k];
                if (p.X < minX) minX = p.X;
                if (p.X > maxX) maxX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.Y > maxY) maxY = p.Y;
            }
        }
        if (minX > maxX) return 0f;
        return MathF.Min(maxX - minX, maxY - minY);
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            FetchBodiesAhead(i);
            var b = _bodies[i];
            var ab = b.Aether!;
            if (ab.BodyType == ABodyType.Static) continue;
            if (b.Held)
            {
                PutBackHeld(b);
                continue;
            }
            var p = ab.Position;
            float yaw = GroundPlane.YawFromAngle(ab.Rotation);
            var t = b.Transform;
            // against the transform as it is now: a parent body may just have moved it
            var pos = t.Position;
            var rot = t.Rotation;
            bool moved = p.X != pos.X || p.Y != pos.Z;
            bool turned = MathF.Abs(GroundPlane.WrapAngle(yaw - GroundPlane.YawOf(rot))) > 1e-6f;
            if (!moved && !turned) continue;
            if (moved)
            {
                pos.X = p.X;
                pos.Z = p.Y;
                t.Position = pos;
            }
            if (turned) t.Rotation = GroundPlane.WithYaw(rot, yaw);
            var back = t.Position;
            b.LastX = back.X;
            b.LastZ = back.Z;
            b.LastYaw = GroundPlane.YawOf(t.Rotation);
            b.SeenVersion = -1;
        }
    }

    void SyncFromTransforms()
    {
        StartOwedPoses();
        SyncMovedBodies();
        // in the order the colliders came, as fixtures are made in it
        PutWakingInIdOrder();
        int kept = 0, keptSorted = 0, sorted = _waking.Count;
        // a collider woken while this runs is looked at in this pass too
        for (int i = 0; i < _waking.Count; i++)
        {
            FetchAhead(i);
            var w = _waking[i];
            var c = w.Collider;
            if (c.Live && !c.Settled) UpdateCollider(c);
            // a body's colliders and moving ones stay unsettled: they are looked at every step
            if (c.Live && !c.Settled)
            {
                _waking[kept++] = w;
                if (i < sorted) keptSorted++;
            }
            else
            {
                c.Waking = false;
                c.TransformOrNull?.ColliderMaySettle();
            }
        }
        _waking.RemoveRange(kept, _waking.Count - kept);
        _wakingSorted = keptSorted;
    }

    /// <summary>
    /// A large scene's colliders lie far apart in memory: while one is looked at, the memory of
    /// the next ones (the collider, then its transform, outline and the head of its own body,
    /// where the library keeps its contacts) is fetched.
    /// </summary>
    void FetchAhead(int i)
    {
        var list = CollectionsMarshal.AsSpan(_waking);
        // the collider and, made with it and lying just after it, its outline
        if (i + 16 < list.Length) Prefetch.Lines(list[i + 16].Collider, 8);
        if (i + 10 >= list.Length) return;
        var next = list[i + 10].Collider;
        Prefetch.Lines(next.TransformOrNull, 3);
        Prefetch.Lines(next.OwnStatic, 2);
    }

    void FetchBodiesAhead(int i) => FetchAhead(_bodies, i);

    /// <summary>The bodies a loop comes to next: the body, then its transform and its body in the library.</summary>
    static void FetchAhead(List<Body> bodies, int i)
    {
        var list = CollectionsMarshal.AsSpan(bodies);
        if (i + 8 < list.Length) Prefetch.Lines(list[i + 8], 2);
        if (i + 4 >= list.Length) return;
        var ahead = list[i + 4];
        Prefetch.Lines(ahead.TransformOrNull, 4);
        Prefetch.Lines(ahead.Aether, 6);
    }

    /// <summary>The bodies' colliders a loop comes to next: the collider, then its outline and its host in the library.</summary>
    static void FetchAhead(List<Collider> colliders, int i)
    {
        var list = CollectionsMarshal.AsSpan(colliders);
        if (i + 8 < list.Length) Prefetch.Lines(list[i + 8], 6);
        if (i + 4 >= list.Length) return;
        var ahead = list[i + 4];
        Prefetch.Lines(ahead.HostAether, 4);
        Prefetch.Lines(ahead.Local, 2);
    }

    internal struct Waker
    {
        public int Id;
        public Collider Collider;
    }

    readonly struct ByWakerId : IComparer<Waker>
    {
        public int Compare(Waker a, Waker b) => a.Id.CompareTo(b.Id);
    }

    /// <summary>
    /// The colliders kept from the last step are in id order already: the ones woken since are
    /// sorted by themselves and merged in, so however many wake at once the cost stays n log n
    /// (an insertion sort of the whole list moved every kept one past each newcomer). Only the
    /// list is read, not the colliders.
    /// </summary>
    void PutWakingInIdOrder()
    {
        var list = CollectionsMarshal.AsSpan(_waking);
        if (_wakingIdsStale)
        {
            // a collider came back under a new id while it was still listed
            _wakingIdsStale = false;
            for (int i = 0; i < list.Length; i++) list[i].Id = list[i].Collider.Id;
            list.Sort(new ByWakerId());
            return;
        }
        InIdOrder(list, Math.Min(_wakingSorted, list.Length), ref _wakerScratch);
    }

    /// <summary>Puts the list in id order, the first <paramref name="sorted"/> being in order already.</summary>
    internal static void InIdOrder(Span<Waker> list, int sorted, ref Waker[] scratch)
    {
        var tail = list[sorted..];
        if (tail.Length == 0) return;
        if (tail.Length > 1) tail.Sort(new ByWakerId());
        if (sorted == 0 || list[sorted - 1].Id <= tail[0].Id) return;
        // merge from the back, the newcomers held aside
        if (scratch.Length < tail.Length) scratch = new Waker[Math.Max(tail.Length, scratch.Length * 2)];
        var aside = scratch.AsSpan(0, tail.Length);
        tail.CopyTo(aside);
        int a = sorted - 1, b = aside.Length - 1, k = list.Length - 1;
        while (b >= 0)
        {
            if (a >= 0 && list[a].Id > aside[b].Id) list[k--] = list[a--];
            else list[k--] = aside[b--];
        }
        aside.Clear();
    }

    /// <summary>A live collider is no longer settled: the next step looks at it.</summary>
    internal void Wake(Collider c)
    {
        c.Waking = true;
        _waking.Add(new Waker { Id = c.Id, Collider = c });
    }

    /// <summary>A body's transform changed: the next sync looks at it (and only the bodies so marked).</summary>
    internal void BodyMayHaveMoved(Body b)
    {
        if (b.SyncQueued || b.Aether == null) return;
        b.SyncQueued = true;
        _toSync.Add(b);
    }

    void SyncMovedBodies()
    {
        // every query asks this: only the bodies whose transforms were touched are looked at
        for (int i = 0; i < _toSync.Count; i++)
        {
            FetchAhead(_toSync, i);
            var b = _toSync[i];
            b.SyncQueued = false;
            if (b.Aether == null) continue;
            var t = b.Transform;
            // every query asks this: a transform that has not changed since it last matched needs no second look
            int version = t.Version;
            if (version == b.SeenVersion) continue;
            var pos = t.Position;
            if (pos.X != b.LastX || pos.Z != b.LastZ ||
                MathF.Abs(GroundPlane.WrapAngle(GroundPlane.YawOf(t.Rotation) - b.LastYaw)) > 1e-5f)
                SyncBodyFromTransform(b);
            // the body now matches this transform (synced from it, or it already did)
            if (b.Aether != null) b.SeenVersion = version;
        }
        _toSync.Clear();
    }

    // ---- colliders -------------------------------------------------------------------

    internal void MarkStructureDirty(Collider c)
    {
        _structureDirty = true;
        _unresolved.Add(c);
    }

    /// <summary>An object changed parent: its colliders and those below it may have another host now.</summary>
    internal void HierarchyChanged(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Live: true } c) MarkStructureDirty(c);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) HierarchyChanged(children[i]);
    }

    void RefreshLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _movingStale = true;
        _bodyColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Fixture == null) continue;
            if (c.HostBody != null) _bodyColliders.Add(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Live || c.Destroyed) return;
        c.Live = true;
        c.Id = _nextColliderId++;
        // still listed under the id it had before it was taken away
        if (c.Waking) _wakingIdsStale = true;
        c.ShapeDirty = true; c.Settled = false;
        c.Moves = false;
        // a collider's transform tells it when it moves, so settled scenery need not be looked at every step
        c.Transform.WatchedByPhysics = true;
        c.ListSlot = _colliders.Count;
        _colliders.Add(c);
        _world.ProbeCount(FrameProbe.Event.ColliderAdded);
        _structureDirty = true;
        _unresolved.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Live) return;
        _world.ProbeCount(FrameProbe.Event.ColliderRemoved);
        var host = c.HostBody;
        DropFixture(c);
        c.Live = false;
        RemoveInOrder(_colliders, c);
        c.ListSlot = -1;
        if (host != null) MarkMassDirty(host);
        _structureDirty = true;
        ForgetPairs(c);
        c.HostBody = null;
        // the bodies' list changes only with a body's collider: a pick-up taken from the
        // scenery rebuilt it from every collider of the level
        if (host != null) _listsDirty = true;
    }

    // List.Remove calls Equals on every element before the match, touching each collider's
    // memory: over a level's thousand colliders that was most of a pick-up's cost. The order
    // stays, since fixtures are made in it.
    static void RemoveInOrder(List<Collider> list, Collider c)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], c)) { list.RemoveAt(i); return; }
    }

    void DropFixture(Collider c)
    {
        if (c.HostBody != null)
        {
            _listsDirty = true;
            c.HostBody.ExtentOf = null;
        }
        _grid.Remove(c);
        if (c.Fixture != null && c.HostAether != null && c.HostAether.World != null)
        {
            if (c.HostBody == null && c.OwnStatic == null) Retire(c.Fixture);
            else c.HostAether.Remove(c.Fixture);
        }
        c.Fixture = null;
        c.HostAether = null;
        if (c.OwnStatic != null)
        {
            if (c.OwnStatic.World != null) _aether.Remove(c.OwnStatic);
            c.OwnStatic = null;
            c.PoseOwed = false;
            c.FatOf = null;
        }
    }

    // ---- shapes leaving the shared scenery bodies -------------------------------------

    /// <summary>Shapes taken off the shared scenery bodies that are still in the physics library's world.</summary>
    readonly List<AFixture> _retired = new();

    /// <summary>
    /// Retired shapes left in the library's world until the scene goes: each costs nothing there but
    /// a place in its tree, while taking one out costs microseconds in whichever frame does it.
    /// Beyond this many (a scene that switches its scenery on and off without end) one leaves a step.
    /// </summary>
    const int RetiredKept = 64;

    /// <summary>
    /// A shape leaves a shared scenery body, which holds hundreds, when the scene goes: the library
    /// searches the body's list of shapes for it and walks them all again to sum their masses, so a
    /// level's content switched off at once (the parking modes' success) cost a hundred microseconds
    /// in one frame. Made a sensor without a collider it takes no part at once: the solver ignores
    /// sensors and our passes never see it.
    /// </summary>
    void Retire(AFixture fixture)
    {
        fixture.IsSensor = true;
        // and meets nothing: a sensor still makes contacts, tested for overlap every step (allocating
        // inside the library) wherever a body passes the spot a moving piece of scenery started from
        fixture.CollidesWith = ACategory.None;
        fixture.Tag = null;
        _retired.Add(fixture);
    }

    /// <summary>Takes retired shapes out of the library's world: all (a scene going), or one beyond those kept.</summary>
    internal void RemoveRetired(bool all)
    {
        int n = all ? _retired.Count : Math.Min(1, _retired.Count - RetiredKept);
        for (int i = 0; i < n; i++)
        {
            var f = _retired[i];
            if (f.Body is { World: not null } host) host.Remove(f);
        }
        _retired.RemoveRange(0, n);
    }

    internal static Body? FindHost(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Body b && !b.Destroyed && b.Aether != null) return b;
        }
        return null;
    }

    /// <summary>
    /// Gives colliders whose host may have changed their fixtures, then masses and hinges. Only
    /// the colliders that changed are looked at, unless a body came, which may take any of them.
    /// </summary>
    void ResolveStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        if (_resolveAll)
        {
            _resolveAll = false;
            _unresolved.Clear();
            for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
        }
        else
        {
            // resolving may mark others (and the same one again): walk by index
            for (int i = 0; i < _unresolved.Count; i++)
                if (_unresolved[i].Live) Resolve(_unresolved[i]);
            _unresolved.Clear();
        }
        // bodies and hinges only when one may need it: a pick-up taken from the scenery walked them all
        if (_massesDirty)
        {
            _massesDirty = false;
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].MassDirty) ApplyMass(_bodies[i]);
        }
        if (_jointsMissing)
        {
            // a joint can only be made once both its bodies are in the world: a body's coming sets this again
            _jointsMissing = false;
            for (int i = 0; i < _hinges.Count; i++)
            {
                var h = _hinges[i];
                if (h.Joint == null && h.A.Aether != null && h.B.Aether != null) CreateJoint(h);
            }
        }
    }

    // some body's mass may be out of date / some hinge may be waiting for its joint
    bool _massesDirty = true, _jointsMissing = true;

    void MarkMassDirty(Body b)
    {
        b.MassDirty = true;
        _massesDirty = true;
    }

    void Resolve(Collider c)
    {
        var host = FindHost(c);
        if (host != c.HostBody || c.Fixture == null) { c.ShapeDirty = true; c.Settled = false; UpdateCollider(c); }
    }

    /// <summary>Refreshes a collider's height range and, when its shape or host changed, its fixture.</summary>
    void UpdateCollider(Collider c)
    {
        var t = c.Transform;
        // most colliders are static scenery that never moves: an unchanged transform needs no look at its matrix
        int version = t.Version;
        bool settled = !c.ShapeDirty && c.Fixture != null && c.HostBody == null;
        if (settled && version == c.SettledVersion) { c.Settled = true; return; }
        var w = t.WorldMatrix;
        if (settled && w == c.ShapeKey)
        {
            // a moving piece come to rest: its body takes the pose it stopped at
            PayPose(c);
            c.SettledVersion = version;
            c.Settled = true;
            return;
        }
        c.SettledVersion = -1;
        c.Settled = false;
        bool placedStatic = !c.ShapeDirty && c.Fixture != null && c.HostBody == null;
        if (c.ShapeDirty) c.RefreshBox();
        var box = Bounds.FromCenterSize(c.BoxCenter, c.BoxSize).Transformed(w);
        c.MinY = box.Min.Y;
        c.MaxY = box.Max.Y;

        var host = c.HostBody;
        if (c.ShapeDirty || c.Fixture == null) host = FindHost(c);
        Matrix4x4 key;
        Vector3 scaleKey;
        if (host != null)
        {
            key = ChainToBody(c.Object, host.Object);
            scaleKey = host.Transform.LossyScale;
        }
        else
        {
            key = w;
            scaleKey = default;
        }
        bool hostChanged = host != c.HostBody || c.Fixture == null;
        if (!hostChanged && !c.ShapeDirty && key == c.ShapeKey && scaleKey == c.ScaleKey) return;

        Span<AVec> fresh = stackalloc AVec[8];
        int n;
        float staticYaw = 0f;
        if (host != null)
        {
            n = FootprintInBody(c, key * Matrix4x4.CreateScale(scaleKey), fresh);
        }
        else
        {
            // scenery shares one static body; a piece that moves gets a body of its own
            if (placedStatic && key != c.ShapeKey) c.Moves = true;
            if (c.Moves && !c.IsTrigger)
            {
                staticYaw = GroundPlane.YawOf(t.Rotation);
                n = FootprintInStatic(c, w, staticYaw, fresh);
            }
            else n = FootprintInWorld(c, w, fresh);
        }
        bool shapeChanged = hostChanged || c.ShapeDirty || !SameShape(c.Local, c.LocalCount, fresh, n);
        c.ShapeKey = key;
        c.ScaleKey = scaleKey;
        c.ShapeDirty = false;

        if (host == null)
        {
            if (!c.Moves)
            {
                CopyShape(c, fresh, n);
                RebuildFixture(c, null);
                _grid.Place(c);
                return;
            }
            if (c.IsTrigger)
            {
                // a moving trigger of the scenery (a spinning coin) is met only by our own passes, as a
                // still one is: its outline follows it in world space and nothing in the physics
                // library's world moves with it
                CopyShape(c, fresh, n);
                if (c.Fixture == null || c.HostAether != null) RebuildFixture(c, null);
                else ComputeWorldFootprint(c);
                _grid.Place(c);
                return;
            }
            var at = new AVec(w.M41, w.M43);
            float angle = GroundPlane.AngleFromYaw(staticYaw);
            if (shapeChanged || c.OwnStatic == null)
            {
                CopyShape(c, fresh, n);
                RebuildFixture(c, null, at, angle);
            }
            PlaceMovingPiece(c, at, angle);
            ComputeWorldFootprint(c, at, angle);
            _grid.Place(c);
            return;
        }
        if (!shapeChanged) return;
        CopyShape(c, fresh, n);
        var previous = c.HostBody;
        RebuildFixture(c, host);
        if (previous != null && previous != host) MarkMassDirty(previous);
        MarkMassDirty(host);
        _structureDirty = true;
    }

    static void CopyShape(Collider c, Span<AVec> fresh, int n)
    {
        for (int i = 0; i < n; i++) c.Local[i] = fresh[i];
        c.LocalCount = n;
        c.WorldVertsMade = false;
    }

    /// <summary>A moving piece's own body starts where the piece is (<paramref name="at"/>, <paramref name="angle"/>).</summary>
    void RebuildFixture(Collider c, Body? host, AVec at = default, float angle = 0f)
    {
        DropFixture(c);
        if (host == null && c.IsTrigger)
        {
            // a trigger of the scenery is met only by our own passes (pairs and queries read its
            // outline; the solver never sees a sensor): its shape stays out of the physics library's
            // world, so taking a coin or showing the next checkpoint changes nothing there
            c.Fixture = new AFixture(new APolygon(Outline(c), 0f)) { Tag = c, IsSensor = true, Friction = c.Friction, Restitution = c.Restitution };
            c.HostAether = null;
            c.HostBody = null;
            ComputeWorldFootprint(c);
            return;
        }
        ABody ab;
        if (host != null) ab = host.Aether!;
        else if (c.Moves)
        {
            // made in place, its shape enters the broad-phase's tree once, where it is, rather than at
            // the origin and then again where it is (thousands of pieces doing so left a poor tree)
            ab = _aether.CreateBody(at, angle, ABodyType.Static);
            ab.Tag = c;
            // scenery that code moves (spinning coins, gates) is placed, not swept
            ab.IgnoreCCD = true;
            c.OwnStatic = ab;
        }
        else ab = SceneryBody(c);
        var verts = Outline(c);
        // a body sums all its fixtures' mass on each add of a dense one: the shared scenery body
        // holds hundreds, so its shapes get their density once they are on it
        bool shared = host == null && !c.Moves && !c.IsTrigger;
        var fixture = ab.CreateFixture(new APolygon(verts, c.IsTrigger || shared ? 0f : 1f));
        if (shared) fixture.Shape.Density = 1f;
        fixture.Tag = c;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Restitution;
        if (c.IsTrigger)
        {
            // triggers are found by our own overlap pass; the solver never sees them
            fixture.IsSensor = true;
            fixture.CollidesWith = ACategory.None;
        }
        c.Fixture = fixture;
        c.HostAether = ab;
        c.HostBody = host;
        if (host != null)
        {
            _listsDirty = true;
            host.ExtentOf = null;
        }
        ComputeWorldFootprint(c);
    }

    static AVertices Outline(Collider c)
    {
        var verts = new AVertices(c.LocalCount);
        for (int i = 0; i < c.LocalCount; i++) verts.Add(c.Local[i]);
        return verts;
    }

    /// <summary>The shared static body of the square the collider's outline is centred in (its outline is in world space).</summary>
    ABody SceneryBody(Collider c)
    {
        float x = 0f, z = 0f;
        for (int i = 0; i < c.LocalCount; i++)
        {
            x += c.Local[i].X;
            z += c.Local[i].Y;
        }
        if (c.LocalCount > 0) { x /= c.LocalCount; z /= c.LocalCount; }
        long key = ((long)(int)MathF.Floor(x / SceneryCell) << 32) | (uint)(int)MathF.Floor(z / SceneryCell);
        if (!_scenery.TryGetValue(key, out var body))
        {
            body = _aether.CreateBody(AVec.Zero, 0f, ABodyType.Static);
            // a pair is swept when either side asks: scenery never asks
            body.IgnoreCCD = true;
            _scenery[key] = body;
        }
        return body;
    }

    static Matrix4x4 ChainToBody(SceneObject from, SceneObject body)
    {
        var m = Matrix4x4.Identity;
        for (var o = from; o != null && o != body; o = o.Parent)
        {
            var t = o.Transform;
            m = m * (Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                     * Matrix4x4.CreateTranslation(t.LocalPosition));
        }
        return m;
    }

    // ---- hinges ----------------------------------------------------------------------

    /// <summary>
    /// Pins <paramref name="b"/> to <paramref name="a"/> at a world point; b may turn against a
    /// by up to <paramref name="limitDegrees"/> either way (0 leaves it free).
    /// </summary>
    public Hinge CreateHinge(Body a, Body b, Vector3 worldAnchor, float limitDegrees)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) throw new ArgumentException("A hinge joins two different bodies.");
        var la = ToBodyLocal(a, worldAnchor);
        var lb = ToBodyLocal(b, worldAnchor);
        float reference = GroundPlane.AngleFromYaw(b.Yaw) - GroundPlane.AngleFromYaw(a.Yaw);
        var h = new Hinge(this, a, b, la, lb, reference, limitDegrees);
        _hinges.Add(h);
        if (a.Aether != null && b.Aether != null) CreateJoint(h);
        return h;
    }

    internal void RemoveHinge(Hinge h)
    {
        if (h.Joint != null)
        {
            _aether.Remove(h.Joint);
            h.Joint = null;
        }
        _hinges.Remove(h);
    }

    void CreateJoint(Hinge h)
    {
        var joint = new ARevolute(h.A.Aether!, h.B.Aether!, h.LocalA, h.LocalB, false);
        joint.ReferenceAngle = h.ReferenceAngle;
        h.ApplyLimit(joint);
        _aether.Add(joint);
        h.Joint = joint;
    }

    static AVec ToBodyLocal(Body b, Vector3 world)
    {
        Vector3 origin;
        float yaw;
        if (b.Aether != null)
        {
            var p = b.Aether.Position;
            origin = new Vector3(p.X, 0f, p.Y);
            yaw = GroundPlane.YawFromAngle(b.Aether.Rotation);
        }
        else
        {
            origin = b.Transform.Position;
            yaw = GroundPlane.YawOf(b.Transform.Rotation);
        }
        float dx = world.X - origin.X, dz = world.Z - origin.Z;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // inverse of the plane rotation by -yaw
        return new AVec(c * dx - s * dz, s * dx + c * dz);
    }
}
