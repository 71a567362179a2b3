/*
 * Registers the demonstration scenes and builds each one on demand from a sky preset and a view
 * name. Register stores callbacks that lead to Build, which applies the sky, picks the content by
 * view and then adds the camera. The content starts as a WorldPlan handed to WorldBuilder, and
 * hand-placed props are added on top. Those props sit at fixed coordinates, with keep-out boxes in
 * the plan reserving their ground, so a plan, its props and the camera positions aimed at them
 * have to be changed together.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// A sample of the world content for screenshots: a city block around an oil depot, a parking lot,
/// goals, coins and road works, seen from above. "WorldTest" is daylight; the Dusk, Night and Rain
/// variants show the sky presets.
/// </summary>
public static class WorldShowcase
{
    /// <summary>
    /// Every entry in the table below builds its scene name from this prefix, so changing it
    /// renames all of them.
    /// </summary>
    public const string Name = "WorldTest";
    /// <summary>The vehicle showcase's close-ups hold 91 to 94, so the world sample follows its variants.</summary>
    public const int BuildIndex = 107;

    /// <summary>The scenes: name, build index, sky, and where the camera stands.</summary>
    public static readonly (string Name, int Index, string Sky, string View)[] Variants =
    {
        (Name, BuildIndex, "Day", "Overview"),
        (Name + "Dusk", 95, "Dusk", "Overview"),
        (Name + "Night", 96, "Night", "Overview"),
        (Name + "Rain", 97, "Rain", "Overview"),
        (Name + "Street", 98, "Day", "Depot"),
        (Name + "StreetNight", 99, "Night", "Depot"),
        (Name + "Props", 100, "Day", "Props"),
        (Name + "CarPark", 101, "Day", "CarPark"),
        (Name + "Country", 102, "Day", "Country"),
        (Name + "Suburb", 103, "Dusk", "Suburb"),
        (Name + "Gallery", 104, "Day", "Gallery"),
        (Name + "GalleryNight", 105, "Night", "Gallery"),
        (Name + "CloseUp", 106, "Day", "Close"),
    };

    /// <summary>
    /// Adds each row of the table to the world's scenes. The rows use build indexes 95 to 107 once
    /// each, so a new row needs a number outside that range.
    /// </summary>
    public static void Register(World world)
    {
        foreach (var v in Variants)
        {
            // The callback captures just these two strings. The preset is looked up inside it, so
            // Skies.ByName runs when the scene is built and not at registration.
            var sky = v.Sky;
            var view = v.View;
            world.Scenes.Register(v.Name, v.Index, w => Build(w, Skies.ByName(sky), view));
        }
    }

    /// <summary>
    /// Fills the world with one scene. The view is matched twice, once for the content and once for
    /// the camera, and an unknown name raises no error: it gives the city block seen from the
    /// overview position.
    /// </summary>
    public static void Build(World world, SkyPreset sky, string view = "Overview")
    {
        Skies.Apply(world, sky, lightning: true);
        // The Depot, Props, CarPark and Overview views all reach the last branch, so they show the
        // same city with seed 7 and differ only in camera and sky. A view with content of its own
        // needs a branch here as well as a camera case below.
        if (view == "Country") WorldBuilder.Build(world, CountryPlan(7, sidewalks: false));
        else if (view == "Suburb") WorldBuilder.Build(world, CountryPlan(9, sidewalks: true));
        else if (view is "Gallery" or "Close") Gallery(world);
        else CityBlock(world, 7);
        var cam = new SceneObject(world, "Main Camera");
        // These positions are tied to the layout. In the Depot view, for example, the line of
        // sight from (44, -3) to (70, 18) crosses the fence at z = 8 near x = 57.6, inside the
        // gate gap that runs from x = 54 to 62. Moving the depot or its gate would put fence in
        // front of the camera.
        var (from, to) = view switch
        {
            // about where a chase camera sits behind a truck, looking at the depot gate
            "Depot" => (new Vector3(44f, 6f, -3f), new Vector3(70f, 1.5f, 18f)),
            "Props" => (new Vector3(-38f, 4.5f, -9f), new Vector3(-8f, 0.5f, 2f)),
            "CarPark" => (new Vector3(-72f, 9f, -2f), new Vector3(-80f, 0f, 30f)),
            "Country" or "Suburb" => (new Vector3(-20f, 38f, -70f), new Vector3(20f, 0f, 10f)),
            "Gallery" => (new Vector3(-4f, 7f, -16f), new Vector3(10f, 1f, 8f)),
            "Close" => (new Vector3(3f, 2.6f, -2.5f), new Vector3(9f, 1f, 4f)),
            _ => (new Vector3(-22f, 48f, -62f), new Vector3(52f, 0f, 24f)),
        };
        // The position has to be set before LookAt, because the direction to the target is worked
        // out from where the camera stands.
        cam.Transform.Position = from;
        cam.Transform.LookAt(to);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
    }

    /// <summary>The sample plan: a 3 x 2 grid of blocks; the depot fills the north-east block, a car park the north-west one.</summary>
    public static WorldPlan CityPlan(int seed)
    {
        var plan = new WorldPlan { Seed = seed, Style = DistrictStyle.Mixed };
        var r = plan.Roads;
        // Three roads along x and four along z enclose blocks 80 wide and 60 deep. The cross roads
        // run from z = -60 to 60, so they end exactly on the outer two.
        foreach (float z in stackalloc[] { -60f, 0f, 60f }) r.Road(new Vector2(-120f, z), new Vector2(120f, z));
        foreach (float x in stackalloc[] { -120f, -40f, 40f, 120f }) r.Road(new Vector2(x, -60f), new Vector2(x, 60f));
        // a road out to the south
        r.Road(new Vector2(40f, -60f), new Vector2(40f, -150f));
        // Reserves the depot's ground. Its pad is 64 by 44 around (80, 30), so it covers x 48 to
        // 112 and z 8 to 52, and this box adds 1 on each side. The centre is repeated in
        // CityBlock, and both must agree.
        plan.KeepOut.Add(Footprint.FromMinMax(new Vector2(47f, 7f), new Vector2(113f, 53f)));
        // The same box mirrored to x = -80 for the car park, whose centre CityBlock passes as
        // (-80, 30).
        plan.KeepOut.Add(Footprint.FromMinMax(new Vector2(-112f, 7f), new Vector2(-48f, 53f)));
        // road works and goals in the middle block
        plan.KeepOut.Add(Footprint.FromMinMax(new Vector2(-33f, 6f), new Vector2(33f, 20f)));
        return plan;
    }

    /// <summary>Every prop in two rows on open ground, for looking them over.</summary>
    public static void Gallery(World world)
    {
        // A single-value Vector2 sets both axes, so the play area is a square from -60 to 80 in x
        // and z, replacing the box otherwise derived from the road. Trees and ground detail are
        // off so that the only ones seen are those placed by hand below.
        var plan = new WorldPlan { Seed = 3, Trees = false, GroundDetail = false, PlayMin = new Vector2(-60f), PlayMax = new Vector2(80f) };
        plan.Roads.Road(new Vector2(-60f, -4f), new Vector2(80f, -4f));
        // Keeps generated buildings and fences off the whole strip north of the road, where the
        // rows of props stand. A prop placed beyond z = 60 would lose that protection.
        plan.KeepOut.Add(Footprint.FromMinMax(new Vector2(-60f, 0f), new Vector2(80f, 60f)));
        WorldBuilder.Build(world, plan);
        var g = new SceneObject(world, "Gallery");
        // The left edge of the display. Props are placed relative to it, so changing this one
        // number shifts both rows sideways together, though not the road, the keep-out box or the
        // camera.
        float x = -6f;
        Props.TrafficCone(world, new Vector3(x, 0f, 2f), g);
        Props.TrafficCone(world, new Vector3(x + 0.8f, 0f, 2.6f), g);
        Props.Barrier(world, new Vector3(x + 3f, 0f, 2.5f), 0f, g);
        Props.Coin(world, new Vector3(x + 6f, 0f, 2.5f), g);
        Props.BoomGate(world, new Vector3(x + 8f, 0f, 3f), 0f, 5f, g);
        Props.FuelPump(world, new Vector3(x + 16f, 0f, 4f), 0f, g);
        Props.StreetLight(world, new Vector3(x + 19f, 0f, 3f), 180f, g);
        Props.Checkpoint(world, new Vector3(x + 24f, 0f, 6f), 0f, 3f, g);
        Props.GuideArrow(world, new Vector3(x + 30f, 0f, 5f), 0f, g);
        Props.ParkingGoal(world, new Vector3(x + 34f, 0f, 5f), 0f, BaySize.Car, 2f, g);
        Props.BayMarking(world, new Vector3(x + 38f, 0f, 5f), 0f, BaySize.Car, g);
        Props.RoadArrow(world, new Vector3(x + 2f, 0f, 7f), 0f, g);
        // second row: nature, depot pieces, buildings
        Props.Tree(world, TreeKind.Pine, new Vector3(x, 0f, 12f), 0f, 1f, g);
        Props.Tree(world, TreeKind.Round, new Vector3(x + 5f, 0f, 12f), 0f, 1f, g);
        Props.Tree(world, TreeKind.Poplar, new Vector3(x + 9f, 0f, 12f), 0f, 1f, g);
        Props.Bush(world, new Vector3(x + 12f, 0f, 11f), 0f, g);
        Props.Rock(world, new Vector3(x + 14.5f, 0f, 11f), 0, 1f, 0f, g);
        Props.Rock(world, new Vector3(x + 16.5f, 0f, 11.5f), 2, 0.7f, 40f, g);
        // Five tufts 0.7 apart, alternating between z = 9 and 9.5 so that they don't form a
        // straight line.
        for (int i = 0; i < 5; i++) Props.GrassTuft(world, new Vector3(x + 12f + i * 0.7f, 0f, 9f + (i % 2) * 0.5f), i * 50f, g);
        Props.Fence(world, new Vector3(x - 2f, 0f, 9f), new Vector3(x + 10f, 0f, 9f), false, g);
        Props.Fence(world, new Vector3(x - 2f, 0f, 16f), new Vector3(x + 10f, 0f, 16f), true, g);
        Props.Ramp(world, new Vector3(x + 22f, 0f, 14f), 0f, 4f, 1.2f, 6f, g);
        Props.StorageTank(world, new Vector3(x + 34f, 0f, 20f), 5f, 7f, 0f, false, g);
        Props.PipeRack(world, new Vector3(x + 46f, 0f, 18f), 18f, 0f, g);
        Props.LoadingGantry(world, new Vector3(x + 58f, 0f, 18f), 0f, g);
        Props.BridgeDeck(world, new Vector3(x + 72f, 0f, 22f), 0f, 8f, 24f, 4f, g);
        // A fixed seed repeats the same shapes on each build. The calls below share this
        // generator, so adding, removing or reordering one can change the buildings after it. The
        // "with" changes are made after the draw and don't disturb the sequence.
        var rng = new Random(4);
        Props.Building(world, BuildingShape.Random(BuildingKind.House, rng), new Vector3(x + 2f, 0f, 28f), 0f, g);
        Props.Building(world, BuildingShape.Random(BuildingKind.House, rng) with { Floors = 2 }, new Vector3(x + 14f, 0f, 28f), 0f, g);
        Props.Building(world, BuildingShape.Random(BuildingKind.Warehouse, rng), new Vector3(x + 34f, 0f, 40f), 0f, g);
        Props.Building(world, BuildingShape.Random(BuildingKind.Office, rng), new Vector3(x + 8f, 0f, 44f), 0f, g);
        Props.Building(world, BuildingShape.Random(BuildingKind.Office, rng) with { Variant = 1 }, new Vector3(x + 60f, 0f, 44f), 0f, g);
    }

    /// <summary>A winding road with a fork at an odd angle: a country lane, or a suburb street with sidewalks.</summary>
    public static WorldPlan CountryPlan(int seed, bool sidewalks)
    {
        // The one flag chooses both the building style and the sidewalk width, so a rural plan has
        // sidewalks of width 0 and a residential one has 2.5.
        var plan = new WorldPlan { Seed = seed, Style = sidewalks ? DistrictStyle.Residential : DistrictStyle.Rural };
        plan.Roads.SidewalkWidth = sidewalks ? 2.5f : 0f;
        plan.Roads.Path(new Vector2(-120f, -40f), new Vector2(-60f, -30f), new Vector2(-10f, 5f), new Vector2(40f, 10f),
            new Vector2(90f, 45f), new Vector2(150f, 50f));
        // The fork starts on the third point of the path above, (-10, 5). If that bend moves, this
        // start has to move with it or the roads no longer meet.
        plan.Roads.Road(new Vector2(-10f, 5f), new Vector2(10f, -70f));
        return plan;
    }

    /// <summary>Builds the sample city with its depot, car park, goals and props.</summary>
    public static BuiltWorld CityBlock(World world, int seed)
    {
        var built = WorldBuilder.Build(world, CityPlan(seed));
        var props = new SceneObject(world, "Props");
        // The centres passed here and on the next line must stay inside the keep-out boxes of
        // CityPlan, since the generated city is already standing by now.
        OilDepot(world, props, new Vector2(80f, 30f));
        CarPark(world, props, new Vector2(-80f, 30f));

        // road works on the main road: cones along the lane, a barrier across it
        for (int i = 0; i < 6; i++) Props.TrafficCone(world, new Vector3(-8f + i * 3f, 0.02f, 1.8f), props);
        // The two barriers close the row of cones at both ends. The cones stand at x = -8 to 7 in
        // steps of 3, so x = -11 and 10 continue the same spacing.
        Props.Barrier(world, new Vector3(-11f, 0.02f, 1.9f), 0f, props);
        Props.Barrier(world, new Vector3(10f, 0.02f, 1.9f), 0f, props);
        // coins down the other lane, a checkpoint ring ahead of them
        for (int i = 0; i < 5; i++) Props.Coin(world, new Vector3(-20f + i * 6f, 0.02f, -1.9f), props);
        Props.Checkpoint(world, new Vector3(-30f, 0.02f, 0f), 90f, 3.4f, props);
        Props.RoadArrow(world, new Vector3(-26f, 0.02f, -1.9f), 90f, props);
        Props.RoadArrow(world, new Vector3(26f, 0.02f, 1.9f), 270f, props);
        // a ramp and a short bridge on the south road
        Props.Ramp(world, new Vector3(20f, 0f, 12f), 90f, 4f, 1.2f, 6f, props);
        // Stands over the road that leaves the grid southward at x = 40, between z = -60 and -150.
        // The ramp, rock and bush around it in this list lie in the middle block's keep-out box
        // instead.
        Props.BridgeDeck(world, new Vector3(40f, 0f, -112f), 0f, 8f, 30f, 4.5f, props);
        Props.Rock(world, new Vector3(25f, 0f, 15f), 1, 1.2f, 30f, props);
        Props.Bush(world, new Vector3(28f, 0f, 16f), 0f, props);
        return built;
    }

    /// <summary>
    /// Lays out the depot around its centre c, where X is the world's x and Y its z. Every piece is
    /// an offset from c, so the yard moves as a whole, but the keep-out box and the Depot camera
    /// don't follow.
    /// </summary>
    static void OilDepot(World world, SceneObject parent, Vector2 c)
    {
        var depot = new SceneObject(world, "Oil depot", parent);
        Props.Pad(world, new Vector3(c.X, 0f, c.Y), new Vector2(64f, 44f), 0f, Palette.Concrete, depot);
        Props.StorageTank(world, new Vector3(c.X - 20f, 0f, c.Y + 12f), 6f, 8f, 0f, false, depot);
        Props.StorageTank(world, new Vector3(c.X - 4f, 0f, c.Y + 12f), 6f, 9f, 0f, true, depot);
        Props.StorageTank(world, new Vector3(c.X + 16f, 0f, c.Y + 13f), 5f, 7f, 0f, false, depot);
        Props.PipeRack(world, new Vector3(c.X - 2f, 0f, c.Y + 1f), 42f, 90f, depot);
        Props.LoadingGantry(world, new Vector3(c.X - 12f, 0f, c.Y - 12f), 90f, depot);
        Props.FuelPump(world, new Vector3(c.X + 10f, 0f, c.Y - 12f), 90f, depot);
        Props.FuelPump(world, new Vector3(c.X + 18f, 0f, c.Y - 12f), 90f, depot);
        Props.ParkingGoal(world, new Vector3(c.X + 14f, 0.02f, c.Y - 3.5f), 90f, BaySize.Truck, 3.2f, depot);
        // Hangs over the parking goal by repeating its x and z at a height of 3.2, so the two have
        // to be moved together.
        Props.GuideArrow(world, new Vector3(c.X + 14f, 3.2f, c.Y - 3.5f), 90f, depot);
        // fence round the yard with the gate gap on the south side
        float x0 = c.X - 32f, x1 = c.X + 32f, z0 = c.Y - 22f, z1 = c.Y + 22f;
        // The gap is 8 wide. With c.X = 80 it runs from x = 54 to 62, and the first two fence runs
        // stop at its ends. The boom gate takes its length from the same two values, so it follows
        // when the gap is resized.
        float gate0 = c.X - 26f, gate1 = c.X - 18f;
        Run(world, depot, new Vector2(x0, z0), new Vector2(gate0, z0));
        Run(world, depot, new Vector2(gate1, z0), new Vector2(x1, z0));
        Run(world, depot, new Vector2(x1, z0), new Vector2(x1, z1));
        Run(world, depot, new Vector2(x1, z1), new Vector2(x0, z1));
        Run(world, depot, new Vector2(x0, z1), new Vector2(x0, z0));
        Props.BoomGate(world, new Vector3(gate0 - 0.5f, 0f, z0), 0f, gate1 - gate0, depot);
    }

    /// <summary>
    /// Fences a straight line in equal pieces at most 6 long. Neighbouring pieces share an end
    /// point, so the line has no gaps and finishes exactly at "to".
    /// </summary>
    static void Run(World world, SceneObject parent, Vector2 from, Vector2 to)
    {
        float len = Vector2.Distance(from, to);
        // Rounding up shortens the pieces instead of leaving a remainder: a length of 50 gives 9
        // pieces of about 5.56, and 6 gives one. A length of zero still makes one piece, with both
        // ends at the same point.
        int n = Math.Max(1, (int)MathF.Ceiling(len / 6f));
        for (int i = 0; i < n; i++)
        {
            var a = Vector2.Lerp(from, to, i / (float)n);
            // The cast matters, because dividing two integers would give 0 for every piece but the
            // last.
            var b = Vector2.Lerp(from, to, (i + 1) / (float)n);
            Props.Fence(world, new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y), false, parent);
        }
    }

    static void CarPark(World world, SceneObject parent, Vector2 c)
    {
        var park = new SceneObject(world, "Car park", parent);
        var lot = ParkingLot.Build(world, new Vector3(c.X - 6f, 0f, c.Y), 0f, 4, 10, BaySize.Car, 7f, park);
        // The goal copies the centre, yaw and size of an existing bay, so it stays lined up when
        // the lot moves. The index counts from zero, so the lot must keep at least 15 bays or this
        // throws.
        var goal = lot.Bays[14];
        Props.ParkingGoal(world, goal.Center, goal.Yaw, goal.Size, 2f, park);
        Props.GuideArrow(world, goal.Center, goal.Yaw, park);
        // truck bays along the east side
        Props.Pad(world, new Vector3(c.X + 24f, 0f, c.Y), new Vector2(22f, 16f), 0f, Palette.Concrete, park);
        // Shares its centre with the concrete pad above, so move both together.
        Props.BayRow(world, new Vector3(c.X + 24f, 0f, c.Y), 90f, 3, BaySize.Truck, park);
        // A line of cones from c.Y - 15 to c.Y - 7.5, just west of the truck pad, whose edge is at
        // c.X + 13.
        for (int i = 0; i < 6; i++) Props.TrafficCone(world, new Vector3(c.X + 12f, 0f, c.Y - 15f + i * 1.5f), park);
        Props.Tree(world, TreeKind.Round, new Vector3(c.X + 28f, 0f, c.Y + 19f), 0f, 1f, park);
        Props.Tree(world, TreeKind.Round, new Vector3(c.X - 29f, 0f, c.Y + 19f), 40f, 1.1f, park);
        Props.StreetLight(world, new Vector3(c.X - 6f, 0f, c.Y + 21f), 180f, park);
        Props.StreetLight(world, new Vector3(c.X - 6f, 0f, c.Y - 21f), 0f, park);
    }
}
