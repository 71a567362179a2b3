using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests;

/// <summary>A flat empty scene in the headless host, with vehicles placed by the factory.</summary>
sealed class DriveRig : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public VehicleSceneManager Manager => VehicleSceneManager.Of(World);

    public DriveRig(Action<World>? scene = null, int behaviourType = HandlingPreset.Simulator, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        World.Scenes.Register("Flat", 0, w => scene?.Invoke(w));
        Host.LoadScene("Flat");
        Manager.BehaviourType = behaviourType;
    }

    public static Func<World, SceneObject> Builder(VehicleKind kind, int style = 0) => kind switch
    {
        VehicleKind.Truck => w => VehicleFactory.BuildTruck(w, style),
        VehicleKind.TrailerTruck => w => VehicleFactory.BuildTrailerTruck(w, style),
        VehicleKind.ConvoyTruck => w => VehicleFactory.BuildConvoyTruck(w, style),
        VehicleKind.Bike => w => VehicleFactory.BuildBike(w, style),
        _ => w => VehicleFactory.BuildCar(w, style),
    };

    /// <summary>Places a vehicle and lets its components start.</summary>
    public DrivableVehicle Spawn(VehicleKind kind, Vector3 position = default, float headingDeg = 0f, int style = 0)
    {
        var root = VehicleFactory.Create(World, position, Transform.FromEuler(0f, headingDeg, 0f), Builder(kind, style));
        var v = root.GetComponent<DrivableVehicle>()!;
        if (v is BikeController bike) Manager.ActiveBike = bike;
        Host.RunFrames(1);
        return v;
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frame by frame, letting <paramref name="each"/> set the inputs, until it returns false or time is up.</summary>
    public int RunWhile(Func<bool> each, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (!each()) return i;
            Host.Frame();
        }
        return frames;
    }

    /// <summary>Keys by default; <paramref name="analog"/>: the steer is a stick's.</summary>
    public void Input(float throttle = 0f, float brake = 0f, float steer = 0f, bool handbrake = false, bool analog = false) =>
        Host.Input = new DrivingInput { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake, SteerAnalog = analog };

    public void Dispose() => Host.Dispose();
}
