/*
 * Exercises SettingsStore with WritesInBackground on, where WriteIfChanged may return before the
 * file is written. The tests therefore call Flush, Save or shut the host down before they look at
 * the file, IsDirty or WriteCount. One test reads the file from a second task while the writes go
 * on, to catch partial or out-of-order versions.
 */
using System.Text.Json;

namespace Talvero.Engine.Tests;

/// <summary>Writes made away from the game thread: whole, in order, the newest last, all on disk at exit.</summary>
public sealed class SettingsBackgroundWriteTests : IDisposable
{
    readonly TestFolder _dir = new();
    string SettingsPath => _dir.File("settings.json");

    public void Dispose() => _dir.Dispose();

    SettingsStore Store() => new(SettingsPath) { WritesInBackground = true };

    /// <summary>
    /// Returns null while there is no file yet. Any other read error or broken JSON is thrown,
    /// which ends the reader task and surfaces where the test awaits it.
    /// </summary>
    static int? CoinsOnDisk(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        // a reader must never meet half a file
        using var doc = JsonDocument.Parse(data);
        return doc.RootElement.GetProperty("Coins").GetInt32();
    }

    [Fact]
    public async Task Frame_after_frame_changes_reach_the_disk_whole_in_order_and_the_newest_last()
    {
        var store = Store();
        var seen = new List<int>();
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            // Only this task adds to the list, and the test reads it after awaiting the task, so
            // no lock is needed. Values may repeat or be skipped, hence the later check for "not
            // smaller" instead of "one more".
            while (!stop.IsCancellationRequested)
                if (CoinsOnDisk(SettingsPath) is int c) seen.Add(c);
        });

        for (int coins = 1; coins <= 400; coins++)
        {
            store.SetInt("Coins", coins);
            store.WriteIfChanged();
        }
        // Save comes before the reader is stopped, and the asserts rely on the last value being on
        // disk when it returns.
        Assert.True(store.Save());
        await stop.CancelAsync();
        await reader;

        Assert.False(store.IsDirty);
        Assert.Equal(400, CoinsOnDisk(SettingsPath));
        Assert.Equal(400, new SettingsStore(SettingsPath).GetInt("Coins"));
        // an older value never lands after a newer one
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"read {seen[i]} after {seen[i - 1]}");
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void A_change_is_dirty_until_its_write_has_landed()
    {
        var store = Store();
        store.SetInt("Coins", 5);
        Assert.True(store.IsDirty);
        store.WriteIfChanged();
        // Without Flush the asserts could run before the write has landed.
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.WriteCount);

        // Ten calls with nothing new to write must leave the count at 1.
        for (int frame = 0; frame < 10; frame++) store.WriteIfChanged();
        store.Flush();
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void A_failed_background_write_keeps_the_old_file_and_save_on_quit_retries_it()
    {
        var store = Store();
        store.SetInt("Coins", 100);
        Assert.True(store.Save());
        string good = File.ReadAllText(SettingsPath);

        // A folder at the temp path blocks the write until it is deleted further down.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("Coins", 200);
        store.WriteIfChanged();
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Equal(good, File.ReadAllText(SettingsPath));
        Assert.Contains(Log.Lines(), l => l.Contains("settings not saved to " + SettingsPath, StringComparison.Ordinal));
        // Save tries again, still meets the folder and has to report the failure.
        Assert.False(store.Save());

        Directory.Delete(store.TempPath);
        Assert.True(store.Save());
        Assert.Equal(200, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void A_world_writes_in_the_background_and_everything_is_on_disk_once_it_shuts_down()
    {
        string data = _dir.File("data");
        // The host is disposed at the end of this block, before the file is read, so the last
        // value must be written by then at the latest.
        using (var host = new HeadlessHost(dataDir: data))
        {
            Assert.True(host.World.Settings.WritesInBackground);
            host.World.Scenes.Register("Empty", 0, _ => { });
            host.LoadScene("Empty");
            for (int i = 1; i <= 30; i++)
            {
                // The value changes in each of the 30 frames and ends at 30 * 500 = 15000.
                host.Settings.SetInt("Coins", i * 500);
                host.Frame();
            }
        }
        Assert.Equal(15000, new SettingsStore(Path.Combine(data, "settings.json")).GetInt("Coins"));
    }
}
