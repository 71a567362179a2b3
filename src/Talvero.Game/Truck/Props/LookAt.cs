using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Keeps a cut-scene camera pointed at its subject (a point above it) while either moves.</summary>
public sealed class LookAt : Component
{
    public SceneObject? Target;
    public Vector3 Offset = new(0f, 1.5f, 0f);

    protected override void LateFrameTick()
    {
        if (Target == null || Target.IsDestroyed) return;
        var dir = Target.Transform.Position + Offset - Transform.Position;
        if (dir.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
