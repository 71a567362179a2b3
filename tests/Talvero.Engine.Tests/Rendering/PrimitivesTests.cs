/*
 * Checks the geometry of generated meshes: which way triangles face, the length of normals,
 * overall size and centring, and the grid of a plane. The shape theories take a name from Shapes
 * or from inline data and pass it to Make, which builds that shape with fixed dimensions. Those
 * dimensions are repeated in the expected sizes and in the torus radius of the winding test, so a
 * change in Make has to be carried over there.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "wedge", "torus" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2f, 1f, 4f)),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "cone" => Primitives.Cone(0.5f, 1f, 12),
        "sphere" => Primitives.Sphere(1f, 12, 8),
        "wedge" => Primitives.Wedge(new Vector3(2f, 1f, 3f)),
        "torus" => Primitives.Torus(2f, 0.25f, 16, 8),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_of_a_closed_shape(string shape)
    {
        var mesh = Make(shape);
        var ix = mesh.Indices;
        // the mean of the vertices lies inside a convex shape (the bounds' centre is on a wedge's slope)
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions) centre += p;
        centre /= mesh.VertexCount;
        for (int t = 0; t < ix.Length; t += 3)
        {
            var a = mesh.Positions[ix[t]];
            var b = mesh.Positions[ix[t + 1]];
            var c = mesh.Positions[ix[t + 2]];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, and its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A squared length of 1e-12 means an area of about 5e-7; below that the direction is
            // mostly rounding noise.
            if (face.LengthSquared() < 1e-12f) continue; // sliver at a pole
            var n = mesh.Normals[ix[t]] + mesh.Normals[ix[t + 1]] + mesh.Normals[ix[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape} triangle {t / 3} winds against its normals");
            var mid = (a + b + c) / 3f;
            var outward = mid - centre;
            if (shape == "torus")
            {
                // The centre of a torus lies in its hole, so outward is measured from the nearest
                // point of the ring of radius 2. A midpoint at (1.8, 0, 0) gives (-0.2, 0, 0),
                // which rightly points into the hole.
                var ring = new Vector3(mid.X, 0f, mid.Z);
                outward = mid - Vector3.Normalize(ring) * 2f;
            }
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length(string shape)
    {
        foreach (var n in Make(shape).Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// Round shapes are made from radii but measured across: the torus spans 2 × (2 + 0.25) = 4.5
    /// and is 2 × 0.25 = 0.5 high.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 1f, 4f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("cone", 1f, 1f, 1f)]
    [InlineData("sphere", 2f, 2f, 2f)]
    [InlineData("wedge", 2f, 1f, 3f)]
    [InlineData("torus", 4.5f, 0.5f, 4.5f)]
    public void Shapes_are_centred_and_sized_as_asked(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(x, b.Size.X, 2);
        Assert.Equal(y, b.Size.Y, 2);
        Assert.Equal(z, b.Size.Z, 2);
        Assert.True(b.Center.Length() < 0.02f, $"{shape} centre is {b.Center}");
    }

    [Fact]
    public void Plane_faces_up_and_is_subdivided()
    {
        var p = Primitives.Plane(10f, 20f, divisions: 4);
        // Four divisions give 5 × 5 = 25 vertices and 4 × 4 cells of two triangles, 32 in all.
        Assert.Equal(25, p.VertexCount);
        Assert.Equal(32, p.TriangleCount);
        for (int t = 0; t < p.IndexCount; t += 3)
        {
            var a = p.Positions[p.Indices[t]];
            var face = Vector3.Cross(p.Positions[p.Indices[t + 1]] - a, p.Positions[p.Indices[t + 2]] - a);
            Assert.True(face.Y > 0f);
        }
        Assert.Equal(new Vector3(10f, 0f, 20f), p.Bounds.Size);
    }

    [Fact]
    public void Wedge_slopes_up_towards_its_back()
    {
        var w = Primitives.Wedge(new Vector3(2f, 1f, 4f));
        // The depth of 4 is centred on the origin, so the back edge lies at z = 2.
        foreach (var p in w.Positions)
            if (p.Y > 0f) Assert.Equal(2f, p.Z, 4); // only the back edge is high
    }
}
