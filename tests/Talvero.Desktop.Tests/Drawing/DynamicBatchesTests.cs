/*
 * Checks how meshes are gathered into one vertex and index buffer per material. Each test calls
 * Begin to open a frame, then Add with a mesh, its world matrix, a material and a frame number,
 * and reads the result from Active, whose buckets hold vertices already moved into world space.
 * Between them the tests pin down which materials share a bucket, which way triangles and normals
 * face after a transform, when Add refuses a mesh, and that repeated frames allocate no memory.
 */
using Talvero.Desktop;
using Talvero.Engine;
using N = System.Numerics;

namespace Talvero.Desktop.Tests.Drawing;

public class DynamicBatchesTests
{
    static readonly Material Red = new(new Colour("#e5484d"));
    static readonly Material Grey = new(Colour.Grey);

    /// <summary>
    /// Rebuilds the position component by component as a System.Numerics vector, so it can be
    /// compared with mesh positions and used in cross products.
    /// </summary>
    static N.Vector3 Pos(DynamicBatches.Bucket b, int i) => new(b.Vertices[i].Position.X, b.Vertices[i].Position.Y, b.Vertices[i].Position.Z);

    [Fact]
    public void Meshes_land_in_world_space_one_batch_per_material()
    {
        var batches = new DynamicBatches();
        var cone = Primitives.Cone(0.3f, 0.8f, 8);
        batches.Begin();
        Assert.True(batches.Add(cone, N.Matrix4x4.CreateTranslation(10f, 0f, 0f), Red, 1));
        Assert.True(batches.Add(cone, N.Matrix4x4.CreateTranslation(-10f, 0f, 0f), Red, 1));
        Assert.True(batches.Add(cone, N.Matrix4x4.Identity, Grey, 1));

        Assert.Equal(2, batches.Active.Count);
        // Buckets stand in the order their materials were first added, so Red comes first and Grey
        // second.
        var red = batches.Active[0];
        Assert.Same(Red, red.Material);
        Assert.Equal(2 * cone.VertexCount, red.VertexCount);
        Assert.Equal(2 * cone.IndexCount, red.IndexCount);
        // Exact equality holds because vertices keep the mesh's order: the first copy starts at 0
        // and the second at cone.VertexCount.
        Assert.Equal(cone.Positions[0] + new N.Vector3(10f, 0f, 0f), Pos(red, 0));
        Assert.Equal(cone.Positions[0] + new N.Vector3(-10f, 0f, 0f), Pos(red, cone.VertexCount));
        // the second copy's indices point at its own vertices
        for (int i = cone.IndexCount; i < red.IndexCount; i++) Assert.InRange(red.Indices[i], cone.VertexCount, red.VertexCount - 1);

        batches.Begin();
        Assert.Empty(batches.Active);
    }

    [Fact]
    public void Materials_alike_in_every_setting_share_a_batch_and_any_difference_parts_them()
    {
        var batches = new DynamicBatches();
        var cone = Primitives.Cone(0.3f, 0.8f, 8);
        var twin = new Material(new Colour("#e5484d"), "Twin of red");
        var glowing = new Material(new Colour("#e5484d")) { Emissive = new Colour("#202020") };
        var twoSided = new Material(new Colour("#e5484d")) { DoubleSided = true };
        var flat = new Material(new Colour("#e5484d")) { Unlit = true };
        batches.Begin();
        foreach (var m in new[] { Red, twin, glowing, twoSided, flat, Grey })
            Assert.True(batches.Add(cone, N.Matrix4x4.Identity, m, 1));
        // Six materials make five buckets: twin differs from Red only in its name and joins it,
        // while glowing, twoSided, flat and Grey each differ in a setting.
        Assert.Equal(5, batches.Active.Count);
        Assert.Equal(2 * cone.VertexCount, batches.Active[0].VertexCount);

        // a material changed since is batched by what it is now
        twin.Colour = Colour.Grey;
        batches.Begin();
        batches.Add(cone, N.Matrix4x4.Identity, Red, 2);
        batches.Add(cone, N.Matrix4x4.Identity, twin, 2);
        batches.Add(cone, N.Matrix4x4.Identity, Grey, 2);
        Assert.Equal(2, batches.Active.Count);
        // Red is now alone in the first bucket, and the recoloured twin shares the second with
        // Grey, hence two cones there.
        Assert.Same(Red, batches.Active[0].Material);
        Assert.Equal(2 * cone.VertexCount, batches.Active[1].VertexCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 1f)]
    public void Triangles_still_face_out_after_scaling_or_mirroring(float sx, float sy, float sz)
    {
        var batches = new DynamicBatches();
        var box = Primitives.Box(N.Vector3.One);
        // The matrices apply left to right: scale, turn, then move. The mesh's origin therefore
        // lands exactly on (5, 1, 3), the centre used below.
        var world = N.Matrix4x4.CreateScale(sx, sy, sz) * N.Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0f) * N.Matrix4x4.CreateTranslation(5f, 1f, 3f);
        batches.Begin();
        batches.Add(box, world, Red, 1);
        var b = batches.Active[0];
        var centre = new N.Vector3(5f, 1f, 3f);
        for (int t = 0; t < b.IndexCount; t += 3)
        {
            var a = Pos(b, b.Indices[t]);
            // The cross product's direction depends on the order of the three corners. Scaling X
            // by -1 mirrors the box and turns that direction inwards unless two corners of each
            // triangle are swapped.
            var face = N.Vector3.Cross(Pos(b, b.Indices[t + 1]) - a, Pos(b, b.Indices[t + 2]) - a);
            var mid = (a + Pos(b, b.Indices[t + 1]) + Pos(b, b.Indices[t + 2])) / 3f;
            Assert.True(N.Vector3.Dot(face, mid - centre) > 0f, $"triangle {t / 3} faces inwards");
            // Scaling by 2 and 0.5 would change a normal's length if it were not normalised again,
            // so unit length is checked as well as direction.
            var n = b.Vertices[b.Indices[t]].Normal;
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(N.Vector3.Dot(new N.Vector3(n.X, n.Y, n.Z), face) > 0f, $"normal of triangle {t / 3} disagrees with its face");
        }
    }

    [Fact]
    public void Big_meshes_are_left_to_draw_alone_and_a_full_batch_says_no()
    {
        Assert.False(DynamicBatches.Eligible(Primitives.Sphere(1f, 32, 16)));
        Assert.True(DynamicBatches.Eligible(Primitives.Box(N.Vector3.One)));

        var batches = new DynamicBatches();
        var box = Primitives.Box(N.Vector3.One);
        batches.Begin();
        int added = 0;
        while (batches.Add(box, N.Matrix4x4.Identity, Red, 1)) added++;
        // Add must return false for the loop to end. A batch holds at most 65,536 vertices and
        // takes only whole meshes, so the division rounds down: a mesh of 24 vertices would fit
        // 2,730 times.
        Assert.Equal(65_536 / box.VertexCount, added);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var batches = new DynamicBatches();
        var box = Primitives.Box(N.Vector3.One);
        // Three unmeasured frames of the same load let the buffers grow to the size they need
        // before counting starts.
        for (int frame = 0; frame < 3; frame++)
        {
            batches.Begin();
            for (int i = 0; i < 200; i++) batches.Add(box, N.Matrix4x4.CreateTranslation(i, 0f, 0f), i % 2 == 0 ? Red : Grey, frame);
        }
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 3; frame < 20; frame++)
        {
            batches.Begin();
            for (int i = 0; i < 200; i++) batches.Add(box, N.Matrix4x4.CreateTranslation(i, 0f, 0f), i % 2 == 0 ? Red : Grey, frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
