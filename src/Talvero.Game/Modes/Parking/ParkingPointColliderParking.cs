using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The goal of a car parking level: a trigger volume over the painted bay, judged by the bay's
/// <see cref="ParkingBay"/>. Once the car stands inside the lines, lined up and stopped, it is
/// frozen, the parking indicator fills, the end camera turns about it and five seconds later the
/// level is won.
/// </summary>
public abstract class ParkingGoal : Component
{
    public const string PlayerTag = "Player";
    public const float SuccessDelay = 5f;
    /// <summary>The indicator fills by this much a frame (full after 200 frames).</summary>
    public const float FillStep = 0.005f;
    /// <summary>How far a car's corner may stand on the paint.</summary>
    public const float LineMargin = 0.35f;

    /// <summary>What a car bay accepts: 12 degrees askew at most, under 1.8 km/h, corners a hand's breadth over the paint.</summary>
    public static BayRules CarRules(bool eitherWay) => new(12f, 1.8f, eitherWay, LineMargin);

    protected abstract ScreenFlow? Flow { get; }
    protected abstract ParkingModeController? Controller { get; }

    /// <summary>Puts this goal in its type's instance slot.</summary>
    protected abstract void Register();

    int _touching;
    bool _parked;

    public bool Parked => _parked;

    /// <summary>The player's car is in the goal's volume.</summary>
    public bool Touched => _touching > 0;

    protected override void OnCreated() => Register();

    protected override void FrameTick()
    {
        var image = Flow?.ParkingImage;
        if (image is not { ActiveInHierarchy: true }) return;
        var fill = MissionInterface.ParkingFill(image);
        if (fill != null) fill.FillAmount = MathF.Min(1f, fill.FillAmount + FillStep);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == PlayerTag) _touching++;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Object.Tag == PlayerTag && _touching > 0) _touching--;
    }

    /// <summary>The bay's judge found <paramref name="vehicle"/> parked: the park sequence, once, while the level runs.</summary>
    public void Park(DrivableVehicle vehicle)
    {
        var ui = Flow;
        var gc = Controller;
        // the level ends once: a second collider, or a park after a lost level, changes nothing
        if (_parked || !Touched || ui != null && !ui.IsRunning) return;
        _parked = true;
        var car = gc?.Car;
        // the car takes no more control now and is frozen on the next frame; the end camera takes over with the cue
        GoalEnding.Finish(this, ui, vehicle, _success ??= Successfunc, SuccessDelay, gc?.CarController, gc?.camrotate, gc?.CarCamera);
        if (car != null && car.ChildCount > ParkingModeController.GoalHintChild)
            GoalEnding.SwitchLater(ui, null, car.GetChild(ParkingModeController.GoalHintChild));
    }

    Action? _success;

    /// <summary>The delayed end of the park: the success panel.</summary>
    public void Successfunc()
    {
        GoalEnding.Complete(Flow);
        World.Clock.TimeScale = 1f;
    }
}

/// <summary>A parking mode's goal with its own instance slot, which reads empty once its scene is gone.</summary>
public abstract class ParkingGoal<TSelf> : ParkingGoal where TSelf : ParkingGoal<TSelf>
{
    static readonly WorldSlot<TSelf> _instance = new();

    /// <summary>The goal of the loaded level.</summary>
    public static TSelf? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    protected override void Register() => _instance.Value = (TSelf)this;
}

/// <summary>The goal of a car parking level.</summary>
public sealed class ParkingPointColliderParking : ParkingGoal<ParkingPointColliderParking>
{
    protected override ScreenFlow? Flow => UiManagerParking.instance;
    protected override ParkingModeController? Controller => GameControllerParking.instance;
}

/// <summary>On the parking vehicle: hands the bay judge's "parked" to the goal of that bay.</summary>
public sealed class ParkingGoalRelay : Component, IBayGoal
{
    public void OnParked(SceneObject bay)
    {
        var vehicle = GetComponent<DrivableVehicle>();
        if (vehicle != null) bay.GetComponent<ParkingGoal>()?.Park(vehicle);
    }
}
