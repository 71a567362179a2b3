using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Keeps a scroll view and a scrollbar in step both ways, whichever moved last. The level
/// strips use it so that a scroll position set on the scrollbar when a list opens is the one
/// the list shows.
/// </summary>
public sealed class ScrollbarLink : Component
{
    public ScrollView? View;
    public Scrollbar? Bar;
    /// <summary>Share of the content the viewport shows, for the handle's length.</summary>
    public float HandleSize = 0.2f;
    float _bar = -1f, _view = -1f;

    protected override void OnActivated()
    {
        if (Bar != null) Bar.Size = HandleSize;
        _bar = _view = -1f;
    }

    protected override void LateFrameTick()
    {
        if (View == null || Bar == null) return;
        if (Bar.Value != _bar) View.Position = Bar.Value;
        else if (View.Position != _view) Bar.SetValueWithoutNotify(View.Position);
        _bar = Bar.Value;
        _view = View.Position;
    }
}
