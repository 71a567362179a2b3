using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Circles a target about the vertical axis at -35 x speedMod degrees a second, facing it.</summary>
public sealed class camorbit : Component
{
    public SceneObject? target;
    public float speedMod = 0.2f;
    public Vector3 point;

    protected override void Start()
    {
        if (target == null) return;
        point = target.Transform.Position;
        Transform.LookAt(point);
    }

    protected override void FrameTick()
    {
        float degrees = -35f * speedMod * World.Clock.DeltaTime;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Transform.Position = point + Vector3.Transform(Transform.Position - point, q);
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, q);
    }
}

/// <summary>Faces its target and slides along its own right axis, so it circles the target while watching it.</summary>
public sealed class camrotate : Component
{
    public Component? Target;
    /// <summary>The object to face when no component is named.</summary>
    public SceneObject? TargetObject;
    public float speed = 4f;

    protected override void FrameTick()
    {
        var target = Target != null && !Target.Destroyed ? Target.Object : TargetObject;
        if (target == null || target.IsDestroyed) return;
        Transform.LookAt(target.Transform.Position);
        Transform.Position += Transform.Right * (speed * World.Clock.DeltaTime);
    }
}

/// <summary>Turns about its own vertical axis at <see cref="Speed"/> degrees a second.</summary>
public sealed class EndCamRotate : Component
{
    public float Speed = 10f;

    protected override void FrameTick() => Transform.RotateYaw(Speed * World.Clock.DeltaTime);
}

/// <summary>Faces the player every frame.</summary>
public sealed class lookAt : Component
{
    public SceneObject? player;

    protected override void FrameTick()
    {
        if (player != null && !player.IsDestroyed) Transform.LookAt(player.Transform.Position);
    }
}

/// <summary>Spins about its own axes at <see cref="Angle"/> x 24 degrees a second.</summary>
public sealed class Rotate : Component
{
    public Vector3 Angle = Vector3.One;

    protected override void FrameTick()
    {
        var d = Angle * (24f * World.Clock.DeltaTime);
        Transform.LocalRotation = Quaternion.Concatenate(Transform.FromEuler(d), Transform.LocalRotation);
    }
}

/// <summary>Drives in a circle: 4 m a second ahead while turning 64 degrees a second.</summary>
public sealed class Move : Component
{
    protected override void FrameTick()
    {
        float dt = World.Clock.DeltaTime;
        Transform.LocalPosition += Transform.Forward * (4f * dt);
        Transform.RotateYaw(64f * dt);
    }
}

/// <summary>Turns a little about its vertical axis every frame (a windsock, a flag): 0.05 degrees a frame, not a second.</summary>
public sealed class wind_rot : Component
{
    protected override void FrameTick() => Transform.RotateYaw(0.05f);
}
