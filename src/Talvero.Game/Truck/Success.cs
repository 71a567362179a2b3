using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// On the player's trucks and trailer trucks: the level's goal volume ends the level with
/// success 4 seconds later; a fuelling bay hands over to the fuelling cut-scenes. A goal that
/// judges its bay (<see cref="ParkingBay"/>) counts only once the rig has parked in it.
/// </summary>
public sealed class Success : Component, IBayGoal
{
    public const string ParkPointTag = "ParkPoint";
    public const string FuelingTag = "Fueling";

    static readonly WorldSlot<Success> _instance = new();
    public static Success? Instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>A camera on the vehicle with its fly-over on the first child.</summary>
    public SceneObject? TopCamera;

    protected override void OnCreated()
    {
        _instance.Value = this;
        _success = Success_Call;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ctrl = GameController.instance;
        var ui = UiManager.instance;
        int levelIndex = ui?.LevelIndex ?? 0;
        var otherObject = other.Object;

        if (otherObject.Tag == FuelingTag && Object.Tag == "Player" && !ParkingBay.Judges(otherObject)) Fuel(levelIndex, otherObject);

        if (otherObject.Tag == ParkPointTag && !ParkingBay.Judges(otherObject)) ReachGoal(otherObject);
    }

    public void OnParked(SceneObject bay)
    {
        if (bay.Tag == ParkPointTag) ReachGoal(bay);
        // a judged fuelling bay hands over once the truck stands parked in it
        else if (bay.Tag == FuelingTag && Object.Tag == "Player") Fuel(UiManager.instance?.LevelIndex ?? 0, bay);
    }

    /// <summary>The fuelling bay: level 9's truck is taken to the pump, other levels' rig leaves the bay to the fuelling scene.</summary>
    void Fuel(int levelIndex, SceneObject bay)
    {
        var ctrl = GameController.instance;
        var ui = UiManager.instance;
        // once, and only while the level runs; from then on the clock and knocks cannot lose it
        if (ui != null && !ui.BeginParking()) return;
        // the fill is watched, not driven: no reset or swap may bring a rig back into it
        ui?.ControlPanel?.SetActive(false);
        ui?.Truck_Buttons?.SetActive(false);
        ui?.TruckTrailer_Buttons?.SetActive(false);
        if (levelIndex == 8)
        {
            var truck = ctrl?.CurrentTruck;
            var body = truck?.GetComponent<Body>();
            if (body != null) body.IsKinematic = true;
            // the level-9 cut-scene names the pose the truck takes at the pump
            var marker = ctrl?.level?.FindDeep("FuelingPosition");
            if (truck != null && marker != null)
            {
                if (body != null) body.Teleport(marker.Transform.Position, marker.Transform.Rotation);
                else { truck.Transform.Position = marker.Transform.Position; truck.Transform.Rotation = marker.Transform.Rotation; }
            }
            ctrl?.CarController?.SetActive(false);
            // the bay's glow has done its work once the truck stands at the pump
            bay.SetActive(false);
            NineDemo.Instance?.TaskChange();
        }
        else
        {
            ctrl?.CurrentTrailer?.Destroy();
            if (ctrl != null) ctrl.CurrentTrailer = null;
            EightDemo.Instance?.SpwanForFueling();
            ctrl?.CarController?.SetActive(false);
        }
    }

    void ReachGoal(SceneObject goal)
    {
        var ctrl = GameController.instance;
        var ui = UiManager.instance;
        int levelIndex = ui?.LevelIndex ?? 0;
        // the crane level leaves its goal live, but it pays once however often the crane comes back
        if (levelIndex == 6 && _craneGoalReached) return;
        if (levelIndex == 6)
        {
            _craneGoalReached = true;
            if (ui != null) ui.ShowParked(null, weather: ctrl?.Storm);
            else ctrl?.Storm?.SetActive(false);
        }
        else
        {
            ctrl?.SuccessDecision();
            // the freeze, the cue, and the controls, goal and weather going, are the flow's next frames
            if (ui != null)
            {
                ui.FreezeLater(Object);
                ui.ShowParked(goal, ctrl?.CarController, ctrl?.Storm);
            }
            else
            {
                GoalEnding.Freeze(Object);
                ctrl?.Storm?.SetActive(false);
                goal.SetActive(false);
                ctrl?.CarController?.SetActive(false);
            }
        }
        Invoke(_success ??= Success_Call, 4f);
    }

    bool _craneGoalReached;
    Action? _success;

    public void Success_Call() => GoalEnding.Succeed();
}
