/*
 * Turns the key and pad names in the bindings into device codes once, so that reading input takes
 * array lookups instead of parsing. From fills a table indexed by action, and the held and pressed
 * queries check it against the device states passed in. No device state is kept here, so the
 * caller supplies the previous frame's.
 */
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>The bindings as device codes, made once per change of the bindings.</summary>
sealed class BindingTable
{
    /// <summary>
    /// Must stay above Defaults: static fields initialise in textual order, and building Defaults
    /// sizes its arrays by this count.
    /// </summary>
    static readonly int ActionCount = Enum.GetValues<ControlAction>().Length;
    readonly Keys[,] _keys = new Keys[ActionCount, ControlBindings.KeySlots];
    readonly PadControl?[] _pad = new PadControl?[ActionCount];

    public static readonly BindingTable Defaults = From(new ControlBindings());

    public static BindingTable From(ControlBindings b)
    {
        var t = new BindingTable();
        foreach (var a in ControlBindings.Actions)
        {
            // A name that does not parse becomes Keys.None, which the lookups skip as an empty
            // slot.
            for (int s = 0; s < ControlBindings.KeySlots; s++)
                t._keys[(int)a, s] = Enum.TryParse<Keys>(b.Key(a, s), true, out var k) ? k : Keys.None;
            t._pad[(int)a] = PadControl.Parse(b.PadButton(a));
        }
        return t;
    }

    public bool Held(ControlAction a, KeyboardState keys, IReadOnlyCollection<Keys>? tapped)
    {
        for (int s = 0; s < ControlBindings.KeySlots; s++)
        {
            var k = _keys[(int)a, s];
            if (k == Keys.None) continue;
            if (keys.IsKeyDown(k) || (tapped != null && tapped.Contains(k))) return true;
        }
        return false;
    }

    /// <summary>
    /// A tap counts even when both states show the key up, as when it went down and up between two
    /// frames.
    /// </summary>
    public bool Pressed(ControlAction a, KeyboardState now, KeyboardState before, IReadOnlyCollection<Keys>? tapped)
    {
        for (int s = 0; s < ControlBindings.KeySlots; s++)
        {
            var k = _keys[(int)a, s];
            if (k == Keys.None) continue;
            if ((now.IsKeyDown(k) && !before.IsKeyDown(k)) || (tapped != null && tapped.Contains(k))) return true;
        }
        return false;
    }

    /// <summary>0..1: how far the pad control bound to the action is in.</summary>
    public float PadHeld(ControlAction a, GamePadState pad) => _pad[(int)a]?.Value(pad) ?? 0f;

    /// <summary>
    /// Fires only on crossing half way: a trigger going from 0.4 to 0.6 is a press, from 0.6 to 0.8
    /// is not.
    /// </summary>
    public bool PadPressed(ControlAction a, GamePadState now, GamePadState before) =>
        _pad[(int)a] is { } c && c.Value(now) > 0.5f && c.Value(before) <= 0.5f;
}

/// <summary>A pad button or trigger by the name the bindings store.</summary>
sealed class PadControl
{
    readonly Buttons _button;
    readonly int _trigger; // 1 left, 2 right

    PadControl(Buttons button, int trigger)
    {
        _button = button;
        _trigger = trigger;
    }

    public static PadControl? Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (string.Equals(name, "LeftTrigger", StringComparison.OrdinalIgnoreCase)) return new PadControl(0, 1);
        if (string.Equals(name, "RightTrigger", StringComparison.OrdinalIgnoreCase)) return new PadControl(0, 2);
        // TryParse also accepts numbers and comma-joined names, so Named rejects whatever is not
        // one listed button.
        return Enum.TryParse<Buttons>(name, true, out var b) && b != 0 && Named.Contains(b) ? new PadControl(b, 0) : null;
    }

    /// <summary>The pad's buttons a player can bind, in the order a screen lists them.</summary>
    public static readonly Buttons[] Named =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Start, Buttons.Back, Buttons.LeftShoulder, Buttons.RightShoulder,
        Buttons.LeftStick, Buttons.RightStick, Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
    ];

    /// <summary>
    /// Buttons give exactly 0 or 1, so the same 0.5 threshold serves them and the analogue
    /// triggers.
    /// </summary>
    public float Value(GamePadState pad) => _trigger switch
    {
        1 => pad.Triggers.Left,
        2 => pad.Triggers.Right,
        _ => pad.IsButtonDown(_button) ? 1f : 0f,
    };
}
