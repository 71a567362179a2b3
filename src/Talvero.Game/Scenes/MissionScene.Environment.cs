using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class MissionScene
{
    static readonly Colour Grass = new("#7fa05a");
    static readonly Colour GrassDark = new("#6b8c4b");
    static readonly Colour Asphalt = new("#43474d");
    static readonly Colour AsphaltYard = new("#55595e");
    static readonly Colour Paint = new("#f2f2ee");
    static readonly Colour PaintYellow = new("#f2c230");
    static readonly Colour Kerb = new("#b9b7ae");
    static readonly Colour KerbSide = new("#8f8d86");
    static readonly Colour Water = new("#3f6f8f");
    static readonly Colour Bank = new("#8c7b5e");
    static readonly Colour[] Facades =
    {
        new("#d9cbb3"), new("#c9b8a0"), new("#b8c2c9"), new("#d6d0c4"), new("#c4a88f"),
        new("#a9b5a0"), new("#cfc1d1"), new("#e0d6c2"), new("#b5a58f"), new("#9fb1bf"),
    };

    /// <summary>
    /// The world of the forty standard levels: terrain, the street grid with markings and
    /// sidewalks, the river and its narrow bridge, the oil depot, buildings, trees, street lights
    /// and fences. Geometry is merged per surface; solid things get static colliders.
    /// </summary>
    static SceneObject BuildEnvironment(World w, SceneObject lights)
    {
        var env = new SceneObject(w, "NewEnv");
        var batch = new StaticBatch(w, env);
        var rng = new Random(20261223);
        var colliders = new SceneObject(w, "Colliders", env);

        // the world is the same every time: the first build records what it makes, later builds
        // make the same objects in the same order and share the meshes (never changed once built)
        var plan = _environmentPlan;
        if (plan == null)
        {
            // worlds built side by side (tests) wait for the first recording rather than each
            // making meshes of their own
            lock (PlanLock)
            {
                plan = _environmentPlan;
                if (plan == null)
                {
                    plan = Record(w, env, batch, colliders, lights, rng);
                    Canopies(w, env, plan);
                    _environmentPlan = plan;
                    return env;
                }
            }
        }
        Replay(w, env, colliders, lights, plan);
        Canopies(w, env, plan);
        return env;
    }

    static EnvironmentStep[] Record(World w, SceneObject env, StaticBatch batch, SceneObject colliders, SceneObject lights, Random rng)
    {
        var steps = new List<EnvironmentStep>();
        _recording = steps;
        batch.Flushed = (name, surface, mesh) => steps.Add(new EnvironmentStep(EnvironmentStepKind.Renderer, name, default, default, 0f, surface, mesh));
        try
        {
            Terrain(batch, rng);
            River(w, batch, colliders);
            Streets(batch);
            HillLane(batch);
            Depot(w, batch, colliders, lights);
            Buildings(w, batch, colliders, rng);
            Trees(w, batch, colliders, rng);
            StreetLights(w, batch, colliders, lights);
            Bounds(w, colliders);
            batch.Finish();
        }
        finally
        {
            _recording = null;
        }
        return steps.ToArray();
    }

    enum EnvironmentStepKind { Solid, Lamp, Renderer, Canopy }

    readonly record struct EnvironmentStep(EnvironmentStepKind Kind, string Name, Vector3 At, Vector3 Size, float Value, Surface Surface, Mesh? Mesh);

    static volatile EnvironmentStep[]? _environmentPlan;
    static readonly object PlanLock = new();
    [ThreadStatic] static List<EnvironmentStep>? _recording;

    static void Replay(World w, SceneObject env, SceneObject colliders, SceneObject lights, EnvironmentStep[] plan)
    {
        foreach (var step in plan)
        {
            switch (step.Kind)
            {
                case EnvironmentStepKind.Solid: Solid(w, colliders, step.Name, step.At, step.Size, step.Value); break;
                case EnvironmentStepKind.Lamp: Lamp(w, lights, step.At, step.Value); break;
                case EnvironmentStepKind.Canopy: break;
                default: StaticBatch.Renderer(w, env, step.Name, step.Surface, step.Mesh!); break;
            }
        }
    }

    /// <summary>
    /// The trees' leaves stop nothing, but the follow camera must not end up behind them: one
    /// camera-only volume per canopy, all on one object.
    /// </summary>
    static void Canopies(World w, SceneObject env, IReadOnlyList<EnvironmentStep> steps)
    {
        CameraBlocker? blocker = null;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].Kind != EnvironmentStepKind.Canopy) continue;
            blocker ??= new SceneObject(w, "Canopies", env).AddComponent<CameraBlocker>();
            blocker.Add(steps[i].At, steps[i].Size);
        }
    }

    static void Solid(World w, SceneObject parent, string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        _recording?.Add(new EnvironmentStep(EnvironmentStepKind.Solid, name, center, size, yaw, default, null));
        var o = new SceneObject(w, name, parent);
        o.Transform.Position = new Vector3(center.X, 0f, center.Z);
        if (yaw != 0f) o.Transform.Rotation = MeshKit.Yaw(yaw);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, center.Y, 0f);
        box.Size = size;
    }

    static void Terrain(StaticBatch batch, Random rng)
    {
        var g = batch[Surface.Ground];
        // ground in tiles of two greens so the distance reads
        for (int ix = -8; ix < 8; ix++)
            for (int iz = -8; iz < 8; iz++)
            {
                var c = ((ix + iz) & 1) == 0 ? Grass : GrassDark;
                MeshKit.FlatRect(g, new Vector3(ix * 100f + 50f, 0f, iz * 100f + 50f), 100f, 100f, 0f, MeshKit.Shade(c, 0.95f + 0.1f * (float)rng.NextDouble()));
            }
        // city blocks paved a little lighter than grass
        var s = batch[Surface.Solid];
        // hills around the edge hide where the world ends
        for (int i = 0; i < 36; i++)
        {
            float a = i / 36f * MathF.Tau;
            float r = 640f + 60f * (float)rng.NextDouble();
            var c = new Vector3(MathF.Cos(a) * r, -8f, MathF.Sin(a) * r);
            MeshKit.Blob(s, c, new Vector3(110f, 45f + 35f * (float)rng.NextDouble(), 110f), MeshKit.Shade(GrassDark, 0.8f + 0.2f * (float)rng.NextDouble()), 10);
        }
    }

    static void River(World w, StaticBatch batch, SceneObject colliders)
    {
        var g = batch[Surface.Ground];
        float mid = (MissionMap.RiverMinX + MissionMap.RiverMaxX) * 0.5f;
        float width = MissionMap.RiverMaxX - MissionMap.RiverMinX;
        MeshKit.FlatRect(g, new Vector3(mid, 0.04f, 0f), width, 1400f, 0f, Water);
        MeshKit.FlatRect(g, new Vector3(MissionMap.RiverMinX - 2f, 0.03f, 0f), 4f, 1400f, 0f, Bank);
        MeshKit.FlatRect(g, new Vector3(MissionMap.RiverMaxX + 2f, 0.03f, 0f), 4f, 1400f, 0f, Bank);
        // the water is no wall: a rig that goes in fails the level (RigFailWatch)

        // the narrow bridge: deck, kerbs and railings that the trucks must keep between
        var s = batch[Surface.Solid];
        float half = MissionMap.BridgeWidth * 0.5f;
        float len = MissionMap.BridgeMaxX - MissionMap.BridgeMinX;
        float cx = (MissionMap.BridgeMinX + MissionMap.BridgeMaxX) * 0.5f;
        // its top a few centimetres under the grass, which would fight it where it runs on over the banks
        MeshKit.Box(s, new Vector3(cx, -0.63f, 0f), new Vector3(len, 1.2f, MissionMap.BridgeWidth + 1.6f), new Colour("#9a968c"));
        // railings over the water only, so a trailer can line up on the approach
        float r0 = MissionMap.RiverMinX - 4f, r1 = MissionMap.RiverMaxX + 4f, rl = r1 - r0, rc = (r0 + r1) * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side * (half + 0.4f);
            MeshKit.Box(s, new Vector3(rc, 0.5f, z), new Vector3(rl, 1f, 0.5f), new Colour("#c9c4b8"));
            MeshKit.Box(s, new Vector3(rc, 1.25f, z), new Vector3(rl, 0.12f, 0.18f), new Colour("#e5484d"));
            for (float x = r0; x <= r1; x += 4f)
                MeshKit.Box(s, new Vector3(x, 0.9f, z), new Vector3(0.18f, 0.8f, 0.18f), new Colour("#e8e4da"));
            // striped end posts warn of the narrowing
            MeshKit.Box(s, new Vector3(r0 - 0.4f, 0.8f, z), new Vector3(0.6f, 1.6f, 0.6f), new Colour("#f5a623"));
            MeshKit.Box(s, new Vector3(r1 + 0.4f, 0.8f, z), new Vector3(0.6f, 1.6f, 0.6f), new Colour("#f5a623"));
            // the solid ends with the posts, where the flared rails meet it face to face
            Solid(w, colliders, "BridgeRail" + side, new Vector3(rc, 1f, z), new Vector3(rl, 2f, 0.5f));
        }
        // piers under the deck
        for (float x = MissionMap.RiverMinX + 8f; x < MissionMap.RiverMaxX; x += 14f)
            MeshKit.Box(s, new Vector3(x, -2f, 0f), new Vector3(2f, 3f, MissionMap.BridgeWidth), new Colour("#8a867c"));

        BridgeApproach(w, batch, colliders, r0, -1f);
        BridgeApproach(w, batch, colliders, r1, 1f);
    }

    /// <summary>How far before the railing the approach narrows from the street's width to the bridge's.</summary>
    const float FlareLength = 40f;

    /// <summary>
    /// One end of the narrow bridge, <paramref name="outward"/> -1 for the west end: guard rails that flare
    /// from the street's edge into the railing, so a rig in its lane is led in rather than stopped dead;
    /// converging edge lines with hatching, chevrons in the lanes, a warning sign, and bank rails that
    /// keep a rig from getting round the outside of the railing.
    /// </summary>
    static void BridgeApproach(World w, StaticBatch batch, SceneObject colliders, float railEnd, float outward)
    {
        var g = batch[Surface.Ground];
        var s = batch[Surface.Solid];
        float rail = MissionMap.BridgeWidth * 0.5f + 0.4f;
        // from the sidewalk's outer edge: whatever is on the street or the sidewalk is funnelled in
        float street = MissionMap.StreetWidth * 0.5f + 3.1f;
        float start = railEnd + outward * FlareLength;
        var red = new Colour("#e5484d");
        var white = new Colour("#f2f2f2");
        var steel = new Colour("#c9c4b8");
        for (int side = -1; side <= 1; side += 2)
        {
            // the flared rail, solid, with red and white chevron boards along it; its inner face ends
            // exactly where the railing's begins, so a rig sliding along either way meets no edge
            var a = new Vector2(start, side * street);
            var d = Vector2.Normalize(new Vector2(railEnd, side * rail) - a);
            var inward = new Vector2(-d.Y, d.X);
            if (inward.Y * side > 0f) inward = -inward;
            var b = new Vector2(railEnd, side * (rail - 0.25f)) - inward * 0.25f;
            var mid = (a + b) * 0.5f;
            float len = Vector2.Distance(a, b);
            float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
            var turn = MeshKit.Yaw(yaw);
            MeshKit.Box(s, new Vector3(mid.X, 0.5f, mid.Y), new Vector3(0.5f, 1f, len), turn, steel);
            MeshKit.Box(s, new Vector3(mid.X, 1.05f, mid.Y), new Vector3(0.2f, 0.12f, len), turn, red);
            Solid(w, colliders, "BridgeFlare" + (outward < 0 ? "W" : "E") + side, new Vector3(mid.X, 1f, mid.Y), new Vector3(0.5f, 2f, len), yaw);
            for (float t = 0.1f; t < 1f; t += 0.2f)
            {
                var p = Vector2.Lerp(a, b, t);
                MeshKit.Box(s, new Vector3(p.X, 1.6f, p.Y - side * 0.3f), new Vector3(1.2f, 0.6f, 0.06f), turn, white);
                MeshKit.Box(s, new Vector3(p.X, 1.6f, p.Y - side * 0.32f), new Vector3(0.5f, 0.6f, 0.06f), turn, red);
            }
            // the edge line narrows with the rail, the space outside it hatched
            float lineOut = MissionMap.StreetWidth * 0.5f - 0.35f, lineIn = MissionMap.BridgeWidth * 0.5f - 0.35f;
            MeshKit.FlatStrip(g, new Vector2(start, side * lineOut), new Vector2(railEnd, side * lineIn), 0.15f, 0.075f, Paint);
            for (float t = 0.12f; t < 1f; t += 0.12f)
            {
                float x = start + (railEnd - start) * t;
                float line = lineOut + (lineIn - lineOut) * t, edge = street + (rail - street) * t;
                MeshKit.FlatStrip(g, new Vector2(x, side * line), new Vector2(x - outward * 1.2f, side * edge), 0.3f, 0.075f, Paint);
            }
            // bank rails from the railing's end along the water, so nothing gets round its outside
            float bank = railEnd - outward * 2f;
            MeshKit.Box(s, new Vector3(bank, 0.5f, side * (rail + 20f)), new Vector3(0.5f, 1f, 40f), steel);
            Solid(w, colliders, "BankRail" + (outward < 0 ? "W" : "E") + side, new Vector3(bank, 1f, side * (rail + 20f)), new Vector3(0.5f, 2f, 40f));
            // the warning sign before the flare, on the road's right-hand side as it is met
            float signX = start + outward * 14f;
            float signZ = outward < 0 ? -side * 7.5f : side * 7.5f;
            if (side > 0)
            {
                MeshKit.Box(s, new Vector3(signX, 1.3f, signZ), new Vector3(0.15f, 2.6f, 0.15f), steel);
                MeshKit.Box(s, new Vector3(signX, 3.1f, signZ), new Vector3(0.08f, 1.3f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f), new Colour("#f5a623"));
                MeshKit.Box(s, new Vector3(signX + outward * 0.05f, 3.1f, signZ + 0.28f), new Vector3(0.04f, 0.8f, 0.12f), new Colour("#1f2933"));
                MeshKit.Box(s, new Vector3(signX + outward * 0.05f, 3.1f, signZ - 0.28f), new Vector3(0.04f, 0.8f, 0.12f), new Colour("#1f2933"));
            }
        }
        // chevrons in the lane that comes onto the bridge at this end (traffic keeps right)
        float lane = outward < 0 ? -2.2f : 2.2f;
        for (int k = 0; k < 3; k++)
            Chevron(g, new Vector2(start + outward * (6f + 9f * k), lane), -outward);
    }

    /// <summary>A painted chevron on the road pointing along +x (<paramref name="dir"/> 1) or -x.</summary>
    static void Chevron(MeshBuilder g, Vector2 tip, float dir)
    {
        var back = new Vector2(tip.X - dir * 2.2f, tip.Y);
        MeshKit.FlatStrip(g, back + new Vector2(0f, 1.1f), tip, 0.35f, 0.075f, Paint);
        MeshKit.FlatStrip(g, back - new Vector2(0f, 1.1f), tip, 0.35f, 0.075f, Paint);
    }

    static void Streets(StaticBatch batch)
    {
        var g = batch[Surface.Ground];
        float h = MissionMap.StreetWidth * 0.5f;
        float walk = 3f;
        foreach (var road in MissionMap.Roads)
        {
            if (road.Kind == MissionRoadKind.Lane) continue;
            float y = road.Kind == MissionRoadKind.Bridge ? 0.06f : 0.02f;
            MeshKit.FlatStrip(g, road.A, road.B, road.Width, y, Asphalt);
        }
        // markings and sidewalks between junctions
        foreach (float x in MissionMap.AvenueX)
            for (int i = 1; i < MissionMap.StreetZ.Length; i++)
                StreetPiece(g, new Vector2(x, MissionMap.StreetZ[i - 1] + h + walk), new Vector2(x, MissionMap.StreetZ[i] - h - walk), true);
        foreach (float z in MissionMap.StreetZ)
            for (int i = 1; i < MissionMap.AvenueX.Length; i++)
                StreetPiece(g, new Vector2(MissionMap.AvenueX[i - 1] + h + walk, z), new Vector2(MissionMap.AvenueX[i] - h - walk, z), true);
        StreetPiece(g, new Vector2(MissionMap.GridMaxX + h + walk, 0f), new Vector2(MissionMap.BridgeMinX - 2f, 0f), true);
        StreetPiece(g, new Vector2(MissionMap.BridgeMinX, 0f), new Vector2(MissionMap.BridgeMaxX, 0f), false);
        StreetPiece(g, new Vector2(MissionMap.BridgeMaxX + 2f, 0f), new Vector2(MissionMap.DepotMinX, 0f), true);

        // junction squares with zebra crossings
        foreach (float x in MissionMap.AvenueX)
            foreach (float z in MissionMap.StreetZ)
            {
                MeshKit.FlatRect(g, new Vector3(x, 0.025f, z), MissionMap.StreetWidth + 2f * walk, MissionMap.StreetWidth + 2f * walk, 0f, Asphalt);
                Zebra(g, new Vector2(x, z), h + walk * 0.5f);
            }
    }

    static void StreetPiece(MeshBuilder g, Vector2 a, Vector2 b, bool sidewalks)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1f) return;
        var dir = d / len;
        var side = new Vector2(-dir.Y, dir.X);
        float h = MissionMap.StreetWidth * 0.5f;
        float width = sidewalks ? MissionMap.StreetWidth : MissionMap.BridgeWidth;
        // dashed centre line, solid edge lines
        for (float t = 2f; t + 3f < len; t += 8f)
            MeshKit.FlatStrip(g, a + dir * t, a + dir * (t + 3f), 0.18f, 0.07f, Paint);
        float edge = width * 0.5f - 0.35f;
        MeshKit.FlatStrip(g, a + side * edge, b + side * edge, 0.15f, 0.07f, Paint);
        MeshKit.FlatStrip(g, a - side * edge, b - side * edge, 0.15f, 0.07f, Paint);
        if (!sidewalks) return;
        MeshKit.RaisedStrip(g, a + side * (h + 1.5f), b + side * (h + 1.5f), 3f, 0f, 0.18f, Kerb, KerbSide);
        MeshKit.RaisedStrip(g, a - side * (h + 1.5f), b - side * (h + 1.5f), 3f, 0f, 0.18f, Kerb, KerbSide);
    }

    static void Zebra(MeshBuilder g, Vector2 c, float offset)
    {
        for (int k = -3; k <= 3; k++)
        {
            float o = k * 1.2f;
            MeshKit.FlatRect(g, new Vector3(c.X + o, 0.07f, c.Y + offset), 0.6f, 2.4f, 0f, Paint);
            MeshKit.FlatRect(g, new Vector3(c.X + o, 0.07f, c.Y - offset), 0.6f, 2.4f, 0f, Paint);
            MeshKit.FlatRect(g, new Vector3(c.X + offset, 0.07f, c.Y + o), 2.4f, 0.6f, 0f, Paint);
            MeshKit.FlatRect(g, new Vector3(c.X - offset, 0.07f, c.Y + o), 2.4f, 0.6f, 0f, Paint);
        }
    }

    static void HillLane(StaticBatch batch)
    {
        var g = batch[Surface.Ground];
        var s = batch[Surface.Solid];
        var lane = MissionMap.HillLane;
        for (int i = 1; i < lane.Length; i++)
        {
            var a = lane[i - 1];
            var b = lane[i];
            // one height for all its pieces (one colour, so their overlaps at the bends do not show),
            // a centimetre over the junction square it leaves from
            MeshKit.FlatStrip(g, a, b, MissionMap.LaneWidth, 0.035f, new Colour("#4d4a45"));
            var d = Vector2.Normalize(b - a);
            var side = new Vector2(-d.Y, d.X);
            float len = Vector2.Distance(a, b);
            for (float t = 2f; t + 2.5f < len; t += 6f)
                MeshKit.FlatStrip(g, a + d * t, a + d * (t + 2.5f), 0.16f, 0.07f, PaintYellow);
            // red-and-white posts on the outside of each bend
            for (float t = 0f; t < len; t += 7f)
            {
                foreach (int sgn in new[] { -1, 1 })
                {
                    var p = a + d * t + side * sgn * (MissionMap.LaneWidth * 0.5f + 0.8f);
                    MeshKit.Box(s, new Vector3(p.X, 0.5f, p.Y), new Vector3(0.22f, 1f, 0.22f), Paint);
                    MeshKit.Box(s, new Vector3(p.X, 0.85f, p.Y), new Vector3(0.24f, 0.2f, 0.24f), new Colour("#e5484d"));
                }
            }
        }
        // round the joints so the bends read as one road; their tops under the lane's strips and the
        // junction squares, not level with a square where the lane leaves the street
        foreach (var p in lane)
            MeshKit.Cylinder(g, new Vector3(p.X, 0.005f, p.Y), MissionMap.LaneWidth * 0.5f, 0.02f, new Colour("#4d4a45"), 12);
    }

    static void Depot(World w, StaticBatch batch, SceneObject colliders, SceneObject lights)
    {
        var g = batch[Surface.Ground];
        var s = batch[Surface.Solid];
        float cx = (MissionMap.DepotMinX + MissionMap.DepotMaxX) * 0.5f;
        float cz = (MissionMap.DepotMinZ + MissionMap.DepotMaxZ) * 0.5f;
        float sx = MissionMap.DepotMaxX - MissionMap.DepotMinX;
        float sz = MissionMap.DepotMaxZ - MissionMap.DepotMinZ;
        MeshKit.FlatRect(g, new Vector3(cx, 0.02f, cz), sx, sz, 0f, AsphaltYard);

        // painted bays along the north side
        foreach (float x in MissionMap.DepotBayX)
        {
            MeshKit.FlatStrip(g, new Vector2(x - 2.5f, MissionMap.DepotBayZ - 10f), new Vector2(x - 2.5f, MissionMap.DepotBayZ + 10f), 0.2f, 0.05f, PaintYellow);
            MeshKit.FlatStrip(g, new Vector2(x + 2.5f, MissionMap.DepotBayZ - 10f), new Vector2(x + 2.5f, MissionMap.DepotBayZ + 10f), 0.2f, 0.05f, PaintYellow);
            MeshKit.FlatStrip(g, new Vector2(x - 2.5f, MissionMap.DepotBayZ + 10f), new Vector2(x + 2.5f, MissionMap.DepotBayZ + 10f), 0.2f, 0.05f, PaintYellow);
        }

        // storage tanks along the east side
        var tankWhite = new Colour("#e8e6e0");
        var tankBand = new Colour("#f5a623");
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector3(MissionMap.DepotMaxX - 22f, 0f, -50f + i * 34f);
            MeshKit.Cylinder(s, c + new Vector3(0, 7f, 0), 12f, 14f, tankWhite, 20);
            MeshKit.Cylinder(s, c + new Vector3(0, 10f, 0), 12.1f, 1.2f, tankBand, 20);
            MeshKit.Cone(s, c + new Vector3(0, 15f, 0), 12f, 2.5f, new Colour("#d0cec8"), 20);
            MeshKit.Pipe(s, c + new Vector3(-12f, 1.2f, 0), new Vector3(MissionMap.DepotMaxX - 38f, 1.2f, c.Z), 0.45f, new Colour("#8a8f96"));
            Solid(w, colliders, "Tank" + i, c + new Vector3(0, 7f, 0), new Vector3(24f, 14f, 24f));
        }
        // pipe rack and the loading gantry
        for (float z = -60f; z <= 40f; z += 10f)
            MeshKit.Box(s, new Vector3(MissionMap.DepotMaxX - 38f, 2.5f, z), new Vector3(0.4f, 5f, 0.4f), new Colour("#7b8088"));
        MeshKit.Box(s, new Vector3(MissionMap.DepotMaxX - 38f, 5f, -10f), new Vector3(1.2f, 0.5f, 104f), new Colour("#8a8f96"));
        var gantry = new Vector3(MissionMap.DepotMinX + 40f, 0f, -45f);
        MeshKit.Box(s, gantry + new Vector3(0, 6.5f, 0), new Vector3(18f, 0.6f, 10f), new Colour("#f5a623"));
        foreach (var o in new[] { new Vector3(-8.5f, 3.2f, -4.5f), new Vector3(8.5f, 3.2f, -4.5f), new Vector3(-8.5f, 3.2f, 4.5f), new Vector3(8.5f, 3.2f, 4.5f) })
        {
            MeshKit.Box(s, gantry + o, new Vector3(0.5f, 6.4f, 0.5f), new Colour("#8a8f96"));
            Solid(w, colliders, "GantryPost", gantry + o, new Vector3(0.6f, 6.4f, 0.6f));
        }
        // office with a flat roof and windows
        var office = new Vector3(MissionMap.DepotMinX + 20f, 0f, -75f);
        MeshKit.Box(s, office + new Vector3(0, 3f, 0), new Vector3(22f, 6f, 10f), new Colour("#d9cbb3"));
        MeshKit.Box(batch[Surface.Windows], office + new Vector3(0, 3.5f, 5.02f), new Vector3(18f, 1.6f, 0.05f), Colour.White);
        Solid(w, colliders, "Office", office + new Vector3(0, 3f, 0), new Vector3(22f, 6f, 10f));

        // fence around the yard with the gate gap on the west side
        float fx0 = MissionMap.DepotMinX - 4f, fx1 = MissionMap.DepotMaxX + 4f, fz0 = MissionMap.DepotMinZ - 4f, fz1 = MissionMap.DepotMaxZ + 4f;
        Fence(w, batch, colliders, new Vector2(fx0, fz1), new Vector2(fx1, fz1));
        Fence(w, batch, colliders, new Vector2(fx0, fz0), new Vector2(fx1, fz0));
        Fence(w, batch, colliders, new Vector2(fx1, fz0), new Vector2(fx1, fz1));
        Fence(w, batch, colliders, new Vector2(fx0, fz0), new Vector2(fx0, -8f));
        Fence(w, batch, colliders, new Vector2(fx0, 8f), new Vector2(fx0, fz1));

        // floodlights over the yard
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(MissionMap.DepotMinX + 25f + i * 32f, 0f, 20f);
            MeshKit.Box(s, p + new Vector3(0, 5f, 0), new Vector3(0.3f, 10f, 0.3f), new Colour("#7b8088"));
            MeshKit.Box(batch[Surface.Glow], p + new Vector3(0, 10.1f, 0), new Vector3(1.4f, 0.4f, 0.8f), Colour.White);
            Lamp(w, lights, p + new Vector3(0, 9.5f, 0), 28f);
        }
    }

    static void Fence(World w, StaticBatch batch, SceneObject colliders, Vector2 a, Vector2 b)
    {
        var s = batch[Surface.Solid];
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        var post = new Colour("#8a8f96");
        for (float t = 0f; t <= len; t += 3f)
        {
            var p = a + dir * t;
            MeshKit.Box(s, new Vector3(p.X, 1f, p.Y), new Vector3(0.15f, 2f, 0.15f), post);
        }
        MeshKit.Beam(s, new Vector3(a.X, 1.9f, a.Y), new Vector3(b.X, 1.9f, b.Y), 0.08f, post);
        MeshKit.Beam(s, new Vector3(a.X, 1.0f, a.Y), new Vector3(b.X, 1.0f, b.Y), 0.08f, post);
        MeshKit.Beam(s, new Vector3(a.X, 0.2f, a.Y), new Vector3(b.X, 0.2f, b.Y), 0.08f, post);
        var mid = (a + b) * 0.5f;
        float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        Solid(w, colliders, "Fence", new Vector3(mid.X, 1f, mid.Y), new Vector3(0.3f, 2f, len), yaw);
    }

    static void Buildings(World w, StaticBatch batch, SceneObject colliders, Random rng)
    {
        // blocks of the grid, each with buildings along its four sides
        float inset = MissionMap.StreetWidth * 0.5f + 3f + 2f;
        for (int ix = 1; ix < MissionMap.AvenueX.Length; ix++)
            for (int iz = 1; iz < MissionMap.StreetZ.Length; iz++)
            {
                float x0 = MissionMap.AvenueX[ix - 1] + inset, x1 = MissionMap.AvenueX[ix] - inset;
                float z0 = MissionMap.StreetZ[iz - 1] + inset, z1 = MissionMap.StreetZ[iz] - inset;
                Block(w, batch, colliders, rng, x0, x1, z0, z1);
            }
        // a row of low houses on the far side of the west avenue and between city and river
        for (float z = -300f; z <= 300f; z += 38f)
        {
            if (MathF.Abs(z) < 24f || MathF.Abs(z - 160f) < 24f || MathF.Abs(z + 160f) < 24f) continue;
            House(w, batch, colliders, rng, new Vector2(200f, z));
            if (z > 20f || z < -180f) House(w, batch, colliders, rng, new Vector2(-195f, z));
        }
    }

    static void Block(World w, StaticBatch batch, SceneObject colliders, Random rng, float x0, float x1, float z0, float z1)
    {
        // a pocket park in some blocks
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        MeshKit.FlatRect(batch[Surface.Ground], new Vector3(cx, 0.01f, cz), x1 - x0 + 4f, z1 - z0 + 4f, 0f, new Colour("#a7a59c"));
        float depth = 26f;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float from = alongX ? x0 : z0, to = alongX ? x1 : z1;
            float t = from + (side >= 2 ? depth : 0f);
            float end = to - (side >= 2 ? depth : 0f);
            while (t < end - 10f)
            {
                float wdt = 16f + 18f * (float)rng.NextDouble();
                if (t + wdt > end) wdt = end - t;
                if (wdt < 10f) break;
                float hgt = 8f + (float)Math.Pow(rng.NextDouble(), 1.6) * 38f;
                float d = depth - 2f * (float)rng.NextDouble();
                Vector3 c, size;
                if (alongX)
                {
                    float z = side == 0 ? z0 + d * 0.5f : z1 - d * 0.5f;
                    c = new Vector3(t + wdt * 0.5f, hgt * 0.5f, z);
                    size = new Vector3(wdt - 2f, hgt, d);
                }
                else
                {
                    float x = side == 2 ? x0 + d * 0.5f : x1 - d * 0.5f;
                    c = new Vector3(x, hgt * 0.5f, t + wdt * 0.5f);
                    size = new Vector3(d, hgt, wdt - 2f);
                }
                Tower(batch, rng, c, size);
                Solid(w, colliders, "Building", c, size);
                t += wdt;
            }
        }
        // trees in the courtyard
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector2(cx + ((float)rng.NextDouble() - 0.5f) * 40f, cz + ((float)rng.NextDouble() - 0.5f) * 40f);
            Tree(w, batch, colliders, rng, p, 0.9f + 0.4f * (float)rng.NextDouble());
        }
    }

    static void Tower(StaticBatch batch, Random rng, Vector3 c, Vector3 size)
    {
        var s = batch[Surface.Solid];
        var win = batch[Surface.Windows];
        var colour = Facades[rng.Next(Facades.Length)];
        MeshKit.Box(s, c, size, colour, bottom: false);
        // a darker plinth and a roof ledge
        MeshKit.Box(s, new Vector3(c.X, 1.6f, c.Z), new Vector3(size.X + 0.3f, 3.2f, size.Z + 0.3f), MeshKit.Shade(colour, 0.72f), bottom: false);
        MeshKit.Box(s, new Vector3(c.X, size.Y + 0.3f, c.Z), new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f), MeshKit.Shade(colour, 0.82f), bottom: false);
        if (rng.NextDouble() < 0.5)
            MeshKit.Box(s, new Vector3(c.X + size.X * 0.15f, size.Y + 1.8f, c.Z), new Vector3(size.X * 0.3f, 2.4f, size.Z * 0.3f), new Colour("#9aa0a6"), bottom: false);
        // window bands on all four faces
        for (float y = 4.5f; y < size.Y - 1.5f; y += 3.4f)
        {
            MeshKit.Box(win, new Vector3(c.X, y, c.Z + size.Z * 0.5f + 0.03f), new Vector3(size.X * 0.86f, 1.5f, 0.04f), Colour.White, bottom: false);
            MeshKit.Box(win, new Vector3(c.X, y, c.Z - size.Z * 0.5f - 0.03f), new Vector3(size.X * 0.86f, 1.5f, 0.04f), Colour.White, bottom: false);
            MeshKit.Box(win, new Vector3(c.X + size.X * 0.5f + 0.03f, y, c.Z), new Vector3(0.04f, 1.5f, size.Z * 0.86f), Colour.White, bottom: false);
            MeshKit.Box(win, new Vector3(c.X - size.X * 0.5f - 0.03f, y, c.Z), new Vector3(0.04f, 1.5f, size.Z * 0.86f), Colour.White, bottom: false);
        }
    }

    static void House(World w, StaticBatch batch, SceneObject colliders, Random rng, Vector2 p)
    {
        var s = batch[Surface.Solid];
        var colour = Facades[rng.Next(Facades.Length)];
        var size = new Vector3(12f, 5f, 14f);
        MeshKit.Box(s, new Vector3(p.X, 2.5f, p.Y), size, colour, bottom: false);
        MeshKit.Gable(s, new Vector3(p.X, 5f, p.Y), 13f, 3.5f, 15f, new Colour("#a8553f"), colour);
        MeshKit.Box(batch[Surface.Windows], new Vector3(p.X - 6.03f, 2.8f, p.Y), new Vector3(0.04f, 1.4f, 9f), Colour.White, bottom: false);
        MeshKit.Box(batch[Surface.Windows], new Vector3(p.X + 6.03f, 2.8f, p.Y), new Vector3(0.04f, 1.4f, 9f), Colour.White, bottom: false);
        Solid(w, colliders, "House", new Vector3(p.X, 2.5f, p.Y), size);
    }

    static void Tree(World w, StaticBatch batch, SceneObject colliders, Random rng, Vector2 p, float scale)
    {
        var s = batch[Surface.Solid];
        var leaf = MeshKit.Shade(new Colour("#4f7d3a"), 0.85f + 0.3f * (float)rng.NextDouble());
        MeshKit.Cylinder(s, new Vector3(p.X, 1.4f * scale, p.Y), 0.25f * scale, 2.8f * scale, new Colour("#6b4f35"), 6);
        // the trunk stops a truck that leaves the road; the leaves above it do not
        Solid(w, colliders, "Tree", new Vector3(p.X, 1.5f, p.Y), new Vector3(0.5f * scale, 3f, 0.5f * scale));
        if (rng.NextDouble() < 0.5)
        {
            MeshKit.Cone(s, new Vector3(p.X, 4.6f * scale, p.Y), 2.2f * scale, 5.5f * scale, MeshKit.Shade(leaf, 0.85f), 8);
            // the thick lower part of the cone hides the view; the thin tip does not
            Canopy(new Vector3(p.X, 3.7f * scale, p.Y), new Vector3(2.6f, 3.7f, 2.6f) * scale);
        }
        else
        {
            MeshKit.Blob(s, new Vector3(p.X, 4.2f * scale, p.Y), new Vector3(2.4f, 2.2f, 2.4f) * scale, leaf, 6);
            Canopy(new Vector3(p.X, 4.2f * scale, p.Y), new Vector3(3.6f, 3.3f, 3.6f) * scale);
        }
    }

    static void Canopy(Vector3 center, Vector3 size) =>
        _recording?.Add(new EnvironmentStep(EnvironmentStepKind.Canopy, "Canopy", center, size, 0f, default, null));

    static void Trees(World w, StaticBatch batch, SceneObject colliders, Random rng)
    {
        // along the avenues' sidewalks
        float off = MissionMap.StreetWidth * 0.5f + 2.2f;
        foreach (float x in MissionMap.AvenueX)
            for (float z = MissionMap.GridMinZ + 20f; z < MissionMap.GridMaxZ; z += 22f)
            {
                if (NearStreet(z)) continue;
                Tree(w, batch, colliders, rng, new Vector2(x - off, ClearOfCorner(z, MissionMap.StreetZ)), 0.8f);
                Tree(w, batch, colliders, rng, new Vector2(x + off, ClearOfCorner(z + 11f, MissionMap.StreetZ)), 0.8f);
            }
        // countryside around the city
        int placed = 0;
        for (int i = 0; i < 4000 && placed < 520; i++)
        {
            var p = new Vector2(((float)rng.NextDouble() - 0.5f) * 1200f, ((float)rng.NextDouble() - 0.5f) * 1200f);
            bool city = p.X > MissionMap.GridMinX - 20f && p.X < MissionMap.GridMaxX + 60f && p.Y > MissionMap.GridMinZ - 20f && p.Y < MissionMap.GridMaxZ + 20f;
            if (city || MissionMap.InRiver(p, 8f) || MissionMap.OnRoad(p, 6f)) continue;
            Tree(w, batch, colliders, rng, p, 0.8f + 0.7f * (float)rng.NextDouble());
            placed++;
        }
    }

    static bool NearStreet(float z)
    {
        foreach (float s in MissionMap.StreetZ) if (MathF.Abs(z - s) < 12f) return true;
        return false;
    }

    /// <summary>
    /// Trunks and poles are solid: one on a sidewalk is kept back from the crossing roads, where
    /// a turning truck sweeps over the corner of the kerb.
    /// </summary>
    static float ClearOfCorner(float at, float[] crossings)
    {
        const float clear = 16f;
        foreach (float c in crossings)
        {
            float d = at - c;
            if (MathF.Abs(d) < clear) return c + (d < 0f ? -clear : clear);
        }
        return at;
    }

    static void StreetLights(World w, StaticBatch batch, SceneObject colliders, SceneObject lights)
    {
        var s = batch[Surface.Solid];
        var glow = batch[Surface.Glow];
        float off = MissionMap.StreetWidth * 0.5f + 0.8f;
        int n = 0;
        foreach (float x in MissionMap.AvenueX)
            for (float z = MissionMap.GridMinZ + 10f; z < MissionMap.GridMaxZ; z += 40f)
            {
                if (NearStreet(z)) continue;
                foreach (int side in new[] { -1, 1 })
                {
                    var p = new Vector3(x + side * off, 0f, ClearOfCorner(z + side * 20f, MissionMap.StreetZ));
                    MeshKit.Cylinder(s, p + new Vector3(0, 3.5f, 0), 0.12f, 7f, new Colour("#5f666e"), 6);
                    Pole(w, colliders, p);
                    MeshKit.Box(s, p + new Vector3(-side * 0.9f, 7f, 0), new Vector3(1.9f, 0.12f, 0.12f), new Colour("#5f666e"));
                    MeshKit.Box(glow, p + new Vector3(-side * 1.7f, 6.85f, 0), new Vector3(0.7f, 0.2f, 0.35f), Colour.White);
                    if ((n++ & 1) == 0) Lamp(w, lights, p + new Vector3(-side * 1.7f, 6.5f, 0), 16f);
                }
            }
        foreach (float z in MissionMap.StreetZ)
            for (float x = MissionMap.GridMinX + 30f; x < MissionMap.GridMaxX; x += 40f)
            {
                if (MathF.Abs(x) < 14f) continue;
                var p = new Vector3(ClearOfCorner(x, MissionMap.AvenueX), 0f, z + off);
                MeshKit.Cylinder(s, p + new Vector3(0, 3.5f, 0), 0.12f, 7f, new Colour("#5f666e"), 6);
                Pole(w, colliders, p);
                MeshKit.Box(glow, p + new Vector3(0, 6.85f, -1.2f), new Vector3(0.35f, 0.2f, 0.7f), Colour.White);
                MeshKit.Box(s, p + new Vector3(0, 7f, -0.6f), new Vector3(0.12f, 0.12f, 1.4f), new Colour("#5f666e"));
                if ((n++ & 1) == 0) Lamp(w, lights, p + new Vector3(0, 6.5f, -1.2f), 16f);
            }
    }

    static void Pole(World w, SceneObject colliders, Vector3 foot) =>
        Solid(w, colliders, "LightPole", foot + new Vector3(0f, 3.5f, 0f), new Vector3(0.3f, 7f, 0.3f));

    /// <summary>A street lamp's light pool; the lamps are switched on with the night sky.</summary>
    static void Lamp(World w, SceneObject lights, Vector3 at, float range)
    {
        _recording?.Add(new EnvironmentStep(EnvironmentStepKind.Lamp, "Lamp", at, default, range, default, null));
        var o = new SceneObject(w, "Lamp", lights);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Colour = new Colour("#ffd9a0");
        l.Intensity = 1.4f;
        l.Range = range;
    }

    static void Bounds(World w, SceneObject colliders)
    {
        Solid(w, colliders, "EdgeNorth", new Vector3(0, 2f, 620f), new Vector3(1300f, 4f, 4f));
        Solid(w, colliders, "EdgeSouth", new Vector3(0, 2f, -620f), new Vector3(1300f, 4f, 4f));
        Solid(w, colliders, "EdgeEast", new Vector3(620f, 2f, 0), new Vector3(4f, 4f, 1300f));
        Solid(w, colliders, "EdgeWest", new Vector3(-620f, 2f, 0), new Vector3(4f, 4f, 1300f));
    }
}
