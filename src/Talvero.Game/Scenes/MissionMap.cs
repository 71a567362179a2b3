using System.Numerics;

namespace Talvero.Game;

public enum MissionRoadKind { Street, Bridge, Yard, Lane }

/// <summary>A straight piece of road on the ground plane (x, z), with its width.</summary>
public readonly record struct MissionRoad(Vector2 A, Vector2 B, float Width, MissionRoadKind Kind);

/// <summary>
/// The layout of the mission world that every truck level is driven in: a city grid of two-lane
/// streets, a river crossed by a narrow bridge, the oil depot beyond it, and a winding hill lane
/// on the west side. Levels place their start, goals and props on these roads.
/// </summary>
public static class MissionMap
{
    public const float StreetWidth = 9f;
    public const float BridgeWidth = 6f;
    public const float LaneWidth = 7f;

    /// <summary>Avenue lines (x) and street lines (z) of the city grid.</summary>
    public static readonly float[] AvenueX = { -160f, 0f, 160f };
    public static readonly float[] StreetZ = { -320f, -160f, 0f, 160f, 320f };
    public const float GridMinZ = -320f, GridMaxZ = 320f, GridMinX = -160f, GridMaxX = 160f;

    /// <summary>The river runs north to south between the city and the depot.</summary>
    public const float RiverMinX = 238f, RiverMaxX = 282f;
    public const float BridgeMinX = 226f, BridgeMaxX = 294f;

    /// <summary>The oil depot yard.</summary>
    public const float DepotMinX = 330f, DepotMaxX = 470f, DepotMinZ = -90f, DepotMaxZ = 90f;

    /// <summary>Truck bays on the depot's north side (centre x), each 5 m wide and 20 m deep, opening south.</summary>
    public static readonly float[] DepotBayX = { 360f, 380f, 400f, 420f, 440f };
    public const float DepotBayZ = 72f;

    /// <summary>The hill lane's bends west of the city, from the avenue at z = -160 up to z = 0.</summary>
    public static readonly Vector2[] HillLane =
    {
        new(-160f, -160f), new(-215f, -160f), new(-245f, -130f), new(-215f, -100f), new(-245f, -70f),
        new(-215f, -40f), new(-230f, -10f), new(-200f, 0f), new(-160f, 0f),
    };

    static MissionRoad[]? _roads;

    public static IReadOnlyList<MissionRoad> Roads => _roads ??= BuildRoads();

    static MissionRoad[] BuildRoads()
    {
        var list = new List<MissionRoad>();
        foreach (float x in AvenueX)
            list.Add(new MissionRoad(new Vector2(x, GridMinZ), new Vector2(x, GridMaxZ), StreetWidth, MissionRoadKind.Street));
        foreach (float z in StreetZ)
            list.Add(new MissionRoad(new Vector2(GridMinX, z), new Vector2(GridMaxX, z), StreetWidth, MissionRoadKind.Street));
        // east link over the river into the depot
        list.Add(new MissionRoad(new Vector2(GridMaxX, 0f), new Vector2(BridgeMinX, 0f), StreetWidth, MissionRoadKind.Street));
        list.Add(new MissionRoad(new Vector2(BridgeMinX, 0f), new Vector2(BridgeMaxX, 0f), BridgeWidth, MissionRoadKind.Bridge));
        list.Add(new MissionRoad(new Vector2(BridgeMaxX, 0f), new Vector2(DepotMinX, 0f), StreetWidth, MissionRoadKind.Street));
        for (int i = 1; i < HillLane.Length; i++)
            list.Add(new MissionRoad(HillLane[i - 1], HillLane[i], LaneWidth, MissionRoadKind.Lane));
        return list.ToArray();
    }

    /// <summary>True when (x, z) is on a road or in the depot yard (trees and buildings stay clear of it).</summary>
    public static bool OnRoad(Vector2 p, float margin)
    {
        if (p.X > DepotMinX - margin && p.X < DepotMaxX + margin && p.Y > DepotMinZ - margin && p.Y < DepotMaxZ + margin) return true;
        foreach (var r in Roads)
            if (DistanceToSegment(p, r.A, r.B) < r.Width * 0.5f + margin) return true;
        return false;
    }

    public static bool InRiver(Vector2 p, float margin) => p.X > RiverMinX - margin && p.X < RiverMaxX + margin;

    /// <summary>True when (x, z) is over the water a metre in from the banks and off the bridge deck.</summary>
    public static bool InWater(Vector2 p) => InRiver(p, -1f) && MathF.Abs(p.Y) > BridgeWidth * 0.5f + 0.5f;

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
