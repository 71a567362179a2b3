using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Hides the on-screen steering and pedal buttons when the player turns them off (keyboard or pad
/// players); the flows still show and hide the controls as a whole.
/// </summary>
public sealed class TouchButtonsOption : Component
{
    int _version = -1;

    protected override void LateFrameTick()
    {
        var options = PlayerOptions.Of(World);
        if (options.Version == _version) return;
        _version = options.Version;
        var c = GetComponent<DrivingControls>();
        if (c == null) return;
        bool show = options.TouchButtons;
        foreach (var b in new[] { c.Left, c.Right, c.Accelerate, c.Brake, c.Handbrake })
            b?.Object.SetActive(show);
    }
}

/// <summary>
/// The pause panel's line about the clock, true to the player's setting, also when the setting is
/// changed on the settings screen opened from this panel.
/// </summary>
public sealed class PauseClockCaption : Component
{
    public Text? Label;
    public const string Runs = "The clock keeps running.";
    public const string Stops = "The clock is stopped.";

    int _version = -1;

    protected override void OnActivated() => Refresh();

    protected override void LateFrameTick()
    {
        if (PlayerOptions.Of(World).Version != _version) Refresh();
    }

    void Refresh()
    {
        var options = PlayerOptions.Of(World);
        _version = options.Version;
        if (Label != null) Label.Content = options.PauseStopsClock ? Stops : Runs;
    }
}
