using System.Numerics;

namespace Talvero.Engine;

/// <summary>Pointer and reading helpers: what a player would tap and see, by object name.</summary>
public sealed partial class HeadlessHost
{
    const int ClickPointer = UiSystem.MaxPointers - 1;
    readonly Dictionary<string, (int Pointer, Vector2 At)> _held = new();

    /// <summary>Window size the interface is laid out for (1920x1080 until set).</summary>
    public void SetScreenSize(float width, float height) => World.Ui.SetScreenSize(width, height);

    public Overlay Overlay => World.Ui.Overlay;

    /// <summary>
    /// Taps the middle of the first active object of that name and runs one frame. False,
    /// and nothing happens, when it is not a shown button a tap there would reach: hidden,
    /// off screen, covered by something that takes the pointer, or not interactable.
    /// </summary>
    public bool Click(string name)
    {
        if (!Reachable(name, out var button, out var at)) return false;
        int before = button.ClickCount;
        World.Ui.PointerDown(at.X, at.Y, ClickPointer);
        World.Ui.PointerUp(at.X, at.Y, ClickPointer);
        Frame();
        return button.ClickCount > before;
    }

    /// <summary>Puts a finger on the button and runs one frame; true when it is now held.</summary>
    public bool Press(string name)
    {
        if (_held.ContainsKey(name)) return false;
        if (!Reachable(name, out var button, out var at)) return false;
        int pointer = FreePointer();
        if (pointer < 0) return false;
        _held[name] = (pointer, at);
        World.Ui.PointerDown(at.X, at.Y, pointer);
        Frame();
        return button.IsHeld;
    }

    /// <summary>Lifts the finger put down by <see cref="Press"/> (where it went down) and runs one frame.</summary>
    public bool Release(string name)
    {
        if (!_held.Remove(name, out var h)) return false;
        World.Ui.PointerUp(h.At.X, h.At.Y, h.Pointer);
        Frame();
        return true;
    }

    /// <summary>A tap at a window point; runs one frame and returns the button it clicked, if any.</summary>
    public Button? ClickAt(float x, float y)
    {
        World.Ui.LastClicked = null;
        World.Ui.PointerDown(x, y, ClickPointer);
        World.Ui.PointerUp(x, y, ClickPointer);
        Frame();
        return World.Ui.LastClicked;
    }

    /// <summary>The text content (tags included) of the object or of its first text below it; null when there is none.</summary>
    public string? TextOf(string name)
    {
        var o = World.Find(name);
        if (o == null) return null;
        var t = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>();
        return t?.Content;
    }

    /// <summary>The text as the player reads it, tags removed.</summary>
    public string? VisibleTextOf(string name)
    {
        var o = World.Find(name);
        if (o == null) return null;
        var t = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>();
        return t?.VisibleText;
    }

    /// <summary>Active, under an active canvas and with area on the window.</summary>
    public bool IsShown(string name)
    {
        var o = World.Find(name);
        return o != null && World.Ui.IsShown(o);
    }

    bool Reachable(string name, out Button button, out Vector2 at)
    {
        button = null!;
        at = default;
        var o = World.Find(name);
        if (o == null) return false;
        var b = o.GetComponent<Button>() ?? o.GetComponentInParent<Button>();
        if (b == null || !b.IsActiveAndEnabled || !b.Interactable) return false;
        if (!World.Ui.IsShown(o)) return false; // lays out too
        var rect = o.GetComponent<UiRect>()!;
        at = rect.Center();
        if (World.Ui.ButtonAt(at) != b) return false;
        button = b;
        return true;
    }

    int FreePointer()
    {
        for (int p = 0; p < ClickPointer; p++)
        {
            bool used = World.Ui.IsPointerDown(p);
            foreach (var h in _held.Values) if (h.Pointer == p) used = true;
            if (!used) return p;
        }
        return -1;
    }
}
