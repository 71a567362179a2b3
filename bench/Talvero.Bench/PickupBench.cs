using System.Numerics;
using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Bench;

/// <summary>
/// The frame of a pick-up against the frames around it: a level's coins and checkpoints put in
/// the truck's way again and again (the real trigger, handler, effect and settings change), so
/// their medians can be compared on a loaded machine where one worst frame says little.
/// </summary>
static class PickupBench
{
    public static void Run(int levelIndex = 24, int rounds = 200)
    {
        using var host = LevelSimBench.Start(levelIndex, out var def);
        host.RunFrames(120);
        var truck = GameController.instance!.CurrentTruck ?? Success.Instance!.Object;
        var items = host.World.Objects
            .Where(o => !o.IsDestroyed && (o.Tag == Talvero.Game.Barrier.MoneyTag || o.GetComponent<checkpoint>() != null))
            .ToList();
        if (items.Count == 0) { Console.WriteLine($"level \"{def.Name}\": no coins or checkpoints"); return; }
        var pickup = new List<double>();
        var plain = new List<double>();
        int taken = 0;
        for (int r = 0; r < rounds; r++)
        {
            var item = items[r % items.Count];
            item.SetActive(false);
            item.Transform.Position = truck.Transform.Position + new Vector3(0f, 1f, 0f);
            for (int i = 0; i < 30; i++) plain.Add(Frame(host));
            item.SetActive(true);
            pickup.Add(Frame(host));
            if (!item.ActiveSelf) taken++;
        }
        double mp = Median(pickup), mf = Median(plain);
        Console.WriteLine($"level \"{def.Name}\" pick-ups: {taken} of {rounds} taken; pick-up frame median {mp * 1000:F0} us " +
            $"(p90 {Percentile(pickup, 0.9) * 1000:F0} us), other frames median {mf * 1000:F0} us: {mp / mf:F2}x");
    }

    static double Frame(HeadlessHost host)
    {
        double t = ThreadCpu.Seconds();
        host.Frame();
        return (ThreadCpu.Seconds() - t) * 1000.0;
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }
}
