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

    // standing starts at full throttle: a 110 kW mid-size car about 9 s to 100 km/h, a 45 kW bike 4-5 s;
    // trucks to 50 km/h, full, about as slow as their power to weight makes real ones
    [Theory]
    [InlineData(VehicleKind.Car, Sim, 50f, 2.8f, 4.5f)]
    [InlineData(VehicleKind.Car, Sim, 100f, 8f, 10f)]
    [InlineData(VehicleKind.Car, Semi, 50f, 2.8f, 4.5f)]
    [InlineData(VehicleKind.Car, Semi, 100f, 8f, 10f)]
    [InlineData(VehicleKind.Bike, Sim, 50f, 1.4f, 2.6f)]
    [InlineData(VehicleKind.Bike, Sim, 100f, 4f, 5f)]
    [InlineData(VehicleKind.Bike, Semi, 50f, 1.4f, 2.6f)]
    [InlineData(VehicleKind.Bike, Semi, 100f, 4f, 5f)]
    [InlineData(VehicleKind.Truck, Sim, 50f, 12f, 20f)]
    [InlineData(VehicleKind.Truck, Semi, 50f, 12f, 20f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 50f, 16f, 28f)]
    [InlineData(VehicleKind.TrailerTruck, Semi, 50f, 16f, 28f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 50f, 6f, 12f)]
    [InlineData(VehicleKind.ConvoyTruck, Semi, 50f, 6f, 12f)]
    public void Standing_start(VehicleKind kind, int preset, float toKmh, float min, float max)
    {
        Assert.InRange(DrivingFigures.StandingStart(kind, preset, toKmh)[0], min, max);
    }

    // creeping into a bay on a bike: the grip rolls on over 0.6 s, the throttle is a share of the pull that stops
    // short of a wheelie, and the clutch slips near a standstill, so a held key creeps (at first a key press made
    // 25-28 km/h in a second, after the roll-on 21) while the standing starts above hold
    [Theory]
    [InlineData(Sim, 1f, 99f, 0.5f, 1.5f, 5f)]    // key held: walking pace after half a second
    [InlineData(Sim, 1f, 99f, 1f, 7f, 14f)]       // a jog after a second
    [InlineData(Semi, 1f, 99f, 1f, 7f, 14f)]
    [InlineData(Sim, 1f, 99f, 1.5f, 16f, 27f)]    // and pulling hard once the clutch bites
    [InlineData(Sim, 0.5f, 99f, 0.5f, 1f, 4f)]    // half a trigger: half the pull
    [InlineData(Sim, 0.5f, 99f, 1f, 4f, 9f)]
    [InlineData(Sim, 0.3f, 99f, 1f, 2f, 6f)]
    [InlineData(Sim, 1f, 0.3f, 0.5f, 0.3f, 2.5f)] // a tap rolls a few metres and dies away
    [InlineData(Sim, 1f, 0.5f, 1f, 0.8f, 4f)]
    public void A_bike_creeps_off_the_line(int preset, float throttle, float heldFor, float atSeconds, float minKmh, float maxKmh)
    {
        Assert.InRange(DrivingFigures.Creep(VehicleKind.Bike, preset, throttle, heldFor, atSeconds)[0], minKmh, maxKmh);
    }

    // already rolling at bay speed, the key pressed again: a short press nudges, a held one does not leap
    // (it made +7 km/h in half a second and +22 in one)
    [Theory]
    [InlineData(Sim, 8f, 0.5f, 1.5f, 5f)]
    [InlineData(Sim, 8f, 1f, 8f, 16f)]
    [InlineData(Semi, 8f, 1f, 8f, 16f)]
    [InlineData(Sim, 4f, 1f, 7f, 15f)]
    public void A_rolling_bike_gains_little_from_a_press(int preset, float kmh, float press, float minGain, float maxGain)
    {
        Assert.InRange(DrivingFigures.PressWhileRolling(VehicleKind.Bike, preset, kmh, press), minGain, maxGain);
    }

    // a car's pedal acts at once: the bike's roll-on is its own
    [Fact]
    public void A_car_pulls_at_once()
    {
        Assert.InRange(DrivingFigures.Creep(VehicleKind.Car, Sim, 1f, 99f, 0.5f)[0], 6.5f, 9f);
    }

    // trucks, full, still reach their governed top speed
    [Theory]
    [InlineData(VehicleKind.Truck, Sim)]
    [InlineData(VehicleKind.TrailerTruck, Sim)]
    [InlineData(VehicleKind.ConvoyTruck, Semi)]
    public void Top_speed(VehicleKind kind, int preset)
    {
        float top = VehicleSpecs.For(kind, VehicleStyles.Pick(kind switch
        {
            VehicleKind.Truck => VehicleStyles.Trucks,
            VehicleKind.TrailerTruck => VehicleStyles.TrailerTrucks,
            _ => VehicleStyles.ConvoyTrucks,
        }, 0)).TopSpeedKmh;
        Assert.InRange(DrivingFigures.TopSpeed(kind, preset), top * 0.95f, top * 1.005f);
    }

    // the most sideways acceleration on a 50 m circle: cars and bikes at their tyres' limit; a full tanker goes
    // over near 0.35-0.40 g like a real one, a laden rigid tanker near half a g; the semi-arcade preset slides
    // them instead
    [Theory]
    [InlineData(VehicleKind.Car, Sim, 0.85f, 1.05f, false)]
    [InlineData(VehicleKind.Car, Semi, 1f, 1.25f, false)]
    [InlineData(VehicleKind.Bike, Sim, 0.85f, 1.05f, false)]
    [InlineData(VehicleKind.Bike, Semi, 1f, 1.25f, false)]
    [InlineData(VehicleKind.Truck, Sim, 0.45f, 0.6f, true)]
    [InlineData(VehicleKind.Truck, Semi, 0.4f, 0.6f, false)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 0.33f, 0.45f, true)]
    [InlineData(VehicleKind.TrailerTruck, Semi, 0.27f, 0.42f, false)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 0.55f, 0.7f, true)]
    [InlineData(VehicleKind.ConvoyTruck, Semi, 0.5f, 0.7f, false)]
    public void Circle_limit(VehicleKind kind, int preset, float min, float max, bool tips)
    {
        var (g, tipped) = DrivingFigures.CircleLimit(kind, preset);
        Assert.InRange(g, min, max);
        Assert.Equal(tips, tipped);
    }
}
