/*
 * Times the building of a sample city, both as a full scene load and as WorldBuilder's work alone.
 * The benchmarks share one host whose City scene is loaded in setup. Quick needs no benchmark
 * runner: it makes its own host, times the loads, then the bare builder, and prints what the city
 * contains. Plan and scene use the same fixed seed, so runs can be compared.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Bench;

/// <summary>Building a whole sample city (roads, terrain, dressing, merging) into a scene.</summary>
[MemoryDiagnoser]
public class WorldBuildBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(w => w.Scenes.Register("City", 1, world => WorldShowcase.CityBlock(world, 7)), seed: 7);
        _host.LoadScene("City");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LoadCityScene() => _host.LoadScene("City");

    [Benchmark]
    public int PlanOnly()
    {
        // the builder's own work without the scene load around it
        using (_host.World.BeginBuild())
        {
            var built = WorldBuilder.Build(_host.World, WorldShowcase.CityPlan(7));
            int n = built.VertexCount;
            // Destroyed on each call, or the built cities would pile up in the shared world and
            // weigh on later runs.
            built.Root.Destroy();
            return n;
        }
    }

    /// <summary>A plain timed run: build time of the city over a few loads, and what it made.</summary>
    public static void Quick()
    {
        // Set by the scene's build callback on each load, so the figures printed below describe
        // the last one.
        BuiltWorld? built = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("City", 1, world => built = WorldShowcase.CityBlock(world, 7)), seed: 7);
        var sw = Stopwatch.StartNew();
        host.LoadScene("City");
        // Kept apart from the average because the first load also pays for compiling the code.
        double first = sw.Elapsed.TotalMilliseconds;
        const int runs = 10;
        sw.Restart();
        for (int i = 0; i < runs; i++) host.LoadScene("City");
        double each = sw.Elapsed.TotalMilliseconds / runs;
        var r = host.World.Rendering;
        Console.WriteLine($"city world: first load {first:F1} ms, then {each:F1} ms per load; {built!.VertexCount} merged vertices, "
            + $"{built.RendererCount} world renderers, {r.StaticRenderers.Count} static + {r.DynamicRenderers.Count} dynamic renderers in the scene, "
            + $"{built.ColliderCount} world colliders, {built.Count(PlacedKind.Building)} buildings, {built.Count(PlacedKind.Tree)} trees, "
            + $"{built.LampCount} lamps, {built.Count(PlacedKind.Fence)} fences");
        // the builder alone, without the scene change around it
        var w = host.World;
        // Other work on the machine can only add time, so the least of five is the steadiest
        // figure.
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            sw.Restart();
            SceneObject root;
            using (w.BeginBuild()) root = WorldBuilder.Build(w, WorldShowcase.CityPlan(7)).Root;
            // Read after the build scope has closed but before the destroy, so closing is timed
            // and teardown is not.
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            root.Destroy();
        }
        Console.WriteLine($"  WorldBuilder.Build alone (city plan): best of 5 {best:F1} ms");
        // Lists the meshes of the last loaded scene's city, since the roots from the loop above
        // are already destroyed.
        foreach (var mr in built.Root.GetComponentsInChildren<MeshRenderer>())
            Console.WriteLine($"  {mr.Object.Name}: {mr.Mesh!.VertexCount} vertices");
    }
}
