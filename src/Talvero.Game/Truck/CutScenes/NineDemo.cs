using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Level 9: a look at the job, then the player drives the truck to the filling station; parked in
/// its bay the truck is taken to the pump, and the fill button fills it and ends the level.
/// </summary>
public sealed class NineDemo : Component
{
    public const float IntroSeconds = 4f, FillSeconds = 7.5f, CompleteAfter = 2.5f;

    static readonly WorldSlot<NineDemo> _instance = new();
    public static NineDemo? Instance { get => _instance.Value; set => _instance.Value = value; }

    public SceneObject? Part_1, Part_2, Part_3;
    public SceneObject? Fuelbar;
    public SceneObject? Particle;
    public SceneObject? FuelingPosition;

    bool _filling;

    protected override void Start()
    {
        _instance.Value = this;
        GameController.instance?.Mission_9();
        Invoke(Skip, IntroSeconds);
    }

    public void Skip()
    {
        CancelInvoke(Skip);
        Part_1?.SetActive(false);
        var gc = GameController.instance;
        var cam = gc?.RcCameraBool?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        gc?.CarController?.SetActive(true);
        UiManager.instance?.ControlPanel?.SetActive(true);
    }

    /// <summary>The goal trigger has put the truck at the pump.</summary>
    public void TaskChange()
    {
        Part_2?.SetActive(false);
        Part_3?.SetActive(true);
    }

    /// <summary>The fill button. One fill: a second press does not pay again.</summary>
    public void PressFill()
    {
        if (_filling) return;
        _filling = true;
        var bar = Fuelbar?.GetComponent<Animator>();
        if (bar != null) bar.Enabled = true;
        Particle?.SetActive(true);
        Invoke(FuelingDone, FillSeconds);
    }

    public void FuelingDone()
    {
        Fuelbar?.SetActive(false);
        Particle?.SetActive(false);
        UiManager.instance?.ParkingImage?.SetActive(true);
        Invoke(Compelte, CompleteAfter);
        CancelInvoke(FuelingDone);
    }

    public void Compelte()
    {
        var ui = UiManager.instance;
        ui?.SuccessPannel();
        ui?.Gold_Coins?.SetActive(false);
        ui?.ParkingImage?.SetActive(false);
        CancelInvoke(Compelte);
    }
}
