/*
 * Stores the number even when it is outside 1 to 7, then enables the Animator at that one-based
 * position and disables the others, so 3 runs mode3; a missing button or Animator is skipped.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Plays the attention animation on exactly one of the seven mode buttons.</summary>
public sealed class modeanimator : Component
{
    public SceneObject? mode1, mode2, mode3, mode4, mode5, mode6, mode7;

    public void mode_select(int anim)
    {
        World.Settings.SetInt(PrefKeys.AnimatorPref, anim);
        if (anim < 1 || anim > 7) return;
        SceneObject?[] modes = { mode1, mode2, mode3, mode4, mode5, mode6, mode7 };
        for (int i = 0; i < modes.Length; i++)
        {
            var animator = modes[i]?.GetComponent<Animator>();
            if (animator != null) animator.Enabled = i + 1 == anim;
        }
    }
}
