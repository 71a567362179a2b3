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

    void Flush(Surface surface)
    {
        var b = _builders[(int)surface];
        if (b.VertexCount == 0) return;
        var o = new SceneObject(_world, _parent.Name + " " + surface + " " + _pieces, _parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(o.Name);
        r.SharedMaterial = WorldMaterials.Of(_world)[surface];
        r.Static = true;
        _pieces++;
        _builders[(int)surface] = new MeshBuilder();
    }

    public void Finish()
    {
        for (int i = 0; i < _builders.Length; i++) Flush((Surface)i);
    }
}
