namespace Talvero.Engine;

/// <summary>
/// Which keys (two per action) and which pad button drive each action. Names are the host's own
/// key and button names; the host tells which it knows, so a stored name it cannot read falls
/// back to the default. Binding a key that another action holds swaps the two, so no key ever
/// does two things and no action is left without its key.
/// </summary>
public sealed class ControlBindings
{
    public const int KeySlots = 2;
    static readonly int ActionCount = Enum.GetValues<ControlAction>().Length;

    readonly string[,] _keys = new string[ActionCount, KeySlots];
    readonly string[] _pad = new string[ActionCount];

    public ControlBindings() => ResetToDefaults();

    /// <summary>Grows with every change, so a host can rebuild its lookup only when needed.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the host: whether it has a key of this name.</summary>
    public Func<string, bool>? KeyIsKnown { get; set; }
    /// <summary>Set by the host: whether it has a pad button of this name.</summary>
    public Func<string, bool>? PadButtonIsKnown { get; set; }

    public static IReadOnlyList<ControlAction> Actions { get; } = Enum.GetValues<ControlAction>();

    public static string DefaultKey(ControlAction action, int slot) => (action, slot) switch
    {
        (ControlAction.Accelerate, 0) => "Up",
        (ControlAction.Accelerate, _) => "W",
        (ControlAction.Brake, 0) => "Down",
        (ControlAction.Brake, _) => "S",
        (ControlAction.SteerLeft, 0) => "Left",
        (ControlAction.SteerLeft, _) => "A",
        (ControlAction.SteerRight, 0) => "Right",
        (ControlAction.SteerRight, _) => "D",
        (ControlAction.Handbrake, 0) => "Space",
        (ControlAction.Pause, 0) => "Escape",
        (ControlAction.Pause, _) => "P",
        (ControlAction.Reset, 0) => "R",
        (ControlAction.Camera, 0) => "C",
        (ControlAction.Engine, 0) => "E",
        (ControlAction.Horn, 0) => "H",
        (ControlAction.Headlights, 0) => "L",
        (ControlAction.IndicateLeft, 0) => "Z",
        (ControlAction.IndicateRight, 0) => "X",
        (ControlAction.Hazards, 0) => "V",
        (ControlAction.Map, 0) => "M",
        _ => "",
    };

    public static string DefaultPadButton(ControlAction action) => action switch
    {
        ControlAction.Accelerate => "RightTrigger",
        ControlAction.Brake => "LeftTrigger",
        ControlAction.SteerLeft => "DPadLeft",
        ControlAction.SteerRight => "DPadRight",
        ControlAction.Handbrake => "A",
        ControlAction.Pause => "Start",
        ControlAction.Reset => "Y",
        ControlAction.Camera => "Back",
        ControlAction.Engine => "X",
        ControlAction.Horn => "LeftStick",
        ControlAction.Headlights => "DPadUp",
        ControlAction.IndicateLeft => "LeftShoulder",
        ControlAction.IndicateRight => "RightShoulder",
        ControlAction.Hazards => "DPadDown",
        ControlAction.Map => "B",
        _ => "",
    };

    /// <summary>The key in <paramref name="slot"/> of an action ("" when none).</summary>
    public string Key(ControlAction action, int slot) => _keys[(int)action, slot];

    public string PadButton(ControlAction action) => _pad[(int)action];

    /// <summary>The action a key drives, if any.</summary>
    public ControlAction? ActionOfKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < KeySlots; s++)
                if (string.Equals(_keys[a, s], key, StringComparison.OrdinalIgnoreCase)) return (ControlAction)a;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> on an action. Where another action held it, that action takes
    /// this slot's old key instead, and is returned so the screen can say so. An empty key clears the slot.
    /// </summary>
    public ControlAction? BindKey(ControlAction action, int slot, string key)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        key ??= "";
        string old = _keys[(int)action, slot];
        ControlAction? moved = null;
        if (key.Length > 0)
            for (int a = 0; a < ActionCount; a++)
                for (int s = 0; s < KeySlots; s++)
                {
                    if ((a == (int)action && s == slot) || !string.Equals(_keys[a, s], key, StringComparison.OrdinalIgnoreCase)) continue;
                    _keys[a, s] = a == (int)action ? "" : old;
                    if (a != (int)action) moved = (ControlAction)a;
                }
        _keys[(int)action, slot] = key;
        Version++;
        return moved;
    }

    /// <summary>Puts a pad button on an action, swapping with the action that held it (returned).</summary>
    public ControlAction? BindPadButton(ControlAction action, string button)
    {
        button ??= "";
        string old = _pad[(int)action];
        ControlAction? moved = null;
        if (button.Length > 0)
            for (int a = 0; a < ActionCount; a++)
                if (a != (int)action && string.Equals(_pad[a], button, StringComparison.OrdinalIgnoreCase))
                {
                    _pad[a] = old;
                    moved = (ControlAction)a;
                }
        _pad[(int)action] = button;
        Version++;
        return moved;
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            for (int s = 0; s < KeySlots; s++) _keys[a, s] = DefaultKey((ControlAction)a, s);
            _pad[a] = DefaultPadButton((ControlAction)a);
        }
        Version++;
    }

    static string KeyName(ControlAction a, int slot) => $"Controls.{a}.Key{slot + 1}";
    static string PadName(ControlAction a) => $"Controls.{a}.Pad";

    /// <summary>
    /// Reads the stored bindings. A name the host does not know, or a key stored twice, falls back
    /// to the default with one log line; nothing else is touched.
    /// </summary>
    public void Load(SettingsStore store)
    {
        ResetToDefaults();
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++)
            {
                string key = KeyName(a, s);
                if (!store.HasKey(key)) continue;
                string v = store.GetString(key, DefaultKey(a, s));
                if (v.Length > 0 && KeyIsKnown != null && !KeyIsKnown(v))
                {
                    Log.Write($"setting {key}: \"{v}\" is not a key; using {DefaultKey(a, s)}");
                    continue;
                }
                _keys[(int)a, s] = v;
            }
            string pad = PadName(a);
            if (store.HasKey(pad))
            {
                string v = store.GetString(pad, DefaultPadButton(a));
                if (v.Length > 0 && PadButtonIsKnown != null && !PadButtonIsKnown(v))
                    Log.Write($"setting {pad}: \"{v}\" is not a pad button; using {DefaultPadButton(a)}");
                else _pad[(int)a] = v;
            }
        }
        // a hand-edited file may give one key to two actions: the later one is cleared
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < KeySlots; s++)
            {
                string k = _keys[a, s];
                if (k.Length == 0) continue;
                for (int b = 0; b <= a; b++)
                    for (int t = 0; t < KeySlots; t++)
                    {
                        if (b == a && t >= s) break;
                        if (!string.Equals(_keys[b, t], k, StringComparison.OrdinalIgnoreCase)) continue;
                        Log.Write($"setting {KeyName((ControlAction)a, s)}: \"{k}\" is already on {(ControlAction)b}; cleared");
                        _keys[a, s] = "";
                        goto next;
                    }
                next:;
            }
        Version++;
    }

    public void Save(SettingsStore store)
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < KeySlots; s++) store.SetString(KeyName(a, s), Key(a, s));
            store.SetString(PadName(a), PadButton(a));
        }
    }
}
