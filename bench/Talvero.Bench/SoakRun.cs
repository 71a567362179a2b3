/*
 * Plays the game at random for a set number of frames per seed and reports whether each seed
 * survived. Run gives each seed its own RandomSoak on a parallel worker, then merges the results
 * into totals shared by them all. Replay takes one seed and a step count on a single thread with
 * tracing on. Both return 0 for success and 1 for a failure, which the command line passes on as
 * the process exit code.
 */
using System.Diagnostics;
using Talvero.Game.Tests.Soak;

namespace Talvero.Bench;

/// <summary>
/// The long random soak: --soak FRAMES [SEEDS] [FIRST_SEED] [PARALLEL] [--list-buttons] plays FRAMES
/// frames for each seed (and lists every button met); --soak-replay SEED STEPS plays one reported
/// failure again, printing every step and then what the screen shows.
/// </summary>
public static class SoakRun
{
    public static int Run(long frames, int seeds, int firstSeed, int parallel)
    {
        var sw = Stopwatch.StartNew();
        long total = 0;
        int failures = 0;
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var buttons = new HashSet<string>(StringComparer.Ordinal);
        // Guards the total, both sets and the seed's report line; the failure count is raised
        // outside it and so needs Interlocked.
        var gate = new object();
        // The upper bound is exclusive: first seed 5 with 3 seeds plays 5, 6 and 7.
        Parallel.For(firstSeed, firstSeed + seeds, new ParallelOptions { MaxDegreeOfParallelism = parallel }, seed =>
        {
            var one = Stopwatch.StartNew();
            string outcome;
            long played;
            using var soak = new RandomSoak(seed);
            try
            {
                soak.Run(frames);
                outcome = "ok";
            }
            catch (SoakFailure e)
            {
                // Only a SoakFailure counts as a failed seed; another exception escapes the loop
                // and the summary is not printed.
                outcome = "FAILED\n" + e.Message;
                Interlocked.Increment(ref failures);
            }
            // Read after the catch, so a failed seed still adds the frames it reached.
            played = soak.Frames;
            lock (gate)
            {
                total += played;
                scenes.UnionWith(soak.ScenesSeen);
                buttons.UnionWith(soak.ButtonsUsed);
                Console.WriteLine($"seed {seed}: {played:N0} frames, {soak.Steps:N0} steps, {soak.Taps:N0} taps, {soak.Restarts} restarts, "
                    + $"{soak.ScenesSeen.Count} scenes, {soak.ButtonsUsed.Count} buttons, coins up to {soak.MostCoins}, unlocked up to {soak.MostUnlocked}, {one.Elapsed.TotalSeconds:F0} s: {outcome}");
            }
        });
        if (Environment.GetCommandLineArgs().Contains("--list-buttons"))
            foreach (var b in buttons.Order(StringComparer.Ordinal)) Console.WriteLine("  " + b);
        Console.WriteLine($"soak: {total:N0} frames over {seeds} seeds from {firstSeed}, {failures} failed, "
            + $"{scenes.Count} scenes and {buttons.Count} distinct buttons met, {sw.Elapsed.TotalMinutes:F1} min");
        return failures == 0 ? 0 : 1;
    }

    public static int Replay(int seed, int steps)
    {
        using var soak = new RandomSoak(seed) { Trace = Console.WriteLine };
        try
        {
            soak.RunSteps(steps);
            Console.WriteLine($"seed {seed}: {steps} steps played without a fault");
            return 0;
        }
        catch (SoakFailure e)
        {
            Console.WriteLine(e.Message);
            if (e.InnerException != null) Console.WriteLine(e.InnerException);
            Console.WriteLine("the screen at the fault:");
            // The screen is described while the soak is still alive, before the using disposes it.
            Console.WriteLine(soak.DescribeScreen());
            return 1;
        }
    }
}
