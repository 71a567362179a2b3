/*
 * Checks the FrustumPlanes tests for boxes and spheres against hand-picked places and against the
 * framework's BoundingFrustum. Planes copies a frustum into a FrustumPlanes through Set, which has
 * to come before any question is asked of it. The random test then demands the same answer as the
 * framework for every shape it tries.
 */
using Microsoft.Xna.Framework;
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Drawing;

public class FrustumPlanesTests
{
    // a camera at the origin looking down -Z, 60 degrees, 16:9, 0.3 to 1000 m
    static BoundingFrustum Frustum(Vector3 eye, Vector3 target) => new(
        Matrix.CreateLookAt(eye, target, Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, 0.3f, 1000f));

    static FrustumPlanes Planes(BoundingFrustum f)
    {
        var p = new FrustumPlanes();
        p.Set(f);
        return p;
    }

    [Theory]
    [InlineData(0f, 0f, -50f, 2f, false)]     // straight ahead
    [InlineData(0f, 0f, 50f, 2f, true)]       // behind
    [InlineData(0f, 0f, -1500f, 2f, true)]    // past the far plane
    [InlineData(-200f, 0f, -50f, 2f, true)]   // far to the left
    [InlineData(-45f, 0f, -50f, 10f, false)]  // straddling the left edge
    [InlineData(0f, 80f, -50f, 2f, true)]     // above the view
    [InlineData(0f, 0f, 0f, 5f, false)]       // around the eye
    public void Boxes_and_spheres_outside_the_view_are_told_apart_from_those_in_it(float x, float y, float z, float half, bool outside)
    {
        // At 50 m ahead this view reaches about 51.3 m to each side (50 × tan 30° × 16/9) and 28.9
        // m up. A box from -55 to -35 therefore straddles the left edge, while one centred 80 m up
        // is clear of the top.
        var planes = Planes(Frustum(Vector3.Zero, -Vector3.UnitZ));
        var c = new Vector3(x, y, z);
        Assert.Equal(outside, planes.Outside(new BoundingBox(c - new Vector3(half), c + new Vector3(half))));
        Assert.Equal(outside, planes.Outside(c, half));
    }

    [Fact]
    public void The_answers_are_bounding_frustums_own()
    {
        // A fixed seed repeats the same views and shapes on each run.
        var random = new Random(12);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (int view = 0; view < 20; view++)
        {
            var eye = new Vector3(R(100f), R(20f) + 25f, R(100f));
            // The small shift gives the camera a direction even if all three random offsets come
            // out zero.
            var f = Frustum(eye, eye + new Vector3(R(1f), R(0.5f), R(1f)) + new Vector3(0.01f, 0f, 0f));
            var planes = Planes(f);
            for (int i = 0; i < 500; i++)
            {
                var c = eye + new Vector3(R(600f), R(100f), R(600f));
                var size = new Vector3(MathF.Abs(R(80f)), MathF.Abs(R(20f)), MathF.Abs(R(80f)));
                var box = new BoundingBox(c - size, c + size);
                // A box cut by a plane is neither disjoint nor contained, so both Outside and
                // Inside must say no to it.
                Assert.Equal(f.Contains(box) == ContainmentType.Disjoint, planes.Outside(box));
                Assert.Equal(f.Contains(box) == ContainmentType.Contains, planes.Inside(box));
                float radius = MathF.Abs(R(40f));
                Assert.Equal(!f.Intersects(new BoundingSphere(c, radius)), planes.Outside(c, radius));
            }
        }
    }
}
