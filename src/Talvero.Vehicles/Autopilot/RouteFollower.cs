using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// An autopilot that drives a vehicle along a route through the vehicle's own controls (throttle, brake,
/// steer, handbrake), so the control flag, the engine and freezing gate it exactly as they gate the player.
/// It steers by pure pursuit, slows for corners and for the points where it must stop or change direction,
/// reverses a trailer truck by steering the trailer's angle, and backs off and tries again when stuck.
/// </summary>
public sealed class RouteFollower : Component
{
    public Route Route = new();
    /// <summary>The vehicle to drive; empty: the one on this object or above it.</summary>
    public DrivableVehicle? Vehicle;
    /// <summary>Cruising speed; 0 picks one that suits the vehicle.</summary>
    public float TargetSpeedKmh;
    public float ReverseSpeedKmh;
    /// <summary>Speed through a right-angle turn.</summary>
    public float CornerSpeedKmh;
    /// <summary>How close counts as reached (metres); 0 picks one that suits the vehicle.</summary>
    public float ArriveRadius;
    /// <summary>How close the last point must be reached (a parking spot wants it tight); 0 uses <see cref="ArriveRadius"/>.</summary>
    public float FinalRadius;
    /// <summary>How close counts as passed for a point driven through without stopping; 0: the arrive radius.</summary>
    public float PassRadius;
    /// <summary>Called once when the last point is reached and the vehicle has stopped.</summary>
    public Action? OnFinished;

    int _index;
    bool _done;
    bool _begun;
    Vector3 _start;
    float _wait;
    // a stop point once reached is held until the vehicle rests: a heavy rig braking onto it can
    // roll a little past the arrive radius, and steering back for it would drive it round in a loop
    bool _holding;
    float _stuck;
    float _recover;
    float _lastSteer;
    float _bestDistance = float.MaxValue;
    float _noProgress;

    public int CurrentIndex => _index;
    public bool Done => _done;
    /// <summary>Distance (m) of the vehicle from the leg it is driving, last frame.</summary>
    public float CrossTrackError { get; private set; }
    /// <summary>Speed the follower aimed for last frame, km/h.</summary>
    public float AimedSpeedKmh { get; private set; }
    /// <summary>Times it backed off after getting stuck.</summary>
    public int Recoveries { get; private set; }
    /// <summary>Points given up on after getting no nearer to them for <see cref="GiveUpSeconds"/>.</summary>
    public int SkippedPoints { get; private set; }
    public float GiveUpSeconds = 12f;
    /// <summary>Share of the vehicle's sideways limit it uses in a bend.</summary>
    public float BendShare = 0.5f;

    DrivableVehicle? Driven => Vehicle != null && !Vehicle.Destroyed ? Vehicle : Vehicle = GetComponentInParent<DrivableVehicle>();

    /// <summary>Starts again from the first point with a new route.</summary>
    public void Follow(Route route)
    {
        Route = route;
        _index = 0;
        _done = false;
        _begun = false;
        _wait = _stuck = _recover = _noProgress = 0f;
        _holding = false;
        _bestDistance = float.MaxValue;
    }

    protected override void OnDeactivated()
    {
        Driven?.HandBackToPlayer();
    }

