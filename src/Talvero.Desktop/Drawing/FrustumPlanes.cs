using Microsoft.Xna.Framework;

namespace Talvero.Desktop;

/// <summary>
/// The six planes of the view frustum (normals pointing out, as in BoundingFrustum), with
/// box and sphere tests that give BoundingFrustum's own answers for "wholly outside" at a
/// fraction of the cost: the culling loops run them on every cell, renderer and particle.
/// </summary>
public struct FrustumPlanes
{
    Plane _near, _far, _left, _right, _top, _bottom;

    public void Set(BoundingFrustum frustum)
    {
        _near = frustum.Near;
        _far = frustum.Far;
        _left = frustum.Left;
        _right = frustum.Right;
        _top = frustum.Top;
        _bottom = frustum.Bottom;
    }

    /// <summary>True when the box lies wholly on the outer side of one plane.</summary>
    public readonly bool Outside(in BoundingBox b) =>
        Outside(_near, b) || Outside(_left, b) || Outside(_right, b) || Outside(_top, b) || Outside(_bottom, b) || Outside(_far, b);

    /// <summary>True when the box lies wholly on the inner side of every plane.</summary>
    public readonly bool Inside(in BoundingBox b) =>
        Inside(_near, b) && Inside(_left, b) && Inside(_right, b) && Inside(_top, b) && Inside(_bottom, b) && Inside(_far, b);

    /// <summary>True when the sphere lies wholly on the outer side of one plane.</summary>
    public readonly bool Outside(Vector3 centre, float radius) =>
        Distance(_near, centre) > radius || Distance(_left, centre) > radius || Distance(_right, centre) > radius
        || Distance(_top, centre) > radius || Distance(_bottom, centre) > radius || Distance(_far, centre) > radius;

    static float Distance(in Plane p, Vector3 v) => p.Normal.X * v.X + p.Normal.Y * v.Y + p.Normal.Z * v.Z + p.D;

    // the corner farthest out: when even it is inside, the whole box is
    static bool Inside(in Plane p, in BoundingBox b)
    {
        float x = p.Normal.X >= 0f ? b.Max.X : b.Min.X;
        float y = p.Normal.Y >= 0f ? b.Max.Y : b.Min.Y;
        float z = p.Normal.Z >= 0f ? b.Max.Z : b.Min.Z;
        return p.Normal.X * x + p.Normal.Y * y + p.Normal.Z * z + p.D <= 0f;
    }

    // the corner deepest inside the plane: when even it is outside, the whole box is
    static bool Outside(in Plane p, in BoundingBox b)
    {
        float x = p.Normal.X >= 0f ? b.Min.X : b.Max.X;
        float y = p.Normal.Y >= 0f ? b.Min.Y : b.Max.Y;
        float z = p.Normal.Z >= 0f ? b.Min.Z : b.Max.Z;
        return p.Normal.X * x + p.Normal.Y * y + p.Normal.Z * z + p.D > 0f;
    }
}
