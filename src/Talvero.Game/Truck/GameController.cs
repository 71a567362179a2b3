/*
 * Runs a mission scene from level start to in-mission vehicle swaps. Start resets the clock and
 * passes the level index to LevelsDecision, which creates the level object, sets up the interface
 * and, for some indexes, starts a mission or driving. The mission methods create vehicles from the
 * template lists at markers picked by level index, and keep them in CurrentTruck or
 * CurrentTrailer, which the swap methods later replace. Saved settings carry the choice of vehicle
 * and tanker between these steps, so a setting must be written before the method that reads it
 * runs. GoalPointer reads level and CurrentTruck through the static instance.
 */
using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The one controller of the mission scene: loads the level's template, places the selected
/// vehicle for the scripted missions, switches on the interface and cameras the level needs,
/// picks the music and swaps the vehicle when an in-mission offer is taken.
/// </summary>
public sealed partial class GameController : Component
{
    static readonly WorldSlot<GameController> _instance = new();
    public static GameController? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>
    /// Indexed by the CurrentVehicle setting, as LongVehicles is, so one stored number picks an
    /// entry in whichever list the mission uses. Reordering either list changes what a saved choice
    /// means.
    /// </summary>
    public List<Template?> vehicles = new();
    /// <summary>
    /// Indexed by level index, not by vehicle. An index outside the list or a null entry places the
    /// truck at the world origin without rotation.
    /// </summary>
    public List<SceneObject?> TruckPos = new();
    /// <summary>
    /// Holds the old truck's pose during a swap, because the new truck is created after the old one
    /// is destroyed.
    /// </summary>
    public SceneObject? TempTruckPos;
    public List<Template?> LongVehicles = new();
    /// <summary>
    /// Indexed by level index. Mission 6 also takes the crane's pose from here.
    /// </summary>
    public List<SceneObject?> TrailersPos = new();
    public SceneObject? TempTrailersPos;
    public Template? Crane;
    /// <summary>The crane created by mission 6.</summary>
    public SceneObject? CraneObject;
    public SceneObject? Levels;
    public SceneObject? NewEnv;
    public SceneObject? CarController;
    public SceneObject? CarCamera;
    public SceneObject? RcCameraBool;
    public SceneObject? RainyParticle;
    public SceneObject? Storm;
    public Sky? Night;
    public SceneObject? City;
    public SceneObject? offroad;
    public SceneObject? fuelSlider;
    /// <summary>
    /// Selects which station Fill uses. This class only ever sets it to true, so the move to the
    /// second station has to come from another class.
    /// </summary>
    public bool isFirst = true;
    /// <summary>
    /// Stays null until LevelsDecision has created the template, and also when that template is
    /// missing. GoalPointer searches this object for the goal and the route, so it must be the root
    /// of the level.
    /// </summary>
    public SceneObject? level;
    public List<SceneObject?> MusicSongs = new();
    public SceneObject? CurrentTruck;
    public SceneObject? CurrentTrailer;

    /// <summary>The objective briefing on this object, enabled for levels beyond the fortieth and by the cut-scenes that brief.</summary>
    public Component? ObjectiveStatement;

    /// <summary>Index of the music element switched on.</summary>
    public int MusicIndex { get; private set; } = -1;

    UiManager? Ui => UiManager.instance;
    /// <summary>
    /// Prefers the interface's index and falls back to the saved one when there is no UiManager. It
    /// is read afresh on each use, so marker lookups follow a change of level index.
    /// </summary>
    int LevelIndex => Ui != null ? Ui.LevelIndex : World.Settings.GetInt(PrefKeys.SelectedLevelIndex);

    protected override void OnCreated()
    {
        // Set before Start, so other components can reach the controller while the level is being
        // built. A controller created later replaces this one.
        _instance.Value = this;
        if (MusicSongs.Count > 0)
        {
            // With an empty list this is skipped and MusicIndex stays -1. A null entry can still
            // be drawn: the index then points to it and no music object is switched on.
            MusicIndex = World.Random.Next(MusicSongs.Count);
            MusicSongs[MusicIndex]?.SetActive(true);
        }
    }

    protected override void Start()
    {
        World.Device.SleepTimeoutNeverSleep = true;
        // Puts the clock back to normal speed whatever scale it was left at, before any mission
        // delay begins.
        World.Clock.TimeScale = 1f;
        isFirst = true;
        LevelsDecision(LevelIndex);
    }

