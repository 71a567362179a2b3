using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>What <see cref="MissionInterface.Build"/> made, for the scene's own additions.</summary>
public sealed class MissionInterfaceParts
{
    public required SceneObject Canvas { get; init; }
    /// <summary>For a mode's own heads-up pieces: drawn under the pause, complete and fail panels.</summary>
    public required SceneObject Hud { get; init; }
    public required SceneObject Controls { get; init; }
    public required SceneObject ControlPanel { get; init; }
    public required SceneObject CompletePanel { get; init; }
    public required SceneObject FailPanel { get; init; }
}

/// <summary>
/// The play interface every mode shares, wired to its flow and countdown: coins top-left, level
/// and countdown top-centre, pause top-right, the driving controls, reset and camera buttons, the
/// parking image and coin burst between goal and panel, and the pause, complete and fail panels.
/// </summary>
public static class MissionInterface
{
    // HUD boxes along the top (1920 x 1080 reference)
    const float Top = -40, BoxHeight = 110;
    static readonly Vector2 CoinBox = new(330, BoxHeight), LevelBox = new(300, BoxHeight), TimerBox = new(360, BoxHeight);
    const float LevelX = -190, TimerX = 170;

    public static MissionInterfaceParts Build(World w, ScreenFlow flow, Countdown timer, string completeMessage, string failTitle)
    {
        var canvas = UiFactory.Canvas(w, "MissionCanvas", 10);
        CoinBar(canvas, flow);
        LevelNumber(canvas, flow);
        Countdown(canvas, flow, timer);
        BayCueLine(canvas, flow);
        var hud = UiFactory.Stretch(canvas, "ModeHud").Object;
        var pause = UiFactory.IconButton(canvas, "Pause", UiIcon.Pause, Anchor.TopRight, new Vector2(-40, -40), onClick: flow.PauseButton);
        pause.Object.SetActive(false);
        flow.Pause = pause.Object;

        var controls = DrivingControls.Build(w, canvas);
        controls.AddComponent<TouchButtonsOption>();
        DashboardGauges.Build(w, controls);
        controls.SetActive(false);

        var controlPanel = UiFactory.Rect(canvas, "ControlPanel", Anchor.TopLeft, new Vector2(40, -190), new Vector2(140, 320));
        var reset = UiFactory.IconButton(controlPanel.Object, "ResetButton", UiIcon.Restart, Anchor.Top, Vector2.Zero, onClick: flow.ResetPosition);
        var view = UiFactory.IconButton(controlPanel.Object, "CameraButton", UiIcon.SteeringWheel, Anchor.Bottom, Vector2.Zero, onClick: () => SwitchCameraView(w));
        VehicleKeyButtons.Build(controlPanel.Object, -335f);
        // the reset and camera buttons belong with the driving controls
        controlPanel.Object.SetParent(controls, true);
        var keys = canvas.AddComponent<ModeKeys>();
        keys.Flow = flow;
        keys.ResetButton = reset.Object;
        keys.CameraButton = view.Object;

        // the coins rise behind the bar, so they never hide its words
        CoinBurst(canvas, flow);
        ParkingImage(canvas, flow);

        var pausePanel = UiFactory.Dialog(canvas, "PausePannel", "Paused", "The clock keeps running.", "Resume", new[] { "Home", "Restart" }, null);
        pausePanel.Primary!.OnClick += flow.ResumeButton;
        pausePanel.Secondary[0].OnClick += flow.HomeButton;
        pausePanel.Secondary[1].OnClick += flow.RestartButton;
        pausePanel.Root.SetActive(false);
        flow.PausePannel = pausePanel.Root;
        pausePanel.Root.AddComponent<PauseClockCaption>().Label = pausePanel.Message;
        PauseSettingsButton(pausePanel, SettingsPanel.Build(canvas));

        var complete = UiFactory.Dialog(canvas, "CompletePannel", "Level Complete", completeMessage, "Next",
            new[] { "Restart", "Home" }, new[] { "Restart", "Next", "Home" }, new Vector2(1100, 640));
        // the end panels are solid: a level can end behind the pause panel, whose words showed through
        complete.Panel.Colour = UiStyle.Panel.WithAlpha(1f);
        complete.Primary!.OnClick += flow.NextLevelButton;
        complete.Secondary[0].OnClick += flow.RestartButton;
        complete.Secondary[1].OnClick += flow.HomeButton;
        flow.wincoinstxt = CoinLine(complete.PanelObject, "wincoinstxt", -60);
        UiFactory.Label(complete.PanelObject, "WintimeCaption", "Time left", Anchor.Top, new Vector2(-130, -150),
            new Vector2(240, 60), UiStyle.BodySize, TextAlignment.Right, UiStyle.Muted);
        timer.WintimeText = UiFactory.Label(complete.PanelObject, "WintimeText", "", Anchor.Top, new Vector2(130, -150),
            new Vector2(240, 60), UiStyle.BodySize, TextAlignment.Left, UiStyle.White, bold: true);
        Sting(complete.Root, true);
        complete.Root.SetActive(false);
        flow.CompletePannel = complete.Root;

        var fail = UiFactory.Dialog(canvas, "FailPannel", failTitle, "Restart", "Home");
        fail.Panel.Colour = UiStyle.Panel.WithAlpha(1f);
        fail.Primary!.OnClick += flow.RestartButton;
        fail.Secondary[0].OnClick += flow.HomeButton;
        // the time-up banner is a ribbon under the fail panel's title, so the panel never covers it
        var banner = UiFactory.Image(fail.PanelObject, "TimeUpBanner", Anchor.Top, new Vector2(0, -160), new Vector2(820, 110), UiStyle.Red, 30);
        timer.TimeUptext = UiFactory.FillLabel(banner.Object, "TimeUptext", "", UiStyle.HeadingSize, UiStyle.White);
        banner.Object.SetActive(false);
        // and the same ribbon for a level lost to knocks, so the panel says why
        var crash = UiFactory.Image(fail.PanelObject, "CrashBanner", Anchor.Top, new Vector2(0, -160), new Vector2(820, 110), UiStyle.Red, 30);
        UiFactory.FillLabel(crash.Object, "CrashText", ScreenFlow.CrashMessage, UiStyle.HeadingSize, UiStyle.White);
        crash.Object.SetActive(false);
        flow.CrashBanner = crash.Object;
        Sting(fail.Root, false);
        fail.Root.SetActive(false);
        flow.FailPannel = fail.Root;

        flow.Countdown = timer;
        timer.Flow = flow;
        return new MissionInterfaceParts
        {
            Canvas = canvas,
            Hud = hud,
            Controls = controls,
            ControlPanel = controlPanel.Object,
            CompletePanel = complete.PanelObject,
            FailPanel = fail.PanelObject,
        };
    }

