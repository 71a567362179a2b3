using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>
/// Drives a rig along a route the way a person at a keyboard does: left, right or neither; accelerator and
/// brake either held or not; a fresh choice no more than every <see cref="DecisionSeconds"/> (0.15 s). It looks where
/// a driver looks (the road ahead, the trailer's tail in the mirror), but sees it a reaction time late, and picks
/// the key whose effect comes nearest to what it wants; backing a trailer it holds the trailer angle that swings
/// the tail onto the route.
/// </summary>
public sealed class KeyDriver
{
    /// <summary>Least time between two choices of keys.</summary>
    public float DecisionSeconds = 0.15f;
    /// <summary>How late a person acts on what the screen shows.</summary>
    public float ReactionSeconds = 0.25f;
    readonly HeadlessHost _host;
    readonly VehicleController _v;
    readonly List<RoutePoint> _route;
    int _index;
    Vector3 _start;
    float _sinceDecision = float.MaxValue;
    DrivingInput _keys;
    // what the wheels owe the wanted angle so far (degree-seconds): a person taps to make up a drift
    float _owed, _wanted;

    public float CruiseKmh = 25f, CornerKmh = 9f;
    public int Presses { get; private set; }
    public bool Finished => _index >= _route.Count;
    /// <summary>What the bay's outline tells a person: the rig is in and lined up. Without it the driver never tries again.</summary>
    public Func<bool>? LinedUp;
    /// <summary>Times it pulled forward out of the bay to back in again.</summary>
    public int Retries { get; private set; }
    float _standing;
    public override string ToString() => $"point {_index}, keys {_keys.Steer}/{_keys.Throttle}/{_keys.Brake}, {_v.speed:0.0} km/h {_v.Gear}, wheel {_v.SteerAngle:0}, heading {Look().Yaw * 180f / MathF.PI:0.0}, {Retries} tries again";

    /// <summary>What the screen showed: where the rig was, how it pointed and moved.</summary>
    readonly record struct Seen(Vector3 Position, float Yaw, Vector3 TrailerAxle, float TrailerYaw, float Fold, float Speed);

    readonly Queue<Seen> _seen = new();
    Seen _now;

    Seen Look()
    {
        var t = _v.Trailer;
        var s = _v.Spec;
        return new Seen(Flat(_v.Transform.Position), DrivableVehicle.YawOf(_v.Transform),
            t != null ? Flat(t.Transform.TransformPoint(new Vector3(0f, 0f, s.TrailerAxleZ))) : default,
            t != null ? DrivableVehicle.YawOf(t.Transform) : 0f, t?.HitchAngle ?? 0f, _v.ForwardSpeed);
    }

    public KeyDriver(HeadlessHost host, VehicleController v, Route route)
    {
        _host = host;
        _v = v;
        _route = new List<RoutePoint>(route.Points);
        _start = Flat(v.Transform.Position);
    }

    /// <summary>Call once a frame before it runs: keeps the keys held since the last choice, or chooses again.</summary>
    public void Frame()
    {
        _seen.Enqueue(Look());
        while (_seen.Count > 1 + (int)MathF.Round(ReactionSeconds / _host.FrameTime)) _seen.Dequeue();
        _now = _seen.Peek();
        _sinceDecision += _host.FrameTime;
        _owed += (_wanted - _v.SteerAngle) * _host.FrameTime;
        if (_sinceDecision + 1e-4f >= DecisionSeconds)
        {
            _sinceDecision = 0f;
            var before = _keys;
            _keys = Decide();
            if (_keys.Steer != before.Steer || _keys.Throttle != before.Throttle || _keys.Brake != before.Brake) Presses++;
        }
        _host.Input = _keys;
    }

