using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The cut-scene after a cut-scene goal: the parked truck, now a display model, drives off along
/// its path at an even pace, and when it arrives the goal ends the level.
/// </summary>
public sealed class OilCutScene : Component
{
    public SceneObject? Truck;
    public List<Vector3> Path = new();
    public float Seconds = 8f;
    public OilTruckParking? Goal;

    float _travelled;
    float _length;
    bool _ended;

    protected override void Start()
    {
        if (Truck != null) VehicleFactory.MakeDisplay(Truck);
        for (int i = 1; i < Path.Count; i++) _length += Vector3.Distance(Path[i - 1], Path[i]);
        Place();
    }

    protected override void FrameTick()
    {
        if (_ended) return;
        _travelled += _length / MathF.Max(Seconds, 0.1f) * World.Clock.DeltaTime;
        Place();
        if (_travelled < _length) return;
        _ended = true;
        Goal?.Success();
    }

    void Place()
    {
        if (Truck == null || Path.Count < 2) return;
        float left = MathF.Min(_travelled, _length);
        for (int i = 1; i < Path.Count; i++)
        {
            var a = Path[i - 1];
            var b = Path[i];
            float seg = Vector3.Distance(a, b);
            if (left > seg && i < Path.Count - 1) { left -= seg; continue; }
            var dir = seg > 1e-4f ? (b - a) / seg : Vector3.UnitZ;
            Truck.Transform.Position = a + dir * MathF.Min(left, seg);
            Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            return;
        }
    }
}
