using System.Diagnostics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Bench;

/// <summary>
/// What the driving aids cost a frame: a trailer truck reversing at full lock on open ground with
/// the reversing path, hitch gauge and parking sensors on, against the same drive with them off.
/// Update and overlay together, per frame, and the bytes allocated once warm.
/// </summary>
public static class AidsBench
{
    public static void Run(int rounds = 5)
    {
        var on = new List<double>();
        var off = new List<double>();
        long allocated = 0;
        for (int r = 0; r < rounds; r++)
        {
            // take turns going first, so both meet the same load on a shared machine
            bool first = r % 2 == 0;
            for (int k = 0; k < 2; k++)
            {
                bool aids = (k == 0) == first;
                var (ms, bytes) = Drive(aids);
                (aids ? on : off).Add(ms);
                if (aids) allocated = Math.Max(allocated, bytes);
            }
        }
        on.Sort();
        off.Sort();
        double a = on[on.Count / 2], b = off[off.Count / 2];
        Console.WriteLine($"aids: reversing trailer truck, {rounds} rounds of 600 frames");
        Console.WriteLine($"  with aids    {a * 1000:0.0} us/frame (median)");
        Console.WriteLine($"  without      {b * 1000:0.0} us/frame");
        Console.WriteLine($"  aids cost    {(a - b) * 1000:0.0} us/frame; {allocated} B allocated over the measured frames with them on");
    }

    static (double MsPerFrame, long Bytes) Drive(bool aids)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var root = VehicleFactory.Create(host.World, default, Transform.FromEuler(0f, 0f, 0f), w => VehicleFactory.BuildTrailerTruck(w, 0));
        var v = root.GetComponent<DrivableVehicle>()!;
        if (!aids)
        {
            root.GetComponent<ReversingAids>()!.ShowAids = false;
            root.GetComponent<ParkingSensors>()!.Enabled = false;
        }
        host.Input = new DrivingInput { Brake = 1f, Steer = 0.6f };
        for (int i = 0; i < 120; i++) Frame(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 600; i++) Frame(host);
        sw.Stop();
        _ = v;
        return (sw.Elapsed.TotalMilliseconds / 600, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // as the desktop host does: the step, then the overlay pass that draws the gauges
    static void Frame(HeadlessHost host) => host.Frame();
}
