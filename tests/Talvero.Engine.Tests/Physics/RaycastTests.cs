/*
 * Checks downward rays and overlap queries against scenes whose surface heights can be worked out
 * by hand. Most scenes hold still, so a query follows directly after the scene is loaded, with no
 * frame run in between. Bay supplies the shared scene of a thin trigger above a ground slab; the
 * other tests build their own. Expected heights come from a box's centre plus half its size, and
 * ToleranceComparer absorbs rounding in hit points.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>A park point whose top is at height 0, a 2 x 2 outline turned 30 degrees, and a ground slab below it.</summary>
    static HeadlessHost Bay()
    {
        return PhysicsScene.Host(w =>
        {
            // The ground's top is at -1.5 + 0.5 = -1, one unit under the bay's top at -0.05 + 0.05
            // = 0, so a hit's height tells which of the two was struck.
            PhysicsScene.Box(w, "Ground", new Vector3(0, -1.5f, 0), new Vector3(100, 1, 100));
            PhysicsScene.Box(w, "Bay", new Vector3(10, -0.05f, 10), new Vector3(2, 0.1f, 2), trigger: true, tag: "ParkPoint", yawDegrees: 30f);
        });
    }

    [Theory]
    [InlineData(3f, 3f, "Bay")]          // exactly the ray's length below: counts
    [InlineData(3.001f, 3f, "None")]     // a little further: the bay is missed, the ground is out of reach too
    [InlineData(1f, 3f, "Bay")]
    [InlineData(0f, 3f, "Bay")]          // starting on the top
    [InlineData(-0.05f, 3f, "Ground")]   // starting inside the bay: it is not seen
    [InlineData(3.001f, 5f, "Bay")]      // a longer ray reaches it again
    public void Finds_the_nearest_top_within_the_length(float originHeight, float length, string expected)
    {
        using var host = Bay();
        bool found = host.World.Physics.RaycastDown(new Vector3(10, originHeight, 10), length, out var hit);
        if (expected == "None")
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        Assert.Equal(expected, hit.Object.Name);
        // Starting at -0.05 the expected hit is the ground at -1, which makes the distance 0.95.
        float top = expected == "Bay" ? 0f : -1f;
        Assert.Equal(originHeight - top, hit.Distance, 5);
        Assert.Equal(new Vector3(10, top, 10), hit.Point, new ToleranceComparer(1e-5f));
    }

    /// <summary>
    /// The offset (0.95, 0.95) turned by 30 degrees has a local component of 0.95 * (0.866 + 0.5) =
    /// 1.30, beyond the half size of 1. The offset (0.8, 0.3) becomes about (0.54, 0.66) and stays
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(10.95f, 10.95f, false)] // inside the unturned square, outside the turned one
    [InlineData(10.8f, 10.3f, true)]
    [InlineData(12f, 10f, false)]
    public void Looks_at_the_turned_outline(float x, float z, bool onBay)
    {
        using var host = Bay();
        Assert.True(host.World.Physics.RaycastDown(new Vector3(x, 1f, z), 5f, out var hit));
        Assert.Equal(onBay ? "Bay" : "Ground", hit.Object.Name);
    }

    [Fact]
    public void Triggers_count_unless_left_out_and_a_body_can_skip_itself()
    {
        using var host = PhysicsScene.Host(w =>
        {
            PhysicsScene.Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            PhysicsScene.Box(w, "Volume", new Vector3(0, 1f, 0), new Vector3(4, 2, 4), trigger: true);
            PhysicsScene.Box(w, "Bike", new Vector3(0, 3f, 0), new Vector3(1, 1, 2), body: BodyType.Kinematic);
        });
        var physics = host.World.Physics;
        var origin = new Vector3(0, 5f, 0);
        // From height 5 the tops lie at 3.5 for the bike, 2 for the volume and 0 for the ground,
        // so leaving one out reveals the next below.
        Assert.True(physics.RaycastDown(origin, 10f, out var hit));
        Assert.Equal("Bike", hit.Object.Name);
        // The body argument removes the bike from the search; the last argument decides whether
        // triggers count.
        Assert.True(physics.RaycastDown(origin, 10f, out hit, host.World.Find("Bike")!.Body(), true));
        Assert.Equal("Volume", hit.Object.Name);
        Assert.True(physics.RaycastDown(origin, 10f, out hit, host.World.Find("Bike")!.Body(), false));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Equal(5f, hit.Distance);
        // At (20, 20) the ray passes beside the volume and the bike, leaving only the ground.
        Assert.True(physics.GroundHeight(new Vector3(20, 5, 20), 10f, out float ground));
        Assert.Equal(0f, ground);
    }

    [Fact]
    public void A_tilted_ramp_is_hit_on_its_slope()
    {
        using var host = PhysicsScene.Host(w =>
        {
            var ramp = new SceneObject(w, "Ramp");
            ramp.Transform.Position = Vector3.Zero;
            ramp.Transform.Rotation = Transform.FromEuler(-30f, 0f, 0f); // front edge raised
            // Nearly no thickness, so the top face and the centre plane agree within the two
            // decimals compared.
            ramp.AddComponent<BoxCollider>().Size = new Vector3(4, 0.0001f, 10);
        });
        var physics = host.World.Physics;
        Assert.True(physics.RaycastDown(new Vector3(0, 10, 2), 20f, out var hit));
        // Two units from the pivot, a 30 degree slope rises 2 * tan 30 = 1.155; behind the pivot
        // it falls by the same amount.
        Assert.Equal(2f * MathF.Tan(MathF.PI / 6f), hit.Point.Y, 2);
        Assert.True(physics.RaycastDown(new Vector3(0, 10, -2), 20f, out hit));
        Assert.Equal(-2f * MathF.Tan(MathF.PI / 6f), hit.Point.Y, 2);
    }

    [Fact]
    public void Overlap_queries_see_volumes_by_outline_and_height()
    {
        using var host = Bay();
        var found = new List<Collider>();
        // The point lies within the bay's height of -0.1 to 0 and well above the ground's top at
        // -1.
        Assert.Equal(1, host.World.Physics.OverlapPoint(new Vector3(10, -0.02f, 10), found));
        Assert.Equal("Bay", found[0].Object.Name);
        found.Clear();
        // The second argument is half the box's size: the query spans heights -1 to 0, so it
        // overlaps the bay and just touches the ground's top, which counts.
        Assert.Equal(2, host.World.Physics.OverlapBox(new Vector3(10, -0.5f, 10), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, found));
        found.Clear();
        // Spanning 1.5 to 2.5, the box has the right outline but is above both volumes.
        Assert.Equal(0, host.World.Physics.OverlapBox(new Vector3(10, 2f, 10), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, found));
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance of each other may differ in their bits, so a constant is the
        /// one hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
