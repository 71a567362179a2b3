namespace Talvero.Vehicles;

/// <summary>The tyre, engine and steering formulas of the driving model, kept free of scene state.</summary>
public static class DrivingMath
{
    public const float Gravity = 9.81f;
    public const float AirDensity = 1.2f;
    public const float KmhPerMs = 3.6f;

    /// <summary>
    /// Sideways tyre force of one axle (N, along the axle's right): linear in the slip angle, saturating at
    /// <paramref name="cap"/> (grip times load), and never more than it takes to stop the sideways slide within one step, so a slow
    /// vehicle does not shudder.
    /// </summary>
    public static float LateralForce(float vLong, float vLat, float load, float stiffness, float cap,
        float axleMass, float dt)
    {
        if (load <= 0f || vLat == 0f) return 0f;
        float slip = MathF.Atan2(vLat, MathF.Abs(vLong));
        float linear = stiffness * load * MathF.Abs(slip);
        float cancel = 0.5f * axleMass * MathF.Abs(vLat) / dt;
        float f = MathF.Min(linear, MathF.Min(cap, cancel));
        return vLat > 0f ? -f : f;
    }

    /// <summary>What is left for cornering on an axle that also drives or brakes (friction circle).</summary>
    public static float LateralBudget(float grip, float load, float longitudinalForce)
    {
        float max = grip * load;
        float rest = max * max - longitudinalForce * longitudinalForce;
        return rest <= 0f ? 0.25f * max : MathF.Max(MathF.Sqrt(rest), 0.25f * max);
    }

    /// <summary>
    /// Engine pull at the wheels for a throttle and a road speed towards the top speed (both m/s, speed &gt;= 0):
    /// the full force at low speed, power over speed above that, and a governor that fades the pull to
    /// nothing over the last 4 % of the top speed.
    /// </summary>
    public static float DriveForce(float throttle, float speed, float maxForce, float power, float topSpeed)
    {
        if (throttle <= 0f || topSpeed <= 0f) return 0f;
        speed = MathF.Max(speed, 0f);
        float f = MathF.Min(maxForce, power / MathF.Max(speed, 0.5f));
        float fadeFrom = topSpeed * 0.96f;
        if (speed >= topSpeed) return 0f;
        if (speed > fadeFrom) f *= (topSpeed - speed) / (topSpeed - fadeFrom);
        return f * Math.Clamp(throttle, 0f, 1f);
    }

    /// <summary>Road speed (m/s) at which a vehicle's engine-braking figure is given: 20 km/h.</summary>
    public const float EngineBrakeSpeed = 20f / KmhPerMs;
    /// <summary>Share of the pedal by which the engine's drag has gone: a touch of throttle holds the speed.</summary>
    const float EngineBrakePedal = 0.15f;
    /// <summary>Below this road speed (m/s) the driveline slips and the drag eases off.</summary>
    const float EngineBrakeFade = 1.2f;

    /// <summary>
    /// The engine's drag at the wheels (N, a magnitude) in gear with the pedal lifted: <paramref name="forceAt20"/> at
    /// 20 km/h, growing with engine speed (the box keeps it in a band, so only gently with road speed, up to 30 %
    /// more), easing to half near a standstill so the vehicle settles rather than lurches, and gone once
    /// <paramref name="pedal"/> is past a touch.
    /// </summary>
    public static float EngineBrake(float speed, float forceAt20, float pedal)
    {
        speed = MathF.Abs(speed);
        float lifted = 1f - Math.Clamp(pedal, 0f, 1f) / EngineBrakePedal;
        if (lifted <= 0f || forceAt20 <= 0f) return 0f;
        float revs = 0.85f + 0.15f * MathF.Min(speed / EngineBrakeSpeed, 3f);
        float slip = MathF.Min(1f, 0.5f + 0.5f * speed / EngineBrakeFade);
        return forceAt20 * revs * slip * lifted;
    }

    /// <summary>A force against the motion that stops at zero speed instead of pushing back.</summary>
    public static float Resist(float velocity, float force, float mass, float dt)
    {
        if (velocity == 0f || force <= 0f) return 0f;
        float stop = mass * MathF.Abs(velocity) / dt;
        float f = MathF.Min(force, stop);
        return velocity > 0f ? -f : f;
    }

