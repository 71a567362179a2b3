/*
 * Drives the settings screen as a player does, by clicking named objects and pressing keys, with a
 * frame run after each input so that the screen can react before it is checked. Results are read
 * in several places, such as the stored settings, the row's text, the audio bus and the key
 * bindings, because a change has to reach them all. The last test opens the same screen from a
 * paused mission and checks how Escape unwinds.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Settings;

/// <summary>The settings screen in the real menu and mission scenes, used with the mouse and the keyboard.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Gives a main menu that has run two frames at 1920 x 1080; the caller owns the host and
    /// disposes it.
    /// </summary>
    static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void The_menu_opens_settings_and_a_click_changes_a_value_that_is_kept()
    {
        using var host = Menu();
        Assert.True(host.Click("SettingsButton"));
        host.RunFrames(1);
        Assert.True(host.IsShown("SettingsPanel"));
        Assert.True(host.Click("SoundHeader"));
        host.RunFrames(1);
        Assert.True(host.IsShown("Music"));
        // the music row's "less" button
        var music = host.World.FindAny("Music")!;
        // Looked up inside the music row so that another row's button cannot be hit. This calls
        // the button directly, unlike host.Click by name.
        music.Find("Less")!.GetComponent<Button>()!.Click();
        host.RunFrames(1);
        Assert.Equal(90, host.Settings.GetInt(PlayerOptions.MusicKey));
        Assert.Equal("90 %", music.Find("Value")!.GetComponent<Text>()!.Content);
        Assert.Equal(0.9f, host.World.Audio.BusVolume(AudioBus.Music), 3);
        // the keyboard focus follows the click: the highlight marks the row just changed
        Assert.Equal("Music", host.World.FindComponent<SettingsScreen>()!.CurrentRow!.Name);
        Assert.True(host.Click("SettingsBack"));
        host.RunFrames(1);
        Assert.False(host.IsShown("SettingsPanel"));
    }

    [Fact]
    public void The_keyboard_moves_between_rows_changes_them_and_rebinds_a_key()
    {
        using var host = Menu();
        host.Click("SettingsButton");
        host.RunFrames(1);
        var screen = host.World.FindComponent<SettingsScreen>()!;
        host.PressKey("Tab");          // Sound
        host.RunFrames(1);
        host.PressKey("Down");         // Music
        host.RunFrames(1);
        // Left lowers the focused row, the same change the "less" button makes in the click test.
        host.PressKey("Left");
        host.RunFrames(1);
        Assert.Equal(90, PlayerOptions.Of(host.World).Get(PlayerOptions.MusicKey));

        host.PressKey("Tab");          // Controls
        host.RunFrames(1);
        host.PressKey("Tab");          // Keys: the first row is Accelerate, its first cell the first key
        host.RunFrames(1);
        // Tabs count from 0, so the three Tab presses have gone through 1 and 2 to 3.
        Assert.Equal(3, screen.CurrentTab);
        host.PressKey("Enter");
        host.RunFrames(1);
        Assert.True(screen.IsCapturing);
        host.PressKey("S");            // the brake's second key: the two swap
        host.RunFrames(2);
        Assert.False(screen.IsCapturing);
        // Accelerate's first key was Up and S belonged to Brake. Taking S hands Up to Brake's
        // second slot, so neither action loses a key and no key serves both.
        Assert.Equal("S", host.World.Controls.Key(ControlAction.Accelerate, 0));
        Assert.Equal("Up", host.World.Controls.Key(ControlAction.Brake, 1));
        // Key slots count from 0 in code but from 1 in the stored name, so slot 0 is kept under
        // Key1.
        Assert.Equal("S", host.Settings.GetString("Controls.Accelerate.Key1"));
        Assert.Contains("Brake", host.TextOf("SettingsMessage"));

        // escape while listening cancels; escape again leaves the screen
        host.PressKey("Enter");
        host.RunFrames(1);
        host.PressKey("Escape");
        host.RunFrames(1);
        Assert.False(screen.IsCapturing);
        Assert.Equal("S", host.World.Controls.Key(ControlAction.Accelerate, 0));
        host.PressKey("Escape");
        host.RunFrames(1);
        Assert.False(host.IsShown("SettingsPanel"));
    }

    [Fact]
    public void The_pause_panel_opens_settings_and_escape_there_leaves_the_game_paused()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        // Mode and level are stored before the scene loads, so that they are in place when it is
        // built.
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, 10);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        UiManager.instance!.PauseButton();
        host.RunFrames(1);
        Assert.True(host.IsShown("PausePannel"));
        Assert.True(host.Click("SettingsButton"));
        host.RunFrames(1);
        Assert.True(host.IsShown("SettingsPanel"));
        // One Escape press arrives both as the driving input's pause and as a key. Only the
        // settings screen may answer it; if the pause reacted too, the game would resume
        // underneath.
        host.Input = new DrivingInput { PausePressed = true };
        host.PressKey("Escape");
        host.RunFrames(1);
        // The input stays set until replaced, so it is cleared before the next frame to keep this
        // a single press.
        host.Input = default;
        host.RunFrames(1);
        Assert.False(host.IsShown("SettingsPanel"));
        Assert.True(host.IsShown("PausePannel"));
    }
}
