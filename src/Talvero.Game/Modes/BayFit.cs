using System.Numerics;

namespace Talvero.Game;

/// <summary>
/// A rectangle on the ground plane: centre, heading in degrees (positive turns right, 0 faces +Z)
/// and size; its length runs along the heading. Used for painted bays and for the footprints of
/// the pieces of a rig (a car, a truck, a tractor and its trailer).
/// </summary>
public readonly record struct GroundRect(float X, float Z, float Yaw, float Width, float Length)
{
    Vector2 Forward => new(MathF.Sin(Yaw * DegToRad), MathF.Cos(Yaw * DegToRad));
    Vector2 Right => new(MathF.Cos(Yaw * DegToRad), -MathF.Sin(Yaw * DegToRad));

    const float DegToRad = MathF.PI / 180f;

    /// <summary>Corner 0 to 3 in world (x, z), going round the rectangle.</summary>
    public Vector2 Corner(int i)
    {
        float sx = i is 0 or 3 ? -0.5f : 0.5f;
        float sz = i < 2 ? 0.5f : -0.5f;
        return new Vector2(X, Z) + Right * (sx * Width) + Forward * (sz * Length);
    }

    /// <summary>A world point in this rectangle's own axes: x across, y along its length.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - new Vector2(X, Z);
        return new Vector2(Vector2.Dot(d, Right), Vector2.Dot(d, Forward));
    }

    /// <summary>True when the point lies inside, the lines widened by <paramref name="margin"/> each side.</summary>
    public bool Contains(Vector2 p, float margin = 0f)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Width * 0.5f + margin && MathF.Abs(l.Y) <= Length * 0.5f + margin;
    }
}

/// <summary>How a rig stands against a bay, from farthest to done.</summary>
public enum BayFitState
{
    /// <summary>No corner of the rig is inside the bay.</summary>
    Outside,
    /// <summary>Some corners are inside, some over the lines.</summary>
    Partly,
    /// <summary>Every corner inside, but a piece is turned beyond the tolerance.</summary>
    Askew,
    /// <summary>Inside and aligned, still rolling.</summary>
    Moving,
    /// <summary>Inside, aligned and all but stopped: the goal counts.</summary>
    Parked,
}

/// <summary>What a bay accepts: heading tolerance, the speed that counts as stopped, either way round or not, and how far over the paint a corner may stand.</summary>
public readonly record struct BayRules(float HeadingToleranceDeg, float StopSpeedKmh, bool EitherWay, float LineMargin)
{
    /// <summary>Truck bays: nose in or reversed in, a rig may stand a hand's width on the paint.</summary>
    public static readonly BayRules Truck = new(12f, 1.5f, true, 0.15f);
}

/// <summary>
/// The parking judge: a rig counts as parked only when every corner of every piece lies inside
/// the bay's painted rectangle, each piece is aligned with the bay and the rig has all but stopped.
/// Pure: the caller supplies the footprints and the speed.
/// </summary>
public static class BayFit
{
    public static BayFitState Judge(GroundRect bay, ReadOnlySpan<GroundRect> rig, float speedKmh, BayRules rules)
    {
        int inside = 0, total = 0;
        foreach (var piece in rig)
            for (int c = 0; c < 4; c++, total++)
                if (bay.Contains(piece.Corner(c), rules.LineMargin)) inside++;
        if (total == 0 || inside == 0) return BayFitState.Outside;
        if (inside < total) return BayFitState.Partly;
        foreach (var piece in rig)
            if (HeadingError(bay.Yaw, piece.Yaw, rules.EitherWay) > rules.HeadingToleranceDeg) return BayFitState.Askew;
        if (MathF.Abs(speedKmh) > rules.StopSpeedKmh) return BayFitState.Moving;
        return BayFitState.Parked;
    }

    /// <summary>Degrees between the bay's heading and a piece's, 0 to 180 (0 to 90 when either way round counts).</summary>
    public static float HeadingError(float bayYaw, float pieceYaw, bool eitherWay)
    {
        float d = MathF.Abs(Wrap(pieceYaw - bayYaw));
        return eitherWay && d > 90f ? 180f - d : d;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
