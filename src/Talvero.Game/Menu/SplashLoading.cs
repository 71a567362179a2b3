/*
 * Advances the bar in each late frame by scaled time until it equals MaxValue, then hides the
 * object and empties the bar and label for the next activation.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A timed panel with a filling bar and no ads: full after about 8.3 s, then it hides itself.</summary>
public sealed class SplashLoading : Component
{
    public const float Rate = 0.1f * 1.2f;

    public bool once;
    public Slider? SliderBar;
    public Text? loadingText;
    int _shownPercent = -1;

    protected override void OnActivated()
    {
        // The bar grows by DeltaTime, which follows TimeScale, so a clock left at zero would hold
        // it still.
        World.Clock.TimeScale = 1f;
        once = false;
    }

    protected override void LateFrameTick()
    {
        if (once || SliderBar == null) return;
        SliderBar.Value += World.Clock.DeltaTime * Rate;
        int percent = (int)MathF.Round(SliderBar.Value * 100f, MidpointRounding.AwayFromZero);
        if (percent != _shownPercent && loadingText != null)
        {
            _shownPercent = percent;
            loadingText.Content = Percent.Label(25, percent);
        }
        if (SliderBar.Value == SliderBar.MaxValue)
        {
            once = true;
            Object.SetActive(false);
            SliderBar.Value = 0f;
            // No filling bar gives -1 percent, so the next run writes its first label.
            _shownPercent = -1;
            if (loadingText != null) loadingText.Content = "0";
        }
    }
}
