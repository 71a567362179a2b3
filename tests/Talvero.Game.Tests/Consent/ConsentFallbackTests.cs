/*
 * Boots the game's own setup with a chosen assets folder and checks whether the picture notice or
 * the text notice comes up. The folder is empty, filled with truncated pictures, or the real one.
 * The text notice only appears after a delay, so the tests let simulated time pass before they
 * look. Temporary folders are deleted in a finally block, after the host declared inside the try
 * has been disposed.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

/// <summary>The first-run scene as shipped, with and without its notice picture.</summary>
public class ConsentFallbackTests
{
    static HeadlessHost Start(string assetsDir)
    {
        var host = new HeadlessHost(GameBoot.Setup, assetsDir: assetsDir);
        host.LoadScene(SceneNames.FirstRunIndex);
        return host;
    }

    [Fact]
    public void Without_its_picture_the_first_start_offers_the_text_notice_and_ok_still_leads_on()
    {
        var empty = Directory.CreateTempSubdirectory("talvero-no-pictures").FullName;
        try
        {
            using var host = Start(empty);
            host.RunSeconds(0.5);
            // Half a second in, the text is still held back; by 2 seconds in total it must have
            // replaced the picture.
            Assert.False(host.IsShown("ConsentFallback"));
            host.RunSeconds(1.5);
            Assert.True(host.IsShown("ConsentFallback"));
            Assert.False(host.World.FindAny("ConsentUnticked")!.ActiveSelf);

            host.Click("Ok");
            Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
            host.RunFrames(1);
            Assert.False(host.IsShown("ConsentFallback"));
            host.RunSeconds(13.1);
            Assert.Equal(SceneNames.MainMenu, host.World.ActiveSceneName);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void A_cut_off_notice_picture_counts_as_unreadable_and_the_text_notice_takes_over()
    {
        var assets = Directory.CreateTempSubdirectory("talvero-cut-pictures").FullName;
        try
        {
            var from = Path.Combine(HeadlessHost.FindAssetsDir(), "StreamingAssets");
            var to = Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets")).FullName;
            foreach (var file in Directory.GetFiles(from, "*.jpg"))
            {
                var bytes = File.ReadAllBytes(file);
                // Keeps the first two thirds, so 300 bytes become 200. The file exists and begins
                // like a proper picture, which makes this a different failure from a missing one.
                File.WriteAllBytes(Path.Combine(to, Path.GetFileName(file)), bytes[..(bytes.Length * 2 / 3)]);
            }
            using var host = Start(assets);
            host.RunSeconds(2.5);
            Assert.True(host.IsShown("ConsentFallback"));
            Assert.False(host.World.FindAny("ConsentUnticked")!.ActiveSelf);
            Assert.True(host.Click("Ok"));
            Assert.Equal(1, host.Settings.GetInt("ConsentAd"));
        }
        finally
        {
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void With_its_picture_the_text_notice_never_shows()
    {
        using var host = Start(HeadlessHost.FindAssetsDir());
        host.RunSeconds(5);
        Assert.True(host.World.FindAny("ConsentUnticked")!.ActiveInHierarchy);
        // ActiveSelf is the stricter check: the object itself must be off, not merely hidden by a
        // parent. Five seconds is well past the point where the fallback shows in the other tests.
        Assert.False(host.World.FindAny("ConsentFallback")!.ActiveSelf);
    }
}
