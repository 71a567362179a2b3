using System.Numerics;

namespace Talvero.Engine;

/// <summary>A UI component that takes pointer presses (button, slider, scrollbar, scroll view).</summary>
internal interface IPointerHandler
{
    /// <summary>The pointer went down on it; true when it takes the pointer until release.</summary>
    bool PointerDown(UiSystem ui, int pointer, Vector2 screen);
    void PointerMove(UiSystem ui, int pointer, Vector2 screen);
    void PointerUp(UiSystem ui, int pointer, Vector2 screen);
    /// <summary>Something else took the pointer (a list started scrolling): let go without acting.</summary>
    void PointerCancel(UiSystem ui, int pointer);
}