    protected override void FrameTick()
    {
        var v = Driven;
        if (v == null) return;
        v.UsePlayerInput = false;
        float dt = World.Clock.DeltaTime;
        var s = v.Spec;
        if (!_begun)
        {
            _begun = true;
            _start = Flat(v.Transform.Position);
            Defaults(s);
        }
        if (_index >= Route.Count)
        {
            Hold(v);
            if (!_done && MathF.Abs(v.ForwardSpeed) < 0.3f)
            {
                _done = true;
                OnFinished?.Invoke();
            }
            return;
        }

        var point = Route[_index];
        bool reverse = point.Action == RouteAction.Reverse;
        var trailer = (v as VehicleController)?.Trailer;
        var pos = Flat(v.Transform.Position);
        float yaw = DrivableVehicle.YawOf(v.Transform);
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var reference = reverse
            ? (trailer != null ? Flat(trailer.Transform.TransformPoint(new Vector3(0f, 0f, s.TrailerAxleZ))) : pos + f * s.RearAxleZ)
            : pos;
        var from = _index > 0 ? Route[_index - 1].Position : _start;
        var leg = point.Position - from;
        float legLength = leg.Length();
        var dir = legLength > 1e-3f ? leg / legLength : f;
        float along = Vector3.Dot(reference - from, dir);
        var closest = from + dir * Math.Clamp(along, 0f, legLength);
        CrossTrackError = Vector3.Distance(reference, closest);
        float distance = Vector3.Distance(reference, point.Position);
        bool passed = along >= legLength;

        var next = _index + 1 < Route.Count ? Route[_index + 1] : (RoutePoint?)null;
        bool mustStop = point.Action == RouteAction.Stop || next == null || (next.Value.Action == RouteAction.Reverse) != reverse;
        float speed = reverse ? -v.ForwardSpeed : v.ForwardSpeed;

        // reached?
        float radius = reverse && trailer != null && !mustStop ? ArriveRadius * 1.5f
            : next == null && FinalRadius > 0f ? FinalRadius : ArriveRadius;
        if (!mustStop && PassRadius > radius) radius = PassRadius;
        if (_holding || distance < radius || (passed && distance < radius * 3f))
        {
            if (!mustStop) { Advance(); return; }
            _holding = true;
            Hold(v);
            if (MathF.Abs(v.ForwardSpeed) < 0.4f)
            {
                _wait += dt;
                if (_wait >= point.WaitSeconds) Advance();
            }
            return;
        }

        // no nearer for a long while (circling a point it cannot make): take the next one
        if (distance < _bestDistance - 0.5f) { _bestDistance = distance; _noProgress = 0f; }
        else if (v.canControl && v.engineRunning && v.Body is { IsKinematic: false }) _noProgress += dt;
        if (_noProgress > GiveUpSeconds)
        {
            SkippedPoints++;
            Log.Write($"autopilot: gave up on point {_index} at {point.Position}");
            Advance();
            return;
        }

        // how fast: cruise, slow for the corner ahead, come to rest at a stop
        float cruise = (point.SpeedKmh > 0f ? point.SpeedKmh : reverse ? ReverseSpeedKmh : TargetSpeedKmh) / DrivingMath.KmhPerMs;
        float decel = s.Kind == VehicleKind.Car || s.Kind == VehicleKind.Bike ? 2.5f : 1.4f;
        float aim = cruise;
        if (mustStop) aim = MathF.Min(aim, MathF.Sqrt(2f * decel * MathF.Max(distance - radius * 0.5f, 0f)) + 0.4f);
        else if (next != null)
        {
            var nextLeg = next.Value.Position - point.Position;
            if (nextLeg.LengthSquared() > 1e-4f)
            {
                float cos = Vector3.Dot(dir, Vector3.Normalize(nextLeg));
                float turn = MathF.Acos(Math.Clamp(cos, -1f, 1f)) / (MathF.PI / 2f);
                float corner = cruise + (CornerSpeedKmh / DrivingMath.KmhPerMs - cruise) * Math.Clamp(turn, 0f, 1.5f);
                corner = MathF.Max(corner, 1.5f);
                aim = MathF.Min(aim, MathF.Sqrt(corner * corner + 2f * decel * MathF.Max(distance - radius, 0f)));
            }
        }
        // still swinging onto this leg: hold the corner speed until the heading lines up
        var heading = reverse ? (trailer != null ? -Flat(trailer.Transform.Forward) : -f) : f;
        float misalign = MathF.Abs(SignedAngle(heading, dir)) / (MathF.PI / 2f);
        if (misalign > 0.12f)
        {
            float corner = MathF.Max(reverse ? cruise : CornerSpeedKmh / DrivingMath.KmhPerMs, 1.5f);
            aim = MathF.Min(aim, corner + (cruise - corner) * Math.Clamp(1f - (misalign - 0.12f) * 3f, 0f, 1f));
        }
        AimedSpeedKmh = aim * DrivingMath.KmhPerMs;

        // steering
        float steerDeg = reverse
            ? (trailer != null ? ReverseTrailerSteer(v, trailer, reference, closest, dir, Reach(legLength, next), along) : ReverseSteer(v, f, reference, closest, dir, Reach(legLength, next), along))
            : PursuitSteer(v, f, pos, dir, legLength, along, point, next);
        float lockDeg = MathF.Max(v.SteerLock, 1f);
        float steer = Math.Clamp(steerDeg / lockDeg, -1f, 1f);

        // never round a bend faster than a good share of what the tyres hold or the tank lets it lean
        float curvature = MathF.Tan(MathF.Min(MathF.Abs(steerDeg), 60f) * MathF.PI / 180f) / s.Wheelbase;
        if (curvature > 1e-3f)
        {
            float bend = MathF.Sqrt(BendShare * v.LateralLimit * DrivingMath.Gravity / curvature);
            aim = MathF.Min(aim, MathF.Max(bend, 1.5f));
            AimedSpeedKmh = aim * DrivingMath.KmhPerMs;
        }

        // stuck against something: back off for a moment with the wheels the other way
        bool wantsToMove = aim > 1f;
        _stuck = wantsToMove && MathF.Abs(v.ForwardSpeed) < 0.3f && v.canControl && v.engineRunning ? _stuck + dt : 0f;
        if (_stuck > 3f) { _recover = 1.6f; _stuck = 0f; Recoveries++; _lastSteer = steer; }
        if (_recover > 0f)
        {
            _recover -= dt;
            Pedals(v, !reverse, 1.5f, reverse ? v.ForwardSpeed : -v.ForwardSpeed);
            v.Steer = -_lastSteer;
            return;
        }

        v.Steer = steer;
        Pedals(v, reverse, aim, speed);
    }

