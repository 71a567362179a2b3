/*
 * Starts the countdown whenever the object becomes active and ends in NoThanks, whether or not a
 * video was requested. GiveReward is handed to the ad as its callback and uses RewardType to pick
 * the showroom whose AfterWatchVideo marks the model owned.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The countdown offer on a locked showroom model: counts 5 to 0, then asks for a rewarded
/// video that unlocks the model on display, and closes.
/// </summary>
public sealed class TruckUnlock : Component
{
    public const string TruckReward = "Truck";
    public const string TankerReward = "Tanker";
    public const float Step = 0.9f;

    static readonly WorldSlot<TruckUnlock> _ins = new();

    public static TruckUnlock? ins
    {
        get => LiveSlot.Of(_ins.Value);
        set => _ins.Value = value;
    }

    public IAdMediation? mediation;
    public Text? CounterText;
    public string RewardType = "";
    Sequence? _countdown;

    protected override void OnCreated() => ins = this;

    protected override void OnActivated()
    {
        mediation = MediationSeam.Find(World);
        if (CounterText != null) CounterText.Content = "5";
        _countdown = StartSequence(Counter());
    }

    public IEnumerator<Wait> Counter()
    {
        // The 5 is already on display, so the loop writes 4 to 0, and the wait after it keeps the
        // 0 visible: six steps of 0.9 s, 5.4 s in all.
        for (int shown = 4; shown >= 0; shown--)
        {
            yield return Wait.Seconds(Step);
            if (CounterText != null) CounterText.Content = MenuAnalytics.Number(shown);
        }
        yield return Wait.Seconds(Step);
        if (mediation != null && MediationSeam.Online(World))
        {
            MediationSeam.VideoReady(World, mediation);
            mediation.ShowRewardedVideo(GiveReward);
        }
        else MediationSeam.SayUnavailable(World);
        NoThanks();
    }

    /// <summary>
    /// A RewardType matching neither constant unlocks nothing.
    /// </summary>
    public void GiveReward()
    {
        if (RewardType == TruckReward) PlayerSelection.ins?.AfterWatchVideo();
        else if (RewardType == TankerReward) TankerSelection.Instance?.AfterWatchVideo();
    }

    public void NoThanks()
    {
        // Closing early must stop the countdown, or it could still go on to request the video.
        StopSequence(_countdown);
        Object.SetActive(false);
    }
}
