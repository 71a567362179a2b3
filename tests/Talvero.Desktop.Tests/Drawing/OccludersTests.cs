/*
 * Checks how walls are recognised from triangle pairs and then used to hide boxes from the camera.
 * Occluder.TryFromPair turns two triangles into an upright, axis-aligned rectangle or refuses
 * them. An OccluderSet is started for a view with Begin, is given walls through Offer, and then
 * answers Hides for a box. The random test compares those answers with ThroughWall, which follows
 * single lines of sight, and the last one checks that MayTake refuses only walls that would not
 * have changed the answer.
 */
using Microsoft.Xna.Framework;
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Drawing;

public class OccludersTests
{
    // a wall square to Z at z = 5 facing +Z, 10 m wide and 6 m high, as two triangles sharing a diagonal
    static readonly Vector3 A = new(-5f, 0f, 5f), B = new(5f, 0f, 5f), C = new(5f, 6f, 5f), D = new(-5f, 6f, 5f);

    [Fact]
    public void Two_triangles_sharing_a_diagonal_of_an_upright_rectangle_make_a_wall()
    {
        Assert.True(Occluder.TryFromPair(A, B, C, A, C, D, out var wall));
        // For a wall square to Z, Plane is its z, U0 to U1 its range in x, and Y0 to Y1 its range
        // in height. For one square to X, U runs along z instead.
        Assert.Equal(new Occluder(Facing.PlusZ, 5f, -5f, 5f, 0f, 6f), wall);
        Assert.Equal(60f, wall.Area);

        // the same wall mirrored square to X (wound the other way round, so still facing out)
        var p = new[] { A, B, C, D }.Select(v => new Vector3(v.Z, v.Y, v.X)).ToArray();
        // Swapping x and z is a reflection, which reverses the winding. Exchanging the last two
        // corners of each triangle turns the normal back, so it points to +X rather than -X.
        Assert.True(Occluder.TryFromPair(p[0], p[2], p[1], p[0], p[3], p[2], out var turned));
        Assert.Equal(Facing.PlusX, turned.Facing);
        Assert.Equal((5f, -5f, 5f), (turned.Plane, turned.U0, turned.U1));
    }

