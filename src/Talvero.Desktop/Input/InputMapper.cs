using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// Keyboard and gamepad to driving controls: arrows or WASD, Space for the handbrake,
/// Escape or P to pause, R to reset, C for the camera; on a pad the triggers, the left stick,
/// A for the handbrake, Start, Y and Back.
/// </summary>
public sealed class InputMapper
{
    public const float StickDeadZone = 0.15f;

    KeyboardState _lastKeys;
    GamePadState _lastPad;

    /// <summary>Samples the devices; presses count once, on the frame the key goes down.</summary>
    public DrivingInput Sample(KeyboardState keys, GamePadState pad)
    {
        var input = Map(keys, _lastKeys, pad, _lastPad);
        _lastKeys = keys;
        _lastPad = pad;
        return input;
    }

    public static DrivingInput Map(KeyboardState keys, KeyboardState lastKeys, GamePadState pad, GamePadState lastPad)
    {
        bool connected = pad.IsConnected;
        float throttle = keys.IsKeyDown(Keys.Up) || keys.IsKeyDown(Keys.W) ? 1f : 0f;
        float brake = keys.IsKeyDown(Keys.Down) || keys.IsKeyDown(Keys.S) ? 1f : 0f;
        float steer = 0f;
        if (keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A)) steer -= 1f;
        if (keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D)) steer += 1f;
        bool handbrake = keys.IsKeyDown(Keys.Space);

        if (connected)
        {
            throttle = MathF.Max(throttle, pad.Triggers.Right);
            brake = MathF.Max(brake, pad.Triggers.Left);
            float x = pad.ThumbSticks.Left.X;
            if (MathF.Abs(x) > StickDeadZone)
                steer += MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
            if (pad.DPad.Left == ButtonState.Pressed) steer -= 1f;
            if (pad.DPad.Right == ButtonState.Pressed) steer += 1f;
            handbrake |= pad.Buttons.A == ButtonState.Pressed;
        }

        return new DrivingInput
        {
            Throttle = Math.Clamp(throttle, 0f, 1f),
            Brake = Math.Clamp(brake, 0f, 1f),
            Steer = Math.Clamp(steer, -1f, 1f),
            Handbrake = handbrake,
            PausePressed = Pressed(keys, lastKeys, Keys.Escape) || Pressed(keys, lastKeys, Keys.P)
                           || (connected && pad.Buttons.Start == ButtonState.Pressed && lastPad.Buttons.Start != ButtonState.Pressed),
            ResetPressed = Pressed(keys, lastKeys, Keys.R)
                           || (connected && pad.Buttons.Y == ButtonState.Pressed && lastPad.Buttons.Y != ButtonState.Pressed),
            CameraPressed = Pressed(keys, lastKeys, Keys.C)
                            || (connected && pad.Buttons.Back == ButtonState.Pressed && lastPad.Buttons.Back != ButtonState.Pressed),
        };
    }

    static bool Pressed(KeyboardState now, KeyboardState before, Keys key) => now.IsKeyDown(key) && !before.IsKeyDown(key);

    /// <summary>F11, or Enter with Alt held, pressed this frame.</summary>
    public static bool FullScreenToggle(KeyboardState now, KeyboardState before) =>
        Pressed(now, before, Keys.F11)
        || ((now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt)) && Pressed(now, before, Keys.Enter));
}
