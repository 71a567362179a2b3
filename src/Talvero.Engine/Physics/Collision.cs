using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Two solid colliders starting to touch, seen from one of them. The object is reused for
/// the next contact once the handlers have run: read it in the handler, do not keep it.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    internal Collision Set(Collider self, Collider other, Vector3 point, float impactSpeed)
    {
        Self = self;
        Other = other;
        Point = point;
        ImpactSpeed = impactSpeed;
        return this;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider Self { get; private set; } = null!;
    public Collider Other { get; private set; } = null!;
    public SceneObject OtherObject => Other.Object;
    public string OtherTag => Other.Object.Tag;
    /// <summary>The other collider's body, when it has one.</summary>
    public Body? OtherBody => Other.HostBody;
    /// <summary>Where they touch; y is the middle of their shared height.</summary>
    public Vector3 Point { get; private set; }
    /// <summary>Closing speed along the contact normal when they met.</summary>
    public float ImpactSpeed { get; private set; }
}
