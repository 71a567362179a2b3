using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>A level whose file is refused, as the player meets it in the real mission scene.</summary>
public class RefusedLevelTests
{
    [Theory]
    [InlineData("{ \"name\": \"Lvl 11\", ")]
    [InlineData("{ \"name\": \"Lvl 11\", \"title\": \"ok\" }")]
    public void A_refused_level_says_so_and_leads_back_to_the_menu(string content)
    {
        var assets = Directory.CreateTempSubdirectory("talvero-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "levels"));
            File.WriteAllText(Path.Combine(assets, "levels", "Lvl 11.json"), content);
            using var host = new HeadlessHost(GameBoot.Setup, assetsDir: assets);
            host.Settings.SetInt(PrefKeys.ModeSelect, 1);
            host.Settings.SetInt(PrefKeys.SelectedLevelIndex, 10);
            host.Settings.SetInt(PrefKeys.Coins, 1234);
            host.LoadScene(SceneNames.TruckMission);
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
