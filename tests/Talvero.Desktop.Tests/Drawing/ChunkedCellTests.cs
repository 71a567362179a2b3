/*
 * Checks that a ChunkedCell regroups triangles without loss, and that the chunks left out of a
 * view hold nothing to see. Merge and Street build a small street in world space; Chunk feeds it
 * to a cell triangle by triangle, calls Finish and asserts the layout of the squares on the way,
 * so the tests that use it start from sorted buffers. Those tests then compare the buffers with
 * the input or walk the triangles of each chunk left out. FacingOf is tested alone, on triangles
 * made from a given normal.
 */
using Microsoft.Xna.Framework;
using Talvero.Desktop;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop.Tests.Drawing;

public class ChunkedCellTests
{
    /// <summary>Meshes through poses into world space, as a merged cell holds them (mirrored poses rewound).</summary>
    static (VertexPositionNormalColour[] Vertices, int[] Indices) Merge(params (Mesh Mesh, N.Matrix4x4 Pose)[] parts)
    {
        var verts = new List<VertexPositionNormalColour>();
        var indices = new List<int>();
        foreach (var (mesh, pose) in parts)
        {
            int first = verts.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
                verts.Add(new VertexPositionNormalColour(N.Vector3.Transform(mesh.Positions[i], pose).ToXna(), mesh.Normals[i].ToXna(), mesh.Colours[i].ToXna()));
            // A negative determinant means the pose mirrors and so reverses the winding. Swapping
            // the last two corners undoes it: 0, 1, 2 is stored as 0, 2, 1. Otherwise the faces of
            // a mirrored box would count as facing inwards.
            bool mirrored = pose.GetDeterminant() < 0f;
            for (int t = 0; t < mesh.IndexCount; t += 3)
            {
                indices.Add(first + mesh.Indices[t]);
                indices.Add(first + mesh.Indices[mirrored ? t + 2 : t + 1]);
                indices.Add(first + mesh.Indices[mirrored ? t + 1 : t + 2]);
            }
        }
        return (verts.ToArray(), indices.ToArray());
    }

    /// <summary>A street of boxes, some turned a quarter or mirrored, a tilted ramp, a ground plane and a ball, within cell (0, 0).</summary>
    static (VertexPositionNormalColour[] Vertices, int[] Indices) Street() => Merge(
        (Primitives.Plane(120f, 120f, divisions: 6), N.Matrix4x4.Identity),
        (Primitives.Box(8f, 20f, 8f), N.Matrix4x4.CreateTranslation(-12f, 10f, 5f)),
        (Primitives.Box(8f, 30f, 12f), N.Matrix4x4.CreateRotationY(MathF.PI / 2f) * N.Matrix4x4.CreateTranslation(14f, 15f, 30f)),
        (Primitives.Box(6f, 6f, 6f), N.Matrix4x4.CreateScale(-1f, 1f, 1f) * N.Matrix4x4.CreateTranslation(20f, 3f, -25f)),
        (Primitives.Wedge(new N.Vector3(4f, 2f, 10f)), N.Matrix4x4.CreateRotationY(0.3f) * N.Matrix4x4.CreateTranslation(-30f, 0f, -10f)),
        (Primitives.Sphere(2f), N.Matrix4x4.CreateTranslation(0f, 2f, 40f)),
        (Primitives.Box(4f, 4f, 4f), N.Matrix4x4.CreateTranslation(-50f, 2f, 55f)))
        is var (v, ix) ? (v.Select(p => new VertexPositionNormalColour(p.Position + new Vector3(64f, 0f, 64f), p.Normal, p.Colour)).ToArray(), ix) : default;

