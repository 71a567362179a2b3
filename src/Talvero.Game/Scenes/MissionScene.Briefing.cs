/*
 * Builds the mission's instruction panels: the objective briefing, the controls card, the tutorial
 * and the turn sign. BuildBriefing makes them, hides them, and gives the first three to an
 * ObjectiveStatement on the game controller's object, which is left disabled until a level wants
 * it. FillSentences then loads that component with one objective per level, so it has to run after
 * BuildBriefing. TurnSign works apart from the briefing and takes its voices from the UI manager.
 * Blink gives arrows in several of these panels the same colour change.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class MissionScene
{
    // the briefing sits under the HUD row, the turn sign under it, both clear of the driving controls
    static readonly Vector2 BriefingAt = new(0, -300), BriefingSize = new(1200, 300);
    // just under the top bar and above the objective banner: lower down it lay over the cab
    static readonly Vector2 TurnSignAt = new(0, -165), TurnSignSize = new(460, 90);
    static readonly Vector2 ControlsButtonAt = new(40, -540);
    static readonly Vector2 ControlsPanelSize = new(420, 600);
    /// <summary>
    /// One list for all blinking arrows; Blink copies it into each indicator.
    /// </summary>
    static readonly Colour[] BlinkColours = { UiStyle.Amber, UiStyle.White };

    /// <summary>
    /// The objective briefing on the controller's object (enabled by the levels that brief), its
    /// panel with the typed text, skip and OK; the first level's tutorial and the slide-in
    /// controls card it opens; and the sign that shows a spoken turn hint.
    /// </summary>
    static void BuildBriefing(World w, SceneObject canvas, UiManager ui, GameController gc)
    {
        var panel = UiFactory.Image(canvas, "ObjectivePanel", Anchor.Top, BriefingAt, BriefingSize, UiStyle.Panel, UiStyle.PanelRadius);
        var typing = panel.Object.AddComponent<AudioSource>();
        // A looping noise clip for the typing sound. PlayOnActivate is off because showing the
        // panel would otherwise start it before any text is typed.
        typing.Clip = Synth.Noise(0.6f, 5, 0.18f, 0.9f);
        typing.Loop = true;
        typing.PlayOnActivate = false;
        typing.Volume = 0.25f;
        var flag = UiFactory.Icon(panel.Object, "ObjectiveArrow", UiIcon.ArrowRight, Anchor.TopLeft, new Vector2(36, -30), 56, UiStyle.Amber);
        Blink(flag);
        UiFactory.Label(panel.Object, "ObjectiveTitle", "OBJECTIVE", Anchor.TopLeft, new Vector2(110, -26), new Vector2(400, 64),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.Amber, bold: true);
        var text = UiFactory.Label(panel.Object, "ObjectiveTxt", "", Anchor.Top, new Vector2(0, -96), new Vector2(1100, 100),
            UiStyle.SmallSize, TextAlignment.Left, UiStyle.White);
        // Objectives vary in length, so the text may run onto a second line within the 1100 wide
        // box.
        text.Wrap = true;
        var skip = UiFactory.Button(panel.Object, "ObjectiveSkip", "SKIP", Anchor.BottomLeft, new Vector2(40, 20), new Vector2(220, 80));
        var ok = UiFactory.Button(panel.Object, "ObjectiveOk", "OK", Anchor.BottomRight, new Vector2(-40, 20), new Vector2(260, 80),
            ButtonStyle.Primary, UiIcon.Check);
        // Hidden before the briefing is wired, so its buttons cannot be tapped until the panel is
        // shown.
        panel.Object.SetActive(false);
        ui.ObjectivePanel = panel.Object;

        // Placed on the controller's object and not on the panel, so hiding the panel does not
        // switch off the component that shows it.
        var briefing = gc.Object.AddComponent<ObjectiveStatement>();
        briefing.ObjectiveTxt = text;
        briefing.ObjectivePanel = panel.Object;
        briefing.nextBtn = ok.Object;
        // Both helpers return objects that are already inactive; the briefing only holds them to
        // show when needed.
        briefing.controlpanel = ControlsCard(w, canvas);
        briefing.tutorialpanel = Tutorial(canvas);
        briefing.Enabled = false;
        skip.OnClick += briefing.skip;
        ok.OnClick += briefing.offPanal;
        // FillSentences finds the briefing through this field and returns without adding anything
        // if it is not set.
        gc.ObjectiveStatement = briefing;

        // The sign copies ui.audioss straight away, so the caller must have set the voices before
        // calling BuildBriefing.
        TurnSign(canvas, ui);
    }

    /// <summary>One objective per level index, from the level files.</summary>
    static void FillSentences(GameController gc, LevelLibrary levels)
    {
        if (gc.ObjectiveStatement is not ObjectiveStatement briefing) return;
        // Appended in index order, so sentences[i] belongs to level index i. A level without a
        // definition or objective still adds an empty text: if index 4 has none, index 5 keeps its
        // own sentence. A second call would append a whole further set.
        for (int i = 0; i < PrefKeys.TruckLevels; i++)
            briefing.sentences.Add(levels.Definition(GameController.LevelTemplateName(i))?.Objective ?? "");
    }

    /// <summary>
    /// Adds an Indicator to the arrow's own object, so the blinking belongs to the arrow and goes
    /// with it when its panel is hidden.
    /// </summary>
    static void Blink(Image arrow)
    {
        var blink = arrow.Object.AddComponent<Indicator>();
        blink.arrow = arrow;
        blink.col.AddRange(BlinkColours);
    }

    /// <summary>A button on the left edge that slides a card of the controls in and out.</summary>
    static SceneObject ControlsCard(World w, SceneObject canvas)
    {
        // An empty, zero-sized parent for the open button and the card. The briefing can then show
        // or hide both by switching this one object.
        var root = UiFactory.Rect(canvas, "controlpanel", Anchor.TopLeft, Vector2.Zero, Vector2.Zero).Object;
        var slider = root.AddComponent<ControlPanel>();
        var open = UiFactory.IconButton(canvas, "ControlsButton", UiIcon.Settings, Anchor.TopLeft, ControlsButtonAt);
        open.Object.SetParent(root, false);
        var card = UiFactory.Image(canvas, "control_panel", Anchor.Left, Vector2.Zero, ControlsPanelSize, UiStyle.Panel, UiStyle.PanelRadius);
        card.Object.SetParent(root, false);
        UiFactory.Label(card.Object, "ControlsTitle", "CONTROLS", Anchor.Top, new Vector2(0, -30), new Vector2(380, 60),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        string[] lines = { "Drive  W / Up", "Brake, reverse  S / Down", "Steer  A D / Left Right", "Handbrake  Space", "Reset  R", "Pause  Esc" };
        // Rows are 62 apart, so the sixth starts at -110 - 5 * 62 = -420 and ends at -476. The
        // close button's top edge is at -496 in the 600 high card, so a seventh row would run into
        // it.
        for (int i = 0; i < lines.Length; i++)
            UiFactory.Label(card.Object, "ControlsLine" + i, lines[i], Anchor.Top, new Vector2(0, -110 - i * 62), new Vector2(380, 56),
                UiStyle.SmallSize - 4, TextAlignment.Left, UiStyle.White);
        var close = UiFactory.Button(card.Object, "ControlsClose", "CLOSE", Anchor.Bottom, new Vector2(0, 24), new Vector2(240, 80));
        slider.controlBtn = open.Object;
        slider.control_panel = card.Object;
        // The slider gets the card twice: as an object to switch on and off, and as a rectangle to
        // move.
        slider.controlPanel = card.GetComponent<UiRect>();
        open.OnClick += slider.EnableControlPanel;
        close.OnClick += slider.DisableControlPanel;
        // The card is switched off separately from its parent, so activating the parent shows only
        // the open button until it is tapped.
        card.Object.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>The first level's tutorial: how to drive, with arrows to the controls; it closes on a tap.</summary>
    static SceneObject Tutorial(SceneObject canvas)
    {
        // The caller gets the panel inactive and decides when to show it; the panel needs no help
        // to close, since its button hides it directly.
        var panel = UiFactory.Image(canvas, "tutorialpanel", Anchor.Center, new Vector2(0, 60), new Vector2(1000, 260), UiStyle.Panel, UiStyle.PanelRadius);
        UiFactory.Label(panel.Object, "TutorialText", "Hold the arrows on the left to steer and the pedals on the right to drive and brake.",
            Anchor.Top, new Vector2(0, -30), new Vector2(900, 110), UiStyle.SmallSize, TextAlignment.Center, UiStyle.White).Wrap = true;
        Blink(UiFactory.Icon(panel.Object, "TutorialLeft", UiIcon.ArrowLeft, Anchor.BottomLeft, new Vector2(40, 30), 70, UiStyle.Amber));
        Blink(UiFactory.Icon(panel.Object, "TutorialRight", UiIcon.ArrowRight, Anchor.BottomRight, new Vector2(-40, 30), 70, UiStyle.Amber));
        var got = UiFactory.Button(panel.Object, "TutorialOk", "GOT IT", Anchor.Bottom, new Vector2(0, 24), new Vector2(260, 80), ButtonStyle.Primary);
        got.OnClick += () => panel.Object.SetActive(false);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    static void TurnSign(SceneObject canvas, UiManager ui)
    {
        var box = UiFactory.Image(canvas, "TurnSign", Anchor.Top, TurnSignAt, TurnSignSize, UiStyle.Panel, 30);
        // The sign is only for reading, so it lets taps through to what lies beneath.
        box.RaycastTarget = false;
        // Sits on the canvas because the box is switched off between hints; on the box, it would
        // be inactive along with it.
        var sign = canvas.AddComponent<TurnSign>();
        sign.Display = box.Object;
        sign.Voices = ui.audioss;
        // The arrows are kept as objects, so the sign can switch each one on or off by itself.
        sign.Left = UiFactory.Icon(box.Object, "TurnLeftArrow", UiIcon.ArrowLeft, Anchor.Left, new Vector2(24, 0), 70, UiStyle.Amber).Object;
        sign.Right = UiFactory.Icon(box.Object, "TurnRightArrow", UiIcon.ArrowRight, Anchor.Right, new Vector2(-24, 0), 70, UiStyle.Amber).Object;
        // The icon factory puts an Image on the object it makes, so this lookup finds one.
        Blink(sign.Left.GetComponent<Image>()!);
        Blink(sign.Right.GetComponent<Image>()!);
        // Starts empty; the wording depends on the hint being shown, so the sign keeps the label
        // to fill in.
        sign.Label = UiFactory.Label(box.Object, "TurnText", "", Anchor.Center, Vector2.Zero, new Vector2(300, 80),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.White, bold: true);
        // Hidden until there is a hint to show.
        box.Object.SetActive(false);
    }
}
