/*
 * Clicks through the shipped menu, set up by GameBoot, and checks that a tap with no other visible
 * result is still answered by a notice or a moving badge. Menu() gives an offline host with the
 * main menu loaded; the last test builds its own host because it needs the online state. Settings
 * are read as well, to show what a tap did or did not store.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>Taps in the shipped menu that change nothing stored still get an answer on screen.</summary>
public class MenuFeedbackTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Two frames run so that the menu has
    /// started before the first click.
    /// </summary>
    static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        host.LoadScene(SceneNames.MainMenuIndex);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void Free_coins_offline_says_no_video_is_available_and_grants_nothing()
    {
        using var host = Menu();
        host.Settings.SetInt(PrefKeys.Coins, 40);
        Assert.True(host.Click("ShopButton"));
        Assert.True(host.Click("Freecoins"));
        host.RunFrames(1);
        Assert.Equal(AdNotice.NoVideo, AdNotice.Showing(host.World));
        Assert.Equal(40, host.Settings.GetInt(PrefKeys.Coins));
        // Runs just past the notice's display time, after which no notice may remain.
        host.RunSeconds(AdNotice.ShowTime + 0.1);
        Assert.Null(AdNotice.Showing(host.World));
    }

    [Theory]
    [InlineData("mode5")]
    [InlineData("mode7")]
    public void A_coming_soon_mode_answers_with_its_badge_and_opens_no_list(string card)
    {
        using var host = Menu();
        Assert.True(host.Click("Play"));
        var badge = host.World.Find("ModesPanel")!.FindDeep(card)!.Find("ComingSoon")!.Transform;
        Assert.True(host.Click(card));
        // 0.08 s falls inside the badge's pulse, when its scale must exceed 1.05. Half a second
        // later the pulse is over and the scale is back at 1, to two decimals.
        host.RunSeconds(0.08);
        Assert.True(badge.LocalScale.X > 1.05f, $"badge scale {badge.LocalScale.X}");
        host.RunSeconds(0.5);
        Assert.Equal(1f, badge.LocalScale.X, 2);
        Assert.True(host.IsShown("ModesPanel"));
        for (int m = 1; m <= 4; m++) Assert.False(host.IsShown("Levels" + m));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_coming_soon_mode_button_still_stores_and_reports_its_mode(int mode)
    {
        // The host has to be online here: an offline menu does not report the mode choice itself,
        // so the event checked at the end would be missing.
        using var host = new HeadlessHost(GameBoot.Setup, offline: false);
        host.SetScreenSize(1920, 1080);
        host.LoadScene(SceneNames.MainMenuIndex);
        host.RunFrames(2);
        Assert.True(host.Click("Play"));
        host.Click("mode" + mode);
        Assert.Equal(mode, host.Settings.GetInt(PrefKeys.ModeSelect));
        Assert.Equal(mode, host.Settings.GetInt(PrefKeys.AnimatorPref));
        Assert.Contains("Selected_Mode_" + mode, Talvero.Services.AnalyticsClient.For(host.World).EventNames());
    }
}
