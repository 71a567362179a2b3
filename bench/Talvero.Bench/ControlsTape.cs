using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Bench;

/// <summary>
/// The controls the autopilot left on its vehicle, frame by frame. Played back in place of the
/// autopilot, they drive the same level with none of its planning: that play costs what the game
/// alone costs, and its fingerprint shows whether it went exactly the same way.
/// </summary>
sealed class ControlsTape
{
    readonly record struct Controls(float Throttle, float Brake, float Steer, bool Handbrake);

    readonly List<Controls> _frames = new(60 * 900);

    /// <summary>The frame of the play now running, set by the bench before each.</summary>
    public int Frame;

    public int Count => _frames.Count;

    /// <summary>Where everything stood at the end of the taped play.</summary>
    public ulong Fingerprint;

    /// <summary>After frame <see cref="Frame"/>: what the autopilot set in it.</summary>
    public void Record(DrivableVehicle v)
    {
        while (_frames.Count <= Frame) _frames.Add(default);
        _frames[Frame] = new Controls(v.Throttle, v.Brake, v.Steer, v.Handbrake);
    }

    internal void Apply(DrivableVehicle v)
    {
        var c = Frame < _frames.Count ? _frames[Frame] : default;
        v.UsePlayerInput = false;
        v.Throttle = c.Throttle;
        v.Brake = c.Brake;
        v.Steer = c.Steer;
        v.Handbrake = c.Handbrake;
    }

    /// <summary>Puts the tape on the vehicle where the autopilot would go, as it would (in a build scope).</summary>
    public ControlsReplay Attach(SceneObject vehicle)
    {
        ControlsReplay replay;
        using (vehicle.World.BeginBuild())
        {
            replay = vehicle.AddComponent<ControlsReplay>();
            replay.Tape = this;
        }
        return replay;
    }
}

/// <summary>Sets the taped controls in its frame tick, where the autopilot set them; lets go as the autopilot does.</summary>
sealed class ControlsReplay : Component
{
    public ControlsTape? Tape;

    DrivableVehicle? Driven => GetComponentInParent<DrivableVehicle>();

    protected override void FrameTick()
    {
        var v = Driven;
        if (v != null) Tape?.Apply(v);
    }

    protected override void OnDeactivated()
    {
        Driven?.HandBackToPlayer();
    }
}
