/*
 * Drives a bike and a car through the same bend and checks the direction and size of their tilt,
 * then checks that a truck left standing does not tilt or sink. The bike answers the rig's player
 * input, while the car has that switched off and is driven through its own Throttle and Steer.
 */
namespace Talvero.Vehicles.Tests.Dynamics;

public class LeanAndSwayTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_bike_leans_into_the_turn_and_a_car_body_rolls_a_little_out_of_it(float steer)
    {
        using var rig = new DriveRig();
        var bike = (BikeController)rig.Spawn(VehicleKind.Bike);
        var car = rig.Spawn(VehicleKind.Car, new System.Numerics.Vector3(40, 0, 0));
        car.UsePlayerInput = false;
        rig.RunWhile(() =>
        {
            rig.Input(throttle: bike.speed < 40f ? 1f : 0f, steer: bike.speed > 30f ? steer : 0f);
            car.Throttle = car.speed < 40f ? 1f : 0f;
            car.Steer = car.speed > 30f ? steer : 0f;
            return true;
        }, 8);

        // a lean to the right is a negative roll: the right side goes down
        Assert.True(bike.Lean * steer > 15f, $"bike leans {bike.Lean:0.0} degrees for steer {steer}");
        // Multiplying by steer lets one bound serve both directions: a lean of -30 with steer -1
        // also gives 30.
        Assert.True(bike.Lean * steer < 45f);
        Assert.True(car.LookRoll * steer > 1f, $"car rolls {car.LookRoll:0.0}");
        Assert.True(car.LookRoll * steer <= 5.01f);
    }

    [Fact]
    public void Standing_on_flat_ground_nothing_tilts()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        rig.Run(2);
        Assert.Equal(0f, v.LookPitch, 3);
        Assert.Equal(0f, v.LookRoll, 3);
        Assert.Equal(0f, v.Transform.Position.Y, 4);
    }
}
