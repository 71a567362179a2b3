using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Turns the model on display slowly about its vertical axis, as the showroom stand does.</summary>
public sealed class ShowroomTurntable : Component
{
    public float DegreesPerSecond = 16f;
    float _yaw;

    protected override void Start() => _yaw = Transform.LocalEulerAngles.Y;

    protected override void FrameTick()
    {
        _yaw = (_yaw + DegreesPerSecond * World.Clock.DeltaTime) % 360f;
        Transform.LocalRotation = Transform.FromEuler(0f, _yaw, 0f);
    }
}
