using System.Numerics;
using Talvero.Desktop;
using Talvero.Engine;

namespace Talvero.Desktop.Tests.Interface;

public class IconShapesTests
{
    public static TheoryData<UiIcon> Icons()
    {
        var d = new TheoryData<UiIcon>();
        foreach (var i in Enum.GetValues<UiIcon>()) if (i != UiIcon.None) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_has_a_shape_inside_its_box(UiIcon icon)
    {
        var t = IconShapes.Triangles(icon);
        Assert.True(t.Length >= 3, $"{icon} draws nothing");
        Assert.Equal(0, t.Length % 3);
        foreach (var p in t)
        {
            Assert.InRange(p.X, -1.001f, 1.001f);
            Assert.InRange(p.Y, -1.001f, 1.001f);
        }
        // covers a fair part of the box: not a speck
        float area = 0f;
        for (int i = 0; i < t.Length; i += 3)
            area += MathF.Abs((t[i + 1].X - t[i].X) * (t[i + 2].Y - t[i].Y) - (t[i + 2].X - t[i].X) * (t[i + 1].Y - t[i].Y)) * 0.5f;
        Assert.True(area > 0.3f, $"{icon} covers only {area:0.00} of 4");
    }

    [Fact]
    public void No_icon_draws_nothing_and_shapes_are_built_once()
    {
        Assert.Empty(IconShapes.Triangles(UiIcon.None));
        Assert.Same(IconShapes.Triangles(UiIcon.Star), IconShapes.Triangles(UiIcon.Star));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 50f)]        // plain rectangle, along x
    [InlineData(0f, 1f, 0f, 30f)]        // along y
    [InlineData(0.7071f, 0.7071f, 0f, 42.43f)] // to the corner: the smaller side limits
    [InlineData(0.7071f, 0.7071f, 30f, 30f)]   // a circle of radius 30 (a 60 x 60 rounding)
    [InlineData(1f, 0f, 30f, 50f)]       // the flat part of a rounded side is untouched
    public void Pies_end_on_the_rounded_edge(float dx, float dy, float radius, float expected)
    {
        float hw = 50f, hh = 30f;
        if (radius >= 30f && dx > 0.5f && dy > 0.5f) hw = 30f; // the circle case
        Assert.Equal(expected, UiRenderer.RayToRoundedRect(Vector2.Normalize(new Vector2(dx, dy)), hw, hh, radius), 1);
    }
}
