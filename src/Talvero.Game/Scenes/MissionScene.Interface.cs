using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class MissionScene
{
    /// <summary>The play interface: HUD, swap buttons with their offers, station controls and the panels.</summary>
    static void BuildInterface(World w, UiManager ui, GameController gc, TimeController timer)
    {
        var canvas = UiFactory.Canvas(w, "MissionCanvas", 10);

        // ---- HUD: coins top-left, level and countdown top-centre, pause top-right ----
        var coinBar = UiFactory.Image(canvas, "CoinBar", Anchor.TopLeft, new Vector2(40, -40), new Vector2(330, 110), UiStyle.Panel, 55);
        UiFactory.Icon(coinBar.Object, "CoinIcon", UiIcon.Coin, Anchor.Left, new Vector2(24, 0), 72, UiStyle.Gold);
        ui.coinstxt = UiFactory.Label(coinBar.Object, "coinstxt", "0", Anchor.Left, new Vector2(112, 0), new Vector2(200, 90),
            UiStyle.HudNumberSize, TextAlignment.Left, UiStyle.White, bold: true);
        // a big balance shrinks inside its bar rather than running out of it
        ui.coinstxt.Wrap = false;
        ui.coinstxt.ShrinkToFit = true;
        ui.CoinBar = coinBar.Object;

        var levelBox = UiFactory.Image(canvas, "LevelBox", Anchor.Top, new Vector2(-190, -40), new Vector2(300, 110), UiStyle.Panel, 55);
        UiFactory.Label(levelBox.Object, "LevelCaption", "LEVEL", Anchor.Left, new Vector2(28, 0), new Vector2(140, 80),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Muted, bold: true);
        ui.LevelNo = UiFactory.Label(levelBox.Object, "LevelNo", "1", Anchor.Right, new Vector2(-28, 0), new Vector2(120, 90),
            UiStyle.HudNumberSize, TextAlignment.Right, UiStyle.Amber, bold: true);

        // captioned like the level box; ten-minute limits show three digits before the colon
        var timerBox = UiFactory.Image(canvas, "Timer", Anchor.Top, new Vector2(170, -40), new Vector2(360, 110), UiStyle.Panel, 55);
        UiFactory.Label(timerBox.Object, "TimeCaption", "TIME", Anchor.Left, new Vector2(28, 0), new Vector2(90, 80),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Muted, bold: true);
        timer.timecounterText = UiFactory.Label(timerBox.Object, "timecounterText", "00:00", Anchor.Right, new Vector2(-28, 0),
            new Vector2(230, 90), UiStyle.HudNumberSize, TextAlignment.Right, UiStyle.White, bold: true);
        timer.timecounterText.Wrap = false;
        timer.timecounterText.ShrinkToFit = true;
        var warning = timerBox.Object.AddComponent<CountdownWarning>();
        warning.Timer = timer;
        warning.Label = timer.timecounterText;
        timerBox.Object.SetActive(false);
        ui.Timer = timerBox.Object;

        // the way to the bay: an arrow turning toward it and the distance, beside the countdown
        var pointer = canvas.AddComponent<GoalPointer>();
        var pointerBox = UiFactory.Image(canvas, "GoalPointer", Anchor.Top, new Vector2(530, -40), new Vector2(250, 110), UiStyle.Panel, 55);
        pointerBox.RaycastTarget = false;
        var arrowDisc = UiFactory.Image(pointerBox.Object, "ArrowDisc", Anchor.Left, new Vector2(14, 0), new Vector2(84, 84), UiStyle.Green, 42);
        arrowDisc.RaycastTarget = false;
        pointer.Arrow = UiFactory.Icon(arrowDisc.Object, "GoalArrow", UiIcon.ArrowUp, Anchor.Center, Vector2.Zero, 60, UiStyle.Dark).Transform;
        pointer.Distance = UiFactory.Label(pointerBox.Object, "GoalDistance", "", Anchor.Right, new Vector2(-24, 0), new Vector2(130, 80),
            UiStyle.BodySize + 4, TextAlignment.Right, UiStyle.White, bold: true);
        pointer.Distance.Wrap = false;
        pointer.Distance.ShrinkToFit = true;
        pointer.Display = pointerBox.Object;
        pointer.ShownWith = timerBox.Object;
        pointerBox.Object.SetActive(false);
        // the small map: roads, route, bay and rig, on the map key and button
        var map = canvas.AddComponent<RouteMap>();
        map.Pointer = pointer;

        MissionInterface.BayCueLine(canvas, ui);

        var pause = UiFactory.IconButton(canvas, "Pause", UiIcon.Pause, Anchor.TopRight, new Vector2(-40, -40), onClick: ui.PauseButton);
        pause.Object.SetActive(false);
        ui.Pause = pause.Object;

        MissionInterface.ObjectiveBanner(canvas);

        // ---- driving controls and the mission control panel ----
        var controls = DrivingControls.Build(w, canvas);
        controls.AddComponent<TouchButtonsOption>();
        // the tanker swap column comes down to the handbrake's place above the brake: it stands beside the brake
        controls.Find("Handbrake")?.GetComponent<UiRect>()?.Place(Anchor.BottomRight, new Vector2(-470, 70), new Vector2(170, 130));
        // speed and gear, shown and hidden with the driving controls
        DashboardGauges.Build(w, controls);
        controls.SetActive(false);
        gc.CarController = controls;

        // reset and camera on the left edge under the coins: the right edge holds the swap buttons
        var controlPanel = UiFactory.Rect(canvas, "ControlPanel", Anchor.TopLeft, new Vector2(40, -190), new Vector2(140, 320));
        var reset = UiFactory.IconButton(controlPanel.Object, "ResetButton", UiIcon.Restart, Anchor.Top, Vector2.Zero, onClick: ui.ResetPosition);
        var view = UiFactory.IconButton(controlPanel.Object, "CameraButton", UiIcon.SteeringWheel, Anchor.Bottom, Vector2.Zero, onClick: () => SwitchCameraView(w));
        VehicleKeyButtons.Build(controlPanel.Object, -335f, map.Toggle, () => map.Visible);
        var keys = canvas.AddComponent<MissionKeys>();
        keys.ResetButton = reset.Object;
        keys.CameraButton = view.Object;
        controlPanel.Object.SetActive(false);
        ui.ControlPanel = controlPanel.Object;

        // beside the steering buttons, left of the dashboard: clear of the truck in the middle of the view
        // and of the vehicle keys above; once the engine runs the button has done its work and goes
        var engine = UiFactory.Button(canvas, "EngineButton", "ENGINE", Anchor.BottomLeft, new Vector2(465, 50),
            new Vector2(255, 110), ButtonStyle.Primary, UiIcon.Play);
        var starter = engine.Object.AddComponent<EngineStart>();
        starter.Starter = StarterSound(w);
        engine.OnClick += starter.StartEngine;
        engine.OnClick += () => engine.Object.SetActive(false);
        engine.Object.SetActive(false);
        ui.EngineButton = engine.Object;

        // ---- swap buttons down the right edge, each covered by its offer until taken ----
        ui.Truck_Buttons = Hidden(SwapColumn(canvas, "Truck_Buttons", UiIcon.Truck, new[] { "", "Truck-1", "Truck-2", "Truck-3" }, ui.ButtonsHoversTruck, gc, 0, TruckModel));
        var trailerSets = UiFactory.Rect(canvas, "TruckTrailer_Buttons", Anchor.TopRight, new Vector2(-40, -SwapTop), new Vector2(300, SwapHeight));
        SwapColumn(trailerSets.Object, "TrailerTrucks", UiIcon.Truck, new[] { "", "Truck-4", "Truck-5", "Truck-6" }, ui.ButtonsHoversTrailerTruck, gc, 0, TrailerTruckModel);
        SwapColumn(trailerSets.Object, "Tankers", UiIcon.Fuel, new[] { "", "Truck-7", "Truck-8", "Truck-9" }, ui.ButtonsHoversTanker, gc, -160, TankerModel);
        trailerSets.Object.SetActive(false);
        ui.TruckTrailer_Buttons = trailerSets.Object;

        // ---- oil stations: fill buttons and the fuel gauge ----
        ui.fillBtn = Hidden(UiFactory.Button(canvas, "fillBtn", "FILL", Anchor.Bottom, new Vector2(-180, 260), null, ButtonStyle.Primary, UiIcon.Fuel, gc.Fill).Object);
        ui.fillbtn2 = Hidden(UiFactory.Button(canvas, "fillbtn2", "FILL", Anchor.Bottom, new Vector2(180, 260), null, ButtonStyle.Primary, UiIcon.Fuel, gc.Full).Object);
        ui.fullpumpbtn = Hidden(UiFactory.Button(canvas, "fullpumpbtn", "PUMP", Anchor.Bottom, new Vector2(0, 400), null, ButtonStyle.Primary, UiIcon.Fuel, gc.Pumpfull).Object);
        var fuel = FuelGauge(canvas, "FuelGauge", "fuelSlider");
        ui.fuelSlider = fuel.Object;
        gc.fuelSlider = fuel.Object;
        // a second station's own gauge, found by the level's station by name
        FuelGauge(canvas, "StationGauge", StationGaugeName);

        // ---- between goal and panel: the parking image and the coin burst ----
        // the coins rise behind the bar, so they never hide its words; a truck's goal shows the bar whole
        MissionInterface.CoinBurst(canvas, ui);
        ui.ParkingImage = MissionInterface.ParkingBar(canvas, 1f);

        BuildBriefing(w, canvas, ui, gc);

        // ---- panels ----
        // pausing leaves the countdown running: say so
        var pausePanel = UiFactory.Dialog(canvas, "PausePannel", "Paused", "The clock keeps running.", "Resume",
            new[] { "Home", "Restart" }, null);
        pausePanel.Primary!.OnClick += ui.ResumeButton;
        pausePanel.Secondary[0].OnClick += ui.HomeButton;
        pausePanel.Secondary[1].OnClick += ui.RestartButton;
        pausePanel.Root.SetActive(false);
        ui.PausePannel = pausePanel.Root;
        pausePanel.Root.AddComponent<PauseClockCaption>().Label = pausePanel.Message;
        MissionInterface.PauseSettingsButton(pausePanel, SettingsPanel.Build(canvas));

        // a goal reached in the last seconds pays after the time-up: the complete panel is drawn over the fail panel
        var fail = UiFactory.Dialog(canvas, "FailPannel", "Mission Failed", "Restart", "Home");
        fail.Primary!.OnClick += ui.RestartButton;
        fail.Secondary[0].OnClick += ui.HomeButton;
        // the time-up banner is a ribbon under the fail panel's title, so the panel never covers it
        var banner = UiFactory.Image(fail.PanelObject, "TimeUpBanner", Anchor.Top, new Vector2(0, -160), new Vector2(820, 110), UiStyle.Red, 30);
        timer.TimeUptext = UiFactory.FillLabel(banner.Object, "TimeUptext", "", UiStyle.HeadingSize, UiStyle.White);
        banner.Object.SetActive(false);
        // what ended the level when it was not the clock: overturned, in the river, off the map
        var watch = new SceneObject(w, "RigFailWatch").AddComponent<RigFailWatch>();
        watch.Reason = UiFactory.Label(fail.PanelObject, "FailReason", "", Anchor.Center, new Vector2(0, 20), new Vector2(820, 90),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.White, bold: true);
        MissionInterface.Sting(fail.Root, false);
        fail.Root.SetActive(false);
        ui.FailPannel = fail.Root;

        var complete = UiFactory.Dialog(canvas, "CompletePannel", "Level Complete", "Reward  +500", "Next",
            new[] { "Restart", "Continue" }, new[] { "Restart", "Next", "Continue" }, new Vector2(1100, 640));
        complete.Primary!.OnClick += ui.NextLevelButton;
        complete.Secondary[0].OnClick += ui.RestartButton;
        complete.Secondary[1].OnClick += ui.victory_continue;
        ui.wincoinstxt = CoinLine(complete.PanelObject, "wincoinstxt");
        // the time still on the clock, captioned
        UiFactory.Label(complete.PanelObject, "WintimeCaption", "Time left", Anchor.Top, new Vector2(-130, -150),
            new Vector2(240, 60), UiStyle.BodySize, TextAlignment.Right, UiStyle.Muted);
        timer.WintimeText = UiFactory.Label(complete.PanelObject, "WintimeText", "", Anchor.Top, new Vector2(130, -150),
            new Vector2(240, 60), UiStyle.BodySize, TextAlignment.Left, UiStyle.White, bold: true);
        MissionInterface.Sting(complete.Root, true);
        complete.Root.SetActive(false);
        ui.CompletePannel = complete.Root;

        var win = UiFactory.Dialog(canvas, "success", "Mission Success", "Your truck is parked and paid for.", "Next",
            new[] { "Home", "More Games" }, new[] { "SuccessHome", "SuccessNext", "MoreGames" }, new Vector2(1100, 640));
        win.Primary!.OnClick += ui.NextLevelButton;
        win.Secondary[0].OnClick += ui.HomeButton;
        win.Secondary[1].OnClick += ui.moreapps;
        ui.wincoinstxt2 = CoinLine(win.PanelObject, "wincoinstxt2");
        win.Root.SetActive(false);
        ui.success = win.Root;

    }

    public const string StationGaugeName = "stationSlider";

    /// <summary>A captioned gauge on its own panel; the panel (the slider's parent) is what the stations show and hide.</summary>
    static Slider FuelGauge(SceneObject canvas, string panelName, string sliderName)
    {
        var panel = UiFactory.Image(canvas, panelName, Anchor.Top, new Vector2(0, -300), new Vector2(760, 110), UiStyle.Panel, 30);
        UiFactory.Icon(panel.Object, "FuelIcon", UiIcon.Fuel, Anchor.Left, new Vector2(24, 0), 64, UiStyle.Amber);
        UiFactory.Label(panel.Object, "FuelCaption", "TANK", Anchor.Left, new Vector2(100, 0), new Vector2(120, 80),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Muted, bold: true);
        var gauge = UiFactory.Slider(panel.Object, sliderName, Anchor.Right, new Vector2(-32, 0), new Vector2(480, 40), 0, 1, 0,
            interactable: false, fillColour: UiStyle.Green);
        panel.Object.SetActive(false);
        return gauge;
    }

    // swap buttons: from under the pause button down to clear above the accelerator
    const float SwapTop = 200, SwapStep = 160, SwapHeight = 3 * SwapStep + 140;

    static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    static Text CoinLine(SceneObject panel, string name)
    {
        var row = UiFactory.Rect(panel, name + "Row", Anchor.Center, new Vector2(0, -60), new Vector2(420, 90));
        UiFactory.Icon(row.Object, "Coin", UiIcon.Coin, Anchor.Left, Vector2.Zero, 72, UiStyle.Gold);
        return UiFactory.Label(row.Object, name, "0", Anchor.Right, Vector2.Zero, new Vector2(320, 90),
            UiStyle.HudNumberSize, TextAlignment.Left, UiStyle.Gold, bold: true);
    }

    /// <summary>
    /// Four swap buttons; the buttons of vehicles 1 to 3 swap through the controller, and each
    /// carries an offer overlay with its video badge that takes the touch until the offer is taken.
    /// </summary>
    static SceneObject SwapColumn(SceneObject parent, string name, UiIcon icon, string[] types, List<SceneObject?> overlays, GameController gc, float x,
        Func<int, (string Name, Colour Paint)> model)
    {
        bool onCanvas = parent.GetComponent<Canvas>() != null;
        var column = UiFactory.Rect(parent, name, Anchor.TopRight,
            new Vector2(onCanvas ? -40 : x, onCanvas ? -SwapTop : 0), new Vector2(140, SwapHeight));
        for (int i = 0; i < 4; i++)
        {
            string type = types[i];
            // what the button swaps to: the model's paint on the icon and its name under it
            var (modelName, paint) = model(i);
            var b = UiFactory.IconButton(column.Object, name + "Swap" + i, icon, Anchor.Top, new Vector2(0, -i * SwapStep), iconColour: paint);
            b.Object.Find("Icon")!.GetComponent<UiRect>()!.Place(Anchor.Center, new Vector2(0, 14), new Vector2(76, 76));
            var label = UiFactory.Label(b.Object, "Model", modelName, Anchor.Bottom, new Vector2(0, 6), new Vector2(130, 40),
                24f, TextAlignment.Center, UiStyle.White, bold: true);
            label.Wrap = false;
            label.ShrinkToFit = true;
            if (type.Length > 0) b.OnClick += () => gc.WithoutVideoUnlocked(type);
            var cover = UiFactory.Image(b.Object, "Offer", Anchor.Center, Vector2.Zero, new Vector2(140, 140), new Colour(0f, 0f, 0f, 0.55f), 30);
            UiFactory.Icon(cover.Object, "VideoBadge", UiIcon.Video, Anchor.Center, Vector2.Zero, 76, UiStyle.Amber);
            // the rewarded offers come with the ads; until then the cover only takes the touch
            cover.Object.AddComponent<Button>();
            if (i == 0) cover.Object.SetActive(false);
            overlays.Add(cover.Object);
        }
        return column.Object;
    }

    static (string, Colour) TruckModel(int i) => (VehicleStyles.Trucks[i].Name, VehicleStyles.Trucks[i].Paint);
    static (string, Colour) TrailerTruckModel(int i) => (VehicleStyles.TrailerTrucks[i].Name, VehicleStyles.TrailerTrucks[i].Paint);
    static (string, Colour) TankerModel(int i) => (VehicleStyles.Tanker(i).Name, VehicleStyles.Tanker(i).Paint);

    /// <summary>A starter motor cranking, then the engine catching: a short noise burst over a low hum.</summary>
    static AudioSource StarterSound(World w)
    {
        var o = new SceneObject(w, "EngineStarter");
        var a = o.AddComponent<AudioSource>();
        a.Clip = Synth.Noise(0.7f, 23, 0.5f, 0.35f);
        a.PlayOnActivate = false;
        a.Volume = 0.55f;
        return a;
    }

    static void SwitchCameraView(World w)
    {
        // chase, near chase, top-down and the driver's seat in turn, remembered per kind of vehicle
        VehicleSceneManager.Of(w).ActiveCamera?.CycleView();
    }
}
