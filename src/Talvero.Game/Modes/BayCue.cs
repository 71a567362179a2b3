using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The HUD line under the countdown that tells a driver in a bay what is still missing: over the
/// lines, askew, or in and still rolling ("STOP", with a short beep as it first shows).
/// Hidden while the rig is outside every bay. Under the countdown it stands over the road ahead of
/// the chase views; looking straight down the rig and its bay fill the middle of the picture, so
/// there it sits low, just above the dashboard.
/// </summary>
public sealed class BayCue : Component
{
    public const string StopText = "STOP";
    public const string OverLinesText = "INSIDE THE LINES";
    public const string AskewText = "STRAIGHTEN UP";

    public SceneObject? Display;
    public Image? Backing;
    /// <summary>Its place in the chase views and in the top-down view (anchor, position, size).</summary>
    public (Anchor Anchor, Vector2 Position, Vector2 Size) HighPlace, LowPlace;
    public Text? Label;
    public AudioSource? Beep;
    /// <summary>The level's screen flow: the cue has nothing to say once the level is over or paused.</summary>
    public ScreenFlow? Flow;

    BayFitState _shown = BayFitState.Outside;

    public BayFitState Shown => _shown;

    bool _low;

    protected override void LateFrameTick()
    {
        bool low = VehicleSceneManager.Of(World).ActiveCamera?.View == VehicleCamera.CameraView.TopDown;
        if (low != _low && Display?.GetComponent<UiRect>() is { } rect && LowPlace.Size != Vector2.Zero)
        {
            _low = low;
            var place = low ? LowPlace : HighPlace;
            rect.Place(place.Anchor, place.Position, place.Size);
        }
        var bay = ParkingBay.Showing(World);
        var state = bay?.State ?? BayFitState.Outside;
        // parked: the goal's own image takes over
        if (state == BayFitState.Parked) state = BayFitState.Outside;
        // nor does it show through the pause, complete or fail panel
        if (Flow != null && (Flow.State is LevelState.Won or LevelState.Lost || Flow.PausePannel is { ActiveSelf: true })) state = BayFitState.Outside;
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
