using System.Numerics;

namespace Talvero.Game;

/// <summary>
/// The car parking world's places, in metres (x east, z north): a car park in the middle, a
/// works yard to its west, a main street along its north side and a side street to the east.
/// Level files are written against these.
/// </summary>
public static class ParkingMap
{
    public static readonly Vector2 LotCenter = new(0f, 0f), LotSize = new(110f, 80f);
    public static readonly Vector2 YardCenter = new(-120f, 0f), YardSize = new(70f, 80f);

    /// <summary>The main street runs east-west along this z; the side street north-south along <see cref="SideStreetX"/>.</summary>
    public const float MainStreetZ = 70f, SideStreetX = 100f;
    public const float StreetMinX = -190f, StreetMaxX = 190f, SideStreetMinZ = -130f;
    public const float RoadWidth = 7.5f, SidewalkWidth = 2.5f;

    /// <summary>The entrances: the lot's and the yard's access roads meet the main street at these x.</summary>
    public const float LotGateX = 0f, YardGateX = -120f;
    /// <summary>Width of the gap left in a boundary wall for its access road.</summary>
    public const float GateGap = 10f;
}
