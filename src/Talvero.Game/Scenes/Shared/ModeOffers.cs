using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The ad-backed offers every mode's level screen carries: the complete and fail panels ask
/// for an interstitial as they open, and the complete panel doubles the coins for a rewarded
/// video, once per level, with the coins flying into its balance.
/// </summary>
public static class ModeOffers
{
    public const string DoubleCoinsButton = "DoubleCoins";

    /// <summary>Adds the offers to a level screen built with its panels; returns the scene's offers component.</summary>
    public static RewardedVideoAdz Build(World w, ScreenFlow flow)
    {
        var offers = new SceneObject(w, "RewardedVideoAdz").AddComponent<RewardedVideoAdz>();
        flow.CompletePannel?.AddComponent<Show_Admob_InterstitialAd>();
        flow.FailPannel?.AddComponent<Show_Admob_InterstitialAd>();
        if (flow.CompletePannel?.Find("Panel") is { } panel) DoubleCoins(panel, offers);
        return offers;
    }

    /// <summary>Beside the panel's coin line (0, -60 from its centre).</summary>
    static void DoubleCoins(SceneObject panel, RewardedVideoAdz offers)
    {
        var b = UiFactory.Button(panel, DoubleCoinsButton, "2x COINS", Anchor.Center, new Vector2(370, -60), new Vector2(280, 96),
            ButtonStyle.Success, UiIcon.Video);
        b.OnClick += () => offers.WatchVideoFor(RewardedVideoAdz.DoubleType, () => b.Object.SetActive(false));
        var coins = panel.AddComponent<CoinsAnimation>();
        coins.CoinParent = CoinsEffect.Build(panel, Vector2.Zero, new Vector2(0, -60), 8, new Vector2(300, 140), 72);
        coins.CoinNo = 8;
    }
}
