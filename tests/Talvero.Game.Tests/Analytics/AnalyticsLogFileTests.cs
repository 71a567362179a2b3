/*
 * Checks how AnalyticsClient numbers its events on disk when several clients use the same log,
 * which is how a new run of the game is played out here. Events go in through LogEvent and come
 * back through AnalyticsLog, while tests that look at the raw file call Flush first. Numbering has
 * to continue across clients, after a damaged last line and through rotation into numbered older
 * files.
 */
using Talvero.Engine.Tests;
using Talvero.Services;

namespace Talvero.Game.Tests;

/// <summary>The analytics log on disk across runs: numbering that carries on, and a bounded size.</summary>
public sealed class AnalyticsLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share a log.
    /// </summary>
    readonly TestFolder _dir = new();
    string LogPath => _dir.File(AnalyticsLog.FileName);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call makes a new client on the same path, standing for another run; what it knows of
    /// earlier events comes from the log.
    /// </summary>
    AnalyticsClient Client(long maxBytes = AnalyticsClient.DefaultMaxLogBytes) =>
        new(LogPath, DependencyCheckMode.Immediate) { MaxLogBytes = maxBytes };

    static List<long> Seqs(string path) => AnalyticsLog.Read(path).Select(e => e.Seq).ToList();

    [Fact]
    public void Seq_carries_on_from_the_last_run()
    {
        var first = Client();
        first.LogEvent("MainMenu_Play");
        first.LogEvent("Started_Level_Of_1_0");
        first.LogEvent("Success_Mode_1_Level_0");

        // The first client is neither flushed nor closed, yet its three events must be counted, so
        // this one gets number 4.
        var second = Client();
        second.LogEvent("MainMenu_Play");
        Assert.Equal(new long[] { 1, 2, 3, 4 }, Seqs(LogPath));
    }

    [Fact]
    public void A_last_line_cut_off_by_a_kill_is_passed_over()
    {
        var first = Client();
        first.LogEvent("a");
        first.LogEvent("b");
        // The two events must be in the file before the raw text is appended behind them.
        first.Flush();
        File.AppendAllText(LogPath, "{\"seq\":3,\"kind\":\"ev");

        var second = Client();
        second.LogEvent("c");
        second.Flush();
        // The broken line also claimed number 3 but was not complete, so the new event takes 3 and
        // not 4. The raw file is read here, hence the Flush above.
        var tail = File.ReadAllLines(LogPath)[^1];
        Assert.StartsWith("{\"seq\":3,", tail);
    }

    [Fact]
    public void A_reader_sees_every_line_just_reported_in_order_from_every_client_of_the_log()
    {
        var first = Client();
        for (int i = 0; i < 3; i++) first.LogEvent("e" + i);
        var second = Client();
        second.LogEvent("e3");
        // The older client writes again after the newer one, and its event must still be read
        // last.
        first.LogEvent("e4");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "e" + i), AnalyticsLog.EventNames(LogPath));
        // the second client's numbering carried on after the first's waiting lines
        Assert.Equal(4, AnalyticsLog.Read(LogPath).Single(e => e.Name == "e3").Seq);
    }

    [Fact]
    public void The_log_is_rotated_at_its_size_limit_keeping_the_last_few_and_numbering_runs_on()
    {
        const long limit = 600;
        var client = Client(limit);
        for (int i = 0; i < 60; i++) client.LogEvent("Started_Level_Of_1_" + i);
        client.Flush();

        Assert.True(File.Exists(AnalyticsLog.RotatedPath(LogPath, AnalyticsClient.KeptLogs)));
        Assert.False(File.Exists(AnalyticsLog.RotatedPath(LogPath, AnalyticsClient.KeptLogs + 1)));
        var files = new List<string>();
        // The highest number is the oldest file, so counting down and adding the current log last
        // gives the order of writing.
        for (int n = AnalyticsClient.KeptLogs; n >= 1; n--) files.Add(AnalyticsLog.RotatedPath(LogPath, n));
        files.Add(LogPath);
        // The lower bound of 1 rules out empty files, the upper one a file that grew past the
        // limit before it was rotated.
        foreach (var f in files) Assert.InRange(new FileInfo(f).Length, 1, limit);

        // oldest to newest, the kept files hold one unbroken run of numbers ending with the last event
        var seqs = files.SelectMany(Seqs).ToList();
        // Sixty events were logged from number 1, so the last is 60 even though the oldest files
        // may have been dropped.
        Assert.Equal(60, seqs[^1]);
        for (int i = 1; i < seqs.Count; i++) Assert.Equal(seqs[i - 1] + 1, seqs[i]);
        Assert.Equal("Started_Level_Of_1_59", AnalyticsLog.Read(LogPath)[^1].Name);

        // with the current file gone, a new run carries on from the newest kept one
        File.Delete(LogPath);
        Client(limit).LogEvent("again");
        // The new log holds this one event, numbered one above the last in the newest rotated
        // file.
        Assert.Equal(new long[] { Seqs(AnalyticsLog.RotatedPath(LogPath, 1))[^1] + 1 }, Seqs(LogPath));
    }
}
