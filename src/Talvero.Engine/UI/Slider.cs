using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A value in [<see cref="MinValue"/>, <see cref="MaxValue"/>], shown by a fill image and an
/// optional handle; draggable when interactable. Loading bars are non-interactable sliders.
/// </summary>
public sealed class Slider : Component, IPointerHandler
{
    float _min;
    float _max = 1f;
    float _value;
    bool _whole;
    int _pointer = -1;

    /// <summary>Shows the value as its fill amount (its fill method follows <see cref="Direction"/>).</summary>
    public Image? Fill;
    /// <summary>Moved along the slider to the value (its anchors are set).</summary>
    public UiRect? Handle;
    public bool Interactable = true;
    public SliderDirection Direction;

    public event Action<float>? OnValueChanged;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        Sync();
        if (notify && ObjectOrNull != null) World.Ui.Raise(OnValueChanged, v);
    }

    /// <summary>Puts the fill and handle where the value is; the layout pass calls it too.</summary>
    internal void Sync()
    {
        float n = NormalizedValue;
        if (Fill != null)
        {
            if (Fill.FillMethod == FillMethod.None || Fill.FillMethod == FillMethod.Horizontal || Fill.FillMethod == FillMethod.Vertical)
            {
                Fill.FillMethod = Direction.IsVertical() ? FillMethod.Vertical : FillMethod.Horizontal;
                Fill.FillReverse = Direction.IsReversed();
            }
            Fill.FillAmount = n;
        }
        if (Handle != null)
        {
            float a = Direction.IsReversed() ? 1f - n : n;
            var min = Handle.AnchorMin;
            var max = Handle.AnchorMax;
            if (Direction.IsVertical()) { min.Y = a; max.Y = a; }
            else { min.X = a; max.X = a; }
            if (min != Handle.AnchorMin) Handle.AnchorMin = min;
            if (max != Handle.AnchorMax) Handle.AnchorMax = max;
        }
    }

    UiRect? Track => GetComponent<UiRect>();

    bool IPointerHandler.PointerDown(UiSystem ui, int pointer, Vector2 screen)
    {
        if (!Interactable || Track == null) return false;
        _pointer = pointer;
        NormalizedValue = Direction.Along(Track, screen);
        return true;
    }

    void IPointerHandler.PointerMove(UiSystem ui, int pointer, Vector2 screen)
    {
        if (pointer != _pointer || !Interactable || Track == null) return;
        NormalizedValue = Direction.Along(Track, screen);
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
