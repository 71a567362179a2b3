/*
 * Casts rays at generated wheel and tyre meshes and checks what a viewer would see first. FirstHit
 * considers both sides of a triangle and reports which one was met, so holes and inside-out faces
 * show up. HitColour skips faces turned away, as a renderer that culls them would, and returns the
 * colour seen. Both walk the index list in threes and keep the nearest hit.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Looks;

/// <summary>Meshes built with only the faces that can show must still look solid from every side.</summary>
public class VehicleMeshesTests
{
    /// <summary>The nearest triangle a ray meets, and whether its front faces the ray.</summary>
    static (bool Hit, bool FacesRay) FirstHit(Mesh mesh, Vector3 from, Vector3 dir)
    {
        // MaxValue doubles as the mark for no hit, which the return line tests.
        float best = float.MaxValue;
        bool faces = false;
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            var e1 = b - a;
            var e2 = c - a;
            // From here the ray is solved against the triangle's plane and edges together (the
            // Möller-Trumbore method): u and v are the hit's shares along e1 and e2, and d is its
            // distance in lengths of dir.
            var q = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, q);
            // A determinant near zero means the ray runs along the plane or the triangle has no
            // area; dividing by it would give useless numbers.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, q) / det;
            if (u < 0f || u > 1f) continue;
            var r = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, r) / det;
            // Inside the triangle u and v are not negative and add up to at most 1: 0.3 and 0.5
            // hit, 0.7 and 0.5 lie beyond the far edge.
            if (v < 0f || u + v > 1f) continue;
            float d = Vector3.Dot(e2, r) / det;
            if (d <= 0f || d >= best) continue;
            best = d;
            // The winding gives the normal, and a face is seen from the front when that normal
            // points against the ray.
            faces = Vector3.Dot(Vector3.Cross(e1, e2), dir) < 0f;
        }
        return (best < float.MaxValue, faces);
    }

    /// <summary>
    /// Rays from all round, aimed at points inside the tyre, each meet a front face first: no hole
    /// to see through and nothing inside out, whichever way the wheel has turned.
    /// </summary>
    static void AssertSolidTyre(Mesh mesh, float radius, float width)
    {
        // The fixed seed repeats the same 2000 rays on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f));
            // The square root spreads the targets evenly over the disc; without it they would
            // crowd round the axle. At radius 0.33 they reach out to 0.31, so they stay inside the
            // tread.
            float a = rng.NextSingle() * MathF.Tau, rr = MathF.Sqrt(rng.NextSingle()) * radius * 0.95f;
            var target = new Vector3((rng.NextSingle() - 0.5f) * width * 0.9f, MathF.Cos(a) * rr, MathF.Sin(a) * rr);
            // Starting ten units back puts the origin well outside the tyre, so the first hit is
            // on its outer surface.
            var (hit, facesRay) = FirstHit(mesh, target - dir * 10f, dir);
            Assert.True(hit, $"a ray along {dir} to {target} goes through {mesh.Name}");
            Assert.True(facesRay, $"a ray along {dir} to {target} first meets the back of a face of {mesh.Name}");
        }
    }

    [Theory]
    [InlineData(0.33f, 0.24f, 1f, true)]
    [InlineData(0.33f, 0.24f, -1f, true)]
    [InlineData(0.52f, 0.36f, 1f, true)]
    [InlineData(0.52f, 0.36f, -1f, true)]
    [InlineData(0.33f, 0.24f, 1f, false)]
    [InlineData(0.33f, 0.24f, -1f, false)]
    public void Wheel_looks_solid_from_every_side(float radius, float width, float outward, bool spokes)
    {
        AssertSolidTyre(VehicleMeshes.Wheel(radius, width, outward, spokes: spokes), radius, width);
    }

    [Fact]
    public void Twin_tyre_looks_solid_from_every_side()
    {
        AssertSolidTyre(VehicleMeshes.TwinTyre(0.52f, 0.36f), 0.52f, 0.36f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Wheel_rim_shows_on_the_outward_side_only(float outward)
    {
        foreach (bool spokes in new[] { true, false })
            AssertRimOutward(VehicleMeshes.Wheel(0.5f, 0.3f, outward, spokes: spokes), outward);
    }

    static void AssertRimOutward(Mesh mesh, float outward)
    {
        // seen straight on from the outward side the hub shows its rim colour round it; from the other side only tyre
        var fromOut = HitColour(mesh, new Vector3(outward * 5f, 0.2f, 0.1f), new Vector3(-outward, 0f, 0f));
        // The ray runs parallel to the axle and 0.22 from it (the root of 0.2² + 0.1²), inside the
        // wheel's radius of 0.5.
        var fromIn = HitColour(mesh, new Vector3(-outward * 5f, 0.2f, 0.1f), new Vector3(outward, 0f, 0f));
        Assert.Equal(VehicleMeshes.Rim, fromOut);
        Assert.Equal(VehicleMeshes.Tyre, fromIn);
    }

    static Colour HitColour(Mesh mesh, Vector3 from, Vector3 dir)
    {
        float best = float.MaxValue;
        // This default is what comes back when no front face is hit, and it then fails the colour
        // comparison.
        Colour colour = default;
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, dir) >= 0f) continue; // culled
            // Distance to the triangle's plane. The check above has left only negative values of
            // the divisor, so it cannot be zero.
            float d = Vector3.Dot(a - from, n) / Vector3.Dot(dir, n);
            var hit = from + dir * d;
            if (d <= 0f || d >= best || !Inside(hit, a, b, c, n)) continue;
            best = d;
            // The first corner's colour stands for the whole triangle; nothing is blended between
            // corners.
            colour = mesh.Colours[ix[t]];
        }
        return colour;
    }

    /// <summary>
    /// The point must lie on the inner side of all three edges, judged against n, so n has to come
    /// from the same corner order. Points exactly on an edge count as inside, which leaves no gap
    /// between neighbouring triangles.
    /// </summary>
    static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;
}
