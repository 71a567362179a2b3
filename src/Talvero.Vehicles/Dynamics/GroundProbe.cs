using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>Finds the ground under a point: the first solid below it that is not part of the vehicle itself.</summary>
public static class GroundProbe
{
    /// <summary>Height of the ground hit by a ray straight down, skipping triggers and the colliders of <paramref name="own"/> and its trailer.</summary>
    public static bool Cast(PhysicsWorld physics, Vector3 origin, float length, out float height, Body? own)
    {
        // a part of the vehicle on a body of its own (the trailer) may be hit first: look again from under it
        for (int attempt = 0; attempt < 4 && length > 0f; attempt++)
        {
            if (!physics.RaycastDown(origin, length, out var hit, own, false) || hit.Collider == null)
            {
                height = 0f;
                return false;
            }
            if (!BelongsTo(hit.Collider, own))
            {
                height = hit.Point.Y;
                return true;
            }
            float below = BottomOf(hit.Collider, hit.Point.Y) - 0.001f;
            float step = origin.Y - below;
            if (step <= 0f) break;
            origin.Y = below;
            length -= step;
        }
        height = 0f;
        return false;
    }

    static bool BelongsTo(Collider c, Body? own)
    {
        if (own == null) return false;
        var body = c.AttachedBody;
        return body == own || (body != null && body.Object.IsChildOf(own.Object));
    }

    /// <summary>Bottom of a collider's vertical extent, or a little under the hit when it cannot be told.</summary>
    static float BottomOf(Collider c, float hitY)
    {
        return MathF.Min(c.Bottom, hitY - 0.01f);
    }
}
