using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Swings the menu camera slowly to and fro around a point, looking at it.</summary>
public sealed class MenuCameraOrbit : Component
{
    public Vector3 Centre;
    public float Radius = 22f;
    public float Height = 6f;
    /// <summary>Bearing the swing is centred on, degrees (0 looks along +Z).</summary>
    public float Bearing = 200f;
    public float Swing = 35f;
    public float Period = 40f;
    public Vector3 LookOffset = new(0f, 2f, 0f);
    /// <summary>Metres the view is aimed to the left of the centre, so the subject sits right of the middle.</summary>
    public float Shift;
    float _t;

    protected override void Start() => Place();

    protected override void LateFrameTick()
    {
        _t = (_t + World.Clock.DeltaTime) % Period;
        Place();
    }

    void Place()
    {
        float angle = (Bearing + Swing * MathF.Sin(_t / Period * MathF.Tau)) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Radius;
        var pos = Centre + offset + new Vector3(0f, Height, 0f);
        Transform.Position = pos;
        var forward = Vector3.Normalize(Centre - pos);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var target = Centre + LookOffset - right * Shift;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(target - pos), Vector3.UnitY);
    }
}
