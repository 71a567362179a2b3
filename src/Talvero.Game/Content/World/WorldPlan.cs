using System.Numerics;

namespace Talvero.Game.Content;

/// <summary>What kind of buildings line the roads.</summary>
public enum DistrictStyle { Mixed, Residential, Industrial, Downtown, Rural }

/// <summary>A compact description of a world: roads, the places to keep clear, and how to dress it.</summary>
public sealed class WorldPlan
{
    public int Seed = 1;
    public RoadNetwork Roads = new();
    /// <summary>Level goals, depots, parking lots: nothing is placed on them.</summary>
    public List<Footprint> KeepOut = new();
    public DistrictStyle Style = DistrictStyle.Mixed;

    /// <summary>Flat ground kept around the roads; hills start beyond it.</summary>
    public float PlayMargin = 60f;
    /// <summary>Ground beyond the play area, rising into hills, so the fog hides the world's edge.</summary>
    public float TerrainMargin = 260f;
    public float HillHeight = 30f;
    /// <summary>Overrides the play area (otherwise the roads' box plus <see cref="PlayMargin"/>).</summary>
    public Vector2? PlayMin;
    public Vector2? PlayMax;

    public bool Buildings = true;
    public bool StreetLights = true;
    public bool Trees = true;
    public bool Fences = true;
    public bool GroundDetail = true;
    public float StreetLightSpacing = 30f;
    /// <summary>Scales how many trees are scattered.</summary>
    public float TreeDensity = 1f;

    public (Vector2 Min, Vector2 Max) PlayArea
    {
        get
        {
            var (min, max) = Roads.Segments.Count > 0 ? Roads.Extent : (new Vector2(-50f), new Vector2(50f));
            var pad = new Vector2(PlayMargin);
            return (PlayMin ?? min - pad, PlayMax ?? max + pad);
        }
    }
}
