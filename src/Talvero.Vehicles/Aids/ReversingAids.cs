using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// While the player reverses: where the tractor's rear axle and the trailer's axle will go if the
/// steering stays as it is, marked on the ground (green, turning amber then red as the trailer folds
/// towards its limit), a hitch-angle gauge, and a warning with a tone before the jack-knife limit,
/// while there is still room to straighten out.
/// </summary>
public sealed class ReversingAids : Component
{
    public bool ShowAids = true;
    /// <summary>How far ahead (backwards) the path is drawn, metres.</summary>
    public float PredictMetres = 14f;
    public const float MarkerStep = 1f;
    /// <summary>Warn when the trailer is this many degrees short of its limit, or will be within <see cref="WarnWithinMetres"/>.</summary>
    public const float WarnMargin = 15f;
    public const float WarnWithinMetres = 4f;
    public AudioSource? WarningTone;

    const int Markers = 16;
    readonly SceneObject?[] _tractorMarks = new SceneObject?[Markers];
    readonly SceneObject?[] _trailerMarks = new SceneObject?[Markers];
    readonly ReversePath.Pose[] _path = new ReversePath.Pose[64];
    Material? _ok, _close, _danger;
    DrivableVehicle? _vehicle;
    bool _shown;

    /// <summary>Whether the aids are showing (the player reverses).</summary>
    public bool Showing => _shown;
    /// <summary>The jack-knife warning is on.</summary>
    public bool Warning { get; private set; }
    /// <summary>Metres of reversing until the trailer folds to its limit at this steering (infinity: never within the look-ahead).</summary>
    public float MetresToLimit { get; private set; } = float.PositiveInfinity;
    /// <summary>The predicted trailer axle positions of the last frame (x, z), nearest first.</summary>
    public ReadOnlySpan<ReversePath.Pose> Path => _path.AsSpan(0, _count);
    int _count;

    protected override void OnCreated() => _vehicle = GetComponent<DrivableVehicle>();

    protected override void Start()
    {
        _ok = new Material(new Colour("#3ccf5a").WithAlpha(0.8f), "ReverseOk") { Unlit = true, Transparent = true };
        _close = new Material(new Colour("#f5a623").WithAlpha(0.85f), "ReverseClose") { Unlit = true, Transparent = true };
        _danger = new Material(new Colour("#e5484d").WithAlpha(0.9f), "ReverseDanger") { Unlit = true, Transparent = true };
        var mesh = Primitives.Box(new Vector3(0.35f, 0.03f, 0.6f));
        for (int i = 0; i < Markers; i++)
        {
            _tractorMarks[i] = Marker("ReverseMarkTractor", mesh);
            _trailerMarks[i] = Marker("ReverseMarkTrailer", mesh);
        }
    }

    SceneObject Marker(string name, Mesh mesh)
    {
        var o = new SceneObject(World, name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = _ok;
        o.SetActive(false);
        return o;
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < Markers; i++)
        {
            _tractorMarks[i]?.Destroy();
            _trailerMarks[i]?.Destroy();
        }
    }

    /// <summary>The rig's pose now, in the path model's terms.</summary>
    public static ReversePath.Pose PoseOf(DrivableVehicle v)
    {
        var s = v.Spec;
        var t = v.Transform;
        var rear = t.TransformPoint(new Vector3(0f, 0f, s.RearAxleZ));
        var pose = new ReversePath.Pose { RearAxle = new Vector2(rear.X, rear.Z), Yaw = DrivableVehicle.YawOf(t) };
        var trailer = (v as VehicleController)?.Trailer;
        if (trailer != null)
        {
            var axle = trailer.Transform.TransformPoint(new Vector3(0f, 0f, s.TrailerAxleZ));
            pose.TrailerAxle = new Vector2(axle.X, axle.Z);
            pose.TrailerYaw = DrivableVehicle.YawOf(trailer.Transform);
        }
        return pose;
    }

    /// <summary>Predicts <paramref name="metres"/> of reversing at the vehicle's steering angle now.</summary>
    public static int Predict(DrivableVehicle v, float metres, Span<ReversePath.Pose> path, float step = 0.25f)
    {
        var s = v.Spec;
        bool trailer = (v as VehicleController)?.Trailer != null;
        return ReversePath.Predict(PoseOf(v), -metres, step, v.SteerAngle, s.Wheelbase, s.HitchZ - s.RearAxleZ,
            trailer ? s.TrailerHitchZ - s.TrailerAxleZ : 0f, path, s.JackKnifeDeg);
    }

