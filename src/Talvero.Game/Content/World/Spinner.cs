using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>Turns its object about the vertical and lets it bob: coins and guide arrows.</summary>
public class Spinner : Component
{
    /// <summary>Degrees per second about the world's vertical.</summary>
    public float DegreesPerSecond = 150f;
    /// <summary>Bob height in metres (0 for none) and bobs per second.</summary>
    public float BobHeight = 0.15f;
    public float BobRate = 0.8f;

    Vector3 _home;
    float _time;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        // neighbours should not bob in step
        _time = (MathF.Abs(_home.X * 0.37f + _home.Z * 0.61f)) % 10f;
    }

    protected override void FrameTick()
    {
        float dt = World.Clock.DeltaTime;
        _time += dt;
        if (DegreesPerSecond != 0f)
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * (MathF.PI / 180f)) * Transform.LocalRotation;
        if (BobHeight != 0f)
            Transform.LocalPosition = _home + new Vector3(0f, MathF.Sin(_time * BobRate * MathF.Tau) * BobHeight, 0f);
    }
}
