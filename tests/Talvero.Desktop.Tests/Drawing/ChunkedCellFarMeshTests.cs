/*
 * Checks how a ChunkedCell lays out meshes that carry a level of detail, and which of the
 * resulting chunks show from a given eye. The tests hand triangles to the cell through Add, call
 * Finish for chunks, squares and buffers, then compare Lod.ShownFrom with a distance worked out on
 * their own; one test goes through ChunkSelection.Select, which picks the chunks for a whole view.
 * Ranges are given as squared distances, and the meshes of one prop share a number and a box so
 * that their ranges meet without gap or overlap. Random eyes come from fixed seeds, so a failure
 * repeats.
 */
using Microsoft.Xna.Framework;
using Talvero.Desktop;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop.Tests.Drawing;

/// <summary>Renderers with a plainer far mesh, as a merged cell lays them out and a frame picks one of the two.</summary>
public class ChunkedCellFarMeshTests
{
    const float Switch = 30f;

    /// <summary>
    /// Moves positions only: a shift leaves the normals as they are, which would not hold for a
    /// turned mesh.
    /// </summary>
    static VertexPositionNormalColour[] World(Mesh mesh, N.Vector3 at) =>
        Enumerable.Range(0, mesh.VertexCount)
            .Select(i => new VertexPositionNormalColour((mesh.Positions[i] + at).ToXna(), mesh.Normals[i].ToXna(), mesh.Colours[i].ToXna()))
            .ToArray();

