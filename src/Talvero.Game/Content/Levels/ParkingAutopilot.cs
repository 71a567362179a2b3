using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>The autopilot for parking levels: the level's route, driven slowly and stopped precisely.</summary>
public static class ParkingAutopilot
{
    public const float ArriveRadius = 0.7f, PassRadius = 1.8f;

    public static RouteFollower Attach(SceneObject car, LevelDefinition def) => Attach(car, def.Legs[0]);

    /// <summary>The same for one vehicle of a level of several.</summary>
    public static RouteFollower Attach(SceneObject car, LevelLeg leg)
    {
        var follower = LevelAutopilot.Attach(car, leg);
        follower.ArriveRadius = ArriveRadius;
        follower.PassRadius = PassRadius;
        follower.CornerSpeedKmh = 9f;
        follower.ReverseSpeedKmh = 6f;
        return follower;
    }
}
