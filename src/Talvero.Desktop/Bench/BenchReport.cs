/*
 * Turns the recorded samples of a benchmark run, and optionally of a bare run beside it, into one
 * block of text. Format writes the heading, then hands a single StringBuilder to Row for each
 * timing figure and to Counts for draw calls, triangles and allocations; each call appends one
 * finished line, so call order is print order. With bare samples it adds their rows and the ratios
 * between the medians. Numbers are formatted in the invariant culture, so the text is the same on
 * every machine.
 */
using System.Globalization;
using System.Text;

namespace Talvero.Desktop;

/// <summary>The benchmark's printed summary.</summary>
public static class BenchReport
{
    public static string Format(string scene, int width, int height, int msaa, string? renderer, int warmUp, FrameSamples ours, FrameSamples? bare)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"Talvero bench: scene \"{scene}\" at {width}x{height} msaa {msaa} on {renderer ?? "an unknown renderer"}, {warmUp} warm-up + {ours.Count} frames at a fixed 1/60 s (times in ms: median / mean / p95 / p99 / max)\n");
        Row(sb, "ours", "update", ours.Update, ours.Count);
        Row(sb, "ours", "draw submit", ours.Draw(), ours.Count);
        Row(sb, "ours", "  scene", ours.Scene, ours.Count);
        Row(sb, "ours", "  interface", ours.Ui, ours.Count);
        // Kept for the ratio below, since Cpu() builds a new array on each call.
        var cpu = ours.Cpu();
        Row(sb, "ours", "cpu frame", cpu, ours.Count);
        Row(sb, "ours", "  thread cpu", ours.ThreadCpu, ours.Count);
        Row(sb, "ours", "present wait", ours.Present, ours.Count);
        Row(sb, "ours", "frame seen", ours.Frame, ours.Count);
        Counts(sb, "ours", ours);
        if (bare != null)
        {
            var bareDraw = bare.Draw();
            Row(sb, "bare", "draw submit", bareDraw, bare.Count);
            Row(sb, "bare", "  thread cpu", bare.ThreadCpu, bare.Count);
            Row(sb, "bare", "present wait", bare.Present, bare.Count);
            Row(sb, "bare", "frame seen", bare.Frame, bare.Count);
            Counts(sb, "bare", bare);
            // The bare run's draw submission divides both the cpu frame and the draw submit ratio:
            // with medians of 6 ms cpu, 4 ms draw and 2 ms bare they print 3.00 and 2.00. A zero
            // divisor prints 0.00 instead of infinity.
            double b = FrameSamples.Median(bareDraw, bare.Count);
            double o = FrameSamples.Median(cpu, ours.Count);
            double d = FrameSamples.Median(ours.Draw(), ours.Count);
            double seen = FrameSamples.Median(ours.Frame, ours.Count), bareSeen = FrameSamples.Median(bare.Frame, bare.Count);
            double ot = FrameSamples.Median(ours.ThreadCpu, ours.Count), bt = FrameSamples.Median(bare.ThreadCpu, bare.Count);
            sb.Append(inv, $"  ratio ours/bare (medians): frame seen {(bareSeen > 0 ? seen / bareSeen : 0):0.00}, cpu frame {(b > 0 ? o / b : 0):0.00}, draw submit alone {(b > 0 ? d / b : 0):0.00}, thread cpu {(bt > 0 ? ot / bt : 0):0.00}\n");
        }
        // A median of 20 ms prints 50 frames a second, and a worst frame of 50 ms then prints
        // 2.50x.
        double median = FrameSamples.Median(ours.Frame, ours.Count);
        sb.Append(inv, $"  ours: {(median > 0 ? 1000.0 / median : 0):0} frames a second at the median frame seen; worst frame {FrameSamples.Quantile(ours.Frame, ours.Count, 1):0.00} ms = {(median > 0 ? FrameSamples.Quantile(ours.Frame, ours.Count, 1) / median : 0):0.00}x the median\n");
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// The sample arrays are as long as the run's capacity, so count must limit them to recorded
    /// frames. Quantiles interpolate: for 1, 2, 3 and 10 ms, p95 lies at position 2.85 and gives
    /// 8.95.
    /// </summary>
    static void Row(StringBuilder sb, string who, string what, double[] values, int count)
    {
        sb.Append(CultureInfo.InvariantCulture,
            $"  {who} {what,-13} {FrameSamples.Median(values, count),7:0.000} / {FrameSamples.Mean(values, count),7:0.000} / {FrameSamples.Quantile(values, count, 0.95),7:0.000} / {FrameSamples.Quantile(values, count, 0.99),7:0.000} / {FrameSamples.Quantile(values, count, 1),7:0.000}\n");
    }

    static void Counts(StringBuilder sb, string who, FrameSamples s)
    {
        long total = 0, max = 0, update = 0, draw = 0;
        int allocating = 0;
        double calls = 0, tris = 0;
        for (int i = 0; i < s.Count; i++)
        {
            total += s.Allocated[i];
            max = Math.Max(max, s.Allocated[i]);
            if (s.Allocated[i] > 0) allocating++;
            update += s.AllocatedUpdate[i];
            draw += s.AllocatedDraw[i];
            calls += s.DrawCalls[i];
            tris += s.Triangles[i];
        }
        // Keeps the averages at zero, not NaN, when no frame was recorded.
        int n = Math.Max(1, s.Count);
        sb.Append(CultureInfo.InvariantCulture,
            $"  {who} {calls / n:0} draw calls, {tris / n:0} triangles per frame; allocated {total} B over {s.Count} frames ({(double)total / n:0.0} B/frame, {allocating} frames allocated, most {max} B; world step {update} B, draw submission {draw} B)\n");
    }
}