    /// <summary>All triangles through one cell, as the merge hands them over.</summary>
    static StaticChunk[] Chunk((VertexPositionNormalColour[] Vertices, int[] Indices) merged, out VertexPositionNormalColour[] vertices, out int[] indices)
    {
        var cell = new ChunkedCell(0, 0);
        var owner = Enumerable.Repeat(-1, merged.Vertices.Length).ToArray();
        var place = new int[merged.Vertices.Length];
        int next = 0;
        for (int t = 0; t < merged.Indices.Length; t += 3)
            cell.Add(merged.Vertices, merged.Indices[t], merged.Indices[t + 1], merged.Indices[t + 2], owner, place, ref next);
        // A vertex may be stored more than once when its triangles are parted, so the cell can
        // hold more vertices than it was given; this caps the growth at three times.
        Assert.True(cell.VertexCount <= merged.Vertices.Length * 3);
        var chunks = cell.Finish(out vertices, out indices, out _, out var squares);
        // squares hold consecutive chunks, all of them, within their bounds
        int nextChunk = 0;
        foreach (var sq in squares)
        {
            Assert.Equal(nextChunk, sq.FirstChunk);
            for (int c = sq.FirstChunk; c < sq.FirstChunk + sq.ChunkCount; c++) Assert.Equal(ContainmentType.Contains, sq.Bounds.Contains(chunks[c].Bounds));
            nextChunk += sq.ChunkCount;
        }
        Assert.Equal(chunks.Length, nextChunk);
        // At least two squares, and fewer squares than chunks; as the squares share out the chunks
        // between them, some square must hold several.
        Assert.InRange(squares.Length, 2, chunks.Length - 1);
        // Finish leaves the cell empty, which the test that fills one cell twice depends on.
        Assert.Equal(0, cell.VertexCount);
        return chunks;
    }

    static Vector3 P(VertexPositionNormalColour[] v, int i) => v[i].Position;

    [Fact]
    public void Every_triangle_is_kept_once_with_its_corners_and_winding_and_each_run_holds_its_own()
    {
        var (verts, indices) = Street();
        var chunks = Chunk((verts, indices), out var sortedVerts, out var sortedIndices);

        // The key lists a triangle's corners in stored order, so a changed winding gives a
        // different key. Sorting the keys removes the new order of the triangles but keeps
        // duplicates, so a lost or doubled one shows.
        static string Key(VertexPositionNormalColour[] v, int[] ix, int t) =>
            string.Join(";", Enumerable.Range(0, 3).Select(k => $"{v[ix[t + k]].Position}|{v[ix[t + k]].Normal}|{v[ix[t + k]].Colour.PackedValue}"));
        var before = Enumerable.Range(0, indices.Length / 3).Select(t => Key(verts, indices, 3 * t)).OrderBy(k => k, StringComparer.Ordinal);
        var after = Enumerable.Range(0, sortedIndices.Length / 3).Select(t => Key(sortedVerts, sortedIndices, 3 * t)).OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal(before, after);
        Assert.All(sortedIndices, i => Assert.InRange(i, 0, sortedVerts.Length - 1));

        // runs follow each other through the whole buffer; each holds its triangles within its bounds
        int next = 0;
        foreach (var c in chunks)
        {
            Assert.Equal(next, c.StartIndex);
            Assert.True(c.PrimitiveCount > 0);
            next += c.PrimitiveCount * 3;
            for (int i = c.StartIndex; i < c.StartIndex + c.PrimitiveCount * 3; i++)
                Assert.Equal(ContainmentType.Contains, c.Bounds.Contains(P(sortedVerts, sortedIndices[i])));
        }
        Assert.Equal(sortedIndices.Length, next);
        Assert.True(chunks.Length > 10, "the street spreads over many squares");
    }

    [Fact]
    public void A_cell_finished_half_way_through_a_mesh_starts_its_next_buffer_afresh()
    {
        // a full cell is laid out mid-mesh: the rest of the mesh shares vertices with what went before
        var (verts, indices) = Street();
        var cell = new ChunkedCell(0, 0);
        var owner = Enumerable.Repeat(-1, verts.Length).ToArray();
        var place = new int[verts.Length];
        // half counts whole triangles: 33 indices give 33 / 6 * 3 = 15, where 33 / 2 = 16 would
        // cut one. The arrays and next are not reset between the two parts, so the second begins
        // with what the first left in them.
        int next = 0, half = indices.Length / 6 * 3;
        var corners = new List<Vector3>();
        for (int part = 0; part < 2; part++)
        {
            for (int t = part == 0 ? 0 : half; t < (part == 0 ? half : indices.Length); t += 3)
                cell.Add(verts, indices[t], indices[t + 1], indices[t + 2], owner, place, ref next);
            cell.Finish(out var v, out var ix, out _, out _);
            Assert.All(ix, i => Assert.InRange(i, 0, v.Length - 1));
            corners.AddRange(ix.Select(i => v[i].Position));
        }
        // An index left from the first buffer could lie in range and still name the wrong vertex,
        // so the positions are compared too, sorted because Finish reorders the triangles.
        Assert.Equal(indices.Select(i => verts[i].Position).OrderBy(p => (p.X, p.Y, p.Z)), corners.OrderBy(p => (p.X, p.Y, p.Z)));
    }

