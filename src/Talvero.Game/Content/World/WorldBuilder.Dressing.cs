/*
 * Dresses the land around the roads with street lights, buildings, fences, trees and ground
 * detail. Dress sets up one Dressing, reserves the road corridors and junctions in its Taken grid,
 * then runs the passes in a fixed order, so that earlier passes claim ground which later ones must
 * avoid. Most props go through TryPlace, which tests the ground and claims it; street lights,
 * grass tufts and rocks write to the geometry themselves and claim nothing. The passes share one
 * Random seeded from the plan, so adding, removing or reordering a single draw shifts the layout
 * of what follows.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public static partial class WorldBuilder
{
    /// <summary>
    /// State shared by the passes of one Dress call. KeepOut is filled before the first pass and
    /// then just read, while Taken grows as props claim ground.
    /// </summary>
    sealed class Dressing
    {
        public required WorldPlan Plan;
        public required StaticGeometry Geometry;
        public required TerrainShape Terrain;
        public required BuiltWorld Built;
        /// <summary>
        /// Foot position and yaw of each street light; Build makes the lamp objects from this list
        /// once dressing is done.
        /// </summary>
        public required List<(Vector3, float)> Lamps;
        public required Random Rng;
        public readonly FootprintGrid Taken = new();
        public readonly List<Footprint> KeepOut = new();
        /// <summary>
        /// Corners of the play area in plan coordinates: X is world X and Y is world Z.
        /// </summary>
        public Vector2 PlayMin, PlayMax;

        /// <summary>
        /// Uniform between lo and hi. It does not check their order, so callers keep lo below hi
        /// themselves.
        /// </summary>
        public float Next(float lo, float hi) => lo + (float)Rng.NextDouble() * (hi - lo);

        public bool InKeepOut(Footprint f)
        {
            foreach (var k in KeepOut) if (k.Overlaps(f)) return true;
            return false;
        }

        /// <summary>
        /// Tests the whole extent, so a prop that pokes over the edge is refused; touching the edge
        /// still counts as inside.
        /// </summary>
        public bool InPlay(Footprint f)
        {
            var (min, max) = f.Extent;
            return min.X >= PlayMin.X && min.Y >= PlayMin.Y && max.X <= PlayMax.X && max.Y <= PlayMax.Y;
        }

        /// <summary>Puts a model down when its ground (plus a margin) is free, and takes the ground.</summary>
        public bool TryPlace(PlacedKind kind, PropModel model, Vector2 at, float yaw, Footprint fp, float margin, float y = 0f, float scale = 1f, Colour? tint = null, bool colliders = true)
        {
            // The newcomer alone is inflated, since Taken holds bare footprints: the gap kept
            // between two props is the margin of the later one. A refusal returns before anything
            // is written.
            var grown = fp.Inflate(margin);
            if (Taken.Overlaps(grown) || InKeepOut(grown)) return false;
            Geometry.Add(model, new Vector3(at.X, y, at.Y), yaw, scale, tint, colliders);
            Taken.Add(fp);
            Built.Placed.Add(new PlacedProp(kind, fp));
            return true;
        }
    }

    /// <summary>
    /// Yaw in degrees measured from +Z towards +X: (0, 1) gives 0, (1, 0) gives 90 and (0, -1)
    /// gives 180.
    /// </summary>
    static float YawFacing(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);

    static void Dress(StaticGeometry g, WorldPlan plan, TerrainShape terrain, BuiltWorld built, List<(Vector3, float)> lamps)
    {
        var d = new Dressing
        {
            Plan = plan, Geometry = g, Terrain = terrain, Built = built, Lamps = lamps,
            Rng = new Random(plan.Seed),
            PlayMin = built.PlayMin, PlayMax = built.PlayMax,
        };
        var net = plan.Roads;
        foreach (var k in plan.KeepOut) d.KeepOut.Add(k);
        // Roads are reserved before any pass runs; without this TryPlace would let buildings and
        // fences stand on the carriageway.
        foreach (var s in net.Pieces) d.Taken.Add(net.Corridor(s, 0.3f));
        foreach (var j in net.Junctions)
        {
            // a round patch takes the circle around it: its square turned both ways covers it
            d.Taken.Add(new Footprint(j, new Vector2(net.JunctionHalf + 0.3f), JunctionYaw(net, j)));
            if (!net.IsSquareJunction(j)) d.Taken.Add(new Footprint(j, new Vector2(net.JunctionHalf + 0.3f), JunctionYaw(net, j) + 45f));
        }

        if (plan.StreetLights) StreetLights(d);
        // Buildings come before scattered trees because they need large free lots; the trees then
        // fill what is left. Where two roads compete for a corner, the earlier piece in the list
        // gets it.
        if (plan.Buildings)
            foreach (var s in net.Pieces)
            {
                Lots(d, s, 1f);
                Lots(d, s, -1f);
            }
        if (plan.Trees) ScatterTrees(d);
        if (plan.GroundDetail) GroundDetail(d);
    }

    /// <summary>
    /// The first piece with an end within half a metre of the junction sets the yaw. Its direction
    /// is negated at the B end so that it points away from the junction in both cases; with no such
    /// piece the yaw is 0.
    /// </summary>
    static float JunctionYaw(RoadNetwork net, Vector2 j)
    {
        foreach (var s in net.Pieces)
        {
            if (Vector2.Distance(s.A, j) < 0.5f) return YawFacing(s.Direction);
            if (Vector2.Distance(s.B, j) < 0.5f) return YawFacing(-s.Direction);
        }
        return 0f;
    }

    /// <summary>
    /// Length is signed along the piece: 10 m of road with 6 m trimmed from each end gives -2.
    /// Callers rely on that, as their minimum length tests then skip the piece.
    /// </summary>
    static (Vector2 A, Vector2 B, float Length) Trimmed(RoadNetwork net, RoadSegment s)
    {
        var dir = s.Direction;
        var a = s.A + dir * net.TrimAt(s.A);
        var b = s.B - dir * net.TrimAt(s.B);
        return (a, b, Vector2.Dot(b - a, dir));
    }

    static void StreetLights(Dressing d)
    {
        var net = d.Plan.Roads;
        float hw = net.Width * 0.5f;
        bool sidewalk = net.SidewalkWidth > 0f;
        // With a sidewalk the posts stand on it, 0.6 m from the road edge; without one they stand
        // on bare ground 1.2 m out.
        float offset = sidewalk ? hw + 0.6f : hw + 1.2f;
        float y = sidewalk ? SidewalkTop : 0f;
        // The floor of 8 m keeps a zero or tiny spacing in the plan from dividing by zero or
        // flooding the road with lights.
        float spacing = MathF.Max(8f, d.Plan.StreetLightSpacing);
        var model = PropModels.StreetLight();
        foreach (var s in net.Pieces)
        {
            var (a, _, len) = Trimmed(net, s);
            if (len < 6f) continue;
            var dir = s.Direction;
            var right = new Vector2(dir.Y, -dir.X);
            float side = d.Rng.Next(2) == 0 ? 1f : -1f;
            // Rounds to a whole number of lights, then stretches the step to fit. With 50 m of
            // road and a spacing of 18, 2.78 becomes 3 lights 16.7 m apart, the first half a step
            // in at 8.3 m.
            int count = Math.Max(1, (int)MathF.Round(len / spacing));
            float step = len / count;
            for (int i = 0; i < count; i++)
            {
                var n = right * side;
                var p = a + dir * (step * (i + 0.5f)) + n * offset;
                var fp = new Footprint(p, new Vector2(0.25f), 0f);
                // Flipped before the keep-out test, so a skipped light still takes its turn and
                // the rest keep alternating sides.
                side = -side;
                if (d.InKeepOut(fp.Inflate(0.5f))) continue;
                float yaw = YawFacing(-n);
                d.Geometry.Add(model, new Vector3(p.X, y, p.Y), yaw);
                d.Built.Placed.Add(new PlacedProp(PlacedKind.StreetLight, fp));
                d.Lamps.Add((new Vector3(p.X, y, p.Y), yaw));
            }
        }
    }

    /// <summary>
    /// One draw is compared with rising thresholds, so each share is the difference between
    /// neighbours: Industrial gives 70% warehouses, 8% offices and 22% null. Null means an empty
    /// lot.
    /// </summary>
    static BuildingKind? PickKind(Dressing d)
    {
        double r = d.Rng.NextDouble();
        return d.Plan.Style switch
        {
            DistrictStyle.Residential => r < 0.86 ? BuildingKind.House : null,
            DistrictStyle.Industrial => r < 0.7 ? BuildingKind.Warehouse : r < 0.78 ? BuildingKind.Office : null,
            DistrictStyle.Downtown => r < 0.85 ? BuildingKind.Office : r < 0.9 ? BuildingKind.Warehouse : null,
            DistrictStyle.Rural => r < 0.3 ? BuildingKind.House : r < 0.38 ? BuildingKind.Warehouse : null,
            _ => r < 0.42 ? BuildingKind.House : r < 0.68 ? BuildingKind.Office : r < 0.88 ? BuildingKind.Warehouse : null,
        };
    }

    /// <summary>Lines one side of a road with buildings facing it; empty lots get fences and trees.</summary>
    static void Lots(Dressing d, RoadSegment s, float side)
    {
        var net = d.Plan.Roads;
        var (a, _, len) = Trimmed(net, s);
        var dir = s.Direction;
        var n = new Vector2(dir.Y, -dir.X) * side;
        // Distance from the centre line to the outer edge of the sidewalk; setbacks are measured
        // from here.
        float edge = net.Width * 0.5f + net.SidewalkWidth;
        float yaw = YawFacing(-n);
        // t is the distance walked along the trimmed piece; each turn of the loop must advance it
        // or leave the loop.
        float t = d.Next(1.5f, 5f);
        while (t < len - 6f)
        {
            var kind = PickKind(d);
            if (kind == null)
            {
                float frontage = d.Next(8f, 16f);
                // The lot is clipped to end 1 m before the piece does, yet t advances by the full
                // frontage. With len 40, t 30 and frontage 14, the lot gets 9 m and t becomes 44,
                // which ends the loop.
                EmptyLot(d, a, dir, n, edge, t, MathF.Min(frontage, len - t - 1f));
                t += frontage;
                continue;
            }
            var shape = BuildingShape.Random(kind.Value, d.Rng);
            float setback = kind switch
            {
                BuildingKind.House => d.Next(3.5f, 6f),
                BuildingKind.Warehouse => d.Next(7f, 12f),
                _ => d.Next(1.5f, 3f),
            };
            float room = len - 1.5f - t;
            // A building too wide for the remaining road is narrowed to fit, but under 7 m of room
            // the rest of this side is left bare.
            if (shape.Width > room)
            {
                if (room < 7f) break;
                shape = shape with { Width = room };
            }
            // Half the depth is added because the footprint is centred: edge 6, setback 4 and
            // depth 10 put the centre 15 m from the centre line.
            var center = a + dir * (t + shape.Width * 0.5f) + n * (edge + setback + shape.Depth * 0.5f);
            var fp = new Footprint(center, new Vector2(shape.Width, shape.Depth) * 0.5f, yaw);
            // InPlay comes first so that no model is requested for a lot outside the play area;
            // one is still requested when the ground turns out to be taken.
            if (d.InPlay(fp) && d.TryPlace(PlacedKind.Building, Buildings.Model(shape), center, yaw, fp, 1.0f))
            {
                if (kind == BuildingKind.House) FrontYard(d, a, dir, n, edge, t, shape.Width, setback);
                t += shape.Width + d.Next(2f, 6f);
            }
            else
            {
                // The failed building is not retried here. The lot is dressed as empty ground and
                // t moves on 8 m, past part of the obstacle, before a new kind is drawn.
                EmptyLot(d, a, dir, n, edge, t, MathF.Min(8f, len - t - 1f));
                t += 8f;
            }
        }
    }

    static void FrontYard(Dressing d, Vector2 a, Vector2 dir, Vector2 n, float edge, float t, float width, float setback)
    {
        if (d.Plan.Fences && d.Rng.NextDouble() < 0.6)
        {
            // a low fence along the front with a gap for the path in the middle
            float half = width * 0.5f;
            float gap = 1.4f;
            // Rounded to half metres, so the real gap varies around 1.4 m: a width of 10 gives
            // 4.3, rounded to 4.5, which leaves a gap of 1 m.
            float seg = MathF.Round((half - gap * 0.5f) * 2f) / 2f;
            if (seg >= 1f)
            {
                var baseP = a + n * (edge + 0.8f);
                Fence(d, baseP + dir * t, baseP + dir * (t + seg));
                Fence(d, baseP + dir * (t + width - seg), baseP + dir * (t + width));
            }
        }
        // The setback test also keeps the draw below in order: above 4.5 m its upper bound,
        // setback - 1.6, stays over 2.2.
        if (d.Plan.Trees && setback > 4.5f && d.Rng.NextDouble() < 0.55)
        {
            var p = a + dir * (t + d.Next(0.8f, width - 0.8f)) + n * (edge + d.Next(2.2f, setback - 1.6f));
            Tree(d, p, d.Rng.Next(2) == 0 ? TreeKind.Round : TreeKind.Poplar, 0.2f);
        }
    }

    static void EmptyLot(Dressing d, Vector2 a, Vector2 dir, Vector2 n, float edge, float t, float frontage)
    {
        // Clipped lots can arrive very short or negative. Stopping here also keeps the tree range
        // of 1 to frontage - 1 the right way round.
        if (frontage < 3f) return;
        if (d.Plan.Fences && d.Rng.NextDouble() < 0.55)
        {
            var baseP = a + n * (edge + 0.8f);
            float at = t;
            float end = t + frontage;
            while (end - at >= 1f)
            {
                // Lengths are cut down to half metres, at most 6 m: a frontage of 14.3 asks for 6,
                // 6 and 2, and the last 0.3 m stays open. At least 1 m remains on entry, so the
                // loop moves forward each time.
                float seg = MathF.Min(6f, MathF.Floor((end - at) * 2f) / 2f);
                Fence(d, baseP + dir * at, baseP + dir * (at + seg));
                at += seg;
            }
        }
        if (!d.Plan.Trees) return;
        // The upper bound is exclusive, so one to three trees are tried; a refused one is not
        // replaced.
        int trees = d.Rng.Next(1, 4);
        for (int i = 0; i < trees; i++)
        {
            var p = a + dir * (t + d.Next(1f, frontage - 1f)) + n * (edge + d.Next(4f, 14f));
            Tree(d, p, (TreeKind)d.Rng.Next(3), 0.4f);
        }
    }

    static void Fence(Dressing d, Vector2 from, Vector2 to)
    {
        float len = Vector2.Distance(from, to);
        // Also guards the division below against two equal ends.
        if (len < 0.5f) return;
        var dir = (to - from) / len;
        // the fence runs along the model's X: its yaw turns X onto the fence line
        float yaw = YawFacing(new Vector2(-dir.Y, dir.X));
        var fp = Footprint.Strip(from, to, 0.2f);
        d.TryPlace(PlacedKind.Fence, PropModels.Fence(len, d.Plan.Style is DistrictStyle.Rural or DistrictStyle.Residential && d.Rng.Next(2) == 0),
            (from + to) * 0.5f, yaw, fp, 0.1f);
    }

    static bool Tree(Dressing d, Vector2 p, TreeKind kind, float margin)
    {
        var fp = new Footprint(p, new Vector2(0.5f), 0f);
        if (!d.InPlay(fp)) return false;
        // canopies must not hang over the road: keep the trunk two metres clear of it
        if (d.Plan.Roads.IsOnRoad(p, 2f)) return false;
        // Drawn after the two tests above, so a spot refused by them uses up no draws for size,
        // tint or yaw.
        float scale = d.Next(0.8f, 1.25f);
        var tint = MeshKit.Shade(Colour.White, d.Next(0.9f, 1.08f));
        return d.TryPlace(PlacedKind.Tree, PropModels.Tree(kind), p, d.Next(0f, 360f), fp, margin + 0.8f, 0f, scale, tint);
    }

    static void ScatterTrees(Dressing d)
    {
        var size = d.PlayMax - d.PlayMin;
        float density = d.Plan.Style switch
        {
            DistrictStyle.Downtown => 0.4f,
            DistrictStyle.Rural => 1.8f,
            _ => 1f,
        } * d.Plan.TreeDensity;
        // One candidate per 700 square metres at density 1: 200 by 200 m gives 57, or 102 in the
        // Rural style. These are attempts, and those that land on taken ground are dropped.
        int candidates = (int)(size.X * size.Y / 700f * density);
        for (int i = 0; i < candidates; i++)
        {
            var p = new Vector2(d.PlayMin.X + (float)d.Rng.NextDouble() * size.X, d.PlayMin.Y + (float)d.Rng.NextDouble() * size.Y);
            var kind = d.Rng.NextDouble() < 0.45 ? TreeKind.Pine : (TreeKind)d.Rng.Next(1, 3);
            Tree(d, p, kind, 1f);
        }
        // a belt of woods on the rising ground beyond the play area
        float perimeter = 2f * (size.X + size.Y);
        int belt = (int)(perimeter / 9f * d.Plan.TreeDensity);
        for (int i = 0; i < belt; i++)
        {
            var p = OutsidePoint(d, 4f, 70f);
            // Sunk by 0.2 m so the foot of the trunk does not float where the ground slopes.
            float y = d.Terrain.Height(p) - 0.2f;
            var kind = d.Rng.NextDouble() < 0.6 ? TreeKind.Pine : TreeKind.Round;
            float scale = d.Next(0.9f, 1.4f);
            var fp = new Footprint(p, new Vector2(0.5f), 0f);
            if (d.Plan.Roads.IsOnRoad(p, 2f)) continue;
            // only trees near the edge can be reached: those keep a collider
            bool near = d.Terrain.Outside(p) < 25f;
            // Goes straight to TryPlace because Tree refuses points outside the play area and
            // plants at height 0. Far trees lose their collider but still claim their ground.
            d.TryPlace(PlacedKind.Tree, PropModels.Tree(kind), p, d.Next(0f, 360f), fp, 1.2f, y, scale, MeshKit.Shade(Colour.White, d.Next(0.85f, 1.05f)), near);
        }
    }

    static Vector2 OutsidePoint(Dressing d, float from, float to)
    {
        // a point in a ring around the play area: pick a side, then a spot along it
        var min = d.PlayMin;
        var max = d.PlayMax;
        float depth = d.Next(from, to);
        // Each side is equally likely whatever its length. Sides 0 and 1 reach past the play area
        // by "to" at both ends and so cover the corners, which the other two leave out. In a
        // corner the true distance can exceed "to": 70 m both ways is about 99 m.
        int side = d.Rng.Next(4);
        float u = (float)d.Rng.NextDouble();
        return side switch
        {
            0 => new Vector2(min.X - depth, min.Y - to + u * (max.Y - min.Y + 2f * to)),
            1 => new Vector2(max.X + depth, min.Y - to + u * (max.Y - min.Y + 2f * to)),
            2 => new Vector2(min.X + u * (max.X - min.X), min.Y - depth),
            _ => new Vector2(min.X + u * (max.X - min.X), max.Y + depth),
        };
    }

    static void GroundDetail(Dressing d)
    {
        var size = d.PlayMax - d.PlayMin;
        // One tuft per 400 square metres, capped at 500, which is reached at 200,000 square
        // metres.
        int tufts = Math.Min(500, (int)(size.X * size.Y / 400f));
        var tuft = PropModels.GrassTuft();
        for (int i = 0; i < tufts; i++)
        {
            var p = new Vector2(d.PlayMin.X + (float)d.Rng.NextDouble() * size.X, d.PlayMin.Y + (float)d.Rng.NextDouble() * size.Y);
            float scale = d.Next(0.7f, 1.4f);
            var fp = new Footprint(p, new Vector2(0.3f), 0f);
            // Tufts test Taken without joining it, so they can overlap one another and do not
            // block the bushes that follow.
            if (d.Plan.Roads.IsOnRoad(p, 0.3f) || d.Taken.Overlaps(fp) || d.InKeepOut(fp)) continue;
            d.Geometry.Add(tuft, new Vector3(p.X, 0f, p.Y), d.Next(0f, 360f), scale, null, false);
            d.Built.Placed.Add(new PlacedProp(PlacedKind.Grass, fp));
        }
        int bushes = (int)(size.X * size.Y / 4000f);
        for (int i = 0; i < bushes; i++)
        {
            var p = new Vector2(d.PlayMin.X + (float)d.Rng.NextDouble() * size.X, d.PlayMin.Y + (float)d.Rng.NextDouble() * size.Y);
            var fp = new Footprint(p, new Vector2(1.1f), 0f);
            if (d.Plan.Roads.IsOnRoad(p, 1.5f)) continue;
            d.TryPlace(PlacedKind.Bush, PropModels.Bush(), p, d.Next(0f, 360f), fp, 0.5f, 0f, d.Next(0.8f, 1.3f), null, false);
        }
        int rocks = 30 + (int)(size.X / 20f);
        for (int i = 0; i < rocks; i++)
        {
            var p = OutsidePoint(d, 2f, 60f);
            float scale = d.Next(0.8f, 2.6f);
            var fp = new Footprint(p, new Vector2(scale), 0f);
            if (d.InKeepOut(fp)) continue;
            d.Geometry.Add(PropModels.Rock(d.Rng.Next(3)), new Vector3(p.X, d.Terrain.Height(p), p.Y), d.Next(0f, 360f), scale, null, false);
            // Rocks within 25 m of the play area get a solid box. It is 1.4 high with its centre
            // at 0.3, both times scale, so it runs from 0.4 below the ground to 1.0 above.
            if (d.Terrain.Outside(p) < 25f) d.Geometry.AddCollider(new Vector3(p.X, d.Terrain.Height(p) + 0.3f * scale, p.Y), new Vector3(1.5f, 1.4f, 1.5f) * scale);
            d.Built.Placed.Add(new PlacedProp(PlacedKind.Rock, fp));
        }
    }
}
