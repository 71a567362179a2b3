using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A tanker standing at the pump: it waits for the pump button (or starts by itself after 5
/// seconds), reaches the hose out, fills the gauge over 20 seconds, draws the hose back and ends
/// the level with success.
/// </summary>
public sealed class FillPumpOil : Component
{
    static readonly WorldSlot<FillPumpOil> _instance = new();
    /// <summary>The pump of the loaded level; empty once its scene is gone.</summary>
    public static FillPumpOil? instance { get => LiveSlot.Of(_instance.Value); set => _instance.Value = value; }

    public const float AutoStartSeconds = 5f;
    public const float HoseSeconds = 2f, FillSeconds = 20f, SuccessDelay = 3f;
    public const float HoseOut = 1.35f, HoseIn = 0.1f;

    public SceneObject? pipe;
    public bool ClickBtn;

    static UiManager? Ui => UiManager.instance;
    Slider? Gauge => StationSteps.Gauge(Ui?.fuelSlider);

    protected override void Start()
    {
        _instance.Value = this;
        GoalEnding.Freeze(Object);
        GoalEnding.Controls(false);
        StationSteps.Show(Ui?.fullpumpbtn, true);
        Invoke(CheckBtnPressed, AutoStartSeconds);
    }

    public void CheckBtnPressed()
    {
        if (!ClickBtn) Fill();
    }

    public void Fill()
    {
        if (ClickBtn) return;
        ClickBtn = true;
        StationSteps.Show(Ui?.fullpumpbtn, false);
        StationSteps.ScaleY(World, pipe, HoseOut, HoseSeconds, () =>
            StationSteps.Fill(World, Gauge, FillSeconds, CapClose));
    }

    public void CapClose()
    {
        // the pump's gauge is the controller's one
        StationSteps.Close(StationSteps.Gauge(GameController.instance?.fuelSlider));
        StationSteps.ScaleY(World, pipe, HoseIn, HoseSeconds, () =>
        {
            GoalEnding.CoinBurst(true);
            Invoke(Success, SuccessDelay);
        });
    }

    public void Success() => GoalEnding.Succeed();

    protected override void OnDeactivated() => CancelInvoke();
}
