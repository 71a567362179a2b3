/*
 * Runs one timer from activation: negative while the delay lasts, with the scale at zero, then
 * driving both the pop and the upward drift from the home position.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A coin of the burst: pops in after a short delay and drifts up while shown.</summary>
public sealed class CoinFly : Component
{
    public float Delay;
    float _t;
    Vector2 _home;
    UiRect? _rect;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    protected override void OnActivated()
    {
        _t = -Delay;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void FrameTick()
    {
        _t += World.Clock.DeltaTime;
        if (_t < 0f || _rect == null) return;
        float pop = MathF.Min(_t / 0.25f, 1f);
        // Grows to 1.2 at 0.25 s, then eases back to 1 by 0.5 s; at 0.375 s it is 1.1.
        float s = pop < 1f ? pop * 1.2f : 1f + 0.2f * MathF.Max(0f, 1f - (_t - 0.25f) * 4f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        _rect.AnchoredPosition = _home + new Vector2(0f, _t * 40f);
    }
}
