using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Reveals the next checkpoint of the chain when its own checkpoint goes.</summary>
public sealed class Activate : Component
{
    public SceneObject? checkPoint;
    public bool isLast;

    protected override void OnCreated() => _reveal = Reveal;

    // on the frame after its own went: the pass's frame has the contact, the sound and the old ring to switch off
    protected override void OnDeactivated()
    {
        if (!isLast && checkPoint != null) Invoke(_reveal ??= Reveal, 0f);
    }

    Action? _reveal;

    void Reveal()
    {
        if (checkPoint != null && !checkPoint.IsDestroyed) checkPoint.SetActive(true);
    }
}
