/*
 * Turns touching and overlapping colliders into enter, leave and collision calls on components.
 * During the step OnPreSolve switches off contacts that must not push and notes the rest.
 * CollectSolidBegins and CollectTriggerPairs then compare this step's pair keys with the last
 * step's, append the differences to _events and swap the current and previous sets, so they expect
 * one run per step. DispatchEvents walks that queue and hands each event to both sides.
 * ForgetPairs cuts in when a collider goes, even in mid-dispatch, and edits the queue and the
 * remembered pairs to match.
 */
using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

// Contacts: solid contacts come from the solver (filtered by height), trigger overlaps from our
// own pass over the bodies' colliders. Both are diffed against the last step and dispatched
// right after it.
public sealed partial class PhysicsWorld
{
    enum EventKind : byte { Enter, Leave, Collision }

    struct ContactEvent
    {
        public EventKind Kind;
        /// <summary>
        /// Marks an event to be skipped. It stays in the list, because removing it would shift the
        /// indices under a running dispatch.
        /// </summary>
        public bool Cancelled;
        public long Key;
        public Collider A, B;
        /// <summary>
        /// Taken when the event or pair is recorded, so a leave still reaches the body even if the
        /// collider has since lost its host.
        /// </summary>
        public Body? BodyA, BodyB;
        public Vector3 Point;
        public float Speed;
    }

    /// <summary>
    /// An overlap remembered from step to step, with the trigger in A. If both are triggers, A is
    /// the one with the lower id.
    /// </summary>
    struct TriggerPair
    {
        public long Key;
        public Collider A, B;
        public Body? BodyA, BodyB;
    }

    struct SolidTouch
    {
        public long Key;
        public Collider A, B;
        public Vector3 Point;
        public float Speed;
    }

    readonly List<Collider> _sceneryHits = new();
    static readonly Comparison<Collider> OlderFirst = static (a, b) => a.Id.CompareTo(b.Id);
    List<TriggerPair> _pairs = new();
    List<TriggerPair> _newPairs = new();
    HashSet<long> _pairKeys = new(PackedKeys.Comparer);
    HashSet<long> _newPairKeys = new(PackedKeys.Comparer);
    /// <summary>
    /// Scratch for ForgetPairs: keys whose enter was dropped before delivery and which therefore
    /// get no leave.
    /// </summary>
    readonly HashSet<long> _cancelledEnters = new(PackedKeys.Comparer);
    readonly List<SolidTouch> _solidNow = new();
    HashSet<long> _solidNowKeys = new(PackedKeys.Comparer);
    /// <summary>
    /// Pairs that touched in the step before; a key found here means the touch is not new and
    /// raises no collision.
    /// </summary>
    HashSet<long> _solidKeys = new(PackedKeys.Comparer);
    readonly List<long> _keyScratch = new();
    readonly List<ContactEvent> _events = new();
    readonly List<Component> _receivers = new();
    bool _dispatching;
    /// <summary>
    /// Index of the event being delivered, or -1 outside a dispatch. ForgetPairs edits only what
    /// lies after it.
    /// </summary>
    int _dispatchCursor = -1;

    /// <summary>
    /// Puts the lower id in the high half, so the order of the arguments does not matter: ids 7 and
    /// 3 give 3 * 2^32 + 7 either way. ForgetPairs takes the halves apart again.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Strict on both sides, so a box standing exactly on another (0 to 2 and 2 to 4) does not
    /// overlap it.
    /// </summary>
    static bool HeightsOverlap(Collider a, Collider b) => a.MinY < b.MaxY && b.MinY < a.MaxY;

