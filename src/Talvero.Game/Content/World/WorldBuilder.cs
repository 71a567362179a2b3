/*
 * Runs the whole build in order: Build creates one StaticGeometry and passes it to AddRoads,
 * AddTerrain and Dress, which append world-space shapes to it, and the merged scene objects appear
 * when geometry.Build runs. Lamps stay outside the merge: Dress lists their places and Build adds
 * an object for each under the finished root. Road pieces are drawn through StripFrame and
 * junctions afterwards by their own methods. Plan points are Vector2 with Y as world Z, and the
 * sideways axis of a direction is (dir.Y, -dir.X), so (0, 1) gives (1, 0).
 */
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
    /// <summary>
    /// Heights are stacked above the flat ground at 0: asphalt first, markings over it, so that the
    /// layers do not flicker through each other.
    /// </summary>
    public const float RoadY = 0.012f;
    public const float MarkingY = 0.03f;
    public const float SidewalkTop = 0.15f;
    public const float KerbTop = 0.17f;

    /// <summary>Builds the plan into <paramref name="world"/> under a root named "World".</summary>
    public static BuiltWorld Build(World world, WorldPlan plan, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var built = new BuiltWorld();
        var geometry = new StaticGeometry();
        var (playMin, playMax) = plan.PlayArea;
        // Must be set before Dress, which copies the play bounds from here.
        built.PlayMin = playMin;
        built.PlayMax = playMax;
        var terrain = new TerrainShape(plan.Seed, playMin, playMax, plan.HillHeight);
        built.HeightAt = terrain.Height;

        AddRoads(geometry, plan.Roads);
        AddTerrain(geometry, terrain, plan);
        var lamps = new List<(Vector3 Position, float Yaw)>();
        Dress(geometry, plan, terrain, built, lamps);

        // Both counts are read before geometry.Build, which empties the collector and would leave
        // them at 0.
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
                // The bulb offset belongs to the unturned model, so it is turned by the light's
                // yaw before being added to the foot position.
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
        float S = net.SidewalkWidth;
        foreach (var s in net.Pieces)
        {
            var dir = s.Direction;
            var a = s.A + dir * net.TrimAt(s.A);
            var b = s.B - dir * net.TrimAt(s.B);
            float len = Vector2.Dot(b - a, dir);
            // Drops pieces used up by their end trims, including those whose length comes out
            // negative.
            if (len < 0.3f) continue;
            var n = new Vector2(dir.Y, -dir.X);
            // at a bend both pieces run to the bend point and meet on a mitre
            float ka = net.MitreAt(s.A, dir, start: true);
            float kb = net.MitreAt(s.B, dir, start: false);
            var strip = new StripFrame(a, b, dir, n, ka, kb);
            // An upper bound for the dashes drawn below: 30 m allows 4, while the loop draws 3, at
            // 1.5, 10.5 and 19.5.
            int dashes = (int)(len / 9f) + 1;
            var m = g.Builder(Surface.Ground, 4 * (3 + dashes) + 2 * 20 + 8);
            strip.Flat(m, -hw, hw, RoadY, Palette.Asphalt);
            // dashed centre line, solid edge lines
            for (float t = 1.5f; t + 3f <= len - 1f; t += 9f)
                MeshKit.FlatStrip(m, a + dir * t, a + dir * (t + 3f), 0.15f, MarkingY, Palette.Paint);
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                // Centre of the solid edge line, 0.35 m in from the road edge; the sign of side
                // mirrors it to the other edge.
                float edge = side * (hw - 0.35f);
                strip.Flat(m, edge - 0.06f, edge + 0.06f, MarkingY, Palette.Paint);
                if (S <= 0f) continue;
                // On the negative side "from" is greater than "to"; Raised copes because its walls
                // find their outward direction from the middle of the band.
                strip.Raised(m, side * hw, side * (hw + 0.25f), KerbTop, Palette.Kerb, Palette.Kerb);
                strip.Raised(m, side * (hw + 0.25f), side * (hw + S), SidewalkTop, Palette.Sidewalk, Palette.ConcreteDark);
            }
        }
        foreach (var j in net.Junctions)
        {
            // Pieces already meet on a mitre at a bend, so no patch is needed.
            if (net.IsBend(j)) continue;
            if (net.IsSquareJunction(j)) AddJunction(g, net, j);
            else AddRoundJunction(g, net, j);
        }
    }

    /// <summary>A piece of road's frame: corners at a lateral offset, with the ends cut on mitres.</summary>
    readonly struct StripFrame
    {
        readonly Vector2 _a, _b, _dir, _n;
        readonly float _ka, _kb;

        public StripFrame(Vector2 a, Vector2 b, Vector2 dir, Vector2 n, float ka, float kb)
        {
            _a = a; _b = b; _dir = dir; _n = n; _ka = ka; _kb = kb;
        }

        /// <summary>
        /// Slides the corner along the road in proportion to its offset, which slants the cut. With
        /// _ka 0.5, an offset of 4 moves 2 m forward and -4 moves 2 m back; 0 cuts square. End
        /// mirrors this with a minus sign.
        /// </summary>
        Vector2 Start(float lateral) => _a + _n * lateral + _dir * (lateral * _ka);
        Vector2 End(float lateral) => _b + _n * lateral - _dir * (lateral * _kb);

        static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

        public void Flat(MeshBuilder m, float from, float to, float y, Colour colour) =>
            MeshKit.Quad(m, At(Start(from), y), At(End(from), y), At(End(to), y), At(Start(to), y), Vector3.UnitY, colour);

        /// <summary>A raised band between two lateral offsets, top at <paramref name="top"/>, sides in <paramref name="side"/>.</summary>
        public void Raised(MeshBuilder m, float from, float to, float top, Colour colour, Colour side)
        {
            // Corners run round the band, so each neighbouring pair is one side for a wall; the
            // two ends are closed as well.
            var s0 = Start(from); var e0 = End(from); var e1 = End(to); var s1 = Start(to);
            MeshKit.Quad(m, At(s0, top), At(e0, top), At(e1, top), At(s1, top), Vector3.UnitY, colour);
            var mid = (s0 + e0 + e1 + s1) * 0.25f;
            Wall(m, s0, e0, mid, top, side);
            Wall(m, e1, s1, mid, top, side);
            Wall(m, e0, e1, mid, top, side);
            Wall(m, s1, s0, mid, top, side);
        }

        static void Wall(MeshBuilder m, Vector2 p, Vector2 q, Vector2 mid, float top, Colour colour)
        {
            var d = q - p;
            // A wall of no length has no direction, and normalising it would give NaN normals.
            if (d.LengthSquared() < 1e-8f) return;
            // faces away from the middle of the band
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            if (Vector2.Dot(n2, (p + q) * 0.5f - mid) < 0f) n2 = -n2;
            MeshKit.Quad(m, At(p, 0f), At(q, 0f), At(q, top), At(p, top), new Vector3(n2.X, 0f, n2.Y), colour);
        }
    }

    /// <summary>A bend or a junction at odd angles: a round patch of asphalt the roads run into.</summary>
    static void AddRoundJunction(StaticGeometry g, RoadNetwork net, Vector2 j)
    {
        // The patch is a fan of 20 triangles of 18 degrees each, with a radius of half the road
        // width.
        const int sides = 20;
        float r = net.Width * 0.5f;
        var m = g.Builder(Surface.Ground, sides * 3 + 200);
        var c = new Vector3(j.X, RoadY, j.Y);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = c + new Vector3(MathF.Cos(a0) * r, 0f, MathF.Sin(a0) * r);
            var p1 = c + new Vector3(MathF.Cos(a1) * r, 0f, MathF.Sin(a1) * r);
            m.AddFlatTriangle(c, p0, p1, Vector3.UnitY, Palette.Asphalt);
        }
        if (net.SidewalkWidth <= 0f) return;
        // round the outside of the bend with sidewalk between the arms that leave a gap
        var arms = net.ArmsAt(j);
        // The first 0.25 m beyond the asphalt is kerb and the sidewalk takes the rest: with a 2 m
        // sidewalk, 1.75 m is left for it.
        float inner = r + 0.25f, outer = r + net.SidewalkWidth;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var mid = new Vector2(MathF.Cos((a0 + a1) * 0.5f), MathF.Sin((a0 + a1) * 0.5f));
            // A segment is left open when its middle lies within 0.6 radians, about 34 degrees, of
            // an arm; otherwise raised sidewalk would run across the road.
            bool open = false;
            foreach (var arm in arms)
                if (Vector2.Dot(arm, mid) > MathF.Cos(0.6f)) open = true;
            if (open) continue;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Strips are given by their centre line, hence the mean of the inner and outer radius
            // here and r + 0.125 for the kerb.
            var seg0 = j + d0 * ((inner + outer) * 0.5f);
            var seg1 = j + d1 * ((inner + outer) * 0.5f);
            MeshKit.RaisedStrip(m, seg0, seg1, outer - inner, 0f, SidewalkTop, Palette.Sidewalk, Palette.Kerb);
            MeshKit.RaisedStrip(m, j + d0 * (r + 0.125f), j + d1 * (r + 0.125f), 0.25f, 0f, KerbTop, Palette.Kerb, Palette.Kerb);
        }
    }

    static void AddJunction(StaticGeometry g, RoadNetwork net, Vector2 j)
    {
        float hw = net.Width * 0.5f;
        float S = net.SidewalkWidth;
        float J = net.JunctionHalf;
        // the junction square lines up with the first road that reaches it
        var arms = new List<Vector2>();
        // Collects the arms as directions pointing away from the junction, matching piece ends
        // within half a metre.
        foreach (var s in net.Pieces)
        {
            if (Vector2.Distance(s.A, j) < 0.5f) arms.Add(s.Direction);
            else if (Vector2.Distance(s.B, j) < 0.5f) arms.Add(-s.Direction);
        }
        var u = arms.Count > 0 ? arms[0] : Vector2.UnitY;
        var v = new Vector2(u.Y, -u.X);
        Span<Vector2> dirs = stackalloc[] { u, -u, v, -v };
        var m = g.Builder(Surface.Ground, 400);
        // Maps junction-local distances to plan coordinates, so one piece of code can draw each of
        // the four sides.
        Vector2 P(float along, float across, Vector2 du, Vector2 dv) => j + du * along + dv * across;
        // centre square
        MeshKit.FlatStrip(m, j - u * hw, j + u * hw, net.Width, RoadY, Palette.Asphalt);
        foreach (var d in dirs)
        {
            var side = new Vector2(d.Y, -d.X);
            bool arm = false;
            // Counts as an arm within about 26 degrees of this side, so roads need not meet at
            // exact right angles.
            foreach (var a in arms) if (Vector2.Dot(a, d) > 0.9f) arm = true;
            if (arm)
            {
                // Carries the asphalt from the centre square out to JunctionHalf.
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
                // The sidewalk's share after the kerb. With S 2 it is 1.75 wide and centred 1.125
                // m beyond the road edge.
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
                // Centre of a square of side S just outside both road edges: with hw 4 and S 2 it
                // sits at 5 on both axes and covers 4 to 6.
                var c = j + du * (hw + S * 0.5f) + dv * (hw + S * 0.5f);
                MeshKit.RaisedStrip(m, c - du * (S * 0.5f), c + du * (S * 0.5f), S, 0f, SidewalkTop, Palette.Sidewalk, Palette.Kerb);
            }
    }
}
