namespace Talvero.Engine.Tests;

/// <summary>The one background writing thread: whoever hands work over, it runs there, and a failure stops nothing else.</summary>
public sealed class BackgroundWritesTests
{
    sealed class Work(Action run) : IBackgroundWrite
    {
        public void Write() => run();
    }

    [Fact]
    public void Settings_writes_and_other_work_share_the_one_thread_and_a_throwing_job_stops_neither()
    {
        using var dir = new TestFolder();
        var store = new SettingsStore(dir.File("settings.json")) { WritesInBackground = true };
        string? settingsThread = null;
        // the store's write runs on the writing thread; its landing is seen by the next job posted after it
        store.SetInt("Coins", 7);
        store.WriteIfChanged();
        BackgroundWrites.Post(new Work(() => throw new IOException("disk gone")));
        using var after = new ManualResetEventSlim();
        BackgroundWrites.Post(new Work(() => { settingsThread = Thread.CurrentThread.Name; after.Set(); }));
        BackgroundWrites.Hurry();
        Assert.True(after.Wait(TimeSpan.FromSeconds(10)), "a job after a throwing one never ran");
        Assert.True(store.Save());
        Assert.Equal(7, new SettingsStore(dir.File("settings.json")).GetInt("Coins"));
        Assert.Equal("background writer", settingsThread);
    }

    [Fact]
    public void A_job_handed_over_many_times_before_it_runs_runs_once()
    {
        int runs = 0;
        using var gate = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        // hold the thread on a first job while the second is handed over again and again
        BackgroundWrites.Post(new Work(() => gate.Wait(TimeSpan.FromSeconds(10))));
        BackgroundWrites.Hurry();
        var counted = new Work(() => { Interlocked.Increment(ref runs); done.Set(); });
        for (int i = 0; i < 50; i++) BackgroundWrites.Post(counted);
        gate.Set();
        BackgroundWrites.Hurry();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)), "the job never ran");
        // a last marker job: everything posted before it has run
        using var marker = new ManualResetEventSlim();
        BackgroundWrites.Post(new Work(marker.Set));
        BackgroundWrites.Hurry();
        Assert.True(marker.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, runs);
    }
}
