/*
 * Assembles the showroom scene: hall, cameras, interface and the two selection components that run
 * it. Register hands Build to the scene registry. Build then makes the pose markers and cameras,
 * the overlay panels and the two showroom panels, and fills each component's fields by hand before
 * wiring its buttons. Trucks and tankers stand 80 units apart in one world, and the scene opens on
 * the trucks, with the tanker camera and panel switched off. Both showrooms take their model count
 * from Models.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// "PlayerSelection": the truck showroom, then the tanker showroom, each a turning stand in a
/// depot hall with its own camera; the countdown offer on locked models; the loading panel
/// that brings the truck mission in.
/// </summary>
public static partial class PlayerSelectionScene
{
    /// <summary>
    /// Indexed by model, like the model and specification arrays, so each price list needs exactly
    /// Models entries: truck 2 costs 5000, tanker 2 costs 3000.
    /// </summary>
    public static readonly int[] TruckPrices = { 0, 2500, 5000, 8000, 12000, 16000, 21000, 27000 };
    public static readonly int[] TankerPrices = { 0, 1500, 3000, 5000, 7500, 10000, 13000, 16000 };
    /// <summary>
    /// Sets the length of the model lists and specification panels; raising it also means extending
    /// both price arrays.
    /// </summary>
    public const int Models = 8;

    static readonly Vector3 TruckStand = Vector3.Zero;
    static readonly Vector3 TankerStand = new(80f, 0f, 0f);
    const float StandHeight = 0.35f;

    public static void Register(World world) =>
        world.Scenes.Register(SceneNames.PlayerSelection, SceneNames.PlayerSelectionIndex, Build);

    /// <summary>
    /// Order matters: the rest markers come before the cameras that copy them, and the offer and
    /// loading panel before the showroom panels and components that receive them.
    /// </summary>
    public static void Build(World w)
    {
        AdsSetup.Place(w);
        BuildHall(w);
        new SceneObject(w, "Analytics").AddComponent<FirebaseHandler>();

        // The aim point lies 3.4 units to the -x side of the stand, so the truck appears right of
        // centre, clear of the info panel on the left. The lock icon's x offset of 255 follows
        // this framing; move them together.
        var truckRest = Marker(w, "TruckOrginalPostion", TruckStand + new Vector3(-2f, 5.5f, -17.5f), TruckStand + new Vector3(-3.4f, 1.4f, 0f));
        var tankerRest = Marker(w, "TankerOrginalPostion", TankerStand + new Vector3(-3f, 7f, -24f), TankerStand + new Vector3(-4.6f, 1.6f, 0f));
        var truckCamera = CameraAt(w, "TruckCamera", truckRest);
        var tankerCamera = CameraAt(w, "TankerCamera", tankerRest);
        // Leaves the truck camera as the one active at the start.
        tankerCamera.SetActive(false);

        var canvas = UiFactory.Canvas(w, "ShowroomCanvas");
        // the offer and the loading panel draw over both showrooms
        var overlay = UiFactory.Canvas(w, "ShowroomOverlay", sortOrder: 10);
        var offer = BuildOffer(overlay);
        var loading = BuildLoading(overlay);
        var truckPanel = UiFactory.Stretch(canvas, "TruckPanel").Object;
        var tankerPanel = UiFactory.Stretch(canvas, "TankerPanel").Object;

        var trucks = new SceneObject(w, "TruckShowroom").AddComponent<PlayerSelection>();
        var tankers = new SceneObject(w, "TankerShowroom").AddComponent<TankerSelection>();

        var t = BuildShowroomPanel(truckPanel, "Choose your truck", TruckInfo, offer);
        trucks.Cars_Model = ModelList(ShowroomModel.Truck);
        trucks.Specifications = t.Specs;
        trucks.prices = TruckPrices;
        // Position and aim share one height, so the model stands level. The aim is 6 and 8 units
        // away along -x and -z, a direction of (-0.6, 0, -0.8), which turns the truck at an angle
        // towards the camera.
        trucks.CarSpwan = Marker(w, "TruckSpawn", TruckStand + new Vector3(0f, StandHeight, 0f), TruckStand + new Vector3(-6f, StandHeight, -8f));
        trucks.CarsBuy = t.Buy; trucks.PriceBar = t.PriceBar; trucks.LockImage = t.Lock; trucks.WatchVideoButton = t.Watch;
        trucks.TruckShopPanel = offer; trucks.Selectbtn = t.Select; trucks.LowCashText = t.LowCash;
        trucks.cash = t.Cash; trucks.CashRequired = t.Price;
        trucks.TruckPanel = truckPanel; trucks.TankerPanel = tankerPanel;
        Wire(t, trucks.NextModleBtn, trucks.PreviousModleBtn, trucks.buy_Cars, trucks.Cars_Selected, trucks.BackBt);

        var k = BuildShowroomPanel(tankerPanel, "Choose your tanker", TankerInfo, offer);
        tankers.Tanker_Model = ModelList(ShowroomModel.Tanker);
        tankers.Specifications = k.Specs;
        tankers.prices = TankerPrices;
        tankers.CarSpwan = Marker(w, "TankerSpawn", TankerStand + new Vector3(0f, StandHeight, 0f), TankerStand + new Vector3(-9f, StandHeight, -10f));
        tankers.CarsBuy = k.Buy; tankers.PriceBar = k.PriceBar; tankers.LockImage = k.Lock; tankers.WatchVideoButton = k.Watch;
        tankers.TruckShopPanel = offer; tankers.Selectbtn = k.Select; tankers.LowCashText = k.LowCash;
        tankers.cash = k.Cash; tankers.CashRequired = k.Price;
        tankers.TrcukPanel = truckPanel; tankers.TankerPanel = tankerPanel;
        // Only the tanker component receives the loading panel, the cameras and their rest
        // markers; the truck component has none of them.
        tankers.Loading = loading;
        tankers.TruckCamera = truckCamera; tankers.TankerCamera = tankerCamera;
        tankers.TruckOrginalPostion = truckRest; tankers.TankerOrginalPostion = tankerRest;
        Wire(k, tankers.NextModleBtn, tankers.PreviousModleBtn, tankers.buy_Cars, tankers.Cars_Selected, tankers.BackBt);
        // Comes after Wire, so the advert handler joins the truck panel's back button behind
        // BackBt.
        BuildOffers(truckPanel, t, loading);
        // Hidden only once it is fully built and wired, so the truck panel is the one on view at
        // first.
        tankerPanel.SetActive(false);
    }

    /// <summary>
    /// Runs make at once for every index, so all templates exist before the selection component
    /// gets the array.
    /// </summary>
    static Template[] ModelList(Func<int, Template> make)
    {
        var list = new Template[Models];
        for (int i = 0; i < Models; i++) list[i] = make(i);
        return list;
    }

    /// <summary>A point the scene refers to by pose, turned to face <paramref name="lookAt"/>.</summary>
    static SceneObject Marker(World w, string name, Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = position;
        // The position and lookAt must differ, since normalizing a zero vector yields NaN, and the
        // line between them must not be vertical, or it would be parallel to the up vector.
        o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(lookAt - position), Vector3.UnitY);
        return o;
    }

    /// <summary>
    /// Copies the marker's pose once; moving the marker later does not move the camera.
    /// </summary>
    static SceneObject CameraAt(World w, string name, SceneObject rest)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = rest.Transform.Position;
        o.Transform.Rotation = rest.Transform.Rotation;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 50f;
        // Takes its angle from the camera, so the 50 degrees are set in one place.
        o.AddComponent<KeepWideView>().FieldOfView = c.FieldOfView;
        return o;
    }

    // ---- the information panels ----------------------------------------------------------------

    static (string Name, (string Label, string Value)[] Rows) TruckInfo(int i)
    {
        // The remainder reuses styles when there are fewer than Models: with five, index 6 shows
        // style 1. An empty list would throw a division by zero.
        var s = VehicleStyles.Trucks[i % VehicleStyles.Trucks.Count];
        return (s.Name, new[]
        {
            ("Capacity", Litres(s.CapacityLitres)),
            ("Top speed", MenuText.Number((int)MathF.Round(s.TopSpeedKmh)) + " km/h"),
            ("Power", MenuText.Number((int)MathF.Round(s.PowerKw)) + " kW"),
        });
    }

    static (string Name, (string Label, string Value)[] Rows) TankerInfo(int i)
    {
        // The index goes in unwrapped, so the lookup itself must accept 0 to Models - 1.
        var s = VehicleStyles.Tanker(i);
        return (s.Name, new[]
        {
            ("Capacity", Litres(s.CapacityLitres)),
            ("Finish", s.Chrome ? "Polished" : "Painted"),
            ("Hitch", "Any tractor"),
        });
    }

    /// <summary>
    /// The invariant culture groups with commas on every machine, which makes the replacement
    /// reliable: 32000 becomes "32 000 L" and 0 stays "0 L".
    /// </summary>
    static string Litres(int litres) =>
        litres.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' ') + " L";
}
