using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Carried by the first level: shows the engine button and holds the end camera.</summary>
public sealed class IstParking : Component
{
    [ThreadStatic] static IstParking? _instance;
    public static IstParking? Instance { get => _instance; set => _instance = value; }

    public SceneObject? EndCamera;

    protected override void OnCreated()
    {
        UiManager.instance?.EngineButton?.SetActive(true);
        _instance = this;
    }
}
