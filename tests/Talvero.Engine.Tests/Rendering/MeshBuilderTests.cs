/*
 * Checks the geometry that MeshBuilder assembles from primitives and the rules Mesh keeps on its
 * arrays. Parts are added with a position, rotation, scale and tint, then Build yields one mesh
 * whose winding, normals, bounds and colours are inspected. The remaining tests cover rejected
 * arrays, the limit of 16-bit indices and edits made in place.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The cross product of two edges points to the side from which the triangle winds
    /// counter-clockwise, with a length of twice its area. A positive dot with the outward
    /// direction therefore means that it faces out.
    /// </summary>
    static float FacingDot(Mesh mesh, int triangle, Vector3 outward)
    {
        var ix = mesh.Indices;
        var a = mesh.Positions[ix[triangle * 3]];
        var face = Vector3.Cross(mesh.Positions[ix[triangle * 3 + 1]] - a, mesh.Positions[ix[triangle * 3 + 2]] - a);
        return Vector3.Dot(face, outward);
    }

    [Fact]
    public void Parts_are_moved_turned_and_tinted()
    {
        var red = new Colour("#e5484d");
        var mesh = new MeshBuilder()
            .Box(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 2f), Colour.White)
            .Box(new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 1f), Transform.FromEuler(0f, 90f, 0f), red)
            .Build("Truck");

        Assert.Equal(48, mesh.VertexCount);
        // The second box is 1 by 1 in plan, so a quarter turn keeps its extent: X reaches 10 +
        // 0.5. Rounding removes the small errors the rotation leaves.
        Assert.Equal(new Bounds(new Vector3(-2f, 0f, -1f), new Vector3(10.5f, 2f, 1f)), Round(mesh.Bounds));
        // Each box has 24 vertices, four per face, and parts keep the order in which they were
        // added.
        for (int i = 24; i < 48; i++) Assert.Equal(red, mesh.Colours[i]);
        for (int i = 0; i < 24; i++) Assert.Equal(Colour.White, mesh.Colours[i]);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]   // mirrored: a left mirror made from a right one
    [InlineData(3f, 0.5f, -2f)] // stretched and mirrored
    public void Scaled_and_mirrored_parts_still_face_out(float sx, float sy, float sz)
    {
        // A scale whose product is negative, such as 3 * 0.5 * -2 = -3, reverses the winding, so
        // the builder has to turn the triangles back.
        var mesh = new MeshBuilder()
            .Add(Primitives.Sphere(1f, 10, 6), Vector3.Zero, Quaternion.Identity, new Vector3(sx, sy, sz), Colour.White)
            .Build();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var ix = mesh.Indices;
            // The sphere is centred on the origin, so a triangle's midpoint also serves as its
            // outward direction.
            var mid = (mesh.Positions[ix[t * 3]] + mesh.Positions[ix[t * 3 + 1]] + mesh.Positions[ix[t * 3 + 2]]) / 3f;
            var area = FacingDot(mesh, t, mid);
            // Triangles with almost no area have no dependable facing and are left out.
            if (MathF.Abs(area) < 1e-6f) continue;
            Assert.True(area > 0f, $"triangle {t} faces inwards");
            var n = mesh.Normals[ix[t * 3]];
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Fact]
    public void Normals_follow_a_squashed_part()
    {
        // a slope squashed in height keeps its normal perpendicular to the squashed surface
        var mesh = new MeshBuilder()
            .Add(Primitives.Wedge(new Vector3(1f, 1f, 1f)), Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.5f, 1f), Colour.White)
            .Build();
        // Normals scale by the inverse: a slope normal along (0, 1, -1) with height halved becomes
        // (0, 2, -1), the same direction as this one.
        var expected = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        bool found = false;
        for (int i = 0; i < mesh.VertexCount; i++)
            if (Vector3.Distance(mesh.Normals[i], expected) < 1e-3f) found = true;
        Assert.True(found, "the slope normal was not recomputed for the scale");
    }

    [Fact]
    public void Mesh_refuses_inconsistent_arrays()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // In turn: two normals for three positions, an index count that is not a multiple of
        // three, an index past the last vertex, and one colour for three vertices.
        Assert.Throws<ArgumentException>(() => new Mesh(p, n[..2], null, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, null, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, null, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, [Colour.White], [0, 1, 2]));
    }

    [Fact]
    public void Short_indices_only_when_they_fit()
    {
        var small = Primitives.Box(Vector3.One);
        Assert.True(small.FitsShortIndices);
        Assert.Equal(small.Indices.Select(i => (ushort)i), small.ToShortIndices());

        var b = new MeshBuilder();
        var part = Primitives.Sphere(1f, 32, 32);
        while (b.VertexCount <= ushort.MaxValue + 1) b.Add(part, Matrix4x4.Identity);
        var big = b.Build();
        Assert.False(big.FitsShortIndices);
        Assert.Throws<InvalidOperationException>(() => big.ToShortIndices());
    }

    [Fact]
    public void Editing_a_mesh_moves_its_version_and_bounds()
    {
        var m = Primitives.Box(Vector3.One);
        int v = m.Version;
        m.Positions[0] = new Vector3(0f, 5f, 0f);
        // Writing into the array goes unnoticed by the mesh; this call moves the version and
        // brings the bounds up to date.
        m.MarkChanged();
        Assert.NotEqual(v, m.Version);
        Assert.Equal(5f, m.Bounds.Max.Y);
    }

    static Bounds Round(Bounds b) => new(R(b.Min), R(b.Max));
    static Vector3 R(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
