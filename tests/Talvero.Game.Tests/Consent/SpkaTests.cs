/*
 * Checks the first-run scene with Spka in use, for both states of the saved "splash" setting.
 * Unset, the notice stays until Accept is called; set to 1, the splash shows at once. Either way
 * the menu loads about 4 s later. The second test builds its host from rig.Setup so that it can
 * write the setting before it loads the scene.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

public class SpkaTests
{
    [Fact]
    public void First_start_shows_the_notice_and_accept_moves_on_to_the_menu_4_s_later()
    {
        var rig = new ConsentRig { UseSpka = true };
        using var host = rig.Start();
        host.RunFrames(1);
        Assert.True(host.World.FindAny("ConsentImage")!.ActiveSelf);
        host.RunSeconds(30);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);

        rig.Spka!.Accept();
        Assert.Equal(1, host.Settings.GetInt("splash"));
        Assert.False(host.World.FindAny("ConsentImage")!.ActiveSelf);
        Assert.True(host.World.FindAny("SplashImage")!.ActiveSelf);
        Assert.False(host.World.FindAny("Event")!.ActiveSelf);
        // The two runs bracket the delay: still in the first scene 3.95 s after Accept, in the
        // menu by 4.05 s.
        host.RunSeconds(3.95);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        host.RunSeconds(0.1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void A_later_start_shows_the_splash_and_loads_the_menu_4_s_after_the_start()
    {
        var rig = new ConsentRig { UseSpka = true };
        using var host = new HeadlessHost(rig.Setup);
        host.Settings.SetInt("splash", 1);
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(1);
        Assert.False(host.World.FindAny("ConsentImage")!.ActiveSelf);
        Assert.True(host.World.FindAny("SplashImage")!.ActiveSelf);
        host.RunSeconds(3.9);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        host.RunSeconds(0.15);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.Equal(1, host.Settings.GetInt("splash"));
    }
}
