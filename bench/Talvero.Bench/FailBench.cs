using Talvero.Engine;
using Talvero.Game;

namespace Talvero.Bench;

/// <summary>
/// The frames around a level lost, to the clock and to knocks, in the middle of a truck level the
/// autopilot drives: each frame's least game-thread CPU over identical replays, against the median of
/// the frames around it, so the fail panel's frames can be judged as the level end's are.
/// </summary>
static class FailBench
{
    const int Replays = 9;
    const int Before = 60, After = 60;

    public static void Run(int levelIndex, int atFrame)
    {
        LevelSimBench.WarmUpTrucks();
        foreach (bool timeUp in new[] { true, false })
        {
            double[]? least = null;
            for (int r = 0; r < Replays; r++)
            {
                using var host = LevelSimBench.Start(levelIndex, out _);
                LoseInFrame trigger;
                using (host.World.BeginBuild()) trigger = new SceneObject(host.World, "LoseInFrame").AddComponent<LoseInFrame>();
                host.RunFrames(Math.Max(0, atFrame - Before - 2));
                var costs = new double[Before + After];
                for (int f = 0; f < costs.Length; f++)
                {
                    if (f == Before) trigger.Loss = () => Lose(host, timeUp);
                    double t = ThreadCpu.Seconds();
                    host.Frame();
                    costs[f] = (ThreadCpu.Seconds() - t) * 1e6;
                }
                if (least == null) least = costs;
                else for (int f = 0; f < costs.Length; f++) least[f] = Math.Min(least[f], costs[f]);
            }
            var all = least!;
            // the level as it was played before the loss
            var sorted = all.Take(Before).OrderBy(x => x).ToArray();
            double median = sorted[sorted.Length / 2];
            int worst = Array.IndexOf(all, all.Max());
            Console.WriteLine($"Lvl {levelIndex + 1}, lost {(timeUp ? "to the clock" : "to knocks")} at frame {atFrame}: least over {Replays} replays, " +
                $"median {median:F1} us, worst {all[worst]:F1} us ({all[worst] / median:F1}x) at {worst - Before:+0;-0} frames from the loss; " +
                $"the loss's frames: {string.Join(", ", all.Skip(Before).Take(6).Select(x => x.ToString("F1")))} us");
        }
    }

    static void Lose(HeadlessHost host, bool timeUp)
    {
        if (timeUp)
        {
            // the countdown runs out in this frame (or the next, if it has already ticked)
            host.World.FindComponent<TimeController>()!.timeToCompleteLevel = 0.001f;
            return;
        }
        // off the map: the game's own watch over the rig fails the level in this frame's physics step
        var v = Talvero.Vehicles.VehicleSceneManager.Of(host.World).ActivePlayerVehicle!;
        var p = v.Transform.Position;
        v.Body!.Teleport(new System.Numerics.Vector3(RigFailWatch.MapHalfSize + 50f, p.Y, p.Z), v.Transform.Rotation);
    }
}

/// <summary>Loses the level from inside the next frame (its frame tick), as the game's own losses come.</summary>
sealed class LoseInFrame : Component
{
    public Action? Loss;

    protected override void FrameTick()
    {
        var loss = Loss;
        Loss = null;
        loss?.Invoke();
    }
}
