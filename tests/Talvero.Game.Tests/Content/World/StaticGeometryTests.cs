/*
 * Checks the merging of many prop models into a few static meshes with their colliders. The tests
 * add models with a position and a yaw in degrees, call Build inside a BeginBuild scope, and then
 * inspect the renderers under the returned root or cast rays at the colliders. Totals of vertices
 * are compared with the models' own counts, so geometry lost or doubled in the merge shows up.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class StaticGeometryTests
{
    [Fact]
    public void Geometry_past_a_chunk_splits_into_renderers_that_fit_short_indices()
    {
        using var host = new HeadlessHost();
        var g = new StaticGeometry();
        var tree = PropModels.Tree(TreeKind.Round);
        // Integer division gives the whole trees that fit in one chunk. If that were 100, n would
        // be 210, filling two chunks and leaving 10 trees for a third, hence the three renderers
        // expected below.
        int n = StaticGeometry.ChunkVertices / tree.VertexCount * 2 + 10;
        // Lays the trees out in rows of 50, 4 m apart: i = 120 lands at x = 80, z = 8.
        for (int i = 0; i < n; i++) g.Add(tree, new Vector3(i % 50 * 4f, 0f, i / 50 * 4f), i * 7f, colliders: false);
        SceneObject root;
        using (host.World.BeginBuild()) root = g.Build(host.World, "Forest");
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(3, renderers.Count);
        Assert.All(renderers, r => Assert.True(r.Mesh!.FitsShortIndices && r.Static));
        Assert.Equal(n * tree.VertexCount, renderers.Sum(r => r.Mesh!.VertexCount));
    }

    [Fact]
    public void Ground_detail_merges_apart_from_the_rest_and_is_left_out_far_off()
    {
        using var host = new HeadlessHost();
        var g = new StaticGeometry();
        var tuft = PropModels.GrassTuft();
        var rock = PropModels.Rock(1);
        for (int i = 0; i < 30; i++)
        {
            g.Add(tuft, new Vector3(i * 3f, 0f, 5f), i * 40f, colliders: false);
            g.Add(rock, new Vector3(i * 3f, 0f, -5f), i * 40f, colliders: false);
        }
        SceneObject root;
        using (host.World.BeginBuild()) root = g.Build(host.World, "Field");
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Single proves two things: the tufts are told apart by their far distance, and all 30
        // went into one mesh.
        var grass = Assert.Single(renderers, r => r.FarDistance > 0f);
        Assert.Equal(30 * tuft.VertexCount, grass.Mesh!.VertexCount);
        // With no far mesh to swap in, passing the far distance hides the grass altogether.
        Assert.Null(grass.FarMesh);
        Assert.Equal(PropModels.GrassHideDistance, grass.FarDistance);
        Assert.True(grass.Static);
        // the rocks always show, as before
        Assert.All(renderers.Where(r => r != grass), r => Assert.False(r.IsFarAt(1e9f)));
        Assert.Equal(30 * rock.VertexCount, renderers.Where(r => r != grass).Sum(r => r.Mesh!.VertexCount));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(270f)]
    [InlineData(30f)]
    public void Colliders_land_where_the_model_stands_however_it_is_turned(float yaw)
    {
        using var host = new HeadlessHost();
        var g = new StaticGeometry();
        // a long thin wall along the model's X, 10 m out along its Z
        var model = new PropModel("Wall").Collide(new Vector3(0f, 1f, 10f), new Vector3(8f, 2f, 0.5f));
        g.Add(model, new Vector3(50f, 0f, 50f), yaw);
        using (host.World.BeginBuild()) g.Build(host.World);
        host.RunFrames(1);
        // The expected places are worked out here with the same yaw, independently of Build, so a
        // collider that was moved but not turned fails at 90 degrees.
        var q = MeshKit.Yaw(yaw);
        var centre = new Vector3(50f, 0f, 50f) + Vector3.Transform(new Vector3(0f, 0f, 10f), q);
        // 3.5 m from the centre is still on a wall 8 m long, while the 1 m step across it is clear
        // of a 0.5 m thickness.
        var alongWall = Vector3.Transform(new Vector3(3.5f, 0f, 0f), q);
        var across = Vector3.Transform(new Vector3(0f, 0f, 1f), q);
        var physics = host.World.Physics;
        // The ray starts at y = 5 and is 5 m long, so it ends at ground height. Nothing else was
        // built here, so a hit can only be the wall.
        Assert.True(physics.RaycastDown(centre + alongWall + new Vector3(0f, 5f, 0f), 5f, out _, null, false));
        Assert.True(physics.RaycastDown(centre - alongWall + new Vector3(0f, 5f, 0f), 5f, out _, null, false));
        Assert.False(physics.RaycastDown(centre + across + new Vector3(0f, 5f, 0f), 5f, out _, null, false));
    }
}