    DrivingInput Decide()
    {
        var s = _v.Spec;
        // the level has taken the rig (its goal reached): nothing left to drive
        if (!_v.canControl) return default;
        if (Finished)
        {
            _standing = MathF.Abs(_now.Speed) < 0.2f ? _standing + DecisionSeconds : 0f;
            if (_standing > 1.5f && LinedUp != null && !LinedUp() && Retries < 3 && _route.Count >= 2) TryAgain();
            else return StopKeys(reverse: _v.Gear == Gear.Reverse);
        }
        var point = _route[_index];
        bool reverse = point.Action == RouteAction.Reverse;
        var trailer = _v.Trailer;
        var pos = _now.Position;
        float yaw = _now.Yaw;
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var reference = reverse && trailer != null ? _now.TrailerAxle : pos;
        var from = _index > 0 ? _route[_index - 1].Position : _start;
        var leg = point.Position - from;
        float legLength = MathF.Max(leg.Length(), 1e-3f);
        var dir = leg / legLength;
        float along = Vector3.Dot(reference - from, dir);
        float distance = Vector3.Distance(reference, point.Position);
        bool last = _index == _route.Count - 1;
        var next = last ? (RoutePoint?)null : _route[_index + 1];
        bool mustStop = point.Action == RouteAction.Stop || last || (next!.Value.Action == RouteAction.Reverse) != reverse;
        float speed = reverse ? -_now.Speed : _now.Speed;

        // reached: a stop point is held until the rig stands (and the box has gone the other way)
        float radius = mustStop ? (last ? 0.6f : 3f) : reverse ? 4.5f : 3f;
        if (distance < radius || along >= legLength)
        {
            if (!mustStop) { _index++; return Decide(); }
            if (MathF.Abs(_now.Speed) > 0.2f) return StopKeys(reverse);
            _index++;
            return Finished ? StopKeys(reverse) : Decide();
        }

        // how fast: cruise, slow for the corner ahead, come to rest at a stop
        // backing up, a person holds the key down: as fast as the rig backs
        float cruise = reverse ? s.ReverseTopSpeed : CruiseKmh / 3.6f;
        float aim = cruise;
        if (mustStop) aim = MathF.Min(aim, MathF.Sqrt(2f * 0.8f * MathF.Max(distance - radius * 0.5f, 0f)) + 0.3f);
        else if (next is { } n && !reverse)
        {
            var nl = n.Position - point.Position;
            float turn = nl.LengthSquared() > 1e-4f ? MathF.Acos(Math.Clamp(Vector3.Dot(dir, Vector3.Normalize(nl)), -1f, 1f)) / (MathF.PI / 2f) : 0f;
            float corner = MathF.Max(cruise + (CornerKmh / 3.6f - cruise) * Math.Clamp(turn, 0f, 1.5f), 1.5f);
            aim = MathF.Min(aim, MathF.Sqrt(corner * corner + 2f * 1.2f * MathF.Max(distance - radius, 0f)));
        }

        float wanted = reverse && trailer != null
            ? TrailerSteer(trailer, reference, from + dir * Math.Clamp(along, 0f, legLength), dir, last ? legLength + 100f : legLength, along)
            : Pursuit(f, pos, dir, legLength, along, point, next);
        float steer = ChooseSteer(wanted, reverse);
        // forwards the wheel asks for a slower pace too: never round a bend faster than the tank lets it lean
        float curvature = MathF.Tan(MathF.Min(MathF.Abs(wanted), 60f) * MathF.PI / 180f) / s.Wheelbase;
        if (!reverse && curvature > 1e-3f) aim = MathF.Min(aim, MathF.Max(MathF.Sqrt(0.45f * _v.LateralLimit * DrivingMath.Gravity / curvature), 1.5f));

        // one pedal key or none: the box turns brake into "back up" once the rig stands
        bool inGear = reverse ? _v.Gear == Gear.Reverse : _v.Gear == Gear.Drive;
        if (!inGear) return new DrivingInput { Steer = steer, Throttle = reverse ? 0f : 1f, Brake = reverse ? 1f : 0f };
        bool go = speed < aim - 0.15f;
        bool slow = speed > aim + (reverse ? 0.5f : 1.5f);
        float goKey = go ? 1f : 0f, slowKey = slow ? 1f : 0f;
        return reverse
            ? new DrivingInput { Steer = steer, Brake = goKey, Throttle = slowKey }
            : new DrivingInput { Steer = steer, Throttle = goKey, Brake = speed > 1f ? slowKey : 0f };
    }

    /// <summary>In but askew (or over a line): pull forward along the bay until the rig is straight, and back in again.</summary>
    void TryAgain()
    {
        Retries++;
        _standing = 0f;
        var last = _route[^1];
        var back = Vector3.Normalize(last.Position - _route[^2].Position);
        var s = _v.Spec;
        float rig = s.FrontAxleZ - s.HitchZ + s.TrailerHitchZ - s.TrailerAxleZ;
        _route.Add(new RoutePoint(last.Position - back * (rig + 12f), RouteAction.Stop, 0f, 0f));
        _route.Add(last);
    }

