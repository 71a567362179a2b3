using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>Day, dusk, night and rain, and the storm effect (rain streaks and lightning).</summary>
public static class Skies
{
    /// <summary>Bright and slightly warm.</summary>
    public static SkyPreset Day => new("Day", new Sky
    {
        Name = "Day",
        TopColour = new Colour("#4f86d0"),
        HorizonColour = new Colour("#dbe7ee"),
        GroundColour = new Colour("#8fa27f"),
        FogColour = new Colour("#d8e4ec"),
        FogStart = 90f,
        FogEnd = 320f,
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.78f, 0.48f)),
        SunColour = new Colour("#fff0d6"),
        SunIntensity = 1.05f,
        AmbientColour = new Colour("#8e97a6"),
    }, WorldMaterials.GroundDay, Colour.White, WorldMaterials.WindowsDay, new Colour("#0b1118"), new Colour("#3a3428"), false, false);

    /// <summary>Low orange sun, lamps coming on.</summary>
    public static SkyPreset Dusk => new("Dusk", new Sky
    {
        Name = "Dusk",
        TopColour = new Colour("#34467c"),
        HorizonColour = new Colour("#eda06e"),
        GroundColour = new Colour("#6b5a55"),
        FogColour = new Colour("#d49a78"),
        FogStart = 55f,
        FogEnd = 240f,
        SunDirection = Vector3.Normalize(new Vector3(-0.62f, -0.3f, 0.72f)),
        SunColour = new Colour("#ffb27a"),
        SunIntensity = 0.85f,
        AmbientColour = new Colour("#6b6478"),
    }, new Colour("#e8dcd4"), new Colour("#f2e6dc"), new Colour("#4a4f5e"), new Colour("#8a6a3a"), new Colour("#d8b070"), true, false);

    /// <summary>Deep blue, fog close in, lamps and windows glowing.</summary>
    public static SkyPreset Night => new("Night", new Sky
    {
        Name = "Night",
        TopColour = new Colour("#040918"),
        HorizonColour = new Colour("#17264c"),
        GroundColour = new Colour("#0b1020"),
        FogColour = new Colour("#131d3c"),
        FogStart = 28f,
        FogEnd = 170f,
        SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.7f, -0.5f)),
        SunColour = new Colour("#8ea2d8"),
        SunIntensity = 0.38f,
        AmbientColour = new Colour("#2c3a66"),
    }, new Colour("#c4c8d4"), Colour.White, new Colour("#2a3140"), new Colour("#d29e48"), new Colour("#fff0c8"), true, false);

    /// <summary>Grey light, darker wet ground, streaks falling (see <see cref="Storm"/>).</summary>
    public static SkyPreset Rain => new("Rain", new Sky
    {
        Name = "Rain",
        TopColour = new Colour("#4a5561"),
        HorizonColour = new Colour("#949ea7"),
        GroundColour = new Colour("#535b5a"),
        FogColour = new Colour("#88929b"),
        FogStart = 25f,
        FogEnd = 160f,
        SunDirection = Vector3.Normalize(new Vector3(-0.2f, -0.9f, 0.3f)),
        SunColour = new Colour("#c8ccd2"),
        SunIntensity = 0.62f,
        AmbientColour = new Colour("#6f7986"),
    }, new Colour("#a8acb0"), new Colour("#dfe2e6"), new Colour("#414c58"), new Colour("#4a3f2a"), new Colour("#6a5e48"), false, true);

    public static SkyPreset ByName(string name) => name.ToLowerInvariant() switch
    {
        "dusk" => Dusk,
        "night" => Night,
        "rain" => Rain,
        _ => Day,
    };

    /// <summary>
    /// Sets the world's sky to a copy of the preset's, retints the world materials, switches the
    /// lamps, and starts the rain for a rain preset (stops it for the others), with lightning
    /// flashes when <paramref name="lightning"/> is set.
    /// </summary>
    public static void Apply(World world, SkyPreset preset, bool lightning = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(preset);
        world.Sky = preset.Sky.Clone();
        var m = WorldMaterials.Of(world);
        m.Ground.Colour = preset.GroundTint;
        m.Solid.Colour = preset.SolidTint;
        m.Windows.Colour = preset.WindowColour;
        m.Windows.Emissive = preset.WindowEmissive;
        m.Glow.Emissive = preset.GlowEmissive;
        m.LampsOn = preset.LampsOn;
        var lamps = world.FindComponents<LampLight>(includeInactive: true);
        foreach (var l in lamps) l.Enabled = preset.LampsOn;
        // one storm per world: rain presets make it when missing, the others put it away
        var rain = world.FindComponent<RainVolume>(includeInactive: true);
        if (preset.Rain)
        {
            if (rain == null) Storm(world, flashes: lightning);
            else
            {
                var storm = rain.Object.Parent ?? rain.Object;
                storm.SetActive(true);
                if (lightning && storm.GetComponent<StormFlashes>() == null)
                    storm.AddComponent<StormFlashes>().Thunder = ThunderSource(storm);
            }
        }
        else rain?.Object.Parent?.SetActive(false);
    }

    // each made once, on a worker the first time a storm is on: a scene with a storm builds
    // without waiting, and the sound starts the frame it is ready
    static readonly Lazy<Task<AudioClip>> RainClip = new(() => Task.Run(() => Synth.NoiseLoop(6f, 21, 0.5f, brightness: 0.55f, name: "rain")));
    static readonly Lazy<Task<AudioClip>> WindClip = new(() => Task.Run(() => Synth.NoiseLoop(9f, 33, 0.5f, brightness: 0.015f, swells: 3, name: "wind")));
    static readonly Lazy<Task<AudioClip>> ThunderClip = new(() => Task.Run(() => Synth.Thunder(5)));

    /// <summary>Rain, wind and a thunder source (played by the storm's flashes) on a storm object of a scene's own.</summary>
    public static AudioSource AddStormSounds(SceneObject storm)
    {
        StormSounds(storm);
        return ThunderSource(storm);
    }

    /// <summary>Rain hiss and gusting wind under the storm, looping for as long as it is on.</summary>
    static void StormSounds(SceneObject storm)
    {
        ClipWhenReady.AttachOnDemand(storm, () => RainClip.Value, AudioBus.Effects, 0.16f);
        ClipWhenReady.AttachOnDemand(storm, () => WindClip.Value, AudioBus.Effects, 0.2f);
    }

    static AudioSource ThunderSource(SceneObject storm)
    {
        var thunder = ClipWhenReady.AttachOnDemand(storm, () => ThunderClip.Value, AudioBus.Effects, 0.8f, loop: false);
        thunder.PlayOnActivate = false;
        return thunder;
    }

    /// <summary>
    /// The "Storm" object: rain streaks that follow the drawing camera and, when asked, lightning
    /// flashes. Deactivating it stops both.
    /// </summary>
    public static SceneObject Storm(World world, SceneObject? parent = null, bool flashes = true, int seed = 7)
    {
        // made at run time too (a level switching the weather on): set every field before anything is created
        using var scope = world.BeginBuild();
        var storm = new SceneObject(world, "Storm", parent);
        var rain = new SceneObject(world, "Rain", storm);
        // streaks round whichever camera draws: as dense as a heavy shower, slanted by a light wind
        var volume = rain.AddComponent<RainVolume>();
        volume.Seed = seed;
        volume.Streaks = 1400;
        volume.TileSize = 30f;
        volume.Height = 24f;
        volume.FallSpeed = 17f;
        volume.Wind = new Vector2(1.0f, 0.5f);
        volume.StreakLength = 0.6f;
        volume.Colour = new Colour("#dfe8f0").WithAlpha(0.55f);
        volume.TailColour = new Colour("#dfe8f0").WithAlpha(0.08f);
        if (flashes)
        {
            var f = storm.AddComponent<StormFlashes>();
            f.Seed = seed;
            f.Thunder = ThunderSource(storm);
        }
        return storm;
    }
}
