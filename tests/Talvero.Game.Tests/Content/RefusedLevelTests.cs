/*
 * Starts the game on a temporary assets folder whose "Lvl 11.json" cannot be read, once per broken
 * text for the truck and the car parking mode. The level is chosen through the settings before the
 * mode's scene loads. The notice must name the file, its button must lead to the menu within 10 s,
 * and the coins must stay as they were.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>A level whose file is refused, as the player meets it in the real mission scene.</summary>
public class RefusedLevelTests
{
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var rules in new[] { ModeTable.Truck, ModeTable.CarParking })
        {
            // This text breaks off and is not JSON; the next one is, but lacks the vehicle, start,
            // goal and route.
            data.Add(rules.Mode, "{ \"name\": \"Lvl 11\", ");
            data.Add(rules.Mode, "{ \"name\": \"Lvl 11\", \"title\": \"" + new string('t', 100) + "\" }");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_level_says_so_and_leads_back_to_the_menu(int mode, string content)
    {
        var rules = ModeTable.For(mode)!;
        var assets = Directory.CreateTempSubdirectory("talvero-assets").FullName;
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(assets, "levels", rules.LevelFolder)).FullName;
            File.WriteAllText(Path.Combine(folder, "Lvl 11.json"), content);
            using var host = new HeadlessHost(GameBoot.Setup, assetsDir: assets);
            host.Settings.SetInt(PrefKeys.ModeSelect, mode);
            // The setting counts from zero, so 10 selects "Lvl 11".
            host.Settings.SetInt(rules.SelectedLevelKey, 10);
            host.Settings.SetInt(PrefKeys.Coins, 1234);
            host.LoadScene(rules.Scene);
            host.RunFrames(3);

            Assert.True(host.IsShown(LevelRefusedNotice.MenuButtonName));
            Assert.Contains("Lvl 11.json", host.VisibleTextOf(LevelRefusedNotice.ObjectName + "/LevelRefusedDialog/Panel/Message"));
            Assert.True(host.Click(LevelRefusedNotice.MenuButtonName));
            Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.MainMenu, 10));
            Assert.Equal(1234, host.Settings.GetInt(PrefKeys.Coins));
        }
        finally { Directory.Delete(assets, true); }
    }
}
