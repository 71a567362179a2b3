using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Keyboard and gamepad shortcuts of the mission screen: the pause key pauses and resumes, the
/// reset and camera keys do what the mission control panel's buttons do while that panel is shown,
/// and the engine key presses the engine button while it is up.
/// </summary>
public sealed class MissionKeys : Component
{
    public SceneObject? CameraButton;
    public SceneObject? ResetButton;

    protected override void FrameTick()
    {
        var ui = UiManager.instance;
        if (ui == null) return;
        // the settings screen over the pause panel takes the keys while it is open
        if (SettingsScreen.IsOpenIn(World)) return;
        var input = World.Input;
        if (input.PausePressed)
        {
            // only while the level runs or is paused: the result panels keep their own buttons
            bool ended = ui.CompletePannel is { ActiveInHierarchy: true } || ui.FailPannel is { ActiveInHierarchy: true }
                         || ui.success is { ActiveInHierarchy: true };
            if (!ended)
            {
                if (ui.PausePannel is { ActiveInHierarchy: true }) ui.ResumeButton();
                else if (ui.Pause is { ActiveInHierarchy: true }) ui.PauseButton();
            }
        }
        if (input.EnginePressed && ui.EngineButton is { ActiveInHierarchy: true } engine && ui.PausePannel is not { ActiveInHierarchy: true })
            engine.GetComponent<Button>()?.Click();
        bool panel = ui.ControlPanel is { ActiveInHierarchy: true } && ui.PausePannel is not { ActiveInHierarchy: true };
        if (!panel) return;
        if (input.ResetPressed) ResetButton?.GetComponent<Button>()?.Click();
        if (input.CameraPressed) CameraButton?.GetComponent<Button>()?.Click();
    }
}
