using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

/// <summary>
/// Collects world geometry per surface and turns it into a few static renderers, so the whole
/// environment draws in a handful of calls. Meshes are cut before they outgrow short indices.
/// </summary>
public sealed class StaticBatch
{
    const int MaxVertices = 60000;
    readonly World _world;
    readonly SceneObject _parent;
    readonly MeshBuilder[] _builders = { new(), new(), new(), new() };
    int _pieces;

    public StaticBatch(World world, SceneObject parent)
    {
        _world = world;
        _parent = parent;
    }

    public MeshBuilder this[Surface surface]
    {
        get
        {
            var b = _builders[(int)surface];
            if (b.VertexCount > MaxVertices) Flush(surface);
            return _builders[(int)surface];
        }
    }

    public int Renderers => _pieces;

    /// <summary>Told of each merged piece as it is made (name, surface, mesh), for builders that keep them.</summary>
    public Action<string, Surface, Mesh>? Flushed;

    void Flush(Surface surface)
    {
        var b = _builders[(int)surface];
        if (b.VertexCount == 0) return;
        string name = _parent.Name + " " + surface + " " + _pieces;
        var mesh = b.Build(name);
        Renderer(_world, _parent, name, surface, mesh);
        Flushed?.Invoke(name, surface, mesh);
        _pieces++;
        _builders[(int)surface] = new MeshBuilder();
    }

    /// <summary>One static renderer of a merged piece, as a batch makes it.</summary>
    public static SceneObject Renderer(World world, SceneObject parent, string name, Surface surface, Mesh mesh)
    {
        var o = new SceneObject(world, name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = WorldMaterials.Of(world)[surface];
        r.Static = true;
        return o;
    }

    public void Finish()
    {
        for (int i = 0; i < _builders.Length; i++) Flush((Surface)i);
    }
}
