using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A level's holder in a scene that lists all its levels: the content is made the first time
/// the holder is switched on, so a scene of fifty levels builds only the one that is played.
/// </summary>
public sealed class LevelOnDemand : Component
{
    public Action<SceneObject>? Build;
    public bool Built { get; private set; }

    protected override void OnActivated()
    {
        if (Built || Build == null) return;
        Built = true;
        using (World.BeginBuild()) Build(Object);
    }
}
