using System.Numerics;
using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Volumes that hide the view but stop nothing (a tree's canopy, an awning): the follow cameras
/// stay in front of them as they do of walls, while vehicles drive through. Boxes are in the
/// object's local space (its scale applies), each turned about the vertical.
/// </summary>
public sealed class CameraBlocker : Component
{
    struct Box
    {
        public Vector3 Center;
        public Vector3 Half;
        public Quaternion Inverse;
        public bool Turned;
    }

    readonly List<Box> _boxes = new();
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    public int Count => _boxes.Count;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public void Add(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
        bool turned = MathF.Abs(yawDegrees % 360f) > 1e-4f;
        _boxes.Add(new Box { Center = center, Half = half, Inverse = Quaternion.Inverse(rot), Turned = turned });
        // a turned box's reach is at most its half diagonal across
        float r = turned ? MathF.Sqrt(half.X * half.X + half.Z * half.Z) : 0f;
        var reach = turned ? new Vector3(r, half.Y, r) : half;
        _min = Vector3.Min(_min, center - reach);
        _max = Vector3.Max(_max, center + reach);
    }

    public void Clear()
    {
        _boxes.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first enters one of the
    /// boxes, as a fraction of its length. A box the segment starts inside is passed over: nothing
    /// in front of it can be seen anyway.
    /// </summary>
    public bool FirstHit(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 1f;
        if (_boxes.Count == 0 || !Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        var a = Vector3.Transform(from, inv);
        var b = Vector3.Transform(to, inv);
        if (!SegmentEnters(a, b - a, _min, _max, out _, startInside: true)) return false;
        bool hit = false;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            var o = a - box.Center;
            var d = b - a;
            if (box.Turned)
            {
                o = Vector3.Transform(o, box.Inverse);
                d = Vector3.Transform(d, box.Inverse);
            }
            if (!SegmentEnters(o, d, -box.Half, box.Half, out float t, startInside: false) || t >= fraction) continue;
            fraction = t;
            hit = true;
        }
        return hit;
    }

    /// <summary>Slabs: the entry fraction of o + d*t (t in 0..1) into the box; false when it misses (or starts inside, unless allowed).</summary>
    static bool SegmentEnters(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter, bool startInside)
    {
        enter = 0f;
        float exit = 1f;
        bool inside = true;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (oa < lo || oa > hi) inside = false;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return startInside || !inside;
    }

    List<CameraBlocker>? _registry;

    protected override void OnActivated()
    {
        _registry = CameraBlockers.Of(World);
        if (!_registry.Contains(this)) _registry.Add(this);
    }

    protected override void OnDeactivated() => _registry?.Remove(this);
    protected override void OnDestroyed() => _registry?.Remove(this);

    /// <summary>The blockers switched on in each world.</summary>
    internal static class CameraBlockers
    {
        static readonly ConditionalWeakTable<World, List<CameraBlocker>> Lists = new();

        public static List<CameraBlocker> Of(World world) => Lists.GetValue(world, static _ => new List<CameraBlocker>());
    }
}
