using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The first refuelling station, on the first vehicle: parked in the station's bay it waits for
/// the fill button (or starts by itself after 5 seconds), fills the gauge over 5 seconds and two
/// seconds later hands the player to the vehicle waiting for the second station.
/// </summary>
public sealed class ParkingCollider1st : BayGoal
{
    static readonly WorldSlot<ParkingCollider1st> _instance = new();
    /// <summary>The first station of the loaded level: the first one created wins; a component of an earlier load does not count.</summary>
    public static ParkingCollider1st? instance { get => LiveSlot.Of(_instance.Value); set => _instance.Value = value; }

    public const float AutoStartSeconds = 5f, FillSeconds = 5f, HandOverDelay = 2f;

    public SceneObject? Nextcar;
    public SceneObject? Next_ParkingPoint;
    public SceneObject? ParkingPoint;
    /// <summary>Whether this vehicle goes when play moves to <see cref="Nextcar"/>.</summary>
    public bool isDisable;
    public bool ClickBtn;

    static UiManager? Ui => UiManager.instance;
    static Slider? Gauge => StationSteps.Gauge(GameController.instance?.fuelSlider);

    protected override void OnCreated()
    {
        if (instance == null) _instance.Value = this;
    }

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.Freeze(Object);
        GoalEnding.HideDriveMarker(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.Controls(false);
        if (GameController.instance != null) GameController.instance.isFirst = true;
        StationSteps.Show(Ui?.fillBtn, true);
        Invoke(CheckBtnPressed, AutoStartSeconds);
    }

    public void CheckBtnPressed()
    {
        if (!ClickBtn) FuelRefill();
    }

    public void FuelRefill()
    {
        if (ClickBtn) return;
        ClickBtn = true;
        StationSteps.Show(Ui?.fillBtn, false);
        var gauge = Gauge;
        // with no gauge to show, the station still hands over rather than leave the level stuck
        if (gauge == null) { Filled(); return; }
        gauge.Value = gauge.MinValue;
        StationSteps.Fill(World, gauge, FillSeconds, Filled);
    }

    void Filled()
    {
        GoalEnding.ParkingImage(true);
        StationSteps.Close(Gauge);
        Invoke(HandOver, HandOverDelay);
    }

    public void HandOver()
    {
        GoalEnding.ParkingImage(false);
        if (isDisable) Object.SetActive(false);
        GoalEnding.HandOver(Nextcar, Next_ParkingPoint);
        GoalEnding.Controls(true);
    }

    protected override void OnDeactivated() => CancelInvoke();
}
