namespace Talvero.Game;

public enum LevelVehicleKind { Truck, TrailerTruck, ConvoyTruck, Car, Bike }

public enum LevelSky { Day, Night, Rain }

/// <summary>How a car must stand in a parking bay: nose first (along the bay's yaw), reversed in, or either way.</summary>
public enum LevelFacing { Either, In, Out }

/// <summary>A position on the ground plane with a heading (degrees, positive turns right).</summary>
public readonly record struct LevelPose(float X, float Z, float Yaw);

public readonly record struct LevelPoint(float X, float Z);

/// <summary>One step of the autopilot route: drive to the point (or reverse to it), optionally stop there.</summary>
public readonly record struct LevelRoutePoint(float X, float Z, bool Reverse, float StopSeconds, float SpeedKmh);

/// <summary>The cut-scenes a level may open with; the scene is built around its anchor pose.</summary>
public enum LevelCutSceneKind { None, Drive, TankerFill, PlaneCrash, Farm, Crane, HookUp, Fuelling, DepotFuelling, CraneSite }

public readonly record struct LevelCutScene(LevelCutSceneKind Kind, LevelPose Anchor);

/// <summary>A turn-hint volume across the road ahead of a turn, facing the way the truck comes.</summary>
public readonly record struct LevelTurn(float X, float Z, float Yaw, bool Right);

/// <summary>
/// How a vehicle's goal ends: the plain goal, a bay or refuelling station that hands over to the next
/// vehicle, the lift, a cut-scene, or coupling the convoy truck.
/// </summary>
public enum LevelGoalKind
{
    Park,
    /// <summary>First of two bays; the next vehicle takes over.</summary>
    FirstBay,
    /// <summary>First bay where the rig leaves its load behind before the next vehicle takes over.</summary>
    DropBay,
    SecondBay,
    /// <summary>First refuelling station; the next vehicle takes over.</summary>
    Refuel,
    RefuelSecond,
    /// <summary>Stop at the lift's door; the vehicle that goes up takes over.</summary>
    LiftDoor,
    Lift,
    CutScene,
    Connector,
}

public enum LevelStationKind { Pipe, Pump }

/// <summary>Where a vehicle waits to be filled: under the loading pipe (rolling in to <see cref="FinalZ"/>) or at a pump.</summary>
public sealed record LevelStation(LevelStationKind Kind, float FinalZ, float Seconds);

/// <summary>After a cut-scene goal: the truck that drives off along the path, and how the camera looks at it.</summary>
public sealed record LevelDriveOff(IReadOnlyList<LevelPoint> Path, float Seconds, bool TruckView, bool OilTrailerView);

/// <summary>A prop on the way: a loading plank or a jump, and which vehicle (by order) it is meant for.</summary>
public readonly record struct LevelFeature(float X, float Z, float Yaw, int Vehicle);

/// <summary>A vehicle after the first: it waits switched off until the one before it hands over.</summary>
public sealed class LevelLeg
{
    public LevelVehicleKind VehicleKind { get; init; }
    public int VehicleStyle { get; init; }
    public int Tanker { get; init; }
    public LevelPose Start { get; init; }
    public LevelGoalKind GoalKind { get; init; }
    public LevelPose Goal { get; init; }
    public float GoalWidth { get; init; }
    public float GoalLength { get; init; }
    /// <summary>Which way the vehicle must face in its bay.</summary>
    public LevelFacing GoalFacing { get; init; } = LevelFacing.Either;
    /// <summary>Set for a vehicle that is filled where it stands instead of driving to a goal.</summary>
    public LevelStation? Station { get; init; }
    public LevelDriveOff? DriveOff { get; init; }
    /// <summary>After a refuel hand-over, whether the refuelled vehicle stays in the scene.</summary>
    public bool KeepAfterRefuel { get; init; } = true;
    public IReadOnlyList<LevelRoutePoint> Route { get; init; } = Array.Empty<LevelRoutePoint>();
    public float RouteSpeedKmh { get; init; }
}

/// <summary>A parked car standing as an obstacle, in one of the car paints.</summary>
public readonly record struct LevelParkedCar(float X, float Z, float Yaw, int Style);

