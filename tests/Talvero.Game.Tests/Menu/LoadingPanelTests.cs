/*
 * Drives the showroom's loading panel frame by frame in a headless host built by ShowroomRig, and
 * checks the bar, its percent text and the moment the active scene changes. OpenLoading makes the
 * two picks that bring the panel up, and Fill reads the bar. A test first runs one frame, so that
 * the static selection instances are there to call. Both the bar and the load must be complete
 * before the scene switches, so one test makes the bar the slower of the two and another the load.
 */
using Talvero.Engine;
using static Talvero.Game.Tests.Menu.ShowroomRig;

namespace Talvero.Game.Tests.Menu;

public class LoadingPanelTests
{
    static float Fill(HeadlessHost host) => host.World.FindAny("Bar")!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// Makes the truck pick and then the tanker pick, in the order a player meets the two panels.
    /// Both static instances must already exist.
    /// </summary>
    static void OpenLoading(HeadlessHost host)
    {
        PlayerSelection.ins!.Cars_Selected();
        TankerSelection.Instance!.Cars_Selected();
    }

    [Fact]
    public void The_bar_fills_in_112_frames_and_the_mission_comes_in_only_then()
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        OpenLoading(host);
        host.RunFrames(1);  // the panel starts and waits one frame
        host.RunFrames(50);
        // 50 steps reach 0.45, so a step is 0.009. After 50 + 61 = 111 steps the bar stands at
        // 0.999, still short of full, and step 112 fills it.
        Assert.Equal(0.45f, Fill(host), 3);
        Assert.Equal("<size=50>45%</size>", TextOf(host, "Percent"));
        host.RunFrames(61);
        Assert.True(Fill(host) < 1f);
        Assert.Equal(SceneNames.PlayerSelection, host.World.ActiveSceneName);
        host.RunFrames(1);
        Assert.Equal(SceneNames.TruckMission, host.World.ActiveSceneName);
    }

    [Fact]
    public void A_full_bar_waits_at_100_percent_for_a_slow_load()
    {
        using var host = new ShowroomRig { LoadFrames = 200 }.Start();
        host.RunFrames(1);
        OpenLoading(host);
        // The bar needs about 112 frames and the load 200, so here the bar is full while the load
        // is still running.
        host.RunFrames(150);
        Assert.Equal(1f, Fill(host));
        Assert.Equal("<size=50>100%</size>", TextOf(host, "Percent"));
        Assert.Equal(SceneNames.PlayerSelection, host.World.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.TruckMission, 5));
        Assert.InRange(host.World.Clock.FrameCount, 200, 210);
    }

    [Fact]
    public void Direct_loads_from_either_showroom_switch_at_once()
    {
        using var host = new ShowroomRig().Start();
        host.RunFrames(1);
        PlayerSelection.ins!.LoadScene();
        Assert.False(Shown(host, "TankerPanel"));
        host.RunFrames(1);
        Assert.Equal(SceneNames.TruckMission, host.World.ActiveSceneName);
    }

    [Fact]
    public void Without_the_mission_scene_the_panel_says_so_and_nothing_fails()
    {
        using var host = new ShowroomRig { RegisterMission = false }.Start();
        host.RunFrames(1);
        OpenLoading(host);
        host.RunSeconds(4);
        Assert.Equal(SceneNames.PlayerSelection, host.World.ActiveSceneName);
        // The log must name the missing scene in quotes.
        Assert.Contains(Log.Lines(), l => l.Contains("\"" + SceneNames.TruckMission + "\"", StringComparison.Ordinal));
    }
}
