namespace Talvero.Vehicles.Tests.Dynamics;

/// <summary>
/// Each kind against published figures for real vehicles of its class, under the simulator (0) and the
/// semi-arcade (2) preset. Trucks are measured with a full tank.
/// </summary>
public class DrivingFiguresTests
{
    const int Sim = HandlingPreset.Simulator, Semi = HandlingPreset.SemiArcade;

    // kerb to kerb at 10 km/h: a mid-size car 11.6 m, a three-axle rigid 19.6 m, a long rigid about 23 m,
    // a mid-size motorbike about 6 m; an articulated rig must turn inside the road rules' 25 m circle
    [Theory]
    [InlineData(VehicleKind.Car, Sim, 10.4f, 12.8f)]
    [InlineData(VehicleKind.Car, Semi, 10.4f, 12.8f)]
    [InlineData(VehicleKind.Truck, Sim, 17.6f, 21.6f)]
    [InlineData(VehicleKind.Truck, Semi, 17.6f, 21.6f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 20.7f, 25.3f)]
    [InlineData(VehicleKind.ConvoyTruck, Semi, 20.7f, 25.3f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 18f, 25f)]
    [InlineData(VehicleKind.TrailerTruck, Semi, 18f, 25f)]
    [InlineData(VehicleKind.Bike, Sim, 5.4f, 6.6f)]
    [InlineData(VehicleKind.Bike, Semi, 5.4f, 6.6f)]
    public void Turning_circle(VehicleKind kind, int preset, float min, float max)
    {
        Assert.InRange(DrivingFigures.TurningCircle(kind, preset), min, max);
    }

    // pedal floored at a steady speed to a standstill: cars and bikes near the tyres' limit, laden trucks at
    // about half a g after their air brakes have built up (46-80 m from 80 km/h)
    [Theory]
    [InlineData(VehicleKind.Car, Sim, 50f, 9f, 13f)]
    [InlineData(VehicleKind.Car, Sim, 80f, 23f, 31f)]
    [InlineData(VehicleKind.Car, Semi, 50f, 8f, 12f)]
    [InlineData(VehicleKind.Car, Semi, 80f, 21f, 29f)]
    [InlineData(VehicleKind.Bike, Sim, 50f, 9f, 13f)]
    [InlineData(VehicleKind.Bike, Sim, 80f, 23f, 32f)]
    [InlineData(VehicleKind.Bike, Semi, 50f, 8f, 12f)]
    [InlineData(VehicleKind.Bike, Semi, 80f, 20f, 29f)]
    [InlineData(VehicleKind.Truck, Sim, 50f, 18f, 28f)]
    [InlineData(VehicleKind.Truck, Sim, 80f, 46f, 80f)]
    [InlineData(VehicleKind.Truck, Semi, 50f, 18f, 28f)]
    [InlineData(VehicleKind.Truck, Semi, 80f, 46f, 80f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 50f, 18f, 28f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 80f, 46f, 80f)]
    [InlineData(VehicleKind.TrailerTruck, Semi, 50f, 18f, 28f)]
    [InlineData(VehicleKind.TrailerTruck, Semi, 80f, 46f, 80f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 50f, 18f, 28f)]
    [InlineData(VehicleKind.ConvoyTruck, Semi, 50f, 18f, 28f)]
    public void Stopping_distance(VehicleKind kind, int preset, float fromKmh, float min, float max)
    {
        Assert.InRange(DrivingFigures.StoppingDistance(kind, preset, fromKmh), min, max);
    }
}
