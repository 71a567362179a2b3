using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// A prop's geometry, one mesh per surface it uses (most use only <see cref="Surface.Solid"/>).
/// Cached models are shared: clone a mesh before editing it.
/// </summary>
public sealed class PropModel
{
    readonly Mesh?[] _meshes = new Mesh?[4];

    public PropModel(string name) => Name = name;

    public string Name { get; }

    /// <summary>Solid volumes a vehicle could hit, in the model's space.</summary>
    public List<ColliderBox> Colliders { get; } = new();

    public PropModel Collide(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        Colliders.Add(new ColliderBox(center, size, yawDegrees));
        return this;
    }

    /// <summary>Volumes that hide the view but stop nothing (a tree's canopy), in the model's space.</summary>
    public List<ColliderBox> ViewBlocks { get; } = new();

    public PropModel BlockView(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        ViewBlocks.Add(new ColliderBox(center, size, yawDegrees));
        return this;
    }

    /// <summary>
    /// A plainer look of the same prop, surface by surface, drawn once the camera is at least
    /// <see cref="FarDistance"/> away; null: the prop always looks the same. Its own far look,
    /// if any, is drawn from its own (greater) distance on.
    /// </summary>
    public PropModel? Far { get; private set; }

    public float FarDistance { get; private set; }

    /// <summary>True when the model is not drawn at all from <see cref="FarDistance"/> on (its far look is empty).</summary>
    public bool HiddenFar => Far != null && Far.VertexCount == 0;

    /// <summary>Leaves the model out past <paramref name="distance"/>, where it is under a pixel across (small ground detail).</summary>
    public PropModel HideFrom(float distance) => FarLook(new PropModel(Name + " (hidden)"), distance);

    /// <summary>Gives the model its look from afar (see <see cref="Far"/>).</summary>
    public PropModel FarLook(PropModel far, float distance)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(distance);
        Far = far;
        FarDistance = distance;
        return this;
    }

    public Mesh? this[Surface surface]
    {
        get => _meshes[(int)surface];
        set => _meshes[(int)surface] = value;
    }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var m in _meshes) n += m?.VertexCount ?? 0;
            return n;
        }
    }

    /// <summary>Builds a model from one builder per surface (empty builders are left out).</summary>
    public static PropModel From(string name, MeshBuilder solid, MeshBuilder? windows = null, MeshBuilder? glow = null, MeshBuilder? ground = null)
    {
        var m = new PropModel(name);
        if (solid.VertexCount > 0) m[Surface.Solid] = solid.Build(name);
        if (windows is { VertexCount: > 0 }) m[Surface.Windows] = windows.Build(name + " windows");
        if (glow is { VertexCount: > 0 }) m[Surface.Glow] = glow.Build(name + " glow");
        if (ground is { VertexCount: > 0 }) m[Surface.Ground] = ground.Build(name + " ground");
        return m;
    }
}
