using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Each time the end camera comes on it starts behind and above the parked car, looking at it.</summary>
public sealed class EndCameraStart : Component
{
    public SceneObject? Car;
    public Vector3 Offset = new(-6f, 5f, -8f);

    protected override void OnActivated()
    {
        if (Car == null || Car.IsDestroyed) return;
        var at = Car.Transform.Position;
        Transform.Position = at + Vector3.Transform(Offset, Car.Transform.Rotation);
        Transform.LookAt(at + new Vector3(0f, 0.8f, 0f));
    }
}
