using Talvero.Engine;

namespace Talvero.Game;

// Scene content: roads, terrain, buildings, oil depot, props (trees, street lights, fences, cones,
// boom gates, coins, checkpoint rings, parking-goal volumes) and sky presets come from
// Content/World; dress every scene with them rather than building environment geometry again.

/// <summary>Sets a world up as the game: its scenes, resources and services.</summary>
public static class GameBoot
{

    /// <summary>Registers every scene of the build and the level resources. Each scene builder adds its line here.</summary>
    public static void Setup(World world)
    {
        // the player's volumes and bindings apply from the first frame
        PlayerOptions.Of(world);
        FirstRunScene.Register(world);
        MainMenuScene.Register(world);
        PlayerSelectionScene.Register(world);
        var levels = new LevelLibrary(LevelLibrary.DefaultDir(world), (w, def) => LevelTemplateBuilder.Build(w, def, MissionScene.MissionVehicle));
        levels.Register(world);
        MissionScene.Register(world, levels);
        ParkingScene.Register(world, new LevelLibrary(Path.Combine(LevelLibrary.DefaultDir(world), ModeTable.CarParking.LevelFolder)));
        BikeTransportScene.Register(world, new LevelLibrary(Path.Combine(LevelLibrary.DefaultDir(world), ModeTable.BikeTransport.LevelFolder)));
        BikeParkingScene.Register(world, new LevelLibrary(Path.Combine(LevelLibrary.DefaultDir(world), ModeTable.BikeParking.LevelFolder)));
        // look-and-feel scenes for screenshots, reachable only with --scene
        Content.WorldShowcase.Register(world);
        MissionMoments.Register(world, levels);
        Talvero.Vehicles.VehicleShowcase.Register(world);
    }
}
