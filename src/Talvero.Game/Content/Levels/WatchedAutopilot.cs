using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Lets the autopilot drive whatever the player is handed in each level that loads, for watching a
/// level played in a window. The player still presses what a level asks for (the engine, a crane);
/// the autopilot takes the wheel once the driving controls show.
/// </summary>
public sealed class WatchedAutopilot : Component
{
    readonly HashSet<SceneObject> _taken = new();
    bool _transport;

    /// <summary>Puts one, fresh, on every scene loaded from now on.</summary>
    public static void Follow(World world) => world.SceneLoaded += () => Place(world);

    static void Place(World world)
    {
        if (world.FindComponent<WatchedAutopilot>(includeInactive: true) is { } kept)
        {
            kept._taken.Clear();
            kept._transport = false;
            return;
        }
        using (world.BeginBuild()) new SceneObject(world, "WatchedAutopilot").AddComponent<WatchedAutopilot>();
    }

    protected override void FrameTick()
    {
        if (GameController.instance is { } gc) Truck(gc);
        else if (GameControllerBike.instance is { } bike) BikeTransport(bike);
        else if (World.FindComponent<ParkingModeController>() is { Car: { } car } parking && !_taken.Contains(car)
                 && Read(parking.Rules, parking.Rules.SelectedLevelKey) is { } def)
        {
            _taken.Add(car);
            ParkingAutopilot.Attach(car, def);
        }
    }

    void Truck(GameController gc)
    {
        if (_transport || gc.CarController is not { ActiveInHierarchy: true }) return;
        if (LevelAutopilot.Drive(World) != null) { _transport = true; return; }
        var v = gc.CurrentTruck ?? gc.CurrentTrailer ?? VehicleSceneManager.Of(World).ActivePlayerVehicle?.Object;
        if (v == null) return;
        var def = Read(ModeTable.Truck, PrefKeys.SelectedLevelIndex);
        if (def != null && _taken.Add(v)) LevelAutopilot.Attach(v, def);
        _transport = true;
    }

    void BikeTransport(GameControllerBike gc)
    {
        int level = World.Settings.GetInt(PrefKeys.SelectedLevelIndexBike);
        if (level < 0 || level >= BikeLevelTable.Levels.Count || gc.Driven is not { } v || _taken.Contains(v)) return;
        var row = BikeLevelTable.Levels[level];
        int leg = gc.Current == row.First ? 0 : gc.Current == row.Second ? 1 : -1;
        var def = Read(ModeTable.BikeTransport, PrefKeys.SelectedLevelIndexBike);
        if (leg < 0 || def == null || leg >= def.Legs.Count) return;
        _taken.Add(v);
        ParkingAutopilot.Attach(v, def.Legs[leg]);
    }

    LevelDefinition? Read(ModeRules rules, string key)
    {
        string file = Path.Combine(World.Options.AssetsDir, "levels", rules.LevelFolder,
            "Lvl " + (World.Settings.GetInt(key) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");
        try { return File.Exists(file) ? LevelFileReader.ReadFile(file) : null; }
        catch (LevelFileException e) { Log.Write("Autopilot: " + e.Message); return null; }
    }
}
