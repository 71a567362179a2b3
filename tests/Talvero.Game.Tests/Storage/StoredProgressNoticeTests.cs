/*
 * Writes a settings.json by hand, starts the real game on that folder and checks whether the
 * notice strip appears. WithSettings owns the folder and the host, so a test body only loads a
 * scene, runs frames and reads the strip. One case holds a value that cannot be used and follows
 * the strip from the first screen to the menu; the other holds only readable values and expects no
 * strip.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Storage;

/// <summary>What a player sees when the stored progress could not be read in full.</summary>
public class StoredProgressNoticeTests
{
    const string Strip = StoredProgressNotice.StripName;

    static void WithSettings(string content, Action<HeadlessHost> test)
    {
        var dir = Directory.CreateTempSubdirectory("talvero-notice").FullName;
        try
        {
            // The file has to exist before the host is built on the folder, because the test is
            // about what gets read from it.
            File.WriteAllText(Path.Combine(dir, "settings.json"), content);
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes the folder under it.
            using var host = new HeadlessHost(GameBoot.Setup, dataDir: dir);
            test(host);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_dropped_value_is_told_once_on_the_first_screen_and_the_rest_of_the_progress_plays_on()
    {
        // UnlockedLevels holds true, the value that gets dropped, while Coins beside it must still
        // read 900.
        WithSettings("{\"Coins\": 900, \"UnlockedLevels\": true, \"ConsentAd\": 1}", host =>
        {
            host.LoadScene(SceneNames.FirstRunIndex);
            host.RunFrames(2);
            Assert.True(host.IsShown(Strip));
            Assert.Contains("could not be read", host.VisibleTextOf(Strip));
            Assert.Contains("settings.json.corrupt-", host.VisibleTextOf(Strip));
            Assert.Equal(900, host.Settings.GetInt("Coins"));

            // Half a second past ShowSeconds leaves room for the strip to go away.
            host.RunSeconds(StoredProgressNotice.ShowSeconds + 0.5);
            Assert.False(host.IsShown(Strip));

            // the menu of the same run does not repeat it
            Assert.True(host.RunUntil(() => host.World.ActiveSceneName == SceneNames.MainMenu, 20));
            host.RunFrames(2);
            Assert.False(host.IsShown(Strip));
        });
    }

    [Fact]
    public void Progress_read_whole_shows_no_notice()
    {
        WithSettings("{\"Coins\": 900, \"ConsentAd\": 1}", host =>
        {
            host.LoadScene(SceneNames.MainMenuIndex);
            host.RunFrames(2);
            Assert.False(host.IsShown(Strip));
        });
    }
}
