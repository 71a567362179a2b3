using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>The autopilot for parking levels: the level's route, driven slowly and stopped precisely.</summary>
public static class ParkingAutopilot
{
    public const float ArriveRadius = 0.7f, PassRadius = 1.8f;

    public static RouteFollower Attach(SceneObject car, LevelDefinition def)
    {
        var follower = LevelAutopilot.Attach(car, def);
        follower.ArriveRadius = ArriveRadius;
        follower.PassRadius = PassRadius;
        follower.CornerSpeedKmh = 9f;
        follower.ReverseSpeedKmh = 6f;
        return follower;
    }
}
