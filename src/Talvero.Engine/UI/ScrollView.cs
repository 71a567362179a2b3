using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A clipped viewport over a taller (or wider) <see cref="Content"/>: the content moves
/// with <see cref="Position"/> (0..1; for a vertical list 1 is the top, as on its
/// scrollbar) and with dragging. Put a <see cref="RectMask"/> and an image on the same
/// object so it clips and takes the pointer.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    float _position = 1f;
    int _pointer = -1;
    Vector2 _grabScreen;
    float _grabPosition;
    Scrollbar? _bound;

    /// <summary>The moving child; anchor it at the top (vertical) or left (horizontal).</summary>
    public UiRect? Content;
    public Scrollbar? Scrollbar;
    public bool Vertical = true;

    public float Position
    {
        get => _position;
        set
        {
            _position = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
            if (Scrollbar != null) Scrollbar.SetValueWithoutNotify(_position);
        }
    }

    UiRect? Viewport => GetComponent<UiRect>();

    float Overflow()
    {
        var vp = Viewport;
        if (vp == null || Content == null) return 0f;
        float over = Vertical ? Content.Laid.Y - vp.Laid.Y : Content.Laid.X - vp.Laid.X;
        return MathF.Max(0f, over);
    }

    void Apply()
    {
        if (Content == null) return;
        float over = Overflow();
        var pos = Content.AnchoredPosition;
        if (Vertical) pos.Y = over * (1f - _position);
        else pos.X = -over * _position;
        if (pos != Content.AnchoredPosition) Content.AnchoredPosition = pos;
    }

    /// <summary>Follows the scrollbar and keeps the content in place; called by the layout pass.</summary>
    internal void Sync()
    {
        if (Scrollbar != null)
        {
            if (_bound != Scrollbar)
            {
                _bound = Scrollbar;
                Scrollbar.SetValueWithoutNotify(_position);
            }
            else if (Scrollbar.Value != _position) _position = Scrollbar.Value;
            var vp = Viewport;
            if (vp != null && Content != null)
            {
                float view = Vertical ? vp.Laid.Y : vp.Laid.X;
                float all = Vertical ? Content.Laid.Y : Content.Laid.X;
                float size = all > 0f ? Math.Clamp(view / all, 0.05f, 1f) : 1f;
                if (MathF.Abs(size - Scrollbar.Size) > 1e-4f) Scrollbar.Size = size;
            }
        }
        Apply();
    }

    bool IPointerHandler.PointerDown(UiSystem ui, int pointer, Vector2 screen)
    {
        if (Content == null) return false;
        _pointer = pointer;
        _grabScreen = screen;
        _grabPosition = _position;
        return true;
    }

    void IPointerHandler.PointerMove(UiSystem ui, int pointer, Vector2 screen)
    {
        if (pointer != _pointer) return;
        float over = Overflow();
        var vp = Viewport;
        if (over <= 0f || vp == null) return;
        float scale = vp.ScreenScale.Y > 0f ? vp.ScreenScale.Y : 1f;
        // dragging the content down (screen y grows) shows what is above: the position rises
        float delta = Vertical ? (screen.Y - _grabScreen.Y) / scale / over : -(screen.X - _grabScreen.X) / scale / over;
        Position = _grabPosition + delta;
    }

    void IPointerHandler.PointerUp(UiSystem ui, int pointer, Vector2 screen)
    {
        if (pointer == _pointer) _pointer = -1;
    }

    void IPointerHandler.PointerCancel(UiSystem ui, int pointer)
    {
        if (pointer == _pointer) _pointer = -1;
    }

    /// <summary>Mouse wheel: positive scrolls towards the top (or start).</summary>
    public void Scroll(float steps)
    {
        float over = Overflow();
        if (over <= 0f) return;
        Position = _position + (Vertical ? steps : -steps) * 120f / over;
    }
}
