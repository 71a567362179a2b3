using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Scrolls the truck-mode level list towards the newest level when it opens.</summary>
public sealed class SliderMove : Component
{
    public Scrollbar? CurrentSlider;

    protected override void OnActivated() => MoveSlide();

    /// <summary>The scroll position for a truck-mode count, or null where the list stays put.</summary>
    public static float? BandValue(int t) => t switch
    {
        >= 5 and <= 7 => 0.236f,
        >= 9 and <= 11 => 0.344f,
        >= 13 and <= 15 or >= 17 and <= 19 => 0.467f,
        >= 21 and <= 23 => 0.57f,
        >= 25 and <= 27 => 0.688f,
        >= 29 and <= 31 => 0.786f,
        _ => null,
    };

    public void MoveSlide()
    {
        // the truck-mode count, whatever mode is stored
        var value = BandValue(World.Settings.GetInt(PrefKeys.UnlockedLevels));
        if (value.HasValue && CurrentSlider != null) CurrentSlider.Value = value.Value;
    }
}
