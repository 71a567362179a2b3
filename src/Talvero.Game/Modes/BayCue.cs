using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The HUD line under the countdown that tells a driver in a bay what is still missing: over the
/// lines, askew, or in and still rolling ("STOP", with a short beep as it first shows).
/// Hidden while the rig is outside every bay.
/// </summary>
public sealed class BayCue : Component
{
    public const string StopText = "STOP";
    public const string OverLinesText = "INSIDE THE LINES";
    public const string AskewText = "STRAIGHTEN UP";

    public SceneObject? Display;
    public Image? Backing;
    public Text? Label;
    public AudioSource? Beep;

    BayFitState _shown = BayFitState.Outside;

    public BayFitState Shown => _shown;

    protected override void LateFrameTick()
    {
        var bay = ParkingBay.Showing(World);
        var state = bay?.State ?? BayFitState.Outside;
        // parked: the goal's own image takes over
        if (state == BayFitState.Parked) state = BayFitState.Outside;
        if (state == _shown) return;
        _shown = state;
        bool show = state != BayFitState.Outside;
        if (Display != null && Display.ActiveSelf != show) Display.SetActive(show);
        if (!show) return;
        if (Label != null) Label.Content = state switch
        {
            BayFitState.Moving => StopText,
            BayFitState.Askew => AskewText,
            _ => OverLinesText,
        };
        if (Backing != null) Backing.Colour = ParkingBay.ColourOf(state).WithAlpha(0.92f);
        if (state == BayFitState.Moving) Beep?.Play();
    }
}
