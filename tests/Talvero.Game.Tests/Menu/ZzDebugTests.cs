/*
 * Opens the main menu with UnlockedLevels at 29, clicks through Play and mode1 to the level strip,
 * then throws an exception whose message carries the scrollbar value, scroll position, content
 * offset, Level30's bounds and the button found at its centre, so the figures show in the test
 * output.
 */
using Talvero.Engine;
namespace Talvero.Game.Tests.Menu;
public class ZzDebugTests
{
    [Fact]
    public void Dbg()
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        host.Settings.SetInt("UnlockedLevels", 29);
        host.LoadScene(SceneNames.MainMenu);
        host.RunFrames(1);
        host.Click("Play"); host.Click("mode1"); host.RunFrames(2);
        var content = host.World.FindAny("Levels1")!.FindDeep("Content")!.GetComponent<UiRect>()!;
        var bar = host.World.FindAny("LevelScrollbar")!.GetComponent<Scrollbar>()!;
        var sv = host.World.FindAny("LevelStrip")!.GetComponent<ScrollView>()!;
        var l30 = host.World.Find("Level30")!.GetComponent<UiRect>()!;
        throw new Exception($"bar {bar.Value} view {sv.Position} content {content.AnchoredPosition} l30 {l30.ScreenBounds} at {host.World.Ui.ButtonAt(l30.ScreenCenter)?.Object.Name}");
    }
}
