using System.Numerics;

namespace Talvero.Vehicles;

/// <summary>
/// Where a rig goes if it keeps its steering: the tractor's rear axle as a bicycle model and the
/// trailer's axle dragged behind its kingpin without slipping (each short step, the axle moves
/// toward where the kingpin now is and stays the drawbar's length from it). Forward is +Z at yaw 0.
/// </summary>
public static class ReversePath
{
    public struct Pose
    {
        public Vector2 RearAxle;   // x, z
        public float Yaw;          // radians
        public Vector2 TrailerAxle;
        public float TrailerYaw;
        /// <summary>Trailer against tractor, degrees, positive when the trailer points right of it.</summary>
        public readonly float HitchDegrees => DrivingMath.WrapDegrees((TrailerYaw - Yaw) * 180f / MathF.PI);
    }

    static Vector2 Forward(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    /// <summary>
    /// Steps a pose <paramref name="step"/> metres (negative: backwards) at a steering angle in degrees.
    /// <paramref name="hitchAhead"/> is the kingpin's distance ahead of the rear axle; <paramref name="drawbar"/>
    /// the kingpin-to-trailer-axle length (0: no trailer).
    /// </summary>
    public static Pose Step(Pose p, float step, float steerDeg, float wheelbase, float hitchAhead, float drawbar, float limitDeg = 180f)
    {
        float delta = steerDeg * MathF.PI / 180f;
        float dyaw = step / MathF.Max(0.5f, wheelbase) * MathF.Tan(delta);
        float mid = p.Yaw + dyaw * 0.5f;
        p.RearAxle += Forward(mid) * step;
        p.Yaw += dyaw;
        if (drawbar > 0f)
        {
            var hitch = p.RearAxle + Forward(p.Yaw) * hitchAhead;
            var toAxle = p.TrailerAxle - hitch;
            float len = toAxle.Length();
            if (len > 1e-4f)
            {
                p.TrailerAxle = hitch + toAxle / len * drawbar;
                p.TrailerYaw = MathF.Atan2(hitch.X - p.TrailerAxle.X, hitch.Y - p.TrailerAxle.Y);
                // the fifth wheel's stop: the trailer folds no further than its limit
                float fold = p.HitchDegrees;
                if (MathF.Abs(fold) > limitDeg)
                {
                    p.TrailerYaw = p.Yaw + MathF.CopySign(limitDeg, fold) * MathF.PI / 180f;
                    p.TrailerAxle = hitch - Forward(p.TrailerYaw) * drawbar;
                }
            }
        }
        return p;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with poses every <paramref name="step"/> metres over
    /// <paramref name="distance"/> metres (negative distance: reversing). Returns how many it wrote.
    /// </summary>
    public static int Predict(Pose start, float distance, float step, float steerDeg, float wheelbase, float hitchAhead, float drawbar, Span<Pose> path, float limitDeg = 180f)
    {
        int n = Math.Min(path.Length, (int)MathF.Ceiling(MathF.Abs(distance) / MathF.Max(0.01f, step)));
        float s = MathF.Sign(distance) * step;
        var p = start;
        for (int i = 0; i < n; i++)
        {
            p = Step(p, s, steerDeg, wheelbase, hitchAhead, drawbar, limitDeg);
            path[i] = p;
        }
        return n;
    }
}
