using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// An effect switched on by game code: bursts its particles when shown and hides itself
/// again after <see cref="Seconds"/>, so the next switch-on shows it anew.
/// </summary>
public sealed class EffectBurst : Component
{
    public float Seconds = 1.2f;
    public int Particles = 40;

    protected override void OnActivated()
    {
        GetComponent<ParticleEmitter>()?.Emit(Particles);
        Invoke(_hide ??= Hide, Seconds);
    }

    Action? _hide;

    void Hide() => Object.SetActive(false);
}
