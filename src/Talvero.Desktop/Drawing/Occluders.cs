using Microsoft.Xna.Framework;

namespace Talvero.Desktop;

/// <summary>
/// A solid upright rectangle of static geometry (a building's wall), square to X or Z: it spans
/// <see cref="U0"/>..<see cref="U1"/> along the other horizontal axis and Y0..Y1 upwards, and
/// is seen from the side it faces.
/// </summary>
public readonly record struct Occluder(Facing Facing, float Plane, float U0, float U1, float Y0, float Y1)
{
    /// <summary>Walls smaller than this (square metres) hide too little to be worth testing.</summary>
    public const float MinArea = 24f;

    public float Area => (U1 - U0) * (Y1 - Y0);

    /// <summary>
    /// The rectangle two triangles make when they share a diagonal of it and lie in one upright
    /// plane square to X or Z (the corners wound as merged triangles are); false for anything else.
    /// </summary>
    public static bool TryFromPair(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 e, Vector3 f, out Occluder occluder)
    {
        occluder = default;
        var facing = ChunkedCell.FacingOf(a, b, c);
        if (facing is not (Facing.PlusX or Facing.MinusX or Facing.PlusZ or Facing.MinusZ) || ChunkedCell.FacingOf(d, e, f) != facing) return false;
        bool alongZ = facing is Facing.PlusX or Facing.MinusX;
        float plane = alongZ ? a.X : a.Z;
        Span<Vector3> corners = stackalloc Vector3[6] { a, b, c, d, e, f };
        float u0 = float.MaxValue, u1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in corners)
        {
            if (MathF.Abs((alongZ ? p.X : p.Z) - plane) > 1e-3f) return false;
            float u = alongZ ? p.Z : p.X;
            u0 = MathF.Min(u0, u);
            u1 = MathF.Max(u1, u);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
        }
        // every corner at a corner of the box, and the two triangles sharing exactly two corners
        // that lie across from each other: then they cover the rectangle and nothing else
        const float Snap = 1e-3f;
        int shared = 0;
        Vector3 s0 = default, s1 = default;
        for (int i = 0; i < 3; i++)
        {
            float u = alongZ ? corners[i].Z : corners[i].X;
            if ((MathF.Abs(u - u0) > Snap && MathF.Abs(u - u1) > Snap) || (MathF.Abs(corners[i].Y - y0) > Snap && MathF.Abs(corners[i].Y - y1) > Snap)) return false;
            for (int j = 3; j < 6; j++)
            {
                float v = alongZ ? corners[j].Z : corners[j].X;
                if ((MathF.Abs(v - u0) > Snap && MathF.Abs(v - u1) > Snap) || (MathF.Abs(corners[j].Y - y0) > Snap && MathF.Abs(corners[j].Y - y1) > Snap)) return false;
                if (Vector3.DistanceSquared(corners[i], corners[j]) > Snap * Snap) continue;
                if (shared == 0) s0 = corners[i]; else s1 = corners[i];
                shared++;
            }
        }
        if (shared != 2) return false;
        float su0 = alongZ ? s0.Z : s0.X, su1 = alongZ ? s1.Z : s1.X;
        if (MathF.Abs(su0 - su1) < Snap || MathF.Abs(s0.Y - s1.Y) < Snap) return false;
        // each triangle half the rectangle: no two corners of one alike
        float half = (u1 - u0) * (y1 - y0) * 0.5f;
        if (!(half > 0f) || MathF.Abs(Vector3.Cross(b - a, c - a).Length() * 0.5f - half) > 1e-3f * half
            || MathF.Abs(Vector3.Cross(e - d, f - d).Length() * 0.5f - half) > 1e-3f * half) return false;
        occluder = new Occluder(facing, plane, u0, u1, y0, y1);
        return true;
    }
}

/// <summary>
/// The few walls that hide most of the view this frame, and the test whether a box lies wholly
/// behind one of them. A box counts as hidden only when every ray from the eye to it passes
/// through the inside of a wall drawn this frame, with margins, so leaving it out changes no
/// pixel: whatever it would draw there the wall overdraws or the depth test rejects.
/// </summary>
public sealed class OccluderSet
{
    public const int Capacity = 16;
    // the eye at least this far in front of a wall, a box at least this far behind it
    const float FrontMargin = 0.5f;
    const float BehindMargin = 0.5f;
    // a hidden box's outline keeps this far inside the wall's edges (metres on the wall)
    const float EdgeMargin = 0.05f;

    readonly Occluder[] _walls = new Occluder[Capacity];
    readonly float[] _scores = new float[Capacity];
    int _count;
    Vector3 _eye;
    Vector3 _forward;
    float _nearest;
    FrustumPlanes _view;

    public int Count => _count;

    /// <summary>
    /// False when no wall of <paramref name="area"/> square metres or less within the box could
    /// be chosen now: the set is full and even at the box's nearest point it would fill less of
    /// the view than the least of those kept.
    /// </summary>
    public bool MayTake(in BoundingBox box, float area)
    {
        if (_count < Capacity) return true;
        float d2 = Vector3.DistanceSquared(Vector3.Clamp(_eye, box.Min, box.Max), _eye);
        // a wall's score is at most its area over its distance squared
        return area / (d2 + 1e-3f) > _scores[_count - 1];
    }