/// <summary>A painted row of <c>Count</c> bays side by side along the row's X, each <c>Width</c> x <c>Length</c>.</summary>
public readonly record struct LevelBayRow(float X, float Z, float Yaw, int Count, float Width, float Length);

/// <summary>A solid block (wall, container, kerb island), <c>Width</c> across its X and <c>Length</c> along its Z.</summary>
public readonly record struct LevelBlock(float X, float Z, float Yaw, float Width, float Length, float Height);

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
    /// <summary>Which way the car must face in the goal bay.</summary>
    public LevelFacing GoalFacing { get; init; } = LevelFacing.Either;
    /// <summary>The goal bay is a garage with a door that rises as the car comes.</summary>
    public bool GoalDoor { get; init; }
    public IReadOnlyList<LevelParkedCar> ParkedCars { get; init; } = Array.Empty<LevelParkedCar>();
    /// <summary>Motorbikes standing on their stands as obstacles, in one of the bike paints.</summary>
    public IReadOnlyList<LevelParkedCar> ParkedBikes { get; init; } = Array.Empty<LevelParkedCar>();
    public IReadOnlyList<LevelPose> Barriers { get; init; } = Array.Empty<LevelPose>();
    public IReadOnlyList<LevelBayRow> BayRows { get; init; } = Array.Empty<LevelBayRow>();
    public IReadOnlyList<LevelBlock> Blocks { get; init; } = Array.Empty<LevelBlock>();
    /// <summary>Ramps rising along their +Z from the ground to their height.</summary>
    public IReadOnlyList<LevelBlock> Ramps { get; init; } = Array.Empty<LevelBlock>();
    /// <summary>Raised platforms a car drives onto up a ramp; their sides stop a car on the ground.</summary>
    public IReadOnlyList<LevelBlock> Decks { get; init; } = Array.Empty<LevelBlock>();

    /// <summary>How high the ground stands at a point: on a deck its top, else 0 (ramps are for driving over, not for standing things on).</summary>
    public float GroundAt(float x, float z)
    {
        float h = 0f;
        foreach (var d in Decks)
        {
            float yaw = d.Yaw * MathF.PI / 180f;
            float dx = x - d.X, dz = z - d.Z;
            float across = dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw), along = dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
            if (MathF.Abs(across) <= d.Width * 0.5f && MathF.Abs(along) <= d.Length * 0.5f) h = MathF.Max(h, d.Height);
        }
        return h;
    }
    /// <summary>Cruising speed of the autopilot on this level.</summary>
    public float RouteSpeedKmh { get; init; }
    public LevelGoalKind GoalKind { get; init; }
    public LevelDriveOff? DriveOff { get; init; }
    /// <summary>After a refuel hand-over, whether the refuelled first vehicle stays in the scene.</summary>
    public bool KeepAfterRefuel { get; init; } = true;
    /// <summary>The vehicles that wait their turn, in order.</summary>
    public IReadOnlyList<LevelLeg> Next { get; init; } = Array.Empty<LevelLeg>();
    public IReadOnlyList<LevelFeature> Planks { get; init; } = Array.Empty<LevelFeature>();
    public IReadOnlyList<LevelFeature> Jumps { get; init; } = Array.Empty<LevelFeature>();

    /// <summary>Every vehicle of the level in order, the first one included.</summary>
    public IReadOnlyList<LevelLeg> Legs => _legs ??= BuildLegs();
    IReadOnlyList<LevelLeg>? _legs;

    IReadOnlyList<LevelLeg> BuildLegs()
    {
        var list = new List<LevelLeg>
        {
            new()
            {
                VehicleKind = VehicleKind, VehicleStyle = VehicleStyle, Tanker = Tanker, Start = Start,
                GoalKind = GoalKind, Goal = Goal, GoalWidth = GoalWidth, GoalLength = GoalLength, GoalFacing = GoalFacing,
                DriveOff = DriveOff, KeepAfterRefuel = KeepAfterRefuel, Route = Route, RouteSpeedKmh = RouteSpeedKmh,
            },
        };
        list.AddRange(Next);
        return list;
    }
}
