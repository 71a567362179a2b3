using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Turns its object about the vertical axis and bobs it: money coins and goal markers.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 120f;
    public float Bob = 0.15f;
    float _baseY = float.NaN;
    float _yaw;

    protected override void FrameTick()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
        _yaw = (_yaw + DegreesPerSecond * World.Clock.DeltaTime) % 360f;
        Transform.LocalRotation = Transform.FromEuler(0f, _yaw, 0f);
        var p = Transform.LocalPosition;
        p.Y = _baseY + Bob * MathF.Sin((float)World.Clock.Time * 2.5f);
        Transform.LocalPosition = p;
    }
}