    static void CoinBar(SceneObject canvas, ScreenFlow flow)
    {
        var bar = UiFactory.Image(canvas, "CoinBar", Anchor.TopLeft, new Vector2(40, Top), CoinBox, UiStyle.Panel, 55);
        UiFactory.Icon(bar.Object, "CoinIcon", UiIcon.Coin, Anchor.Left, new Vector2(24, 0), 72, UiStyle.Gold);
        var coins = UiFactory.Label(bar.Object, "coinstxt", "0", Anchor.Left, new Vector2(112, 0), new Vector2(200, 90),
            UiStyle.HudNumberSize, TextAlignment.Left, UiStyle.White, bold: true);
        // a big balance shrinks inside its bar rather than running out of it
        coins.Wrap = false;
        coins.ShrinkToFit = true;
        flow.coinstxt = coins;
    }

    static void LevelNumber(SceneObject canvas, ScreenFlow flow)
    {
        var box = UiFactory.Image(canvas, "LevelBox", Anchor.Top, new Vector2(LevelX, Top), LevelBox, UiStyle.Panel, 55);
        UiFactory.Label(box.Object, "LevelCaption", "LEVEL", Anchor.Left, new Vector2(28, 0), new Vector2(140, 80),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Muted, bold: true);
        flow.LevelNo = UiFactory.Label(box.Object, "LevelNo", "1", Anchor.Right, new Vector2(-28, 0), new Vector2(120, 90),
            UiStyle.HudNumberSize, TextAlignment.Right, UiStyle.Amber, bold: true);
    }

