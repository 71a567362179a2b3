using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Level 8: a look at the job, then the player drives the tanker rig to the depot's filling bay;
/// parked there, the rig is handed to the fuelling scene, where the nozzle and the fuel bar fill
/// it and end the level.
/// </summary>
public sealed class EightDemo : Component
{
    public const float IntroSeconds = 4f, NozzleSeconds = 2.5f, FillSeconds = 7.5f;
    /// <summary>Scales the fuelling scene gives its truck by "CurrentVehicle" 0 to 3, and its trailer by "CurrentTanker" 0 to 3.</summary>
    public static readonly float[] TruckScales = { 1.5f, 14f, 12f, 8f };
    public static readonly float[] TrailerScales = { 8f, 10f, 8f, 0.55f };
    public static readonly Vector3 TurnedTruck = new(0f, -220f, 0f);

    static readonly WorldSlot<EightDemo> _instance = new();
    public static EightDemo? Instance { get => _instance.Value; set => _instance.Value = value; }

    public SceneObject? Camera, Canvas, Part_3, ParkingPoint, Fade, Fuelbar, PetrolNozzle, Particle;
    public SceneObject? SpwanPositionTrailers;
    public List<Template?> Trailers = new();
    public List<Template?> Trucks = new();
    public List<SceneObject?> SpwanPositionTrucks = new();
    public SceneObject? MyTrailer, MyTruck;

    bool _missionStarted, _fillPressed;

    public static float TruckScaleFor(int v) => v >= 0 && v < TruckScales.Length ? TruckScales[v] : 1f;
    public static float TrailerScaleFor(int t) => t >= 0 && t < TrailerScales.Length ? TrailerScales[t] : 1f;

    protected override void Start()
    {
        _instance.Value = this;
        Invoke(First, IntroSeconds);
    }

    public void First() => EndIntro();

    /// <summary>Skip: the intro ends now and its scheduled end is cancelled, so the rig is placed once.</summary>
    public void Skip()
    {
        CancelInvoke(First);
        EndIntro();
    }

    void EndIntro()
    {
        Camera?.SetActive(false);
        Canvas?.SetActive(false);
        if (_missionStarted) return;
        _missionStarted = true;
        GameController.instance?.Mission_8();
    }

    /// <summary>The goal trigger has removed the player's rig at the filling bay: the fuelling scene takes over.</summary>
    public void SpwanForFueling()
    {
        var gc = GameController.instance;
        if (gc?.CurrentTruck != null)
        {
            gc.CurrentTruck.Destroy();
            gc.CurrentTruck = null;
        }
        StartSequence(EndSequence());
        Fade?.SetActive(true);
        ParkingPoint?.SetActive(false);
        int tanker = World.Settings.GetInt(PrefKeys.CurrentTanker);
        int vehicle = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        MyTrailer = CreateAt(Trailers, tanker, SpwanPositionTrailers);
        MyTruck = CreateAt(Trucks, vehicle, vehicle >= 0 && vehicle < SpwanPositionTrucks.Count ? SpwanPositionTrucks[vehicle] : null);
        if (MyTruck != null)
        {
            var box = MyTruck.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            var body = MyTruck.GetComponent<Body>();
            if (body != null) body.IsKinematic = true;
            if (vehicle >= 0 && vehicle < TruckScales.Length) MyTruck.Transform.LocalScale = new Vector3(TruckScales[vehicle]);
            if (vehicle >= 1 && vehicle <= 3) MyTruck.Transform.Rotation = Transform.FromEuler(TurnedTruck);
        }
        if (MyTrailer != null && tanker >= 0 && tanker < TrailerScales.Length) MyTrailer.Transform.LocalScale = new Vector3(TrailerScales[tanker]);
    }

    SceneObject? CreateAt(List<Template?> list, int index, SceneObject? marker)
    {
        if (index < 0 || index >= list.Count || list[index] == null || marker == null)
        {
            Log.Write($"The fuelling scene has no template or marker for {index}; it is left out.");
            return null;
        }
        return list[index]!.Create(World, marker.Transform.Position, marker.Transform.Rotation);
    }

    IEnumerator<Wait> EndSequence()
    {
        yield return Wait.Seconds(1.5f);
        Part_3?.SetActive(true);
        Fade?.SetActive(false);
        yield return Wait.Seconds(5.5f);
        Fuelbar?.SetActive(true);
        PetrolNozzle?.SetActive(true);
        StopAllSequences();
    }

    /// <summary>The fill button: the nozzle goes in, the fuel runs 2.5 s later. One fill only.</summary>
    public void PressFill()
    {
        if (_fillPressed) return;
        _fillPressed = true;
        var nozzle = PetrolNozzle?.GetComponent<Animator>();
        if (nozzle != null) nozzle.Enabled = true;
        Invoke(FillingNow, NozzleSeconds);
    }

    public void FillingNow()
    {
        var bar = Fuelbar?.GetComponent<Animator>();
        if (bar != null) bar.Enabled = true;
        Particle?.SetActive(true);
        CancelInvoke(FillingNow);
        Invoke(Complete, FillSeconds);
    }

    /// <summary>The rig the bay removed is gone, so the level ends through the screen flow itself.</summary>
    public void Complete()
    {
        Particle?.SetActive(false);
        var bar = Fuelbar?.GetComponent<Animator>();
        if (bar != null) bar.Enabled = false;
        UiManager.instance?.ParkingImage?.SetActive(true);
        GoalEnding.Succeed();
        CancelInvoke(Complete);
    }
}
