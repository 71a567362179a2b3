using Microsoft.Xna.Framework.Input;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// The mouse to the interface: every button down and up since the last frame in order, so a
/// click shorter than a frame still reaches its button; the polled state fills in where no events came.
/// </summary>
public sealed class PointerFeed
{
    MouseState _last;
    bool _down;

    public void Feed(UiSystem ui, IReadOnlyList<WindowInput.MouseEvent>? events, MouseState polled, float scaleX, float scaleY)
    {
        if (events is { Count: > 0 })
            foreach (var e in events)
            {
                float ex = e.X * scaleX, ey = e.Y * scaleY;
                ui.PointerMove(ex, ey);
                if (e.Down && !_down) ui.PointerDown(ex, ey);
                else if (!e.Down && _down) ui.PointerUp(ex, ey);
                _down = e.Down;
            }
        float x = polled.X * scaleX, y = polled.Y * scaleY;
        if (polled.X != _last.X || polled.Y != _last.Y) ui.PointerMove(x, y);
        bool held = polled.LeftButton == ButtonState.Pressed;
        if (events is not { Count: > 0 })
        {
            if (held && !_down) ui.PointerDown(x, y);
            else if (!held && _down) ui.PointerUp(x, y);
            _down = held;
        }
        _last = polled;
    }
}
