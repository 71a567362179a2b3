using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Parking sensors on the player's vehicle at walking pace: how far the nearest obstacle is ahead of
/// the front bumper and behind the rear one (the trailer's, on a rig), beeps that quicken as it nears
/// (a steady tone at the last foot) and a small gauge.
/// </summary>
public sealed class ParkingSensors : Component
{
    public const float Range = 2.5f;
    public const float TouchingBelow = 0.3f;
    /// <summary>Above this speed the sensors are quiet (km/h).</summary>
    public const float QuietAbove = 15f;
    const float Step = 0.25f;

    public AudioSource? Beep;
    DrivableVehicle? _vehicle;
    readonly List<Collider> _hits = new();
    float _sinceBeep, _sinceScan;

    /// <summary>Metres to the nearest obstacle ahead and behind (infinity: none within range).</summary>
    public float Front { get; private set; } = float.PositiveInfinity;
    public float Rear { get; private set; } = float.PositiveInfinity;
    public bool Active { get; private set; }

    /// <summary>Seconds between beeps at a distance: shorter as it nears; a near-steady tone when touching.</summary>
    public static float BeepInterval(float distance)
    {
        if (!(distance < Range)) return float.PositiveInfinity;
        if (distance <= TouchingBelow) return 0.08f;
        return 0.12f + (distance - TouchingBelow) / (Range - TouchingBelow) * 0.6f;
    }

    protected override void OnCreated() => _vehicle = GetComponent<DrivableVehicle>();

    protected override void LateFrameTick()
    {
        var v = _vehicle;
        Active = v != null && !v.Destroyed && v.IsPlayerDriven && v.engineRunning && !v.IsFrozen && MathF.Abs(v.speed) < QuietAbove;
        if (!Active)
        {
            Front = Rear = float.PositiveInfinity;
            return;
        }
        float dt = World.Clock.DeltaTime;
        _sinceScan += dt;
        if (_sinceScan >= 0.1f)
        {
            _sinceScan = 0f;
            Scan(v!);
        }
        // the side the vehicle is going to is the one that beeps
        float d = v!.Gear == Gear.Reverse ? Rear : Front;
        float interval = BeepInterval(d);
        _sinceBeep += dt;
        if (_sinceBeep >= interval)
        {
            _sinceBeep = 0f;
            Beep?.Play();
        }
    }

    void Scan(DrivableVehicle v)
    {
        var s = v.Spec;
        var t = v.Transform;
        float yaw = DrivableVehicle.YawOf(t);
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var own = v.Body;
        var trailer = (v as VehicleController)?.Trailer;
        var front = t.TransformPoint(new Vector3(0f, 0f, s.Length * 0.5f));
        Front = Distance(front, fwd, yaw, s.Width, own, trailer?.Body);
        if (trailer != null)
        {
            float tyaw = DrivableVehicle.YawOf(trailer.Transform);
            var tback = new Vector3(-MathF.Sin(tyaw), 0f, -MathF.Cos(tyaw));
            var tail = trailer.Transform.TransformPoint(new Vector3(0f, 0f, -s.TrailerLength * 0.5f));
            Rear = Distance(tail, tback, tyaw, s.TrailerWidth, own, trailer.Body);
        }
        else Rear = Distance(t.TransformPoint(new Vector3(0f, 0f, -s.Length * 0.5f)), -fwd, yaw, s.Width, own, null);
    }

    /// <summary>Where the steps of a scan end along the way out from a bumper: a box of <see cref="Step"/> each.</summary>
    static readonly float[] StepEnds = MakeStepEnds();

    static float[] MakeStepEnds()
    {
        var ends = new List<float>();
        for (float d = Step * 0.5f; d < Range; d += Step) ends.Add(d + Step * 0.5f);
        return ends.ToArray();
    }

    /// <summary>
    /// Metres from the bumper to the first step of the way out that meets an obstacle. Whether the
    /// way out to a step's end meets one only grows with the step, so the first is found by halving
    /// (at most five box tests, one in the open) rather than by a test a step (ten a side every
    /// scan: a spike every sixth frame at walking pace).
    /// </summary>
    float Distance(Vector3 bumper, Vector3 dir, float yaw, float width, Body? own, Body? trailer)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (!Blocked(StepEnds.Length - 1, bumper, dir, rotation, width, own, trailer)) return float.PositiveInfinity;
        int lo = 0, hi = StepEnds.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Blocked(mid, bumper, dir, rotation, width, own, trailer)) hi = mid;
            else lo = mid + 1;
        }
        return lo == 0 ? 0f : StepEnds[lo - 1];
    }

    /// <summary>Whether anything but the rig itself stands in the way out to the end of step <paramref name="k"/>.</summary>
    bool Blocked(int k, Vector3 bumper, Vector3 dir, Quaternion rotation, float width, Body? own, Body? trailer)
    {
        float length = StepEnds[k];
        var at = bumper + dir * (length * 0.5f) + new Vector3(0f, 0.7f, 0f);
        var half = new Vector3(width * 0.5f, 0.5f, length * 0.5f);
        _hits.Clear();
        World.Physics.OverlapBox(at, half, rotation, _hits, includeTriggers: false);
        for (int i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].AttachedBody;
            if (body != null && (body == own || body == trailer || (own != null && body.Object.IsChildOf(own.Object)))) continue;
            return true;
        }
        return false;
    }

    /// <summary>The side the vehicle is going to, and how near the obstacle there is; false when the gauge has nothing to say.</summary>
    public bool Reading(out bool rear, out float distance)
    {
        var v = _vehicle;
        rear = v != null && v.Gear == Gear.Reverse;
        distance = rear ? Rear : Front;
        return Active && v != null && distance < Range;
    }

    public const float GaugeWidth = 420f, GaugeHeight = 74f;

    /// <summary>Draws the gauge in <paramref name="r"/> (pixels); <paramref name="k"/> is pixels per 1080-high unit.</summary>
    public static void DrawGauge(Overlay overlay, RectangleF r, float k, bool rear, float d)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        overlay.Rect(r, new Colour(0.12f, 0.16f, 0.2f, 0.85f), 14f * k);
        // five bars light up as it nears, from green to red
        int lit = Math.Clamp(5 - (int)(d / (Range / 5f)), 1, 5);
        for (int i = 0; i < 5; i++)
        {
            var c = i >= lit ? new Colour(0.32f, 0.38f, 0.43f, 1f) : i < 2 ? new Colour("#3ccf5a") : i < 4 ? new Colour("#f5a623") : new Colour("#e5484d");
            overlay.Rect(new RectangleF(x + 16f * k + i * 26f * k, y + 16f * k, 20f * k, h - 32f * k), c, 4f * k);
        }
        overlay.Label(new RectangleF(x + 160f * k, y + 14f * k, w - 176f * k, h - 20f * k), Words(rear, d), 30f * k, Colour.White, TextAlignment.Left, bold: true);
    }

    static readonly string[] RearWords = Make("REAR"), FrontWords = Make("FRONT");

    static string[] Make(string side)
    {
        var w = new string[26];
        for (int i = 0; i < w.Length; i++) w[i] = i < 3 ? $"{side} STOP" : $"{side} {i / 10f:0.0} m";
        return w;
    }

    static string Words(bool rear, float d) => (rear ? RearWords : FrontWords)[Math.Clamp((int)(d * 10f), 0, 25)];
}
