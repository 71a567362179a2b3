using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Level 7: the crane puzzle. After a look at the crane on its trailer, seven operation buttons
/// work it step by step, each usable once the step before it is done, and each moving its part
/// only while held: counterweight, the two telescope sections, the main boom (which stands the
/// crane off its trailer onto its own wheels), the counterweight again and the boom's last lift.
/// </summary>
public sealed class SixthDemo : Component
{
    public const float IntroSeconds = 7f;

    static readonly WorldSlot<SixthDemo> _instance = new();
    public static SixthDemo? Instance { get => _instance.Value; set => _instance.Value = value; }
    /// <summary>True once the main boom is up: the guide arrow points to its second target.</summary>
    static readonly WorldSlot<bool> _ChangeArrowTargetSlot = new();
    public static bool ChangeArrowTarget { get => _ChangeArrowTargetSlot.Value; set => _ChangeArrowTargetSlot.Value = value; }

    public SceneObject? Camera, Camera2;
    public SceneObject? CounterWeight, MainBoom, TeleScope2, TeleScope1;
    public SceneObject? TrailerCar, CraneCar;
    public Vector3 CounterWeightRotation, MainBoomRotation, CounterWeightRotation2, MainBoomRotation2;
    public Vector3 TeleScope2Position, TeleScope1Position;
    public float Speed = 1f;
    public List<Image?> OperationButtons = new();
    public bool CounterWeightBool, TeleScope2Bool, TeleScope1Bool, MainBoomBool, CounterWeightBool2, MainBoomBool2;
    public Vector3 velocity;
    public SceneObject? ControlCanvas;
    /// <summary>Shown once the crane work is done: the button that hands the crane car to the player.</summary>
    public SceneObject? DriveButton;

    /// <summary>True once the last step is done.</summary>
    public bool CraneDone { get; private set; }

    protected override void Start()
    {
        _instance.Value = this;
        Invoke(CameraOff, IntroSeconds);
        ChangeArrowTarget = false;
    }

    public void CameraOff()
    {
        Camera2?.SetActive(false);
        Camera?.SetActive(true);
        if (!CraneDone) ControlCanvas?.SetActive(true);
    }

    /// <summary>Ends the intro now; the scheduled end is cancelled so the panel cannot come back later over a pause or fail panel.</summary>
    public void Skip()
    {
        CancelInvoke(CameraOff);
        CameraOff();
    }

    /// <summary>The crane panel's own pause: the screen flow's pause, which notes that the panel was up and hides it.</summary>
    public void Pause()
    {
        var ui = UiManager.instance;
        if (ui != null) ui.PauseButton();
        ControlCanvas?.SetActive(false);
    }

    public void ButtonStateActivate()
    {
        Disable(0);
        Enable(1);
    }

    void HandOff(int from, int to)
    {
        Disable(from);
        Enable(to);
    }

    void Disable(int i)
    {
        var image = Op(i);
        if (image == null) return;
        image.RaycastTarget = false;
        var b = image.GetComponent<Button>();
        if (b != null) b.Interactable = false;
        if (image.Object.ChildCount > 0) image.Object.GetChild(0).SetActive(false);
    }

    void Enable(int i)
    {
        var image = Op(i);
        if (image == null) return;
        if (image.Object.ChildCount > 0) image.Object.GetChild(0).SetActive(true);
        image.RaycastTarget = true;
        var b = image.GetComponent<Button>();
        if (b != null) b.Interactable = true;
    }

    Image? Op(int i) => i >= 0 && i < OperationButtons.Count ? OperationButtons[i] : null;

    // the held buttons: each sets its motion while pressed and clears it when let go
    public void CounterWeightBool_True() => CounterWeightBool = true;
    public void CounterWeightBool_False() => CounterWeightBool = false;
    public void TeleScope2Bool_True() => TeleScope2Bool = true;
    public void TeleScope2Bool_False() => TeleScope2Bool = false;
    public void TeleScope1Bool_True() => TeleScope1Bool = true;
    public void TeleScope1Bool_False() => TeleScope1Bool = false;
    public void BoomBool_True() => MainBoomBool = true;
    public void BoomBool_False() => MainBoomBool = false;
    public void CounterWeightBool2_True() => CounterWeightBool2 = true;
    public void CounterWeightBool2_False() => CounterWeightBool2 = false;
    public void BoomBool2_True() => MainBoomBool2 = true;
    public void BoomBool2_False() => MainBoomBool2 = false;

    /// <summary>An angle as the engine reports it, 0 to 360.</summary>
    static float Reported(float degrees) => Transform.Wrap360(degrees);

    protected override void FrameTick()
    {
        float dt = World.Clock.DeltaTime;
        float fraction = Math.Clamp(dt * Speed, 0f, 1f);

        if (CounterWeightBool && CounterWeight != null)
        {
            var t = CounterWeight.Transform;
            t.LocalEulerAngles = CraneMath.SmoothDampAngles(t.LocalEulerAngles, CounterWeightRotation, ref velocity, Speed, dt);
            if (Reported(t.LocalEulerAngles.Z) < 5f)
            {
                HandOff(1, 2);
                t.LocalEulerAngles = Vector3.Zero;
                CounterWeightBool = false;
            }
        }
        if (TeleScope2Bool && TeleScope2 != null)
        {
            var t = TeleScope2.Transform;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, TeleScope2Position, fraction);
            if (t.LocalPosition.Y < -3f)
            {
                t.LocalPosition = new Vector3(0f, -3.5f, 0f);
                HandOff(2, 3);
                TeleScope2Bool = false;
            }
        }
        if (TeleScope1Bool && TeleScope1 != null)
        {
            var t = TeleScope1.Transform;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, TeleScope1Position, fraction);
            if (t.LocalPosition.Y < -2.3f)
            {
                t.LocalPosition = new Vector3(0f, -3.5f, 0f);
                HandOff(3, 4);
            }
        }
        if (MainBoomBool && MainBoom != null)
        {
            var t = MainBoom.Transform;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Transform.FromEuler(MainBoomRotation), fraction);
            if (Reported(t.LocalEulerAngles.X) > 348f)
            {
                t.LocalEulerAngles = new Vector3(-10f, 0f, 0f);
                HandOff(4, 5);
                TrailerCar?.SetActive(false);
                CraneCar?.SetActive(true);
                ChangeArrowTarget = true;
            }
        }
        if (CounterWeightBool2 && CounterWeight != null)
        {
            var t = CounterWeight.Transform;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Transform.FromEuler(CounterWeightRotation2), fraction);
            float z = Reported(t.LocalEulerAngles.Z);
            if (z < 300f && z != 0f)
            {
                t.LocalEulerAngles = new Vector3(0f, 0f, -70f);
                HandOff(5, 6);
            }
        }
        if (MainBoomBool2 && MainBoom != null)
        {
            var t = MainBoom.Transform;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Transform.FromEuler(MainBoomRotation2), fraction);
            if (Reported(t.LocalEulerAngles.X) > 352f)
            {
                t.LocalEulerAngles = new Vector3(-6.9f, 0f, 0f);
                Disable(6);
                ControlCanvas?.SetActive(false);
                var line = Camera?.GetComponent<LineRenderer>();
                if (line != null) line.Enabled = false;
                if (!CraneDone) DriveButton?.SetActive(true);
                CraneDone = true;
            }
        }
    }
}
