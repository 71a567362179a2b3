using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class ParkingScene
{
    /// <summary>
    /// The streets, the car park and the yard, dressed by the world builder around them;
    /// <paramref name="extend"/> adds a scene's own roads and clear places to the plan before it is built.
    /// </summary>
    internal static SceneObject BuildWorld(World w, Material theme, int seed = 23, DistrictStyle style = DistrictStyle.Downtown, Action<WorldPlan>? extend = null)
    {
        var plan = new WorldPlan { Seed = seed, Style = style, TreeDensity = 0.7f };
        var r = plan.Roads;
        r.Width = ParkingMap.RoadWidth;
        r.SidewalkWidth = ParkingMap.SidewalkWidth;
        r.Road(new Vector2(ParkingMap.StreetMinX, ParkingMap.MainStreetZ), new Vector2(ParkingMap.StreetMaxX, ParkingMap.MainStreetZ));
        r.Road(new Vector2(ParkingMap.SideStreetX, ParkingMap.MainStreetZ), new Vector2(ParkingMap.SideStreetX, ParkingMap.SideStreetMinZ));
        float lotTop = ParkingMap.LotCenter.Y + ParkingMap.LotSize.Y * 0.5f;
        float yardTop = ParkingMap.YardCenter.Y + ParkingMap.YardSize.Y * 0.5f;
        r.Road(new Vector2(ParkingMap.LotGateX, lotTop), new Vector2(ParkingMap.LotGateX, ParkingMap.MainStreetZ));
        r.Road(new Vector2(ParkingMap.YardGateX, yardTop), new Vector2(ParkingMap.YardGateX, ParkingMap.MainStreetZ));
        plan.KeepOut.Add(Footprint.Rect(ParkingMap.LotCenter, ParkingMap.LotSize + new Vector2(8f)));
        plan.KeepOut.Add(Footprint.Rect(ParkingMap.YardCenter, ParkingMap.YardSize + new Vector2(8f)));
        int shared = plan.KeepOut.Count;
        extend?.Invoke(plan);
        // the scene's own clear places (the levels' start views) keep the lot's lamps out too
        var clear = plan.KeepOut.GetRange(shared, plan.KeepOut.Count - shared);
        var built = WorldBuilder.Build(w, plan);
        var root = built.Root;

        var places = new SceneObject(w, "Places", root);
        Props.Pad(w, new Vector3(ParkingMap.LotCenter.X, 0f, ParkingMap.LotCenter.Y), ParkingMap.LotSize, 0f, Palette.AsphaltDark, places);
        Props.Pad(w, new Vector3(ParkingMap.YardCenter.X, 0f, ParkingMap.YardCenter.Y), ParkingMap.YardSize, 0f, Palette.Concrete, places);
        Walls(w, places, ParkingMap.LotCenter, ParkingMap.LotSize, ParkingMap.LotGateX, theme);
        Walls(w, places, ParkingMap.YardCenter, ParkingMap.YardSize, ParkingMap.YardGateX, theme);
        LotLamps(w, places, clear);
        Windsock(w, places, new Vector3(ParkingMap.YardCenter.X - ParkingMap.YardSize.X * 0.5f + 2f, 0f, ParkingMap.YardCenter.Y + ParkingMap.YardSize.Y * 0.5f - 2f));
        ParkingSign(w, places, new Vector3(ParkingMap.LotGateX + ParkingMap.GateGap * 0.5f + 2.5f, 0f, ParkingMap.LotCenter.Y + ParkingMap.LotSize.Y * 0.5f + 2f));
        return root;
    }

    /// <summary>Ground kept clear ahead of and behind a start, as wide as the follow camera's first view of the vehicle.</summary>
    public static Footprint StartView(LevelPose start)
    {
        const float ahead = 2f, behind = 11f, half = 3.2f;
        float yaw = start.Yaw * (MathF.PI / 180f);
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var centre = new Vector2(start.X, start.Z) + forward * ((ahead - behind) * 0.5f);
        return new Footprint(centre, new Vector2(half, (ahead + behind) * 0.5f), start.Yaw);
    }

    /// <summary>
    /// No street light, tree or house between a level's start and the camera behind it: a lamp post
    /// on the pavement there filled the view at the start and swept across it as the vehicle set off.
    /// </summary>
    internal static void KeepStartViewsClear(WorldPlan plan, IEnumerable<LevelPose> starts)
    {
        foreach (var s in starts) plan.KeepOut.Add(StartView(s));
    }

    /// <summary>A windsock on a pole in the yard's corner, turning a little with the wind.</summary>
    static void Windsock(World w, SceneObject parent, Vector3 at)
    {
        var pole = Props.Place(w, PropModels.Block(0.15f, 0.15f, 5f, Palette.Steel), at, 0f, parent, "Windsock");
        var sock = new SceneObject(w, "Sock", pole);
        sock.Transform.LocalPosition = new Vector3(0f, 4.7f, 0f);
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            b.Cone(new Vector3(0f, 0f, 0.35f + i * 0.5f), 0.32f - i * 0.05f, 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), i % 2 == 0 ? Palette.ConeOrange : Palette.White, 10);
        var r = sock.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Windsock");
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        sock.AddComponent<wind_rot>();
    }

    /// <summary>The car park's sign by its gate: a blue "P" board turning on its post.</summary>
    static void ParkingSign(World w, SceneObject parent, Vector3 at)
    {
        var post = Props.Place(w, PropModels.Block(0.2f, 0.2f, 3.2f, Palette.SteelDark), at, 0f, parent, "ParkingSign");
        var board = new SceneObject(w, "Board", post);
        board.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        var b = new MeshBuilder();
        MeshKit.Box(b, Vector3.Zero, new Vector3(1.4f, 1.4f, 0.12f), new Colour("#2f6fd0"));
        // the letter in white on both faces
        foreach (float z in stackalloc[] { -0.07f, 0.07f })
        {
            MeshKit.Box(b, new Vector3(-0.2f, 0f, z), new Vector3(0.18f, 1.0f, 0.02f), Palette.White);
            MeshKit.Box(b, new Vector3(0.05f, 0.41f, z), new Vector3(0.5f, 0.18f, 0.02f), Palette.White);
            MeshKit.Box(b, new Vector3(0.05f, 0.05f, z), new Vector3(0.5f, 0.18f, 0.02f), Palette.White);
            MeshKit.Box(b, new Vector3(0.28f, 0.23f, z), new Vector3(0.18f, 0.36f, 0.02f), Palette.White);
        }
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Parking sign");
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        board.AddComponent<Rotate>().Angle = new Vector3(0f, 1f, 0f);
    }

    /// <summary>A low wall round a place, open on its north side where the access road comes in.</summary>
    static void Walls(World w, SceneObject parent, Vector2 center, Vector2 size, float gateX, Material theme)
    {
        const float thick = 0.4f, high = 0.9f;
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        Wall(w, parent, new Vector2(center.X, center.Y - hz), size.X, thick, high, theme);
        Wall(w, parent, new Vector2(center.X - hx, center.Y), thick, size.Y, high, theme);
        Wall(w, parent, new Vector2(center.X + hx, center.Y), thick, size.Y, high, theme);
        float gapL = gateX - ParkingMap.GateGap * 0.5f, gapR = gateX + ParkingMap.GateGap * 0.5f;
        float left = center.X - hx, right = center.X + hx;
        Wall(w, parent, new Vector2((left + gapL) * 0.5f, center.Y + hz), gapL - left, thick, high, theme);
        Wall(w, parent, new Vector2((gapR + right) * 0.5f, center.Y + hz), right - gapR, thick, high, theme);
    }

    static void Wall(World w, SceneObject parent, Vector2 at, float width, float length, float height, Material theme)
    {
        var o = Props.Place(w, PropModels.Block(width, length, height, Colour.White), new Vector3(at.X, 0f, at.Y), 0f, parent, "Wall");
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = theme;
        o.Tag = Fail.HurdlesTag;
    }

    static void LotLamps(World w, SceneObject parent, List<Footprint> clear)
    {
        float hx = ParkingMap.LotSize.X * 0.5f - 1.2f, hz = ParkingMap.LotSize.Y * 0.5f - 1.2f;
        for (int i = 0; i < 4; i++)
        {
            float x = -hx + i * (2f * hx / 3f);
            // a lamp in or beside a start's view stood between the rider and the camera, or filled the camera's
            // side of the picture: it moves to the nearest place along the wall that is well clear (none: no lamp)
            if (ClearAlongWall(clear, x, -hz, hx) is not float at) continue;
            x = at;
            var south = Props.StreetLight(w, new Vector3(x, 0f, -hz), 0f, parent);
            south.Tag = Fail.HurdlesTag;
        }
    }

    /// <summary>How far a lot lamp keeps from a start's kept-clear view: the camera sits at its far end, where a pole this near still fills a side of the picture.</summary>
    public const float LampClearance = 6f;

    static float? ClearAlongWall(List<Footprint> clear, float x, float z, float reach)
    {
        for (int k = 0; k <= 60; k++)
            foreach (float c in new[] { x + k, x - k })
                if (MathF.Abs(c) <= reach && !InAny(clear, new Vector2(c, z), LampClearance)) return c;
        return null;
    }

    static bool InAny(List<Footprint> areas, Vector2 at, float margin)
    {
        foreach (var a in areas)
            if (a.Inflate(margin).Contains(at)) return true;
        return false;
    }
}