    /// <summary>
    /// Each row breaks the rectangle in its own way. The trapezium, for example, moves D in by 2 m,
    /// leaving a top edge of 8 m over a bottom edge of 10 m, and the last row winds the second
    /// triangle backwards.
    /// </summary>
    public static TheoryData<string, Vector3[]> NotWalls => new()
    {
        // both halves on the same side of the other diagonal: they overlap and leave a gap
        { "overlapping halves", new[] { A, B, C, A, B, D } },
        { "a trapezium", new[] { A, B, C, A, C, D + new Vector3(2f, 0f, 0f) } },
        { "leaning back", new[] { A, B, C + new Vector3(0f, 0f, -1f), A, C + new Vector3(0f, 0f, -1f), D + new Vector3(0f, 0f, -1f) } },
        { "two walls apart", new[] { A, B, C, A + new Vector3(0f, 0f, 1f), C + new Vector3(0f, 0f, 1f), D + new Vector3(0f, 0f, 1f) } },
        { "a floor", new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f) } },
        { "facing apart", new[] { A, B, C, A, D, C } },
    };

    [Theory]
    [MemberData(nameof(NotWalls))]
    public void Anything_but_such_a_rectangle_is_no_wall(string what, Vector3[] p)
    {
        Assert.False(Occluder.TryFromPair(p[0], p[1], p[2], p[3], p[4], p[5], out _), what);
    }

    /// <summary>Where the segment from the eye to a point crosses the wall's plane, if it does, strictly inside the wall.</summary>
    static bool ThroughWall(Occluder w, Vector3 eye, Vector3 p, Vector3 forward, float near)
    {
        bool alongZ = w.Facing is Facing.PlusX or Facing.MinusX;
        float en = alongZ ? eye.X : eye.Z, pn = alongZ ? p.X : p.Z;
        bool plus = w.Facing is Facing.PlusX or Facing.PlusZ;
        // the eye on the face's side, the point past it
        if (plus ? !(en > w.Plane && pn < w.Plane) : !(en < w.Plane && pn > w.Plane)) return false;
        // The share of the way from eye to point at which the plane is met: with the eye at 7, the
        // plane at 5 and the point at -3, it is 2 / 10 = 0.2. The two lie strictly on opposite
        // sides here, so the divisor is not zero.
        float t = (en - w.Plane) / (en - pn);
        var q = eye + (p - eye) * t;
        float u = alongZ ? q.Z : q.X;
        // The crossing must also lie deeper than the near plane, because the part of a wall nearer
        // than that is not drawn and hides nothing.
        return u > w.U0 && u < w.U1 && q.Y > w.Y0 && q.Y < w.Y1 && Vector3.Dot(q - eye, forward) > near;
    }

    [Fact]
    public void A_box_is_hidden_only_when_every_line_of_sight_to_it_goes_through_a_drawn_part_of_a_wall()
    {
        var random = new Random(3);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        const float near = 0.3f;
        int hidden = 0;
        for (int view = 0; view < 400; view++)
        {
            var eye = new Vector3(R(30f), 1f + (float)random.NextDouble() * 10f, R(30f));
            var target = eye + new Vector3(R(1f), R(0.3f), R(1f));
            // An eye and target this close give no dependable viewing direction to normalise.
            if (Vector3.DistanceSquared(eye, target) < 0.01f) continue;
            var forward = Vector3.Normalize(target - eye);
            var planes = new FrustumPlanes();
            planes.Set(new BoundingFrustum(Matrix.CreateLookAt(eye, target, Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, near, 500f)));
            var set = new OccluderSet();
            // Begin fixes the eye, direction and planes that the walls are judged by, so it comes
            // before the first Offer.
            set.Begin(eye, forward, near, planes);
            var walls = new List<Occluder>();
            for (int i = 0; i < 24; i++)
            {
                var facing = new[] { Facing.PlusX, Facing.MinusX, Facing.PlusZ, Facing.MinusZ }[random.Next(4)];
                float u = R(40f), y = (float)random.NextDouble() * 3f;
                var wall = new Occluder(facing, R(40f), u, u + 4f + (float)random.NextDouble() * 40f, y, y + 3f + (float)random.NextDouble() * 30f);
                // The list keeps every wall, including any the set turns down, so the check below
                // does not depend on which ones it chose.
                walls.Add(wall);
                set.Offer(wall);
            }
            for (int k = 0; k < 60; k++)
            {
                var min = new Vector3(R(60f), (float)random.NextDouble() * 10f, R(60f));
                var box = new BoundingBox(min, min + new Vector3(0.5f + (float)random.NextDouble() * 12f, 0.5f + (float)random.NextDouble() * 12f, 0.5f + (float)random.NextDouble() * 12f));
                // Only a yes is tested. Failing to hide a covered box costs drawing time, whereas
                // hiding a visible one would leave a hole in the picture.
                if (!set.Hides(box)) continue;
                hidden++;
                // corners and points inside: each seen only through some wall's drawn part
                for (int s = 0; s < 24; s++)
                {
                    // The first eight samples are the corners, picked by the bits of s: 5 gives
                    // max X, min Y, max Z. The other sixteen are random points within the box.
                    var p = s < 8
                        ? new Vector3((s & 1) == 0 ? box.Min.X : box.Max.X, (s & 2) == 0 ? box.Min.Y : box.Max.Y, (s & 4) == 0 ? box.Min.Z : box.Max.Z)
                        : box.Min + (box.Max - box.Min) * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
                    Assert.True(walls.Any(w => ThroughWall(w, eye, p, forward, near)), $"view {view}: a point of a hidden box is in plain sight");
                }
            }
        }
        // Without this a set that never hid anything would pass, as the checks above run only for
        // hidden boxes.
        Assert.True(hidden > 50, $"walls hide boxes behind them ({hidden})");
    }

    [Fact]
    public void A_wall_running_past_the_eye_hides_only_behind_its_part_beyond_the_near_plane()
    {
        // the eye 2 m in front of a long wall, looking along it: the wall reaches behind the eye
        var eye = new Vector3(0f, 1.5f, 7f);
        var forward = Vector3.UnitX;
        var planes = new FrustumPlanes();
        planes.Set(new BoundingFrustum(Matrix.CreateLookAt(eye, eye + forward, Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, 0.3f, 500f)));
        var set = new OccluderSet();
        set.Begin(eye, forward, 0.3f, planes);
        // The line from the eye to x = 40, z = -10 meets this wall at x = 40 × 2/17, about 4.7 m
        // ahead and so well past the near plane.
        set.Offer(new Occluder(Facing.PlusZ, 5f, -50f, 100f, 0f, 20f));
        Assert.Equal(1, set.Count);
        // far along the wall, behind it: hidden; behind it but beside or behind the eye: the rays miss the drawn part
        Assert.True(set.Hides(new BoundingBox(new Vector3(40f, 0f, -10f), new Vector3(50f, 5f, 0f))));
        // The line to the corner at x = 0.2, z = 3 meets the wall halfway, at x = 0.1, which is
        // nearer than the 0.3 m near plane.
        Assert.False(set.Hides(new BoundingBox(new Vector3(-1f, 0f, 3f), new Vector3(0.2f, 1f, 4f))));
        Assert.False(set.Hides(new BoundingBox(new Vector3(-20f, 0f, -10f), new Vector3(-10f, 5f, 0f))));
        // in front of the wall, or poking above it
        Assert.False(set.Hides(new BoundingBox(new Vector3(40f, 0f, 5.5f), new Vector3(50f, 5f, 6f))));
        // The line to the corner at x = 40, y = 100, z = 0 crosses the wall's plane about 29.6 m
        // up, above its top at 20 m.
        Assert.False(set.Hides(new BoundingBox(new Vector3(40f, 0f, -10f), new Vector3(50f, 100f, 0f))));
    }

    [Fact]
    public void Walls_passed_over_as_too_small_from_afar_could_not_have_been_chosen()
    {
        var random = new Random(9);
        float R(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var eye = new Vector3(0f, 2f, 0f);
        var planes = new FrustumPlanes();
        planes.Set(new BoundingFrustum(Matrix.CreateLookAt(eye, new Vector3(0f, 2f, -1f), Vector3.Up) * Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), 16f / 9f, 0.3f, 500f)));
        var set = new OccluderSet();
        set.Begin(eye, -Vector3.UnitZ, 0.3f, planes);
        Assert.True(set.MayTake(new BoundingBox(new Vector3(0f, 0f, -400f), new Vector3(1f, 1f, -399f)), 1f), "room left: anything may come in");
        // Fills every place with walls of 40 by 15 m, each a metre farther off than the last, so a
        // newcomer can only enter by displacing one.
        for (int i = 0; i < OccluderSet.Capacity; i++) set.Offer(new Occluder(Facing.PlusZ, -10f - i, -20f, 20f, 0f, 15f));
        Assert.Equal(OccluderSet.Capacity, set.Count);
        for (int k = 0; k < 300; k++)
        {
            float z = -5f - (float)random.NextDouble() * 300f, u = R(50f), area = 24f + (float)random.NextDouble() * 600f;
            // Width and height multiply back to the chosen area, with the height at least 4 m: 100
            // m² gives 25 by 4, and 400 m² gives 40 by 10.
            float width = MathF.Min(40f, area / 4f);
            var wall = new Occluder(Facing.PlusZ, z, u, u + width, 0f, area / width);
            var region = new BoundingBox(new Vector3(wall.U0, wall.Y0, z), new Vector3(wall.U1, wall.Y1, z));
            // A yes only means the wall might be taken, so there is nothing to check; the promise
            // lies in the no.
            if (set.MayTake(region, wall.Area)) continue;
            // a wall refused this way leaves the choice as it was
            var copy = new OccluderSet();
            // A fresh set filled the same way receives the refused wall, which leaves the first
            // set unchanged for the next round.
            copy.Begin(eye, -Vector3.UnitZ, 0.3f, planes);
            for (int i = 0; i < OccluderSet.Capacity; i++) copy.Offer(new Occluder(Facing.PlusZ, -10f - i, -20f, 20f, 0f, 15f));
            copy.Offer(wall);
            // The probe sits low down, 10 to 20 m behind the wall, where taking the wall could
            // change the answer.
            var probe = new BoundingBox(new Vector3(u, 0.5f, z - 20f), new Vector3(u + width, 1f, z - 10f));
            Assert.Equal(set.Hides(probe), copy.Hides(probe));
        }
    }
}
