using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

/// <summary>
/// The bike transport town: the parking modes' streets, car park and yard (<see cref="ParkingMap"/>)
/// with a ring of back streets round them and the police station on the south street, so the
/// patrol runs have their own routes. Level files of the mode are written against these.
/// </summary>
public static class BikeTownMap
{
    /// <summary>The south street runs east-west along this z from the west street to the side street.</summary>
    public const float SouthStreetZ = -90f;
    /// <summary>The west street runs north-south along this x from the main street to the south street.</summary>
    public const float WestStreetX = -175f;

    /// <summary>The station's forecourt south of the south street, reached by its own access road at <see cref="StationGateX"/>.</summary>
    public static readonly Vector2 ForecourtCenter = new(-40f, -114f), ForecourtSize = new(56f, 20f);
    public const float StationGateX = -40f;

    /// <summary>Adds the back streets and keeps the station's ground clear of the town's buildings.</summary>
    public static void Extend(WorldPlan plan)
    {
        var r = plan.Roads;
        r.Path(new Vector2(WestStreetX, ParkingMap.MainStreetZ), new Vector2(WestStreetX, SouthStreetZ), new Vector2(ParkingMap.SideStreetX, SouthStreetZ));
        float top = ForecourtCenter.Y + ForecourtSize.Y * 0.5f;
        r.Road(new Vector2(StationGateX, SouthStreetZ), new Vector2(StationGateX, top));
        plan.KeepOut.Add(Footprint.Rect(ForecourtCenter + new Vector2(0f, -8f), ForecourtSize + new Vector2(8f, 24f)));
    }

    /// <summary>The forecourt and the station building behind it, its front to the street.</summary>
    public static SceneObject Station(World w)
    {
        var root = new SceneObject(w, "PoliceStation");
        Props.Pad(w, new Vector3(ForecourtCenter.X, 0f, ForecourtCenter.Y), ForecourtSize, 0f, Palette.AsphaltDark, root);
        var shape = new BuildingShape(BuildingKind.Office, 34f, 12f, 3, new Colour("#dfe5ec"), new Colour("#5b6b82"), 17);
        float back = ForecourtCenter.Y - ForecourtSize.Y * 0.5f - 1f - shape.Depth * 0.5f;
        var house = Props.Building(w, shape, new Vector3(ForecourtCenter.X, 0f, back), 0f, root);
        house.Name = "StationBuilding";
        // a blue band over the entrance says which building it is
        var band = Props.Place(w, PropModels.Block(shape.Width + 0.2f, 0.3f, 0.9f, new Colour("#1f4fa8")), new Vector3(ForecourtCenter.X, 3.4f, back + shape.Depth * 0.5f), 0f, root, "StationBand");
        foreach (var c in band.GetComponentsInChildren<BoxCollider>(includeInactive: true)) c.Enabled = false;
        return root;
    }
}
