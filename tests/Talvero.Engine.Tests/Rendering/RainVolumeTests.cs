/*
 * Checks that a repeating tile of rain streaks surrounds the camera, falls smoothly from frame to
 * frame, and is listed for drawing without allocating memory. Rain builds a component with fixed
 * settings on a headless host. Drawn combines FillTile, which gives positions within one tile,
 * with BlockOrigin, which places the block for a camera position and time, to get the world
 * positions the tests compare.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class RainVolumeTests
{
    static RainVolume Rain(HeadlessHost host)
    {
        var rain = new SceneObject(host.World, "Rain").AddComponent<RainVolume>();
        rain.Streaks = 400;
        rain.TileSize = 30f;
        rain.Height = 24f;
        rain.FallSpeed = 17f;
        rain.Wind = new Vector2(1.5f, -0.7f);
        return rain;
    }

    /// <summary>Every streak of the drawn 2x2x2 block, in world space.</summary>
    static List<Vector3> Drawn(RainVolume rain, Vector3 around, double time)
    {
        var tile = new Vector3[rain.Streaks];
        rain.FillTile(tile);
        var origin = rain.BlockOrigin(around, time);
        var all = new List<Vector3>();
        // Each axis is offset by nothing or by one whole tile, so 400 streaks become 3200 points.
        for (int x = 0; x < 2; x++)
        for (int y = 0; y < 2; y++)
        for (int z = 0; z < 2; z++)
            foreach (var p in tile) all.Add(origin + p + new Vector3(x * rain.TileSize, y * rain.Height, z * rain.TileSize));
        return all;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.0)]
    [InlineData(1234.5f, 3f, -987.25f, 17.3)]
    [InlineData(-15f, 40f, 15f, 3600.0)]
    [InlineData(29.999f, -2f, -0.001f, 0.51)]
    public void The_drawn_block_holds_the_camera_with_half_a_tile_to_spare(float x, float y, float z, double time)
    {
        using var host = new HeadlessHost();
        var rain = Rain(host);
        var around = new Vector3(x, y, z);
        var o = rain.BlockOrigin(around, time);
        var d = around - o;
        // With a tile of 30 the camera must be 15 to 45 from the origin of a block 60 wide,
        // leaving at least 15 on both sides. The extra 1e-3 absorbs float rounding.
        Assert.InRange(d.X, rain.TileSize * 0.5f - 1e-3f, rain.TileSize * 1.5f + 1e-3f);
        Assert.InRange(d.Z, rain.TileSize * 0.5f - 1e-3f, rain.TileSize * 1.5f + 1e-3f);
        Assert.InRange(d.Y, rain.Height * 0.5f - 1e-3f, rain.Height * 1.5f + 1e-3f);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.4)]     // the pattern wraps down a tile meanwhile
    [InlineData(95.25)]
    public void Streaks_fall_steadily_from_frame_to_frame_while_the_camera_drives_on(double time)
    {
        using var host = new HeadlessHost();
        var rain = Rain(host);
        const float dt = 1f / 60f;
        var camera = new Vector3(100f, 5f, 40f);
        var moved = camera + new Vector3(0.4f, 0f, 0.3f); // a truck at about 30 m/s
        var before = Drawn(rain, camera, time);
        // From time 1.4 the fall grows from 23.8 to about 24.08 and passes the height of 24, so
        // this pair of frames straddles a wrap.
        var after = Drawn(rain, moved, time + dt);
        var step = rain.Velocity * dt;
        // every streak near the camera is found again one step further along its fall
        int near = 0;
        foreach (var p in before)
        {
            // Ten units is less than half a tile in any direction, so a streak this close cannot
            // leave the block within one step.
            if (Vector3.Distance(p, camera) > 10f) continue;
            near++;
            var expected = p + step;
            Assert.Contains(after, q => Vector3.DistanceSquared(q, expected) < 1e-4f);
        }
        // Without this the loop could pass by finding no streak to compare.
        Assert.True(near > 3, $"only {near} streaks near the camera");
    }

    [Fact]
    public void Rain_is_shown_while_active_and_costs_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var rain = Rain(host);
        host.RunFrames(2);
        Assert.Same(rain, Assert.Single(host.World.Rendering.Rain));
        // The counter covers this thread and only grows, so equal readings mean zero bytes. The
        // two frames and the list check above come first to keep their allocations out of the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        rain.Object.SetActive(false);
        Assert.Empty(host.World.Rendering.Rain);
    }
}
