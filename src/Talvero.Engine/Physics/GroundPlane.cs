using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Talvero.Engine;

/// <summary>
/// Conversions between our 3D space (y up, +Z forward, +X right, positive yaw turns right)
/// and the 2D physics plane (x = X, y = Z). A positive yaw is a clockwise turn seen from above,
/// so the 2D angle is the negated yaw.
/// </summary>
internal static class GroundPlane
{
    public static AVec ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 FromPlane(AVec v, float y) => new(v.X, y, v.Y);

    /// <summary>Heading of a rotation about the up axis, radians, positive to the right.</summary>
    public static float YawOf(Quaternion q)
    {
        // forward = q * (0,0,1), only its ground projection matters
        float fx = 2f * (q.X * q.Z + q.W * q.Y);
        float fz = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        if (fx * fx + fz * fz < 1e-12f)
        {
            // pointing straight up or down: use the right axis instead
            float rx = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            float rz = 2f * (q.X * q.Z - q.W * q.Y);
            return MathF.Atan2(-rz, rx);
        }
        return MathF.Atan2(fx, fz);
    }

    public static float AngleFromYaw(float yaw) => -yaw;
    public static float YawFromAngle(float angle) => -angle;

    /// <summary>Turns a rotation about the world up axis, keeping its tilt.</summary>
    public static Quaternion WithYaw(Quaternion current, float newYaw)
    {
        float delta = WrapAngle(newYaw - YawOf(current));
        if (delta == 0f) return current;
        return Quaternion.Concatenate(current, Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta));
    }

    public static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
