/*
 * Measures the shipped menu and showroom as laid out at given window sizes, comparing screen
 * rectangles, cover opacity and which buttons accept a click. TruckList opens the truck level list
 * with a chosen number of unlocked levels, and Bounds turns an object into its screen rectangle.
 * Rectangles are meaningful once a layout has run, so tests ask for a shown state or click before
 * they measure. Overlap is judged with IntersectsWith, and the failure texts include the
 * rectangles.
 */
using System.Drawing;
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>The shipped menu as laid out on the window: covers hide what they cover, badges stay clear.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// The unlocked count is stored before the scene loads, so the list comes up with it already in
    /// place. The value is the zero-based index of the newest open level: 3 opens levels 1 to 4.
    /// The caller disposes the host.
    /// </summary>
    static HeadlessHost TruckList(int unlocked)
    {
        var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1920, 1080);
        host.Settings.SetInt(PrefKeys.UnlockedLevels, unlocked);
        host.LoadScene(SceneNames.MainMenuIndex);
        host.RunFrames(2);
        Assert.True(host.Click("Play"));
        Assert.True(host.Click("mode1"));
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Throws if the object has no UiRect, so pass interface objects.
    /// </summary>
    static RectangleF Bounds(SceneObject o) => o.GetComponent<UiRect>()!.ScreenBounds;

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(30)]
    public void The_watch_video_badge_is_clear_of_its_lock_icon_and_of_every_newest_level_marker(int unlocked)
    {
        using var host = TruckList(unlocked);
        var list = host.World.Find("Levels1")!.GetComponent<SliderMenu>()!;
        // The clone is the live watch-video badge. It hangs under the lock cover of a level, which
        // is why its parent is searched for the lock icon.
        var badge = list.clone!;
        host.World.Ui.IsShown(badge); // lays the list out
        var b = Bounds(badge);
        Assert.False(b.IntersectsWith(Bounds(badge.Parent!.Find("LockIcon")!)));
        foreach (var slide in list.Slides)
        {
            var marker = slide!.Find("New")!;
            // Hidden markers are skipped, since an overlap with something not drawn does not
            // matter.
            if (host.World.Ui.IsShown(marker))
                Assert.False(b.IntersectsWith(Bounds(marker)), $"badge {b} over the marker of {slide.Name}");
        }
    }

    [Fact]
    public void Lock_covers_are_opaque_so_nothing_under_them_shows_through()
    {
        using var host = TruckList(3);
        var list = host.World.Find("Levels1")!.GetComponent<SliderMenu>()!;
        // An alpha below 1 would let the level button under the cover show through.
        foreach (var cover in list.Slide_Locks)
            Assert.Equal(1f, cover!.GetComponent<Image>()!.Colour.A);
        var modes = modeselction.ins!;
        // The covers of modes 2 to 4 follow the same rule as the level covers.
        foreach (var cover in new[] { modes.M2, modes.M3, modes.M4 })
            Assert.Equal(1f, cover!.GetComponent<Image>()!.Colour.A);
    }

    [Fact]
    public void A_locked_level_still_shows_its_number_beside_the_lock_clear_of_the_watch_video_badge()
    {
        using var host = TruckList(4);
        var list = host.World.Find("Levels1")!.GetComponent<SliderMenu>()!;
        var badge = list.clone!;
        host.World.Ui.IsShown(badge);
        // With 4 stored, indexes 0 to 4 are open and index 5 is the first locked one. The loop
        // covers indexes 5 to 8, which must read 6 to 9.
        for (int i = 5; i < 9; i++)
        {
            var cover = list.Slides[i]!.Find("Lock")!;
            Assert.True(host.World.Ui.IsShown(cover));
            var number = cover.Find("LockedNumber")!;
            Assert.True(host.World.Ui.IsShown(number));
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), number.GetComponent<Text>()!.Content);
            Assert.False(Bounds(number).IntersectsWith(Bounds(cover.Find("LockIcon")!)));
            Assert.False(Bounds(number).IntersectsWith(Bounds(badge)));
        }
    }

    /// <summary>The free-unlock offer beside a locked showroom model leaves the arrows to browse on clear of it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_showroom_offer_panel_keeps_clear_of_the_browsing_arrows(int width, int height)
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(width, height);
        host.LoadScene(SceneNames.PlayerSelection);
        host.RunFrames(2);
        // The first model is owned; stepping on reaches a locked one, which brings up the offer
        // panel.
        Assert.True(host.Click("Next"));
        host.RunFrames(1);
        Assert.True(host.IsShown("TruckShopPanel"));
        var offer = Bounds(host.World.Find("TruckShopPanel")!);
        // Both arrows must stay clear at each window size, or the player could not browse away
        // from the locked model.
        foreach (var arrow in new[] { "Next", "Previous" })
        {
            var a = Bounds(host.World.Find(arrow)!);
            Assert.False(a.IntersectsWith(offer), $"{arrow} {a} meets the offer {offer} at {width}x{height}");
        }
    }

    /// <summary>A dialog's dim backdrop lies over the whole top bar, so none of its buttons looks or acts selectable.</summary>
    [Theory]
    [InlineData("ShopButton", "ShopPanel")]
    [InlineData("QuitButton", "ExitPanel")]
    public void The_top_bar_buttons_lie_under_a_menu_dialog(string opener, string dialog)
    {
        using var host = new HeadlessHost(GameBoot.Setup);
        host.SetScreenSize(1280, 720);
        host.LoadScene(SceneNames.MainMenuIndex);
        host.RunFrames(2);
        Assert.True(host.Click(opener));
        Assert.True(host.IsShown(dialog));
        // Click returns false when something else lies over the button. The opener itself is in
        // the list too, so it must also stop responding once its dialog is up.
        foreach (var button in new[] { "SettingsButton", "ShopButton", "QuitButton" })
            Assert.False(host.Click(button), $"{button} takes a click over {dialog}");
        Assert.True(host.IsShown(dialog));
    }
}
