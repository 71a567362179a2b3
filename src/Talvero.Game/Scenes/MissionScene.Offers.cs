using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class MissionScene
{
    public const string DoubleCoinsButton = "DoubleCoins";

    /// <summary>
    /// The mission's ad-backed offers: each swap button's offer overlay swaps in its vehicle for
    /// an ad, the complete panel doubles the coins for a rewarded video, and the complete and
    /// fail panels ask for an interstitial as they open.
    /// </summary>
    static void BuildOffers(World w, UiManager ui)
    {
        var offers = new SceneObject(w, "RewardedVideoAdz").AddComponent<RewardedVideoAdz>();
        OverlayOffers(offers, ui.ButtonsHoversTruck, "GPTruck");
        OverlayOffers(offers, ui.ButtonsHoversTrailerTruck, "GPTrailerTruck");
        OverlayOffers(offers, ui.ButtonsHoversTanker, "GPTrailer");
        ui.CompletePannel?.AddComponent<Show_Admob_InterstitialAd>();
        ui.FailPannel?.AddComponent<Show_Admob_InterstitialAd>();
        if (ui.CompletePannel?.Find("Panel") is { } panel) DoubleCoins(panel, offers);
    }

    /// <summary>Overlays 1 to 3 of a column start the offer of their vehicle; vehicle 0 has none.</summary>
    static void OverlayOffers(RewardedVideoAdz offers, List<SceneObject?> overlays, string prefix)
    {
        for (int i = 1; i < overlays.Count && i <= 3; i++)
        {
            var button = overlays[i]?.GetComponent<Button>();
            if (button == null) continue;
            string type = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            button.OnClick += () =>
            {
                offers.LevelUnlocByReward(type);
                offers.ShowRewardVideoOfTruck();
            };
        }
    }

    /// <summary>Beside the panel's coin line: a video doubles the balance, once per level, and the coins fly in.</summary>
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
