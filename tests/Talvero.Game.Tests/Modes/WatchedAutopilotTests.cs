/*
 * Plays one level of each mode from scene load to its complete panel with WatchedAutopilot at the
 * controls, while the test presses only the engine and task buttons a player would press.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The autopilot the window offers for watching levels: it takes whatever each mode hands the player.</summary>
public class WatchedAutopilotTests
{
    public static TheoryData<int, int> Levels() => new()
    {
        { ModeTable.Truck.Mode, 1 },
        { ModeTable.CarParking.Mode, 0 },
        { ModeTable.BikeTransport.Mode, 17 }, // two cars, one after the other
        { ModeTable.BikeParking.Mode, 29 },
    };

    /// <summary>
    /// A mode that matches none of the first three falls through to BikeParking.
    /// </summary>
    static ModeRules Rules(int mode) => mode == ModeTable.Truck.Mode ? ModeTable.Truck
        : mode == ModeTable.CarParking.Mode ? ModeTable.CarParking
        : mode == ModeTable.BikeTransport.Mode ? ModeTable.BikeTransport : ModeTable.BikeParking;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_plays_to_its_complete_panel_with_only_the_player_s_own_buttons_pressed(int mode, int level)
    {
        var rules = Rules(mode);
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        // Attached before the scene loads, so it has to pick up the vehicle by itself once the
        // level hands one over.
        WatchedAutopilot.Follow(host.World);
        host.Settings.SetInt(PrefKeys.ModeSelect, rules.Mode);
        host.Settings.SetInt(rules.SelectedLevelKey, level);
        host.LoadScene(rules.Scene);
        host.RunFrames(2);
        // The buttons are pressed inside the condition because they can appear at any time during
        // the level.
        bool done = host.RunUntil(() =>
        {
            if (host.IsShown(LevelPlay.EngineButtonName)) host.Click(LevelPlay.EngineButtonName);
            LevelPlay.PressTaskButtons(host);
            return (host.World.FindComponent<ScreenFlow>()?.CompletePannel ?? UiManager.instance?.CompletePannel) is { ActiveInHierarchy: true };
        }, rules.DurationOf(level) + 30);
        Assert.True(done, $"{rules.Scene} level {level + 1} not complete");
    }
}
