using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Stands a rig still at a pose with its trailer straight behind: for scripted scenes and for tests.</summary>
public static class RigPlacement
{
    /// <summary>Along the tractor's heading, where its middle goes for the whole rig's middle to sit on a point.</summary>
    public static float CentredAlong(VehicleSpec s)
    {
        float rear = s.HasTrailer ? s.HitchZ - s.TrailerHitchZ - s.TrailerLength * 0.5f : -s.Length * 0.5f;
        return -(s.Length * 0.5f + rear) * 0.5f;
    }

    /// <summary>Straight and still in the middle of the bay, nose along its heading.</summary>
    public static void InBay(VehicleController v, ParkingBay bay)
    {
        var r = bay.Rect;
        Stand(v, new Vector3(r.X, 0f, r.Z) + Vector3.Transform(new Vector3(0f, 0f, CentredAlong(v.Spec)), MeshKit.Yaw(r.Yaw)), r.Yaw);
    }

    public static void Stand(VehicleController v, Vector3 at, float yaw)
    {
        var rot = MeshKit.Yaw(yaw);
        var p = new Vector3(at.X, v.Transform.Position.Y, at.Z);
        Still(v.Body, p, rot);
        var t = v.Trailer;
        if (t == null) return;
        var s = v.Spec;
        var tp = p + Vector3.Transform(new Vector3(0f, 0f, s.HitchZ - s.TrailerHitchZ), rot);
        Still(t.Body, new Vector3(tp.X, t.Transform.Position.Y, tp.Z), rot);
    }

    static void Still(Body? b, Vector3 p, Quaternion r)
    {
        if (b == null) return;
        b.Teleport(p, r);
        b.LinearVelocity = Vector3.Zero;
        b.AngularVelocity = 0f;
    }
}
