using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Keyboard and gamepad shortcuts of a mode's play screen: the pause key pauses and resumes
/// while the level runs, the reset and camera keys press those buttons while they are shown.
/// </summary>
public sealed class ModeKeys : Component
{
    public ScreenFlow? Flow;
    public SceneObject? CameraButton;
    public SceneObject? ResetButton;

    protected override void FrameTick()
    {
        var flow = Flow;
        if (flow == null || flow.Destroyed) return;
        // the settings screen over the pause panel takes the keys while it is open
        if (SettingsScreen.IsOpenIn(World)) return;
        var input = World.Input;
        bool paused = flow.PausePannel is { ActiveInHierarchy: true };
        if (input.PausePressed && flow.State is LevelState.Running or LevelState.Parked)
        {
            if (paused) flow.ResumeButton();
            else if (flow.Pause is { ActiveInHierarchy: true }) flow.PauseButton();
            return;
        }
        if (paused) return;
        if (input.ResetPressed && ResetButton is { ActiveInHierarchy: true }) ResetButton.GetComponent<Button>()?.Click();
        if (input.CameraPressed && CameraButton is { ActiveInHierarchy: true }) CameraButton.GetComponent<Button>()?.Click();
    }
}
