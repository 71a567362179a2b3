/*
 * Sets a night sky and rain, places the trailer and truck chosen in the settings, and plays a
 * demonstration that ends in a player-driven fill. Start creates the pair and launches
 * CameraSequence, which shows Part_2 seven seconds later. FillPressed launches FillSequence, which
 * raises the bar once per frame and, when it is full, calls Mission_3 and destroys the pair.
 * MyTruck and MyTrailer link these stages, so they must stay set until the fill ends.
 */
using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The opening of level 3, at night in the rain: a tractor backs onto the player's tanker at the
/// loading gantry, then the player fills it; the full tanker becomes the player's rig.
/// </summary>
public sealed class SecDemo : Component
{
    /// <summary>Scale given to the demonstration truck by "CurrentVehicle" 0 to 3; others keep theirs.</summary>
    public static readonly float[] TruckScales = { 3f, 18f, 18f, 16f };
    /// <summary>
    /// Added once per frame, not per second, so the frame rate sets the duration: from an empty
    /// bar, 111 steps give 0.999 and the 112th completes it.
    /// </summary>
    public const float FillStep = 0.009f;

    public List<Template?> Trailers = new();
    public List<Template?> Trucks = new();
    public List<SceneObject?> SpwanPositionTrucks = new();
    public SceneObject? SpwanPositionTrailers;
    public SceneObject? Part_1, Part_2, Part_3;
    public SceneObject? Fillparticles;
    public SceneObject? FillBarAnimator;
    public Text? ProgressText;
    public AudioSource? IndicatorSounds;
    public SceneObject? MyTrailer, MyTruck;
    /// <summary>
    /// Ends the loop in FillSequence, which clears it first; setting it elsewhere mid-fill would
    /// stop the loop without the hand-over to Mission_3.
    /// </summary>
    public bool fill;

    bool _fillStarted;

    /// <summary>The scale the demonstration truck of vehicle <paramref name="v"/> is given (1: its own).</summary>
    public static float ScaleFor(int v) => v >= 0 && v < TruckScales.Length ? TruckScales[v] : 1f;

    protected override void Start()
    {
        var gc = GameController.instance;
        gc?.RainyParticle?.SetActive(true);
        if (gc?.Night != null) World.Sky = gc.Night;
        gc?.Storm?.SetActive(true);

        int tanker = World.Settings.GetInt(PrefKeys.CurrentTanker);
        int vehicle = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        MyTrailer = CreateAt(Trailers, tanker, SpwanPositionTrailers);
        // The marker list is checked separately because it may be shorter than Trucks; an index
        // outside it passes a null marker, which CreateAt logs and turns into no truck.
        MyTruck = CreateAt(Trucks, vehicle, vehicle >= 0 && vehicle < SpwanPositionTrucks.Count ? SpwanPositionTrucks[vehicle] : null);
        // Without a truck CameraSequence is not started, so Part_2 is not shown from here; a
        // missing trailer alone stops nothing.
        if (MyTruck == null) return;
        if (vehicle >= 0 && vehicle < TruckScales.Length) MyTruck.Transform.LocalScale = new System.Numerics.Vector3(TruckScales[vehicle]);
        IndicatorSounds?.Play();
        var drive = MyTruck.GetComponent<Animator>();
        if (drive != null) drive.Enabled = true;
        var box = MyTruck.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (MyTruck.ChildCount > 0) MyTruck.GetChild(0).SetActive(true);
        StartSequence(CameraSequence());
    }

    SceneObject? CreateAt(List<Template?> list, int index, SceneObject? marker)
    {
        if (index < 0 || index >= list.Count || list[index] == null || marker == null)
        {
            Log.Write($"The tanker-fill scene has no template or marker for {index}; it is left out.");
            return null;
        }
        return list[index]!.Create(World, marker.Transform.Position, marker.Transform.Rotation);
    }

    IEnumerator<Wait> CameraSequence()
    {
        yield return Wait.Seconds(2f);
        // Looks up the same first child that Start switched on; if it is null the timing still
        // runs and Part_2 still appears.
        var first = MyTruck != null && MyTruck.ChildCount > 0 ? MyTruck.GetChild(0) : null;
        var orbit = first?.GetComponent<Animator>();
        if (orbit != null) orbit.Enabled = true;
        yield return Wait.Seconds(5f);
        IndicatorSounds?.Stop();
        first?.SetActive(false);
        Part_2?.SetActive(true);
    }

    /// <summary>The fill button. Only the first press fills: a second would place a second rig.</summary>
    public void FillPressed()
    {
        if (_fillStarted) return;
        _fillStarted = true;
        Fillparticles?.SetActive(true);
        StartSequence(FillSequence());
    }

    IEnumerator<Wait> FillSequence()
    {
        yield return Wait.Frame;
        fill = false;
        var bar = FillBarAnimator?.GetComponent<Image>();
        while (!fill)
        {
            // With no bar image the amount stays 1, so the fill completes on its first pass
            // instead of looping forever.
            float amount = 1f;
            if (bar != null)
            {
                bar.FillAmount += FillStep;
                amount = bar.FillAmount;
            }
            if (ProgressText != null)
                ProgressText.Content = string.Format(CultureInfo.InvariantCulture, "<size=70>{0}%</size>", (amount * 100f).ToString("F0", CultureInfo.InvariantCulture));
            if (amount >= 1f)
            {
                fill = true;
                Fillparticles?.SetActive(false);
                GameController.instance?.Mission_3();
                Part_1?.SetActive(false);
                Part_2?.SetActive(false);
                Part_3?.SetActive(true);
                MyTrailer?.Destroy();
                MyTruck?.Destroy();
            }
            yield return Wait.Frame;
        }
    }
}
