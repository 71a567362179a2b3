/*
 * Checks the sky presets, the copying of settings between skies, and the background colour for a
 * view direction. The tests start from the Day, Night and Rain presets, changing FogEnabled where
 * needed because fog decides what ColourToward returns below the horizon.
 */
using System.Numerics;
using System.Reflection;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Rendering;

public class SkyTests
{
    [Fact]
    public void CopyPropertiesFrom_takes_every_property_but_the_name()
    {
        var night = Sky.Night();
        var sky = Sky.Day();
        sky.CopyPropertiesFrom(night);
        // Reflection picks up a newly added writable property without a change here. Values come
        // back boxed, so Equals is needed to compare contents instead of references.
        foreach (var p in typeof(Sky).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || p.Name == nameof(Sky.Name)) continue;
            Assert.True(Equals(p.GetValue(night), p.GetValue(sky)), $"{p.Name} was not copied");
        }
        Assert.Equal("Day", sky.Name);
    }

    [Fact]
    public void Every_preset_differs_from_the_day_in_each_colour()
    {
        var day = Sky.Day();
        foreach (var s in new[] { Sky.Night(), Sky.Rain() })
        {
            Assert.NotEqual(day.TopColour, s.TopColour);
            Assert.NotEqual(day.FogColour, s.FogColour);
            Assert.NotEqual(day.AmbientColour, s.AmbientColour);
            Assert.True(s.SunDirection.Y < 0f, $"{s.Name} sun does not shine down");
        }
    }

    [Fact]
    public void Below_the_horizon_the_background_is_the_fog_while_there_is_fog()
    {
        var sky = Sky.Rain();
        Assert.Equal(sky.FogColour, sky.ColourToward(new Vector3(0f, -0.2f, 1f)));
        Assert.Equal(sky.FogColour, sky.ColourToward(-Vector3.UnitY));
        // The same downward direction now gives the ground colour, so the fog was hiding it and
        // not replacing it for good.
        sky.FogEnabled = false;
        Assert.Equal(sky.GroundColour, sky.ColourToward(-Vector3.UnitY));
    }

    [Fact]
    public void The_background_runs_from_ground_through_horizon_to_top()
    {
        var sky = Sky.Day();
        sky.FogEnabled = false;
        Assert.Equal(sky.TopColour, sky.ColourToward(Vector3.UnitY));
        Assert.Equal(sky.HorizonColour, sky.ColourToward(Vector3.UnitZ));
        Assert.Equal(sky.GroundColour, sky.ColourToward(-Vector3.UnitY));
        // This direction is 45 degrees up and not of unit length. The blue channel is checked
        // against the smaller and larger end, so either colour may be the bluer one.
        var between = sky.ColourToward(new Vector3(0f, 1f, 1f));
        Assert.InRange(between.B, MathF.Min(sky.TopColour.B, sky.HorizonColour.B), MathF.Max(sky.TopColour.B, sky.HorizonColour.B));
    }
}
