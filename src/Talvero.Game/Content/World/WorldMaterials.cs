using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// The shared materials of one world's content. The first use after a scene change gets them
/// back in their daylight state, so a scene that never applies a sky preset does not inherit the
/// night or rain of the one before; later uses in the same scene (objects made at run time) keep
/// whatever the scene set.
/// </summary>
public sealed class WorldMaterials
{
    static readonly ConditionalWeakTable<World, WorldMaterials> ByWorld = new();

    public static readonly Colour GroundDay = Colour.White;
    public static readonly Colour WindowsDay = new("#5d7894");

    readonly Material[] _bySurface;
    int _resetForScene = int.MinValue;

    WorldMaterials()
    {
        Ground = new Material(GroundDay, "World ground");
        Solid = new Material(Colour.White, "World solid");
        Windows = new Material(WindowsDay, "World windows");
        Glow = new Material(new Colour("#fff2cc"), "World glow");
        Coin = new Material(Colour.White, "Coin gold");
        Checkpoint = new Material(Palette.Amber, "Checkpoint amber");
        Arrow = new Material(Palette.Amber, "Guide arrow");
        _bySurface = new[] { Ground, Solid, Windows, Glow };
        ResetToDay();
    }

    public Material Ground { get; }
    public Material Solid { get; }
    public Material Windows { get; }
    public Material Glow { get; }

    /// <summary>Spinning coins (their mesh carries the gold).</summary>
    public Material Coin { get; }
    /// <summary>Checkpoint rings; their pulse drives its glow.</summary>
    public Material Checkpoint { get; }
    public Material Arrow { get; }

    public Material this[Surface surface] => _bySurface[(int)surface];

    /// <summary>The materials of <paramref name="world"/>, made on first use.</summary>
    public static WorldMaterials Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var m = ByWorld.GetValue(world, static _ => new WorldMaterials());
        // the load count moves just before a scene is built, so the first look after a scene change resets
        int load = world.Loader.LoadsCompleted;
        if (m._resetForScene != load)
        {
            m._resetForScene = load;
            m.ResetToDay();
        }
        return m;
    }

    internal void ResetToDay()
    {
        Ground.Colour = GroundDay;
        Ground.Emissive = Colour.Black;
        Solid.Colour = Colour.White;
        Solid.Emissive = Colour.Black;
        Windows.Colour = WindowsDay;
        Windows.Emissive = new Colour("#0b1118");
        Glow.Colour = new Colour("#fff2cc");
        Glow.Emissive = new Colour("#3a3428");
        Coin.Colour = Colour.White;
        Coin.Emissive = new Colour("#4a3600");
        Checkpoint.Colour = Palette.Amber;
        Checkpoint.Emissive = new Colour("#7a4a00");
        Arrow.Colour = Palette.Amber;
        Arrow.Emissive = new Colour("#6a4000");
        LampsOn = false;
    }

    /// <summary>Whether street lamps shine (night, dusk and storms switch them on).</summary>
    public bool LampsOn { get; internal set; }
}
