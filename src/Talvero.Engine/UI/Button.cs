using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A pressable control. Press, release and click reach the handlers in the input step at
/// the start of a frame. While held it draws darker and at 95 % size; it lets go when the
/// pointer slides off it, when it stops being interactable or when its object is switched off.
/// A release over the button is a click.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    bool _interactable = true;
    int _pointer = -1;

    public event Action? OnClick;
    public event Action? OnPress;
    public event Action? OnRelease;

    /// <summary>The image that darkens when pressed; the object's own image when not set.</summary>
    public Image? TargetGraphic;
    public float PressedScale = 0.95f;
    public Colour PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Colour DisabledTint = new(0.7f, 0.7f, 0.7f, 0.55f);

    public bool IsHeld { get; private set; }
    /// <summary>Clicks received so far.</summary>
    public int ClickCount { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) LetGo();
        }
    }

    /// <summary>Runs the click handlers as if the player had clicked.</summary>
    public void Click()
    {
        ClickCount++;
        var ui = World.Ui;
        ui.LastClicked = this;
        ui.Raise(OnClick);
        ui.RaiseClicked(this);
    }

    internal Image? Graphic => TargetGraphic ?? GetComponent<Image>();

    protected override void OnDeactivated() => LetGo();

    void LetGo()
    {
        if (!IsHeld) return;
        IsHeld = false;
        _pointer = -1;
        MarkRect();
        if (ObjectOrNull != null) World.Ui.Raise(OnRelease);
    }

    void MarkRect()
    {
        var r = ObjectOrNull?.GetComponent<UiRect>();
        if (r != null) r.Dirty = true;
    }

    bool IPointerHandler.PointerDown(UiSystem ui, int pointer, Vector2 screen)
    {
        if (!_interactable || IsHeld) return false;
        IsHeld = true;
        _pointer = pointer;
        MarkRect();
        ui.RaisePressed(this);
        ui.Raise(OnPress);
        return true;
    }

    void IPointerHandler.PointerMove(UiSystem ui, int pointer, Vector2 screen)
    {
        if (!IsHeld || pointer != _pointer) return;
        if (ui.HandlerAt(screen) != this) LetGo();
    }

    void IPointerHandler.PointerCancel(UiSystem ui, int pointer)
    {
        if (pointer == _pointer) LetGo();
    }

    void IPointerHandler.PointerUp(UiSystem ui, int pointer, Vector2 screen)
    {
        if (!IsHeld || pointer != _pointer) return;
        bool over = ui.HandlerAt(screen) == this;
        LetGo();
        if (over && _interactable && IsActiveAndEnabled) Click();
    }
}
