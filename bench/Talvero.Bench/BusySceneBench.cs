/*
 * Builds a repeatable crowd of boxes and measures what one frame of it costs. Create registers
 * Build as the scene "Busy" and loads it, and BusySceneBench then steps that one host for the
 * whole benchmark. Odd items carry a Spinner, and some of those also get a sequence, a repeating
 * call or a tween through BenchExtras. NO_SPIN, NO_PHYS, NO_TWEEN and NO_DRIFT each leave out one
 * kind of work when set, so its share can be found by difference.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>A component doing the kind of work a game component does every frame.</summary>
sealed class Spinner : Component
{
    public float Speed;
    float _angle;
    public int Calls;
    static readonly bool NoSpin = Environment.GetEnvironmentVariable("NO_SPIN") != null;

    protected override void FrameTick()
    {
        if (NoSpin) return;
        _angle += Speed * World.Clock.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
    }

    public void Pulse() => Calls++;

    /// <summary>
    /// Never ends by itself. Each round waits a quarter of a second, counts, then waits one more
    /// frame, so both kinds of wait are exercised.
    /// </summary>
    public IEnumerator<Wait> Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25f);
            Calls++;
            yield return Wait.Frame;
        }
    }
}

/// <summary>Builds the 2,000-object headless scene the frame benchmark runs.</summary>
public static class BusyScene
{
    public const int ObjectCount = 2000;

    public static HeadlessHost Create() => Create(ObjectCount);

    /// <summary>The scene with <paramref name="count"/> objects, spread so that they stand as densely as 2,000 do.</summary>
    public static HeadlessHost Create(int count)
    {
        var host = new HeadlessHost(seed: 7);
        host.World.RethrowComponentErrors = false;
        host.World.Scenes.Register("Busy", 0, w => Build(w, count));
        host.LoadScene("Busy");
        return host;
    }

    static void Build(World world, int count)
    {
        // The fixed seed gives the same layout every run, and the switches draw nothing from it,
        // so turning work off moves no item.
        var rnd = new Random(3);
        // Area must grow with count, so the side grows with its square root: 2,000 items give a
        // half-width of 200, 8,000 give 400.
        int half = (int)MathF.Round(200f * MathF.Sqrt(count / (float)ObjectCount));
        var boxMesh = Primitives.Box(1, 1, 1);
        var material = new Material(new Colour("#c8a165"));
        var root = new SceneObject(world, "Root");
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject(world, "Item" + i, root);
            o.Transform.LocalPosition = new Vector3(rnd.Next(-half, half), 0.5f, rnd.Next(-half, half));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = boxMesh;
            r.SharedMaterial = material;
            r.Static = i % 2 == 0;
            if (Environment.GetEnvironmentVariable("NO_PHYS") == null) BenchExtras.AddCollider(o, i);
            // By last digit: 1 blinks, 3 pulses, 5 bobs, 7 drifts if physics is on, and 9 only
            // spins. Even items are static and have no Spinner.
            if (i % 2 == 1)
            {
                var s = o.AddComponent<Spinner>();
                s.Speed = 1f + (i % 7);
                if (i % 10 == 1) BenchExtras.StartLater(s, static sp => sp.StartSequence(sp.Blink()));
                if (i % 10 == 3) BenchExtras.StartLater(s, static sp => sp.InvokeRepeating(sp.Pulse, 0.1f, 0.2f));
                if (i % 10 == 5 && Environment.GetEnvironmentVariable("NO_TWEEN") == null) BenchExtras.AddTween(o, i);
            }
        }
        var cam = new SceneObject(world, "Camera");
        cam.Transform.Position = new Vector3(0, 30, -60);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
    }
}

/// <summary>Frame cost and allocations of the busy scene.</summary>
[MemoryDiagnoser]
public class BusySceneBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BusyScene.Create();
        // Lets Start calls, first contacts and first tweens pass before anything is measured.
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Frame();
}