    /// <summary>Starts a frame's choice: the eye, its view direction and near plane, and the view.</summary>
    public void Begin(Vector3 eye, Vector3 forward, float near, in FrustumPlanes view)
    {
        _count = 0;
        _eye = eye;
        _forward = forward;
        // a wall's parts nearer than the near plane are cut away by the clipping
        _nearest = near + 0.05f;
        _view = view;
    }

    /// <summary>Keeps the wall when it is among the frame's best: facing the eye, in view, and large as seen from it.</summary>
    public void Offer(in Occluder wall)
    {
        bool alongZ = wall.Facing is Facing.PlusX or Facing.MinusX;
        float side = wall.Facing is Facing.PlusX or Facing.PlusZ ? 1f : -1f;
        float ahead = ((alongZ ? _eye.X : _eye.Z) - wall.Plane) * side;
        if (ahead < FrontMargin) return;
        // roughly the solid angle it fills
        float cu = (wall.U0 + wall.U1) * 0.5f, cy = (wall.Y0 + wall.Y1) * 0.5f;
        var centre = alongZ ? new Vector3(wall.Plane, cy, cu) : new Vector3(cu, cy, wall.Plane);
        float d2 = Vector3.DistanceSquared(centre, _eye);
        float score = wall.Area * ahead / (d2 * MathF.Sqrt(d2) + 1e-3f);
        // ahead <= distance, so the score never exceeds area / d2: MayTake relies on it
        if (_count == Capacity && score <= _scores[_count - 1]) return;
        if (!TrimToNear(wall, alongZ, out var kept)) return;
        var box = alongZ
            ? new BoundingBox(new Vector3(kept.Plane, kept.Y0, kept.U0), new Vector3(kept.Plane, kept.Y1, kept.U1))
            : new BoundingBox(new Vector3(kept.U0, kept.Y0, kept.Plane), new Vector3(kept.U1, kept.Y1, kept.Plane));
        if (_view.Outside(box)) return;
        int i = _count < Capacity ? _count++ : Capacity - 1;
        while (i > 0 && _scores[i - 1] < score)
        {
            _walls[i] = _walls[i - 1];
            _scores[i] = _scores[i - 1];
            i--;
        }
        _walls[i] = kept;
        _scores[i] = score;
    }

    /// <summary>The part of the wall wholly past the near plane, cut along its width; false when too little is left.</summary>
    bool TrimToNear(in Occluder wall, bool alongZ, out Occluder kept)
    {
        kept = wall;
        // depth of a point on the wall: c + k * u, at its shallowest height
        float fu = alongZ ? _forward.Z : _forward.X;
        float fn = alongZ ? _forward.X : _forward.Z;
        float en = alongZ ? _eye.X : _eye.Z, eu = alongZ ? _eye.Z : _eye.X;
        float c = fn * (wall.Plane - en) - fu * eu + MathF.Min(_forward.Y * (wall.Y0 - _eye.Y), _forward.Y * (wall.Y1 - _eye.Y));
        float u0 = wall.U0, u1 = wall.U1;
        if (MathF.Abs(fu) < 1e-6f)
        {
            if (c < _nearest) return false;
        }
        else if (fu > 0f) u0 = MathF.Max(u0, (_nearest - c) / fu);
        else u1 = MathF.Min(u1, (_nearest - c) / fu);
        if (u1 - u0 < 1f) return false;
        kept = wall with { U0 = u0, U1 = u1 };
        return true;
    }

    /// <summary>True when the box lies wholly behind one of the chosen walls, as seen from the eye.</summary>
    public bool Hides(in BoundingBox box)
    {
        for (int i = 0; i < _count; i++)
            if (Behind(_walls[i], box)) return true;
        return false;
    }

    bool Behind(in Occluder wall, in BoundingBox box)
    {
        bool alongZ = wall.Facing is Facing.PlusX or Facing.MinusX;
        bool plus = wall.Facing is Facing.PlusX or Facing.PlusZ;
        float nMin = alongZ ? box.Min.X : box.Min.Z, nMax = alongZ ? box.Max.X : box.Max.Z;
        if (plus ? nMax > wall.Plane - BehindMargin : nMin < wall.Plane + BehindMargin) return false;
        float en = alongZ ? _eye.X : _eye.Z, toWall = en - wall.Plane;
        float u0 = alongZ ? box.Min.Z : box.Min.X, u1 = alongZ ? box.Max.Z : box.Max.X;
        // the box's faces towards and away from the wall are square to the rays' axis: each
        // throws an upright rectangle on the wall, and the box's outline lies within the two
        return Within(wall, toWall / (en - (plus ? nMax : nMin)), u0, u1, box.Min.Y, box.Max.Y, alongZ)
            && Within(wall, toWall / (en - (plus ? nMin : nMax)), u0, u1, box.Min.Y, box.Max.Y, alongZ);
    }

    /// <summary>True when the rectangle u0..u1 by y0..y1, moved towards the eye to the fraction t of its distance, lies inside the wall.</summary>
    bool Within(in Occluder wall, float t, float u0, float u1, float y0, float y1, bool alongZ)
    {
        float eu = alongZ ? _eye.Z : _eye.X;
        float a = eu + t * (u0 - eu), b = eu + t * (u1 - eu);
        float c = _eye.Y + t * (y0 - _eye.Y), d = _eye.Y + t * (y1 - _eye.Y);
        return a > wall.U0 + EdgeMargin && b < wall.U1 - EdgeMargin && c > wall.Y0 + EdgeMargin && d < wall.Y1 - EdgeMargin;
    }
}
