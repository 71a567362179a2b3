/*
 * Builds a small showroom world in code so that tests can find every part by a fixed name. Setup
 * registers the scenes, and Build runs when the showroom scene is loaded, wiring the truck and
 * tanker selections to their panels, cameras, models and one shared offer. Tests either call
 * Start, which seeds settings before loading, or hand Setup to a host of their own. The static
 * helpers then read visibility, text and spawned models back from the world.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>The showroom scene built in code: both showrooms, the countdown offer and the loading panel.</summary>
public sealed class ShowroomRig
{
    /// <summary>
    /// Indexed by model number, with model 0 free. The array itself is handed to the component, not
    /// a copy, so changing an element would leak into other tests.
    /// </summary>
    public static readonly int[] TruckPrices = { 0, 1000, 2000, 3000, 4000, 5000, 6000, 7000 };
    public static readonly int[] TankerPrices = { 0, 500, 1500, 2500, 3500, 4500, 5500, 6500 };
    public int LoadFrames = 30;
    /// <summary>
    /// Set to false before Setup runs to leave the truck mission scene unregistered.
    /// </summary>
    public bool RegisterMission = true;
    /// <summary>
    /// Added to the scene only if the object is also a Component; any other implementation is
    /// silently left out by the type test in Build.
    /// </summary>
    public IAdMediation? Mediation;

    public void Setup(World w)
    {
        // A bare root object is enough here, since tests only need the main menu to exist as a
        // destination.
        w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, world => new SceneObject(world, "MenuRoot"));
        w.Scenes.Register(SceneNames.PlayerSelection, SceneNames.PlayerSelectionIndex, Build);
        if (RegisterMission)
            w.Scenes.Register(SceneNames.TruckMission, SceneNames.TruckMissionIndex, world => new SceneObject(world, "MissionRoot"));
        w.Loader.BackgroundLoadFrames = LoadFrames;
    }

    public HeadlessHost Start(Action<SettingsStore>? before = null)
    {
        var host = new HeadlessHost(Setup);
        // Settings must be written before the scene loads, so that the showrooms open on the
        // seeded coins and unlocks.
        before?.Invoke(host.Settings);
        host.LoadScene(SceneNames.PlayerSelection);
        return host;
    }

    void Build(World w)
    {
        if (Mediation is Component c) new SceneObject(w, "Mediation").AddComponent(c);
        var ui = new SceneObject(w, "Ui");
        var truckPanel = new SceneObject(w, "TruckPanel", ui);
        var tankerPanel = Off(w, "TankerPanel", ui);
        // One offer serves both showrooms. It starts inactive and is assigned to both
        // TruckShopPanel fields below, so TruckUnlock has to tell a truck from a tanker by its
        // RewardType.
        var offer = Off(w, "Offer", ui);
        var unlock = offer.AddComponent<TruckUnlock>();
        unlock.CounterText = new SceneObject(w, "Counter", offer).AddComponent<Text>();
        var loading = Off(w, "LoadingPanel", ui);
        var gameplay = loading.AddComponent<LoadingToGamePlay>();
        var bar = new SceneObject(w, "Bar", loading);
        var fill = bar.AddComponent<Image>();
        fill.FillAmount = 0f;
        gameplay.loadingBar = bar;
        gameplay.loadingText = new SceneObject(w, "Percent", loading).AddComponent<Text>();

        var truckCam = new SceneObject(w, "TruckCamera");
        var tankerCam = Off(w, "TankerCamera");
        var truckRest = new SceneObject(w, "TruckRest");
        // The two rest points differ on X and Z, so a test can tell from the camera's position
        // which one it was moved to: Z of -10 for trucks, X of 40 for tankers.
        truckRest.Transform.Position = new Vector3(0, 3, -10);
        var tankerRest = new SceneObject(w, "TankerRest");
        tankerRest.Transform.Position = new Vector3(40, 3, -12);

        var trucks = new SceneObject(w, "Trucks");
        var p = trucks.AddComponent<PlayerSelection>();
        // Wire fills the component's fields directly through its out parameters, so their order
        // here must match its signature; several neighbours share a type and a swap would still
        // compile.
        Wire(w, truckPanel, "Truck", out p.CarsBuy, out p.PriceBar, out p.LockImage, out p.WatchVideoButton,
            out p.Selectbtn, out p.LowCashText, out p.cash, out p.CashRequired, out p.Specifications);
        p.TruckShopPanel = offer;
        p.Cars_Model = Models("TruckModel");
        p.prices = TruckPrices;
        p.CarSpwan = new SceneObject(w, "TruckSpawn");
        p.TruckPanel = truckPanel;
        p.TankerPanel = tankerPanel;

        var tankers = new SceneObject(w, "Tankers");
        var t = tankers.AddComponent<TankerSelection>();
        // The same wiring under the "Tanker" prefix keeps names unique, which the lookups by name
        // rely on.
        Wire(w, tankerPanel, "Tanker", out t.CarsBuy, out t.PriceBar, out t.LockImage, out t.WatchVideoButton,
            out t.Selectbtn, out t.LowCashText, out t.cash, out t.CashRequired, out t.Specifications);
        t.TruckShopPanel = offer;
        t.Tanker_Model = Models("TankerModel");
        t.prices = TankerPrices;
        var tankerSpawn = new SceneObject(w, "TankerSpawn");
        tankerSpawn.Transform.Position = new Vector3(40, 0, 0);
        t.CarSpwan = tankerSpawn;
        t.TrcukPanel = truckPanel;
        t.TankerPanel = tankerPanel;
        t.Loading = loading;
        t.TruckCamera = truckCam;
        t.TankerCamera = tankerCam;
        t.TruckOrginalPostion = truckRest;
        t.TankerOrginalPostion = tankerRest;
    }

    static Template[] Models(string prefix)
    {
        var models = new Template[8];
        for (int i = 0; i < 8; i++)
        {
            // Declared inside the loop so that each template's lambda captures its own name; model
            // 3 then spawns as "TruckModel3".
            string name = prefix + i;
            models[i] = new Template(name, world => new SceneObject(world, name));
        }
        return models;
    }

    static void Wire(World w, SceneObject panel, string prefix, out SceneObject? buy, out SceneObject? priceBar,
        out SceneObject? lockImage, out SceneObject? watch, out SceneObject? select, out SceneObject? lowCash,
        out Text? cash, out Text? price, out SceneObject[] specs)
    {
        buy = new SceneObject(w, prefix + "Buy", panel);
        priceBar = new SceneObject(w, prefix + "PriceBar", panel);
        lockImage = new SceneObject(w, prefix + "Lock", panel);
        watch = new SceneObject(w, prefix + "Watch", panel);
        select = new SceneObject(w, prefix + "Select", panel);
        lowCash = Off(w, prefix + "LowCash", panel);
        cash = new SceneObject(w, prefix + "Cash", panel).AddComponent<Text>();
        // The price text hangs under the price bar, so hiding the bar hides the price as well.
        price = new SceneObject(w, prefix + "Price", priceBar).AddComponent<Text>();
        specs = new SceneObject[8];
        // All specification panels start hidden, so one seen active was switched on by the
        // showroom.
        for (int i = 0; i < 8; i++) specs[i] = Off(w, prefix + "Spec" + i, panel);
    }

    static SceneObject Off(World w, string name, SceneObject? parent = null)
    {
        var o = new SceneObject(w, name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Looks up inactive objects too, and counts an object as shown only if its parents are active
    /// as well. A misspelt name fails with a null reference instead of returning false.
    /// </summary>
    public static bool Shown(HeadlessHost host, string name) => host.World.FindAny(name)!.ActiveInHierarchy;

    public static string TextOf(HeadlessHost host, string name) => host.World.FindAny(name)!.GetComponent<Text>()!.Content;

    /// <summary>Names of the showroom models currently in the scene.</summary>
    public static List<string> Models(HeadlessHost host, string prefix)
    {
        var names = new List<string>();
        // Destroyed objects are skipped because they can still be in the list; otherwise a
        // replaced model would be counted beside its successor.
        foreach (var o in host.World.Objects)
            if (!o.IsDestroyed && o.Name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(o.Name);
        return names;
    }
}
