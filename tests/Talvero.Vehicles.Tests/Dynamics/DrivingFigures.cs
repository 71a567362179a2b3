using System.Numerics;

namespace Talvero.Vehicles.Tests.Dynamics;

/// <summary>
/// Road-test figures of one vehicle on flat ground, measured the way a magazine does: kerb-to-kerb turning
/// circle at 10 km/h, standing starts, stops from a steady speed with the pedal floored, and the most
/// sideways acceleration held on a 50 m circle.
/// </summary>
static class DrivingFigures
{
    const float Kmh = 1f / DrivingMath.KmhPerMs;
    /// <summary>Half a tyre's width: kerb-to-kerb is measured at the outside of the outer front tyre.</summary>
    const float TyreHalfWidth = 0.12f;

    /// <summary>Places a vehicle of the kind under a preset; trucks carry a full tank.</summary>
    public static (DriveRig rig, DrivableVehicle v) Spawn(VehicleKind kind, int behaviour, float load = 1f, int style = 0)
    {
        var rig = new DriveRig(behaviourType: behaviour, frameTime: 1f / 50f);
        var v = rig.Spawn(kind, style: style);
        if (v is VehicleController { Trailer: not null }) v.Object.GetChild(VehicleFactory.FirstTankerChild).SetActive(true);
        v.LoadFraction = load;
        v.UsePlayerInput = false;
        rig.Host.RunFrames(1);
        return (rig, v);
    }

    /// <summary>Throttle that holds a road speed (m/s) forwards.</summary>
    static void Hold(DrivableVehicle v, float speed)
    {
        float e = speed - v.ForwardSpeed;
        v.Throttle = Math.Clamp(0.3f + 0.5f * e, 0f, 1f) * (e > -0.3f ? 1f : 0f);
        v.Brake = e < -1f ? 0.3f : 0f;
    }

    /// <summary>Diameter (m) of the circle the outside of the outer front tyre draws at full right lock and 10 km/h.</summary>
    public static float TurningCircle(VehicleKind kind, int behaviour)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        var s = v.Spec;
        float side = s.Track > 0.05f ? s.Track * 0.5f + TyreHalfWidth : 0f;
        var outer = new Vector3(-side, 0f, s.FrontAxleZ);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float turned = 0f, last = v.Heading;
        rig.RunWhile(() =>
        {
            v.Steer = 1f;
            Hold(v, 10f * Kmh);
            float h = v.Heading;
            turned += DrivingMath.WrapDegrees(h - last);
            last = h;
            // a full turn to settle, then a full turn measured
            if (turned > 360f)
            {
                var p = v.Transform.TransformPoint(outer);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            return turned < 720f;
        }, 300);
        return turned < 720f ? float.PositiveInfinity : ((maxX - minX) + (maxZ - minZ)) * 0.5f;
    }

    /// <summary>Seconds from a standing start at full throttle to each speed (km/h), infinity for a speed never reached.</summary>
    public static float[] StandingStart(VehicleKind kind, int behaviour, params float[] kmh) =>
        TimesTo(kind, behaviour, kmh, 240, v => v.Throttle = 1f, v => v.speed);

