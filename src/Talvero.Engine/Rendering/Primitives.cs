/*
 * Builds ready-to-draw meshes for simple solids and flat shapes from a few sizes and counts. Each
 * shape fills its own new MeshBuilder with corners, normals and one colour, then returns the
 * result of Build under the shape's name; no state is kept between calls, so they can come in any
 * order. Round shapes walk around the Y axis in equal steps, taking points from Ring or
 * SpherePoint, whose unit-length results serve as both direction and surface normal. Counts too
 * small to enclose a shape are raised to a minimum instead of being refused.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Generated shapes, centred on the origin, one colour (white unless given): tint them when
/// adding them to a <see cref="MeshBuilder"/>. Round shapes stand on the Y axis.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => Box(size, Colour.White);

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z), Colour.White);

    /// <summary>
    /// The other overloads end up here. Taking the absolute size keeps the half extents from going
    /// negative, so a size of (-2, 4, 6) gives the same box as (2, 4, 6).
    /// </summary>
    public static Mesh Box(Vector3 size, Colour colour)
    {
        var b = new MeshBuilder();
        var h = Vector3.Abs(size) * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, colour);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, colour);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, colour);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, colour);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, colour);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, colour);
        return b.Build("Box");
    }

    /// <summary>
    /// Adds one side of a box. n, u and v are unit axes, so multiplying by half component by
    /// component picks out one extent each: with half (1, 2, 3) and n = +X, the centre is (1, 0, 0)
    /// and the corners are (1, ±2, ±3). The normal is passed flat for all four corners, which keeps
    /// the box's edges hard.
    /// </summary>
    static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Colour colour)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        b.AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, colour);
    }

    /// <summary>A flat rectangle on the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth, Colour? colour = null, int divisions = 1)
    {
        var col = colour ?? Colour.White;
        // Zero or negative divisions become 1, which also keeps the divisions below from dividing
        // by zero.
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        float x0 = -width * 0.5f, z0 = -depth * 0.5f;
        float dx = width / divisions, dz = depth / divisions;
        for (int j = 0; j <= divisions; j++)
            for (int i = 0; i <= divisions; i++)
                b.AddVertex(new Vector3(x0 + i * dx, 0f, z0 + j * dz), Vector3.UnitY, col);
        // Vertices were added row by row along X, so the one at column i, row j has index j * row
        // + i. This holds only while the builder starts empty and the loop order above stays the
        // same. With 2 divisions, row is 3 and the cell at i = 1, j = 1 joins vertices 4, 5, 7 and
        // 8.
        int row = divisions + 1;
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
            {
                int a = j * row + i, r = a + 1, f = a + row, fr = f + 1;
                // (a, f, fr) is clockwise seen from above with +Z forward
                b.AddTriangle(a, f, fr);
                b.AddTriangle(a, fr, r);
            }
        return b.Build("Plane");
    }

    /// <summary>A flat disc on the XZ plane facing up.</summary>
    public static Mesh Disc(float radius, int segments = 24, Colour? colour = null)
    {
        var col = colour ?? Colour.White;
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(radius, i, segments, 0f);
            // On the last step i + 1 equals segments, a full turn, so the point lands back on the
            // first one within float rounding and closes the rim.
            var p1 = Ring(radius, i + 1, segments, 0f);
            b.AddFlatTriangle(Vector3.Zero, p0, p1, Vector3.UnitY, col);
        }
        return b.Build("Disc");
    }

    /// <summary>Smooth sides, flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Colour? colour = null, bool caps = true)
    {
        var col = colour ?? Colour.White;
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // Radius 1 makes these unit directions: scaled they give the positions, unscaled they
            // are the side normals. Neighbouring segments use the same normal along their common
            // edge, so the side shades smoothly, while the caps bring their own vertical normals
            // and keep a hard rim.
            var d0 = Ring(1f, i, segments, 0f);
            var d1 = Ring(1f, i + 1, segments, 0f);
            var b0 = d0 * radius + new Vector3(0, y0, 0);
            var b1 = d1 * radius + new Vector3(0, y0, 0);
            var t0 = d0 * radius + new Vector3(0, y1, 0);
            var t1 = d1 * radius + new Vector3(0, y1, 0);
            b.AddQuad(b0, b1, t1, t0, d0, d1, d1, d0, col);
            if (caps)
            {
                b.AddFlatTriangle(new Vector3(0, y1, 0), t0, t1, Vector3.UnitY, col);
                b.AddFlatTriangle(new Vector3(0, y0, 0), b1, b0, -Vector3.UnitY, col);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>Base circle at -height/2, apex at +height/2; <paramref name="bottom"/> false leaves the base open (a cone standing on something).</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Colour? colour = null, bool bottom = true)
    {
        var col = colour ?? Colour.White;
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height * 0.5f;
        var apex = new Vector3(0, height * 0.5f, 0);
        // the side normal leans up by the slope of the side
        float slope = height > 1e-6f ? radius / height : 0f;
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(1f, i, segments, 0f);
            var d1 = Ring(1f, i + 1, segments, 0f);
            // The apex has no single normal, so each segment gives it the one from halfway between
            // its two base corners; this is why Ring takes a fractional step.
            var dm = Ring(1f, i + 0.5f, segments, 0f);
            var p0 = d0 * radius + new Vector3(0, y0, 0);
            var p1 = d1 * radius + new Vector3(0, y0, 0);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var nm = Vector3.Normalize(dm + new Vector3(0, slope, 0));
            b.AddTriangle(p0, p1, apex, n0, n1, nm, col);
            if (bottom) b.AddFlatTriangle(new Vector3(0, y0, 0), p1, p0, -Vector3.UnitY, col);
        }
        return b.Build("Cone");
    }

    /// <summary>
    /// Works down in bands from the +Y pole to the -Y pole, splitting each into segments around the
    /// axis.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Colour? colour = null)
    {
        var col = colour ?? Colour.White;
        segments = Math.Max(3, segments);
        // With at least two bands, the top and bottom ones are different bands, and each touches
        // just one pole.
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            float a0 = MathF.PI * r / rings, a1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                var n00 = SpherePoint(a0, s, segments);
                var n01 = SpherePoint(a0, s + 1, segments);
                var n10 = SpherePoint(a1, s, segments);
                var n11 = SpherePoint(a1, s + 1, segments);
                // At the top n00 and n01 are both the pole, and at the bottom n10 and n11 are, so
                // a quad there would have an edge of no length; one triangle fills the gap. The
                // defaults give 32 pole triangles and 128 quads.
                if (r == 0) b.AddTriangle(n00 * radius, n10 * radius, n11 * radius, n00, n10, n11, col);
                else if (r == rings - 1) b.AddTriangle(n00 * radius, n10 * radius, n01 * radius, n00, n10, n01, col);
                else b.AddQuad(n00 * radius, n01 * radius, n11 * radius, n10 * radius, n00, n01, n11, n10, col);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>
    /// A ramp: full-size bottom, a back face of full height at +Z, and a slope rising from the
    /// bottom front edge (-Z) to the top back edge.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Colour? colour = null)
    {
        var col = colour ?? Colour.White;
        var h = Vector3.Abs(size) * 0.5f;
        var b = new MeshBuilder();
        // Six corners are enough, because the front edge at -Z has no height; that also makes the
        // left and right sides triangles.
        var lbf = new Vector3(-h.X, -h.Y, -h.Z);
        var rbf = new Vector3(h.X, -h.Y, -h.Z);
        var lbb = new Vector3(-h.X, -h.Y, h.Z);
        var rbb = new Vector3(h.X, -h.Y, h.Z);
        var ltb = new Vector3(-h.X, h.Y, h.Z);
        var rtb = new Vector3(h.X, h.Y, h.Z);
        b.AddFlatQuad(lbf, rbf, rbb, lbb, -Vector3.UnitY, col);                 // bottom
        b.AddFlatQuad(lbb, rbb, rtb, ltb, Vector3.UnitZ, col);                  // back
        // At right angles to the slope's rise (0, size.Y, size.Z), pointing up and to the front. A
        // size of (2, 3, 4) gives (0, 0.8, -0.6).
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        b.AddFlatQuad(lbf, rbf, rtb, ltb, slopeN, col);                        // slope
        b.AddFlatTriangle(lbf, lbb, ltb, -Vector3.UnitX, col);                  // left
        b.AddFlatTriangle(rbf, rbb, rtb, Vector3.UnitX, col);                   // right
        return b.Build("Wedge");
    }

    /// <summary>A ring lying on the XZ plane around the Y axis.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int sides = 8, Colour? colour = null)
    {
        var col = colour ?? Colour.White;
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            var c0 = Ring(1f, i, segments, 0f);
            var c1 = Ring(1f, i + 1, segments, 0f);
            for (int j = 0; j < sides; j++)
            {
                float t0 = MathF.Tau * j / sides, t1 = MathF.Tau * (j + 1) / sides;
                // The first digit picks the step around the ring, the second the step around the
                // tube. c0 and c1 are horizontal unit vectors, so mixing them with UnitY by cosine
                // and sine gives a unit normal.
                var n00 = c0 * MathF.Cos(t0) + Vector3.UnitY * MathF.Sin(t0);
                var n01 = c0 * MathF.Cos(t1) + Vector3.UnitY * MathF.Sin(t1);
                var n10 = c1 * MathF.Cos(t0) + Vector3.UnitY * MathF.Sin(t0);
                var n11 = c1 * MathF.Cos(t1) + Vector3.UnitY * MathF.Sin(t1);
                // Each corner is a point on the tube's centre circle plus its normal times the
                // tube radius, so radius 2 with tube radius 0.5 reaches out to 2.5 from the axis.
                // Positions and normals must be listed in the same order.
                b.AddQuad(c0 * radius + n00 * tubeRadius, c1 * radius + n10 * tubeRadius,
                    c1 * radius + n11 * tubeRadius, c0 * radius + n01 * tubeRadius, n00, n10, n11, n01, col);
            }
        }
        return b.Build("Torus");
    }

    /// <summary>
    /// Turns from +X towards +Z: step 0 lies on +X and a quarter of the segments on +Z. The step
    /// may be fractional or equal to segments.
    /// </summary>
    static Vector3 Ring(float radius, float i, int segments, float y)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// A point on the unit sphere, with polar in radians from +Y: 0 is the top, pi the bottom, and
    /// pi / 2 with s = 0 gives +X. Sphere uses it unscaled as the normal, so its length must stay
    /// 1.
    /// </summary>
    static Vector3 SpherePoint(float polar, int s, int segments)
    {
        float a = MathF.Tau * s / segments;
        float sp = MathF.Sin(polar);
        return new Vector3(MathF.Cos(a) * sp, MathF.Cos(polar), MathF.Sin(a) * sp);
    }
}
