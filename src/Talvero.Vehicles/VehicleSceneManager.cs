using System.Runtime.CompilerServices;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The driving package's own state for one world, kept across scene loads: which vehicle the player
/// drives, which camera follows it, the handling preset, and the player's merged driving input.
/// </summary>
public sealed class VehicleSceneManager
{
    static readonly ConditionalWeakTable<World, VehicleSceneManager> Managers = new();

    readonly World _world;
    readonly List<DrivingControls> _controls = new();
    VehicleController? _active;

    VehicleSceneManager(World world) => _world = world;

    public static VehicleSceneManager Of(World world) => Managers.GetValue(world, static w => new VehicleSceneManager(w));

    public World World => _world;

    /// <summary>The vehicle that receives the player's driving input; null leaves the slot empty.</summary>
    public VehicleController? ActivePlayerVehicle
    {
        get => _active != null && !_active.Destroyed ? _active : null;
        set => _active = value;
    }

    public void SetActivePlayerVehicle(VehicleController? vehicle) => ActivePlayerVehicle = vehicle;

    /// <summary>The follow camera activated last.</summary>
    public FollowCamera? ActiveCamera { get; set; }

    /// <summary>The bike chase camera activated last.</summary>
    public ChaseCamera? ActiveChaseCamera { get; set; }

    /// <summary>A bike given to the player by code when no chase camera rides one.</summary>
    public BikeController? ActiveBike { get; set; }

    /// <summary>The bike the player rides: the target of the active chase camera, else <see cref="ActiveBike"/>.</summary>
    public BikeController? RiddenBike
    {
        get
        {
            var chase = ActiveChaseCamera;
            if (chase != null && !chase.Destroyed && chase.IsActiveAndEnabled && chase.target != null && !chase.target.IsDestroyed)
            {
                var bike = chase.target.GetComponent<BikeController>();
                if (bike != null) return bike;
            }
            var b = ActiveBike;
            return b != null && !b.Destroyed ? b : null;
        }
    }

    /// <summary>The package's behaviour-type setting: 0 simulator, 1 arcade, 2 semi-arcade.</summary>
    public int BehaviourType { get; set; } = HandlingPreset.Simulator;

    public HandlingPreset Preset => HandlingPreset.For(BehaviourType);

    /// <summary>Stands the vehicle upright on its heading, 3 units higher.</summary>
    public void ResetVehicle(DrivableVehicle? vehicle) => vehicle?.Reset();

    /// <summary>The vehicle or bike the player drives now (a car or truck first).</summary>
    public DrivableVehicle? PlayerDrivable => (DrivableVehicle?)ActivePlayerVehicle ?? RiddenBike;

    // ---- input -----------------------------------------------------------------------

    internal void AddControls(DrivingControls c)
    {
        if (!_controls.Contains(c)) _controls.Add(c);
    }

    internal void RemoveControls(DrivingControls c) => _controls.Remove(c);

    /// <summary>Whether driving is in the player's hands: the scene has no driving controls, or one of them is shown.</summary>
    public bool DrivingInHand
    {
        get
        {
            bool any = false;
            for (int i = _controls.Count - 1; i >= 0; i--)
            {
                var c = _controls[i];
                if (c.Destroyed) { _controls.RemoveAt(i); continue; }
                if (c.IsActiveAndEnabled) return true;
                any = true;
            }
            return !any;
        }
    }

    /// <summary>
    /// Keyboard and gamepad input plus the held on-screen buttons. Once a scene has driving controls,
    /// the keys too act only while one of them is shown, as the on-screen buttons do.
    /// </summary>
    public DrivingInput PlayerInput
    {
        get
        {
            bool anyControls = false, anyShown = false;
            float throttle = 0f, brake = 0f, steer = 0f;
            bool handbrake = false, buttonSteer = false;
            for (int i = _controls.Count - 1; i >= 0; i--)
            {
                var c = _controls[i];
                if (c.Destroyed) { _controls.RemoveAt(i); continue; }
                anyControls = true;
                if (!c.IsActiveAndEnabled) continue;
                anyShown = true;
                throttle += c.ThrottleHeld ? 1f : 0f;
                brake += c.BrakeHeld ? 1f : 0f;
                steer += (c.RightHeld ? 1f : 0f) - (c.LeftHeld ? 1f : 0f);
                buttonSteer |= c.RightHeld || c.LeftHeld;
                handbrake |= c.HandbrakeHeld;
            }
            var keys = _world.Input;
            // the horn, lamps and map keys too only while driving is in the player's hands (not paused, not in a cut-scene)
            bool driving = !anyControls || anyShown;
            if (driving)
            {
                throttle += keys.Throttle;
                brake += keys.Brake;
                steer += keys.Steer;
                handbrake |= keys.Handbrake;
            }
            return new DrivingInput
            {
                Throttle = Math.Clamp(throttle, 0f, 1f),
                Brake = Math.Clamp(brake, 0f, 1f),
                Steer = Math.Clamp(steer, -1f, 1f),
                // a held button is all or nothing, whatever a stick adds to it
                SteerAnalog = driving && keys.SteerAnalog && !buttonSteer,
                Handbrake = handbrake,
                PausePressed = keys.PausePressed,
                ResetPressed = keys.ResetPressed,
                CameraPressed = keys.CameraPressed,
                EnginePressed = keys.EnginePressed,
                HornHeld = driving && keys.HornHeld,
                HeadlightsPressed = driving && keys.HeadlightsPressed,
                IndicateLeftPressed = driving && keys.IndicateLeftPressed,
                IndicateRightPressed = driving && keys.IndicateRightPressed,
                HazardsPressed = driving && keys.HazardsPressed,
                MapPressed = driving && keys.MapPressed,
            };
        }
    }
}
