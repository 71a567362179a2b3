using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Keyboard and gamepad to driving controls through the player's bindings (by default arrows or
/// WASD, Space for the handbrake, Escape or P to pause, R to reset, C for the camera, H horn, L
/// headlights, Z and X indicators, V hazards, M map; on a pad the
/// triggers, the left stick, A, Start, Y and Back). A key tapped and let go between two frames
/// still counts for one frame. Held steering keys can ease in and out at the player's rates.
/// </summary>
public sealed class InputMapper
{
    public const float StickDeadZone = 0.15f;

    KeyboardState _lastKeys;
    GamePadState _lastPad;
    BindingTable _table = BindingTable.Defaults;
    int _bindingsVersion = -1;
    float _steer;

    /// <summary>Share of full lock per second the steering keys gain while held (infinite: at once).</summary>
    public float SteerRate = float.PositiveInfinity;
    /// <summary>Share of full lock per second the steering loses when let go (infinite: at once).</summary>
    public float CentreRate = float.PositiveInfinity;

    /// <summary>Follows the world's bindings; the lookup is rebuilt only when they change.</summary>
    public void Use(ControlBindings bindings)
    {
        if (bindings.Version == _bindingsVersion) return;
        _bindingsVersion = bindings.Version;
        _table = BindingTable.From(bindings);
    }

    /// <summary>Samples the devices; presses count once, on the frame the key goes down (or was tapped since the last frame).</summary>
    public DrivingInput Sample(KeyboardState keys, GamePadState pad, IReadOnlyCollection<Keys>? tapped = null, float dt = 0f)
    {
        var input = Map(_table, keys, _lastKeys, pad, _lastPad, tapped);
        _lastKeys = keys;
        _lastPad = pad;
        input.Steer = Shape(input.Steer, dt, pad);
        return input;
    }

    // the stick is already analogue: only keys and the d-pad ease in
    float Shape(float target, float dt, GamePadState pad)
    {
        bool stick = pad.IsConnected && MathF.Abs(pad.ThumbSticks.Left.X) > StickDeadZone;
        if (stick || dt <= 0f || (float.IsPositiveInfinity(SteerRate) && float.IsPositiveInfinity(CentreRate)))
            return _steer = target;
        bool toCentre = _steer != 0f && (MathF.Abs(target) < MathF.Abs(_steer) || MathF.Sign(target) != MathF.Sign(_steer));
        float rate = toCentre ? CentreRate : SteerRate;
        float step = float.IsPositiveInfinity(rate) ? 2f : rate * dt;
        _steer += Math.Clamp(target - _steer, -step, step);
        return _steer;
    }

    public static DrivingInput Map(KeyboardState keys, KeyboardState lastKeys, GamePadState pad, GamePadState lastPad) =>
        Map(BindingTable.Defaults, keys, lastKeys, pad, lastPad, null);

    static DrivingInput Map(BindingTable t, KeyboardState keys, KeyboardState lastKeys, GamePadState pad, GamePadState lastPad, IReadOnlyCollection<Keys>? tapped)
    {
        bool connected = pad.IsConnected;
        bool Held(ControlAction a) => t.Held(a, keys, tapped) || (connected && t.PadHeld(a, pad) > 0.5f);
        bool Pressed(ControlAction a) => t.Pressed(a, keys, lastKeys, tapped) || (connected && t.PadPressed(a, pad, lastPad));

        float throttle = t.Held(ControlAction.Accelerate, keys, tapped) ? 1f : 0f;
        float brake = t.Held(ControlAction.Brake, keys, tapped) ? 1f : 0f;
        float steer = 0f;
        bool analog = false;
        if (t.Held(ControlAction.SteerLeft, keys, tapped)) steer -= 1f;
        if (t.Held(ControlAction.SteerRight, keys, tapped)) steer += 1f;
        bool handbrake = Held(ControlAction.Handbrake);

        if (connected)
        {
            throttle = MathF.Max(throttle, t.PadHeld(ControlAction.Accelerate, pad));
            brake = MathF.Max(brake, t.PadHeld(ControlAction.Brake, pad));
            float x = pad.ThumbSticks.Left.X;
            if (MathF.Abs(x) > StickDeadZone)
            {
                steer += MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
                analog = true;
            }
            if (t.PadHeld(ControlAction.SteerLeft, pad) > 0.5f) steer -= 1f;
            if (t.PadHeld(ControlAction.SteerRight, pad) > 0.5f) steer += 1f;
        }
        var look = connected ? pad.ThumbSticks.Right : Vector2.Zero;
        float lookX = MathF.Abs(look.X) > StickDeadZone ? look.X : 0f, lookY = MathF.Abs(look.Y) > StickDeadZone ? look.Y : 0f;

        return new DrivingInput
        {
            Throttle = Math.Clamp(throttle, 0f, 1f),
            Brake = Math.Clamp(brake, 0f, 1f),
            Steer = Math.Clamp(steer, -1f, 1f),
            SteerAnalog = analog,
            Handbrake = handbrake,
            PausePressed = Pressed(ControlAction.Pause),
            ResetPressed = Pressed(ControlAction.Reset),
            CameraPressed = Pressed(ControlAction.Camera),
            EnginePressed = Pressed(ControlAction.Engine),
            HornHeld = Held(ControlAction.Horn),
            HeadlightsPressed = Pressed(ControlAction.Headlights),
            IndicateLeftPressed = Pressed(ControlAction.IndicateLeft),
            IndicateRightPressed = Pressed(ControlAction.IndicateRight),
            HazardsPressed = Pressed(ControlAction.Hazards),
            MapPressed = Pressed(ControlAction.Map),
            LookX = lookX,
            LookY = lookY,
        };
    }

    static bool Pressed(KeyboardState now, KeyboardState before, Keys key) => now.IsKeyDown(key) && !before.IsKeyDown(key);

    /// <summary>F11, or Enter with Alt held, pressed this frame (or tapped since the last one).</summary>
    public static bool FullScreenToggle(KeyboardState now, KeyboardState before, IReadOnlyCollection<Keys>? tapped = null)
    {
        bool Went(Keys k) => Pressed(now, before, k) || (tapped != null && tapped.Contains(k));
        return Went(Keys.F11) || ((now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt)) && Went(Keys.Enter));
    }

    /// <summary>Whether a name is one of the keyboard's keys.</summary>
    public static bool IsKey(string name) => Enum.TryParse<Keys>(name, true, out var k) && k != Keys.None;

    /// <summary>Whether a name is a pad control the bindings can use.</summary>
    public static bool IsPadButton(string name) => PadControl.Parse(name) != null;
}
