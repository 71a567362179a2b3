using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The ad-backed offers of a scene. Interstitial-backed offers (level and mode unlocks, the
/// typed rewards paid by <see cref="ShowRewardVideoOfTruck"/>) grant at once when an ad could
/// be asked for; rewarded-video offers grant only when the video was watched to its end.
/// Every typed reward goes through <see cref="GiveReward"/>. Without a manager or a network
/// nothing is granted and the player is told that no video is available.
/// </summary>
public sealed class RewardedVideoAdz : Component
{
    public const string CoinsType = "Coins";
    public const string DoubleType = "2xReward";
    public const string WatchLevelType = "Watch_Level_Video";
    public const string TruckType = "Truck";
    public const string TankerType = "Tanker";
    public const int CoinsGrant = 1000;

    static readonly WorldSlot<RewardedVideoAdz> _ins = new();

    /// <summary>The offers component created last, while its scene is loaded.</summary>
    public static RewardedVideoAdz? Ins { get => LiveSlot.Of(_ins.Value); set => _ins.Value = value; }

    public IAdMediation? mediation;
    public string rewardType = "";

    protected override void OnCreated()
    {
        Ins = this;
        mediation = MediationSeam.Find(World);
    }

    bool CanAsk()
    {
        mediation ??= MediationSeam.Find(World);
        if (mediation != null && MediationSeam.Online(World)) return true;
        MediationSeam.SayUnavailable(World);
        return false;
    }

    // ---- preparing a typed reward ------------------------------------------------------

    public void LevelUnlocByReward(string type) => rewardType = type ?? "";

    public void TruckAndTrailerReward(string type)
    {
        mediation?.showInterstitial();
        rewardType = type ?? "";
    }

    // ---- interstitial-backed grants ----------------------------------------------------

    public void LevelUnlockByReward()
    {
        rewardType = WatchLevelType;
        if (!CanAsk()) return;
        mediation!.showInterstitial();
        M1LevelRewad();
    }

    public void Mode2Unlock() => ModeUnlock(M2Rewad);
    public void Mode3Unlock() => ModeUnlock(M3Rewad);
    public void Mode4Unlock() => ModeUnlock(M4Rewad);

    void ModeUnlock(Action grant)
    {
        if (!CanAsk()) return;
        mediation!.showInterstitial();
        grant();
    }

    public void ShowRewardVideoOfTruck()
    {
        if (!CanAsk()) return;
        mediation!.showInterstitial();
        GiveReward();
    }

    // ---- rewarded-video grants ---------------------------------------------------------

    public void SkipLevelReward() => Rewarded(SkipLevel);
    public void CoinsReward() => Rewarded(Coins);
    public void CashReward() => Rewarded(Cash);
    public void VictoryTotal() => Rewarded(Total);
    public void SpinReward() => Rewarded(Spin);
    public void ThusandCash() => Rewarded(Cashback);

    /// <summary>A rewarded video that pays the typed reward <paramref name="type"/> when watched to the end.</summary>
    public void WatchVideoFor(string type) => WatchVideoFor(type, null);

    /// <summary>As <see cref="WatchVideoFor(string)"/>, then runs <paramref name="paid"/> once the reward is given.</summary>
    public void WatchVideoFor(string type, Action? paid) => Rewarded(() =>
    {
        rewardType = type ?? "";
        GiveReward();
        paid?.Invoke();
    });

    void Rewarded(Action completion)
    {
        if (!CanAsk()) return;
        MediationSeam.VideoReady(World, mediation);
        // asked even when none is ready: the manager then loads the next video
        mediation!.ShowRewardedVideo(completion);
    }

    // ---- grants ------------------------------------------------------------------------

    public void M1LevelRewad()
    {
        var key = UnlockedKey(World.Settings.GetInt(PrefKeys.ModeSelect));
        if (key != null) AddSaturated(World, key, 1);
        SliderMenu.ins?.Check_Levels_Status();
    }

    public void M2Rewad() => UnlockMode(World, PrefKeys.M2);
    public void M3Rewad() => UnlockMode(World, PrefKeys.M3);
    public void M4Rewad() => UnlockMode(World, PrefKeys.M4);

    /// <summary>One more video towards a mode: its lock goes and the congratulation panel shows.</summary>
    public static void UnlockMode(World world, string key)
    {
        AddSaturated(world, key, 1);
        var modes = modeselction.ins;
        modes?.ModeUpdate();
        modes?.CongratulationPanel?.SetActive(true);
    }

    public void Coins() => AddSaturated(World, PrefKeys.CoinAmount, 100);

    public void Cash()
    {
        var s = World.Settings;
        s.SetInt(PrefKeys.VitoryCash, Saturate(2L * s.GetInt(PrefKeys.VitoryCash)));
        s.SetInt(PrefKeys.VitoryTotal, Saturate((long)s.GetInt(PrefKeys.VitoryCash) + s.GetInt(PrefKeys.VitoryCoins)));
        s.SetInt(PrefKeys.TotalEarnig, s.GetInt(PrefKeys.VitoryTotal));
    }

    public void Total()
    {
        var s = World.Settings;
        s.SetInt(PrefKeys.VitoryTotal, Saturate(2L * s.GetInt(PrefKeys.VitoryTotal)));
        s.SetInt(PrefKeys.TotalEarnig, s.GetInt(PrefKeys.VitoryTotal));
    }

    public void Cashback() => AddSaturated(World, PrefKeys.TotalEarnig, 1000);

    /// <summary>Skipping a level and the spin grant nothing.</summary>
    public void SkipLevel() { }

    public void Spin() { }

    // ---- the typed dispatch -------------------------------------------------------------

    public void GiveReward()
    {
        rewardType = GetComponent<RewardedVideoAdz>()?.rewardType ?? rewardType;
        string type = rewardType;
        if (string.IsNullOrEmpty(type)) return;
        // paid once: a stray second completion finds nothing pending
        rewardType = "";
        var first = GetComponent<RewardedVideoAdz>();
        if (first != null) first.rewardType = "";
        OfferRewards.Pay(World, type);
    }

    public static string? UnlockedKey(int mode) => mode switch
    {
        1 => PrefKeys.UnlockedLevels,
        2 => PrefKeys.UnlockedLevelsBike,
        3 => PrefKeys.UnlockedLevelsParking,
        4 => PrefKeys.UnlockedLevelsBikeParking,
        _ => null,
    };

    /// <summary>Stored counts stop at the largest integer instead of wrapping to a negative balance.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static void AddSaturated(World world, string key, int amount) =>
        world.Settings.SetInt(key, Saturate((long)world.Settings.GetInt(key) + amount));
}
