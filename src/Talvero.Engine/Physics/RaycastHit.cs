/*
 * Holds a ray's hit data and reads object and tag live through the collider.
 */
using System.Numerics;

namespace Talvero.Engine;

/// <summary>What a ray test found.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public float Distance;

    /// <summary>
    /// Throws on a default hit, whose Collider is null.
    /// </summary>
    public readonly SceneObject Object => Collider.Object;
    public readonly string Tag => Collider.Object.Tag;
}
