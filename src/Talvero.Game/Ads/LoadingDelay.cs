using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A timed panel whose bar fills at a fixed rate; when full it may ask for an interstitial,
/// grant a reward (a mode unlock or the offers' pending reward) and reveal a next button.
/// What it does is set per panel.
/// </summary>
public sealed class LoadingDelay : Component
{
    public const float DefaultLoadingTime = 1.2f;
    public const float FastLoadingTime = 8f;
    public const float NextDelay = 2f;

    public IAdMediation? md;
    public bool once;
    public Slider? SliderBar;
    public Text? loadingText;
    public bool IsMediumRactangle, IsMediumOnPanel, IsInterStitial, IsRewardVideo;
    public bool M2, M3, M4;
    public bool Next;
    public SceneObject? NextButton;
    public float Loading_Time = DefaultLoadingTime;

    protected override void OnCreated() => World.Clock.TimeScale = 1f;

    protected override void OnActivated()
    {
        World.Clock.TimeScale = 1f;
        md = MediationSeam.Find(World);
        once = false;
        if (md == null || !MediationSeam.Online(World)) return;
        if (IsInterStitial) Loading_Time = FastLoadingTime;
        if (IsMediumRactangle) md.ShowRectBanner(MediationHandler.RectPosition);
    }

    protected override void LateFrameTick()
    {
        if (once || SliderBar == null) return;
        SliderBar.Value += World.Clock.DeltaTime * 0.1f * Loading_Time;
        float span = SliderBar.MaxValue - SliderBar.MinValue;
        float share = span > 0f ? (SliderBar.Value - SliderBar.MinValue) / span : 1f;
        if (loadingText != null) loadingText.Content = Percent.Label(25, (int)MathF.Round(share * 100f, MidpointRounding.AwayFromZero));
        if (SliderBar.Value < SliderBar.MaxValue) return;
        if (md != null && MediationSeam.Online(World))
        {
            if (IsInterStitial) md.showInterstitial();
            if (IsRewardVideo)
            {
                md.showInterstitial();
                GiveRewar();
            }
        }
        once = true;
        SliderBar.Value = SliderBar.MinValue;
        if (loadingText != null) loadingText.Content = "0";
        if (md != null && IsMediumRactangle && !IsMediumOnPanel) Loading_Time = DefaultLoadingTime;
        Object.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        Loading_Time = DefaultLoadingTime;
        if (Next) Invoke(On, NextDelay);
        if (md != null && IsMediumRactangle && !IsMediumOnPanel) md.HideRectBanner();
    }

    /// <summary>The reward of a full reward panel: the first mode option set, else the offers' pending reward.</summary>
    public void GiveRewar()
    {
        if (M2) RewardedVideoAdz.UnlockMode(World, PrefKeys.M2);
        else if (M3) RewardedVideoAdz.UnlockMode(World, PrefKeys.M3);
        else if (M4) RewardedVideoAdz.UnlockMode(World, PrefKeys.M4);
        else RewardedVideoAdz.Ins?.GiveReward();
    }

    public void On() => NextButton?.SetActive(true);
}
