using System.Drawing;
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>The notice that answers a tap (no browser, no video) lies clear of the dialog it answers.</summary>
public class NoticePlacementTests
{
    static RectangleF Bounds(SceneObject o) => o.GetComponent<UiRect>()!.ScreenBounds;

    static RectangleF NoticeBox(HeadlessHost host)
    {
        var box = host.World.FindComponent<AdNotice>()!.Box!;
        Assert.True(host.World.Ui.IsShown(box));
        return Bounds(box);
    }

    /// <summary>The title and every button of the dialog under <paramref name="root"/> that is on screen.</summary>
    static void AssertClearOf(HeadlessHost host, string root, RectangleF notice, string size)
    {
        var dialog = host.World.Find(root)!;
        Assert.True(host.World.Ui.IsShown(dialog), root + " is not shown");
        // a notice drawn as one picture has its title in the picture, above its links and buttons
        var title = dialog.GetComponentsInChildren<Text>().SingleOrDefault(t => t.Object.Name == "Title");
        if (title != null) Assert.False(notice.IntersectsWith(Bounds(title.Object)), $"the notice {notice} covers the title of {root} at {size}");
        var buttons = dialog.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons.Where(b => host.World.Ui.IsShown(b.Object)))
            Assert.False(notice.IntersectsWith(Bounds(b.Object)), $"the notice {notice} covers {b.Object.Name} of {root} at {size}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_no_browser_notice_covers_no_title_or_button_of_the_shop_or_the_quit_dialog(int width, int height)
    {
        using var host = new HeadlessHost(GameBoot.Setup, offline: false);
        host.World.Device.SetOpener(static _ => false);
        host.SetScreenSize(width, height);
        host.LoadScene(SceneNames.MainMenuIndex);
        host.RunFrames(2);
        Assert.True(host.Click("ShopButton"));
        Assert.True(host.Click("Moregames"));
        host.RunFrames(1);
        Assert.StartsWith("No browser could be opened.", AdNotice.Showing(host.World));
        string size = $"{width}x{height}";
        AssertClearOf(host, "ShopPanel", NoticeBox(host), size);

        // the address stays up long enough to copy down, so it meets the next dialog too
        Assert.True(host.Click("Close"));
        Assert.True(host.Click("Quit"));
        Assert.NotNull(AdNotice.Showing(host.World));
        AssertClearOf(host, "ExitPanel", NoticeBox(host), size);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_no_browser_notice_covers_no_link_or_button_of_the_first_run_privacy_notice(int width, int height)
    {
        using var host = new HeadlessHost(GameBoot.Setup, offline: false);
        host.World.Device.SetOpener(static _ => false);
        host.SetScreenSize(width, height);
        host.LoadScene(SceneNames.FirstRunIndex);
        host.RunFrames(2);
        Assert.True(host.Click("Privacy"));
        host.RunFrames(1);
        Assert.StartsWith("No browser could be opened.", AdNotice.Showing(host.World));
        AssertClearOf(host, "ConsentUnticked", NoticeBox(host), $"{width}x{height}");
    }
}
