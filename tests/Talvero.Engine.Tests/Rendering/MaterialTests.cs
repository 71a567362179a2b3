/*
 * Checks that materials copy their shading state, keep clones separate and raise their version
 * only when a value changes. Reflection drives the copy test, so it follows the public properties
 * of Material without a list kept here.
 */
using System.Reflection;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void CopyPropertiesFrom_takes_every_shading_property()
    {
        var source = new Material
        {
            Name = "source",
            Colour = new Colour("#f5a62380"),
            Emissive = new Colour("#3ccf5a"),
            Transparent = true,
            DoubleSided = true,
            Unlit = true,
        };
        var target = new Material { Name = "target" };
        target.CopyPropertiesFrom(source);

        // every settable property but the name: a property added later must be copied too
        foreach (var p in typeof(Material).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Properties without a public setter are skipped, since callers cannot set them, and
            // so is the name, which must stay the target's own.
            if (!p.CanWrite || p.SetMethod is not { IsPublic: true } || p.Name == nameof(Material.Name)) continue;
            Assert.True(Equals(p.GetValue(source), p.GetValue(target)), $"{p.Name} was not copied");
        }
        Assert.Equal("target", target.Name);
    }

    [Fact]
    public void Copy_is_independent_of_its_source()
    {
        var source = new Material(new Colour("#e5484d"));
        var copy = source.Clone();
        source.Colour = Colour.Black;
        Assert.Equal(new Colour("#e5484d"), copy.Colour);
    }

    [Fact]
    public void Version_moves_only_on_real_changes()
    {
        var m = new Material(Colour.White);
        int v = m.Version;
        // Writing an equal value must leave the version alone; the Alpha write then changes it and
        // shows through Colour.
        m.Colour = Colour.White;
        Assert.Equal(v, m.Version);
        m.Alpha = 0.5f;
        Assert.NotEqual(v, m.Version);
        Assert.Equal(0.5f, m.Colour.A);
    }

    [Fact]
    public void A_colour_with_alpha_makes_a_blending_material()
    {
        // Alpha 80 is 128 of 255, below opaque, so the constructor turns blending on.
        Assert.True(new Material(new Colour("#3ccf5a80")).Transparent);
        Assert.False(new Material(new Colour("#3ccf5a")).Transparent);
    }
}
