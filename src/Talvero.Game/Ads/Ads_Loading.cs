using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A loading-bar panel: shows the bottom-left medium rectangle while its bar fills (about
/// 7.7 s), closes itself when the bar is full and asks for an interstitial as it closes
/// (unless <see cref="H_P_F"/>).
/// </summary>
public sealed class Ads_Loading : Component
{
    public const float Rate = 0.1f * 1.3f;

    static readonly WorldSlot<Ads_Loading> _ins = new();

    /// <summary>The panel opened last.</summary>
    public static Ads_Loading? Ins { get => LiveSlot.Of(_ins.Value); set => _ins.Value = value; }

    public IAdMediation? md;
    public bool once;
    public Slider? SliderBar;
    public Text? loadingText;
    public bool H_P_F;

    protected override void OnActivated()
    {
        Ins = this;
        World.Clock.TimeScale = 1f;
        md = MediationSeam.Find(World);
        once = false;
        if (md != null && MediationSeam.Online(World)) md.ShowRectBanner(MediationHandler.RectPosition);
    }

    protected override void LateFrameTick()
    {
        if (once || SliderBar == null) return;
        SliderBar.Value += World.Clock.DeltaTime * Rate;
        float span = SliderBar.MaxValue - SliderBar.MinValue;
        float share = span > 0f ? (SliderBar.Value - SliderBar.MinValue) / span : 1f;
        int percent = (int)MathF.Round(share * 100f, MidpointRounding.AwayFromZero);
        if (loadingText != null) loadingText.Content = Percent.Label(55, percent);
        // full at the slider's own maximum, whatever range the panel gave it
        if (SliderBar.Value >= SliderBar.MaxValue)
        {
            once = true;
            Object.SetActive(false);
            SliderBar.Value = SliderBar.MinValue;
            if (loadingText != null) loadingText.Content = "0";
        }
    }

    protected override void OnDeactivated()
    {
        if (md == null) return;
        if (MediationSeam.Online(World) && !H_P_F) md.showInterstitial();
        // hidden even when the network went away while the panel was up: it must not outlive its panel
        md.HideRectBanner();
    }
}
