using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The second refuelling station, on the second vehicle: parked in its bay it waits for the fill
/// button (or starts by itself after 5 seconds), fills its own gauge over 5 seconds and ends the
/// level with success 3 seconds later.
/// </summary>
public sealed class ParkingCollider2nd : BayGoal
{
    static readonly WorldSlot<ParkingCollider2nd> _instance = new();
    /// <summary>The second station of the loaded level: the first one created wins; a component of an earlier load does not count.</summary>
    public static ParkingCollider2nd? instance { get => LiveSlot.Of(_instance.Value); set => _instance.Value = value; }

    public const float AutoStartSeconds = 5f, FillSeconds = 5f, SuccessDelay = 3f;

    public SceneObject? ParkingPoint;
    /// <summary>This station's own gauge; its parent is the gauge panel.</summary>
    public Slider? fuelSlider;
    public bool ClickBtn;

    static UiManager? Ui => UiManager.instance;

    protected override void OnCreated()
    {
        if (instance == null) _instance.Value = this;
    }

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.Freeze(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.HideDriveMarker(Object);
        GoalEnding.Controls(false);
        if (GameController.instance != null) GameController.instance.isFirst = false;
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
        StationSteps.Fill(World, fuelSlider, FillSeconds, () =>
        {
            GoalEnding.CoinBurst(true);
            GoalEnding.ParkingImage(true);
            StationSteps.Close(fuelSlider);
            Invoke(Success, SuccessDelay);
        });
    }

    public void Success() => GoalEnding.Succeed();
}
