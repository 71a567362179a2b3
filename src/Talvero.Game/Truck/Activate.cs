using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Reveals the next checkpoint of the chain when its own checkpoint goes.</summary>
public sealed class Activate : Component
{
    public SceneObject? checkPoint;
    public bool isLast;

    protected override void OnDeactivated()
    {
        if (!isLast && checkPoint != null && !checkPoint.IsDestroyed) checkPoint.SetActive(true);
    }
}
