using System.Numerics;

namespace Talvero.Engine;

/// <summary>A contact between two solid colliders, seen from one of them.</summary>
public sealed class Collision
{
    public Collider Other { get; internal set; } = null!;
    public SceneObject OtherObject => Other.Object;
    public string OtherTag => Other.Object.Tag;
    public Vector3 Point { get; internal set; }
    public float ImpactSpeed { get; internal set; }
}