    /// <summary>
    /// The case (1, 0.01, 0) is off the axis by about 0.6 degrees and must already give Any: for a
    /// tilted face, the eye's position along one axis does not settle whether its front is seen.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, Facing.PlusX)]
    [InlineData(-1f, 0f, 0f, Facing.MinusX)]
    [InlineData(0f, 1f, 0f, Facing.PlusY)]
    [InlineData(0f, -1f, 0f, Facing.MinusY)]
    [InlineData(0f, 0f, 1f, Facing.PlusZ)]
    [InlineData(0f, 0f, -1f, Facing.MinusZ)]
    [InlineData(1f, 0.01f, 0f, Facing.Any)]
    [InlineData(0.7f, 0f, 0.7f, Facing.Any)]
    public void A_triangle_faces_an_axis_only_when_its_plane_lies_square_to_it(float nx, float ny, float nz, Facing expected)
    {
        var n = Vector3.Normalize(new Vector3(nx, ny, nz));
        // two directions in the plane, wound anticlockwise about n
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.Up : Vector3.UnitX, n));
        // u cross w comes back to n, which makes a, a + u, a + w run anticlockwise about it. For n
        // = (0, 1, 0), u is built from UnitX, because Up is parallel to n and their cross product
        // would be zero.
        var w = Vector3.Cross(n, u);
        var a = new Vector3(3f, 4f, 5f);
        Assert.Equal(expected, ChunkedCell.FacingOf(a, a + u * 2f, a + w * 2f));
        Assert.Equal(Facing.Any, ChunkedCell.FacingOf(a, a, a + w)); // no area: no facing
    }

    [Fact]
    public void Chunks_left_out_hold_nothing_that_shows_from_any_eye()
    {
        var chunks = Chunk(Street(), out var v, out var ix);
        var random = new Random(7);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        int skippedForFacing = 0;
        for (int view = 0; view < 300; view++)
        {
            var eye = new Vector3(64f + R(70f), 0.5f + (float)random.NextDouble() * 40f, 64f + R(70f));
            var target = new Vector3(64f + R(70f), R(5f), 64f + R(70f));
            // An eye and target almost in one place give CreateLookAt no usable direction, so such
            // a view is passed over.
            if (Vector3.DistanceSquared(eye, target) < 1f) continue;
            var frustum = new BoundingFrustum(Matrix.CreateLookAt(eye, target, Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, 0.3f, 300f));
            var planes = new FrustumPlanes();
            planes.Set(frustum);
            foreach (var c in chunks)
            {
                if (c.CanShow(planes, eye, oneSided: true)) continue;
                if (c.CanShow(planes, eye, oneSided: false)) skippedForFacing++;
                for (int t = c.StartIndex; t < c.StartIndex + c.PrimitiveCount * 3; t += 3)
                {
                    Vector3 a = P(v, ix[t]), b = P(v, ix[t + 1]), d = P(v, ix[t + 2]);
                    var tri = BoundingBox.CreateFromPoints(new[] { a, b, d });
                    bool inView = frustum.Contains(tri) != ContainmentType.Disjoint;
                    // For an anticlockwise triangle the cross product points out of its front, so
                    // a positive dot product puts the eye on the side from which it is seen.
                    bool front = Vector3.Dot(Vector3.Cross(b - a, d - a), eye - a) > 0f;
                    Assert.False(inView && front, $"view {view}: a front face in view was left out");
                }
            }
        }
        // Without this the test could pass by never leaving a chunk out for its facing, and prove
        // nothing about that rule.
        Assert.True(skippedForFacing > 100, "facing away leaves chunks out that the view keeps");
    }
}