    /// <summary>Seconds until the vehicle, pressed on every frame, reaches each speed (km/h) as <paramref name="speed"/> reads it.</summary>
    static float[] TimesTo(VehicleKind kind, int behaviour, float[] kmh, float seconds, Action<DrivableVehicle> press, Func<DrivableVehicle, float> speed)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        var times = Enumerable.Repeat(float.PositiveInfinity, kmh.Length).ToArray();
        float t = 0f, dt = rig.Host.FrameTime;
        rig.RunWhile(() =>
        {
            press(v);
            for (int i = 0; i < kmh.Length; i++)
                if (float.IsPositiveInfinity(times[i]) && speed(v) >= kmh[i]) times[i] = t;
            t += dt;
            return times.Any(float.IsPositiveInfinity);
        }, seconds);
        return times;
    }

    /// <summary>Highest speed (km/h) held after two minutes at full throttle.</summary>
    public static float TopSpeed(VehicleKind kind, int behaviour)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        rig.RunWhile(() => { v.Throttle = 1f; return true; }, 240);
        return v.speed;
    }

    /// <summary>Metres from the moment the pedal is floored at a steady speed to a standstill, straight ahead.</summary>
    public static float StoppingDistance(VehicleKind kind, int behaviour, float fromKmh, float load = 1f)
    {
        var (rig, v) = Spawn(kind, behaviour, load);
        using var _ = rig;
        float settled = 0f;
        rig.RunWhile(() =>
        {
            Hold(v, fromKmh * Kmh);
            settled = MathF.Abs(v.speed - fromKmh) < 0.5f ? settled + rig.Host.FrameTime : 0f;
            return settled < 1f;
        }, 240);
        var at = v.Transform.Position;
        v.Throttle = 0f;
        v.Brake = 1f;
        rig.RunWhile(() => v.ForwardSpeed > 0.05f, 60);
        v.Brake = 0f;
        return Vector3.Distance(at with { Y = 0 }, v.Transform.Position with { Y = 0 });
    }

    /// <summary>
    /// Round a 50 m circle ever faster: the most sideways acceleration (g) held on the line, and whether it went
    /// over at the end rather than slid off. A laden truck cannot power itself up to its limit on the circle,
    /// so where its engine falls short it is towed along its heading (a tow adds no sideways force).
    /// </summary>
    public static (float g, bool tipped) CircleLimit(VehicleKind kind, int behaviour, float load = 1f)
    {
        const float R = 50f;
        var (rig, v) = Spawn(kind, behaviour, load);
        using var _ = rig;
        var s = v.Spec;
        float mass = v is VehicleController c ? c.GrossMass : v.Laden.Mass;
        var centre = new Vector3(R, 0f, 0f);
        float aim = MathF.Sqrt(0.15f * DrivingMath.Gravity * R), best = 0f, offLine = 0f, dt = rig.Host.FrameTime;
        rig.RunWhile(() =>
        {
            var pos = v.Transform.Position with { Y = 0 };
            var fromCentre = pos - centre;
            float dist = fromCentre.Length();
            // pure pursuit on the circle, 12 m ahead
            float ahead = MathF.Atan2(fromCentre.X, fromCentre.Z) + 12f / R;
            var target = centre + new Vector3(MathF.Sin(ahead), 0f, MathF.Cos(ahead)) * R;
            var f = Vector3.Normalize(v.Transform.Forward with { Y = 0 });
            var to = target - (pos + f * s.RearAxleZ);
            float alpha = MathF.Atan2(Vector3.Cross(f, to).Y, Vector3.Dot(to, f));
            float steerDeg = MathF.Atan(2f * s.Wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f)) * 180f / MathF.PI;
            v.Steer = Math.Clamp(steerDeg / MathF.Max(v.SteerLock, 1f), -1f, 1f);
            float speed = v.ForwardSpeed;
            Hold(v, aim);
            if (aim - speed > 0.3f) v.Body!.AddForce(f * mass * (aim - speed));
            if (dist > 1f)
            {
                float g = speed * speed / dist / DrivingMath.Gravity;
                bool onLine = MathF.Abs(dist - R) < 2.5f;
                if (onLine && MathF.Abs(speed - aim) < 1f) best = MathF.Max(best, g);
                offLine = onLine ? 0f : offLine + dt;
            }
            aim += 0.08f * dt;
            return offLine < 1.5f && !v.IsOverturned;
        }, 400);
        return (best, v.IsOverturned);
    }

    /// <summary>Settles at a steady speed (km/h) forwards, then lets go of every pedal.</summary>
    static void SettleAt(DriveRig rig, DrivableVehicle v, float kmh)
    {
        float settled = 0f;
        rig.RunWhile(() =>
        {
            Hold(v, kmh * Kmh);
            settled = MathF.Abs(v.speed - kmh) < 0.5f ? settled + rig.Host.FrameTime : 0f;
            return settled < 1f;
        }, 240);
        v.Throttle = v.Brake = 0f;
        v.Handbrake = false;
    }

    /// <summary>
    /// Mean deceleration (m/s2) over the first second after lifting off at a steady speed on the flat, in gear
    /// or with the engine switched off as the pedal lifts.
    /// </summary>
    public static float CoastDeceleration(VehicleKind kind, int behaviour, float fromKmh, float load = 1f, bool engineOff = false, int style = 0)
    {
        var (rig, v) = Spawn(kind, behaviour, load, style);
        using var _ = rig;
        SettleAt(rig, v, fromKmh);
        if (engineOff) v.engineRunning = false;
        float before = v.ForwardSpeed;
        rig.Run(1.0);
        return (before - v.ForwardSpeed) / 1f;
    }

    /// <summary>Seconds from lifting off at a steady speed (km/h) to a standstill; infinity when it still rolls after a minute.</summary>
    public static float CoastToRest(VehicleKind kind, int behaviour, float fromKmh, float load = 1f)
    {
        var (rig, v) = Spawn(kind, behaviour, load);
        using var _ = rig;
        SettleAt(rig, v, fromKmh);
        int frames = rig.RunWhile(() => MathF.Abs(v.ForwardSpeed) > 0.05f, 60);
        return v.ForwardSpeed > 0.05f ? float.PositiveInfinity : frames * rig.Host.FrameTime;
    }

    /// <summary>Metres from pulling the handbrake alone at a steady speed (km/h) to a standstill, straight ahead.</summary>
    public static float HandbrakeDistance(VehicleKind kind, int behaviour, float fromKmh, float load = 1f)
    {
        var (rig, v) = Spawn(kind, behaviour, load);
        using var _ = rig;
        SettleAt(rig, v, fromKmh);
        var at = v.Transform.Position;
        v.Handbrake = true;
        rig.RunWhile(() => v.ForwardSpeed > 0.05f, 120);
        return Vector3.Distance(at with { Y = 0 }, v.Transform.Position with { Y = 0 });
    }

    /// <summary>Seconds from a standstill with the brake pedal held (it selects reverse) to each backwards speed (km/h).</summary>
    public static float[] ReverseStart(VehicleKind kind, int behaviour, params float[] kmh) =>
        TimesTo(kind, behaviour, kmh, 60, v => v.Brake = 1f, v => -v.speed);

    /// <summary>
    /// Reverses at full pedal to a backwards speed (km/h), lets go: the mean deceleration (m/s2) over the next half
    /// second and the seconds to a standstill (infinity when it still rolls after a minute).
    /// </summary>
    public static (float decel, float toRest) ReverseCoast(VehicleKind kind, int behaviour, float kmh)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        rig.RunWhile(() => { v.Brake = 1f; return -v.speed < kmh; }, 60);
        v.Brake = 0f;
        float before = -v.ForwardSpeed;
        rig.Run(0.5);
        float decel = (before - -v.ForwardSpeed) / 0.5f;
        int frames = rig.RunWhile(() => MathF.Abs(v.ForwardSpeed) > 0.05f, 60);
        return (decel, MathF.Abs(v.ForwardSpeed) > 0.05f ? float.PositiveInfinity : 0.5f + frames * rig.Host.FrameTime);
    }

    /// <summary>Change of speed (m/s, negative when slowing) over a second at a light steady throttle from a steady speed (km/h).</summary>
    public static float LightThrottle(VehicleKind kind, int behaviour, float fromKmh, float throttle)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        SettleAt(rig, v, fromKmh);
        float before = v.ForwardSpeed;
        rig.RunWhile(() => { v.Throttle = throttle; return true; }, 1.0);
        return v.ForwardSpeed - before;
    }

    /// <summary>
    /// Road speeds (km/h) at each of <paramref name="seconds"/> after a pedal is pressed from rest and held at
    /// <paramref name="throttle"/>, or, for a tap, let go after <paramref name="heldFor"/> seconds and left to roll.
    /// </summary>
    public static float[] Creep(VehicleKind kind, int behaviour, float throttle, float heldFor, params float[] seconds)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        var speeds = new float[seconds.Length];
        float t = 0f, dt = rig.Host.FrameTime;
        int next = 0;
        rig.RunWhile(() =>
        {
            v.Throttle = t < heldFor ? throttle : 0f;
            t += dt;
            while (next < seconds.Length && t >= seconds[next] - dt * 0.5f) speeds[next++] = v.speed;
            return next < seconds.Length;
        }, seconds.Max() + 1f);
        return speeds;
    }
    /// <summary>
    /// Rolling at <paramref name="kmh"/> with the throttle just let go, the key pressed for <paramref name="press"/>
    /// seconds: the most speed (km/h) gained, as a rider in a bay feels it.
    /// </summary>
    public static float PressWhileRolling(VehicleKind kind, int behaviour, float kmh, float press)
    {
        var (rig, v) = Spawn(kind, behaviour);
        using var _ = rig;
        const float settle = 6f, letGo = 0.3f;
        float t = 0f, dt = rig.Host.FrameTime, start = 0f, peak = 0f;
        rig.RunWhile(() =>
        {
            if (t < settle - letGo) Hold(v, kmh * Kmh);
            else v.Throttle = t >= settle && t < settle + press ? 1f : 0f;
            if (t < settle) start = v.speed;
            else peak = MathF.Max(peak, v.speed);
            t += dt;
            return t < settle + press + 0.5f;
        }, settle + press + 1f);
        return peak - start;
    }
}
