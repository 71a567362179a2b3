using System.Runtime.InteropServices;

namespace Talvero.Engine;

/// <summary>
/// CPU time the calling thread has run, on Linux (0 elsewhere): beside wall-clock times it
/// tells what a frame cost the game thread even when a busy machine takes the processor away
/// from it part of the time.
/// </summary>
public static class ThreadClock
{
    const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool Works = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Nanoseconds of CPU the calling thread has used so far.</summary>
    public static long Nanoseconds()
    {
        if (!Works || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }
}
