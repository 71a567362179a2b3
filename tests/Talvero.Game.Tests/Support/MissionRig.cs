/*
 * Builds a stripped-down mission scene so the screen flow, timer and controller can be tested
 * without the shipped content. Start makes a host with Setup, which registers the scenes and a
 * provider for level templates; loading the mission scene then runs Build, which creates the
 * objects and wires the components to each other. Templates and WithSender are read only while
 * that happens, so a test sets them on its own rig before passing it to Start. Events and Shown
 * read the outcome afterwards.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests;

/// <summary>
/// A small mission scene built in code: the screen flow, the controller and the timer wired to
/// plain objects, level templates that are empty containers, and empty stand-ins for the scenes
/// the flow leaves to.
/// </summary>
public sealed class MissionRig
{
    /// <summary>
    /// Build copies these into the timer's list, so a test can take its expected times from here.
    /// </summary>
    public static readonly int[] Durations = { 125, 150, 180, 200, 240, 270, 300, 330, 360, 600 };

    /// <summary>Level indices whose template the rig provides (others are missing).</summary>
    public HashSet<int> Templates = new() { 0, 6, 9, 10, 11, 12, 22, 45 };
    /// <summary>
    /// When false, Build leaves out the object carrying FirebaseHandler, which lets a test run the
    /// flow without it.
    /// </summary>
    public bool WithSender = true;

    public void Setup(World w)
    {
        w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, _ => { });
        w.Scenes.Register(SceneNames.BikeTransport, SceneNames.BikeTransportIndex, _ => { });
        w.Scenes.Register(SceneNames.TruckMission, SceneNames.TruckMissionIndex, Build);
        w.Resources.AddProvider(name =>
        {
            // Null means the name is not provided here, either because it is no level name or
            // because Templates lacks its index.
            if (!name.StartsWith("Lvl ", StringComparison.Ordinal)) return null;
            // Names count from one and Templates from zero: "Lvl 7" gives n = 7 and is looked up
            // as index 6. A suffix that is not a number makes the parse throw.
            int n = int.Parse(name[4..]);
            if (!Templates.Contains(n - 1)) return null;
            return new Template(name, world =>
            {
                var root = new SceneObject(world, name);
                // the cut-scene canvases of levels 7 and 10 that the screen flow switches
                if (n == 7) new SceneObject(world, "ControlCanvas", root);
                if (n == 10) new SceneObject(world, "CanvasVideo", root);
                if (n == 1)
                {
                    // Only the first level carries an IstParking, with its end camera switched off
                    // until something turns it on.
                    var ist = root.AddComponent<IstParking>();
                    var end = new SceneObject(world, "EndCamera", root);
                    end.SetActive(false);
                    ist.EndCamera = end;
                }
                return root;
            });
        });
    }

    /// <summary>
    /// The object is switched off after it is created, so a panel starts hidden and a test can tell
    /// that the flow showed it.
    /// </summary>
    static SceneObject Off(World w, string name, SceneObject? parent = null)
    {
        var o = new SceneObject(w, name, parent);
        o.SetActive(false);
        return o;
    }

    static Text TextOn(World w, string name, SceneObject? parent = null) => new SceneObject(w, name, parent).AddComponent<Text>();

    void Build(World w)
    {
        if (WithSender) new SceneObject(w, "Analytics").AddComponent<FirebaseHandler>();

        var canvas = new SceneObject(w, "Canvas");
        var ui = new SceneObject(w, "UiManager").AddComponent<UiManager>();
        ui.Pause = Off(w, "Pause", canvas);
        ui.Truck_Buttons = Off(w, "Truck_Buttons", canvas);
        ui.TruckTrailer_Buttons = Off(w, "TruckTrailer_Buttons", canvas);
        for (int i = 0; i < 4; i++)
        {
            // The hover objects are active themselves but sit under button groups that start off,
            // so they are not active in the hierarchy until their group is.
            ui.ButtonsHoversTruck.Add(new SceneObject(w, "HoverTruck" + i, ui.Truck_Buttons));
            ui.ButtonsHoversTrailerTruck.Add(new SceneObject(w, "HoverTrailerTruck" + i, ui.TruckTrailer_Buttons));
            ui.ButtonsHoversTanker.Add(new SceneObject(w, "HoverTanker" + i, ui.TruckTrailer_Buttons));
        }
        ui.PausePannel = Off(w, "PausePannel", canvas);
        ui.CompletePannel = Off(w, "CompletePannel", canvas);
        ui.FailPannel = Off(w, "FailPannel", canvas);
        ui.success = Off(w, "success", canvas);
        ui.ObjectivePanel = Off(w, "ObjectivePanel", canvas);
        ui.ControlPanel = Off(w, "ControlPanel", canvas);
        ui.ParkingImage = Off(w, "ParkingImage", canvas);
        ui.Gold_Coins = Off(w, "Gold_Coins", canvas);
        ui.EngineButton = Off(w, "EngineButton", canvas);
        ui.Timer = Off(w, "Timer", canvas);
        ui.CoinBar = Off(w, "CoinBar", canvas);
        var click = new SceneObject(w, "Click");
        // Keeps the click silent when the scene starts.
        click.AddComponent<AudioSource>().PlayOnActivate = false;
        ui.audio = click;
        ui.coinstxt = TextOn(w, "coinstxt", canvas);
        ui.wincoinstxt = TextOn(w, "wincoinstxt", ui.CompletePannel);
        ui.wincoinstxt2 = TextOn(w, "wincoinstxt2", ui.success);
        ui.LevelNo = TextOn(w, "LevelNo", canvas);

        var timer = new SceneObject(w, "TimeController").AddComponent<TimeController>();
        timer.timeToCompleteLevels.AddRange(Durations);
        // The flow and the timer hold each other, so both links have to be set: the flow reaches
        // the countdown and the timer reaches the flow.
        ui.Countdown = timer;
        timer.Flow = ui;
        timer.timecounterText = TextOn(w, "timecounterText", ui.Timer);
        timer.WintimeText = TextOn(w, "WintimeText", ui.CompletePannel);
        // The text itself is active, and its switched-off banner is what hides it.
        var banner = Off(w, "TimeUpBanner", canvas);
        timer.TimeUptext = TextOn(w, "TimeUptext", banner);

        var gc = new SceneObject(w, "GameController").AddComponent<GameController>();
        gc.Levels = Off(w, "Levels");
        gc.NewEnv = Off(w, "NewEnv");
        gc.City = Off(w, "City");
        gc.offroad = Off(w, "offroad");
        gc.CarController = Off(w, "CarController", canvas);
        // One object serves as both RcCameraBool and CarCamera, so switching either one switches
        // the other. Its Camera component starts disabled while the object stays active.
        var rc = new SceneObject(w, "RcCameraBool");
        var cam = rc.AddComponent<Camera>();
        cam.Enabled = false;
        for (int i = 0; i < 6; i++) Off(w, "Effect" + i, rc);
        gc.RcCameraBool = rc;
        gc.CarCamera = rc;
        gc.Storm = Off(w, "Storm");
        gc.RainyParticle = Off(w, "RainyParticle");
        gc.Night = Sky.Night();
        for (int i = 0; i < 3; i++) gc.MusicSongs.Add(Off(w, "Music" + i));
        gc.TempTruckPos = new SceneObject(w, "TempTruckPos");
        gc.TempTrailersPos = new SceneObject(w, "TempTrailersPos");
        // Markers stand 10 m apart along X, with the trailer row 30 m away along Z. Index 22 gives
        // the truck (220, 0, 0) and the trailer (220, 0, 30), so a position tells which level's
        // marker was used.
        for (int i = 0; i < 40; i++)
        {
            var m = new SceneObject(w, "TruckPos" + i);
            m.Transform.Position = new Vector3(i * 10, 0, 0);
            gc.TruckPos.Add(m);
            var t = new SceneObject(w, "TrailersPos" + i);
            t.Transform.Position = new Vector3(i * 10, 0, 30);
            gc.TrailersPos.Add(t);
        }
        for (int v = 0; v < 8; v++)
        {
            // The loop variable is shared by the lambdas made in a for loop, so without this copy
            // every template would build style 8 when called later.
            int style = v;
            gc.vehicles.Add(new Template("Truck " + v, world => TestVehicles.Truck(world, style)));
            gc.LongVehicles.Add(new Template("TrailerTruck " + v, world => TestVehicles.TrailerTruck(world, style)));
        }
    }

    /// <summary>A host with the rig's scenes, the store prepared by <paramref name="store"/>, in the mission scene.</summary>
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null, MissionRig? rig = null)
    {
        // The order matters: the mode and level are stored first, then the callback may override
        // them, and only then is the scene loaded, so it starts on the final settings. One frame
        // runs before the host is handed over, and the caller must dispose it.
        rig ??= new MissionRig();
        var host = new HeadlessHost(rig.Setup);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, levelIndex);
        store?.Invoke(host.Settings);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(1);
        return host;
    }

    public static List<string> Events(HeadlessHost host) => AnalyticsLog.EventNames(Path.Combine(host.DataDir, AnalyticsLog.FileName));

    /// <summary>
    /// A missing object counts as not shown, and so does an active one under a switched-off parent,
    /// such as wincoinstxt while CompletePannel is off.
    /// </summary>
    public static bool Shown(World w, string name) => w.FindAny(name) is { } o && o.ActiveInHierarchy;
}
