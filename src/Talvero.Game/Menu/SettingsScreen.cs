using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The settings screen's behaviour: tabs of rows, each row a setting whose value shows beside its
/// name and changes with its buttons, the arrow keys or the pad (up and down choose a row, left and
/// right change it or move between its cells, Enter or A presses, Escape or B goes back). A key
/// binding cell listens for the next key or pad button; Escape cancels.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>One line of a tab: a name, what is in force, and the cells that change it.</summary>
    public sealed class Row
    {
        public required string Name;
        public required Func<string> Value;
        /// <summary>Left or right on the row (-1, +1); null where left and right move between cells.</summary>
        public Action<int>? Step;
        public List<Button> Cells = new();
        public Text? ValueText;
        public SceneObject? Object;
    }

    public sealed class Tab
    {
        public required string Name;
        public required SceneObject Content;
        public Button? Header;
        public List<Row> Rows = new();
    }

    public List<Tab> Tabs = new();
    public Image? Highlight;
    public Text? Message;
    public Action? Closed;

    int _tab, _row, _cell;
    int _captureFrame = -1;
    (ControlAction Action, int Slot)? _capture; // slot 2 is the pad button
    Button? _captureCell;

    public bool IsCapturing => _capture != null;
    /// <summary>Grows whenever what the rows show may have changed.</summary>
    public int Changes { get; private set; }
    public int CurrentTab => _tab;
    public Row? CurrentRow => _tab < Tabs.Count && _row < Tabs[_tab].Rows.Count ? Tabs[_tab].Rows[_row] : null;

    sealed class OpenCount { public int Value; public int ClosedFrame = -1; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, OpenCount> Open = new();

    /// <summary>Whether a settings screen is open in this world (other screens then leave the keys to it).</summary>
    /// <summary>The frame it closes on counts too, so the key that closed it does nothing else.</summary>
    public static bool IsOpenIn(World world) =>
        Open.TryGetValue(world, out var c) && (c.Value > 0 || c.ClosedFrame == world.Clock.FrameCount);

    protected override void OnActivated()
    {
        FollowClicks();
        Open.GetValue(World, static _ => new OpenCount()).Value++;
        _capture = null;
        ShowTab(_tab);
        Refresh();
    }

    protected override void OnDeactivated()
    {
        if (!Open.TryGetValue(World, out var c)) return;
        c.Value = Math.Max(0, c.Value - 1);
        c.ClosedFrame = World.Clock.FrameCount;
    }

    bool _followsClicks;

    // a cell clicked with the mouse takes the keyboard focus with it, so the highlight marks the row just changed
    void FollowClicks()
    {
        if (_followsClicks) return;
        _followsClicks = true;
        for (int t = 0; t < Tabs.Count; t++)
            for (int r = 0; r < Tabs[t].Rows.Count; r++)
                for (int c = 0; c < Tabs[t].Rows[r].Cells.Count; c++)
                {
                    int tab = t, row = r, cell = c;
                    Tabs[t].Rows[r].Cells[c].OnClick += () =>
                    {
                        if (_tab != tab) return;
                        _row = row;
                        _cell = cell;
                        Refresh();
                    };
                }
    }

    public void ShowTab(int index)
    {
        if (Tabs.Count == 0) return;
        _tab = Math.Clamp(index, 0, Tabs.Count - 1);
        for (int i = 0; i < Tabs.Count; i++)
        {
            Tabs[i].Content.SetActive(i == _tab);
            if (Tabs[i].Header?.GetComponent<Image>() is { } g) g.Colour = i == _tab ? UiStyle.Amber : UiStyle.Secondary;
            if (Tabs[i].Header?.GetComponentInChildren<Text>() is { } t) t.Colour = i == _tab ? UiStyle.Dark : UiStyle.White;
        }
        _row = 0;
        _cell = 0;
        Refresh();
    }

    /// <summary>Shows what is in force on every row and where the keyboard focus is.</summary>
    public void Refresh()
    {
        Changes++;
        foreach (var tab in Tabs)
            foreach (var row in tab.Rows)
                if (row.ValueText != null) row.ValueText.Content = row.Value();
        var current = CurrentRow;
        if (Highlight != null && current?.Object != null)
        {
            var target = current.Object.GetComponent<UiRect>();
            var h = Highlight.Object.GetComponent<UiRect>();
            if (target != null && h != null) h.AnchoredPosition = new System.Numerics.Vector2(h.AnchoredPosition.X, target.AnchoredPosition.Y);
        }
        for (int c = 0; current != null && c < current.Cells.Count; c++)
            if (current.Cells[c].GetComponent<Image>() is { } g && current.Step == null)
                g.Colour = c == _cell ? UiStyle.Amber.WithAlpha(0.9f) : UiStyle.Secondary;
    }

    /// <summary>Starts listening for a key (slot 0 or 1) or a pad button (slot 2) for an action.</summary>
    public void Listen(ControlAction action, int slot, Button? cell = null)
    {
        _capture = (action, slot);
        _captureCell = cell;
        _captureFrame = World.Clock.FrameCount;
        Say(slot == 2 ? $"Press a pad button for {Words(action)} (Escape cancels)" : $"Press a key for {Words(action)} (Escape cancels)");
        if (cell?.GetComponentInChildren<Text>() is { } t) t.Content = "…";
    }

    public void Say(string text)
    {
        if (Message != null) Message.Content = text;
    }

    public static string Words(ControlAction a) => a switch
    {
        ControlAction.Accelerate => "Accelerate",
        ControlAction.Brake => "Brake / reverse",
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Handbrake => "Handbrake",
        ControlAction.Pause => "Pause",
        ControlAction.Reset => "Reset vehicle",
        ControlAction.Camera => "Camera",
        ControlAction.Engine => "Start engine",
        ControlAction.Horn => "Horn",
        ControlAction.Headlights => "Headlights",
        ControlAction.IndicateLeft => "Indicate left",
        ControlAction.IndicateRight => "Indicate right",
        ControlAction.Hazards => "Hazard lights",
        ControlAction.Map => "Map",
        _ => a.ToString(),
    };

    protected override void FrameTick()
    {
        var raw = World.Raw;
        if (_capture is { } cap)
        {
            if (World.Clock.FrameCount == _captureFrame) return;
            if (raw.WasPressed("Escape") || raw.PadWasPressed("B")) { StopListening("Cancelled"); return; }
            var options = PlayerOptions.Of(World);
            if (cap.Slot < 2 && raw.KeysPressed.Count > 0)
            {
                string key = raw.KeysPressed[0];
                var moved = World.Controls.BindKey(cap.Action, cap.Slot, key);
                options.SaveControls();
                StopListening(moved is { } m ? $"{key} is now {Words(cap.Action)}; {Words(m)} took its old key" : $"{key} is now {Words(cap.Action)}");
            }
            else if (cap.Slot == 2 && raw.PadButtonsPressed.Count > 0)
            {
                string button = raw.PadButtonsPressed[0];
                var moved = World.Controls.BindPadButton(cap.Action, button);
                options.SaveControls();
                StopListening(moved is { } m ? $"{button} is now {Words(cap.Action)}; {Words(m)} took its old button" : $"{button} is now {Words(cap.Action)}");
            }
            return;
        }
        Navigate(raw);
    }

    void StopListening(string message)
    {
        _capture = null;
        _captureCell = null;
        Say(message);
        Refresh();
    }

    // every key of the frame in turn, so quick presses in one slow frame all count
    void Navigate(RawInput raw)
    {
        if (Tabs.Count == 0) return;
        bool any = false;
        for (int i = 0; i < raw.KeysPressed.Count; i++)
        {
            if (!Object.ActiveInHierarchy) return;
            any |= Key(raw.KeysPressed[i] switch
            {
                "Escape" => Nav.Back, "Tab" => Nav.NextTab, "Down" => Nav.Down, "Up" => Nav.Up,
                "Right" => Nav.Right, "Left" => Nav.Left, "Enter" => Nav.Press, _ => Nav.None,
            });
        }
        for (int i = 0; i < raw.PadButtonsPressed.Count; i++)
        {
            if (!Object.ActiveInHierarchy) return;
            any |= Key(raw.PadButtonsPressed[i] switch
            {
                "B" => Nav.Back, "RightShoulder" => Nav.NextTab, "LeftShoulder" => Nav.PreviousTab, "DPadDown" => Nav.Down,
                "DPadUp" => Nav.Up, "DPadRight" => Nav.Right, "DPadLeft" => Nav.Left, "A" => Nav.Press, _ => Nav.None,
            });
        }
        if (any && Object.ActiveInHierarchy) Refresh();
    }

    enum Nav { None, Back, NextTab, PreviousTab, Down, Up, Right, Left, Press }

    bool Key(Nav nav)
    {
        var rows = Tabs[_tab].Rows;
        switch (nav)
        {
            case Nav.None: return false;
            case Nav.Back: Close(); return false;
            case Nav.NextTab: ShowTab((_tab + 1) % Tabs.Count); return false;
            case Nav.PreviousTab: ShowTab((_tab + Tabs.Count - 1) % Tabs.Count); return false;
        }
        if (rows.Count == 0) return false;
        if (nav == Nav.Down) { _row = (_row + 1) % rows.Count; _cell = 0; return true; }
        if (nav == Nav.Up) { _row = (_row + rows.Count - 1) % rows.Count; _cell = 0; return true; }
        var row = rows[_row];
        if (nav is Nav.Right or Nav.Left)
        {
            int dir = nav == Nav.Right ? 1 : -1;
            if (row.Step != null) row.Step(dir);
            else if (row.Cells.Count > 0) _cell = (_cell + dir + row.Cells.Count) % row.Cells.Count;
            return true;
        }
        if (row.Step != null) row.Step(1);
        else if (row.Cells.Count > 0) row.Cells[Math.Min(_cell, row.Cells.Count - 1)].Click();
        return true;
    }

    public void Close()
    {
        _capture = null;
        Object.SetActive(false);
        Closed?.Invoke();
    }
}
