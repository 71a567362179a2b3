/*
 * Checks the ground shapes used for placement: turned rectangles, strips along a line, and the
 * grid that searches many of them. The cases sit close to the edges, where a wrong half-size or
 * angle would change the answer.
 */
using System.Numerics;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class FootprintTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(3.9f, 0f, 0f, true)]
    [InlineData(4.1f, 0f, 0f, false)]
    // a square turned 45 degrees reaches further along the diagonal only
    [InlineData(4.5f, 0f, 45f, true)]
    [InlineData(3.6f, 3.6f, 45f, false)]
    [InlineData(3.6f, 3.6f, 0f, true)]
    public void Overlap_follows_the_turned_rectangles(float dx, float dz, float yaw, bool expected)
    {
        // Both squares have half-size 2, so unturned they part at 4. Turned 45 degrees, b reaches
        // 2.83 along X: 2 + 2.83 = 4.83 still covers 4.5.
        var a = Footprint.Rect(Vector2.Zero, new Vector2(4f, 4f));
        var b = Footprint.Rect(new Vector2(dx, dz), new Vector2(4f, 4f), yaw);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void A_strip_covers_the_line_between_its_ends()
    {
        // The strip reaches 1 m to each side; (15, 17) is 1.41 m off its line.
        var s = Footprint.Strip(new Vector2(0f, 0f), new Vector2(30f, 30f), 2f);
        Assert.True(s.Contains(new Vector2(15f, 15f)));
        Assert.True(s.Contains(new Vector2(29f, 29f)));
        Assert.False(s.Contains(new Vector2(15f, 17f)));
        Assert.False(s.Contains(new Vector2(31f, 31f)));
    }

    [Fact]
    public void The_grid_finds_overlaps_across_cells_and_ignores_far_things()
    {
        var g = new FootprintGrid(10f);
        g.Add(Footprint.Strip(new Vector2(-100f, 0f), new Vector2(100f, 0f), 4f));
        g.Add(Footprint.Rect(new Vector2(50f, 50f), new Vector2(2f, 2f)));
        Assert.True(g.Overlaps(Footprint.Rect(new Vector2(73f, 1.5f), new Vector2(1f, 1f))));
        Assert.True(g.Overlaps(Footprint.Rect(new Vector2(50.5f, 50.5f), new Vector2(1f, 1f))));
        Assert.False(g.Overlaps(Footprint.Rect(new Vector2(20f, 20f), new Vector2(1f, 1f))));
    }
}
