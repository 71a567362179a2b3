/*
 * Loads game scenes and works out, for each active camera, whether the depth buffer can separate
 * ground surfaces that lie over one another. Flats collects the level, upward-facing triangles in
 * world space, and Grid sorts their indexes into square cells so that a point is tested against
 * nearby triangles alone. Stacked then finds the top surface at a point and its gap to the next
 * different one below. The theory compares that gap, as seen from the camera, with the size of one
 * depth step there. A separate test on a known spot shows that the search does find stacked
 * surfaces.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>
/// Flat surfaces laid over one another (grass, asphalt, concrete, paint) must stay far enough apart
/// for the depth buffer of every camera that looks at them, or the lower one shows through the upper
/// one in a sawtooth of triangles.
/// </summary>
public class StackedSurfaceTests
{
    /// <summary>
    /// Sets the number of depth values, 2^24, in the step formula.
    /// </summary>
    const int DepthBits = 24;
    // depth steps the gap must span: interpolation over big triangles is off by a step or two
    const float Margin = 4f;
    /// <summary>
    /// With cells of 4 m this samples at offsets 0.37, 1.87 and 3.37 along X, and likewise along Z:
    /// nine points per cell.
    /// </summary>
    const float Spacing = 1.5f;

    /// <summary>
    /// Each row is scene, mode and level. The mode must be one that ModeTable knows, because its
    /// rules name the settings key under which the level is stored.
    /// </summary>
    public static TheoryData<string, int, int> Views => new()
    {
        // the whole town from high over it
        { BikeTransportScene.OverviewName, 2, 7 },
        { BikeTransportScene.OverviewName, 2, 19 },
        { ParkingScene.OverviewName, 3, 0 },
        { BikeParkingScene.OverviewName, 4, 0 },
        // the play cameras at the start of a level
        { SceneNames.BikeTransport, 2, 7 },
        { SceneNames.CarParking, 3, 0 },
        { SceneNames.BikeParking, 4, 0 },
        { SceneNames.TruckMission, 1, 13 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_camera_tells_the_stacked_ground_surfaces_apart(string scene, int mode, int level)
    {
        var rules = ModeTable.For(mode)!;
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        // Mode and level must be stored before LoadScene, since the scene is built from them.
        host.Settings.SetInt(PrefKeys.ModeSelect, mode);
        host.Settings.SetInt(rules.SelectedLevelKey, level);
        host.LoadScene(scene);
        host.RunFrames(3);

        var flats = Flats(host.World);
        var grid = Grid(flats);
        var cameras = host.World.Objects.Select(o => o.GetComponent<Camera>()).Where(c => c is { IsActiveAndEnabled: true }).ToList();
        Assert.NotEmpty(cameras);
        var worst = new List<string>();
        foreach (var cam in cameras)
        {
            var eye = cam!.Transform.Position;
            var fwd = cam.Transform.Forward;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            var up = Vector3.Cross(fwd, right);
            // FieldOfView is the full vertical angle in degrees, so PI / 360 halves it and
            // converts it to radians in one go. At 60 degrees tanV is 0.577 and, for a 16:9
            // screen, tanH is 1.026.
            float tanV = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanH = tanV * 16f / 9f;
            // Keeps near above zero and far beyond near, so the step formula below has no zero
            // divisor and no negative range.
            float n = MathF.Max(0.01f, cam.Near), f = MathF.Max(n + 0.1f, cam.Far);
            foreach (var (key, list) in grid)
            {
                for (float sx = 0.37f; sx < Cell; sx += Spacing)
                    for (float sz = 0.41f; sz < Cell; sz += Spacing)
                    {
                        var p = new Vector2(key.X * Cell + sx, key.Z * Cell + sz);
                        if (!Stacked(flats, list, p, out float top, out float gap, out string what)) continue;
                        var at = new Vector3(p.X, top, p.Y) - eye;
                        // Depth along the view direction, not distance to the eye, because that is
                        // what the depth buffer stores.
                        float z = Vector3.Dot(at, fwd);
                        float height = -at.Y;
                        // Skips points outside the depth range and surfaces at or above the eye,
                        // which also keeps height from being a zero divisor.
                        if (z <= n || z > f || height <= 0f) continue;
                        if (MathF.Abs(Vector3.Dot(at, right)) > z * tanH || MathF.Abs(Vector3.Dot(at, up)) > z * tanV) continue;
                        // two planes a gap apart, seen along one ray, differ in view depth by gap * z / height
                        float apart = gap * z / height;
                        // The step grows with the square of the depth. With near 0.1, far 1000 and
                        // z 100 it is about 6 mm, so surfaces must be 24 mm apart in depth; from
                        // 10 m up that takes a gap of 2.4 mm.
                        float step = z * z * (f - n) / (f * n * (1 << DepthBits));
                        // Five entries are enough for the message; a single one already fails the
                        // test.
                        if (apart < Margin * step && worst.Count < 5)
                            worst.Add($"{cam.Object.Name} at ({p.X:0.0}, {p.Y:0.0}): {gap * 1000f:0.0} mm gap, {z:0} m off, depth step {step * 1000f:0.00} mm: {what}");
                    }
            }
        }
        Assert.True(worst.Count == 0, string.Join("\n", worst));
    }

    /// <summary>
    /// Guards the theory above, which would pass without checking anything if Flats or Stacked
    /// stopped finding surfaces.
    /// </summary>
    [Fact]
    public void The_car_park_is_found_as_asphalt_a_little_over_the_grass()
    {
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.Settings.SetInt(PrefKeys.ModeSelect, 2);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndexBike, 7);
        host.LoadScene(BikeTransportScene.OverviewName);
        host.RunFrames(3);
        var flats = Flats(host.World);
        var grid = Grid(flats);
        // the middle of the car park: asphalt over grass, 12 mm apart
        var lot = new Vector2(3.1f, 2.3f);
        // The point (3.1, 2.3) falls in cell (0, 0). The lookup throws if no flat triangle touches
        // that cell.
        Assert.True(Stacked(flats, grid[(Floor(lot.X), Floor(lot.Y))], lot, out float top, out float gap, out _));
        Assert.InRange(gap, 0.005f, 0.05f);
        Assert.InRange(top, 0f, 0.1f);
    }

    // ---- flat triangles of everything drawn ------------------------------------------------

    readonly record struct Flat(Vector2 A, Vector2 B, Vector2 C, float Y, Colour Colour, Material? Material, string Name);

    const float Cell = 4f;

    /// <summary>
    /// Rounds down, not towards zero: -1 gives cell -1, where a plain cast would put it in cell 0
    /// with +1.
    /// </summary>
    static int Floor(float v) => (int)MathF.Floor(v / Cell);

    static List<Flat> Flats(World world)
    {
        var flats = new List<Flat>();
        foreach (var o in world.Objects)
        {
            // Starts at active roots, as the search below covers their children; starting at the
            // children too would add their triangles twice.
            if (o.Parent != null || !o.ActiveInHierarchy) continue;
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.Enabled || r.Mesh is not { } mesh) continue;
                var m = r.WorldMatrix;
                var pos = mesh.Positions;
                var idx = mesh.Indices;
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    var a = Vector3.Transform(pos[idx[i]], m);
                    var b = Vector3.Transform(pos[idx[i + 1]], m);
                    var c = Vector3.Transform(pos[idx[i + 2]], m);
                    float lo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), hi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                    // Keeps triangles level to within 1 mm and no higher than 3 m, which leaves
                    // out slopes, walls and high roofs.
                    if (hi - lo > 0.001f || hi > 3f) continue;
                    // only faces turned up are seen from above: the bottoms of boxes on the ground are not
                    if (Vector3.Cross(b - a, c - a).Y < 1e-4f) continue;
                    // World X and Z become the X and Y of the flat points. The first corner's
                    // colour stands for the whole triangle.
                    flats.Add(new Flat(new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), (lo + hi) * 0.5f, mesh.Colours[idx[i]], r.SharedMaterial, r.Object.Name + "/" + mesh.Name));
                }
            }
        }
        return flats;
    }

    /// <summary>
    /// Lists a triangle in each cell its bounding box touches, even one the triangle itself misses,
    /// so callers still need Inside. The entries are indexes into this same flats list and go stale
    /// if it is reordered.
    /// </summary>
    static Dictionary<(int X, int Z), List<int>> Grid(List<Flat> flats)
    {
        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < flats.Count; i++)
        {
            var t = flats[i];
            var min = Vector2.Min(t.A, Vector2.Min(t.B, t.C));
            var max = Vector2.Max(t.A, Vector2.Max(t.B, t.C));
            for (int x = Floor(min.X); x <= Floor(max.X); x++)
                for (int z = Floor(min.Y); z <= Floor(max.Y); z++)
                {
                    if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
        return grid;
    }

    /// <summary>The top surface over <paramref name="p"/> and its height over the next one down that looks different.</summary>
    static bool Stacked(List<Flat> flats, List<int> cell, Vector2 p, out float top, out float gap, out string what)
    {
        top = gap = 0f;
        what = "";
        int best = -1;
        // On equal heights the earlier triangle stays on top. The other can still be found below
        // with a gap of 0, which fails the depth check.
        foreach (int i in cell)
            if (Inside(flats[i], p) && (best < 0 || flats[i].Y > flats[best].Y)) best = i;
        if (best < 0) return false;
        var upper = flats[best];
        float under = float.NegativeInfinity;
        int below = -1;
        foreach (int i in cell)
        {
            var t = flats[i];
            if (i == best || !Inside(t, p) || t.Y > upper.Y) continue;
            // Surfaces alike in colour and material cannot be seen showing through each other, so
            // the search goes on to the next one down.
            if (t.Colour == upper.Colour && t.Material == upper.Material) continue;
            if (t.Y > under) (under, below) = (t.Y, i);
        }
        if (float.IsNegativeInfinity(under)) return false;
        top = upper.Y;
        gap = upper.Y - under;
        what = $"{upper.Name} {upper.Colour.ToHex()} at {upper.Y:0.000} over {flats[below].Name} {flats[below].Colour.ToHex()}";
        return true;
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges; either sign is
    /// accepted, so winding does not matter. For (0,0), (4,0), (0,4) and the point (1,1) the values
    /// are 4, 8 and 4. Points on an edge count as outside.
    /// </summary>
    static bool Inside(in Flat t, Vector2 p)
    {
        static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float e0 = Edge(t.A, t.B, p), e1 = Edge(t.B, t.C, p), e2 = Edge(t.C, t.A, p);
        const float eps = 1e-4f;
        return (e0 > eps && e1 > eps && e2 > eps) || (e0 < -eps && e1 < -eps && e2 < -eps);
    }
}