    /// <summary>The pedal that slows the way it moves, and nothing once it stands.</summary>
    DrivingInput StopKeys(bool reverse)
    {
        if (MathF.Abs(_now.Speed) < 0.2f) return default;
        bool back = _now.Speed < 0f;
        return back == reverse && _v.Gear == Gear.Reverse ? new DrivingInput { Throttle = 1f } : new DrivingInput { Brake = 1f };
    }

    /// <summary>
    /// Left, right or neither: whichever keeps the wheels' angle, on average since the start, nearest the wanted one;
    /// a wanted angle smaller than one tap turns is made of taps now and then.
    /// </summary>
    float ChooseSteer(float wantedDeg, bool reverse)
    {
        if (MathF.Abs(wantedDeg - _wanted) > 5f) _owed = 0f;
        _wanted = wantedDeg;
        var s = _v.Spec;
        float lockDeg = MathF.Max(_v.SteerLock, 1f);
        float rate = s.SteerRateDeg * VehicleSceneManager.Of(_host.World).Preset.SteerRateScale;
        float now = _v.SteerAngle;
        float best = 0f, bestError = float.MaxValue, step = rate * DecisionSeconds;
        foreach (float key in new[] { 0f, -1f, 1f })
        {
            // backing a trailer on keys the wheels turn out slowly and come back at their own pace
            bool outwards = MathF.Abs(key * lockDeg) > MathF.Abs(now) && (now == 0f || MathF.Sign(key) == MathF.Sign(now));
            float keyStep = reverse && s.HasTrailer && outwards ? step * s.KeyedReverseRateShare : step;
            float target = key * lockDeg;
            float then = now + Math.Clamp(target - now, -keyStep, keyStep);
            // the wheels' mean angle until the next choice: turning while they travel, then resting where they got to
            float travel = keyStep > 0f ? MathF.Min(MathF.Abs(then - now) / keyStep, 1f) : 1f;
            float mean = (now + then) * 0.5f * travel + then * (1f - travel);
            float error = MathF.Abs(_owed + (wantedDeg - mean) * DecisionSeconds);
            if (error < bestError - 0.01f) { best = key; bestError = error; }
        }
        float most = step * DecisionSeconds;
        _owed = Math.Clamp(_owed, -most, most);
        return best;
    }

    float Pursuit(Vector3 f, Vector3 pos, Vector3 dir, float legLength, float along, RoutePoint point, RoutePoint? next)
    {
        var s = _v.Spec;
        float look = Math.Clamp(MathF.Abs(_now.Speed) * 0.6f + 9f, 9f, 25f);
        float ahead = Math.Clamp(along, 0f, legLength) + look;
        Vector3 target;
        if (next == null || ahead <= legLength || next.Value.Action == RouteAction.Reverse)
            target = point.Position - dir * (legLength - (next == null ? ahead : MathF.Min(ahead, legLength)));
        else
        {
            var nl = next.Value.Position - point.Position;
            float nlen = nl.Length();
            target = nlen > 1e-3f ? point.Position + nl / nlen * MathF.Min(ahead - legLength, nlen) : point.Position;
        }
        var to = target - (pos + f * s.RearAxleZ);
        float alpha = SignedAngle(f, to);
        return MathF.Atan(2f * s.Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * 180f / MathF.PI;
    }

    /// <summary>The trailer angle that turns its axle towards the route, held by steering the tractor the other way.</summary>
    float TrailerSteer(TrailerController trailer, Vector3 axle, Vector3 closest, Vector3 dir, float reach, float along)
    {
        var s = _v.Spec;
        float tyaw = _now.TrailerYaw;
        var ft = new Vector3(MathF.Sin(tyaw), 0f, MathF.Cos(tyaw));
        var target = closest + dir * MathF.Min(8f, MathF.Max(reach - Math.Clamp(along, 0f, reach), 1f));
        float wanted = Math.Clamp(1.2f * SignedAngle(-ft, target - axle), -0.6f, 0.6f);
        float gamma = _now.Fold * MathF.PI / 180f;
        float tan = s.Wheelbase * (0.6f * (wanted - gamma) - MathF.Sin(gamma) / (s.TrailerHitchZ - s.TrailerAxleZ));
        return MathF.Atan(tan) * 180f / MathF.PI;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    static float SignedAngle(Vector3 a, Vector3 b)
    {
        float d = MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z);
        while (d > MathF.PI) d -= MathF.Tau;
        while (d < -MathF.PI) d += MathF.Tau;
        return d;
    }
}
