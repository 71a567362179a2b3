using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Level 10: after a look at the job the player backs the truck onto a tanker trailer's drawbar;
/// once both reversing sensors have the truck, the end camera shows the hook-up and the attach
/// button finishes the level.
/// </summary>
public sealed class TenDemo : Component
{
    public const float IntroSeconds = 6.5f, ButtonAfter = 6.5f, CompleteAfter = 2.5f;

    static readonly WorldSlot<TenDemo> _instance = new();
    public static TenDemo? Instance { get => _instance.Value; set => _instance.Value = value; }

    public List<Template?> Trailers = new();
    public SceneObject? SpwanPositionTrailers;
    public SceneObject? Camera, Canvas, EndCamera, ParkingPoint, Part2;
    public SceneObject? MyTrailer;
    public SceneObject? PositionTruck, PositionTrailer;
    public SceneObject? CanvasVideo;
    public List<ParkingBack?> Resverse = new();
    public bool once;

    bool _attached;

    /// <summary>Scale given to the demonstration trailer by "CurrentTanker" 0 to 3; others keep theirs.</summary>
    public static float ScaleFor(int tanker) => tanker switch { 0 or 1 or 2 => 6f, 3 => 0.45f, _ => 1f };

    protected override void Start()
    {
        Invoke(Skip, IntroSeconds);
        _instance.Value = this;
        GameController.instance?.Mission_10();
        int tanker = World.Settings.GetInt(PrefKeys.CurrentTanker);
        if (tanker < 0 || tanker >= Trailers.Count || Trailers[tanker] == null || SpwanPositionTrailers == null)
        {
            Log.Write($"The hook-up has no trailer for tanker {tanker}; it is left out.");
            return;
        }
        var at = SpwanPositionTrailers.Transform;
        MyTrailer = Trailers[tanker]!.Create(World, at.Position, at.Rotation);
        var box = MyTrailer.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = MyTrailer.GetComponent<Body>();
        if (body != null) body.IsKinematic = true;
        if (tanker >= 0 && tanker <= 3)
        {
            MyTrailer.Transform.LocalScale = new Vector3(ScaleFor(tanker));
            MyTrailer.Transform.Rotation = Transform.FromEuler(0f, 90f, 0f);
        }
    }

    public void Skip()
    {
        Camera?.SetActive(false);
        CancelInvoke(Skip);
        var gc = GameController.instance;
        gc?.CarController?.SetActive(true);
        var cam = gc?.RcCameraBool?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        UiManager.instance?.ControlPanel?.SetActive(true);
        Canvas?.SetActive(false);
        if (!once) CanvasVideo?.SetActive(true);
    }

    protected override void FrameTick()
    {
        if (once || Resverse.Count < 2 || Resverse[0] is not { LP: true } || Resverse[1] is not { LP: true }) return;
        // the hook-up takes the truck only while the level runs; from then on the clock cannot lose it
        var ui = UiManager.instance;
        if (ui != null && !ui.BeginParking()) return;
        once = true;
        var gc = GameController.instance;
        var truck = gc?.CurrentTruck;
        var body = truck?.GetComponent<Body>();
        if (body != null) body.IsKinematic = true;
        if (truck != null && PositionTruck != null)
        {
            if (body != null) body.Teleport(PositionTruck.Transform.Position, PositionTruck.Transform.Rotation);
            else truck.Transform.SetPositionAndRotation(PositionTruck.Transform.Position, PositionTruck.Transform.Rotation);
        }
        CanvasVideo?.SetActive(false);
        ParkingPoint?.SetActive(false);
        EndCamera?.SetActive(true);
        gc?.CarController?.SetActive(false);
        var cam = gc?.RcCameraBool?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = false;
        // watched, not driven: no reset or swap may bring another truck into the end camera
        ui?.ControlPanel?.SetActive(false);
        ui?.Truck_Buttons?.SetActive(false);
        Invoke(Button, ButtonAfter);
    }

    public void Button()
    {
        Part2?.SetActive(true);
        CancelInvoke(Button);
    }

    /// <summary>The attach button. The hook-up pays once: a second press does nothing.</summary>
    public void AttachTrailler()
    {
        if (_attached) return;
        _attached = true;
        if (MyTrailer != null && PositionTrailer != null)
            MyTrailer.Transform.SetPositionAndRotation(PositionTrailer.Transform.Position, PositionTrailer.Transform.Rotation);
        UiManager.instance?.ParkingImage?.SetActive(true);
        Invoke(Complete, CompleteAfter);
    }

    public void Complete()
    {
        UiManager.instance?.SuccessPannel();
        UiManager.instance?.ParkingImage?.SetActive(false);
        CancelInvoke(Complete);
    }
}
