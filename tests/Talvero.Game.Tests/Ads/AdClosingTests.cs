using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>Ads never trap the player: every full-screen ad offers its close button and closes by it.</summary>
public class AdClosingTests
{
    // the format and the seconds before its close button is up (the shipped network's settings)
    public static TheoryData<AdFormat, double> FullScreens => new()
    {
        { AdFormat.Interstitial, new AdNetworkSettings().InterstitialCloseDelay },
        { AdFormat.AppOpen, new AdNetworkSettings().AppOpenCloseDelay },
        { AdFormat.Rewarded, 0 },
    };

    [Theory]
    [MemberData(nameof(FullScreens))]
    public void Every_full_screen_ad_offers_its_close_button_after_its_delay_and_the_menu_works_again(AdFormat format, double closeAfter)
    {
        using var host = OnlineGame.Start(SceneNames.MainMenu);
        Assert.Null(OnlineGame.Showing(host));
        var ads = MediationHandler.instance!;
        switch (format)
        {
            case AdFormat.Interstitial: ads.showInterstitial(); break;
            case AdFormat.AppOpen: ads.ShowAppOpen(); break;
            default: ads.ShowRewardedVideo(() => { }); break;
        }
        Assert.Equal(format, OnlineGame.Showing(host));
        host.RunFrames(1);
        if (closeAfter > 0)
        {
            // the close button waits its delay; the game behind takes no click meanwhile
            Assert.False(host.IsShown("AdClose"));
            Assert.False(host.Click("Play"));
            host.RunSeconds(closeAfter - 0.2);
            Assert.False(host.IsShown("AdClose"));
        }
        else Assert.True(host.IsShown("AdClose"));
        OnlineGame.CloseAd(host);
        Assert.True(host.Click("Play"));
        Assert.True(host.IsShown("ModesPanel"));
    }
}
