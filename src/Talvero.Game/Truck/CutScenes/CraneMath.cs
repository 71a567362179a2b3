using System.Numerics;

namespace Talvero.Game;

/// <summary>Smoothing of the crane's angles, the short way round across the 0/360 seam.</summary>
public static class CraneMath
{
    /// <summary>Critically damped smoothing of one value toward a target (the usual game smooth-damp).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never past the target
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / MathF.Max(dt, 1e-6f);
        }
        return result;
    }

    /// <summary>Shortest signed difference b − a in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        return d == -180f ? 180f : d;
    }

    /// <summary>Each angle smoothed toward its target along the shorter way, so 350 goes to 10 through 0.</summary>
    public static Vector3 SmoothDampAngles(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, current.X + DeltaAngle(current.X, target.X), ref vx, smoothTime, dt),
            SmoothDamp(current.Y, current.Y + DeltaAngle(current.Y, target.Y), ref vy, smoothTime, dt),
            SmoothDamp(current.Z, current.Z + DeltaAngle(current.Z, target.Z), ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
