/*
 * Builds the settings screen in code: Build makes a canvas with a SettingsScreen on its root, adds
 * a header and a content object per tab, then fills the tabs through the row helpers. Choice and
 * Percent are Steppers with their own arithmetic; Action and Binding lay out button cells instead.
 * A helper gets its place from the number of rows already in the tab, then adds its own row to
 * that list. Option changes go straight to PlayerOptions, after which Refresh climbs from the tab
 * to the screen. Key cells follow the bindings by themselves, through a BindingLabel that compares
 * change counts on each tick.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The settings screen, the same in the menu and over the pause panel: display, sound, controls,
/// keys and assists, each change applied and kept at once.
/// </summary>
public static class SettingsPanel
{
    const float PanelWidth = 1640f, PanelHeight = 1000f;
    /// <summary>
    /// Nine rows fit: the ninth starts at -250 - 8 * 72 = -826 and ends at -890, just above the
    /// message line, whose top is at -914 (30 + 56 up from the panel's foot). A tenth would run
    /// into it.
    /// </summary>
    const float RowTop = -250f, RowStep = 72f, RowHeight = 64f;
    const float NameX = 80f, NameWidth = 640f;
    const float MinusX = 760f, ValueX = 840f, ValueWidth = 460f, PlusX = 1320f, StepButton = 64f;
    /// <summary>
    /// Three cells end at 760 + 3 * 250 + 2 * 20 = 1550, within the focus bar, whose right edge is
    /// at 1580.
    /// </summary>
    const float CellX = 760f, CellWidth = 250f, CellGap = 20f;
    /// <summary>Above the ad banner, which would cover the first tabs, and below full-screen ads.</summary>
    public const int SortOrder = AdViews.SortOrder + 50;

    /// <summary>Builds the (hidden) screen, on a canvas of its own in <paramref name="canvas"/>'s world; <paramref name="closed"/> runs when it goes.</summary>
    public static SettingsScreen Build(SceneObject canvas, Action? closed = null)
    {
        var w = canvas.World;
        var root = UiFactory.Canvas(w, "Settings", SortOrder);
        UiFactory.Backdrop(root, "SettingsBackdrop", 0.7f);
        var panelImage = UiFactory.Panel(root, "SettingsPanel", new Vector2(PanelWidth, PanelHeight));
        // solid: the pause panel's words and buttons must not show through the rows
        panelImage.Colour = UiStyle.Panel.WithAlpha(1f);
        var panel = panelImage.Object;
        UiFactory.Title(panel, "Settings", "SettingsTitle");
        var screen = root.AddComponent<SettingsScreen>();
        screen.Closed = closed;
        UiFactory.IconButton(panel, "SettingsBack", UiIcon.ArrowLeft, Anchor.TopLeft, new Vector2(24f, -20f), 110f, onClick: screen.Close);

        var highlight = UiFactory.Image(panel, "SettingsFocus", Anchor.TopLeft, new Vector2(60f, RowTop), new Vector2(PanelWidth - 120f, RowHeight),
            UiStyle.Amber.WithAlpha(0.18f), 12f);
        // The bar spans a whole row, so it must not catch the clicks meant for the row's buttons.
        highlight.RaycastTarget = false;
        screen.Highlight = highlight;
        screen.Message = UiFactory.Label(panel, "SettingsMessage", "Arrow keys or pad to move, Enter to change, Escape to go back",
            Anchor.Bottom, new Vector2(0f, 30f), new Vector2(PanelWidth - 160f, 56f), UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted);

        var options = PlayerOptions.Of(w);
        // The order matters: the rows below are added by position (Tabs[0] is Display, Tabs[5]
        // Assists), so a name inserted or moved here needs those indices changed too.
        string[] names = ["Display", "Sound", "Controls", "Keys", "Vehicle", "Assists"];
        for (int i = 0; i < names.Length; i++)
        {
            var content = UiFactory.Stretch(panel, names[i] + "Tab").Object;
            var tab = new SettingsScreen.Tab { Name = names[i], Content = content };
            // A copy per turn: the click handler runs after the loop, when i itself would be 6 for
            // every header.
            int index = i;
            // Centred as a group: six headers 260 apart sit at -650, -390, -130, 130, 390 and 650,
            // with 16 between neighbours.
            tab.Header = UiFactory.Button(panel, names[i] + "Header", names[i], Anchor.Top,
                new Vector2((i - (names.Length - 1) * 0.5f) * 260f, -130f), new Vector2(244f, 76f), onClick: () => screen.ShowTab(index));
            screen.Tabs.Add(tab);
        }

        var display = screen.Tabs[0];
        Choice(display, options, "Window", PlayerOptions.FullScreenKey, ["Windowed", "Full screen"]);
        // the size in use, not the stored choice: a --size start or a dragged window need not be one of the offered sizes
        Stepper(display, "Resolution", () => options.ResolutionText, dir =>
        {
            options.StepResolution(dir);
            Refresh(display);
        });
        Choice(display, options, "Vertical sync", PlayerOptions.VSyncKey, ["Off", "On"]);
        Choice(display, options, "Graphics quality", PlayerOptions.QualityKey, ["Automatic", "Low", "Medium", "High"]);
        Choice(display, options, "Frame rate counter", PlayerOptions.FpsKey, ["Hidden", "Shown"]);

        var sound = screen.Tabs[1];
        Percent(sound, options, "Master volume", PlayerOptions.MasterKey);
        Percent(sound, options, "Music", PlayerOptions.MusicKey);
        Percent(sound, options, "Effects and engines", PlayerOptions.EffectsKey);
        Percent(sound, options, "Voice hints", PlayerOptions.VoiceKey);
        Choice(sound, options, "When the window is in the background", PlayerOptions.MuteUnfocusedKey, ["Keep playing", "Mute"]);

        var controls = screen.Tabs[2];
        Percent(controls, options, "Steering sensitivity", PlayerOptions.SensitivityKey);
        Percent(controls, options, "Steering centring speed", PlayerOptions.CentringKey);
        Choice(controls, options, "On-screen driving buttons", PlayerOptions.TouchButtonsKey, ["Hidden", "Shown"]);
        Action(controls, "Keys and buttons", "Reset to defaults", () =>
        {
            options.ResetControls();
            screen.Say("Controls are back to their defaults");
        });

        // driving on one tab, the vehicle's own keys (horn, lamps, map) on the next: one tab holds nine rows
        var keys = screen.Tabs[3];
        var vehicle = screen.Tabs[4];
        // The split relies on the order of the ControlAction values: those before Horn go to Keys,
        // Horn and those after it to Vehicle. A new value placed before Horn takes one of the Keys
        // tab's nine rows.
        foreach (var action in ControlBindings.Actions) Binding(action < ControlAction.Horn ? keys : vehicle, screen, action);

        var assists = screen.Tabs[5];
        Choice(assists, options, "Pause stops the clock", PlayerOptions.PauseStopsClockKey, ["No", "Yes"]);
        Choice(assists, options, "Larger interface text", PlayerOptions.LargeTextKey, ["Off", "On"]);
        Choice(assists, options, "Shapes as well as colours in cues", PlayerOptions.ShapeCuesKey, ["Off", "On"]);

        // Hidden once it is complete; the button from OpenButton switches this same root on.
        root.SetActive(false);
        return screen;
    }

    /// <summary>A round settings button that opens <paramref name="screen"/>.</summary>
    public static Button OpenButton(SceneObject parent, SettingsScreen screen, Anchor anchor, Vector2 position, float size = UiStyle.IconButtonSize) =>
        UiFactory.Button(parent, "SettingsButton", "Settings", anchor, position, new Vector2(size * 2f, size * 0.6f),
            onClick: () => screen.Object.SetActive(true));

    /// <summary>
    /// Top of the tab's next row, from the rows added so far: -250 for the first, -394 for the
    /// third. A row must therefore be laid out before it is added to the list, or it lands one step
    /// too low.
    /// </summary>
    static float Y(SettingsScreen.Tab tab) => RowTop - tab.Rows.Count * RowStep;

    static SceneObject RowObject(SettingsScreen.Tab tab, string name)
    {
        var o = UiFactory.Rect(tab.Content, name, Anchor.TopLeft, new Vector2(0f, Y(tab)), new Vector2(PanelWidth, RowHeight)).Object;
        var label = UiFactory.Label(o, "Name", name, Anchor.Left, new Vector2(NameX, 0f), new Vector2(NameWidth, RowHeight),
            UiStyle.BodySize, TextAlignment.Left);
        // Long names, such as the one about the window in the background, shrink into the 640 wide
        // column instead of breaking onto a second line.
        label.Wrap = false;
        label.ShrinkToFit = true;
        return o;
    }

    // an arrow drawn as a shape: a "‹" glyph shrunk into the small button was a speck
    static Button StepArrow(SceneObject row, string name, UiIcon icon, float x, Action onClick)
    {
        var b = UiFactory.Button(row, name, "", Anchor.Left, new Vector2(x, 0f), new Vector2(StepButton, StepButton - 4f), onClick: onClick);
        UiFactory.Icon(b.Object, "Arrow", icon, Anchor.Center, Vector2.Zero, StepButton * 0.5f, UiStyle.Foreground(ButtonStyle.Secondary));
        return b;
    }

    /// <summary>
    /// The arrows call the same step delegate that the row keeps, with -1 or 1, so both routes
    /// change the value alike. The step itself has to refresh the screen, as the value text is
    /// filled here just once.
    /// </summary>
    static void Stepper(SettingsScreen.Tab tab, string name, Func<string> value, Action<int> step)
    {
        var o = RowObject(tab, name);
        var row = new SettingsScreen.Row { Name = name, Value = value, Step = step, Object = o };
        var minus = StepArrow(o, "Less", UiIcon.ArrowLeft, MinusX, () => step(-1));
        row.ValueText = UiFactory.Label(o, "Value", value(), Anchor.Left, new Vector2(ValueX, 0f), new Vector2(ValueWidth, RowHeight),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.Amber, bold: true);
        var plus = StepArrow(o, "More", UiIcon.ArrowRight, PlusX, () => step(1));
        row.Cells.Add(minus);
        row.Cells.Add(plus);
        tab.Rows.Add(row);
    }

    static void Choice(SettingsScreen.Tab tab, PlayerOptions options, string name, string key, string[] values)
    {
        // The stored number is itself the index into the captions, so they must be listed from
        // value 0 up. Clamping keeps a number beyond the list from throwing; it shows the nearest
        // caption.
        Stepper(tab, name, () => values[Math.Clamp(options.Get(key), 0, values.Length - 1)], dir =>
        {
            var (min, max) = PlayerOptions.RangeOf(key);
            int n = max - min + 1;
            // Wraps at both ends. The extra + n is needed because % keeps the sign in C#: for a
            // range of 0 to 3, stepping down from 0 gives -1 % 4 = -1, then 3 % 4 = 3, the last
            // value.
            options.Set(key, min + ((options.Get(key) - min + dir) % n + n) % n);
            Refresh(tab);
        });
    }

    static void Percent(SettingsScreen.Tab tab, PlayerOptions options, string name, string key) =>
        Stepper(tab, name, () => $"{options.Get(key)} %", dir =>
        {
            // Moves by ten points, 70 to 80 or 60, and does not wrap as Choice does.
            options.Set(key, options.Get(key) + dir * 10);
            Refresh(tab);
        });

    static void Action(SettingsScreen.Tab tab, string name, string label, Action act)
    {
        var o = RowObject(tab, name);
        // No Step and no ValueText here: the row has nothing to step through, just its one button.
        var row = new SettingsScreen.Row { Name = name, Value = () => "", Object = o };
        row.Cells.Add(UiFactory.Button(o, "Do", label, Anchor.Left, new Vector2(CellX, 0f), new Vector2(CellWidth * 2f, RowHeight - 4f), onClick: () =>
        {
            act();
            Refresh(tab);
        }));
        tab.Rows.Add(row);
    }

    /// <summary>
    /// Lays out three cells for one action: slots 0 and 1 are keys, slot 2 is the pad button.
    /// BindingLabel reads the slots the same way, so the two must agree.
    /// </summary>
    static void Binding(SettingsScreen.Tab tab, SettingsScreen screen, ControlAction action)
    {
        var o = RowObject(tab, SettingsScreen.Words(action));
        var row = new SettingsScreen.Row { Name = SettingsScreen.Words(action), Value = () => "", Object = o };
        for (int slot = 0; slot < 3; slot++)
        {
            // Copied for the click handler, which would otherwise see the loop's final slot, 3.
            int s = slot;
            // Declared ahead of the button because its own click handler passes it on; by the time
            // of a click it holds the finished cell.
            Button? cell = null;
            cell = UiFactory.Button(o, slot == 2 ? "Pad" : "Key" + (slot + 1), "", Anchor.Left,
                new Vector2(CellX + slot * (CellWidth + CellGap), 0f), new Vector2(CellWidth, RowHeight - 4f),
                onClick: () => screen.Listen(action, s, cell));
            var text = cell.GetComponentInChildren<Text>()!;
            row.Cells.Add(cell);
            // each cell shows its own binding; the row's value text is unused
            var shows = cell.Object.AddComponent<BindingLabel>();
            shows.Action = action;
            shows.Slot = s;
            shows.Label = text;
        }
        tab.Rows.Add(row);
    }

    /// <summary>
    /// Climbs from the tab's content to the panel and then the root, which carries the screen.
    /// Another layer between them would make this find nothing and silently skip the refresh.
    /// </summary>
    static void Refresh(SettingsScreen.Tab tab) => tab.Content.Parent?.Parent?.GetComponent<SettingsScreen>()?.Refresh();
}

/// <summary>Keeps a key cell's caption on what the binding is now (or a dash when empty).</summary>
public sealed class BindingLabel : Component
{
    public ControlAction Action;
    public int Slot;
    public Text? Label;
    /// <summary>
    /// Differs from a first count of 0, so the caption is written on the first tick.
    /// </summary>
    int _version = -1;

    protected override void FrameTick()
    {
        var controls = World.Controls;
        // Four levels up: row, tab content, panel, root. It has to match the nesting made by Build
        // and Binding.
        var screen = Object.Parent?.Parent?.Parent?.Parent?.GetComponent<SettingsScreen>();
        // Folds two counts into one number to compare, so a change in either rewrites the caption:
        // Version 5 with Changes 1 gives 7924.
        int version = controls.Version + (screen?.Changes ?? 0) * 7919;
        // During a capture the caption is left alone, and _version is not updated either, so a
        // binding changed meanwhile is still noticed on the first tick afterwards.
        if (screen is { IsCapturing: true } || version == _version || Label == null) return;
        _version = version;
        string name = Slot == 2 ? controls.PadButton(Action) : controls.Key(Action, Slot);
        // The prefix is added to a real name only: "A" in the pad slot reads "Pad A", while an
        // empty slot shows the bare dash.
        Label.Content = name.Length == 0 ? "—" : (Slot == 2 ? "Pad " : "") + name;
    }
}
