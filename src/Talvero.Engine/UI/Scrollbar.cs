/*
 * Turns pointer drags into a value in 0..1 and places the handle to match. Pointer calls convert
 * the screen point to a fraction of the track, ValueAt maps that to a value, and Set clamps and
 * stores it, then has Sync move the handle's anchors. Changing Size also runs Sync, but raises no
 * event.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A scroll position <see cref="Value"/> in 0..1 with a handle covering <see cref="Size"/>
/// (0..1) of the track. Dragging the track or the handle moves it.
/// </summary>
public sealed class Scrollbar : Component, IPointerHandler
{
    float _value;
    float _size = 0.2f;
    int _pointer = -1;
    /// <summary>
    /// Distance from the handle's start to the pointer, as a fraction of the track.
    /// </summary>
    float _grab;

    public UiRect? Handle;
    public bool Interactable = true;
    /// <summary>Vertical lists use BottomToTop: 1 is the top.</summary>
    public SliderDirection Direction = SliderDirection.BottomToTop;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set { _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Sync(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// NaN becomes 0. An unchanged value returns early, with no event and no handle update.
    /// </summary>
    void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == _value) return;
        _value = v;
        Sync();
        if (notify && ObjectOrNull != null) World.Ui.Raise(OnValueChanged, v);
    }

    /// <summary>
    /// The handle's start travels only over the track it leaves free: value 1 with size 0.2 spans
    /// 0.8 to 1, or 0 to 0.2 when reversed. Anchors on the other axis are kept.
    /// </summary>
    internal void Sync()
    {
        if (Handle == null) return;
        float start = _value * (1f - _size);
        float lo = Direction.IsReversed() ? 1f - start - _size : start;
        float hi = lo + _size;
        var min = Handle.AnchorMin;
        var max = Handle.AnchorMax;
        if (Direction.IsVertical()) { min.Y = lo; max.Y = hi; }
        else { min.X = lo; max.X = hi; }
        if (min != Handle.AnchorMin) Handle.AnchorMin = min;
        if (max != Handle.AnchorMax) Handle.AnchorMax = max;
    }

    UiRect? Track => GetComponent<UiRect>();

    /// <summary>
    /// Inverse of the start computed in Sync. With size 0.2 and value 0.5 the handle starts at 0.4;
    /// a press at 0.45 has grab 0.05, and (0.45 - 0.05) / 0.8 returns 0.5, so nothing jumps. A
    /// handle filling the track gives 0.
    /// </summary>
    float ValueAt(Vector2 screen, float grab)
    {
        var track = Track!;
        float t = Direction.Along(track, screen);
        float free = 1f - _size;
        return free > 0f ? (t - grab) / free : 0f;
    }

    bool IPointerHandler.PointerDown(UiSystem ui, int pointer, Vector2 screen)
    {
        if (!Interactable || Track == null) return false;
        _pointer = pointer;
        float t = Direction.Along(Track, screen);
        float start = _value * (1f - _size);
        // grabbing the handle keeps the grab point; the bare track jumps the handle's middle there
        _grab = t >= start && t <= start + _size ? t - start : _size * 0.5f;
        Value = ValueAt(screen, _grab);
        return true;
    }

    void IPointerHandler.PointerMove(UiSystem ui, int pointer, Vector2 screen)
    {
        // Only the pointer that began the drag moves the value.
        if (pointer != _pointer || !Interactable || Track == null) return;
        Value = ValueAt(screen, _grab);
    }

    void IPointerHandler.PointerUp(UiSystem ui, int pointer, Vector2 screen)
    {
        if (pointer == _pointer) _pointer = -1;
    }

    void IPointerHandler.PointerCancel(UiSystem ui, int pointer)
    {
        if (pointer == _pointer) _pointer = -1;
    }
}
