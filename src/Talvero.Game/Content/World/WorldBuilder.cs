using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// Builds a whole world from a <see cref="WorldPlan"/>: road meshes with markings, kerbs,
/// sidewalks and junctions, terrain with hills beyond the play area, and dressing placed from
/// the seed. All of it is merged into a few static renderers (see <see cref="StaticGeometry"/>).
/// </summary>
public static partial class WorldBuilder
{
    public const float RoadY = 0.02f;
    public const float MarkingY = 0.035f;
    public const float SidewalkTop = 0.15f;
    public const float KerbTop = 0.17f;

    /// <summary>Builds the plan into <paramref name="world"/> under a root named "World".</summary>
    public static BuiltWorld Build(World world, WorldPlan plan, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var built = new BuiltWorld();
        var geometry = new StaticGeometry();
        var (playMin, playMax) = plan.PlayArea;
        built.PlayMin = playMin;
        built.PlayMax = playMax;
        var terrain = new TerrainShape(plan.Seed, playMin, playMax, plan.HillHeight);
        built.HeightAt = terrain.Height;

        AddRoads(geometry, plan.Roads);
        AddTerrain(geometry, terrain, plan);
        var lamps = new List<(Vector3 Position, float Yaw)>();
        Dress(geometry, plan, terrain, built, lamps);

        built.VertexCount = geometry.VertexCount;
        built.ColliderCount = geometry.ColliderCount;
        var root = geometry.Build(world, "World", parent);
        built.Root = root;
        if (lamps.Count > 0)
        {
            var holder = new SceneObject(world, "Lamps", root);
            foreach (var (pos, yaw) in lamps)
            {
                var lamp = new SceneObject(world, "Lamp", holder);
                lamp.Transform.LocalPosition = pos + Vector3.Transform(PropModels.StreetLightBulb, MeshKit.Yaw(yaw));
                lamp.AddComponent<LampLight>();
            }
        }
        built.LampCount = lamps.Count;
        built.RendererCount = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;
        return built;
    }

    // ---- roads ---------------------------------------------------------------------------

    static void AddRoads(StaticGeometry g, RoadNetwork net)
    {
        float hw = net.Width * 0.5f;
        float J = net.JunctionHalf;
        float S = net.SidewalkWidth;
        foreach (var s in net.Pieces)
        {
            var dir = s.Direction;
            bool ja = net.IsJunction(s.A), jb = net.IsJunction(s.B);
            var a = s.A + dir * (ja ? J : 0f);
            var b = s.B - dir * (jb ? J : 0f);
            float len = Vector2.Dot(b - a, dir);
            if (len < 0.3f) continue;
            var n = new Vector2(dir.Y, -dir.X);
            int dashes = (int)(len / 9f) + 1;
            var m = g.Builder(Surface.Ground, 4 * (3 + dashes) + 2 * 20 + 8);
            MeshKit.FlatStrip(m, a, b, net.Width, RoadY, Palette.Asphalt);
            // dashed centre line, solid edge lines
            for (float t = 1.5f; t + 3f <= len - 1f; t += 9f)
                MeshKit.FlatStrip(m, a + dir * t, a + dir * (t + 3f), 0.15f, MarkingY, Palette.Paint);
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var off = n * (side * (hw - 0.35f));
                MeshKit.FlatStrip(m, a + off, b + off, 0.12f, MarkingY, Palette.Paint);
                if (S <= 0f) continue;
                var k = n * (side * (hw + 0.125f));
                MeshKit.RaisedStrip(m, a + k, b + k, 0.25f, 0f, KerbTop, Palette.Kerb, Palette.Kerb);
                float w = S - 0.25f;
                var sw = n * (side * (hw + 0.25f + w * 0.5f));
                MeshKit.RaisedStrip(m, a + sw, b + sw, w, 0f, SidewalkTop, Palette.Sidewalk, Palette.ConcreteDark);
            }
        }
        foreach (var j in net.Junctions) AddJunction(g, net, j);
    }

    static void AddJunction(StaticGeometry g, RoadNetwork net, Vector2 j)
    {
        float hw = net.Width * 0.5f;
        float S = net.SidewalkWidth;
        float J = net.JunctionHalf;
        // the junction square lines up with the first road that reaches it
        var arms = new List<Vector2>();
        foreach (var s in net.Pieces)
        {
            if (Vector2.Distance(s.A, j) < 0.5f) arms.Add(s.Direction);
            else if (Vector2.Distance(s.B, j) < 0.5f) arms.Add(-s.Direction);
        }
        var u = arms.Count > 0 ? arms[0] : Vector2.UnitY;
        var v = new Vector2(u.Y, -u.X);
        Span<Vector2> dirs = stackalloc[] { u, -u, v, -v };
        var m = g.Builder(Surface.Ground, 400);
        Vector2 P(float along, float across, Vector2 du, Vector2 dv) => j + du * along + dv * across;
        // centre square
        MeshKit.FlatStrip(m, j - u * hw, j + u * hw, net.Width, RoadY, Palette.Asphalt);
        foreach (var d in dirs)
        {
            var side = new Vector2(d.Y, -d.X);
            bool arm = false;
            foreach (var a in arms) if (Vector2.Dot(a, d) > 0.9f) arm = true;
            if (arm)
            {
                MeshKit.FlatStrip(m, j + d * hw, j + d * J, net.Width, RoadY, Palette.Asphalt);
                // zebra crossing across the arm
                if (S > 0f)
                    for (float x = -hw + 0.6f; x <= hw - 0.5f; x += 1.0f)
                        MeshKit.FlatStrip(m, P(hw + 0.35f, x, d, side), P(J - 0.35f, x, d, side), 0.5f, MarkingY, Palette.Paint);
                else
                    continue;
            }
            else if (S > 0f)
            {
                // a closed side: kerb and sidewalk straight across
                MeshKit.RaisedStrip(m, P(hw + 0.125f, -hw, d, side), P(hw + 0.125f, hw, d, side), 0.25f, 0f, KerbTop, Palette.Kerb, Palette.Kerb);
                float w = S - 0.25f;
                MeshKit.RaisedStrip(m, P(hw + 0.25f + w * 0.5f, -hw, d, side), P(hw + 0.25f + w * 0.5f, hw, d, side), w, 0f, SidewalkTop, Palette.Sidewalk, Palette.ConcreteDark);
            }
            else
                MeshKit.FlatStrip(m, j + d * hw, j + d * (hw + 0.3f), net.Width, RoadY, Palette.Asphalt);
        }
        if (S <= 0f) return;
        // sidewalk corners
        foreach (var du in stackalloc[] { u, -u })
            foreach (var dv in stackalloc[] { v, -v })
            {
                var c = j + du * (hw + S * 0.5f) + dv * (hw + S * 0.5f);
                MeshKit.RaisedStrip(m, c - du * (S * 0.5f), c + du * (S * 0.5f), S, 0f, SidewalkTop, Palette.Sidewalk, Palette.Kerb);
            }
    }
}
