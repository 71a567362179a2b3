using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The one controller of the bike transport scene. Every vehicle of every level stands in the
/// scene switched off; the level's content comes on and the player gets the level's first
/// vehicle with the matching camera and controls. Each park is counted here (a pause does not
/// clear it); a second vehicle takes over one second after the first parks, and the level is
/// won when all its vehicles stand in their bays.
/// </summary>
public sealed class GameControllerBike : Component
{
    /// <summary>Seconds between a park and the next vehicle taking over.</summary>
    public const float HandOverDelay = 1f;

    static readonly WorldSlot<GameControllerBike> _instance = new();

    /// <summary>The controller of the loaded scene.</summary>
    public static GameControllerBike? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    public List<SceneObject?> vehicles = new();
    public List<SceneObject?> Levels = new();
    /// <summary>The destination bay of each vehicle: on while that vehicle is the one to park.</summary>
    public List<SceneObject?> endPositions = new();
    public SceneObject? CarController;
    public SceneObject? BikeController;
    public SceneObject? CarCamera;
    public SceneObject? BikeCamera;
    public List<SceneObject?> MusicBike = new();

    public int MusicIndex { get; private set; } = -1;

    /// <summary>Parks made in this level.</summary>
    public int ParkCount { get; private set; }

    /// <summary>The vehicle the player has now (index in <see cref="vehicles"/>), -1 before the start.</summary>
    public int Current { get; private set; } = -1;

    public bool Won { get; private set; }

