namespace Talvero.Engine;

/// <summary>
/// What a world currently shows: the drawing components of active objects that are
/// enabled. Hosts walk these lists every frame; static renderers are kept apart so that a
/// host can merge them and only re-merge when <see cref="StaticVersion"/> moves.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> _dynamic = new();
    readonly List<MeshRenderer> _static = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<ParticleEmitter> _emitters = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<RainVolume> _rain = new();

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<RainVolume> Rain => _rain;

    /// <summary>
    /// False in a headless run that nobody watches (a batch simulation): emitters with a seed of
    /// their own then leave their particles as they are, since only a screen would see them.
    /// Emitters that draw on the world's random source keep running, so the game's draws are the same.
    /// </summary>
    public bool SimulateParticles { get; set; } = true;

    /// <summary>Moves whenever the set of static renderers, or the mesh or material of one, changes.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Asks hosts to merge the static renderers again (after moving one, say).</summary>
    public void MarkStaticChanged() => StaticVersion++;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistrySlot >= 0) return;
        var list = r.Static ? _static : _dynamic;
        r.RegistrySlot = list.Count;
        r.RegisteredStatic = r.Static;
        list.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.RegistrySlot < 0) return;
        var list = r.RegisteredStatic ? _static : _dynamic;
        int slot = r.RegistrySlot;
        int last = list.Count - 1;
        if (slot <= last && list[slot] == r)
        {
            // swap with the last one: order does not matter, removal must stay cheap on scene unload
            list[slot] = list[last];
            list[slot].RegistrySlot = slot;
            list.RemoveAt(last);
        }
        r.RegistrySlot = -1;
        if (r.RegisteredStatic) StaticVersion++;
    }

    internal void Add(Camera c) { if (!ReferenceLists.Contains(_cameras, c)) _cameras.Add(c); }
    internal void Remove(Camera c) => ReferenceLists.Remove(_cameras, c);
    internal void Add(Light l) { if (!ReferenceLists.Contains(_lights, l)) _lights.Add(l); }
    internal void Remove(Light l) => ReferenceLists.Remove(_lights, l);
    internal void Add(ParticleEmitter e) { if (!ReferenceLists.Contains(_emitters, e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => ReferenceLists.Remove(_emitters, e);
    internal void Add(LineRenderer l) { if (!ReferenceLists.Contains(_lines, l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => ReferenceLists.Remove(_lines, l);
    internal void Add(RainVolume r) { if (!ReferenceLists.Contains(_rain, r)) _rain.Add(r); }
    internal void Remove(RainVolume r) => ReferenceLists.Remove(_rain, r);

    /// <summary>The camera that draws: the highest depth wins, and on a tie the one switched on last.</summary>
    public Camera? DrawingCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (best == null || _cameras[i].Depth >= best.Depth) best = _cameras[i];
            return best;
        }
    }
}
