using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>Keeps an object on another's world pose after the physics step (tanker bodies on their trailer).</summary>
public sealed class FollowTransform : Component
{
    public SceneObject? Source;

    protected override void OnActivated() => Copy();

    protected override void LateFrameTick() => Copy();

    public void Copy()
    {
        var s = Source;
        if (s == null || s.IsDestroyed) return;
        var t = s.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }
}
