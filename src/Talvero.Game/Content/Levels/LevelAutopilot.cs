using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Drives a level's vehicle along the route of its level file, through the vehicle's own controls.</summary>
public static class LevelAutopilot
{
    /// <summary>How close the autopilot brings its steering point to the final spot: a rig has a hand's width to spare in a bay.</summary>
    public const float FinalRadius = 0.5f;

    /// <summary>
    /// The route as the file gives it; with <paramref name="spec"/>, a last point at the goal is moved so that
    /// the whole rig, not the point the autopilot steers by, ends up centred in the bay.
    /// </summary>
    public static Route RouteOf(LevelDefinition def, VehicleSpec? spec = null)
    {
        var route = new Route();
        for (int i = 0; i < def.Route.Count; i++)
        {
            var p = def.Route[i];
            var at = new Vector3(p.X, 0f, p.Z);
            if (spec != null && i == def.Route.Count - 1) at = CentredInBay(def, spec, at, i > 0 ? def.Route[i - 1] : null, p.Reverse);
            if (p.Reverse) route.Add(at, RouteAction.Reverse, 0f, p.SpeedKmh);
            else if (p.StopSeconds > 0f) route.Add(at, RouteAction.Stop, p.StopSeconds, 0f);
            else route.Add(at, RouteAction.Drive, 0f, p.SpeedKmh);
        }
        return route;
    }

    /// <summary>Puts a route follower on the vehicle; it starts on the next frame.</summary>
    public static RouteFollower Attach(SceneObject vehicle, LevelDefinition def)
    {
        RouteFollower follower;
        var spec = vehicle.GetComponent<VehicleController>()?.Spec;
        using (vehicle.World.BeginBuild())
        {
            follower = vehicle.AddComponent<RouteFollower>();
            follower.Route = RouteOf(def, spec);
            follower.TargetSpeedKmh = def.RouteSpeedKmh;
            follower.FinalRadius = FinalRadius;
        }
        return follower;
    }

    static Vector3 CentredInBay(LevelDefinition def, VehicleSpec spec, Vector3 at, LevelRoutePoint? previous, bool reverse)
    {
        var goal = new Vector3(def.Goal.X, 0f, def.Goal.Z);
        if (previous == null || Vector3.Distance(at, goal) > 3f) return at;
        var leg = at - new Vector3(previous.Value.X, 0f, previous.Value.Z);
        if (leg.LengthSquared() < 1e-4f) return at;
        leg = Vector3.Normalize(leg);
        // the rig's heading at the end: along the last leg, or against it when backing in
        var forward = reverse ? -leg : leg;
        float front = spec.Length * 0.5f;
        float rear = spec.HasTrailer ? spec.HitchZ - spec.TrailerHitchZ - spec.TrailerLength * 0.5f : -spec.Length * 0.5f;
        float middle = (front + rear) * 0.5f;
        // the follower steers by the vehicle's middle going forwards, by the rear axle (or the trailer's) backing up
        float steerBy = !reverse ? 0f : spec.HasTrailer ? spec.HitchZ - spec.TrailerHitchZ + spec.TrailerAxleZ : spec.RearAxleZ;
        return goal + forward * (steerBy - middle);
    }
}
