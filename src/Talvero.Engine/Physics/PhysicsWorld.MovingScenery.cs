using System.Runtime.CompilerServices;
using ABroadPhase = nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<nkast.Aether.Physics2D.Dynamics.FixtureProxy>;
using AProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Talvero.Engine;

// Moving scenery (spinning or sliding static pieces with a body of their own in the physics
// library): placing one there walks its body, fixture, shape, outline and broad-phase node, most
// of a large level's step in memory the cache does not hold. Nothing reads that pose while the
// piece touches nothing and stays inside the box the broad-phase keeps around it, so such a move
// is only noted here and handed to the library once something could read it. The library sees the
// same boxes, pairs and contacts in the same order as if every move had been made at once.
public sealed partial class PhysicsWorld
{
    /// <summary>Pieces whose newest pose the library's body has not been given yet (each once, this step).</summary>
    readonly List<Collider> _owedPoses = new();
    /// <summary>Owed pieces that came into contact with something since: the next step reads their pose.</summary>
    readonly List<Collider> _owedMet = new();
    ABroadPhase? _broadPhase;

    /// <summary>Hands every move of moving scenery to the library at once (to check that noting them changes nothing).</summary>
    internal bool PlaceEveryMove { get; set; }

    /// <summary>Moves of moving scenery noted rather than handed to the library, since the world began.</summary>
    internal long MovesNoted { get; private set; }

    // the library keeps these to itself; read to know exactly when it would act on its own
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    static extern ref bool WorldHasNewFixture(AWorld world);

    static class BroadPhaseFields<T> where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        public static extern ref int MoveCount(nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<T> broadPhase);
    }

    /// <summary>Watches the pairs the broad-phase reports: an owed piece that gains a contact is placed before the step reads it.</summary>
    void WatchPairs()
    {
        var cm = _aether.ContactManager;
        _broadPhase = cm.BroadPhase as ABroadPhase;
        var add = cm.OnBroadphaseCollision;
        var broadPhase = cm.BroadPhase;
        cm.OnBroadphaseCollision = (int a, int b) =>
        {
            add(a, b);
            if (_owedPoses.Count == 0) return;
            NoteOwedMet(broadPhase.GetProxy(a));
            NoteOwedMet(broadPhase.GetProxy(b));
        };
    }

    void NoteOwedMet(in AProxy proxy)
    {
        if (proxy.Fixture?.Tag is Collider { PoseOwed: true, OwedMet: false } c && c.OwnStatic?.ContactList != null)
        {
            c.OwedMet = true;
            _owedMet.Add(c);
        }
    }

    /// <summary>True while the broad-phase holds moves it has not paired yet (the next placing would pair them).</summary>
    bool MovesPending => _broadPhase == null || BroadPhaseFields<AProxy>.MoveCount(_broadPhase) > 0;

    /// <summary>Puts a moving piece's own body at its pose, or notes the pose while nothing can read it.</summary>
    void PlaceMovingPiece(Collider c, AVec p, float angle)
    {
        var ab = c.OwnStatic!;
        if (!PlaceEveryMove && c.FatOf == c.Fixture && ab.ContactList == null && !MovesPending && InsideFatBox(c, p, angle))
        {
            MovesNoted++;
            // the library would only store the pose: its broad-phase box holds the shape still
            c.PlacedAt = p;
            c.PlacedAngle = angle;
            c.PoseOwed = true;
            _owedPoses.Add(c);
            return;
        }
        c.PoseOwed = false;
        ab.SetTransform(ref p, angle);
        RememberFatBox(c);
    }

    /// <summary>The library's body takes the pose noted for it.</summary>
    static void PayPose(Collider c)
    {
        if (!c.PoseOwed) return;
        c.PoseOwed = false;
        // inside the box, so the broad-phase does not move and pairs nothing
        c.OwnStatic?.SetTransformIgnoreContacts(ref c.PlacedAt, c.PlacedAngle);
    }

    /// <summary>
    /// Before the library steps: pieces that may have met something since their pose was noted
    /// get it, and all of them when the step itself pairs new shapes or sweeps fast bodies
    /// (both read poses before the next sync could hand them over).
    /// </summary>
    void PayOwedPoses(bool sweeping)
    {
        if (_owedPoses.Count == 0) return;
        var owed = sweeping || WorldHasNewFixture(_aether) ? _owedPoses : _owedMet;
        for (int i = 0; i < owed.Count; i++) PayPose(owed[i]);
        ForgetOwedMet();
    }

    /// <summary>The sync starts a fresh list: every owed piece is unsettled and comes through it again.</summary>
    void StartOwedPoses()
    {
        _owedPoses.Clear();
        ForgetOwedMet();
    }

    void ForgetOwedMet()
    {
        for (int i = 0; i < _owedMet.Count; i++) _owedMet[i].OwedMet = false;
        _owedMet.Clear();
    }

    void RememberFatBox(Collider c)
    {
        var fixture = c.Fixture;
        c.FatOf = null;
        if (fixture == null || fixture.ProxyCount != 1 || _broadPhase == null) return;
        _broadPhase.GetFatAABB(fixture.Proxies[0].ProxyId, out var fat);
        c.FatMinX = fat.LowerBound.X;
        c.FatMinY = fat.LowerBound.Y;
        c.FatMaxX = fat.UpperBound.X;
        c.FatMaxY = fat.UpperBound.Y;
        c.FatOf = fixture;
    }

    /// <summary>
    /// Whether the shape at this pose lies inside the broad-phase box by a clear margin: the
    /// library's own box of it (its outline turned and moved, grown by the polygon skin) then
    /// lies inside too, whatever its last bits of rounding.
    /// </summary>
    static bool InsideFatBox(Collider c, AVec p, float angle)
    {
        const float Margin = 1e-3f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var local = c.Local;
        for (int k = 0; k < c.LocalCount; k++)
        {
            var l = local[k];
            float x = cos * l.X - sin * l.Y + p.X, y = sin * l.X + cos * l.Y + p.Y;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        const float grow = ASettings.PolygonRadius + Margin;
        return minX - grow >= c.FatMinX && minY - grow >= c.FatMinY && maxX + grow <= c.FatMaxX && maxY + grow <= c.FatMaxY;
    }
}
