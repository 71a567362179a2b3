using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The engine note of the vehicle the player drives, rising with the speed, and the reversing
/// beep of a truck while it backs up. Pitch and level follow throttle and speed through a short
/// lag, so a pressed pedal swells the note instead of jumping it.
/// </summary>
public sealed class VehicleSound : Component
{
    public AudioSource? Engine;
    public AudioSource? ReverseBeep;
    /// <summary>Pitch at a standstill and how much the top speed adds.</summary>
    public float IdlePitch = 0.6f;
    public float PitchRange = 1.3f;
    public float EngineVolume = 0.5f;
    /// <summary>Seconds the note takes to cover most of a change (a first-order lag).</summary>
    public float PitchLag = 0.3f;

    float _pitch = -1f, _level;

    // each made once; MakeAhead starts one on a worker before any vehicle asks
    static readonly Lazy<Task<AudioClip>> CarEngine = new(() => Task.Run(() => Synth.EngineLoop(70f, [1f, 0.6f, 0.35f, 0.2f, 0.1f], pulse: 0.25f, name: "car-engine")));
    static readonly Lazy<Task<AudioClip>> TruckEngine = new(() => Task.Run(() => Synth.EngineLoop(44f, [1f, 0.75f, 0.5f, 0.35f, 0.2f, 0.12f, 0.08f], pulse: 0.45f, name: "truck-engine")));
    static readonly Lazy<Task<AudioClip>> BikeEngine = new(() => Task.Run(() => Synth.EngineLoop(96f, [0.5f, 0.8f, 0.45f, 0.35f, 0.25f, 0.15f], pulse: 0.2f, name: "bike-engine")));
    static readonly Lazy<Task<AudioClip>> Beep = new(() => Task.Run(() => Synth.ReversingBeep()));

    DrivableVehicle? _vehicle;

    /// <summary>A deep diesel throb for trucks, a mid hum for cars, a high rasp for bikes; each made once, each a seamless loop.</summary>
    public static AudioClip EngineClip(VehicleKind kind) => EngineLoopOf(kind).Value.GetAwaiter().GetResult();

    public static AudioClip BeepClip => Beep.Value.GetAwaiter().GetResult();

    static Lazy<Task<AudioClip>> EngineLoopOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Bike => BikeEngine,
        VehicleKind.Car => CarEngine,
        _ => TruckEngine,
    };

    /// <summary>
    /// Starts making a kind's engine loop and the reversing beep on workers, so that a vehicle
    /// built a little later (at a level's start) finds them made rather than making them itself.
    /// </summary>
    public static void MakeAhead(VehicleKind kind)
    {
        _ = EngineLoopOf(kind).Value;
        _ = Beep.Value;
    }

    /// <summary>The note the engine settles on at a share of top speed and a throttle.</summary>
    public float EnginePitch(float speedFraction, float throttle) => IdlePitch + PitchRange * speedFraction + 0.1f * throttle;

    /// <summary>The share of a change a first-order lag of <paramref name="lag"/> seconds covers in <paramref name="dt"/>.</summary>
    public static float Follow(float dt, float lag) => lag <= 0f ? 1f : 1f - MathF.Exp(-dt / lag);

    protected override void OnCreated() => _vehicle = GetComponent<DrivableVehicle>();

    protected override void FrameTick()
    {
        var v = _vehicle;
        if (v == null || v.Destroyed) return;
        var engine = Engine;
        if (engine != null)
        {
            bool on = v.engineRunning && v.IsPlayerDriven && !v.IsFrozen;
            if (on && !engine.IsPlaying) { engine.Play(); _pitch = -1f; }
            else if (!on && engine.IsPlaying) engine.Stop();
            if (on)
            {
                float top = v.Spec.TopSpeed;
                float fraction = top > 0f ? Math.Clamp(MathF.Abs(v.ForwardSpeed) / top, 0f, 1f) : 0f;
                float pitch = EnginePitch(fraction, v.Throttle);
                float level = EngineVolume * (0.7f + 0.3f * v.Throttle);
                if (_pitch < 0f) { _pitch = pitch; _level = level; }
                else
                {
                    float k = Follow(World.Clock.UnscaledDeltaTime, PitchLag);
                    _pitch += (pitch - _pitch) * k;
                    _level += (level - _level) * k;
                }
                engine.Pitch = _pitch;
                engine.Volume = _level;
            }
        }
        var beep = ReverseBeep;
        if (beep != null)
        {
            bool reversing = v.Gear == Gear.Reverse && v.engineRunning && !v.IsFrozen;
            if (reversing && !beep.IsPlaying) beep.Play();
            else if (!reversing && beep.IsPlaying) beep.Stop();
        }
    }
}
