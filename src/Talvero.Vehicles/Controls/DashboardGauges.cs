/*
 * Polls one vehicle after the frame's other work and copies its speed, gear, engine state and
 * rollover warning into UI widgets. Build creates the panel and wires the widgets into the
 * component; from then on LateFrameTick calls Refresh. Refresh compares each reading with the last
 * one shown and touches a widget only when its reading has changed. Every widget field may be
 * null, and a missing one is skipped.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The dashboard: road speed in km/h, the gear (D, N or R) and whether the engine runs, for the
/// vehicle the player drives (or <see cref="Vehicle"/> when set). The game hides and shows its object.
/// </summary>
public sealed class DashboardGauges : Component
{
    public DrivableVehicle? Vehicle;
    public Text? SpeedText;
    public Text? GearText;
    public Text? EngineText;
    public Image? EngineLamp;
    /// <summary>Shown while a truck leans near its rollover threshold: a banner over the gauges and its words.</summary>
    public SceneObject? RolloverBanner;
    public Text? RolloverText;

    public const string RolloverWords = "ROLLOVER RISK";

    public static readonly Colour EngineOn = new("#3ccf5a");
    public static readonly Colour EngineOff = new("#5a6470");

    /// <summary>
    /// Ready-made strings for 0 to 399, so a changing speed in that range allocates no new string.
    /// </summary>
    static readonly string[] Numbers = MakeNumbers(400);
    /// <summary>
    /// No reading can equal -1, since speeds are made absolute, nor null in the three fields below,
    /// so the first Refresh writes every widget.
    /// </summary>
    int _shownSpeed = -1;
    Gear? _shownGear;
    bool? _shownEngine;
    bool? _shownRollover;

    /// <summary>The speed shown, whole km/h.</summary>
    public int ShownSpeed => _shownSpeed;

    /// <summary>
    /// Any gear other than Reverse and Neutral shows as D.
    /// </summary>
    public static string GearLetter(Gear g) => g switch { Gear.Reverse => "R", Gear.Neutral => "N", _ => "D" };

    protected override void LateFrameTick() => Refresh();

    public void Refresh()
    {
        // A destroyed Vehicle counts as unset and falls back to the player's. If that is null too,
        // the gauges read 0, N, engine off and no warning.
        var v = Vehicle != null && !Vehicle.Destroyed ? Vehicle : VehicleSceneManager.Of(World).PlayerDrivable;
        // Reversing shows a positive speed: -12.6 becomes 13. Round takes exact halves to the even
        // number, so 42.5 shows 42.
        int speed = v == null ? 0 : (int)MathF.Round(MathF.Abs(v.speed));
        var gear = v == null ? Gear.Neutral : v.Gear;
        bool engine = v != null && v.engineRunning;
        bool rollover = v != null && v.RolloverWarning;
        if (speed != _shownSpeed)
        {
            // The reading is stored even when its widget is null, so a widget assigned later stays
            // as it is until the value next changes.
            _shownSpeed = speed;
            // 399 comes from the table; 400 and above are formatted on the spot.
            if (SpeedText != null) SpeedText.Content = speed < Numbers.Length ? Numbers[speed] : speed.ToString();
        }
        if (gear != _shownGear)
        {
            _shownGear = gear;
            if (GearText != null) GearText.Content = GearLetter(gear);
        }
        if (engine != _shownEngine)
        {
            _shownEngine = engine;
            if (EngineText != null) EngineText.Content = engine ? "ENGINE ON" : "ENGINE OFF";
            if (EngineLamp != null) EngineLamp.Colour = engine ? EngineOn : EngineOff;
        }
        if (rollover != _shownRollover)
        {
            _shownRollover = rollover;
            if (RolloverText != null) RolloverText.Content = rollover ? RolloverWords : "";
            RolloverBanner?.SetActive(rollover);
        }
    }

    /// <summary>Builds the gauges bottom-centre on a canvas; returns the "Dashboard" object.</summary>
    public static SceneObject Build(World world, SceneObject canvas, string name = "Dashboard")
    {
        var panel = UiFactory.Panel(canvas, name, new Vector2(460f, 170f), Anchor.Bottom, new Vector2(0f, 30f));
        var o = panel.Object;
        var d = o.AddComponent<DashboardGauges>();
        // The texts and lamp colour given here last only until the first Refresh overwrites them.
        d.SpeedText = UiFactory.Label(o, "Speed", "0", Anchor.Left, new Vector2(20f, 12f), new Vector2(200f, 110f), 96f, TextAlignment.Right, bold: true);
        UiFactory.Label(o, "Unit", "km/h", Anchor.Left, new Vector2(230f, -8f), new Vector2(90f, 40f), 32f, TextAlignment.Left);
        d.GearText = UiFactory.Label(o, "Gear", "D", Anchor.Right, new Vector2(-30f, 20f), new Vector2(100f, 100f), 84f, bold: true,
            colour: new Colour("#f5a623"));
        d.EngineLamp = UiFactory.Image(o, "EngineLamp", Anchor.Bottom, new Vector2(-120f, 14f), new Vector2(24f, 24f), EngineOn, 12f);
        d.EngineText = UiFactory.Label(o, "Engine", "ENGINE ON", Anchor.Bottom, new Vector2(0f, 8f), new Vector2(400f, 36f), 28f);
        var banner = UiFactory.Image(o, "Rollover", Anchor.Top, new Vector2(0f, 62f), new Vector2(460f, 52f), new Colour("#1b1f24e6"), 14f);
        d.RolloverBanner = banner.Object;
        d.RolloverText = UiFactory.Label(banner.Object, "Words", "", Anchor.Center, Vector2.Zero, new Vector2(440f, 46f), 34f, bold: true,
            colour: new Colour("#ff6a4a"));
        // Keeps the empty banner hidden until Refresh sees a warning.
        banner.Object.SetActive(false);
        return o;
    }

    static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
