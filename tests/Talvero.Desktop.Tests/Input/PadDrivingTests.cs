using Microsoft.Xna.Framework.Input;
using Talvero.Engine;
using Talvero.Vehicles;
using V2 = Microsoft.Xna.Framework.Vector2;

namespace Talvero.Desktop.Tests.Input;

/// <summary>
/// A pad's analogue trigger through the input layer into a vehicle on flat ground: part throttle is part of
/// the pull, a touch holds the speed, and lifting off drags the vehicle down as letting go of the key does.
/// </summary>
public class PadDrivingTests
{
    const float FrameTime = 1f / 60f;

    sealed class Road : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: FrameTime);
        public readonly InputMapper Mapper = new();
        public readonly DrivableVehicle Vehicle;

        public Road(VehicleKind kind)
        {
            Host.World.Scenes.Register("Flat", 0, _ => { });
            Host.LoadScene("Flat");
            var root = VehicleFactory.Create(Host.World, default, Transform.FromEuler(0f, 0f, 0f),
                kind == VehicleKind.Bike ? w => VehicleFactory.BuildBike(w, 0) : w => VehicleFactory.BuildCar(w, 0));
            Vehicle = root.GetComponent<DrivableVehicle>()!;
            var manager = VehicleSceneManager.Of(Host.World);
            if (Vehicle is BikeController bike) manager.ActiveBike = bike;
            else manager.SetActivePlayerVehicle((VehicleController)Vehicle);
            Host.RunFrames(1);
        }

        /// <summary>Runs with the right trigger at <paramref name="trigger"/> (or the accelerator key held); the speed (km/h) at the end.</summary>
        public float Hold(double seconds, float trigger = 0f, bool key = false)
        {
            var pad = new GamePadState(new GamePadThumbSticks(V2.Zero, V2.Zero), new GamePadTriggers(0f, trigger), new GamePadButtons(0), default(GamePadDPad));
            var keys = key ? new KeyboardState(Keys.Up) : new KeyboardState();
            for (int i = 0; i < (int)Math.Round(seconds / FrameTime); i++)
            {
                Host.Input = Mapper.Sample(keys, pad, null, FrameTime);
                Host.Frame();
            }
            return Vehicle.speed;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(VehicleKind.Car, 0.5f, 0.35f, 0.75f)]
    [InlineData(VehicleKind.Bike, 0.5f, 0.35f, 0.75f)]
    [InlineData(VehicleKind.Car, 0.25f, 0.15f, 0.45f)]
    [InlineData(VehicleKind.Bike, 0.25f, 0.15f, 0.45f)]
    public void A_part_pressed_trigger_pulls_a_part_of_what_the_key_pulls(VehicleKind kind, float trigger, float least, float most)
    {
        float part, full;
        using (var road = new Road(kind)) part = road.Hold(1.5, trigger);
        using (var road = new Road(kind)) full = road.Hold(1.5, key: true);
        Assert.InRange(part / full, least, most);
    }

    /// <summary>From 30 km/h: the change of speed (km/h) over a second with the trigger held at each amount.</summary>
    static float[] ChangeOverASecond(VehicleKind kind, params float[] triggers)
    {
        var change = new float[triggers.Length];
        for (int i = 0; i < triggers.Length; i++)
        {
            using var road = new Road(kind);
            while (road.Hold(FrameTime, 0.5f) < 30f) { }
            float from = road.Vehicle.speed;
            change[i] = road.Hold(1.0, triggers[i]) - from;
        }
        return change;
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Bike)]
    public void Easing_the_trigger_off_goes_smoothly_from_pulling_through_holding_to_the_engine_s_drag(VehicleKind kind)
    {
        float[] triggers = { 0f, 0.04f, 0.08f, 0.12f, 0.16f, 0.25f, 0.5f };
        var change = ChangeOverASecond(kind, triggers);
        string all = string.Join(", ", triggers.Select((t, i) => $"{t:0.00}: {change[i]:+0.0;-0.0}"));
        // every bit more trigger is a bit more pull: no dead band, no cliff where the engine's drag lets go
        for (int i = 1; i < change.Length; i++) Assert.True(change[i] > change[i - 1] + 0.1f, all);
        // lifted, the engine slows it; a light touch holds the speed; half the trigger pulls on
        Assert.True(change[0] < -2f, all);
        Assert.True(change.Any(c => MathF.Abs(c) < 1.5f), all);
        Assert.True(change[^1] > 4f, all);
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Bike)]
    public void Lifting_a_half_pressed_trigger_drags_as_letting_go_of_the_key_does(VehicleKind kind)
    {
        using var pad = new Road(kind);
        using var keys = new Road(kind);
        while (pad.Hold(FrameTime, 0.5f) < 30f) { }
        while (keys.Hold(FrameTime, key: true) < pad.Vehicle.speed) { }
        while (keys.Vehicle.speed > pad.Vehicle.speed + 0.05f) keys.Hold(FrameTime);
        float padFrom = pad.Vehicle.speed, keyFrom = keys.Vehicle.speed;
        float padLoss = padFrom - pad.Hold(1.0, 0f);
        float keyLoss = keyFrom - keys.Hold(1.0);
        Assert.True(padLoss > 2f, $"lifting the trigger lost only {padLoss:0.00} km/h in a second");
        Assert.InRange(padLoss, keyLoss * 0.9f, keyLoss * 1.1f);
    }
}
