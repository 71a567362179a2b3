/*
 * Drives the truck mission's screens on a headless host and checks what each button or level end
 * leaves in the settings, the panels, the reported events and the active scene. Each test builds
 * its own host with MissionRig.Start, whose callback seeds the settings before the scene reads
 * them, then calls UiManager.instance directly instead of clicking. Some results are written
 * inside the call, while panels and scene loads need frames or LevelEndPlay.Settle first.
 * UiManager.instance, GameController.instance, StaticVariable.count and TimeController.isGameOver
 * are static, so read them only after Start.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class ScreenFlowTests
{
    [Theory]
    [InlineData(0, "1")]
    [InlineData(7, "8")]
    [InlineData(39, "40")]
    public void The_scene_reads_the_stored_level_and_shows_its_number(int index, string shown)
    {
        using var host = MissionRig.Start(index);
        var ui = UiManager.instance!;
        Assert.Equal(index, ui.LevelIndex);
        Assert.Equal(shown, ui.LevelNo!.Content);
        // The event carries the zero-based index, not the number on screen: index 7 shows "8" but
        // reports Level_7.
        Assert.Contains($"Started_Level_Of_1_Level_{index}", MissionRig.Events(host));
    }

    [Fact]
    public void Coins_show_at_start()
    {
        using var host = MissionRig.Start(3, s => s.SetInt(PrefKeys.Coins, 1234));
        Assert.Equal("1234", UiManager.instance!.coinstxt!.Content);
    }

    /// <summary>
    /// Each key hides one overlay and must leave the other four alone. With Hovers4 set, only
    /// HoverTrailerTruck2 is expected inactive; HoverTanker1 belongs to none of these rows and
    /// stays visible throughout.
    /// </summary>
    [Theory]
    [InlineData("Hovers", "HoverTruck1")]
    [InlineData("Hovers2", "HoverTruck3")]
    [InlineData("Hovers4", "HoverTrailerTruck2")]
    [InlineData("Hovers7", "HoverTanker2")]
    public void A_taken_offer_hides_its_overlay_at_start(string key, string hidden)
    {
        using var host = MissionRig.Start(2, s => s.SetInt(key, 1));
        foreach (var name in new[] { "HoverTruck1", "HoverTruck3", "HoverTrailerTruck2", "HoverTanker2", "HoverTanker1" })
            Assert.Equal(name != hidden, host.World.FindAny(name)!.ActiveSelf);
    }

    /// <summary>
    /// An offer is hidden where the slot number equals the stored one. For truck 2 and tanker 3
    /// that means HoverTruck2, HoverTrailerTruck2 and HoverTanker3. Truck 6 lies outside the four
    /// slots checked, so in that row no truck overlay is hidden, only HoverTanker1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(6, 1)]
    public void The_truck_and_tanker_in_use_show_no_offer_on_their_swap_buttons(int truck, int tanker)
    {
        using var host = MissionRig.Start(12, s =>
        {
            s.SetInt(PrefKeys.CurrentVehicle, truck);
            s.SetInt(PrefKeys.CurrentTanker, tanker);
        });
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i != truck, host.World.FindAny("HoverTruck" + i)!.ActiveSelf);
            Assert.Equal(i != truck, host.World.FindAny("HoverTrailerTruck" + i)!.ActiveSelf);
            Assert.Equal(i != tanker, host.World.FindAny("HoverTanker" + i)!.ActiveSelf);
        }
    }

    [Fact]
    public void More_games_without_a_browser_tells_the_player_where_the_page_is()
    {
        using var host = MissionRig.Start(3);
        // An opener that returns false reports that no page could be opened, which must lead to a
        // notice containing the address.
        host.World.Device.SetOpener(_ => false);
        UiManager.instance!.moreapps();
        host.RunFrames(1);
        Assert.Contains(UiManager.MoreAppsDefault, AdNotice.Showing(host.World));
    }

    [Fact]
    public void Pause_shows_the_panel_hides_the_controls_and_resume_restores_them()
    {
        using var host = MissionRig.Start(12);
        // Starts above zero so that the zero asserted below can only come from PauseButton.
        StaticVariable.count = 3;
        var ui = UiManager.instance!;
        Assert.True(MissionRig.Shown(host.World, "CarController"));
        ui.PauseButton();
        Assert.True(MissionRig.Shown(host.World, "PausePannel"));
        Assert.False(MissionRig.Shown(host.World, "CarController"));
        Assert.Equal(0, StaticVariable.count);
        // Pausing leaves the time scale at 1, so the world clock keeps running behind the panel;
        // the countdown relies on the same behaviour.
        Assert.Equal(1f, host.World.Clock.TimeScale);
        ui.ResumeButton();
        Assert.False(MissionRig.Shown(host.World, "PausePannel"));
        Assert.True(MissionRig.Shown(host.World, "CarController"));
        // the truck pause reports nothing
        Assert.DoesNotContain(MissionRig.Events(host), e => e.StartsWith("Pause_", StringComparison.Ordinal));
    }

    [Fact]
    public void Restart_reloads_the_scene_by_build_index_and_reports()
    {
        using var host = MissionRig.Start(12);
        // The reload ends in a scene of the same name, so only a rise in this counter proves that
        // a load took place.
        int loads = host.World.Loader.LoadsCompleted;
        StaticVariable.count = 2;
        UiManager.instance!.RestartButton();
        Assert.Equal(0, StaticVariable.count);
        Assert.Contains("Restart_Mode_1_Level_12", MissionRig.Events(host));
        Assert.True(host.RunUntil(() => host.World.Loader.LoadsCompleted > loads, 5));
        Assert.Equal(SceneNames.TruckMission, host.World.ActiveSceneName);
        // Read through the static again after the load, so the index comes from the reloaded scene
        // and shows that the level selection survived.
        Assert.Equal(12, UiManager.instance!.LevelIndex);
    }

    [Fact]
    public void Home_loads_the_main_menu()
    {
        using var host = MissionRig.Start(12);
        StaticVariable.count = 1;
        UiManager.instance!.HomeButton();
        host.RunFrames(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.Equal(0, StaticVariable.count);
    }

    /// <summary>
    /// The stored index goes up by one and the event reports the new value: from 12, both say 13.
    /// From 39 it becomes 40, and the bike scene loads instead of another truck mission.
    /// </summary>
    [Theory]
    [InlineData(0, 1, SceneNames.TruckMission, "Next_Level_1_Level_1")]
    [InlineData(12, 13, SceneNames.TruckMission, "Next_Level_1_Level_13")]
    [InlineData(38, 39, SceneNames.TruckMission, "Next_Level_1_Level_39")]
    [InlineData(39, 40, SceneNames.BikeTransport, "Next_Level_1_Level_40")]
    public void Next_level_stores_the_following_index_and_loads_its_scene(int index, int stored, string scene, string evt)
    {
        // The bike index starts at 7 so that a reset to 0 can be told apart from being left alone.
        // Only the step out of index 39 may reset it.
        using var host = MissionRig.Start(index, s => s.SetInt(PrefKeys.SelectedLevelIndexBike, 7));
        UiManager.instance!.NextLevelButton();
        host.RunFrames(1);
        Assert.Equal(stored, host.Settings.GetInt(PrefKeys.SelectedLevelIndex));
        Assert.Equal(scene, host.World.ActiveSceneName);
        Assert.Equal(index == 39 ? 0 : 7, host.Settings.GetInt(PrefKeys.SelectedLevelIndexBike));
        Assert.Contains(evt, MissionRig.Events(host));
    }

    /// <summary>
    /// Past the last truck level the button must neither store an index nor load a scene. The event
    /// then carries the current index, 45, where the normal path reports the following one.
    /// </summary>
    [Fact]
    public void Next_on_a_level_beyond_the_fortieth_only_reports()
    {
        using var host = MissionRig.Start(45);
        int loads = host.World.Loader.LoadsCompleted;
        UiManager.instance!.NextLevelButton();
        // Gives a requested load frames in which to finish; asserting straight after the call
        // could miss it.
        host.RunFrames(2);
        Assert.Equal(45, host.Settings.GetInt(PrefKeys.SelectedLevelIndex));
        Assert.Equal(loads, host.World.Loader.LoadsCompleted);
        Assert.Contains("Next_Level_1_Level_45", MissionRig.Events(host));
    }

    /// <summary>
    /// The unlock count rises only when the finished index equals it: 3 with 3 unlocked gives 4,
    /// while replaying 3 with 7 unlocked leaves 7. The 500 coins are paid in both cases, so 120
    /// becomes 620.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 7, 7)]
    [InlineData(0, 0, 1)]
    [InlineData(39, 39, 40)]
    public void Success_pays_500_and_unlocks_only_from_the_newest_level(int index, int unlocked, int unlockedAfter)
    {
        using var host = MissionRig.Start(index, s =>
        {
            s.SetInt(PrefKeys.Coins, 120);
            s.SetInt(PrefKeys.UnlockedLevels, unlocked);
        });
        UiManager.instance!.SuccessPannel();
        // Coins and unlocks are checked before Settle, so they must be stored by the time
        // SuccessPannel returns. The panel itself is checked only after the level end has played
        // out.
        Assert.Equal(620, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Equal(unlockedAfter, host.Settings.GetInt(PrefKeys.UnlockedLevels));
        LevelEndPlay.Settle(host);
        Assert.True(MissionRig.Shown(host.World, "CompletePannel"));
        Assert.Equal("620", UiManager.instance.wincoinstxt!.Content);
        Assert.True(TimeController.isGameOver);
        Assert.Contains($"Success_Mode_1_Level_{index}", MissionRig.Events(host));
    }

    [Fact]
    public void Victory_continue_swaps_the_complete_panel_for_the_success_panel()
    {
        using var host = MissionRig.Start(11);
        var ui = UiManager.instance!;
        ui.SuccessPannel();
        LevelEndPlay.Settle(host);
        ui.victory_continue();
        Assert.False(MissionRig.Shown(host.World, "CompletePannel"));
        Assert.True(host.World.FindAny("success")!.ActiveSelf);
        // This label shows the reward alone, whereas wincoinstxt on the complete panel shows the
        // new coin total.
        Assert.Equal("500", ui.wincoinstxt2!.Content);
    }

    [Fact]
    public void Fail_shows_the_fail_panel_writes_nothing_and_reports()
    {
        // A known balance of 40 makes any payment or deduction on failure visible.
        using var host = MissionRig.Start(14, s => s.SetInt(PrefKeys.Coins, 40));
        UiManager.instance!.OnFail();
        LevelEndPlay.Settle(host);
        Assert.True(MissionRig.Shown(host.World, "FailPannel"));
        Assert.False(MissionRig.Shown(host.World, "CarController"));
        Assert.True(TimeController.isGameOver);
        Assert.Equal(40, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Contains("Fail_Mode_1_Level_14", MissionRig.Events(host));
    }

    /// <summary>
    /// With no event sender in the rig even the start event must be absent, and the success path
    /// must still reach its panel instead of stopping at the report.
    /// </summary>
    [Fact]
    public void Without_a_sender_nothing_is_reported_and_the_flow_carries_on()
    {
        using var host = MissionRig.Start(11, rig: new MissionRig { WithSender = false });
        UiManager.instance!.SuccessPannel();
        LevelEndPlay.Settle(host);
        Assert.Empty(MissionRig.Events(host));
        Assert.True(MissionRig.Shown(host.World, "CompletePannel"));
    }

    [Fact]
    public void On_level_ten_pause_hides_the_cut_scene_video_and_resume_brings_it_back_with_the_controls()
    {
        // Index 9 is level ten, whose level object holds the CanvasVideo looked up below.
        using var host = MissionRig.Start(9);
        var ui = UiManager.instance!;
        var video = GameController.instance!.level!.Find("CanvasVideo")!;
        // Switches the driving controls on first, so that the pause has them to hide and resume
        // has a shown state to restore.
        GameController.instance.CarController!.SetActive(true);
        ui.PauseButton();
        Assert.False(video.ActiveSelf);
        ui.ResumeButton();
        Assert.True(video.ActiveSelf);
        Assert.True(MissionRig.Shown(host.World, "CarController"));
    }

    /// <summary>
    /// Resume must put the crane canvas back as the pause found it, not simply show it: hidden
    /// before means hidden after. The driving controls are off beforehand and must stay off, unlike
    /// on levels where resume brings them back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_level_seven_resume_restores_the_crane_controls_the_pause_hid_not_the_driving_controls(bool shownBefore)
    {
        using var host = MissionRig.Start(6);
        var ui = UiManager.instance!;
        var crane = GameController.instance!.level!.Find("ControlCanvas")!;
        crane.SetActive(shownBefore);
        GameController.instance.CarController!.SetActive(false);
        ui.PauseButton();
        Assert.False(crane.ActiveSelf);
        ui.ResumeButton();
        Assert.Equal(shownBefore, crane.ActiveSelf);
        Assert.False(MissionRig.Shown(host.World, "CarController"));
        Assert.False(MissionRig.Shown(host.World, "PausePannel"));
        // Shown again so that the check after OnTimesUp means something in the row where the
        // canvas was hidden.
        crane.SetActive(true);
        ui.OnTimesUp();
        Assert.False(crane.ActiveSelf);
    }
}
