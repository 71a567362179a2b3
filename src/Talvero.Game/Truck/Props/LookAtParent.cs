using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Keeps a camera pointed at the vehicle it rides on while it moves round it.</summary>
public sealed class LookAtParent : Component
{
    public float Height = 1.5f;

    protected override void LateFrameTick()
    {
        var root = Object.Parent?.Parent;
        if (root == null) return;
        var target = root.Transform.Position + new Vector3(0f, Height, 0f);
        var dir = target - Transform.Position;
        if (dir.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
