using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>Drives a level's vehicle along the route of its level file, through the vehicle's own controls.</summary>
public static class LevelAutopilot
{
    public static Route RouteOf(LevelDefinition def)
    {
        var route = new Route();
        foreach (var p in def.Route)
        {
            var at = new Vector3(p.X, 0f, p.Z);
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
        using (vehicle.World.BeginBuild())
        {
            follower = vehicle.AddComponent<RouteFollower>();
            follower.Route = RouteOf(def);
            follower.TargetSpeedKmh = def.RouteSpeedKmh;
        }
        return follower;
    }
}
