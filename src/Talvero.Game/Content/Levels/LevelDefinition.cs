namespace Talvero.Game;

public enum LevelVehicleKind { Truck, TrailerTruck }

public enum LevelSky { Day, Night, Rain }

/// <summary>A position on the ground plane with a heading (degrees, positive turns right).</summary>
public readonly record struct LevelPose(float X, float Z, float Yaw);

public readonly record struct LevelPoint(float X, float Z);

/// <summary>One step of the autopilot route: drive to the point (or reverse to it), optionally stop there.</summary>
public readonly record struct LevelRoutePoint(float X, float Z, bool Reverse, float StopSeconds, float SpeedKmh);

/// <summary>The cut-scenes a level may open with; the scene is built around its anchor pose.</summary>
public enum LevelCutSceneKind { None, Drive, TankerFill, PlaneCrash, Farm, Crane }

public readonly record struct LevelCutScene(LevelCutSceneKind Kind, LevelPose Anchor);

/// <summary>A turn-hint volume across the road ahead of a turn, facing the way the truck comes.</summary>
public readonly record struct LevelTurn(float X, float Z, float Yaw, bool Right);

/// <summary>What a level file holds: the vehicle the level brings, its goal, its props and its route.</summary>
public sealed class LevelDefinition
{
    public string Name { get; init; } = "";
    public string Title { get; init; } = "";
    public string Objective { get; init; } = "";
    public LevelVehicleKind VehicleKind { get; init; }
    public int VehicleStyle { get; init; }
    public int Tanker { get; init; }
    public LevelPose Start { get; init; }
    public LevelPose Goal { get; init; }
    public float GoalWidth { get; init; }
    public float GoalLength { get; init; }
    public LevelSky Sky { get; init; }
    public IReadOnlyList<LevelPoint> Money { get; init; } = Array.Empty<LevelPoint>();
    public IReadOnlyList<LevelPose> Gates { get; init; } = Array.Empty<LevelPose>();
    public IReadOnlyList<LevelPoint> Checkpoints { get; init; } = Array.Empty<LevelPoint>();
    public IReadOnlyList<LevelPoint> Cones { get; init; } = Array.Empty<LevelPoint>();
    public IReadOnlyList<LevelRoutePoint> Route { get; init; } = Array.Empty<LevelRoutePoint>();
    public IReadOnlyList<LevelTurn> Turns { get; init; } = Array.Empty<LevelTurn>();
    public LevelCutScene CutScene { get; init; }
    /// <summary>Cruising speed of the autopilot on this level.</summary>
    public float RouteSpeedKmh { get; init; }
}
