namespace Talvero.Engine;

/// <summary>A scene: a name, a build index and the builder that fills the world with it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);

public sealed class SceneRegistry
{
    readonly List<SceneDefinition> _scenes = new();

    public IReadOnlyList<SceneDefinition> All => _scenes;

    /// <summary>Adds a scene; registering a name again replaces it, but two scenes never share a build index.</summary>
    public void Register(string name, int buildIndex, Action<World> build)
    {
        foreach (var s in _scenes)
            if (s.BuildIndex == buildIndex && s.Name != name)
                throw new InvalidOperationException($"Build index {buildIndex} is taken by \"{s.Name}\"; \"{name}\" needs another.");
        _scenes.RemoveAll(s => s.Name == name);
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