    static void Add(ChunkedCell cell, Mesh mesh, N.Vector3 at, LodPart part, ref int next)
    {
        var v = World(mesh, at);
        // These arrays have one entry per vertex of this mesh, so they start afresh in each call,
        // while next runs on in the caller's variable. Parts added to one cell therefore share one
        // next.
        var owner = Enumerable.Repeat(-1, v.Length).ToArray();
        var place = new int[v.Length];
        for (int t = 0; t < mesh.IndexCount; t += 3)
            cell.Add(v, mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2], owner, place, ref next, part);
    }

    static BoundingBox Box(Mesh mesh, N.Vector3 at) => new(mesh.Bounds.Min.ToXna() + at.ToXna(), mesh.Bounds.Max.ToXna() + at.ToXna());

    /// <summary>A ground plane that always shows, and one prop whose near and far meshes switch at <see cref="Switch"/> metres.</summary>
    static (StaticChunk[] Chunks, StaticSquare[] Squares, BoundingBox Box) PropOnGround(N.Vector3 at)
    {
        var cell = new ChunkedCell(0, 0);
        int next = 0;
        // Centred at 64 so that the plane covers 0 to 128 on x and z. The default part puts the
        // ground in band Always, by which the tests tell it from the prop.
        Add(cell, Primitives.Plane(128f, 128f, divisions: 8), new N.Vector3(64f, 0f, 64f), default, ref next);
        var near = Primitives.Sphere(1.5f, 16, 10);
        var far = Primitives.Sphere(1.5f, 6, 4);
        // One box, taken from the near mesh, serves both parts. The coarser sphere can have
        // smaller bounds; with a box each, one eye could be 29.9 from the near one and 30.1 from
        // the far one, and both meshes would show.
        var box = Box(near, at);
        Add(cell, near, at, new LodPart(7, LodBand.Near, 0f, Switch * Switch, box, Anchored: true), ref next);
        Add(cell, far, at, new LodPart(7, LodBand.Far, Switch * Switch, float.PositiveInfinity, box, Anchored: true), ref next);
        var chunks = cell.Finish(out _, out _, out _, out var squares);
        return (chunks, squares, box);
    }

    /// <summary>
    /// Single throws when the chunks give mixed answers or there are none, so each call also
    /// asserts that the band's chunks switch together.
    /// </summary>
    static bool Shows(IEnumerable<StaticChunk> chunks, Vector3 eye) => chunks.Select(c => c.Lod.ShownFrom(eye)).Distinct().Single();

    public static TheoryData<float, float> Places => new()
    {
        { 40f, 40f },   // inside one square
        { 16f, 40f },   // across a square's edge: its triangles would fall in two squares
        { 32f, 32f },   // on a corner of four squares
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_props_near_and_far_meshes_lie_in_one_square_and_exactly_one_of_them_shows(float x, float z)
    {
        var (chunks, squares, box) = PropOnGround(new N.Vector3(x, 1.5f, z));
        var near = chunks.Where(c => c.Lod.Band == LodBand.Near).ToArray();
        var far = chunks.Where(c => c.Lod.Band == LodBand.Far).ToArray();
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        // both in one square, judged from one box: they can never disagree
        var square = Assert.Single(squares, s => Enumerable.Range(s.FirstChunk, s.ChunkCount).Any(i => chunks[i].Lod.Band != LodBand.Always));
        Assert.All(near.Concat(far), c => Assert.Contains(c, chunks.Skip(square.FirstChunk).Take(square.ChunkCount)));
        Assert.All(near.Concat(far), c => Assert.Equal(box, c.Lod.Box));

        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var eye = new Vector3((float)random.NextDouble() * 140f - 6f, 0.3f + (float)random.NextDouble() * 60f, (float)random.NextDouble() * 140f - 6f);
            bool nearShows = Shows(near, eye);
            Assert.NotEqual(nearShows, Shows(far, eye));
            // The expected distance runs to the nearest point of the box, and clamping gives 0 for
            // an eye inside it. At exactly 30 the far mesh is due.
            float d = Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye);
            Assert.Equal(d < Switch, nearShows);
        }
        // the ground always shows, however far
        Assert.All(chunks.Where(c => c.Lod.Band == LodBand.Always), c => Assert.True(c.Lod.ShownFrom(new Vector3(5000f, 900f, -4000f))));
    }

    [Theory]
    [InlineData(29.9f, true)]
    [InlineData(30.1f, false)]
    [InlineData(0f, true)]
    [InlineData(400f, false)]
    public void The_switch_is_at_the_distance_from_the_props_box(float distance, bool nearShows)
    {
        // The eye built below is level with the prop's centre on y and z, so the gap along x is
        // the whole distance. At 29.9 it stands about 31.4 m from the centre, so a switch measured
        // to the centre would fail that case.
        var (chunks, _, box) = PropOnGround(new N.Vector3(40f, 1.5f, 40f));
        // straight out from the box's side, at eye height
        var eye = new Vector3(box.Max.X + distance, 1.5f, 40f);
        Assert.Equal(nearShows, Shows(chunks.Where(c => c.Lod.Band == LodBand.Near), eye));
        Assert.Equal(!nearShows, Shows(chunks.Where(c => c.Lod.Band == LodBand.Far), eye));
    }

    [Theory]
    [InlineData(10f, LodBand.Near)]
    [InlineData(29.9f, LodBand.Near)]
    [InlineData(30.1f, LodBand.Far)]
    [InlineData(59.9f, LodBand.Far)]
    [InlineData(60.1f, LodBand.Distant)]
    [InlineData(500f, LodBand.Distant)]
    public void A_prop_with_a_distant_mesh_shows_exactly_one_of_its_three(float distance, LodBand shown)
    {
        const float Distant = 60f;
        var at = new N.Vector3(40f, 1.5f, 40f);
        var cell = new ChunkedCell(0, 0);
        int next = 0;
        var near = Primitives.Sphere(1.5f, 16, 10);
        var box = Box(near, at);
        // The three ranges meet at 900 and 3600: a distance of 59.9 squares to 3588.01 and falls
        // to Far, 60.1 to 3612.01 and falls to Distant.
        Add(cell, near, at, new LodPart(7, LodBand.Near, 0f, Switch * Switch, box, Anchored: true), ref next);
        Add(cell, Primitives.Sphere(1.5f, 8, 6), at, new LodPart(7, LodBand.Far, Switch * Switch, Distant * Distant, box, Anchored: true), ref next);
        Add(cell, Primitives.Sphere(1.5f, 5, 3), at, new LodPart(7, LodBand.Distant, Distant * Distant, float.PositiveInfinity, box, Anchored: true), ref next);
        var chunks = cell.Finish(out _, out _, out _, out _);
        var eye = new Vector3(box.Max.X + distance, 1.5f, 40f);
        // Checking each band, not just the expected one, catches two meshes shown together as well
        // as none.
        foreach (var band in new[] { LodBand.Near, LodBand.Far, LodBand.Distant })
            Assert.Equal(band == shown, Shows(chunks.Where(c => c.Lod.Band == band), eye));
    }

    [Fact]
    public void Ground_detail_with_nothing_far_is_left_out_square_by_square_only_where_every_tuft_is_past_the_distance()
    {
        // many small tufts merged into one large mesh, drawn up to 40 m and not at all past that
        const float Hide = 40f;
        var b = new MeshBuilder();
        var random = new Random(5);
        var tuft = Primitives.Cone(0.15f, 0.5f, 4);
        for (int i = 0; i < 400; i++)
            b.Add(tuft, new N.Vector3(2f + (float)random.NextDouble() * 124f, 0.25f, 2f + (float)random.NextDouble() * 124f), Colour.White);
        var grass = b.Build("Grass");
        var cell = new ChunkedCell(0, 0);
        int next = 0;
        var box = new BoundingBox(grass.Bounds.Min.ToXna(), grass.Bounds.Max.ToXna());
        // Not anchored, so the mesh is split by square and each piece is judged for itself. The
        // box spans nearly the whole cell, where the eyes below stand; judged by it alone nothing
        // would be hidden, and the check on hidden would fail.
        Add(cell, grass, N.Vector3.Zero, new LodPart(3, LodBand.Near, 0f, Hide * Hide, box, Anchored: false), ref next);
        var chunks = cell.Finish(out var v, out var ix, out _, out _);
        Assert.All(chunks, c => Assert.Equal(LodBand.Near, c.Lod.Band));
        Assert.True(chunks.Length >= 40, "the tufts spread over many squares");

        for (int view = 0; view < 60; view++)
        {
            var eye = new Vector3((float)random.NextDouble() * 128f, 1f + (float)random.NextDouble() * 10f, (float)random.NextDouble() * 128f);
            int shown = 0, hidden = 0;
            foreach (var c in chunks)
            {
                bool shows = c.Lod.ShownFrom(eye);
                // A shown chunk is not looked into: it is kept or dropped whole, so it may hold
                // tufts beyond 40 m.
                if (shows) { shown++; continue; }
                hidden++;
                // nothing left out lies nearer than the distance
                for (int t = c.StartIndex; t < c.StartIndex + c.PrimitiveCount * 3; t += 3)
                {
                    var centre = (v[ix[t]].Position + v[ix[t + 1]].Position + v[ix[t + 2]].Position) / 3f;
                    Assert.True(Vector3.Distance(centre, eye) >= Hide, $"view {view}: a tuft {Vector3.Distance(centre, eye):0.0} m off was left out");
                }
            }
            Assert.True(shown > 0);
            if (view == 0) Assert.True(hidden > 0, "from inside the cell some squares are past the distance");
        }
    }

    [Fact]
    public void A_frame_picks_every_chunk_that_can_show_and_of_each_prop_one_mesh_only()
    {
        var cell = new ChunkedCell(0, 0);
        int next = 0;
        Add(cell, Primitives.Plane(128f, 128f, divisions: 8), new N.Vector3(64f, 0f, 64f), default, ref next);
        Add(cell, Primitives.Box(8f, 20f, 8f), new N.Vector3(30f, 10f, 70f), default, ref next);
        var random = new Random(3);
        var near = Primitives.Sphere(1f, 16, 10);
        var far = Primitives.Sphere(1f, 6, 4);
        for (int p = 0; p < 40; p++)
        {
            var at = new N.Vector3(4f + (float)random.NextDouble() * 120f, 1f, 4f + (float)random.NextDouble() * 120f);
            var box = Box(near, at);
            Add(cell, near, at, new LodPart(p, LodBand.Near, 0f, Switch * Switch, box, Anchored: true), ref next);
            Add(cell, far, at, new LodPart(p, LodBand.Far, Switch * Switch, float.PositiveInfinity, box, Anchored: true), ref next);
        }
        var chunks = cell.Finish(out _, out _, out _, out var squares);
        // Four slots are fewer than a view can need; passed by ref, the array can be replaced by a
        // larger one. It is kept between views, so entries past count may be left over, hence the
        // Take(count) below.
        var picked = new int[4];
        for (int view = 0; view < 200; view++)
        {
            var eye = new Vector3((float)random.NextDouble() * 128f, 1.5f + (float)random.NextDouble() * 30f, (float)random.NextDouble() * 128f);
            var target = new Vector3((float)random.NextDouble() * 128f, 0f, (float)random.NextDouble() * 128f);
            if (Vector3.DistanceSquared(eye, target) < 1f) continue;
            var planes = new FrustumPlanes();
            planes.Set(new BoundingFrustum(Matrix.CreateLookAt(eye, target, Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, 0.3f, 300f)));
            int count = 0;
            ChunkSelection.Select(chunks, squares, planes, null, eye, oneSided: true, ref picked, ref count);
            var set = picked.Take(count).ToArray();
            Assert.Equal(set.OrderBy(i => i), set);
            // With the order check above this leaves strictly rising indices, so no chunk would be
            // drawn twice.
            Assert.Equal(set.Length, set.Distinct().Count());
            // all that the chunk-by-chunk test keeps is picked; what is picked beyond it is a prop's own run in view as a whole
            for (int i = 0; i < chunks.Length; i++)
                if (chunks[i].CanShow(planes, eye, oneSided: true)) Assert.Contains(i, set);
            foreach (int i in set)
            {
                var c = chunks[i];
                // Near and far share a box and their ranges meet at 30 m, so when each picked
                // chunk passes this, no prop appears with both meshes.
                Assert.True(c.Lod.ShownFrom(eye));
                Assert.False(c.FacesAwayFrom(eye));
                // A prop is tested with SpanBounds, the extent of its whole run, because one of
                // its chunks may be picked while its own Bounds lie out of view.
                Assert.False(planes.Outside(c.Lod.Band == LodBand.Always ? c.Bounds : c.SpanBounds));
            }
        }
    }

    [Fact]
    public void Every_triangle_of_both_meshes_is_kept_once()
    {
        // The sphere straddles the square edge at x = 16, where its triangles could be parted; one
        // dropped or stored twice there changes the count of its band.
        var at = new N.Vector3(16f, 1.5f, 40f);
        var (chunks, _, _) = PropOnGround(at);
        int Count(LodBand band) => chunks.Where(c => c.Lod.Band == band).Sum(c => c.PrimitiveCount);
        Assert.Equal(Primitives.Sphere(1.5f, 16, 10).IndexCount / 3, Count(LodBand.Near));
        Assert.Equal(Primitives.Sphere(1.5f, 6, 4).IndexCount / 3, Count(LodBand.Far));
        Assert.Equal(Primitives.Plane(128f, 128f, divisions: 8).IndexCount / 3, Count(LodBand.Always));
    }
}
