using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public enum PlacedKind { Building, Tree, StreetLight, Fence, Bush, Rock, Grass }

/// <summary>Something the dressing put down, with the ground it takes.</summary>
public readonly record struct PlacedProp(PlacedKind Kind, Footprint Footprint);

/// <summary>What <see cref="WorldBuilder"/> made.</summary>
public sealed class BuiltWorld
{
    public SceneObject Root { get; internal set; } = null!;
    public List<PlacedProp> Placed { get; } = new();
    public int RendererCount { get; internal set; }
    public int ColliderCount { get; internal set; }
    public int VertexCount { get; internal set; }
    public int LampCount { get; internal set; }
    public Vector2 PlayMin { get; internal set; }
    public Vector2 PlayMax { get; internal set; }

    /// <summary>Ground height of the terrain at a point (0 over the play area).</summary>
    public Func<Vector2, float> HeightAt { get; internal set; } = _ => 0f;

    public int Count(PlacedKind kind)
    {
        int n = 0;
        foreach (var p in Placed) if (p.Kind == kind) n++;
        return n;
    }
}