    /// <summary>"Lvl " followed by the one-based level number.</summary>
    public static string LevelTemplateName(int index) => "Lvl " + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a zero-based index and sets up one of two kinds of level. From TruckLevels upward the
    /// level is created under Levels, the city and off-road scenery are shown, and no mission
    /// method runs. Below it the level stands on its own, Levels is hidden and NewEnv is shown
    /// instead.
    /// </summary>
    public void LevelsDecision(int index)
    {
        if (index >= PrefKeys.TruckLevels)
        {
            var extra = LoadLevelTemplate(index);
            // Placed at local zero so the level follows the Levels object. Without that parent it
            // is created on its own.
            if (extra != null && Levels != null) level = extra.CreateLocal(World, Levels, Vector3.Zero);
            else if (extra != null) level = extra.Create(World);
            Levels?.SetActive(true);
            NewEnv?.SetActive(false);
            if (ObjectiveStatement != null) ObjectiveStatement.Enabled = true;
            City?.SetActive(true);
            offroad?.SetActive(true);
            CarCamera?.SetActive(true);
            Ui?.ObjectivePanel?.SetActive(true);
            EnablePlayerCamera();
            Ui?.CoinBar?.SetActive(true);
            Ui?.Timer?.SetActive(true);
            Ui?.Pause?.SetActive(true);
            return;
        }

        // Index 0 gets the camera intro and 10 or more goes straight to driving. Indexes 1 to 9
        // start no mission here and get only their level, environment, timer and pause button.
        // Mission_1 runs before level is assigned, so it must not rely on that field; its truck
        // position comes from TruckPos.
        if (index == 0) Mission_1();
        else if (index >= 10) DrivingOn();

        var template = LoadLevelTemplate(index);
        if (template != null) level = template.Create(World);
        Levels?.SetActive(false);
        NewEnv?.SetActive(true);
        Ui?.Timer?.SetActive(true);
        Ui?.Pause?.SetActive(true);
    }

    /// <summary>
    /// Checks that the resource exists before loading. A missing template is logged and gives null,
    /// and LevelsDecision then carries on with the rest of the scene setup.
    /// </summary>
    Template? LoadLevelTemplate(int index)
    {
        string name = LevelTemplateName(index);
        if (World.Resources.Exists(name)) return World.Resources.Load(name);
        Log.Write($"Level template \"{name}\" is not in the build; the level shows only its environment.");
        return null;
    }

    // ---- missions ------------------------------------------------------------------

    public void Mission_1()
    {
        Ui?.Truck_Buttons?.SetActive(true);
        PlaceTruck();
        var top = CurrentTruck?.GetComponent<Success>()?.TopCamera;
        top?.SetActive(true);
        // Holds the truck still while the intro plays. IntroSequence releases it, so a sequence
        // stopped early would leave the truck fixed in place.
        SetKinematic(CurrentTruck, true);
        CarController?.SetActive(true);
        StartSequence(IntroSequence(top));
    }

    /// <summary>
    /// Takes 5 seconds in all: 2 on the still top view, then 3 with the animator of its first child
    /// running. The waits also run when there is no top camera, so the control panel appears after
    /// the same delay. Camera, physics and controls are handed over only at the end.
    /// </summary>
    IEnumerator<Wait> IntroSequence(SceneObject? top)
    {
        yield return Wait.Seconds(2f);
        if (top != null && top.ChildCount > 0)
        {
            var flyOver = top.GetChild(0).GetComponent<Animator>();
            if (flyOver != null) flyOver.Enabled = true;
        }
        yield return Wait.Seconds(3f);
        top?.SetActive(false);
        EnablePlayerCamera();
        SetKinematic(CurrentTruck, false);
        Ui?.ControlPanel?.SetActive(true);
        var follow = FollowCamera;
        if (follow != null)
        {
            follow.height = 6.5f;
            follow.pitchAngle = 15.5f;
        }
    }

    public void Mission_2()
    {
        Ui?.Truck_Buttons?.SetActive(true);
        // Must come before PlaceTruck, which holds the engine only if this button is already
        // active in the hierarchy.
        Ui?.EngineButton?.SetActive(true);
        PlaceTruck();
        DrivingOn();
    }

    public void Mission_3()
    {
        Ui?.TruckTrailer_Buttons?.SetActive(true);
        PlaceTrailerTruck();
        DrivingOn();
    }

