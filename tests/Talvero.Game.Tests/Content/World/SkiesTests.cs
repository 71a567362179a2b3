/*
 * Exercises the sky presets against a running world: which of them light the street lamps, how
 * they recolour the shared materials, and how rain and storm flashes come and go. Host registers
 * one small scene per sky and one that picks none; a test loads a scene, runs a frame or more so
 * that components can react, and then reads the rendering lists, the materials or the sky.
 * Materials belong to the world and outlast a scene, so a sky's changes have to be undone when
 * another scene loads.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class SkiesTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(w =>
        {
            // The scene name doubles as the sky name passed to ByName. The build index follows the
            // number of scenes registered so far, which keeps the indexes distinct, since scenes
            // sharing one would displace each other.
            foreach (var name in new[] { "Day", "Dusk", "Night", "Rain" })
                w.Scenes.Register(name, w.Scenes.All.Count + 1, world =>
                {
                    Skies.Apply(world, Skies.ByName(name));
                    Props.StreetLight(world, Vector3.Zero);
                    new SceneObject(world, "Camera").AddComponent<Camera>();
                });
            // a scene that never picks a sky
            w.Scenes.Register("Plain", 50, world => Props.StreetLight(world, Vector3.Zero));
        });
        return host;
    }

    [Theory]
    [InlineData("Day", false)]
    [InlineData("Dusk", true)]
    [InlineData("Night", true)]
    [InlineData("Rain", false)]
    public void Lamps_shine_at_dusk_and_night_only(string sky, bool on)
    {
        using var host = Host();
        host.LoadScene(sky);
        host.RunFrames(1);
        Assert.Equal(on, host.World.Rendering.Lights.Any(l => l is LampLight));
        Assert.Equal(sky, host.World.Sky.Name);
    }

    [Fact]
    public void Switching_to_night_at_run_time_turns_the_lamps_on_and_lights_the_windows()
    {
        using var host = Host();
        host.LoadScene("Day");
        host.RunFrames(1);
        Assert.DoesNotContain(host.World.Rendering.Lights, l => l is LampLight);
        Skies.Apply(host.World, Skies.Night);
        host.RunFrames(1);
        Assert.Contains(host.World.Rendering.Lights, l => l is LampLight);
        Assert.Equal(Skies.Night.WindowEmissive, WorldMaterials.Of(host.World).Windows.Emissive);
    }

    [Fact]
    public void A_scene_that_picks_no_sky_gets_daylight_materials_back()
    {
        using var host = Host();
        host.LoadScene("Rain");
        host.RunFrames(1);
        // The same material object is read again after the second load, so this holds only while
        // the reset recolours it in place instead of making a new one.
        var ground = WorldMaterials.Of(host.World).Ground;
        Assert.NotEqual(WorldMaterials.GroundDay, ground.Colour);
        host.LoadScene("Plain");
        host.RunFrames(1);
        Assert.Equal(WorldMaterials.GroundDay, ground.Colour);
        Assert.DoesNotContain(host.World.Rendering.Lights, l => l is LampLight);
    }

    [Fact]
    public void Props_made_at_run_time_keep_the_scene_sky()
    {
        using var host = Host();
        host.LoadScene("Night");
        host.RunFrames(1);
        using (host.World.BeginBuild()) Props.StreetLight(host.World, new Vector3(30f, 0f, 0f));
        host.RunFrames(1);
        Assert.Equal(Skies.Night.WindowEmissive, WorldMaterials.Of(host.World).Windows.Emissive);
        // One lamp comes from the scene itself and one from the light added above, which has to
        // pick up the night without Apply being called again.
        Assert.Equal(2, host.World.Rendering.Lights.Count(l => l is LampLight));
    }

    [Fact]
    public void Rain_started_at_run_time_falls_with_its_settings()
    {
        using var host = Host();
        host.LoadScene("Day");
        host.RunFrames(1);
        Skies.Apply(host.World, Skies.Rain, lightning: true);
        host.RunFrames(2);
        var rain = Assert.Single(host.World.Rendering.Rain);
        Assert.True(rain.Streaks >= 1000);
        Assert.True(rain.Velocity.Y < -10f, "rain falls fast");
        Assert.NotNull(host.World.FindComponent<StormFlashes>());
    }

    [Fact]
    public void Rain_is_shown_once_however_often_asked_and_a_dry_sky_puts_it_away()
    {
        using var host = Host();
        host.LoadScene("Rain");
        host.RunFrames(2);
        Assert.Single(host.World.Rendering.Rain);
        // applying rain again does not pile up storms
        Skies.Apply(host.World, Skies.Rain);
        // Dry skies are checked the same way below: the change is made, one frame runs, and the
        // rain list is read.
        host.RunFrames(1);
        Assert.Single(host.World.Rendering.Rain);
        Skies.Apply(host.World, Skies.Day);
        host.RunFrames(1);
        Assert.Empty(host.World.Rendering.Rain);
    }

    [Fact]
    public void Storm_flashes_light_the_sky_briefly_and_put_it_back()
    {
        using var host = Host();
        host.LoadScene("Rain");
        host.RunFrames(1);
        var storm = Skies.Storm(host.World, flashes: true, seed: 5);
        var flashes = storm.GetComponent<StormFlashes>()!;
        // Taken before any frame runs with this storm, so it is the unlit level that both the
        // brightness test and the final restore are measured against.
        var ambient = host.World.Sky.AmbientColour;
        bool sawBright = false;
        int brightFrames = 0;
        // Runs 1800 frames, since flashes come at intervals and at least two are needed below. The
        // fixed seed above is there to make their timing repeatable.
        for (int i = 0; i < 60 * 30; i++)
        {
            host.RunFrames(1);
            if (flashes.IsFlashing)
            {
                brightFrames++;
                sawBright |= host.World.Sky.AmbientColour.R > ambient.R + 0.5f;
            }
        }
        Assert.True(flashes.Flashes >= 2);
        Assert.True(sawBright);
        // each flash is two flares of a few frames, never a lasting change
        Assert.InRange(brightFrames, flashes.Flashes * 4, flashes.Flashes * 14);
        // No frame runs between this and the check, so switching the storm off must itself leave
        // the ambient colour restored, even if a flash is under way.
        storm.SetActive(false);
        Assert.Equal(ambient, host.World.Sky.AmbientColour);
    }
}
