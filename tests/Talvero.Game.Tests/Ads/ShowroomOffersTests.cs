/*
 * Plays the vehicle showroom and follows its timed offer for a locked vehicle. Next brings up a
 * locked one and opens the offer panel, whose countdown ends in a rewarded video, or in a notice
 * when offline. The tests then check that the vehicle's stored key changes only after a full
 * video, and that leaving the showroom cancels the countdown.
 */
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game.Tests.Ads;

/// <summary>The showroom's free-unlock offer, played through the real scene.</summary>
public class ShowroomOffersTests
{
    [Theory]
    [InlineData(12.2, true)]
    [InlineData(4.0, false)]
    public void The_countdown_offer_unlocks_the_truck_on_show_only_for_a_video_watched_to_its_end(double watched, bool unlocked)
    {
        using var host = OnlineGame.Start(SceneNames.PlayerSelection);
        Assert.True(host.Click("Next"));
        Assert.True(host.IsShown("TruckShopPanel"));
        Assert.True(host.RunUntil(() => OnlineGame.Showing(host) == AdFormat.Rewarded, 6));
        Assert.False(host.IsShown("TruckShopPanel"));
        // Time counts from the video's appearance: 12.2 seconds reach its end, while 4.0 leave it
        // unfinished though it can already be closed.
        host.RunSeconds(watched);
        Assert.True(host.Click("AdClose"));
        host.RunFrames(2);
        // Comparing with the flag checks both outcomes: a stored 1 and a Select button, or neither
        // of them.
        Assert.Equal(unlocked, host.Settings.GetInt(PrefKeys.Car(1)) == 1);
        Assert.Equal(unlocked, host.IsShown("Select"));
    }

    [Fact]
    public void Offline_the_countdown_ends_with_a_no_video_message_and_the_truck_stays_locked()
    {
        using var host = OnlineGame.Start(SceneNames.PlayerSelection, online: false);
        Assert.True(host.Click("Next"));
        Assert.True(host.RunUntil(() => !host.IsShown("TruckShopPanel"), 6));
        Assert.Equal(AdNotice.NoVideo, AdNotice.Showing(host.World));
        Assert.False(host.Settings.GetInt(PrefKeys.Car(1)) == 1);
    }

    [Fact]
    public void Back_from_the_tanker_showroom_closes_its_offer_so_no_hidden_tanker_is_unlocked()
    {
        using var host = OnlineGame.Start(SceneNames.PlayerSelection);
        // Select accepts the truck and leads on to the tankers, where Next shows a locked one.
        Assert.True(host.Click("Select"));
        Assert.True(host.Click("Next"));
        Assert.True(host.IsShown("TruckShopPanel"));
        Assert.True(host.Click("Back"));
        Assert.False(host.IsShown("TruckShopPanel"));
        // As long as the other tests allow for the countdown to end, so a countdown still running
        // after Back would have started its video by now.
        host.RunSeconds(6);
        Assert.Null(OnlineGame.Showing(host));
        Assert.False(host.Settings.GetInt(PrefKeys.Tanker(1)) == 1);
        Assert.True(host.IsShown("TruckPanel"));
    }
}