    /// <summary>
    /// Unlike mission 3, does not call DrivingOn, so the player camera, car controller and control
    /// panel keep their present state.
    /// </summary>
    public void Mission_4()
    {
        Ui?.TruckTrailer_Buttons?.SetActive(true);
        PlaceTrailerTruck();
    }

    public void Mission_5() => Mission_4();

    public void Mission_6()
    {
        if (Crane != null)
        {
            // The crane stands at the trailer marker of the current level, or at the origin if
            // there is none. A missing crane template does not stop the mission: driving starts
            // and the rain still follows 5 seconds later.
            var marker = Marker(TrailersPos, LevelIndex);
            CraneObject = Crane.Create(World, marker?.Transform.Position ?? Vector3.Zero, marker?.Transform.Rotation ?? Quaternion.Identity);
        }
        else Log.Write("GameController has no crane template; mission 6 starts without a crane.");
        DrivingOn();
        Invoke(Rain, 5f);
    }

    public void Mission_7()
    {
        CarController?.SetActive(true);
        EnablePlayerCamera();
    }

    public void Mission_8()
    {
        Ui?.TruckTrailer_Buttons?.SetActive(true);
        PlaceTrailerTruck();
        DrivingOn();
    }

    public void Mission_9()
    {
        PlaceTruck();
        Ui?.Truck_Buttons?.SetActive(true);
    }

    public void Mission_10()
    {
        PlaceTruck();
        Ui?.Truck_Buttons?.SetActive(true);
    }

    public void Rain()
    {
        RainyParticle?.SetActive(true);
        if (Night != null) World.Sky = Night;
        Storm?.SetActive(true);
    }

    // ---- vehicles ------------------------------------------------------------------

    public void VehicleSelection(int num)
    {
        var manager = VehicleSceneManager.Of(World);
        // Yields the current truck only when num is the index it was created from. With
        // CurrentTruckIndex 2, a call with 2 activates the truck, while a call with 1 gives null
        // and clears ActivePlayerVehicle. No vehicle is created here.
        var created = num >= 0 && num < vehicles.Count && CurrentTruck != null && CurrentTruckIndex == num ? CurrentTruck : null;
        var controller = created?.GetComponent<VehicleController>();
        manager.ActivePlayerVehicle = controller;
        if (controller != null) controller.canControl = true;
    }

    /// <summary>The element of <see cref="vehicles"/> that <see cref="CurrentTruck"/> was created from.</summary>
    public int CurrentTruckIndex { get; private set; } = -1;

    void PlaceTruck()
    {
        int v = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        var marker = Marker(TruckPos, LevelIndex);
        CurrentTruck = CreateVehicle(vehicles, v, marker?.Transform.Position ?? Vector3.Zero, marker?.Transform.Rotation ?? Quaternion.Identity);
        // Falls back to -1 when creation fails, so VehicleSelection cannot match a truck that does
        // not exist.
        CurrentTruckIndex = CurrentTruck != null ? v : -1;
        EngineWaitsForButton();
    }

    /// <summary>A truck placed while the engine button is up arrives with its engine off.</summary>
    void EngineWaitsForButton()
    {
        if (Ui?.EngineButton is { ActiveInHierarchy: true } button) button.GetComponent<EngineStart>()?.HoldEngine();
    }

    void PlaceTrailerTruck()
    {
        int v = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        var marker = Marker(TrailersPos, LevelIndex);
        CurrentTrailer = CreateVehicle(LongVehicles, v, marker?.Transform.Position ?? Vector3.Zero, marker?.Transform.Rotation ?? Quaternion.Identity);
        // Passing false only switches the chosen body on and leaves the others as the template has
        // them. A swap passes true, because another body may already be showing.
        ShowTankerBody(CurrentTrailer, false);
        EngineWaitsForButton();
    }

    /// <summary>
    /// Returns null for an index outside the list or an empty slot, after logging it. Callers must
    /// accept null, since the index comes from a saved setting.
    /// </summary>
    SceneObject? CreateVehicle(List<Template?> list, int index, Vector3 position, Quaternion rotation)
    {
        if (index < 0 || index >= list.Count || list[index] == null)
        {
            Log.Write($"GameController has no vehicle template {index}.");
            return null;
        }
        return list[index]!.Create(World, position, rotation);
    }