    /// <summary>Throttle and brake towards an aimed speed, forwards or backwards, through the automatic box.</summary>
    static void Pedals(DrivableVehicle v, bool reverse, float aim, float speed)
    {
        float error = aim - speed;
        v.Handbrake = false;
        if (!reverse)
        {
            if (v.Gear == Gear.Reverse && v.ForwardSpeed < -0.3f) { v.Throttle = 1f; v.Brake = 0f; return; }
            v.Throttle = Math.Clamp(0.35f * error + 0.15f, 0f, 1f) * (error > -0.2f ? 1f : 0f);
            v.Brake = error < -0.4f ? Math.Clamp(-0.5f * error, 0f, 1f) : 0f;
        }
        else
        {
            if (v.Gear != Gear.Reverse) { v.Throttle = 0f; v.Brake = 1f; return; }
            v.Brake = Math.Clamp(0.4f * error + 0.2f, 0f, 1f) * (error > -0.2f ? 1f : 0f);
            v.Throttle = error < -0.6f ? Math.Clamp(-0.3f * error, 0f, 1f) : 0f;
        }
    }

    void Hold(DrivableVehicle v)
    {
        v.Steer = 0f;
        float fwd = v.ForwardSpeed;
        if (MathF.Abs(fwd) < 0.4f)
        {
            v.Throttle = v.Brake = 0f;
            v.Handbrake = true;
            return;
        }
        v.Handbrake = false;
        // the pedal that slows the way it is moving
        bool movingBack = fwd < 0f;
        bool inReverse = v.Gear == Gear.Reverse;
        float press = Math.Clamp(MathF.Abs(fwd) * 0.5f + 0.3f, 0f, 1f);
        if (movingBack == inReverse) { v.Throttle = inReverse ? press : 0f; v.Brake = inReverse ? 0f : press; }
        else { v.Throttle = 0f; v.Brake = 0f; v.Handbrake = true; }
    }

    /// <summary>Pure pursuit from the rear axle towards a point a speed-dependent distance ahead on the route.</summary>
    float PursuitSteer(DrivableVehicle v, Vector3 f, Vector3 pos, Vector3 dir, float legLength, float along, RoutePoint point, RoutePoint? next)
    {
        var s = v.Spec;
        float look = Math.Clamp(MathF.Abs(v.ForwardSpeed) * 0.6f + LookBase(s), LookBase(s), 25f);
        float ahead = Math.Clamp(along, 0f, legLength) + look;
        Vector3 target;
        // the last leg is tracked as a line running on past its end, so the vehicle arrives square to it
        if (next == null) target = point.Position - dir * (legLength - ahead);
        else if (ahead <= legLength || next.Value.Action != RouteAction.Drive && next.Value.Action != RouteAction.Stop)
            target = point.Position - dir * (legLength - MathF.Min(ahead, legLength));
        else
        {
            var nl = next.Value.Position - point.Position;
            float nlen = nl.Length();
            target = nlen > 1e-3f ? point.Position + nl / nlen * MathF.Min(ahead - legLength, nlen) : point.Position;
        }
        var rear = pos + f * s.RearAxleZ;
        var to = target - rear;
        float ld = MathF.Max(to.Length(), 1f);
        float alpha = SignedAngle(f, to);
        return MathF.Atan(2f * s.Wheelbase * MathF.Sin(alpha) / ld) * 180f / MathF.PI;
    }