    // inside the solver's step: no game code runs here, we only take notes
    void OnPreSolve(AContact contact, ref AManifold oldManifold)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        // the solver asks about pairs whose outlines are near but not yet touching too
        if (!contact.IsTouching || contact.Manifold.PointCount == 0) return;
        // Comes before the height test and the note, so a held body resting against scenery is
        // neither pushed nor reported.
        if (_held.Count > 0 && HeldAgainstUnmoving(contact))
        {
            contact.Enabled = false;
            return;
        }
        if (!HeightsOverlap(a, b))
        {
            // The solver works in the ground plane only and would push a body off something it
            // passes above or below. The switch lasts for one step, so this is decided anew each
            // time.
            contact.Enabled = false;
            return;
        }
        long key = PairKey(a, b);
        // Two colliders can be asked about more than once in a step; only the first answer is
        // noted.
        if (!_solidNowKeys.Add(key)) return;
        contact.GetWorldManifold(out var normal, out var points);
        int count = contact.Manifold.PointCount;
        var p = points[0];
        // With two contact points the middle of them stands for the touch.
        if (count > 1) p = new AVec((points[0].X + points[1].X) * 0.5f, (points[0].Y + points[1].Y) * 0.5f);
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(ref p);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(ref p);
        // Closing speed along the normal only, sliding left out: velocities (3, 0) and (-1, 0)
        // with normal (1, 0) give 4. This runs before the solver changes the velocities, so it is
        // the speed of the impact.
        float speed = MathF.Abs((va.X - vb.X) * normal.X + (va.Y - vb.Y) * normal.Y);
        // The plane has no height, so the middle of the shared span is used: 0 to 2 against 1 to 5
        // share 1 to 2, giving 1.5.
        float y = (MathF.Max(a.MinY, b.MinY) + MathF.Min(a.MaxY, b.MaxY)) * 0.5f;
        _solidNow.Add(new SolidTouch { Key = key, A = a, B = b, Point = new Vector3(p.X, y, p.Y), Speed = speed });
    }

    /// <summary>A held body meets scenery or another kinematic body: as a kinematic one, it does not.</summary>
    static bool HeldAgainstUnmoving(AContact contact)
    {
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        bool heldA = ba.Tag is Body { Held: true }, heldB = bb.Tag is Body { Held: true };
        if (!heldA && !heldB) return false;
        // True when at least one side is held and neither is free to move: held against static,
        // kinematic or held. Held against an ordinary dynamic body is false, so it still pushes
        // that body.
        return (heldA || ba.BodyType != ABodyType.Dynamic) && (heldB || bb.BodyType != ABodyType.Dynamic);
    }

    /// <summary>
    /// Raises a collision only for pairs that did not touch in the step before, so a lasting touch
    /// is reported once. After the swap _solidNowKeys holds the older keys; it and _solidNow must
    /// be emptied before the next step takes notes.
    /// </summary>
    void CollectSolidBegins()
    {
        for (int i = 0; i < _solidNow.Count; i++)
        {
            var s = _solidNow[i];
            if (!s.A.Live || !s.B.Live || _solidKeys.Contains(s.Key)) continue;
            _events.Add(new ContactEvent
            {
                Kind = EventKind.Collision, Key = s.Key, A = s.A, B = s.B,
                BodyA = s.A.HostBody, BodyB = s.B.HostBody, Point = s.Point, Speed = s.Speed,
            });
        }
        (_solidKeys, _solidNowKeys) = (_solidNowKeys, _solidKeys);
    }

    void CollectTriggerPairs()
    {
        _newPairs.Clear();
        _newPairKeys.Clear();
        RefreshLists();
        // every pair has a body on one side and a trigger on one side: the triggers near each
        // body collider, from both grids, in the order they were made (so events keep one order)
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            FetchAhead(_bodyColliders, i);
            var q = _bodyColliders[i];
            _grid.Query(q.WMinX, q.WMinY, q.WMaxX, q.WMaxY, _sceneryHits, GridPick.Triggers);
            // This also returns q itself if it is a trigger, and finds two body triggers once from
            // each side; TryPair drops both cases.
            _moving.Query(q.WMinX, q.WMinY, q.WMaxX, q.WMaxY, _sceneryHits, GridPick.Triggers);
            if (_sceneryHits.Count > 1) _sceneryHits.Sort(OlderFirst);
            for (int k = 0; k < _sceneryHits.Count; k++) TryPair(q, _sceneryHits[k]);
            _sceneryHits.Clear();
        }
        // a body's own volume also meets solid scenery, which is many: ask the grid
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            // Only scenery is asked here. Solids on other bodies already found this trigger in the
            // loop above, from their own side.
            var q = _bodyColliders[i];
            if (!q.IsTrigger) continue;
            _grid.Query(q.WMinX, q.WMinY, q.WMaxX, q.WMaxY, _sceneryHits, GridPick.Solids);
            for (int k = 0; k < _sceneryHits.Count; k++) TryPair(q, _sceneryHits[k]);
            _sceneryHits.Clear();
        }
        // Leaves are queued before enters, so a body crossing from one trigger into another hears
        // them in that order.
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (!_newPairKeys.Contains(p.Key)) QueueTrigger(EventKind.Leave, p);
        }
        for (int i = 0; i < _newPairs.Count; i++)
        {
            var p = _newPairs[i];
            if (!_pairKeys.Contains(p.Key)) QueueTrigger(EventKind.Enter, p);
        }
        (_pairs, _newPairs) = (_newPairs, _pairs);
        (_pairKeys, _newPairKeys) = (_newPairKeys, _pairKeys);
    }

    void TryPair(Collider q, Collider o)
    {
        // Colliders of the same body never pair with each other.
        if (o == q || !o.Live || o.Fixture == null || q.HostBody == o.HostBody) return;
        if (!HeightsOverlap(q, o)) return;
        // The cheap box test comes before the outlines, because WorldOutline computes the corners
        // the first time a placed collider needs them.
        if (q.WMaxX <= o.WMinX || o.WMaxX <= q.WMinX || q.WMaxY <= o.WMinY || o.WMaxY <= q.WMinY) return;
        if (!Overlap(WorldOutline(q), WorldOutline(o))) return;
        long key = PairKey(q, o);
        if (!_newPairKeys.Add(key)) return;
        // the trigger side first, so both orders of discovery give the same pair
        var t = q.IsTrigger && (!o.IsTrigger || q.Id < o.Id) ? q : o;
        var other = t == q ? o : q;
        _newPairs.Add(new TriggerPair { Key = key, A = t, B = other, BodyA = t.HostBody, BodyB = other.HostBody });
    }

    void QueueTrigger(EventKind kind, in TriggerPair p) =>
        _events.Add(new ContactEvent { Kind = kind, Key = p.Key, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB });

    /// <summary>A collider left the world: whoever it was inside hears it leave.</summary>
    void ForgetPairs(Collider c)
    {
        // an enter that has not been delivered yet is dropped together with its leave
        int start = _dispatching ? _dispatchCursor + 1 : 0;
        // Events up to the cursor have been delivered or are being delivered now, so their enters
        // stand and the pair still owes a leave.
        for (int i = start; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Cancelled || (e.A != c && e.B != c)) continue;
            // A queued leave answers an enter from an earlier step, so it must still go out.
            if (e.Kind == EventKind.Leave) continue;
            e.Cancelled = true;
            _events[i] = e;
            if (e.Kind == EventKind.Enter) _cancelledEnters.Add(e.Key);
        }
        // Backwards, since RemoveAt shifts the entries behind it. A leave queued here during a
        // dispatch is delivered by that same dispatch.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pairs.RemoveAt(i);
            _pairKeys.Remove(p.Key);
            if (_cancelledEnters.Remove(p.Key)) continue;
            QueueTrigger(EventKind.Leave, p);
        }
        _cancelledEnters.Clear();
        _keyScratch.Clear();
        // Keys are gathered first so the set is not changed while it is walked. Once they are
        // gone, a collider that comes back and touches again counts as a new collision.
        foreach (var key in _solidKeys)
            if ((int)(key >> 32) == c.Id || (int)(key & 0xffffffff) == c.Id) _keyScratch.Add(key);
        for (int i = 0; i < _keyScratch.Count; i++) _solidKeys.Remove(_keyScratch[i]);
    }

    // ---- dispatch --------------------------------------------------------------------

    void DispatchEvents()
    {
        if (_events.Count == 0) return;
        _dispatching = true;
        try
        {
            // handlers may add leaves (by switching colliders off): walk by index
            for (_dispatchCursor = 0; _dispatchCursor < _events.Count; _dispatchCursor++)
            {
                var e = _events[_dispatchCursor];
                if (e.Cancelled) continue;
                _world.ProbeCount(e.Kind switch
                {
                    EventKind.Enter => FrameProbe.Event.TriggerEnter,
                    EventKind.Leave => FrameProbe.Event.TriggerLeave,
                    _ => FrameProbe.Event.Collision,
                });
                switch (e.Kind)
                {
                    case EventKind.Enter:
                        // once started, both sides hear it, even if the first side's handler switches
                        // a collider off (the leave that follows then makes sense to both)
                        if (!e.A.Live || !e.B.Live) continue;
                        DeliverSide(e.A, e.BodyA, EventKind.Enter, e.B, null);
                        DeliverSide(e.B, e.BodyB, EventKind.Enter, e.A, null);
                        break;
                    case EventKind.Leave:
                        // No Live test as in the other cases: a leave is often sent because one of
                        // the colliders has just gone.
                        DeliverSide(e.A, e.BodyA, EventKind.Leave, e.B, null);
                        DeliverSide(e.B, e.BodyB, EventKind.Leave, e.A, null);
                        break;
                    case EventKind.Collision:
                        if (!e.A.Live || !e.B.Live) continue;
                        // a handler may start another dispatch (a load, a new step): give each its own pair
                        var first = _collisionA ??= new Collision();
                        var second = _collisionB ??= new Collision();
                        // Emptied while handlers run, so a nested dispatch makes its own pair.
                        // Both are put back and reused for later collisions, so a handler should
                        // copy what it wants to keep.
                        _collisionA = _collisionB = null;
                        DeliverSide(e.A, e.BodyA, EventKind.Collision, e.B, first.Set(e.A, e.B, e.Point, e.Speed));
                        DeliverSide(e.B, e.BodyB, EventKind.Collision, e.A, second.Set(e.B, e.A, e.Point, e.Speed));
                        _collisionA = first;
                        _collisionB = second;
                        break;
                }
            }
        }
        finally
        {
            // Runs even if a handler's exception gets out; the events not yet delivered are then
            // dropped.
            _events.Clear();
            _dispatching = false;
            _dispatchCursor = -1;
        }
    }

    Collision? _collisionA, _collisionB;

    /// <summary>
    /// Tells the collider's own object first, then the body's object if that is another one, as
    /// with a collider on a child. The test keeps one object from hearing the event twice.
    /// </summary>
    void DeliverSide(Collider self, Body? body, EventKind kind, Collider other, Collision? collision)
    {
        var own = self.ObjectOrNull;
        Deliver(own, kind, other, collision);
        var bodyObject = body?.ObjectOrNull;
        if (bodyObject != null && bodyObject != own) Deliver(bodyObject, kind, other, collision);
    }

    void Deliver(SceneObject? o, EventKind kind, Collider other, Collision? collision)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return;
        var handlers = o.ContactHandlers;
        if (handlers == null || handlers.Count == 0) return;
        var hook = kind switch
        {
            EventKind.Enter => HookMask.TriggerEnter,
            EventKind.Leave => HookMask.TriggerLeave,
            _ => HookMask.Collision,
        };
        _receivers.Clear();
        // Works on a copy, because a handler may add or remove components on this object.
        _receivers.AddRange(handlers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // Tested again for each receiver, since an earlier one may have disabled or destroyed
            // it or switched the object off.
            if ((c.Hooks & hook) == 0 || c.Destroyed || !c.Created || !c.Enabled || !o.ActiveInHierarchy) continue;
            long t = _world.ProbeStart();
            // With rethrow on, the first error ends the whole dispatch; otherwise it is logged and
            // the next receiver still runs.
            if (_world.RethrowComponentErrors) Invoke(c, kind, other, collision);
            else
            {
                try { Invoke(c, kind, other, collision); }
                catch (Exception e) { Log.Write($"{c.GetType().Name} on '{o.Name}': {e.Message}"); }
            }
            _world.Probe?.Call(FrameProbe.Stage.Dispatch, c, t);
        }
        _receivers.Clear();
    }

    static void Invoke(Component c, EventKind kind, Collider other, Collision? collision)
    {
        switch (kind)
        {
            case EventKind.Enter: c.CallTriggerEnter(other); break;
            case EventKind.Leave: c.CallTriggerLeave(other); break;
            default: c.CallCollision(collision!); break;
        }
    }
}