    static SceneObject? Marker(List<SceneObject?> list, int index) =>
        index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>
    /// Switches on the body of the tanker "CurrentTanker" names (child 4 + "CurrentTanker" for tankers 0 to 3, and the
    /// bodies the trailer truck carries for the showroom's tankers 4 to 7); with <paramref name="others"/> the other bodies off.
    /// </summary>
    void ShowTankerBody(SceneObject? trailer, bool others)
    {
        int tanker = World.Settings.GetInt(PrefKeys.CurrentTanker);
        int shown = VehicleFactory.TankerChild(tanker);
        if (trailer == null || shown < 0) return;
        for (int i = 0; i < 2 * VehicleFactory.TankerCount; i++)
        {
            int child = VehicleFactory.TankerChild(i);
            // Skips bodies this trailer does not have, as GetChild would be asked for a child past
            // the end.
            if (child >= trailer.ChildCount) continue;
            if (child == shown) trailer.GetChild(child).SetActive(true);
            else if (others) trailer.GetChild(child).SetActive(false);
        }
    }

    void DrivingOn()
    {
        EnablePlayerCamera();
        CarController?.SetActive(true);
        Ui?.ControlPanel?.SetActive(true);
    }

    void EnablePlayerCamera()
    {
        var camera = RcCameraBool?.GetComponent<Camera>();
        if (camera != null) camera.Enabled = true;
    }

    /// <summary>
    /// Looks on CarCamera first, then on RcCameraBool, and last takes the vehicle manager's active
    /// camera. It can still be null.
    /// </summary>
    FollowCamera? FollowCamera =>
        CarCamera?.GetComponent<FollowCamera>() ?? RcCameraBool?.GetComponent<FollowCamera>() ?? VehicleSceneManager.Of(World).ActiveCamera;

    static void SetKinematic(SceneObject? vehicle, bool kinematic)
    {
        var body = vehicle?.GetComponent<Body>();
        if (body != null) body.IsKinematic = kinematic;
    }

    void SwapEffect() => ChildOfPlayerCamera(5)?.SetActive(true);

    /// <summary>Child <paramref name="i"/> of <see cref="RcCameraBool"/>: 4 is the pick-up effect, 5 the swap effect.</summary>
    public SceneObject? ChildOfPlayerCamera(int i) =>
        RcCameraBool != null && i < RcCameraBool.ChildCount ? RcCameraBool.GetChild(i) : null;

    // ---- oil stations: the fill buttons reach the station components of the level ----

    /// <summary>Refuels at the station the player's vehicle is parked at: the first one while <see cref="isFirst"/>, else the second.</summary>
    public void Fill()
    {
        // A station component on the driven vehicle is preferred. The static instance is the
        // fallback when there is no active vehicle or it lacks the component.
        var vehicle = VehicleSceneManager.Of(World).ActivePlayerVehicle?.Object;
        if (isFirst)
        {
            var first = vehicle?.GetComponent<ParkingCollider1st>() ?? ParkingCollider1st.instance;
            if (first != null) first.FuelRefill();
            else Log.Write("No first refuelling station on this level.");
        }
        else
        {
            var second = vehicle?.GetComponent<ParkingCollider2nd>() ?? ParkingCollider2nd.instance;
            if (second != null) second.FuelRefill();
            else Log.Write("No second refuelling station on this level.");
        }
    }

    public void Full()
    {
        if (CollectOil.instance != null) CollectOil.instance.Fill();
        else Log.Write("No oil collection point on this level.");
    }

    public void Pumpfull()
    {
        if (FillPumpOil.instance != null) FillPumpOil.instance.Fill();
        else Log.Write("No oil pump on this level.");
    }

    // ---- goals ---------------------------------------------------------------------

    public void SuccessDecision()
    {
        // Only the first level switches to the parking end camera; for other levels this method
        // does nothing.
        if (LevelIndex != 0) return;
        CarCamera?.SetActive(false);
        IstParking.Instance?.EndCamera?.SetActive(true);
    }

    // ---- in-mission swaps ----------------------------------------------------------

    public void SwpanTruckWatchVideo()
    {
        if (CurrentTruck != null && TempTruckPos != null)
        {
            // The pose must be copied before Destroy below. With no current truck, the marker's
            // earlier pose is used; with no marker, the new truck appears at the origin.
            TempTruckPos.Transform.Position = CurrentTruck.Transform.Position;
            TempTruckPos.Transform.Rotation = CurrentTruck.Transform.Rotation;
        }
        CurrentTruck?.Destroy();
        CurrentTruck = null;
        int v = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        CurrentTruck = CreateVehicle(vehicles, v, TempTruckPos?.Transform.Position ?? Vector3.Zero, TempTruckPos?.Transform.Rotation ?? Quaternion.Identity);
        CurrentTruckIndex = CurrentTruck != null ? v : -1;
        SetEngine(CurrentTruck);
        SwapEffect();
    }