    static void Countdown(SceneObject canvas, ScreenFlow flow, Countdown timer)
    {
        // captioned like the level box; ten-minute limits show three digits before the colon
        var box = UiFactory.Image(canvas, "Timer", Anchor.Top, new Vector2(TimerX, Top), TimerBox, UiStyle.Panel, 55);
        UiFactory.Label(box.Object, "TimeCaption", "TIME", Anchor.Left, new Vector2(28, 0), new Vector2(90, 80),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Muted, bold: true);
        var text = UiFactory.Label(box.Object, "timecounterText", "00:00", Anchor.Right, new Vector2(-28, 0),
            new Vector2(230, 90), UiStyle.HudNumberSize, TextAlignment.Right, UiStyle.White, bold: true);
        text.Wrap = false;
        text.ShrinkToFit = true;
        timer.timecounterText = text;
        var warning = box.Object.AddComponent<CountdownWarning>();
        warning.Timer = timer;
        warning.Label = text;
        box.Object.SetActive(false);
        flow.Timer = box.Object;
    }

    /// <summary>Under the countdown: what a rig in the bay still has to do (over the lines, askew, stop).</summary>
    /// <summary>
    /// The banner under the top bar that <see cref="LevelBriefing"/> fills with the level's task for its
    /// first seconds; below the ad banner that the menu leaves up in the top-left corner.
    /// </summary>
    public static SceneObject ObjectiveBanner(SceneObject parent)
    {
        var brief = UiFactory.Image(parent, LevelBriefing.BannerName, Anchor.Top, new Vector2(0, -260), new Vector2(1100, 100), UiStyle.Panel, 30);
        brief.RaycastTarget = false;
        UiFactory.Icon(brief.Object, "FlagIcon", UiIcon.Star, Anchor.Left, new Vector2(28, 0), 56, UiStyle.Amber);
        var text = UiFactory.Label(brief.Object, "ObjectiveText", "", Anchor.Left, new Vector2(104, 0), new Vector2(970, 90),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.White);
        text.Wrap = true;
        brief.Object.SetActive(false);
        return brief.Object;
    }

    /// <summary>The gear in the pause panel's top-right corner that opens the settings, in the panel's secondary-button slate.</summary>
    public static Button PauseSettingsButton(UiDialog pausePanel, SettingsScreen settings) =>
        UiFactory.IconButton(pausePanel.Panel.Object, "SettingsButton", UiIcon.Settings, Anchor.TopRight, new Vector2(-32, -32), 104,
            onClick: () => settings.Object.SetActive(true), background: UiStyle.Secondary);

    public static void BayCueLine(SceneObject canvas, ScreenFlow flow)
    {
        var cue = canvas.AddComponent<BayCue>();
        cue.Flow = flow;
        cue.HighPlace = (Anchor.Top, new Vector2(0, -300), new Vector2(620, 110));
        // in the top-down view the rig runs up the middle of the picture: low and to its left, above
        // the steering buttons and beside the dashboard
        cue.LowPlace = (Anchor.Bottom, new Vector2(-330, 225), new Vector2(520, 110));
        var box = UiFactory.Image(canvas, "BayCue", cue.HighPlace.Anchor, cue.HighPlace.Position, cue.HighPlace.Size, UiStyle.Green, 55);
        box.RaycastTarget = false;
        cue.Label = UiFactory.FillLabel(box.Object, "BayCueText", "", UiStyle.HeadingSize, UiStyle.White);
        cue.Backing = box;
        cue.Display = box.Object;
        var beep = box.Object.AddComponent<AudioSource>();
        beep.Clip = Synth.Tone(1320f, 0.18f);
        beep.PlayOnActivate = false;
        beep.Volume = 0.5f;
        cue.Beep = beep;
        box.Object.SetActive(false);
    }

