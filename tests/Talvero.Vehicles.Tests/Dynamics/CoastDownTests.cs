namespace Talvero.Vehicles.Tests.Dynamics;

/// <summary>
/// Letting go of the pedals: in gear the engine drags each kind down at about what real ones of its class do
/// (a laden truck about 0.6 m/s2 at 20 km/h, a car about 0.9, a bike about 1.1), a little more at higher revs,
/// and from walking pace it settles to a standstill in a few seconds instead of creeping on; in reverse too.
/// The handbrake alone stops each kind from 30 km/h; trucks are measured with a full tank.
/// </summary>
public class CoastDownTests
{
    const int Sim = HandlingPreset.Simulator, Semi = HandlingPreset.SemiArcade;

    [Theory]
    [InlineData(VehicleKind.Car, Sim, 20f, 0.8f, 1.0f)]
    [InlineData(VehicleKind.Car, Sim, 50f, 1.0f, 1.3f)]
    [InlineData(VehicleKind.Car, Semi, 20f, 0.8f, 1.0f)]
    [InlineData(VehicleKind.Truck, Sim, 20f, 0.5f, 0.7f)]
    [InlineData(VehicleKind.Truck, Sim, 50f, 0.6f, 0.9f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 20f, 0.5f, 0.7f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 50f, 0.6f, 0.9f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 20f, 0.55f, 0.8f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 50f, 0.7f, 1.0f)]
    [InlineData(VehicleKind.Bike, Sim, 20f, 1.0f, 1.2f)]
    [InlineData(VehicleKind.Bike, Sim, 50f, 1.3f, 1.7f)]
    [InlineData(VehicleKind.Bike, Semi, 20f, 1.0f, 1.2f)]
    public void Lifting_off_in_gear_slows_each_kind_like_its_class(VehicleKind kind, int preset, float fromKmh, float min, float max)
    {
        Assert.InRange(DrivingFigures.CoastDeceleration(kind, preset, fromKmh), min, max);
    }

    // every model in the showrooms and levels slows like its class, full: the drag is sized with each one's weight
    public static TheoryData<VehicleKind, int, float, float> EveryStyle()
    {
        var data = new TheoryData<VehicleKind, int, float, float>();
        void Add(VehicleKind kind, IReadOnlyList<VehicleStyle> styles, float min, float max)
        {
            for (int i = 0; i < styles.Count; i++) data.Add(kind, i, min, max);
        }
        Add(VehicleKind.Car, VehicleStyles.Cars, 0.8f, 1.0f);
        Add(VehicleKind.Truck, VehicleStyles.Trucks, 0.5f, 0.7f);
        Add(VehicleKind.TrailerTruck, VehicleStyles.TrailerTrucks, 0.5f, 0.7f);
        Add(VehicleKind.ConvoyTruck, VehicleStyles.ConvoyTrucks, 0.55f, 0.8f);
        Add(VehicleKind.Bike, VehicleStyles.Bikes, 1.0f, 1.2f);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStyle))]
    public void Every_model_lifting_off_at_20_slows_like_its_class(VehicleKind kind, int style, float min, float max)
    {
        Assert.InRange(DrivingFigures.CoastDeceleration(kind, Sim, 20f, style: style), min, max);
    }

    // an empty truck has the same engine and half the weight: it slows about twice as hard
    [Theory]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void An_empty_truck_slows_harder_than_a_full_one(VehicleKind kind)
    {
        float full = DrivingFigures.CoastDeceleration(kind, Sim, 20f, load: 1f);
        float empty = DrivingFigures.CoastDeceleration(kind, Sim, 20f, load: 0f);
        Assert.InRange(empty / full, 1.6f, 2.8f);
    }

    // from walking pace to a standstill: a few seconds, gently rather than in a lurch
    [Theory]
    [InlineData(VehicleKind.Car, 1.2f, 3f)]
    [InlineData(VehicleKind.Bike, 1.2f, 3f)]
    [InlineData(VehicleKind.Truck, 1.5f, 4.5f)]
    [InlineData(VehicleKind.TrailerTruck, 1.5f, 4.5f)]
    [InlineData(VehicleKind.ConvoyTruck, 1.5f, 4.5f)]
    public void From_walking_pace_it_comes_to_rest_within_seconds(VehicleKind kind, float min, float max)
    {
        Assert.InRange(DrivingFigures.CoastToRest(kind, Sim, 5f), min, max);
    }

    // backing at a crawl and letting go of the pedal stops the vehicle too
    [Theory]
    [InlineData(VehicleKind.Car, 0.6f, 3f)]
    [InlineData(VehicleKind.Bike, 0.6f, 3f)]
    [InlineData(VehicleKind.Truck, 0.4f, 4.5f)]
    [InlineData(VehicleKind.TrailerTruck, 0.4f, 4.5f)]
    [InlineData(VehicleKind.ConvoyTruck, 0.4f, 4.5f)]
    public void Lifting_off_in_reverse_slows_and_stops(VehicleKind kind, float minDecel, float maxToRest)
    {
        var (decel, toRest) = DrivingFigures.ReverseCoast(kind, Sim, 4f);
        Assert.True(decel >= minDecel, $"{kind} slowed at {decel:F2} m/s2 backing off");
        Assert.True(toRest <= maxToRest, $"{kind} took {toRest:F2} s to stop backing off");
    }

    // a touch of throttle cancels the engine's drag: cruising at part throttle does not lose speed
    [Theory]
    [InlineData(VehicleKind.Car, 20f)]
    [InlineData(VehicleKind.Truck, 20f)]
    [InlineData(VehicleKind.TrailerTruck, 20f)]
    [InlineData(VehicleKind.Bike, 20f)]
    public void A_light_throttle_holds_speed(VehicleKind kind, float atKmh)
    {
        Assert.True(DrivingFigures.LightThrottle(kind, Sim, atKmh, 0.2f) >= 0f);
    }

    // with the engine switched off nothing drags but the tyres and the air
    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    public void With_the_engine_off_it_rolls_on(VehicleKind kind)
    {
        Assert.InRange(DrivingFigures.CoastDeceleration(kind, Sim, 20f, engineOff: true), 0.03f, 0.2f);
    }

    // the handbrake alone, from 30 km/h: a truck's works the drive axle only, so it takes longer than a car's
    [Theory]
    [InlineData(VehicleKind.Car, Sim, 6f, 11f)]
    [InlineData(VehicleKind.Car, Semi, 5f, 9f)]
    [InlineData(VehicleKind.Bike, Sim, 6f, 12f)]
    [InlineData(VehicleKind.Truck, Sim, 12f, 20f)]
    [InlineData(VehicleKind.TrailerTruck, Sim, 10f, 17f)]
    [InlineData(VehicleKind.ConvoyTruck, Sim, 7f, 13f)]
    public void Handbrake_alone_stops_from_30(VehicleKind kind, int preset, float min, float max)
    {
        Assert.InRange(DrivingFigures.HandbrakeDistance(kind, preset, 30f), min, max);
    }
}