    public static float Drag(float speed, float dragArea) => 0.5f * AirDensity * dragArea * speed * speed;

    /// <summary>
    /// Steering lock (degrees) at a road speed: full up to walking pace, so tight manoeuvres get the whole lock,
    /// then narrowing gently at first and like <c>1/(1+x)</c> once well above it (x the speed past walking pace
    /// over <paramref name="fadeSpeed"/>).
    /// </summary>
    public static float SteerLock(float maxDeg, float speed, float fadeSpeed, float minFraction, float walkingSpeed)
    {
        float x = fadeSpeed > 0f ? MathF.Max(MathF.Abs(speed) - walkingSpeed, 0f) / fadeSpeed : 0f;
        float fraction = (1f + x) / (1f + x + x * x);
        return maxDeg * MathF.Max(fraction, minFraction);
    }

    /// <summary>Share of the tyre's grip that anti-lock brakes and traction control hold on average.</summary>
    public const float SlipControlShare = 0.92f;

    /// <summary>
    /// Brake force (N, a magnitude) of one axle: the pressure's share of what the brakes can give, but never more
    /// than the tyres hold at the anti-lock limit for the load on that axle.
    /// </summary>
    public static float BrakeForce(float pressure, float capacity, float grip, float load) =>
        MathF.Min(Math.Clamp(pressure, 0f, 1f) * capacity, SlipControlShare * grip * MathF.Max(load, 0f));

    /// <summary>A drive force (signed) cut to what the driven axle's tyres can put down.</summary>
    public static float Traction(float force, float grip, float load)
    {
        float most = SlipControlShare * grip * MathF.Max(load, 0f);
        return Math.Clamp(force, -most, most);
    }

    /// <summary>
    /// The most forward pull (N) before the front wheel lifts: the weight's moment about the rear contact
    /// (<paramref name="arm"/> metres ahead of it) against the pull's at the centre of mass's height.
    /// Braking has the same limit about the front contact.
    /// </summary>
    public static float TipLimit(float mass, float arm, float cgHeight) =>
        cgHeight > 0f ? mass * Gravity * MathF.Max(arm, 0f) / cgHeight : float.PositiveInfinity;

    /// <summary>
    /// Sideways acceleration (g) at which a vehicle's inner wheels lift: half its track over the height of its
    /// centre of mass, cut by <paramref name="compliance"/> for the body rolling on its springs and tyres first.
    /// </summary>
    public static float RolloverThreshold(float track, float cgHeight, float compliance) =>
        track <= 0f ? float.PositiveInfinity : compliance * track / (2f * MathF.Max(cgHeight, 0.05f));

    /// <summary>Height of the joint centre of mass of two loads.</summary>
    public static float CombinedHeight(float massA, float heightA, float massB, float heightB)
    {
        float m = massA + massB;
        return m > 0f ? (massA * heightA + massB * heightB) / m : heightA;
    }

    /// <summary>
    /// The most steering (degrees) that the tyres can use at a speed: the angle of the tightest circle
    /// the grip holds, plus the slip angle at which the front tyres give their most.
    /// </summary>
    public static float GripSteerLock(float wheelbase, float speed, float grip, float frontStiffness)
    {
        float v2 = speed * speed;
        if (v2 < 1f) return 90f;
        float geometric = MathF.Atan(wheelbase * grip * Gravity / v2);
        float slip = frontStiffness > 0f ? grip / frontStiffness : 0f;
        return (geometric + slip) * 180f / MathF.PI;
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public static float MoveTowards(float current, float target, float step)
    {
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    /// <summary>Radius (m) of the circle the rear axle drives at this steering angle (low speed, no slip).</summary>
    public static float TurnRadius(float wheelbase, float steerDeg)
    {
        float t = MathF.Tan(MathF.Abs(steerDeg) * MathF.PI / 180f);
        return t < 1e-6f ? float.PositiveInfinity : wheelbase / t;
    }

    public static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
