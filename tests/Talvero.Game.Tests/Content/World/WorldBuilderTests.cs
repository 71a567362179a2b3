/*
 * Builds whole worlds from a plan and checks the result by its list of placed things, its
 * renderers, its colliders and its terrain height. Plan makes a city plan with extra keep-out
 * areas, and BuildInScene runs WorldBuilder inside a scene load and hands back the BuiltWorld.
 * Footprints and roads are Vector2 on the ground plane, whose Y is the world's Z, so the tests
 * convert them before casting rays. Several tests also demand a minimum number of things, because
 * their loops would pass on an empty world.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class WorldBuilderTests
{
    /// <summary>
    /// Returns a fresh plan on each call, which lets the seed test build from equal but separate
    /// plans. The keep-outs are added to whatever CityPlan already lists.
    /// </summary>
    static WorldPlan Plan(int seed, DistrictStyle style)
    {
        var plan = WorldShowcase.CityPlan(seed);
        plan.Style = style;
        // a keep-out straddling a road and a block corner, and a turned one in a block
        plan.KeepOut.Add(Footprint.Rect(new Vector2(-80f, -30f), new Vector2(30f, 20f), 30f));
        plan.KeepOut.Add(Footprint.FromMinMax(new Vector2(-10f, -75f), new Vector2(10f, -45f)));
        return plan;
    }

    /// <summary>
    /// The build happens in the scene callback, so the result is null until LoadScene has run it;
    /// the frame afterwards lets the new objects settle before a test looks. Calling this again on
    /// the same host registers the same name and index with the new plan, and the load then builds
    /// that one.
    /// </summary>
    static BuiltWorld BuildInScene(HeadlessHost host, WorldPlan plan)
    {
        BuiltWorld? built = null;
        host.World.Scenes.Register("Built", 1, w => built = WorldBuilder.Build(w, plan));
        host.LoadScene("Built");
        host.RunFrames(1);
        return built!;
    }

    [Theory]
    [InlineData(1, DistrictStyle.Mixed)]
    [InlineData(2, DistrictStyle.Residential)]
    [InlineData(3, DistrictStyle.Industrial)]
    [InlineData(4, DistrictStyle.Downtown)]
    [InlineData(5, DistrictStyle.Rural)]
    public void Dressing_keeps_off_roads_and_keep_out_areas(int seed, DistrictStyle style)
    {
        using var host = new HeadlessHost();
        var plan = Plan(seed, style);
        var built = BuildInScene(host, plan);
        var roads = plan.Roads;
        Assert.True(built.Count(PlacedKind.Tree) > 20);
        // Rural worlds are excused because they may hold few buildings; trees are required of each
        // style.
        if (style != DistrictStyle.Rural) Assert.True(built.Count(PlacedKind.Building) > 10);
        foreach (var p in built.Placed)
        {
            // This comes before the street light branch, so lamps too must stay out of keep-out
            // areas.
            foreach (var k in plan.KeepOut)
                Assert.False(k.Overlaps(p.Footprint), $"{p.Kind} at {p.Footprint.Center} is in a keep-out area");
            if (p.Kind == PlacedKind.StreetLight)
            {
                // lamps stand on the sidewalk: beside the carriageway, never on it
                Assert.True(roads.IsOnRoad(p.Footprint.Center));
                // Distance is taken to the centre line of each piece, so more than half the width
                // away means off the carriageway. Testing against the other pieces as well catches
                // a lamp that stands beside one road but on another.
                foreach (var s in roads.Pieces)
                    Assert.True(RoadNetwork.DistanceToSegment(p.Footprint.Center, s.A, s.B) > roads.Width * 0.5f);
                // Lamps belong on ground that counts as road, so the checks below, which want
                // things clear of it, must be skipped for them.
                continue;
            }
            foreach (var s in roads.Pieces)
                Assert.False(roads.Corridor(s).Overlaps(p.Footprint), $"{p.Kind} at {p.Footprint.Center} is on the road {s}");
            foreach (var j in roads.Junctions)
                Assert.False(new Footprint(j, new Vector2(roads.JunctionHalf)).Overlaps(p.Footprint), $"{p.Kind} at {p.Footprint.Center} is on the junction {j}");
        }
    }

    [Fact]
    public void Buildings_do_not_overlap_each_other_and_face_the_road()
    {
        using var host = new HeadlessHost();
        var plan = Plan(8, DistrictStyle.Mixed);
        var built = BuildInScene(host, plan);
        // Street lights are left out of the comparison. Starting j at i + 1 below tests each pair
        // once and never a footprint against itself.
        var solid = built.Placed.Where(p => p.Kind is PlacedKind.Building or PlacedKind.Tree or PlacedKind.Fence).ToList();
        for (int i = 0; i < solid.Count; i++)
            for (int j = i + 1; j < solid.Count; j++)
                Assert.False(solid[i].Footprint.Overlaps(solid[j].Footprint), $"{solid[i].Kind} at {solid[i].Footprint.Center} overlaps {solid[j].Kind} at {solid[j].Footprint.Center}");
        foreach (var b in built.Placed.Where(p => p.Kind == PlacedKind.Building))
        {
            // the front (+Z of the footprint) looks toward the nearest road
            var (_, front) = b.Footprint.Axes;
            // A point 12 m in front of the front wall: a half depth of 6 puts it 18 m from the
            // centre. If the building faces its road, this point is nearer to a road than the
            // centre is.
            var ahead = b.Footprint.Center + front * (b.Footprint.HalfSize.Y + 12f);
            float nearest = plan.Roads.Pieces.Min(s => RoadNetwork.DistanceToSegment(b.Footprint.Center, s.A, s.B));
            float fromAhead = plan.Roads.Pieces.Min(s => RoadNetwork.DistanceToSegment(ahead, s.A, s.B));
            Assert.True(fromAhead < nearest, $"building at {b.Footprint.Center} faces away from the road");
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_world_and_another_seed_a_different_one()
    {
        using var host = new HeadlessHost();
        var a = BuildInScene(host, Plan(11, DistrictStyle.Mixed));
        var b = BuildInScene(host, Plan(11, DistrictStyle.Mixed));
        var c = BuildInScene(host, Plan(12, DistrictStyle.Mixed));
        // Compares the placed things one by one in order, so a change in the order of random draws
        // or of placing counts as a difference only if it varies between runs of one seed.
        Assert.Equal(a.Placed, b.Placed);
        Assert.Equal(a.VertexCount, b.VertexCount);
        Assert.Equal(a.ColliderCount, b.ColliderCount);
        Assert.NotEqual(a.Placed, c.Placed);
    }

    [Fact]
    public void A_whole_city_merges_into_a_few_static_renderers()
    {
        using var host = new HeadlessHost();
        var built = BuildInScene(host, Plan(3, DistrictStyle.Mixed));
        var renderers = built.Root.GetComponentsInChildren<MeshRenderer>();
        // Ties the reported count to the renderers really found under the root, so the range below
        // speaks for both.
        Assert.Equal(built.RendererCount, renderers.Count);
        Assert.InRange(renderers.Count, 4, 12);
        Assert.All(renderers, r => Assert.True(r.Static));
        Assert.All(renderers, r => Assert.True(r.Mesh!.FitsShortIndices));
        // and the materials are the world's shared ones, so props placed by hand merge with it
        var mats = WorldMaterials.Of(host.World);
        Assert.All(renderers, r => Assert.Contains(r.SharedMaterial, new[] { mats.Ground, mats.Solid, mats.Windows, mats.Glow }));
        // Shows that the low renderer count comes from merging a large world and not from a nearly
        // empty one.
        Assert.True(built.VertexCount > 50_000);
    }

    [Fact]
    public void Buildings_trees_and_fences_are_solid_where_a_vehicle_could_hit_them()
    {
        using var host = new HeadlessHost();
        var plan = Plan(5, DistrictStyle.Residential);
        var built = BuildInScene(host, plan);
        var physics = host.World.Physics;
        int checkedTrees = 0;
        foreach (var p in built.Placed)
        {
            // Other kinds are passed over, since this test makes no claim about whether they are
            // solid.
            if (p.Kind is not (PlacedKind.Building or PlacedKind.Tree or PlacedKind.Fence or PlacedKind.StreetLight)) continue;
            // trees out on the far hills are out of reach and carry none
            if (p.Kind == PlacedKind.Tree && !InPlay(built, p.Footprint.Center)) continue;
            // Counted after the skip above, so the test cannot pass by finding each tree out of
            // reach.
            if (p.Kind == PlacedKind.Tree) checkedTrees++;
            // The ray drops from y = 60 for 60 m and so ends at y = 0. Anything taller than 60 m
            // at this spot would have its top above the start.
            var at = new Vector3(p.Footprint.Center.X, 60f, p.Footprint.Center.Y);
            Assert.True(physics.RaycastDown(at, 60f, out var hit, null, includeTriggers: false), $"nothing solid at {p.Kind} {p.Footprint.Center}");
            // Some low collider could also answer the ray, so the hit must be at least 1 m up to
            // count as something a vehicle would run into.
            Assert.True(hit.Point.Y >= 1f, $"the {p.Kind} at {p.Footprint.Center} is only {hit.Point.Y} m high");
        }
        Assert.True(checkedTrees > 10);
        // and the road itself is clear
        foreach (var s in plan.Roads.Pieces)
        {
            var mid = (s.A + s.B) * 0.5f;
            // Uses the same ray as above but expects no hit at all, so ground that answered it at
            // y = 0 would fail here. Only the middle of each piece is probed.
            Assert.False(physics.RaycastDown(new Vector3(mid.X, 60f, mid.Y), 60f, out _, null, includeTriggers: false), $"something solid on the road at {mid}");
        }
    }

    /// <summary>
    /// The borders count as in play. It decides which trees must have colliders, so it has to agree
    /// with the area the builder reports.
    /// </summary>
    static bool InPlay(BuiltWorld w, Vector2 p) =>
        p.X >= w.PlayMin.X && p.Y >= w.PlayMin.Y && p.X <= w.PlayMax.X && p.Y <= w.PlayMax.Y;

    [Fact]
    public void Terrain_is_flat_over_the_play_area_and_rises_beyond_it()
    {
        using var host = new HeadlessHost();
        var built = BuildInScene(host, Plan(2, DistrictStyle.Mixed));
        Assert.Equal(0f, built.HeightAt(Vector2.Zero));
        // One metre inside the far corner is still flat, while 120 m past it on both axes the
        // ground must have climbed above 5 m.
        Assert.Equal(0f, built.HeightAt(built.PlayMax - new Vector2(1f)));
        Assert.True(built.HeightAt(built.PlayMax + new Vector2(120f)) > 5f);
    }

    [Fact]
    public void Street_lights_come_about_every_thirty_metres_with_a_lamp_each()
    {
        using var host = new HeadlessHost();
        // Buildings, trees and ground detail are switched off, leaving one straight road so that
        // the lights can be counted exactly.
        var plan = new WorldPlan { Seed = 1, Buildings = false, Trees = false, GroundDetail = false };
        plan.Roads.Road(new Vector2(0f, 0f), new Vector2(300f, 0f));
        var built = BuildInScene(host, plan);
        // A 300 m road with a light about every 30 m gives 300 / 30 = 10.
        Assert.Equal(10, built.Count(PlacedKind.StreetLight));
        Assert.Equal(10, built.LampCount);
        // The scene picks no sky, and lamps are out by day, so inactive components are included in
        // the count.
        Assert.Equal(10, host.World.FindComponents<LampLight>(includeInactive: true).Count);
    }
}
