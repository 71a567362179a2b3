using System.Numerics;
using BenchmarkDotNet.Attributes;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Bench;

/// <summary>
/// Forty vehicles (cars, trucks, trailer trucks, bikes) driving laps on autopilot: the cost of one
/// frame that holds exactly one physics step, with the driving model, the trailers' hitches, the
/// ground rays under every wheel, the looks and the follow camera.
/// </summary>
[MemoryDiagnoser]
public class VehicleBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = Create();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithFortyVehicles() => _host.Frame();

    /// <summary>How long the last <see cref="Create"/> took to make its vehicles (before the seconds of driving).</summary>
    public static double LastMadeMs { get; private set; }

    /// <summary>The scene, already driving for a few seconds.</summary>
    public static HeadlessHost Create(int count = 40)
    {
        var host = new HeadlessHost(frameTime: GameClock.FixedDeltaTime);
        host.World.Scenes.Register("VehicleBench", 0, w =>
        {
            var cam = new SceneObject(w, "Camera");
            cam.AddComponent<FollowCamera>();
        });
        host.LoadScene("VehicleBench");
        var world = host.World;
        var made = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            // each in its own lane, lapping a 20 by 200 m rectangle of its own
            float x = (i % 8) * 30f, z = (i / 8) * 240f;
            Func<World, SceneObject> build = (i % 4) switch
            {
                0 => w => VehicleFactory.BuildCar(w, i),
                1 => w => VehicleFactory.BuildTruck(w, i),
                2 => w => VehicleFactory.BuildTrailerTruck(w, i),
                _ => w => VehicleFactory.BuildBike(w, i),
            };
            var root = VehicleFactory.Create(world, new Vector3(x, 0f, z), Quaternion.Identity, build);
            var r = root.AddComponent<RouteFollower>();
            var route = new Route();
            for (int lap = 0; lap < 50; lap++)
                route.To(x, z + 200f).To(x + 20f, z + 200f).To(x + 20f, z).To(x, z);
            r.Route = route;
        }
        LastMadeMs = made.Elapsed.TotalMilliseconds;
        host.RunSeconds(5);
        return host;
    }
}
