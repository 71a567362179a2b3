/*
 * Plays the shipped scenes from the first start to the missions, mostly through named buttons, and
 * checks the screens, stored values and scene changes on the way. Game() creates the host without
 * loading a scene, so that a test can first store the settings a returning player would have. A
 * click returns true when the button could really be hit, so a false result serves as proof that a
 * lock, an overlay or the scroll position is in the way. Stored level numbers are zero-based while
 * button names start at 1, so Level3 stores index 2.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>The shipped scenes, played through their buttons as a new player would.</summary>
public class MenuScenesTests
{
    /// <summary>
    /// No scene is loaded yet. Store settings first and then load, or the scene would come up
    /// without them. The caller disposes the host.
    /// </summary>
    static HeadlessHost Game()
    {
        var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        return host;
    }

    [Fact]
    public void A_new_player_goes_from_consent_through_the_menu_and_showroom_into_the_first_mission()
    {
        using var host = Game();
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(2);
        Assert.True(host.IsShown("ConsentUnticked"));
        Assert.True(host.Click("TickBox"));
        Assert.True(host.IsShown("ConsentTicked"));
        Assert.True(host.Click("Ok"));
        Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        Assert.True(host.IsShown("UserSplash"));
        // The splash takes about 13 s, so 14 s leaves a margin.
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.MainMenu, 14));

        host.RunFrames(1);
        Assert.Equal("0", host.TextOf("CoinsLabel"));
        Assert.True(host.Click("Play"));
        Assert.True(host.IsShown("ModesPanel"));
        // modes 2 to 4 are covered by their locks
        Assert.False(host.Click("mode2"));
        Assert.True(host.IsShown("Lock"));
        Assert.True(host.Click("mode1"));
        Assert.Equal(1, host.Settings.GetInt("Mode_Select"));
        Assert.True(host.IsShown("Levels1"));
        // Level 2 is still under its lock, so the click does not reach it. Later in this test the
        // same click succeeds, once level 1 has been won.
        Assert.False(host.Click("Level2"));
        Assert.True(host.Click("Level1"));
        Assert.Equal(0, host.Settings.GetInt("SelectedLevelIndex"));
        Assert.True(host.IsShown("LoadingScreen"));
        // A truck pick pauses for 3 s before the showroom loads; the rest is margin.
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.PlayerSelection, 3.2));

        host.RunFrames(2);
        Assert.Equal("$ 0", host.TextOf("Cash"));
        Assert.True(host.IsShown("Spec0"));
        // The second truck is not owned. With no cash, buying shows the low-cash text, and the
        // test must step back to the first truck before Select can choose a vehicle.
        Assert.True(host.Click("Next"));
        Assert.True(host.IsShown("Buy"));
        Assert.True(host.IsShown("TruckShopPanel"));
        Assert.True(host.Click("Buy"));
        Assert.True(host.IsShown("LowCashText"));
        Assert.True(host.Click("Previous"));
        Assert.True(host.Click("Select"));
        Assert.Equal(0, host.Settings.GetInt("CurrentVehicle"));
        Assert.True(host.IsShown("TankerPanel"));
        // The tanker panel has a button with the same name, Select. A frame is run so that the
        // next click goes to the tanker and not to the truck.
        host.RunFrames(1);
        Assert.True(host.Click("Select"));
        Assert.Equal(0, host.Settings.GetInt("CurrentTanker"));
        Assert.True(host.IsShown("Loading"));
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.TruckMission, 4));

        // the mission is won, the next level follows, and home leads back to the menu with the pay and the new level
        host.RunFrames(2);
        // The opening has to be played through before the autopilot takes the vehicle. The
        // definition and the duration both belong to level index 0, and 5 s are allowed beyond
        // that duration.
        Assert.True(Talvero.Game.Tests.LevelPlay.PlayOpening(host));
        LevelAutopilot.Attach(Talvero.Game.Tests.LevelPlay.PlayerVehicle(host), Talvero.Game.Tests.LevelPlay.Definition(0));
        Assert.True(host.RunUntil(() => Talvero.Game.Tests.LevelPlay.Complete(host), MissionScene.Durations[0] + 5));
        Assert.Equal(500, host.Settings.GetInt("Coins"));
        Assert.True(host.Click("Next"));
        // Next reloads play within the same mission scene, so the scene name stays and the stored
        // index going from 0 to 1 is what shows the advance.
        host.RunFrames(2);
        Assert.Equal(SceneNames.TruckMission, host.World.ActiveSceneName);
        Assert.Equal(1, host.Settings.GetInt("SelectedLevelIndex"));
        Assert.True(host.Click("Pause"));
        Assert.True(host.Click("Home"));
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.Equal("500", host.TextOf("CoinsLabel"));
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode1"));
        Assert.True(host.IsShown("Levels1"));
        Assert.True(host.Click("Level2"));
        Assert.Equal(1, host.Settings.GetInt("SelectedLevelIndex"));
    }

    [Fact]
    public void A_later_start_reaches_the_menu_13_s_after_the_first_scene_starts()
    {
        using var host = Game();
        // Consent already stored makes the first scene skip the consent panel and go straight to
        // the splash.
        host.Settings.SetInt("ConsentAd", 1);
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(1);
        Assert.False(host.IsShown("ConsentUnticked"));
        Assert.True(host.IsShown("UserSplash"));
        Assert.True(host.IsShown("SplashBar"));
        // One frame and 12.9 s end just short of 13 s, and the 0.2 s further down carry the clock
        // past it.
        host.RunSeconds(12.9);
        Assert.Equal(SceneNames.FirstRun, host.World.ActiveSceneName);
        Assert.False(host.IsShown("SplashBar"));
        // Consent can still be withdrawn this late. It resets the stored value to 0 but does not
        // hold up the change to the menu.
        Assert.True(host.Click("Withdraw"));
        Assert.Equal(0, host.Settings.GetInt("ConsentAd"));
        host.RunSeconds(0.2);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
    }

    [Fact]
    public void Every_level_list_has_its_mode_level_count()
    {
        using var host = Game();
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        // The same counts as in MenuRig.ListSizes; if a mode gains levels, both places have to
        // change.
        int[] sizes = { 40, 20, 50, 50 };
        for (int m = 1; m <= 4; m++)
        {
            var list = host.World.FindAny("Levels" + m)!.GetComponent<SliderMenu>()!;
            Assert.Equal(sizes[m - 1], list.Slides.Count);
            Assert.Equal(sizes[m - 1], list.Slide_Locks.Count);
            // The marker is expected as the first child, the position from which
            // MenuRig.MarkerShown reads it.
            Assert.Equal("New", list.Slides[0].GetChild(0).Name);
        }
    }

    /// <summary>
    /// Unlocked is the index of the newest level, so 29 means Level30 and 10 means Level11. With
    /// the list scrolled there, the far end named in the last column must be out of reach.
    /// </summary>
    [Theory]
    [InlineData(29, "Level30", "Level1")]
    [InlineData(10, "Level11", "Level40")]
    public void The_truck_list_opens_scrolled_to_where_the_newest_level_can_be_tapped(int unlocked, string reachable, string offScreen)
    {
        using var host = Game();
        host.Settings.SetInt("UnlockedLevels", unlocked);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode1"));
        host.RunFrames(1);
        // the desktop lays the interface out every frame it draws; here two drawn frames
        host.World.Ui.Layout();
        host.World.Ui.Layout();
        Assert.False(host.Click(offScreen));
        Assert.True(host.Click(reachable));
        Assert.Equal(unlocked, host.Settings.GetInt("SelectedLevelIndex"));
    }

    [Fact]
    public void An_unlocked_bike_parking_mode_opens_its_list_and_a_pick_plays_that_level()
    {
        using var host = Game();
        // M4 = 1 removes the lock of mode 4. The stored 2 opens levels 1 to 3, so Level3 is the
        // newest that can be tapped.
        host.Settings.SetInt("M4", 1);
        host.Settings.SetInt("UnlockedLevelsBikeParking", 2);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode4"));
        Assert.True(host.IsShown("Levels4"));
        Assert.True(host.Click("Level3"));
        Assert.Equal(2, host.Settings.GetInt("SelectedLevelIndexBikeParking"));
        // Modes 2 to 4 pause for 4 s before their scene loads.
        host.RunSeconds(4.2);
        Assert.Equal(SceneNames.BikeParking, host.World.ActiveSceneName);
        // The picked index must arrive in both the interface and the controller of the new scene,
        // or the wrong level would be played.
        Assert.Equal(2, UiManagerBikeParking.instance!.LevelIndexBikeParking);
        Assert.True(GameControllerBikeParking.instance!.LevelObject(2)!.ActiveSelf);
    }

    [Fact]
    public void A_car_parking_pick_plays_that_level_and_its_win_shows_in_the_list()
    {
        using var host = Game();
        host.Settings.SetInt("M3", 1);
        host.Settings.SetInt("UnlockedLevelsParking", 2);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode3"));
        Assert.True(host.Click("Level3"));
        host.RunSeconds(4.2);
        Assert.Equal(SceneNames.CarParking, host.World.ActiveSceneName);
        host.RunFrames(2);
        Assert.Equal("3", host.TextOf("LevelNo"));
        Assert.True(GameControllerParking.instance!.LevelObject(2)!.ActiveSelf);

        // The win is triggered directly instead of by driving. Winning index 2, the newest level,
        // raises the stored progress from 2 to 3.
        UiManagerParking.instance!.SuccessPannel();
        Assert.Equal(3, host.Settings.GetInt("UnlockedLevelsParking"));
        // The end-of-level sequence has to settle before the Home button is clicked.
        LevelEndPlay.Settle(host);
        Assert.True(host.Click("Home"));
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode3"));
        // levels 1 to 4 open now, level 5 still locked
        Assert.True(host.Click("Level4"));
        Assert.False(host.Click("Level5"));
    }
    [Theory]
    [InlineData(1, "trailer")]
    [InlineData(2, "vehicle")]
    [InlineData(3, "car")]
    [InlineData(4, "crash")]
    public void The_loading_tip_speaks_of_the_mode_being_loaded(int mode, string word)
    {
        using var host = Game();
        // Modes 2 to 4 are unlocked in each case, so that their cards take the click; mode 1 has
        // no such key.
        for (int m = 2; m <= 4; m++) host.Settings.SetInt("M" + m, 1);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode" + mode));
        Assert.True(host.Click("Level1"));
        Assert.True(host.IsShown("LoadingHint"));
        // the overlay covers the whole menu, the settings button with it
        Assert.False(host.Click("SettingsButton"));
        // Read while the loading overlay is up, right after the pick, since the tip goes away with
        // the menu scene.
        string tip = host.TextOf("LoadingHint")!;
        Assert.Contains(word, tip, StringComparison.OrdinalIgnoreCase);
        // a trailer belongs to the truck missions only
        if (mode != 1) Assert.DoesNotContain("trailer", tip, StringComparison.OrdinalIgnoreCase);
    }
}
