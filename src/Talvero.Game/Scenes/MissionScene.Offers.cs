using Talvero.Engine;

namespace Talvero.Game;

public static partial class MissionScene
{
    public const string DoubleCoinsButton = ModeOffers.DoubleCoinsButton;

    /// <summary>
    /// The truck mission's offers: those of every level screen, and each swap button's offer
    /// overlay, which swaps in its vehicle for an ad.
    /// </summary>
    static void BuildOffers(World w, UiManager ui)
    {
        var offers = ModeOffers.Build(w, ui);
        OverlayOffers(offers, ui.ButtonsHoversTruck, "GPTruck");
        OverlayOffers(offers, ui.ButtonsHoversTrailerTruck, "GPTrailerTruck");
        OverlayOffers(offers, ui.ButtonsHoversTanker, "GPTrailer");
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
}
