/*
 * Checks which cameras and mesh renderers a world lists for drawing, along with material copies,
 * world bounds and viewport projection. xUnit creates a new instance of the class for each test
 * and disposes it afterwards, so every test starts with its own host and an empty world. The tests
 * switch objects and components on and off, then read the result from Camera.Drawing or from the
 * world's Rendering lists. StaticVersion is compared before and after a change to see whether the
 * static renderers need merging again.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class RenderRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new();
    World W => _host.World;

    public void Dispose() => _host.Dispose();

    Camera AddCamera(string name, float depth)
    {
        var o = new SceneObject(W, name);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void The_highest_depth_camera_of_an_active_object_draws()
    {
        var low = AddCamera("low", 0f);
        var high = AddCamera("high", 5f);
        Assert.Same(high, Camera.Drawing(W));

        // A camera drops out when its object is inactive and, further down, when the component
        // itself is disabled; either one is enough to let the lower depth win.
        high.Object.SetActive(false);
        Assert.Same(low, Camera.Drawing(W));

        high.Object.SetActive(true);
        high.Enabled = false;
        Assert.Same(low, Camera.Drawing(W));

        // The other camera is still disabled here, so destroying this one leaves nothing to draw
        // and the result is null.
        low.Object.Destroy();
        Assert.Null(Camera.Drawing(W));
        high.Enabled = true;
        Assert.Same(high, Camera.Drawing(W));
    }

    [Fact]
    public void On_equal_depth_the_camera_switched_on_last_draws()
    {
        var a = AddCamera("a", 1f);
        var b = AddCamera("b", 1f);
        Assert.Same(b, Camera.Drawing(W));
        // Until now b wins because it was added last. Switching a off and on makes it the latest,
        // which shows that the order follows activation and not creation.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        Assert.Same(a, Camera.Drawing(W));
    }

    [Fact]
    public void Only_shown_renderers_are_listed_and_statics_are_kept_apart()
    {
        var parent = new SceneObject(W, "level");
        var wall = new SceneObject(W, "wall", parent).AddComponent<MeshRenderer>();
        wall.Static = true;
        var car = new SceneObject(W, "car").AddComponent<MeshRenderer>();

        Assert.Contains(wall, W.Rendering.StaticRenderers);
        Assert.DoesNotContain(wall, W.Rendering.DynamicRenderers);
        Assert.Contains(car, W.Rendering.DynamicRenderers);

        // Only a difference between two readings matters, not the number itself.
        int v = W.Rendering.StaticVersion;
        // The wall's own object stays switched on; it leaves the list because its parent is
        // inactive.
        parent.SetActive(false);
        Assert.Empty(W.Rendering.StaticRenderers);
        Assert.NotEqual(v, W.Rendering.StaticVersion);

        // Hiding the wall has just changed the version, so it is read again before the dynamic
        // renderer is touched.
        v = W.Rendering.StaticVersion;
        car.Enabled = false;
        Assert.Empty(W.Rendering.DynamicRenderers);
        Assert.Equal(v, W.Rendering.StaticVersion); // a moving renderer does not re-merge the statics
    }

    [Fact]
    public void Many_renderers_come_and_go_without_losing_track()
    {
        var list = new List<MeshRenderer>();
        for (int i = 0; i < 50; i++) list.Add(new SceneObject(W, "r" + i).AddComponent<MeshRenderer>());
        // Of 50 renderers, indices 0, 3, ... 48 are destroyed (17) and 1, 4, ... 49 are
        // deactivated (17), leaving 16 shown. Removing from scattered places exercises the list's
        // bookkeeping more than removing from one end would.
        for (int i = 0; i < 50; i += 3) list[i].Object.Destroy();
        for (int i = 1; i < 50; i += 3) list[i].Object.SetActive(false);
        var shown = W.Rendering.DynamicRenderers;
        Assert.Equal(list.Count(r => r.Object.ActiveInHierarchy && !r.Object.IsDestroyed), shown.Count);
        foreach (var r in shown) Assert.True(r.Object.ActiveInHierarchy);
        // The 17 deactivated renderers return and the destroyed ones do not, so 16 + 17 = 33 are
        // expected.
        for (int i = 1; i < 50; i += 3) list[i].Object.SetActive(true);
        Assert.Equal(list.Count(r => !r.Object.IsDestroyed), W.Rendering.DynamicRenderers.Count);
    }

    [Fact]
    public void Own_material_is_a_copy_of_the_shared_one()
    {
        var shared = new Material(new Colour("#f5a623"));
        var a = new SceneObject(W, "a").AddComponent<MeshRenderer>();
        var b = new SceneObject(W, "b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives the renderer its own copy and puts it in place of the shared one,
        // which is why a.SharedMaterial shows the new colour below while b keeps the old one.
        var own = a.Material;
        own.Colour = new Colour("#e5484d");
        Assert.NotSame(shared, own);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(new Colour("#f5a623"), b.SharedMaterial!.Colour);
        Assert.Equal(new Colour("#e5484d"), a.SharedMaterial!.Colour);
        // asked again, the renderer hands back the copy it made, not a fresh one each time
        Assert.Same(own, a.Material);
    }

    [Fact]
    public void Changing_a_static_renderer_asks_for_a_new_merge()
    {
        var r = new SceneObject(W, "ground").AddComponent<MeshRenderer>();
        r.Static = true;
        // Read after Static is set, so that the switch to static is not mistaken for the effect of
        // the new mesh.
        int v = W.Rendering.StaticVersion;
        r.Mesh = Primitives.Plane(10f, 10f);
        Assert.NotEqual(v, W.Rendering.StaticVersion);
        v = W.Rendering.StaticVersion;
        r.SharedMaterial = new Material(Colour.Grey);
        Assert.NotEqual(v, W.Rendering.StaticVersion);
    }

    [Fact]
    public void World_bounds_follow_the_pose()
    {
        var r = new SceneObject(W, "box").AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2f, 1f, 4f));
        r.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // A quarter turn about Y swaps width and depth: the box of 2 by 4 covers 4 along X and 2
        // along Z.
        r.Transform.Rotation = Transform.FromEuler(0f, 90f, 0f);
        var b = r.WorldBounds;
        Assert.Equal(4f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
        Assert.Equal(10f, b.Center.X, 3);
    }

    /// <summary>
    /// At distance 10 a 60 degree view reaches 10 × tan 30° = 5.7735 up, and twice that, 11.547,
    /// sideways at aspect 2. So x = -5.7735 is halfway from the middle to the left edge, at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]    // straight ahead: the middle
    [InlineData(0f, 5.7735f, 10f, 0.5f, 0f)] // at the top edge of a 60 degree view
    [InlineData(-5.7735f, 0f, 10f, 0.25f, 0.5f)] // left, square aspect 2: a quarter in
    public void Viewport_points_measure_from_the_top_left(float x, float y, float z, float vx, float vy)
    {
        var cam = AddCamera("cam", 0f);
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z), 2f);
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 3);
        // The third component is the distance along the view and is not scaled to 0..1.
        Assert.Equal(z, p.Z, 3);
    }
}
