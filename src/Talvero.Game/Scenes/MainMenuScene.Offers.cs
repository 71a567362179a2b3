using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class MainMenuScene
{
    /// <summary>
    /// The menu's ad-backed offers: a tap on a mode's lock opens it for an ad, free coins for a
    /// rewarded video, a medium rectangle while a picked level loads.
    /// </summary>
    static void BuildOffers(Parts p)
    {
        var offers = new SceneObject(p.World, "RewardedVideoAdz").AddComponent<RewardedVideoAdz>();
        Lock(p.Modes.M2, offers.Mode2Unlock);
        Lock(p.Modes.M3, offers.Mode3Unlock);
        Lock(p.Modes.M4, offers.Mode4Unlock);
        p.FreeCoins.OnClick += () => offers.WatchVideoFor(RewardedVideoAdz.CoinsType);
        p.Loading.AddComponent<ShowMediumRectangle>().IsShowMedium = true;
    }

    static void Lock(SceneObject? cover, Action unlock)
    {
        var b = cover?.GetComponent<Button>();
        if (b != null) b.OnClick += unlock;
    }
}