    public void SwpanTrailerTruckWatchVideo()
    {
        if (CurrentTrailer != null && TempTrailersPos != null)
        {
            TempTrailersPos.Transform.Position = CurrentTrailer.Transform.Position;
            TempTrailersPos.Transform.Rotation = CurrentTrailer.Transform.Rotation;
        }
        CurrentTrailer?.Destroy();
        CurrentTrailer = null;
        int v = World.Settings.GetInt(PrefKeys.CurrentVehicle);
        CurrentTrailer = CreateVehicle(LongVehicles, v, TempTrailersPos?.Transform.Position ?? Vector3.Zero, TempTrailersPos?.Transform.Rotation ?? Quaternion.Identity);
        // Runs after CurrentTrailer is assigned, because it sets the tanker body on that object.
        // The new vehicle would otherwise keep the template's body.
        SwpanTrailerWatchVideo();
        SetEngine(CurrentTrailer);
        SwapEffect();
    }

    /// <summary>
    /// Changes the tanker without replacing the vehicle, so position and engine state are kept. The
    /// new CurrentTanker value must already be stored.
    /// </summary>
    public void SwpanTrailerWatchVideo()
    {
        ShowTankerBody(CurrentTrailer, true);
        SwapEffect();
    }

    /// <summary>
    /// A swapped-in vehicle arrives with its engine running, in contrast to a placed one, which may
    /// wait for the engine button.
    /// </summary>
    static void SetEngine(SceneObject? vehicle)
    {
        var controller = vehicle?.GetComponent<VehicleController>();
        if (controller != null) controller.engineRunning = true;
    }

    /// <summary>
    /// Maps the offer name to a setting and a swap: 1 to 3 replace the truck, 4 to 6 the trailer
    /// truck, and 7 to 9 only the tanker body, each group storing 1 to 3. "Truck-5", for example,
    /// stores CurrentVehicle 2 and creates LongVehicles[2]. The interstitial is requested even when
    /// a pending goal then stops the swap.
    /// </summary>
    public void WithoutVideoUnlocked(string Type)
    {
        RequestInterstitialWhenMediationExists();
        // the pending success lives on the vehicle a swap would replace
        if (MissionSwaps.GoalPending(this)) return;
        switch (Type)
        {
            case "Truck-1": StoreAndSwap(PrefKeys.CurrentVehicle, 1, SwpanTruckWatchVideo); break;
            case "Truck-2": StoreAndSwap(PrefKeys.CurrentVehicle, 2, SwpanTruckWatchVideo); break;
            case "Truck-3": StoreAndSwap(PrefKeys.CurrentVehicle, 3, SwpanTruckWatchVideo); break;
            case "Truck-4": StoreAndSwap(PrefKeys.CurrentVehicle, 1, SwpanTrailerTruckWatchVideo); break;
            case "Truck-5": StoreAndSwap(PrefKeys.CurrentVehicle, 2, SwpanTrailerTruckWatchVideo); break;
            case "Truck-6": StoreAndSwap(PrefKeys.CurrentVehicle, 3, SwpanTrailerTruckWatchVideo); break;
            case "Truck-7": StoreAndSwap(PrefKeys.CurrentTanker, 1, SwpanTrailerWatchVideo); break;
            case "Truck-8": StoreAndSwap(PrefKeys.CurrentTanker, 2, SwpanTrailerWatchVideo); break;
            case "Truck-9": StoreAndSwap(PrefKeys.CurrentTanker, 3, SwpanTrailerWatchVideo); break;
        }
        SwapEffect();
    }

    void StoreAndSwap(string key, int value, Action swap)
    {
        // Stored before the swap runs, because the swap methods take no argument and read the
        // choice back from the settings.
        World.Settings.SetInt(key, value);
        swap();
    }

    /// <summary>
    /// Does nothing when no mediation component is found, so swaps also work without advertising.
    /// </summary>
    void RequestInterstitialWhenMediationExists() => MediationSeam.Find(World)?.showInterstitial();
}
