using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class ParkingScene
{
    /// <summary>The streets, the car park and the yard, dressed by the world builder around them.</summary>
    static SceneObject BuildWorld(World w, Material theme)
    {
        var plan = new WorldPlan { Seed = 23, Style = DistrictStyle.Downtown, TreeDensity = 0.7f };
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
        var built = WorldBuilder.Build(w, plan);
        var root = built.Root;

        var places = new SceneObject(w, "Places", root);
        Props.Pad(w, new Vector3(ParkingMap.LotCenter.X, 0f, ParkingMap.LotCenter.Y), ParkingMap.LotSize, 0f, Palette.AsphaltDark, places);
        Props.Pad(w, new Vector3(ParkingMap.YardCenter.X, 0f, ParkingMap.YardCenter.Y), ParkingMap.YardSize, 0f, Palette.Concrete, places);
        Walls(w, places, ParkingMap.LotCenter, ParkingMap.LotSize, ParkingMap.LotGateX, theme);
        Walls(w, places, ParkingMap.YardCenter, ParkingMap.YardSize, ParkingMap.YardGateX, theme);
        LotLamps(w, places);
        return root;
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

    static void LotLamps(World w, SceneObject parent)
    {
        float hx = ParkingMap.LotSize.X * 0.5f - 1.2f, hz = ParkingMap.LotSize.Y * 0.5f - 1.2f;
        for (int i = 0; i < 4; i++)
        {
            float x = -hx + i * (2f * hx / 3f);
            var south = Props.StreetLight(w, new Vector3(x, 0f, -hz), 0f, parent);
            south.Tag = Fail.HurdlesTag;
        }
    }
}
