namespace Talvero.Desktop;

/// <summary>
/// With TALVERO_START_TRACE=1, the moments of a start (window made, scene built, first frame
/// shown...) go to standard error in milliseconds since the process started, to see where a
/// cold start spends its time.
/// </summary>
public static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("TALVERO_START_TRACE") == "1";
    static readonly double Base = On ? FirstFrameClock.SinceProcessStart() : 0;
    static readonly long Start = System.Diagnostics.Stopwatch.GetTimestamp();

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = Base + System.Diagnostics.Stopwatch.GetElapsedTime(Start).TotalMilliseconds;
        Console.Error.WriteLine(FormattableString.Invariant($"Talvero start: {ms,7:0.0} ms {what}"));
    }
}
