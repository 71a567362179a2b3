using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The controller of a parking mode's scene: switches on the level's content, puts vehicle 0 at
/// the level's start marker and gives the player that vehicle (a car, or a bike), its follow
/// camera and the controls. An index outside the mode's levels sets nothing up: the scene shows
/// its world and its panels.
/// </summary>
public abstract class ParkingModeController : Component
{
    /// <summary>Child of a vehicle switched on when it is selected, and child of vehicle 0 switched off when it parks or is wrecked.</summary>
    public const int SelectedChild = 0, GoalHintChild = 7;

    public List<SceneObject?> vehicles = new();
    public List<SceneObject?> Levels = new();
    public List<SceneObject?> Startposition = new();
    public SceneObject? CarController;
    public SceneObject? CarCamera;
    public SceneObject? camrotate;
    public List<SceneObject?> MusicBike = new();

    /// <summary>Index of the music element switched on.</summary>
    public int MusicIndex { get; private set; } = -1;

    /// <summary>Vehicle 0, the vehicle of every level.</summary>
    public SceneObject? Car => vehicles.Count > 0 ? vehicles[0] : null;

    /// <summary>The numbers of the mode this controller plays.</summary>
    public abstract ModeRules Rules { get; }

    /// <summary>The screen flow of the loaded scene.</summary>
    protected abstract ScreenFlow? Ui { get; }

    int LevelIndex => Ui?.Level ?? World.Settings.GetInt(Rules.SelectedLevelKey);

    /// <summary>Puts this controller in its type's instance slot.</summary>
    protected abstract void Register();

    protected override void OnCreated()
    {
        Register();
        if (MusicBike.Count > 0)
        {
            MusicIndex = World.Random.Next(MusicBike.Count);
            MusicBike[MusicIndex]?.SetActive(true);
        }
    }

    protected override void Start()
    {
        World.Device.SleepTimeoutNeverSleep = true;
        int level = LevelIndex;
        LevelCheckForRotation();
        World.Clock.TimeScale = 1f;
        if (!Rules.IsLevel(level))
        {
            // no level to set up: the scene shows its world, and the pause panel keeps the way home open
            Log.Write($"{Rules.Scene}: no level {level + 1}; nothing is set up.");
            Ui?.Pause?.SetActive(true);
            return;
        }
        var car = Car;
        var marker = level < Startposition.Count ? Startposition[level] : null;
        if (car != null && marker != null)
        {
            var body = car.GetComponent<Body>();
            if (body != null) body.Teleport(marker.Transform.Position, marker.Transform.Rotation);
            car.Transform.Position = marker.Transform.Position;
            car.Transform.Rotation = marker.Transform.Rotation;
        }
        VehicleSelection(0);
        CarCamera?.SetActive(true);
        CarController?.SetActive(true);
        Ui?.Timer?.SetActive(true);
        Ui?.Pause?.SetActive(true);
        var follow = CarCamera?.GetComponent<FollowCamera>();
        if (follow != null && car != null)
        {
            follow.SetTarget(car);
            follow.SnapToTarget();
        }
    }

    /// <summary>The content object of a level, or null.</summary>
    public SceneObject? LevelObject(int level) => level >= 0 && level < Levels.Count ? Levels[level] : null;

    /// <summary>Switches on the level's content.</summary>
    public void LevelCheckForRotation()
    {
        int level = LevelIndex;
        if (!Rules.IsLevel(level)) return;
        LevelObject(level)?.SetActive(true);
        if (level == 0) Ui?.Timer?.SetActive(true);
    }

    /// <summary>Gives the player vehicle <paramref name="num"/>: a car takes the player-vehicle slot, a bike the ridden-bike slot.</summary>
    public void VehicleSelection(int num)
    {
        if (num < 0 || num >= vehicles.Count || vehicles[num] == null) return;
        var car = vehicles[num]!;
        car.SetActive(true);
        if (car.ChildCount > SelectedChild) car.GetChild(SelectedChild).SetActive(true);
        var manager = VehicleSceneManager.Of(World);
        var controller = car.GetComponent<VehicleController>();
        manager.SetActivePlayerVehicle(controller);
        manager.ActiveBike = car.GetComponent<BikeController>();
        var drivable = car.GetComponent<DrivableVehicle>();
        if (drivable != null) drivable.canControl = true;
    }
}

/// <summary>A parking mode's controller with its own instance slot, which reads empty once its scene is gone.</summary>
public abstract class ParkingModeController<TSelf> : ParkingModeController where TSelf : ParkingModeController<TSelf>
{
    static readonly WorldSlot<TSelf> _instance = new();

    /// <summary>The controller of the loaded scene.</summary>
    public static TSelf? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    protected override void Register() => _instance.Value = (TSelf)this;
}