    protected override void LateFrameTick()
    {
        var v = _vehicle;
        bool show = ShowAids && v != null && !v.Destroyed && v.IsPlayerDriven && v.Gear == Gear.Reverse && !v.IsFrozen && v.engineRunning;
        if (!show)
        {
            if (_shown) Hide();
            Warning = false;
            MetresToLimit = float.PositiveInfinity;
            return;
        }
        _shown = true;
        var s = v!.Spec;
        bool hasTrailer = (v as VehicleController)?.Trailer != null;
        _count = Predict(v, PredictMetres, _path);
        float limit = s.JackKnifeDeg;
        MetresToLimit = float.PositiveInfinity;
        float now = hasTrailer ? MathF.Abs(PoseOf(v).HitchDegrees) : 0f;
        if (hasTrailer)
            for (int i = 0; i < _count; i++)
                if (MathF.Abs(_path[i].HitchDegrees) >= limit - 0.5f) { MetresToLimit = (i + 1) * 0.25f; break; }
        bool warn = hasTrailer && (now >= limit - WarnMargin || MetresToLimit <= WarnWithinMetres);
        if (warn && !Warning) WarningTone?.Play();
        Warning = warn;

        float ground = Transform.Position.Y;
        int per = (int)(MarkerStep / 0.25f);
        for (int m = 0; m < Markers; m++)
        {
            int i = (m + 1) * per - 1;
            bool on = i < _count;
            Place(_tractorMarks[m], on, on ? _path[i].RearAxle : default, on ? _path[i].Yaw : 0f, ground, on ? MathF.Abs(_path[i].HitchDegrees) : 0f, limit, false);
            Place(_trailerMarks[m], on && hasTrailer, on ? _path[i].TrailerAxle : default, on ? _path[i].TrailerYaw : 0f, ground, on ? MathF.Abs(_path[i].HitchDegrees) : 0f, limit, true);
        }
    }

    void Place(SceneObject? mark, bool on, Vector2 at, float yaw, float ground, float hitch, float limit, bool trailer)
    {
        if (mark == null) return;
        if (mark.ActiveSelf != on) mark.SetActive(on);
        if (!on) return;
        float y = ground + 0.06f;
        if (World.Physics.GroundHeight(new Vector3(at.X, ground + 3f, at.Y), 8f, out float h)) y = h + 0.06f;
        mark.Transform.Position = new Vector3(at.X, y, at.Y);
        mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var r = mark.GetComponent<MeshRenderer>()!;
        var want = !trailer || hitch < limit - WarnMargin - 10f ? _ok : hitch < limit - 2f ? _close : _danger;
        if (r.SharedMaterial != want) r.SharedMaterial = want;
    }

    void Hide()
    {
        _shown = false;
        for (int i = 0; i < Markers; i++)
        {
            _tractorMarks[i]?.SetActive(false);
            _trailerMarks[i]?.SetActive(false);
        }
    }

    /// <summary>Whether the hitch gauge is up: the player reverses a rig with a trailer.</summary>
    public bool GaugeShown => _shown && _vehicle is VehicleController { Trailer: not null };

    public const float GaugeWidth = 420f, GaugeHeight = 96f;

    /// <summary>Draws the hitch gauge in <paramref name="r"/> (pixels); <paramref name="k"/> is pixels per 1080-high unit.</summary>
    public void DrawGauge(Overlay overlay, RectangleF r, float k)
    {
        var v = _vehicle;
        if (v == null) return;
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        float angle = PoseOf(v).HitchDegrees, limit = v.Spec.JackKnifeDeg;
        overlay.Rect(r, new Colour(0.12f, 0.16f, 0.2f, 0.85f), 16f * k);
        // the needle's place along the bar: the middle is straight, the ends the limit either way
        float bar = w - 40f * k, bx = x + 20f * k, by = y + h - 30f * k;
        overlay.Rect(new RectangleF(bx, by, bar, 10f * k), new Colour(0.32f, 0.38f, 0.43f, 1f), 5f * k);
        float safe = (limit - WarnMargin) / limit * bar * 0.5f;
        overlay.Rect(new RectangleF(bx + bar * 0.5f - safe, by, safe * 2f, 10f * k), new Colour("#3ccf5a").WithAlpha(0.6f), 5f * k);
        float at = bx + bar * 0.5f + Math.Clamp(angle / limit, -1f, 1f) * bar * 0.5f;
        overlay.Rect(new RectangleF(at - 4f * k, by - 10f * k, 8f * k, 30f * k), Warning ? new Colour("#e5484d") : Colour.White, 3f * k);
        overlay.Label(new RectangleF(x, y + 6f * k, w, 44f * k), Warning ? "JACK-KNIFE - STEER OUT" : HitchText(angle),
            30f * k, Warning ? new Colour("#e5484d") : Colour.White, TextAlignment.Center, bold: true);
    }

    static readonly string[] Degrees = MakeDegrees();

    static string[] MakeDegrees()
    {
        var d = new string[181];
        for (int i = 0; i <= 180; i++) d[i] = $"Trailer angle {i - 90}°";
        return d;
    }

    static string HitchText(float angle) => Degrees[Math.Clamp((int)MathF.Round(angle) + 90, 0, 180)];
}
