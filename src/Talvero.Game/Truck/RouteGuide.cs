using System.Numerics;

namespace Talvero.Game;

/// <summary>Where the guide points: a point of the route, its index, and the way there along the route in metres.</summary>
public readonly record struct RouteTarget(Vector2 Point, int Index, float Distance);

/// <summary>
/// Finding the way along a level's route (a polyline from the start through the route points to the
/// bay): which piece the rig is on, and the next turn ahead of it, so the guide shows the way the
/// roads go rather than straight through the buildings to the bay.
/// </summary>
public static class RouteGuide
{
    /// <summary>A bend sharper than this (degrees) is a turn; gentler ones are followed without a word.</summary>
    public const float TurnDegrees = 25f;

    /// <summary>
    /// The piece (from point i to point i + 1) nearest to <paramref name="at"/>, looking only from
    /// <paramref name="from"/> on, so a road crossing itself later does not pull the guide backward.
    /// </summary>
    public static int Piece(IReadOnlyList<Vector2> points, Vector2 at, int from = 0)
    {
        int best = Math.Clamp(from, 0, Math.Max(0, points.Count - 2));
        float bestD = float.PositiveInfinity;
        for (int i = best; i < points.Count - 1; i++)
        {
            float d = Vector2.DistanceSquared(at, Nearest(points[i], points[i + 1], at, out _));
            if (d < bestD - 1e-3f)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Whether the route bends by more than <see cref="TurnDegrees"/> at point <paramref name="i"/> (the last point always counts).</summary>
    public static bool IsTurn(IReadOnlyList<Vector2> points, int i)
    {
        if (i >= points.Count - 1) return true;
        if (i <= 0) return false;
        var a = points[i] - points[i - 1];
        var b = points[i + 1] - points[i];
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return false;
        float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return cos < MathF.Cos(TurnDegrees * MathF.PI / 180f);
    }

    /// <summary>
    /// The next turn ahead of <paramref name="at"/> and the distance to it along the route.
    /// <paramref name="piece"/> carries the rig's progress from one call to the next.
    /// </summary>
    public static RouteTarget NextTurn(IReadOnlyList<Vector2> points, Vector2 at, ref int piece, IReadOnlySet<int>? alwaysTurns = null)
    {
        if (points.Count == 0) return new RouteTarget(at, -1, 0f);
        if (points.Count == 1) return new RouteTarget(points[0], 0, Vector2.Distance(at, points[0]));
        piece = Piece(points, at, piece);
        var onPiece = Nearest(points[piece], points[piece + 1], at, out _);
        // the distance from the rig to the route, then along it
        float distance = Vector2.Distance(at, onPiece) + Vector2.Distance(onPiece, points[piece + 1]);
        int j = piece + 1;
        while (!IsTurn(points, j) && !(alwaysTurns?.Contains(j) ?? false))
        {
            distance += Vector2.Distance(points[j], points[j + 1]);
            j++;
        }
        return new RouteTarget(points[j], j, distance);
    }

    /// <summary>The point of the piece from <paramref name="a"/> to <paramref name="b"/> nearest to <paramref name="p"/>; t is how far along (0..1).</summary>
    public static Vector2 Nearest(Vector2 a, Vector2 b, Vector2 p, out float t)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        t = len < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }
}
