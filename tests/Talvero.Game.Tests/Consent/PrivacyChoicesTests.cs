/*
 * Boots the real game twice on one data folder to check that withdrawing consent takes effect at
 * the next start only. The first run reaches the splash, withdraws, and must go on to the menu
 * without any notice; the second must show the notice. The settings saved in the folder are the
 * only link between them.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

/// <summary>"Privacy choices" on the splash: the choice is kept for the next start and this run goes on to the menu.</summary>
public class PrivacyChoicesTests
{
    static bool NoticeShown(HeadlessHost host) =>
        host.IsShown("ConsentFallback") || host.IsShown("ConsentUnticked") || host.IsShown("ConsentTicked");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Withdrawing_on_the_splash_keeps_the_notice_away_until_the_next_start(bool agreedEarlier)
    {
        var dir = Directory.CreateTempSubdirectory("talvero-privacy").FullName;
        try
        {
            using (var host = new HeadlessHost(GameBoot.Setup, dataDir: dir))
            {
                // There are two ways to the splash: consent already stored before the load, or Ok
                // clicked on the notice below.
                if (agreedEarlier) host.Settings.SetInt(PrefKeys.ConsentAd, 1);
                host.LoadScene(SceneNames.FirstRunIndex);
                host.RunSeconds(1);
                if (!agreedEarlier) Assert.True(host.Click("Ok"));
                host.RunSeconds(1);
                Assert.True(host.Click("Withdraw"));
                Assert.Equal("Asked at next start", host.VisibleTextOf("Withdraw"));
                Assert.Equal(0, host.Settings.GetInt(PrefKeys.ConsentAd));

                bool cameBack = false;
                Assert.True(host.RunUntil(() =>
                {
                    // Evaluated again and again while the run advances, and once true it stays
                    // true, so a notice that shows only briefly is caught too. The limit of 14
                    // seconds leaves room for the 13 second countdown.
                    cameBack |= NoticeShown(host);
                    return host.World.ActiveSceneName == SceneNames.MainMenu;
                }, 14));
                Assert.False(cameBack);
            }

            // The first host's using block has ended, so it is disposed before this one opens the
            // same folder.
            using (var next = new HeadlessHost(GameBoot.Setup, dataDir: dir))
            {
                next.LoadScene(SceneNames.FirstRunIndex);
                Assert.True(next.RunUntil(() => next.IsShown("ConsentUnticked"), 3));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
