using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The engine note of the vehicle the player drives, rising with the speed, and the reversing
/// beep of a truck while it backs up.
/// </summary>
public sealed class VehicleSound : Component
{
    public AudioSource? Engine;
    public AudioSource? ReverseBeep;
    /// <summary>Pitch at a standstill and how much the top speed adds.</summary>
    public float IdlePitch = 0.6f;
    public float PitchRange = 1.3f;
    public float EngineVolume = 0.35f;

    static AudioClip? _carEngine;
    static AudioClip? _truckEngine;
    static AudioClip? _bikeEngine;
    static AudioClip? _beep;

    DrivableVehicle? _vehicle;

    /// <summary>A low saw hum for trucks, a higher buzz for cars and bikes; each made once.</summary>
    public static AudioClip EngineClip(VehicleKind kind) => kind switch
    {
        VehicleKind.Bike => _bikeEngine ??= Synth.Tone(92f, 1f, Waveform.Square, new Envelope(0f, 0f, 1f, 0f), name: "bike-engine"),
        VehicleKind.Car => _carEngine ??= Synth.Tone(70f, 1f, Waveform.Saw, new Envelope(0f, 0f, 1f, 0f), name: "car-engine"),
        _ => _truckEngine ??= Synth.Tone(45f, 1f, Waveform.Saw, new Envelope(0f, 0f, 1f, 0f), name: "truck-engine"),
    };

    public static AudioClip BeepClip => _beep ??= Synth.ReversingBeep();

    protected override void OnCreated() => _vehicle = GetComponent<DrivableVehicle>();

    protected override void FrameTick()
    {
        var v = _vehicle;
        if (v == null || v.Destroyed) return;
        var engine = Engine;
        if (engine != null)
        {
            bool on = v.engineRunning && v.IsPlayerDriven && !v.IsFrozen;
            if (on && !engine.IsPlaying) engine.Play();
            else if (!on && engine.IsPlaying) engine.Stop();
            if (on)
            {
                float top = v.Spec.TopSpeed;
                float fraction = top > 0f ? Math.Clamp(MathF.Abs(v.ForwardSpeed) / top, 0f, 1f) : 0f;
                engine.Pitch = IdlePitch + PitchRange * fraction + 0.15f * v.Throttle;
                engine.Volume = EngineVolume * (0.7f + 0.3f * v.Throttle);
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