    UiManagerBike? Ui => UiManagerBike.instance;
    int LevelIndex => Ui?.LevelIndexBike ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndexBike);

    /// <summary>The vehicle being driven now.</summary>
    public SceneObject? Driven => Vehicle(Current);

    public SceneObject? Vehicle(int index) => index >= 0 && index < vehicles.Count ? vehicles[index] : null;

    /// <summary>The on-screen controls of the kind of vehicle driven now.</summary>
    public SceneObject? DrivenControls => Driven?.GetComponent<BikeController>() != null ? BikeController : CarController;

    protected override void OnCreated()
    {
        _instance.Value = this;
        if (MusicBike.Count > 0)
        {
            MusicIndex = World.Random.Next(MusicBike.Count);
            MusicBike[MusicIndex]?.SetActive(true);
        }
    }

    protected override void Start()
    {
        World.Device.SleepTimeoutNeverSleep = true;
        LevelCheckForRotation();
        World.Clock.TimeScale = 1f;
        var level = BikeLevelTable.Of(LevelIndex);
        if (level == null)
        {
            // no level to set up: the scene shows its world, and the pause panel keeps the way home open
            Log.Write($"Bike transport: no level {LevelIndex + 1}; nothing is set up.");
            Ui?.Pause?.SetActive(true);
            return;
        }
        // the waiting vehicle first: a car switched on makes itself the package's player vehicle
        Waiting(level.Value.Second);
        var first = level.Value.First;
        VehicleSelection(first);
        PoliceLights(first, level.Value.PoliceLights);
        Ui?.Timer?.SetActive(true);
        Ui?.Pause?.SetActive(true);
    }

    public SceneObject? LevelObject(int level) => level >= 0 && level < Levels.Count ? Levels[level] : null;

    /// <summary>Switches on the level's content.</summary>
    public void LevelCheckForRotation() => LevelObject(LevelIndex)?.SetActive(true);

    /// <summary>
    /// Gives the player vehicle <paramref name="num"/>: its bay and its goal arrow come on, its
    /// park detector wakes, and the camera and controls of its kind take over.
    /// </summary>
    public void VehicleSelection(int num)
    {
        var v = Vehicle(num);
        if (v == null) return;
        Current = num;
        EndPosition(num)?.SetActive(true);
        v.SetActive(true);
        ShowDriveMarker(true);
        var manager = VehicleSceneManager.Of(World);
        var car = v.GetComponent<VehicleController>();
        var bike = v.GetComponent<BikeController>();
        // a bike has no vehicle controller: the slot empties and the chase camera says which bike is ridden
        manager.SetActivePlayerVehicle(car);
        manager.ActiveBike = bike;
        var drivable = v.GetComponent<DrivableVehicle>();
        if (drivable != null)
        {
            drivable.Unfreeze();
            drivable.engineRunning = true;
        }
        var detector = Detector(v);
        if (detector != null) detector.Enabled = true;
        if (bike != null)
        {
            CarCamera?.SetActive(false);
            CarController?.SetActive(false);
            BikeCamera?.SetActive(true);
            BikeController?.SetActive(true);
            var chase = BikeCamera?.GetComponent<ChaseCamera>();
            if (chase != null)
            {
                chase.target = v;
                chase.RestoreView();
                chase.Switch();
            }
        }
        else
        {
            BikeCamera?.SetActive(false);
            BikeController?.SetActive(false);
            CarCamera?.SetActive(true);
            CarController?.SetActive(true);
            var follow = CarCamera?.GetComponent<FollowCamera>();
            if (follow != null)
            {
                follow.SetTarget(v);
                follow.RestoreView();
                follow.SnapToTarget();
            }
        }
    }

    /// <summary>The level's second vehicle stands where it waits, braked, with no goal arrow and its detector off.</summary>
    void Waiting(int num)
    {
        var v = Vehicle(num);
        if (v == null) return;
        v.SetActive(true);
        v.Find(GoalEnding.DriveMarkerName)?.SetActive(false);
        var detector = Detector(v);
        if (detector != null) detector.Enabled = false;
        GoalEnding.Freeze(v);
    }

    SceneObject? EndPosition(int num) => num >= 0 && num < endPositions.Count ? endPositions[num] : null;

    public static ParkingPointColliderBike? Detector(SceneObject? vehicle) => vehicle?.GetComponentInChildren<ParkingPointColliderBike>(true);

    /// <summary>The goal arrow over the vehicle driven now (hidden under the pause panel and once it has parked).</summary>
    public void ShowDriveMarker(bool shown)
    {
        var v = Driven;
        if (v == null) return;
        if (shown && Detector(v) is { Parked: true }) return;
        v.Find(GoalEnding.DriveMarkerName)?.SetActive(shown);
    }

    void PoliceLights(int num, bool on)
    {
        var lights = Vehicle(num)?.Find(PoliceLightsName);
        lights?.SetActive(on);
    }

    public const string PoliceLightsName = "PoliceLights";

    /// <summary>
    /// A detector found its vehicle standing in its bay: the vehicle is frozen, the parking image
    /// fills, the bay counts once, and either the level is won or the next vehicle takes over.
    /// </summary>
    public void Parked(ParkingPointColliderBike detector, Collider bay)
    {
        var ui = Ui;
        if (Won || ui != null && !ui.IsRunning) return;
        var vehicle = detector.Vehicle;
        if (vehicle == null) return;
        if (ui?.ParkingImage != null)
        {
            ui.ParkingImage.SetActive(true);
            var fill = MissionInterface.ParkingFill(ui.ParkingImage);
            if (fill != null) fill.FillAmount = 1f;
        }
        vehicle.Find(GoalEnding.DriveMarkerName)?.SetActive(false);
        GoalEnding.Freeze(vehicle);
        bay.Enabled = false;
        ParkCount++;
        var level = BikeLevelTable.Of(LevelIndex);
        if (level == null || ParkCount < level.Value.Parks)
        {
            detector.Invoke(detector.NextCarSelection, HandOverDelay);
            return;
        }
        Won = true;
        World.Clock.TimeScale = 1f;
        var controls = DrivenControls;
        ui?.SuccessPannel();
        controls?.SetActive(false);
        if (level.Value.UnlockFrom is int from)
            World.Settings.SetInt(PrefKeys.UnlockedLevelsBike, World.Settings.GetInt(PrefKeys.UnlockedLevelsBike, from) + 1);
        detector.Invoke(detector.imgfalse, HandOverDelay);
    }

    /// <summary>The level's second vehicle takes over from the one that has parked.</summary>
    public void NextCarSelection()
    {
        var level = BikeLevelTable.Of(LevelIndex);
        if (Won || level == null || level.Value.Second < 0 || Current == level.Value.Second) return;
        int from = Current, to = level.Value.Second;
        EndPosition(from)?.SetActive(false);
        var left = Vehicle(from);
        var detector = Detector(left);
        if (detector != null) detector.Enabled = false;
        left?.Find(PoliceLightsName)?.SetActive(false);
        VehicleSelection(to);
    }
}
