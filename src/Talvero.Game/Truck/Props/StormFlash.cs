/*
 * Counts down to the next flash, adds to the sky's sun intensity while one lasts, and puts the
 * saved intensity back afterwards and on deactivation.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Lightning while the storm is on: the sky flares for a moment now and then, with thunder after.</summary>
public sealed class StormFlash : Component
{
    public float MinGap = 5f;
    public float MaxGap = 11f;
    public AudioSource? ThunderSound;
    float _next;
    float _flash;
    float _baseIntensity = -1f;

    protected override void OnActivated()
    {
        _next = MinGap * 0.5f;
        _flash = 0f;
    }

    protected override void FrameTick()
    {
        var sky = World.Sky;
        // Negative means not yet read: the intensity is taken once per activation, before a flash
        // raises it.
        if (_baseIntensity < 0f) _baseIntensity = sky.SunIntensity;
        float dt = World.Clock.DeltaTime;
        _next -= dt;
        if (_next <= 0f)
        {
            _flash = 0.25f;
            _next = MinGap + (MaxGap - MinGap) * (float)World.Random.NextDouble();
            Invoke(Thunder, 0.8f);
        }
        if (_flash > 0f)
        {
            _flash -= dt;
            // Bright for about the first 0.13 s of the 0.25, then a dimmer tail.
            sky.SunIntensity = _baseIntensity + (_flash > 0.12f ? 1.6f : 0.6f);
        }
        else sky.SunIntensity = _baseIntensity;
    }

    protected override void OnDeactivated()
    {
        if (_baseIntensity >= 0f) World.Sky.SunIntensity = _baseIntensity;
        // Forces a fresh reading after the next activation.
        _baseIntensity = -1f;
    }

    void Thunder() => ThunderSound?.Play();
}
