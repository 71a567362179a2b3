/*
 * Tests MainMenuHandler and modeselction on the code-built menu of MenuRig rather than on the
 * shipped scene. A test starts a host, lets one frame run, and then calls the controllers through
 * their static instances. Results are read back from the settings store, the panels' active flags,
 * the active scene name, the log and the analytics file. Level picks store their index at once but
 * change the scene after a pause, so the timing tests step to just before and just after that
 * moment.
 */
using Talvero.Engine;
using Talvero.Services;
using static Talvero.Game.Tests.Menu.MenuRig;

namespace Talvero.Game.Tests.Menu;

public class MainMenuTests
{
    [Fact]
    public void The_menu_prepares_the_scene_and_shows_the_coins()
    {
        var rig = new MenuRig();
        using var host = new HeadlessHost(rig.Setup);
        host.Settings.SetInt("Coins", 1234);
        // A stopped clock and paused audio are set before the load, so the later assertions prove
        // that the menu itself resets them and does not merely find the defaults.
        host.World.Clock.TimeScale = 0f;
        host.World.Audio.Paused = true;
        host.LoadScene(SceneNames.MainMenu);
        Assert.Equal("1234", Panel(host, "Coins").GetComponent<Text>()!.Content);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.World.Audio.Paused);
        Assert.True(host.World.Device.SleepTimeoutNeverSleep);
        Assert.Same(host.World.FindComponent<MainMenuHandler>(), MainMenuHandler.instance);
    }

    [Fact]
    public void Tapping_an_open_menu_closes_it_and_opens_nothing_else()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        var menu = MainMenuHandler.instance!;
        // EnableMenu acts as a toggle. Opening the list hides the mode panel, and a second call
        // with the same list hides the list without bringing the mode panel or the loading screen
        // up.
        var list = List(host, 1);
        menu.EnableMenu(list);
        Assert.True(list.ActiveSelf);
        Assert.False(Panel(host, "Modes").ActiveSelf);
        menu.EnableMenu(list);
        Assert.False(list.ActiveSelf);
        Assert.False(Panel(host, "Modes").ActiveSelf);
        Assert.False(Panel(host, "Loading").ActiveSelf);
    }

    /// <summary>
    /// Columns are the mode, the zero-based level, the settings key, the pause in seconds and the
    /// target scene. Each mode has its own key, so a pick in one mode cannot overwrite the level of
    /// another.
    /// </summary>
    [Theory]
    [InlineData(1, 4, "SelectedLevelIndex", 3.0, "PlayerSelection")]
    [InlineData(2, 7, "SelectedLevelIndexBike", 4.0, "BikeTransportMode")]
    [InlineData(3, 0, "SelectedLevelIndexParking", 4.0, "TalveroParkingMode")]
    [InlineData(4, 49, "SelectedLevelIndexBikeParking", 4.0, "BikeParkingMode")]
    public void A_level_pick_stores_the_index_and_loads_the_mode_scene_after_its_pause(int mode, int level, string key,
        double pause, string scene)
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        modeselction.ins!.mode_select(mode);
        MainMenuHandler.instance!.SelectLevelOfMode(mode, level);
        Assert.Equal(level, host.Settings.GetInt(key));
        // The two runs bracket the pause. For mode 1 the scene is still the menu at 2.95 s and has
        // changed at 3.05 s.
        host.RunSeconds(pause - 0.05);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        host.RunSeconds(0.1);
        if (mode == 1)
        {
            Assert.Equal(scene, host.World.ActiveSceneName);
        }
        else
        {
            // the scenes of modes 2 to 4 are not in this build yet: the menu stays and says why
            Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
            Assert.Contains(Log.Lines(), l => l.Contains("\"" + scene + "\"", StringComparison.Ordinal));
            Assert.NotNull(MainMenuHandler.instance);
        }
    }

    [Fact]
    public void Of_two_picks_within_the_pause_the_last_index_is_stored_and_the_first_load_wins()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        var menu = MainMenuHandler.instance!;
        // The first pick is due at 3 s and the second, made at 1 s, at 4 s. The check falls at 1 +
        // 2.05 = 3.05 s, when just the first load can have happened, while the stored index is
        // already 5 because each pick writes it immediately.
        menu.SelectLevel(2);
        host.RunSeconds(1);
        menu.SelectLevel(5);
        host.RunSeconds(2.05);
        Assert.Equal(SceneNames.PlayerSelection, host.World.ActiveSceneName);
        Assert.Equal(5, host.Settings.GetInt("SelectedLevelIndex"));
    }

    [Fact]
    public void Picks_and_quitting_are_reported_to_analytics_when_a_sender_exists()
    {
        var rig = new MenuRig { WithSender = true };
        using var host = rig.Start();
        host.RunFrames(1);
        modeselction.ins!.mode_select(2);
        var menu = MainMenuHandler.instance!;
        // The event carries the index as passed: level 4 of mode 2 gives Selected_Mode_2_Level_4,
        // with no step to a one-based number.
        menu.SelectLevelBike(4);
        menu.PlayFire();
        menu.QuitGame();
        Assert.True(host.World.QuitRequested);
        var names = AnalyticsLog.EventNames(Path.Combine(host.DataDir, AnalyticsLog.FileName));
        Assert.Contains("Selected_Mode_2_Level_4", names);
        Assert.Contains("MainMenu_Play", names);
        Assert.Contains("Exit_Yes", names);
        // offline: the mode choice itself is not reported
        Assert.DoesNotContain("Selected_Mode_2", names);
    }

    [Fact]
    public void Without_a_sender_picks_still_store_and_load()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        MainMenuHandler.instance!.SelectLevel(0);
        host.RunSeconds(3.05);
        Assert.Equal(SceneNames.PlayerSelection, host.World.ActiveSceneName);
        // With no FirebaseHandler in the scene the analytics file yields no events, yet the pick
        // above was stored and its scene loaded.
        Assert.Empty(AnalyticsLog.Read(Path.Combine(host.DataDir, AnalyticsLog.FileName)));
    }

    [Fact]
    public void Quit_panel_and_main_panel_switch()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        var menu = MainMenuHandler.instance!;
        menu.QuitPannel();
        Assert.True(Panel(host, "Exit").ActiveSelf);
        // The shop is opened and the main panel hidden by hand, so that mainmenu() has both states
        // to change back.
        Panel(host, "Shop").SetActive(true);
        Panel(host, "Main").SetActive(false);
        menu.mainmenu();
        Assert.True(Panel(host, "Main").ActiveSelf);
        Assert.False(Panel(host, "Shop").ActiveSelf);
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void A_controller_of_an_unloaded_menu_reads_as_absent()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        Assert.NotNull(MainMenuHandler.instance);
        Assert.NotNull(modeselction.ins);
        // Calling delay() directly leaves the menu without the pause of a level pick, so one frame
        // later the static references must read null instead of pointing at controllers of the
        // unloaded scene.
        MainMenuHandler.instance!.delay();
        host.RunFrames(1);
        Assert.Null(MainMenuHandler.instance);
        Assert.Null(modeselction.ins);
        Assert.Null(SliderMenu.ins);
    }
}
