using System.Numerics;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Bench;

/// <summary>
/// The frame of a pick-up against the frames around it: a level's coins and checkpoints put in
/// the truck's way again and again, a little ahead of it so that it drives into them as it
/// would in play (the real trigger, handler, effect and settings change), so their medians can
/// be compared on a loaded machine where one worst frame says little. The stage times of both
/// kinds of frame are compared too, to tell where a pick-up's cost goes.
/// </summary>
static class PickupBench
{
    public static void Run(int levelIndex = 24, int rounds = 200)
    {
        // as the level bench does: the runtime's tiered recompiling settles first
        LevelSimBench.WarmUpTrucks();
        using var host = LevelSimBench.Start(levelIndex, out var def);
        host.RunFrames(120);
        var truck = GameController.instance!.CurrentTruck ?? Success.Instance!.Object;
        var body = truck.GetComponent<Body>();
        var items = host.World.Objects
            .Where(o => !o.IsDestroyed && (o.Tag == Talvero.Game.Barrier.MoneyTag || o.GetComponent<checkpoint>() != null))
            .ToList();
        if (items.Count == 0) { Console.WriteLine($"level \"{def.Name}\": no coins or checkpoints"); return; }
        var probe = new FrameProbe();
        host.World.Probe = probe;
        // the contact's frame and the two after it, which switch the item off and show its effect
        var pickup = new[] { new List<double>(), new List<double>(), new List<double>() };
        var plain = new List<double>();
        var pickupStages = new List<double[]>();
        var plainStages = new List<double[]>();
        int taken = 0, skipped = 0;
        for (int r = 0; r < rounds; r++)
        {
            var item = items[r % items.Count];
            item.SetActive(false);
            // half a second ahead of the truck (or a few metres before its nose when it stands)
            var velocity = body?.LinearVelocity ?? Vector3.Zero;
            velocity.Y = 0f;
            var ahead = velocity.Length() > 3f ? velocity * 0.5f : Vector3.Transform(new Vector3(0f, 0f, 12f), truck.Transform.Rotation);
            var at = truck.Transform.Position + ahead;
            at.Y = item.Transform.Position.Y;
            item.Transform.Position = at;
            item.SetActive(true);
            // the frame that gives it its collider again is not one a player meets
            host.Frame();
            if (!item.ActiveSelf) { skipped++; continue; }
            for (int i = 0; i < 90; i++)
            {
                bool met = false;
                double ms = Frame(host, probe, item, ref met);
                (met ? pickup[0] : plain).Add(ms);
                (met ? pickupStages : plainStages).Add(Stages(probe));
                if (met && Environment.GetEnvironmentVariable("TALVERO_WORST") != null)
                    Console.WriteLine($"  {host.World.Clock.FrameCount}: {ms * 1000:F0} us, dispatch {probe.Microseconds(FrameProbe.Stage.Dispatch):F0}, enters {probe.Events(FrameProbe.Event.TriggerEnter)}, emitted {probe.Events(FrameProbe.Event.ParticlesEmitted)}, sounds {probe.Events(FrameProbe.Event.SoundStarted)}");
                if (!met) continue;
                taken++;
                for (int after = 1; after < pickup.Length; after++) pickup[after].Add(Frame(host, probe));
                break;
            }
            // the coin's effect is switched off a second later: the next pick-up starts it afresh, as in play
            for (int i = 0; i < 70; i++)
            {
                plain.Add(Frame(host, probe));
                plainStages.Add(Stages(probe));
            }
        }
        if (pickup[0].Count == 0) { Console.WriteLine($"level \"{def.Name}\": the truck took none of {rounds} pick-ups"); return; }
        double mp = Median(pickup[0]), mf = Median(plain);
        Console.WriteLine($"level \"{def.Name}\" pick-ups: {taken} of {rounds} taken ({skipped} met before they were timed); pick-up frame median {mp * 1000:F0} us " +
            $"(p90 {Percentile(pickup[0], 0.9) * 1000:F0} us, worst {pickup[0].Max() * 1000:F0} us), other frames median {mf * 1000:F0} us: {mp / mf:F2}x; " +
            $"the two frames after it {Median(pickup[1]) * 1000:F0} us ({Median(pickup[1]) / mf:F2}x) and {Median(pickup[2]) * 1000:F0} us ({Median(pickup[2]) / mf:F2}x)");
        // where the difference is: each stage's median in pick-up frames against the others
        var rows = Enumerable.Range(0, FrameProbe.StageCount)
            .Where(s => (FrameProbe.Stage)s != FrameProbe.Stage.Physics)
            .Select(s => (Stage: (FrameProbe.Stage)s,
                Pick: Median(pickupStages.Select(a => a[s]).ToList()), Plain: Median(plainStages.Select(a => a[s]).ToList())))
            .Where(x => x.Pick - x.Plain >= 2 || x.Plain >= 10)
            .OrderByDescending(x => x.Pick - x.Plain);
        Console.WriteLine("  stage medians, pick-up vs other frames (us): " +
            string.Join(", ", rows.Select(x => $"{x.Stage} {x.Pick:F0} vs {x.Plain:F0}")));
    }

    static double[] Stages(FrameProbe probe)
    {
        var a = new double[FrameProbe.StageCount];
        for (int s = 0; s < a.Length; s++) a[s] = probe.Microseconds((FrameProbe.Stage)s);
        return a;
    }

    /// <summary>A frame, and whether the item was met in it: a coin counted, a checkpoint passed.</summary>
    static double Frame(HeadlessHost host, FrameProbe probe, SceneObject item, ref bool met)
    {
        int coins = host.Settings.GetInt(PrefKeys.Coins);
        var pass = item.GetComponent<checkpoint>();
        double ms = Frame(host, probe);
        met = host.Settings.GetInt(PrefKeys.Coins) != coins || pass is { Passed: true } || !item.ActiveSelf;
        return ms;
    }

    static double Frame(HeadlessHost host, FrameProbe probe)
    {
        probe.Clear();
        double t = ThreadCpu.Seconds();
        host.Frame();
        return (ThreadCpu.Seconds() - t) * 1000.0;
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }
}
