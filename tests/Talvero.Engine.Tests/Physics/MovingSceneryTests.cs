/*
 * Stresses the physics world with scenery that moves by its transform while bodies drive through
 * it. Crowd builds a repeatable scene from Piece, with Turner moving the pieces and Roamer
 * steering the bodies. Inside records on each piece which colliders it has been told are within
 * it, and the tests compare that record with outlines worked out separately by Outline and Depth,
 * or compare whole runs with each other. The last two tests use small scenes of their own to check
 * colliders being swapped and the lookup of pieces by place.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

/// <summary>Many pieces moving at once: spinning and sliding volumes and blocks, bodies crossing them.</summary>
public class MovingSceneryTests
{
    /// <summary>Turns (and, if asked, slides back and forth) in each fixed step, before the bodies move.</summary>
    sealed class Turner : Component
    {
        public float DegreesPerStep, Slide;
        /// <summary>Comes to rest after this many steps (0: never).</summary>
        public int StopAfter;
        /// <summary>
        /// Taken in Start, so a piece has to stand at its final place before it starts; the slide
        /// swings around this point.
        /// </summary>
        Vector3 _home;
        int _steps;
        protected override void Start() => _home = Transform.Position;
        protected override void FixedTick()
        {
            if (StopAfter > 0 && _steps >= StopAfter) return;
            _steps++;
            // The angle is computed from the step count, not added to the last rotation, so
            // rounding does not build up. A piece with 2 degrees per step and StopAfter 70 rests
            // at 140 degrees.
            Transform.Rotation = Transform.FromEuler(0f, _steps * DegreesPerStep, 0f);
            // Without a slide the position is left alone, so code that moves the object from
            // outside is not overruled.
            if (Slide != 0f) Transform.Position = _home + new Vector3(MathF.Sin(_steps * 0.05f) * Slide, 0f, 0f);
        }
    }

    /// <summary>Drives its body on a wide circle, so that it keeps crossing the others.</summary>
    sealed class Roamer : Component
    {
        public float Phase;
        protected override void FixedTick()
        {
            float t = (float)World.Clock.Time + Phase;
            // Speed 6 turning at 0.7 rad/s gives a circle of radius 6 / 0.7, about 8.6 m. It is
            // set every step, so a collision disturbs the course only until the next one.
            GetComponent<Body>()!.LinearVelocity = new Vector3(MathF.Cos(t * 0.7f) * 6f, 0f, MathF.Sin(t * 0.7f) * 6f);
        }
    }

    /// <summary>Races its small body round a tight circle, fast enough to be swept every step.</summary>
    sealed class Darter : Component
    {
        protected override void FixedTick()
        {
            float t = (float)World.Clock.Time * 3f;
            // Speed 25 at 3 rad/s keeps the circle to about 8.3 m, in the midst of the crowd.
            GetComponent<Body>()!.LinearVelocity = new Vector3(MathF.Cos(t) * 25f, 0f, MathF.Sin(t) * 25f);
        }
    }

    /// <summary>Each pair it is in, as enters and leaves come, checking that they alternate.</summary>
    sealed class Inside : Component
    {
        public readonly HashSet<Collider> Now = new();
        public readonly List<string> Faults = new();
        public int Enters;
        protected override void OnTriggerEnter(Collider other)
        {
            Enters++;
            // Faults are gathered here and asserted by the test at the end, so a failure lists
            // every broken pair by name.
            if (!Now.Add(other)) Faults.Add($"{Name} entered {other.Name} twice");
        }

        protected override void OnTriggerLeave(Collider other)
        {
            if (!Now.Remove(other)) Faults.Add($"{Name} left {other.Name} without entering");
        }
    }

    static SceneObject Piece(World w, string name, Vector3 at, Vector3 size, bool trigger, float turn, float slide, BodyType? body = null)
    {
        // The box gets no contact log here; tests that compare logs add a ContactLog themselves.
        var o = PhysicsScene.Box(w, name, at, size, trigger: trigger, body: body, log: false);
        o.AddComponent<Inside>();
        // A Turner is added only to a piece that moves, so a caller that fetches it afterwards
        // must have passed a turn or a slide.
        if (turn != 0f || slide != 0f)
        {
            var t = o.AddComponent<Turner>();
            t.DegreesPerStep = turn;
            t.Slide = slide;
        }
        return o;
    }

    static HeadlessHost Crowd()
    {
        return PhysicsScene.Host(w =>
        {
            // The fixed seed gives each run the same layout. The rovers draw from the same
            // sequence after the pieces, so an extra draw anywhere shifts everything that follows.
            var rnd = new Random(5);
            for (int i = 0; i < 90; i++)
            {
                var at = new Vector3(rnd.Next(-22, 22), 0.5f, rnd.Next(-22, 22));
                // Pieces whose number divides by 3 are solid and the other 60 are volumes; the
                // removal of pieces by name in a later test relies on this.
                bool trigger = i % 3 != 0;
                // The remainders mix the kinds of motion: Piece4 stands still, Piece9 only slides,
                // Piece0 only turns and Piece1 does both.
                float turn = i % 5 == 4 ? 0f : 1f + i % 7;
                float slide = i % 4 == 1 ? 3f : 0f;
                Piece(w, "Piece" + i, at, new Vector3(1 + i % 3, 1, 1), trigger, turn, slide);
            }
            for (int i = 0; i < 14; i++)
            {
                // Rovers 3, 7 and 11 are volumes themselves, so pairs of two bodies are tested
                // along with pairs of a body and scenery.
                var o = Piece(w, "Rover" + i, new Vector3(rnd.Next(-15, 15), 0.5f, rnd.Next(-15, 15)), new Vector3(1.5f, 1, 2.5f),
                    trigger: i % 4 == 3, turn: 0f, slide: 0f, body: BodyType.Dynamic);
                o.AddComponent<Roamer>().Phase = i;
            }
        });
    }

    // ---- an outline of our own, from the transform alone ------------------------------------

    static Vector2[] Outline(Collider c)
    {
        var box = (BoxCollider)c;
        var w = c.Transform.WorldMatrix;
        var corners = new Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            // The corners run round the box: (-,-), (+,-), (+,+), (-,+). Depth takes neighbours in
            // the array as edges, so another order would give it diagonals.
            float x = (k == 0 || k == 3 ? -0.5f : 0.5f) * box.Size.X, z = (k < 2 ? -0.5f : 0.5f) * box.Size.Z;
            var p = Vector3.Transform(box.Center + new Vector3(x, 0f, z), w);
            // Dropping Y is enough because pieces turn only about the vertical axis, and in the
            // crowd all boxes fill the same heights, 0 to 1.
            corners[k] = new Vector2(p.X, p.Z);
        }
        return corners;
    }

    /// <summary>How deep two convex outlines overlap along their least axis (negative: the gap between them).</summary>
    static float Depth(Vector2[] a, Vector2[] b)
    {
        float least = float.MaxValue;
        foreach (var shape in new[] { a, b })
            for (int i = 0; i < shape.Length; i++)
            {
                var e = shape[(i + 1) % shape.Length] - shape[i];
                // The edge's normal is scaled to length 1 so that the results are in metres and
                // can be compared between edges.
                var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
                float minA = a.Min(p => Vector2.Dot(p, axis)), maxA = a.Max(p => Vector2.Dot(p, axis));
                float minB = b.Min(p => Vector2.Dot(p, axis)), maxB = b.Max(p => Vector2.Dot(p, axis));
                // Two unit squares with centres 0.8 apart give 0.5 - 0.3 = 0.2 on that axis and 1
                // on the other, so 0.2 is returned. At 1.5 apart the first becomes 0.5 - 1 = -0.5,
                // and one negative axis is enough to part them.
                least = MathF.Min(least, MathF.Min(maxA - minB, maxB - minA));
            }
        return least;
    }

    [Fact]
    public void Every_pair_of_a_moving_crowd_is_entered_once_and_inside_exactly_while_the_outlines_overlap()
    {
        using var host = Crowd();
        var all = host.World.FindComponents<Inside>();
        var rovers = all.Where(x => x.GetComponent<Body>() != null).ToList();
        int checkedPairs = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            host.Frame();
            // A frame may pass without a fixed step; nothing has then been moved or reported anew,
            // so there is nothing to check.
            if (host.World.Physics.StepsLastFrame == 0) continue;
            var outlines = all.ToDictionary(x => x, x => Outline(x.GetComponent<Collider>()!));
            // every pair has a body's collider on one side and a volume on one side
            foreach (var a in rovers)
            foreach (var b in all)
            {
                var ca = a.GetComponent<Collider>()!;
                var cb = b.GetComponent<Collider>()!;
                // A pair of two bodies comes up twice in these loops and is checked only when b
                // stands later in the list; a piece without a body comes up once per rover.
                if (a == b || (b.GetComponent<Body>() != null && all.IndexOf(b) < all.IndexOf(a))) continue;
                // Two solid colliders push each other apart and must never appear as inside, so
                // for them the check below demands false at any depth.
                bool pairs = ca.IsTrigger || cb.IsTrigger;
                float depth = Depth(outlines[a], outlines[b]);
                bool inside = a.Now.Contains(cb);
                // Both sides have to agree: an enter or leave delivered to only one of them is an
                // error even when the outline is too close to call.
                Assert.Equal(inside, b.Now.Contains(ca));
                // edges within a millimetre may go either way
                if (!pairs || depth > 1e-3f) Assert.True(inside == pairs, $"frame {frame}: {a.Name} and {b.Name} overlap by {depth}, inside {inside}");
                else if (depth < -1e-3f) Assert.False(inside, $"frame {frame}: {a.Name} is inside {b.Name} {-depth} m away");
                // Counts real overlaps, so that the test cannot pass on a crowd that hardly met.
                if (pairs && inside) checkedPairs++;
            }
        }
        Assert.Empty(all.SelectMany(x => x.Faults));
        // the crowd really met: many entries, over many steps
        Assert.True(all.Sum(x => x.Enters) > 100, $"only {all.Sum(x => x.Enters)} entries");
        Assert.True(checkedPairs > 500);
    }

    [Fact]
    public void The_same_crowd_run_twice_hears_the_same_entries_and_ends_in_the_same_poses()
    {
        static List<string> Run()
        {
            using var host = Crowd();
            var log = new List<string>();
            foreach (var x in host.World.FindComponents<Inside>()) x.Object.AddComponent<ContactLog>();
            host.RunFrames(400);
            // Lines are kept in the order heard, so two runs with the same contacts in a different
            // order count as different.
            foreach (var l in host.World.FindComponents<ContactLog>()) log.AddRange(l.Lines.Select(s => l.Name + " " + s));
            foreach (var b in host.World.FindComponents<Body>())
                log.Add($"{b.Name} {BitConverter.SingleToInt32Bits(b.Transform.Position.X)} {BitConverter.SingleToInt32Bits(b.Transform.Position.Z)}");
            return log;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Scenery_moves_noted_until_something_could_meet_them_change_no_contact_and_no_pose()
    {
        // the crowd, solid pieces coming and going, turning, coming to rest, a body coming among them, and
        // for a while a swept dart
        static (List<string> Log, long Noted) Run(bool placeEveryMove)
        {
            using var host = Crowd();
            var w = host.World;
            // Set before the first frame, so the whole run uses one way of handling moves. The two
            // runs differ in nothing else.
            w.Physics.PlaceEveryMove = placeEveryMove;
            foreach (var x in w.FindComponents<Inside>()) x.Object.AddComponent<ContactLog>();
            var rovers = w.FindComponents<Roamer>();
            SceneObject? dart = null;
            for (int frame = 0; frame < 600; frame++)
            {
                // bars turning a while in the rovers' way, then at rest where the rovers come later
                if (frame == 10)
                    for (int k = 0; k < 6; k++)
                    {
                        var bar = Piece(w, "Bar" + k, rovers[k].Transform.Position + new Vector3(0f, 0f, 3f), new Vector3(4, 1, 0.5f),
                            trigger: false, turn: 2f, slide: 0f);
                        // The Turner exists because the bar was given a turn. After 70 steps the
                        // bar rests, so later contacts depend on its last pose having been kept.
                        bar.GetComponent<Turner>()!.StopAfter = 70;
                        bar.AddComponent<ContactLog>();
                    }
                // a body coming into the middle of turning pieces
                if (frame == 200)
                {
                    // Piece0 is still there at frame 200: the removals before it, at frames 52,
                    // 105 and 158, take pieces 51, 15 and 66.
                    var at = w.Find("Piece0")!.Transform.Position + new Vector3(1.8f, 0f, 0f);
                    var newcomer = Piece(w, "Newcomer", at, new Vector3(1, 1, 1), trigger: false, turn: 0f, slide: 0f, body: BodyType.Dynamic);
                    newcomer.AddComponent<Roamer>().Phase = 2f;
                    newcomer.AddComponent<ContactLog>();
                }
                // for a while only: a swept body has the library read every piece's pose within its step
                if (frame == 300)
                {
                    dart = PhysicsScene.Box(w, "Dart", new Vector3(0, 0.5f, -8), new Vector3(0.3f, 1, 0.3f), body: BodyType.Dynamic);
                    dart.AddComponent<Darter>();
                }
                if (frame == 540) dart!.Destroy();
                if (frame % 37 == 36)
                {
                    // The new piece appears beside a rover, a different one each time, so that it
                    // is soon met by a body rather than standing unnoticed.
                    var near = rovers[frame % rovers.Count].Transform.Position + new Vector3(2.5f, 0f, 0f);
                    Piece(w, "Late" + frame, near, new Vector3(2, 1, 0.5f), trigger: false, turn: 4f, slide: 1f).AddComponent<ContactLog>();
                }
                // The operators apply from left to right, so the number is rounded down to a
                // multiple of 3: frame 52 gives 17 * 3 = 51. That always names a solid piece, and
                // a name no longer found is skipped.
                if (frame % 53 == 52) w.Find("Piece" + frame % 90 / 3 * 3)?.Destroy();
                host.Frame();
            }
            var log = new List<string>();
            foreach (var l in w.FindComponents<ContactLog>()) log.AddRange(l.Lines.Select(s => l.Name + " " + s));
            foreach (var b in w.FindComponents<Body>())
            {
                var p = b.Transform.Position;
                log.Add($"{b.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Z)} {BitConverter.SingleToInt32Bits(b.Yaw)}");
            }
            return (log, w.Physics.MovesNoted);
        }

        // The run that places every move is the reference; the other must give the same log
        // although it puts the placing off.
        var placed = Run(placeEveryMove: true);
        var noted = Run(placeEveryMove: false);
        Assert.Equal(0, placed.Noted);
        // most moves were only noted, and the bodies still met the pieces where they were
        Assert.True(noted.Noted > 5000, $"only {noted.Noted} moves noted");
        // These lines prove that each situation set up above led to a contact. Without them two
        // equal logs could simply mean that nothing met.
        Assert.Contains(noted.Log, l => l.Contains(" hit Piece"));
        Assert.Contains(noted.Log, l => l.StartsWith("Piece") && l.Contains(" hit Dart"));
        Assert.Contains(noted.Log, l => l.StartsWith("Rover") && l.Contains(" hit Late"));
        Assert.Contains(noted.Log, l => l.StartsWith("Rover") && l.Contains(" hit Bar"));
        Assert.Contains(noted.Log, l => l.StartsWith("Newcomer hit"));
        Assert.Equal(placed.Log, noted.Log);
    }

    [Fact]
    public void A_moved_object_carries_the_colliders_it_has_now_and_not_the_ones_taken_off()
    {
        using var host = PhysicsScene.Host(w =>
        {
            var o = new SceneObject(w, "Stack");
            o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            var top = o.AddComponent<BoxCollider>();
            top.Size = new Vector3(2, 1, 2);
            top.Center = new Vector3(0, 3, 0);
        });
        var stack = host.World.Find("Stack")!;
        var physics = host.World.Physics;
        host.RunFrames(3);
        // Picks the upper box, as the components are listed in the order they were added.
        var top = stack.Components.OfType<BoxCollider>().Last();
        Assert.True(physics.RaycastDown(new Vector3(0, 10, 0), 20, out var hit));
        // The upper box is centred at y 3 and is 1 high, so its top is at 3.5.
        Assert.Equal(3.5f, hit.Point.Y, 3);

        // the upper box goes, a wide low one comes; then the object moves away
        top.DestroyComponent();
        var wide = stack.AddComponent<BoxCollider>();
        wide.Size = new Vector3(6, 0.5f, 6);
        host.RunFrames(3);
        stack.Transform.Position = new Vector3(50, 0, 0);
        host.RunFrames(3);
        // Nothing may remain at the old place, neither the removed box nor the two that moved
        // away.
        Assert.False(physics.RaycastDown(new Vector3(0, 10, 0), 20, out _));
        Assert.True(physics.RaycastDown(new Vector3(50, 10, 0), 20, out hit));
        // The lower box's top is at 0.5 and the wide one's at 0.25. A hit at 3.5 would mean that
        // the removed box had been carried along.
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // At 2.5 m from the centre the ray misses the lower box, which reaches 1 m, and can meet
        // only the wide one, which reaches 3 m.
        Assert.True(physics.RaycastDown(new Vector3(52.5f, 10, 0), 20, out hit));
        Assert.Same(wide, hit.Collider);
    }

    [Fact]
    public void Pieces_in_cells_whose_numbers_mix_alike_are_told_apart()
    {
        // cells (1, 2), (2, 1), (3, 0), (0, 3), (-2, -1): the same when their coordinates are xored
        var cells = new[] { (1, 2), (2, 1), (3, 0), (0, 3), (-2, -1), (-1, -2) };
        using var host = PhysicsScene.Host(w =>
        {
            for (int i = 0; i < cells.Length; i++)
                PhysicsScene.Box(w, "Mark" + i, new Vector3(cells[i].Item1 * 8 + 4, 0.5f, cells[i].Item2 * 8 + 4), Vector3.One, trigger: true);
            // The car drives along x 20 from z 6 to about z 21 and passes only Mark1, at (20, 12).
            // An entry from another mark would mean that cells had been confused.
            PhysicsScene.Box(w, "Car", new Vector3(2 * 8 + 4, 0.5f, 1 * 8 - 2), Vector3.One, body: BodyType.Dynamic)
                .Body().LinearVelocity = new Vector3(0, 0, 5);
        });
        host.RunSeconds(3);
        Assert.Equal(new[] { "enter Mark1 Untagged", "leave Mark1 Untagged" }, host.World.Find("Car")!.Log().Lines);
        var found = new List<Collider>();
        for (int i = 0; i < cells.Length; i++)
        {
            // The list is reused for each query, so it is emptied first to keep earlier finds out
            // of the count.
            found.Clear();
            host.World.Physics.OverlapPoint(new Vector3(cells[i].Item1 * 8 + 4, 0.5f, cells[i].Item2 * 8 + 4), found);
            Assert.Equal("Mark" + i, Assert.Single(found).Name);
        }
    }
}