    static float LookBase(VehicleSpec s) => s.Kind switch
    {
        VehicleKind.Bike => 3.5f,
        VehicleKind.Car => 4.5f,
        VehicleKind.TrailerTruck => 9f,
        _ => 8f,
    };

    /// <summary>Backing a rigid vehicle: aim the rear at a point behind on the route; the wheels turn the other way.</summary>
    float ReverseSteer(DrivableVehicle v, Vector3 f, Vector3 rear, Vector3 closest, Vector3 dir, float legLength, float along)
    {
        float look = LookBase(v.Spec) * 0.8f;
        var target = closest + dir * MathF.Min(look, MathF.Max(legLength - Math.Clamp(along, 0f, legLength), 0.5f));
        float alpha = SignedAngle(-f, target - rear);
        return -Math.Clamp(alpha * 180f / MathF.PI * 1.3f, -40f, 40f);
    }

    /// <summary>
    /// Backing a trailer: choose the trailer angle that turns the trailer's axle towards the route, then steer
    /// the tractor (the wrong way round, as a driver does) to hold that angle.
    /// </summary>
    float ReverseTrailerSteer(DrivableVehicle v, TrailerController trailer, Vector3 axle, Vector3 closest, Vector3 dir, float legLength, float along)
    {
        var s = v.Spec;
        float tyaw = DrivableVehicle.YawOf(trailer.Transform);
        var ft = new Vector3(MathF.Sin(tyaw), 0f, MathF.Cos(tyaw));
        float look = 8f;
        var target = closest + dir * MathF.Min(look, MathF.Max(legLength - Math.Clamp(along, 0f, legLength), 1f));
        float alpha = SignedAngle(-ft, target - axle);
        float wanted = Math.Clamp(1.2f * alpha, -0.6f, 0.6f);
        float gamma = trailer.HitchAngle * MathF.PI / 180f;
        float l1 = s.Wheelbase;
        float l2 = s.TrailerHitchZ - s.TrailerAxleZ;
        float tan = l1 * (0.6f * (wanted - gamma) - MathF.Sin(gamma) / l2);
        return MathF.Atan(tan) * 180f / MathF.PI;
    }

    /// <summary>How far the backing look-ahead may reach along the leg: past the end of the last one, so it is held as a line.</summary>
    static float Reach(float legLength, RoutePoint? next) => next == null ? legLength + 100f : legLength;

    void Advance()
    {
        _index++;
        _wait = 0f;
        _holding = false;
        _stuck = 0f;
        _bestDistance = float.MaxValue;
        _noProgress = 0f;
    }

    void Defaults(VehicleSpec s)
    {
        bool small = s.Kind == VehicleKind.Car || s.Kind == VehicleKind.Bike;
        if (TargetSpeedKmh <= 0f) TargetSpeedKmh = small ? 35f : s.Kind == VehicleKind.TrailerTruck ? 25f : 28f;
        if (ReverseSpeedKmh <= 0f) ReverseSpeedKmh = small ? 8f : 5f;
        if (CornerSpeedKmh <= 0f) CornerSpeedKmh = small ? 14f : 9f;
        if (ArriveRadius <= 0f) ArriveRadius = small ? 2f : 3f;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Angle from <paramref name="a"/> to <paramref name="b"/> on the ground, radians, positive to the right.</summary>
    static float SignedAngle(Vector3 a, Vector3 b)
    {
        float ya = MathF.Atan2(a.X, a.Z), yb = MathF.Atan2(b.X, b.Z);
        float d = yb - ya;
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        return d;
    }
}
