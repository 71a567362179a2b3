/*
 * Swaps a button for a panel that slides to x 430; on the way back the panel stays visible until
 * its slide to 0 completes, and Closed then hides it and returns the button.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A panel that slides in from the edge when its button is pressed and slides back out.</summary>
public sealed class ControlPanel : Component
{
    public const float OpenX = 430f;
    public const float SlideSeconds = 1f;

    public SceneObject? controlBtn;
    public SceneObject? control_panel;
    public UiRect? controlPanel;

    public void EnableControlPanel()
    {
        controlBtn?.SetActive(false);
        control_panel?.SetActive(true);
        if (controlPanel != null) World.Tweens.MoveAnchoredX(controlPanel, OpenX, SlideSeconds);
    }

    public void DisableControlPanel()
    {
        // Without a rect there is no tween to complete, so the swap happens at once.
        if (controlPanel == null)
        {
            Closed();
            return;
        }
        World.Tweens.MoveAnchoredX(controlPanel, 0f, SlideSeconds).OnComplete(Closed);
    }

    void Closed()
    {
        control_panel?.SetActive(false);
        controlBtn?.SetActive(true);
    }
}
