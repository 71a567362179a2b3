using System.Diagnostics;

namespace Talvero.Desktop;

/// <summary>
/// Per-frame figures of a benchmark run: CPU time of the world step and of the draw submission
/// (scene, interface), the time spent resolving and presenting (where the software GL driver
/// waits for its rasteriser), bytes allocated, draw calls and triangles. Arrays are sized up
/// front so that recording a frame allocates nothing.
/// </summary>
public sealed class FrameSamples
{
    public readonly double[] Update, Scene, Ui, Present, Frame;
    /// <summary>CPU time the game thread used for the world step and the draw submission, in ms.</summary>
    public readonly double[] ThreadCpu;
    public readonly long[] Allocated, AllocatedUpdate, AllocatedDraw;
    public readonly int[] DrawCalls, Triangles;
    public int Count { get; private set; }
    public int Capacity => Frame.Length;

    public FrameSamples(int frames)
    {
        Update = new double[frames];
        Scene = new double[frames];
        Ui = new double[frames];
        Present = new double[frames];
        Frame = new double[frames];
        ThreadCpu = new double[frames];
        Allocated = new long[frames];
        AllocatedUpdate = new long[frames];
        AllocatedDraw = new long[frames];
        DrawCalls = new int[frames];
        Triangles = new int[frames];
    }

    public bool Full => Count == Capacity;

    /// <summary>Times in stopwatch ticks, the thread's CPU time in nanoseconds; bytes allocated in the whole frame, in the world step and in the draw submission.</summary>
    public void Add(long update, long scene, long ui, long present, long frame, long threadCpu, long allocated, long allocatedUpdate, long allocatedDraw, int drawCalls, int triangles)
    {
        if (Full) return;
        int i = Count++;
        ThreadCpu[i] = threadCpu / 1e6;
        Update[i] = Ms(update);
        Scene[i] = Ms(scene);
        Ui[i] = Ms(ui);
        Present[i] = Ms(present);
        Frame[i] = Ms(frame);
        Allocated[i] = allocated;
        AllocatedUpdate[i] = allocatedUpdate;
        AllocatedDraw[i] = allocatedDraw;
        DrawCalls[i] = drawCalls;
        Triangles[i] = triangles;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>CPU of a frame: the world step plus the draw submission.</summary>
    public double[] Cpu()
    {
        var a = new double[Count];
        for (int i = 0; i < Count; i++) a[i] = Update[i] + Scene[i] + Ui[i];
        return a;
    }

    public double[] Draw()
    {
        var a = new double[Count];
        for (int i = 0; i < Count; i++) a[i] = Scene[i] + Ui[i];
        return a;
    }

    public static double Median(double[] values, int count) => Quantile(values, count, 0.5);

    public static double Quantile(double[] values, int count, double q)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double at = q * (count - 1);
        int lo = (int)Math.Floor(at);
        int hi = Math.Min(count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    public static double Mean(double[] values, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++) sum += values[i];
        return count == 0 ? 0 : sum / count;
    }
}
