using System.Numerics;

namespace Talvero.Vehicles;

public enum RouteAction
{
    /// <summary>Drive forwards to the point.</summary>
    Drive,
    /// <summary>Back up to the point.</summary>
    Reverse,
    /// <summary>Drive forwards to the point, stop there and wait.</summary>
    Stop,
}

/// <summary>One waypoint: where, how to get there, how long to wait (stops) and how fast (0: the follower's own speed).</summary>
public readonly record struct RoutePoint(Vector3 Position, RouteAction Action, float WaitSeconds, float SpeedKmh);

/// <summary>A list of waypoints on the ground plane, built fluently: <c>new Route().To(0, 40).To(30, 40)</c>.</summary>
public sealed class Route
{
    readonly List<RoutePoint> _points = new();

    public IReadOnlyList<RoutePoint> Points => _points;
    public int Count => _points.Count;
    public RoutePoint this[int i] => _points[i];

    public Route To(float x, float z, float speedKmh = 0f) => Add(new RoutePoint(new Vector3(x, 0f, z), RouteAction.Drive, 0f, speedKmh));

    public Route Reverse(float x, float z, float speedKmh = 0f) => Add(new RoutePoint(new Vector3(x, 0f, z), RouteAction.Reverse, 0f, speedKmh));

    public Route Stop(float x, float z, float seconds = 0f) => Add(new RoutePoint(new Vector3(x, 0f, z), RouteAction.Stop, seconds, 0f));

    public Route Add(RoutePoint p)
    {
        _points.Add(p);
        return this;
    }

    public Route Add(Vector3 position, RouteAction action = RouteAction.Drive, float waitSeconds = 0f, float speedKmh = 0f) =>
        Add(new RoutePoint(new Vector3(position.X, 0f, position.Z), action, waitSeconds, speedKmh));
}
