/*
 * Covers menu behaviour that depends on a connection, with each host created with offline set to
 * false. The tests replace the outside world with a sender flag, a simulated reachability or a
 * recording mediation, call the menu components directly, and then inspect the event log, the
 * opened addresses or the stored unlocks.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Menu;

public class OnlineMenuTests
{
    [Fact]
    public void Online_with_a_sender_the_mode_choice_is_reported()
    {
        var rig = new MenuRig { WithSender = true };
        // The host is built from rig.Setup directly so that offline: false can be passed in.
        using var host = new HeadlessHost(rig.Setup, offline: false);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        modeselction.ins!.mode_select(3);
        var names = AnalyticsLog.EventNames(Path.Combine(host.DataDir, AnalyticsLog.FileName));
        Assert.Contains("Selected_Mode_3", names);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Shop_store_pages_open_only_while_online(bool online, int opened)
    {
        // A scene holding nothing but the shop component is enough, as the calls go straight to
        // its methods.
        using var host = new HeadlessHost(w => w.Scenes.Register("Shop", 9, world =>
            new SceneObject(world, "Shop").AddComponent<shop>()), offline: false);
        host.World.Device.SimulatedReachability = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        host.LoadScene("Shop");
        var s = host.World.FindComponent<shop>()!;
        s.moregames();
        s.rateus();
        s.FreeCoins();
        // Three calls give only two opened pages when online, and none when unreachable.
        Assert.Equal(opened, host.World.Device.OpenedUrlCount);
        if (online) Assert.Equal(ConfiguredAddress.DefaultRatePage, host.World.Device.LastOpenedUrl);
    }

    [Fact]
    public void Online_the_countdown_asks_for_a_video_whose_reward_unlocks_the_model_on_display()
    {
        var ads = new Consent.RecordingMediation();
        var rig = new ShowroomRig { Mediation = ads };
        using var host = new HeadlessHost(rig.Setup, offline: false);
        host.LoadScene(SceneNames.PlayerSelection);
        host.RunFrames(1);
        PlayerSelection.ins!.NextModleBtn();
        PlayerSelection.ins.NextModleBtn();
        // The offer closes after six steps of 0.9 s, or 5.4 s: no request yet at 5.3 s, one at
        // 5.45 s.
        host.RunSeconds(5.3);
        Assert.Equal(0, ads.RewardedRequests);
        host.RunSeconds(0.15);
        Assert.Equal(1, ads.RewardedRequests);
        Assert.False(host.World.FindAny("Offer")!.ActiveSelf);
        // the video ends after the player browsed on: the model on display is the one unlocked
        PlayerSelection.ins.NextModleBtn();
        // Invoking the stored callback by hand plays the end of the video. Model 3 is on display
        // by now, so Car3 is granted although the request was made at model 2.
        ads.PendingReward!();
        Assert.Equal(0, host.Settings.GetInt("Car2"));
        Assert.Equal(1, host.Settings.GetInt("Car3"));
    }
}
