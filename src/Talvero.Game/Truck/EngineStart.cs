using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// On the engine button: while the button is shown the player's truck waits with its engine off
/// (a truck placed after the button came up is switched off as it arrives); a press starts it with
/// the starter's sound, and the dashboard lamp follows the engine.
/// </summary>
public sealed class EngineStart : Component
{
    /// <summary>The starter cranking, played on the press.</summary>
    public AudioSource? Starter;

    bool _waiting;
    DrivableVehicle? _switchedOff;

    public bool Waiting => _waiting;

    protected override void OnActivated()
    {
        _waiting = true;
        _switchedOff = null;
        HoldEngine();
    }

    protected override void OnDeactivated() => _waiting = false;

    protected override void FrameTick() => HoldEngine();

    /// <summary>While the button waits, the truck the player drives now keeps its engine off (once: the press or a swap may start it).</summary>
    public void HoldEngine()
    {
        if (!_waiting) return;
        var v = VehicleSceneManager.Of(World).ActivePlayerVehicle;
        if (v == null || v == _switchedOff) return;
        v.engineRunning = false;
        _switchedOff = v;
    }

    /// <summary>The button's press: the engine of the truck the player drives starts.</summary>
    public void StartEngine()
    {
        _waiting = false;
        var v = VehicleSceneManager.Of(World).ActivePlayerVehicle;
        if (v == null) return;
        v.engineRunning = true;
        Starter?.Play();
    }
}
