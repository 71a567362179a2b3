using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Carried by the first level: shows the engine button and holds the end camera.</summary>
public sealed class IstParking : Component
{
    static readonly WorldSlot<IstParking> _instance = new();
    public static IstParking? Instance { get => _instance.Value; set => _instance.Value = value; }

    public SceneObject? EndCamera;

    protected override void OnCreated()
    {
        UiManager.instance?.EngineButton?.SetActive(true);
        _instance.Value = this;
    }
}
