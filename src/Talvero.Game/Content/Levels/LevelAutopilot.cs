using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Drives a level's vehicles along the routes of its level file, through the vehicles' own controls.</summary>
public static class LevelAutopilot
{
    /// <summary>How close the autopilot brings its steering point to the final spot: a rig has a hand's width to spare in a bay.</summary>
    public const float FinalRadius = 0.5f;

    /// <summary>
    /// The route as the file gives it; with <paramref name="spec"/>, a last point at the goal is moved so that
    /// the whole rig, not the point the autopilot steers by, ends up centred in the bay.
    /// </summary>
    public static Route RouteOf(LevelDefinition def, VehicleSpec? spec = null) => RouteOf(def.Legs[0], spec);

    public static Route RouteOf(LevelLeg leg, VehicleSpec? spec = null)
    {
        var route = new Route();
        var points = leg.Route;
        // a coupling is not a bay: the truck backs its rear onto the connector where the file says
        bool bay = leg.Station == null && leg.GoalKind != LevelGoalKind.Connector;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var at = new Vector3(p.X, 0f, p.Z);
            if (spec != null && bay && i == points.Count - 1) at = CentredInBay(leg.Goal, spec, at, i > 0 ? points[i - 1] : null, p.Reverse);
            if (p.Reverse) route.Add(at, RouteAction.Reverse, 0f, p.SpeedKmh);
            else if (p.StopSeconds > 0f) route.Add(at, RouteAction.Stop, p.StopSeconds, p.SpeedKmh);
            else route.Add(at, RouteAction.Drive, 0f, p.SpeedKmh);
        }
        return route;
    }

    /// <summary>Puts a route follower on the vehicle; it starts on the next frame.</summary>
    public static RouteFollower Attach(SceneObject vehicle, LevelDefinition def) => Attach(vehicle, def.Legs[0]);

    public static RouteFollower Attach(SceneObject vehicle, LevelLeg leg)
    {
        RouteFollower follower;
        var spec = vehicle.GetComponent<VehicleController>()?.Spec;
        using (vehicle.World.BeginBuild())
        {
            follower = vehicle.AddComponent<RouteFollower>();
            follower.Route = RouteOf(leg, spec);
            follower.TargetSpeedKmh = leg.RouteSpeedKmh;
            follower.FinalRadius = FinalRadius;
        }
        return follower;
    }

    /// <summary>
    /// Plays the loaded level to its end: every vehicle by its route in turn and the stations'
    /// fill buttons. Null when the level has no vehicles of its own.
    /// </summary>
    public static LevelAutopilotDriver? Drive(World world)
    {
        var level = GameController.instance?.level?.GetComponent<LevelVehicles>();
        if (level == null) return null;
        LevelAutopilotDriver driver;
        using (world.BeginBuild())
        {
            driver = level.Object.AddComponent<LevelAutopilotDriver>();
            driver.Level = level;
        }
        return driver;
    }

    static Vector3 CentredInBay(LevelPose bay, VehicleSpec spec, Vector3 at, LevelRoutePoint? previous, bool reverse)
    {
        var goal = new Vector3(bay.X, 0f, bay.Z);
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
