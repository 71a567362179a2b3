/*
 * Checks SettingsStore, a set of int and string values kept in one JSON file. Most tests follow
 * one path: put a file in place or set values, write with WriteIfChanged or Save, then open a
 * second store on the same path to see what really reached the disk. The rest cover when a write
 * happens, what remains after a failed one, and how damaged files are kept aside under a
 * time-stamped name while readable values are rescued. Tests that check such a name pass in a
 * fixed clock, and each test instance works in its own TestFolder, deleted on Dispose.
 */
namespace Talvero.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly TestFolder _dir = new();
    string SettingsPath => _dir.File("settings.json");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Callers put a full path into the fragment, so a line about a store in another folder does
    /// not match.
    /// </summary>
    static bool Logged(string fragment) => Array.Exists(Log.Lines(), l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Values_survive_a_restart()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 1500);
        store.SetInt("UnlockedLevels", -7);
        store.SetInt("Big", int.MaxValue);
        store.SetInt("Small", int.MinValue);
        // Quotes, a line break and a character outside ASCII must all come through the JSON
        // escaping unchanged.
        store.SetString("GameId", "talvero \"drive\" ✓\n");
        store.SetString("Empty", "");
        Assert.True(store.Save());

        var again = new SettingsStore(SettingsPath);
        Assert.Equal(1500, again.GetInt("Coins"));
        Assert.Equal(-7, again.GetInt("UnlockedLevels"));
        Assert.Equal(int.MaxValue, again.GetInt("Big"));
        Assert.Equal(int.MinValue, again.GetInt("Small"));
        Assert.Equal("talvero \"drive\" ✓\n", again.GetString("GameId"));
        Assert.True(again.HasKey("Empty"));
        // The default "x" tells a stored empty string from a missing key, which would return "x".
        Assert.Equal("", again.GetString("Empty", "x"));
        // Loading values does not count as changing them.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void Missing_keys_read_as_the_readers_default()
    {
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(42, store.GetInt("Coins", 42));
        Assert.Equal("", store.GetString("GameId"));
        Assert.Equal("fallback", store.GetString("GameId", "fallback"));
        Assert.False(store.HasKey("Coins"));
        // Opening a store and reading defaults must not create the file.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 5);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(store.HasKey("COINS"));
    }

    [Fact]
    public void Writing_the_other_kind_replaces_the_value()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("k", 3);
        store.SetString("k", "three");
        Assert.Equal("three", store.GetString("k"));
        // The text "three" is no whole number, so the int reader falls back to its default.
        Assert.Equal(9, store.GetInt("k", 9));

        store.SetInt("k", 4);
        Assert.Equal(4, store.GetInt("k"));
        // The opposite direction has no conversion: an int is not handed out as "4", the string
        // reader gets its default.
        Assert.Equal("none", store.GetString("k", "none"));
        store.Save();

        var again = new SettingsStore(SettingsPath);
        Assert.Equal(4, again.GetInt("k"));
        Assert.Equal("none", again.GetString("k", "none"));
    }

    [Fact]
    public void Writes_only_when_something_changed()
    {
        var store = new SettingsStore(SettingsPath);
        // A new store has nothing to write, so this must neither count as a write nor create a
        // file.
        store.WriteIfChanged();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(SettingsPath));

        store.SetInt("Coins", 500);
        Assert.True(store.IsDirty);
        store.WriteIfChanged();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);

        for (int frame = 0; frame < 10; frame++) store.WriteIfChanged();
        Assert.Equal(1, store.WriteCount);

        // Writing the value it already holds is not a change.
        store.SetInt("Coins", 500);
        store.WriteIfChanged();
        Assert.Equal(1, store.WriteCount);
        // With nothing to write, Save still returns true, since the disk already holds the current
        // values, and the count stays at 1.
        Assert.True(store.Save());
        Assert.Equal(1, store.WriteCount);

        store.SetInt("Coins", 1000);
        store.SetString("GameId", "a");
        store.WriteIfChanged();
        // Two keys changed between calls go out in a single write.
        Assert.Equal(2, store.WriteCount);
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void An_idle_frame_does_not_allocate()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 1);
        store.WriteIfChanged();
        // The call above does the real write; this one runs the idle path once, so one-time costs
        // of its first use stay out of the measurement.
        store.WriteIfChanged();

        // The counter covers this thread alone, so tests running in parallel do not disturb it. It
        // also means that the loop has to run on this same thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.WriteIfChanged();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, after);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Coins\": ")]
    [InlineData("\"Coins\"")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(SettingsPath, content);
        // The fixed clock makes the name of the kept file predictable: 10:11:12 UTC ends up as
        // T101112Z.
        var when = new DateTime(2026, 12, 23, 10, 11, 12, DateTimeKind.Utc);

        var store = new SettingsStore(SettingsPath, () => when);

        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.ReadProblem);
        string aside = SettingsPath + ".corrupt-20261223T101112Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        // The unreadable file is moved, not copied, so its old place is empty until the next
        // write.
        Assert.False(File.Exists(SettingsPath));
        Assert.True(Logged(aside));

        // The store works normally afterwards and leaves the kept file alone.
        store.SetInt("Coins", 50);
        Assert.True(store.Save());
        Assert.Equal(50, new SettingsStore(SettingsPath).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_second_corrupt_file_never_overwrites_the_first_one_kept()
    {
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(SettingsPath, "first bad");
        _ = new SettingsStore(SettingsPath, () => when);
        File.WriteAllText(SettingsPath, "second bad");
        // The same clock gives the same stamp, so the second file finds its name taken and must
        // get the suffix -1.
        _ = new SettingsStore(SettingsPath, () => when);

        string first = SettingsPath + ".corrupt-20260102T030405Z";
        Assert.Equal("first bad", File.ReadAllText(first));
        Assert.Equal("second bad", File.ReadAllText(first + "-1"));
    }

    [Theory]
    [InlineData("not json at all")]                       // nothing readable: would be moved aside
    [InlineData("{\"Coins\": 2500, \"Bad\": true}")]  // partly readable: a copy would be kept
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over(string content)
    {
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(SettingsPath, content);
        // every name a copy could take is in use
        string aside = SettingsPath + ".corrupt-20260102T030405Z";
        File.WriteAllText(aside, "");
        // With the bare name this takes 1000 names, the suffixes running from -1 to -999. If the
        // store tried higher numbers, it would find a free one and the test would no longer reach
        // the case it is for.
        for (int i = 1; i < 1000; i++) File.WriteAllText(aside + "-" + i, "");

        var store = new SettingsStore(SettingsPath, () => when);
        Assert.Contains("left untouched", store.ReadProblem);
        store.SetInt("Coins", 10);
        store.WriteIfChanged();
        // Save must refuse, because writing would destroy the only copy of the damaged file. The
        // new value lives in memory only, which is why the store stays dirty.
        Assert.False(store.Save());
        Assert.Equal(content, File.ReadAllText(SettingsPath));
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_is_retried_on_the_next_change()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 100);
        Assert.True(store.Save());
        string good = File.ReadAllText(SettingsPath);

        // A folder where the temp file has to go makes every write fail.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("Coins", 200);
        store.WriteIfChanged();

        Assert.True(store.IsDirty);
        Assert.Equal(good, File.ReadAllText(SettingsPath));
        Assert.True(Logged("settings not saved to " + SettingsPath));
        // The failed write does not roll back the value in memory.
        Assert.Equal(200, store.GetInt("Coins"));

        // Not retried every frame, only after another change.
        int writes = store.WriteCount;
        // The store is still dirty here, so IsDirty alone does not make WriteIfChanged try again.
        store.WriteIfChanged();
        Assert.Equal(writes, store.WriteCount);

        Directory.Delete(store.TempPath);
        // Even with the obstacle gone, nothing is written until a value changes; the SetInt below
        // is what sets off the retry.
        store.WriteIfChanged();
        Assert.Equal(good, File.ReadAllText(SettingsPath));
        store.SetInt("Coins", 300);
        store.WriteIfChanged();
        Assert.False(store.IsDirty);
        Assert.Equal(300, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the same from the background writer
    public void A_failure_between_writing_the_new_version_and_putting_it_in_place_leaves_the_old_file_whole(bool background)
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 100);
        Assert.True(store.Save());
        string good = File.ReadAllText(SettingsPath);

        // The hook is set after a first good save, so there is an old file to compare with. It
        // throws when the new version has been written but has not yet replaced the old one.
        store.BeforeReplace = (_, _) => throw new IOException("the disk went away");
        store.WritesInBackground = background;
        store.SetInt("Coins", 200);
        // The asserts follow without a Flush, so Save must have finished its attempt on return, in
        // background mode too.
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(good, File.ReadAllText(SettingsPath));
        Assert.False(File.Exists(store.TempPath), "no half version is left beside it");
        Assert.Equal(100, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void The_new_version_replaces_the_file_whole_rather_than_being_copied_into_it()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 100);
        Assert.True(store.Save());
        string good = File.ReadAllText(SettingsPath);
        // a reader holding the old file keeps reading the old version: the new one is a new file put
        // in its place, not bytes poured into the file being read (which a crash could leave half done)
        using var reader = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader's share mode permits writing and deleting, so its open handle does not block
        // the replacement on Windows.
        store.SetInt("Coins", 123456);
        Assert.True(store.Save());
        // Nothing was read through the handle before the save, so this text comes from the file it
        // opened and not from an earlier buffer.
        using var text = new StreamReader(reader);
        Assert.Equal(good, text.ReadToEnd());
        Assert.Equal(123456, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void Save_on_quit_retries_a_write_that_failed()
    {
        var store = new SettingsStore(SettingsPath);
        Directory.CreateDirectory(store.TempPath);
        store.SetString("GameId", "abc");
        store.WriteIfChanged();
        Assert.False(File.Exists(SettingsPath));
        // Save tries again although nothing changed since the failure, which WriteIfChanged would
        // not do. It returns false because the folder is still in the way.
        Assert.False(store.Save());

        Directory.Delete(store.TempPath);
        Assert.True(store.Save());
        Assert.Equal("abc", new SettingsStore(SettingsPath).GetString("GameId"));
    }

    [Fact]
    public void A_missing_data_folder_is_created_on_the_first_write()
    {
        // Neither "nested" nor "deeper" exists, so more than one folder level has to be created.
        string path = Path.Combine(_dir.Path, "nested", "deeper", "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("M2", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(path).GetInt("M2"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        Directory.CreateDirectory(SettingsPath);
        var store = new SettingsStore(SettingsPath, () => new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // A folder gets the same kind of stamped name as a damaged file, and the path becomes free
        // for the save below.
        Assert.True(Directory.Exists(SettingsPath + ".corrupt-20260506T070809Z"));
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_is_removed_at_start_and_never_read()
    {
        var first = new SettingsStore(SettingsPath);
        first.SetInt("Coins", 10);
        first.Save();
        // The leftovers carry 99 and 98 where the real file says 10, so a wrong read would show up
        // as a wrong number. Both are also cut short.
        File.WriteAllText(first.TempPath, "{\"Coins\": 99");
        File.WriteAllText(SettingsPath + ".4711.tmp", "{\"Coins\": 98");
        // The name does not begin with the settings file's name, so the clean-up must leave it
        // alone.
        File.WriteAllText(_dir.File("other.tmp"), "not ours");

        var store = new SettingsStore(SettingsPath);
        Assert.Equal(10, store.GetInt("Coins"));
        Assert.False(File.Exists(store.TempPath));
        Assert.False(File.Exists(SettingsPath + ".4711.tmp"));
        Assert.True(File.Exists(_dir.File("other.tmp")));
        Assert.True(Logged("removed " + store.TempPath));
        // A leftover temp file is logged, but it does not count as a problem with the settings
        // file itself.
        Assert.Null(store.ReadProblem);
        store.SetInt("Coins", 20);
        Assert.True(store.Save());
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(20, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void The_file_is_plain_json_with_numbers_and_strings()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 500);
        store.SetString("GameId", "tv");
        store.Save();

        // Parsed without the store, so the test pins the format on disk; GetInt32 would throw if
        // the number had been written as text.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(500, doc.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal("tv", doc.RootElement.GetProperty("GameId").GetString());
    }

    // ---- tolerant reading: one bad value never costs the others ------------------------

    [Theory]
    [InlineData("true")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("-2147483649")]
    [InlineData("null")]
    [InlineData("{\"nested\": {\"deeper\": [1, 2]}}")]
    [InlineData("[1, \"two\"]")]
    public void One_bad_value_is_dropped_alone_and_the_file_is_kept_aside(string bad)
    {
        // Three good keys follow the bad one, so the reader has to skip the whole value, nested
        // objects and arrays included, and carry on. Two of the cases are numbers outside the int
        // range: -2147483649 is one below int.MinValue.
        string content = "{\"Coins\": 1500, \"Bad\": " + bad + ", \"UnlockedLevels\": 4, \"GameId\": \"tv\", \"Car3\": 1}";
        File.WriteAllText(SettingsPath, content);

        var store = new SettingsStore(SettingsPath, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        Assert.Equal(1500, store.GetInt("Coins"));
        Assert.Equal(4, store.GetInt("UnlockedLevels"));
        Assert.Equal("tv", store.GetString("GameId"));
        Assert.Equal(1, store.GetInt("Car3"));
        Assert.False(store.HasKey("Bad"));
        // Exactly one line may report the dropped key.
        Assert.Single(Log.Lines(), l => l.Contains(SettingsPath + ": dropped \"Bad\"", StringComparison.Ordinal));
        string aside = SettingsPath + ".corrupt-20260304T050607Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("settings.json.corrupt-20260304T050607Z", store.ReadProblem);

        // The cleaned store goes to disk at the next frame, so the next start reads it whole.
        store.WriteIfChanged();
        // A different clock means that a second kept copy would get a name of its own; the last
        // assert checks that there is none.
        var again = new SettingsStore(SettingsPath, () => new DateTime(2026, 3, 5, 0, 0, 0, DateTimeKind.Utc));
        Assert.Null(again.ReadProblem);
        Assert.Equal(1500, again.GetInt("Coins"));
        // The four are Coins, UnlockedLevels, GameId and Car3; Bad has not come back.
        Assert.Equal(4, again.Count);
        Assert.False(File.Exists(SettingsPath + ".corrupt-20260305T000000Z"));
    }

    [Fact]
    public void A_file_cut_off_part_way_keeps_the_keys_before_the_cut()
    {
        // The cut falls inside the third key's name, so two complete pairs come before it and
        // Count must be 2.
        const string content = "{\"Coins\": 2500, \"M2\": 1, \"UnlockedLev";
        File.WriteAllText(SettingsPath, content);
        var store = new SettingsStore(SettingsPath, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal(2500, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("M2"));
        Assert.Equal(2, store.Count);
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".corrupt-20260304T050607Z"));
        Assert.NotNull(store.ReadProblem);
    }

    [Theory]
    [InlineData("{\"Coins\": 2500, \"M2\": 1, \"UnlockedLev")]
    [InlineData("{\"Coins\": 2500, \"Bad\": true, \"M2\": 1}")]
    public void What_could_be_read_is_on_disk_after_a_session_that_changed_nothing(string content)
    {
        File.WriteAllText(SettingsPath, content);
        var store = new SettingsStore(SettingsPath, () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.NotNull(store.ReadProblem);
        // the player quits straight away
        Assert.True(store.Save());
        // No value was set in the session, yet Save must have written the rescued ones: this store
        // reads them from the settings path and finds no problem there.
        var next = new SettingsStore(SettingsPath, () => new DateTime(2026, 3, 5, 0, 0, 0, DateTimeKind.Utc));
        Assert.Null(next.ReadProblem);
        Assert.Equal(2500, next.GetInt("Coins"));
        Assert.Equal(1, next.GetInt("M2"));
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".corrupt-20260304T050607Z"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three mark bytes are placed in front by hand, because WriteAllBytes writes just what
        // it is given.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"Coins\": 700, \"GameId\": \"tv\"}"u8]);
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(700, store.GetInt("Coins"));
        Assert.Equal("tv", store.GetString("GameId"));
        Assert.Null(store.ReadProblem);
        // The mark alone gives no reason to rewrite the file or to keep a copy of it.
        Assert.False(store.IsDirty);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("\"12345\"", 12345)]
    [InlineData("\" -40 \"", -40)]
    [InlineData("\"2147483647\"", int.MaxValue)]
    [InlineData("\"12345.5\"", 7)]
    [InlineData("\"lots\"", 7)]
    [InlineData("\"99999999999\"", 7)]
    public void A_whole_number_kept_as_text_reads_as_that_number(string stored, int expected)
    {
        File.WriteAllText(SettingsPath, "{\"Coins\": " + stored + "}");
        var store = new SettingsStore(SettingsPath);

        // The default 7 marks the cases that are not a whole int: a fraction, a word, and a number
        // too large. Spaces around the digits are accepted, so " -40 " reads as -40.
        Assert.Equal(expected, store.GetInt("Coins", 7));
        // The second read must give the same result without logging the conversion again.
        Assert.Equal(expected, store.GetInt("Coins", 7));
        int logged = Log.Lines().Count(l => l.Contains(SettingsPath + ": \"Coins\" holds the text", StringComparison.Ordinal));
        // One line is expected for a converted text, and none where the default was returned.
        Assert.Equal(expected == 7 ? 0 : 1, logged);
        Assert.Null(store.ReadProblem);
    }

    [Fact]
    public void A_win_adds_to_a_balance_kept_as_text()
    {
        File.WriteAllText(SettingsPath, "{\"Coins\": \"12345\"}");
        var store = new SettingsStore(SettingsPath);
        // The text reads as 12345, so the sum is 12845. If it fell back to 0, the save would
        // replace the balance with 500.
        store.SetInt("Coins", store.GetInt("Coins") + 500);
        store.Save();
        Assert.Equal(12845, new SettingsStore(SettingsPath).GetInt("Coins"));
    }

    [Fact]
    public void A_file_read_whole_reports_no_problem()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("Coins", 1);
        store.Save();
        Assert.Null(new SettingsStore(SettingsPath).ReadProblem);
        // A file that does not exist is a normal first start and not a read problem.
        Assert.Null(new SettingsStore(_dir.File("never-written.json")).ReadProblem);
    }
}
