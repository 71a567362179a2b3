/*
 * Supplies the moving parts of the busy scene, plus a separate timing of analytics events.
 * BusyScene.Build calls AddCollider, AddTween and StartLater with an object's index, and
 * remainders of that index decide what the object gets. The components here do their work from
 * Start and FixedTick, after Build has set their fields.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Bench;

/// <summary>Pieces of the busy scene that need physics and tweens.</summary>
static class BenchExtras
{
    sealed class Starter : Component
    {
        public Action<Spinner>? Action;
        protected override void Start()
        {
            var s = Object.GetComponent<Spinner>();
            if (s != null) Action?.Invoke(s);
        }
    }

    /// <summary>
    /// Puts the action off until the object's Start. Action is assigned only after AddComponent
    /// returns, so it relies on Start coming later than that.
    /// </summary>
    public static void StartLater(Spinner s, Action<Spinner> action) =>
        s.Object.AddComponent<Starter>().Action = action;

    public static void AddCollider(SceneObject o, int i)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // Triggers and movers are chosen independently: 7 is a solid mover, 27 a trigger that
        // moves, 3 a trigger that stands still.
        box.IsTrigger = i % 3 == 0;
        // a tenth of the crowd moves, so contacts are found every step
        if (i % 10 == 7 && Environment.GetEnvironmentVariable("NO_DRIFT") == null)
        {
            var body = o.AddComponent<Body>();
            body.Type = BodyType.Dynamic;
            o.AddComponent<Drifter>();
        }
    }

    public static void AddTween(SceneObject o, int i) => o.AddComponent<Bouncer>().Phase = i;

    /// <summary>Pushes its body around a circle so that it keeps meeting the others.</summary>
    sealed class Drifter : Component
    {
        Body? _body;
        protected override void Start() => _body = Object.GetComponent<Body>();
        protected override void FixedTick()
        {
            if (_body == null) return;
            float t = (float)World.Clock.Time;
            // Speed stays at 4 while the heading turns one radian a second, so an unhindered body
            // circles with a radius of 4 in about 6.3 seconds. Setting Y to 0 each step keeps fall
            // speed from building up.
            _body.LinearVelocity = new Vector3(MathF.Cos(t) * 4f, 0, MathF.Sin(t) * 4f);
        }
    }

    /// <summary>Bobs up and down forever, as pick-ups do; each leg is a fresh tween.</summary>
    sealed class Bouncer : Component
    {
        public int Phase;
        bool _up;
        Action? _next;
        protected override void Start()
        {
            // One delegate is kept for all legs; passing the method itself would allocate a new
            // one at each.
            _next = Next;
            Next();
        }

        /// <summary>
        /// Starts one leg and is called again when it completes. The first goes up to 1.5, as _up
        /// starts false. Build passes 5, 15, 25 and so on, so Phase % 5 is 0 and a leg lasts half a
        /// second.
        /// </summary>
        void Next()
        {
            _up = !_up;
            var p = Transform.LocalPosition;
            p.Y = _up ? 1.5f : 0.5f;
            World.Tweens.MoveLocal(Transform, p, 0.5f + Phase % 5 * 0.1f).SetEase(Ease.InOutSine).OnComplete(_next!);
        }
    }
}

/// <summary>What one analytics event costs the thread that reports it.</summary>
static class AnalyticsBench
{
    /// <summary>
    /// Needs at least one event. With 400 sorted times the median is entry 200, p90 entry 360 and
    /// the worst entry 399.
    /// </summary>
    public static void Run(int events = 400)
    {
        // A fresh directory for each run keeps an earlier log from affecting the times; the
        // finally block removes it even if an event throws.
        var dir = Path.Combine(Path.GetTempPath(), "talvero-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var client = new Talvero.Services.AnalyticsClient(Path.Combine(dir, Talvero.Services.AnalyticsLog.FileName),
                Talvero.Services.DependencyCheckMode.Immediate);
            var times = new List<double>();
            for (int i = 0; i < events; i++)
            {
                double t = ThreadCpu.Seconds();
                long w = System.Diagnostics.Stopwatch.GetTimestamp();
                client.LogEvent("Success_Mode_1_Level_" + (i % 50));
                times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(w).TotalMilliseconds * 1000);
                _ = t;
            }
            times.Sort();
            Console.WriteLine($"analytics event: median {times[times.Count / 2]:F1} us wall on the reporting thread, p90 {times[(int)(times.Count * 0.9)]:F1} us, worst {times[^1]:F1} us");
        }
        finally { Directory.Delete(dir, true); }
    }
}
