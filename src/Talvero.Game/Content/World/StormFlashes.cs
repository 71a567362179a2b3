using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>Lightning: every few seconds the sky's ambient and sun light flare twice, briefly.</summary>
public class StormFlashes : Component
{
    public float MinInterval = 5f;
    public float MaxInterval = 13f;
    public int Seed = 7;
    /// <summary>How much light a flash adds to the ambient colour.</summary>
    public float Strength = 0.9f;

    Random? _rng;
    float _wait;
    float _flashTime = -1f;
    Colour _ambient;
    float _sun;
    bool _lit;

    /// <summary>Rolls after each flash, a second or two later as from a storm a few hundred metres off.</summary>
    public AudioSource? Thunder;

    /// <summary>Flashes so far (for tests and sound cues).</summary>
    public int Flashes { get; private set; }

    /// <summary>True while a flash is lighting the world.</summary>
    public bool IsFlashing => _lit;

    protected override void OnCreated() => _thunder = PlayThunder;

    protected override void OnActivated()
    {
        _rng ??= new Random(Seed);
        _wait = Next();
        _flashTime = -1f;
    }

    float Next() => MinInterval + (float)_rng!.NextDouble() * MathF.Max(0f, MaxInterval - MinInterval);

    protected override void FrameTick()
    {
        float dt = World.Clock.DeltaTime;
        if (_flashTime < 0f)
        {
            _wait -= dt;
            if (_wait > 0f) return;
            _flashTime = 0f;
            Flashes++;
            if (Thunder != null) Invoke(_thunder ??= PlayThunder, 0.6f + (float)_rng!.NextDouble() * 1.8f);
        }
        _flashTime += dt;
        // two flares: 0..0.08 s and 0.18..0.26 s
        bool on = _flashTime < 0.08f || (_flashTime >= 0.18f && _flashTime < 0.26f);
        Set(on);
        if (_flashTime >= 0.26f)
        {
            Set(false);
            _flashTime = -1f;
            _wait = Next();
        }
    }

    Action? _thunder;

    void PlayThunder() => Thunder?.Play();

    void Set(bool on)
    {
        if (on == _lit) return;
        var sky = World.Sky;
        if (on)
        {
            _ambient = sky.AmbientColour;
            _sun = sky.SunIntensity;
            sky.AmbientColour = _ambient + new Colour(Strength, Strength, Strength * 1.05f, 0f);
            sky.SunIntensity = _sun + Strength;
        }
        else
        {
            sky.AmbientColour = _ambient;
            sky.SunIntensity = _sun;
        }
        _lit = on;
    }

    protected override void OnDeactivated() => Set(false);
    protected override void OnDestroyed() => Set(false);
}
