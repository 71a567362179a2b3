namespace Talvero.Engine;

/// <summary>A scene: a name, a build index and the builder that fills the world with it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);

public sealed class SceneRegistry
{
    readonly List<SceneDefinition> _scenes = new();

    public IReadOnlyList<SceneDefinition> All => _scenes;

    public void Register(string name, int buildIndex, Action<World> build)
    {
        _scenes.RemoveAll(s => s.Name == name || s.BuildIndex == buildIndex);
        _scenes.Add(new SceneDefinition(name, buildIndex, build));
    }

    public SceneDefinition? ByName(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    public SceneDefinition? ByIndex(int index)
    {
        foreach (var s in _scenes) if (s.BuildIndex == index) return s;
        return null;
    }
}
