/*
 * Checks how load changes weight, acceleration and stopping distance, how brake pressure builds
 * up, and that held brakes keep a vehicle still. DrivingFigures.Spawn returns a rig together with
 * its vehicle, and the test owns that rig, so it is disposed through a discard-style using
 * variable. Vehicles are driven by setting Throttle, Brake and Steer on them directly, not through
 * the rig's input.
 */
namespace Talvero.Vehicles.Tests.Dynamics;

public class LoadTests
{
    [Theory]
    [InlineData(VehicleKind.TrailerTruck, 1f, 36_000f, 44_000f)]
    [InlineData(VehicleKind.TrailerTruck, 0f, 12_000f, 16_000f)]
    [InlineData(VehicleKind.Truck, 1f, 16_000f, 20_000f)]
    [InlineData(VehicleKind.Truck, 0f, 8_000f, 10_000f)]
    public void A_tank_weighs_what_its_litres_of_oil_weigh(VehicleKind kind, float load, float min, float max)
    {
        var (rig, v) = DrivingFigures.Spawn(kind, HandlingPreset.Simulator, load);
        using var _ = rig;
        var c = (VehicleController)v;
        Assert.InRange(c.GrossMass, min, max);
        rig.Run(0.1);
        // The physics bodies are compared only after a tenth of a second of frames, whereas
        // GrossMass is read straight after the spawn.
        Assert.Equal(c.Laden.Mass, v.Body!.Mass, 1);
        if (c.Trailer is { } t)
        {
            Assert.Equal(VehicleStyles.Tankers[0].CapacityLitres * VehicleSpecs.OilDensity * load, t.CargoMass, 1);
            Assert.Equal(t.Mass, t.Body!.Mass, 1);
        }
    }

    [Fact]
    public void A_bigger_tank_makes_a_heavier_rig_and_a_bare_trailer_carries_nothing()
    {
        var (rig, v) = DrivingFigures.Spawn(VehicleKind.TrailerTruck, HandlingPreset.Simulator);
        using var _ = rig;
        var c = (VehicleController)v;
        float small = c.GrossMass;
        v.Object.GetChild(VehicleFactory.FirstTankerChild).SetActive(false);
        v.Object.GetChild(VehicleFactory.FirstTankerChild + 3).SetActive(true);
        // Capacity follows whichever tanker child is active: FirstTankerChild + 3 pairs with
        // Tankers[3], and with no tanker active the cargo mass falls to zero.
        Assert.Equal(VehicleStyles.Tankers[3].CapacityLitres, c.Trailer!.CapacityLitres);
        Assert.True(c.GrossMass > small + 8000f, $"{c.GrossMass:0} kg against {small:0} kg");
        v.Object.GetChild(VehicleFactory.FirstTankerChild + 3).SetActive(false);
        Assert.Equal(0f, c.Trailer.CargoMass);
    }

    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Loaded_it_pulls_away_slower_and_needs_longer_to_stop(VehicleKind kind)
    {
        static (float metres, float seconds) Drive(VehicleKind kind, float load)
        {
            var (rig, v) = DrivingFigures.Spawn(kind, HandlingPreset.Simulator, load);
            using var _ = rig;
            v.Throttle = 1f;
            // RunWhile returns the number of frames it ran, so multiplying by FrameTime gives
            // seconds. It gives up after 60 seconds, which would then be the time reported.
            int frames = rig.RunWhile(() => v.speed < 30f, 60);
            // The stopping distance is measured from 60 km/h for the given kind and load,
            // independently of the 30 km/h this vehicle has just reached.
            return (DrivingFigures.StoppingDistance(kind, HandlingPreset.Simulator, 60f, load), frames * rig.Host.FrameTime);
        }
        var empty = Drive(kind, 0f);
        var full = Drive(kind, 1f);

        Assert.True(full.seconds > empty.seconds * 1.5f, $"0-30 km/h in {full.seconds:0.0} s full, {empty.seconds:0.0} s empty");
        Assert.True(full.metres > empty.metres * 1.15f, $"stops from 60 km/h in {full.metres:0.0} m full, {empty.metres:0.0} m empty");
    }

    [Theory]
    [InlineData(VehicleKind.Truck, 0.3f)]
    [InlineData(VehicleKind.Car, 0.9f)]
    public void Air_brakes_take_a_few_tenths_to_bite_where_a_car_s_bite_at_once(VehicleKind kind, float maxShareAtATenth)
    {
        var (rig, v) = DrivingFigures.Spawn(kind, HandlingPreset.Simulator);
        using var _ = rig;
        v.Throttle = 1f;
        rig.RunWhile(() => v.speed < 40f, 60);
        v.Throttle = 0f;
        v.Brake = 1f;
        rig.Run(0.1);
        // Pressure is sampled twice: a truck may have at most 0.3 after 0.1 s, yet must be at
        // exactly 1 by 0.7 s.
        float early = v.BrakePressure;
        rig.Run(0.6);

        Assert.True(early <= maxShareAtATenth, $"{kind} brakes at {early:0.00} after a tenth");
        Assert.True(early > 0f);
        Assert.Equal(1f, v.BrakePressure);
    }

    [Fact]
    public void Held_brakes_hold_a_stopped_vehicle_still()
    {
        var (rig, v) = DrivingFigures.Spawn(VehicleKind.Car, HandlingPreset.Simulator);
        using var _ = rig;
        v.Throttle = 1f;
        rig.Run(3);
        v.Throttle = 0f;
        v.Brake = 1f;
        v.Steer = 0.5f;
        v.canControl = false;
        rig.RunWhile(() => v.ForwardSpeed > 0.01f, 10);
        // An extra second lets any remaining movement die out before the position is noted,
        // because the comparison five seconds later allows no tolerance.
        rig.Run(1);
        var at = v.Transform.Position;
        rig.Run(5);
        Assert.Equal(at, v.Transform.Position);
    }
}