    static void ParkingImage(SceneObject canvas, ScreenFlow flow) => flow.ParkingImage = ParkingBar(canvas, 0f);

    /// <summary>
    /// The "PARKING DONE" bar: a track the length of the hold with the fill ("Fill") over it, so a
    /// player sees how far it has to go; hidden until a goal shows it.
    /// </summary>
    internal static SceneObject ParkingBar(SceneObject canvas, float fill)
    {
        var track = UiFactory.Image(canvas, "ParkingImage", Anchor.Center, new Vector2(0, 140), new Vector2(900, 200), UiStyle.Dark, 40);
        track.RaycastTarget = false;
        var bar = UiFactory.Stretch(track.Object, "Fill").Object.AddComponent<Image>();
        bar.Colour = UiStyle.Green;
        bar.CornerRadius = 40;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.RaycastTarget = false;
        UiFactory.Icon(track.Object, "Tick", UiIcon.Check, Anchor.Left, new Vector2(40, 0), 120, UiStyle.White);
        var label = UiFactory.Label(track.Object, "ParkingText", "PARKING DONE", Anchor.Right, new Vector2(-40, 0), new Vector2(660, 140),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        label.Wrap = false;
        label.ShrinkToFit = true;
        track.Object.SetActive(false);
        return track.Object;
    }

    /// <summary>The part of the parking bar that fills.</summary>
    public static Image? ParkingFill(SceneObject? bar) => bar?.Find("Fill")?.GetComponent<Image>();

    /// <summary>The coins that fly out between a goal and its panel.</summary>
    internal static void CoinBurst(SceneObject canvas, ScreenFlow flow)
    {
        var burst = UiFactory.Rect(canvas, "Gold_Coins", Anchor.Center, new Vector2(0, -60), new Vector2(800, 300));
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.Tau;
            var coin = UiFactory.Icon(burst.Object, "Coin" + i, UiIcon.Coin, Anchor.Center,
                new Vector2(MathF.Cos(a) * (160 + 60 * (i % 3)), MathF.Sin(a) * 110), 64 + 12 * (i % 3), UiStyle.Gold);
            coin.Object.AddComponent<CoinFly>().Delay = i * 0.06f;
        }
        burst.Object.SetActive(false);
        flow.Gold_Coins = burst.Object;
    }

    static Text CoinLine(SceneObject panel, string name, float y)
    {
        var row = UiFactory.Rect(panel, name + "Row", Anchor.Center, new Vector2(0, y), new Vector2(420, 90));
        UiFactory.Icon(row.Object, "Coin", UiIcon.Coin, Anchor.Left, Vector2.Zero, 72, UiStyle.Gold);
        return UiFactory.Label(row.Object, name, "0", Anchor.Right, Vector2.Zero, new Vector2(320, 90),
            UiStyle.HudNumberSize, TextAlignment.Left, UiStyle.Gold, bold: true);
    }

    /// <summary>Chase, near chase, top-down and the driver's seat in turn, remembered per kind of vehicle.</summary>
    public static void SwitchCameraView(World w)
    {
        // a bike is followed by the chase camera while that is on
        var m = VehicleSceneManager.Of(w);
        VehicleCamera? cam = m.ActiveChaseCamera is { IsActiveAndEnabled: true } chase ? chase : m.ActiveCamera;
        cam?.CycleView();
    }

    /// <summary>A short phrase as a result panel comes up: bright for a win, falling for a loss.</summary>
    public static void Sting(SceneObject panel, bool success)
    {
        var s = panel.AddComponent<AudioSource>();
        s.Clip = MusicTracks.Sting(success);
        s.Bus = AudioBus.Music;
        s.Volume = 0.8f;
    }
}
