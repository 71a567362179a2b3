/*
 * Checks that a log capture keeps lines written by its own thread until it is disposed, while the
 * shared log keeps them all.
 */
namespace Talvero.Engine.Tests;

public sealed class LogCaptureTests
{
    [Fact]
    public void A_capture_holds_what_its_own_thread_wrote_and_nothing_from_beside_it()
    {
        // The unique tag picks this test's three lines out of a log that others write to.
        string tag = Guid.NewGuid().ToString("N");
        using var capture = Log.Capture();
        Log.Write($"{tag}: here");
        var other = new Thread(() => Log.Write($"{tag}: beside"));
        other.Start();
        other.Join();
        Assert.Equal([$"{tag}: here"], capture.Lines);
        capture.Dispose();
        Log.Write($"{tag}: after");
        Assert.Single(capture.Lines);
        // the shared tail still has everything
        Assert.Equal(3, Log.Lines().Count(l => l.StartsWith(tag, StringComparison.Ordinal)));
    }
}
