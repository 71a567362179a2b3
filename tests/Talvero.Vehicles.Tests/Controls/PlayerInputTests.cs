/*
 * Checks which vehicle receives the player's input and how keys, sticks and on-screen buttons
 * reach it. Each test spawns vehicles through DriveRig, sets the host's input or presses a named
 * button, runs simulated time, then reads speed, steer or the scene manager's slots. Input belongs
 * to the host, not to a vehicle, so with several vehicles present the manager's active one decides
 * who moves. It also stays set until replaced, and several tests rely on that.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Controls;

public class PlayerInputTests
{
    [Fact]
    public void A_newly_created_vehicle_becomes_the_player_vehicle_and_only_it_takes_the_keys()
    {
        using var rig = new DriveRig();
        var first = (VehicleController)rig.Spawn(VehicleKind.Car);
        // Placed 10 m to the side so that the two vehicles stand clear of each other.
        var second = (VehicleController)rig.Spawn(VehicleKind.Truck, new Vector3(10, 0, 0));
        Assert.Same(second, rig.Manager.ActivePlayerVehicle);

        rig.Input(throttle: 1f);
        rig.Run(2);
        Assert.True(second.speed > 5f);
        Assert.Equal(0f, first.speed, 3);

        rig.Manager.ActivePlayerVehicle = first;
        rig.Run(2);
        Assert.True(first.speed > 5f);
        // Checks the pedal rather than the speed, because the truck may still be rolling from its
        // own two seconds of throttle.
        Assert.Equal(0f, second.Throttle);
    }

    [Fact]
    public void A_waiting_vehicle_switched_on_takes_over_from_the_parked_one()
    {
        using var rig = new DriveRig();
        var first = (VehicleController)rig.Spawn(VehicleKind.Car);
        var next = (VehicleController)rig.Spawn(VehicleKind.Truck, new Vector3(10, 0, 0));
        next.Object.SetActive(false);
        // Spawning the truck gave it the slot, so the car is put back explicitly before the
        // handover starts.
        rig.Manager.ActivePlayerVehicle = first;
        // the first one parks and is put away; the next one is switched on with its engine flag
        first.Freeze();
        first.Object.SetActive(false);
        next.Object.SetActive(true);
        next.engineRunning = true;
        // Nothing assigned the slot since the car was given it, so switching the truck on must
        // have moved it.
        Assert.Same(next, rig.Manager.ActivePlayerVehicle);
        rig.Input(throttle: 1f);
        rig.Run(2);
        Assert.True(next.speed > 5f);
    }

    [Fact]
    public void Destroying_the_player_vehicle_empties_the_slot()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        v.Object.Destroy();
        // Read without running a frame, so the slot has to be empty as soon as the vehicle is
        // destroyed.
        Assert.Null(rig.Manager.ActivePlayerVehicle);
    }

    [Fact]
    public void The_ridden_bike_is_the_chase_cameras_target()
    {
        using var rig = new DriveRig();
        var a = (BikeController)rig.Spawn(VehicleKind.Bike);
        var b = (BikeController)rig.Spawn(VehicleKind.Bike, new Vector3(5, 0, 0));
        // Spawn made the second bike the active one. Both slots are cleared so that the camera's
        // target alone decides which bike is ridden.
        rig.Manager.ActiveBike = null;
        rig.Manager.ActivePlayerVehicle = null;
        var cam = new SceneObject(rig.World, "BikeCamera").AddComponent<ChaseCamera>();
        cam.target = a.Object;
        rig.Input(throttle: 1f);
        rig.Run(2);
        Assert.True(a.speed > 10f);
        Assert.Equal(0f, b.speed, 3);

        cam.target = b.Object;
        // Follows the new target being set; the bikes started 5 m apart, but the first has since
        // ridden off, so the camera has a real gap to close.
        cam.Switch();
        rig.Run(2);
        Assert.Same(b, rig.Manager.RiddenBike);
        Assert.True(b.speed > 10f);
        // the camera snapped behind the new bike
        Assert.True(Vector3.Distance(cam.Transform.Position, b.Transform.Position) < 12f);
    }

    /// <summary>
    /// Builds the on-screen controls on a new canvas and returns their root, which a test can
    /// switch off to hide them.
    /// </summary>
    static SceneObject Controls(DriveRig rig)
    {
        var canvas = UiFactory.Canvas(rig.World);
        return DrivingControls.Build(rig.World, canvas);
    }

    /// <summary>A stick's steer is the stick's; a key's or an on-screen button's is all or nothing, whatever a stick adds.</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_vehicle_knows_whether_its_steer_is_a_stick_s(bool stick, bool button, bool keyed)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.TrailerTruck);
        Controls(rig);
        rig.Host.Frame();
        // Pressed before the stick input is set, so both act together in the third case: the stick
        // gives 0.5, yet the held button makes the steer count as keyed.
        if (button) Assert.True(rig.Host.Press("SteerRight"));
        rig.Input(steer: 0.5f, analog: stick);
        rig.Run(0.2);
        Assert.Equal(keyed, v.KeyedSteer);
    }

    [Fact]
    public void Held_on_screen_buttons_drive_only_while_the_controls_are_shown()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        var controls = Controls(rig);
        rig.Host.Frame();

        Assert.True(rig.Host.Press("Accelerate"));
        Assert.True(rig.Host.Press("SteerRight"));
        rig.Run(2);
        Assert.True(v.speed > 5f);
        Assert.True(v.SteerAngle > 5f);
        rig.Host.Release("SteerRight");
        rig.Host.Release("Accelerate");
        rig.Host.Press("Handbrake");
        // The car has to be nearly at rest before the controls are hidden, or leftover rolling
        // would spoil the check that it stays below 1 km/h.
        rig.RunWhile(() => v.speed > 0.1f, 10);
        rig.Host.Release("Handbrake");

        controls.SetActive(false);
        rig.Input(throttle: 1f);
        rig.Host.Press("Accelerate");
        var at = v.Transform.Position;
        rig.Run(4);
        Assert.True(v.speed < 1f, "hidden controls and keys do nothing");

        // The full throttle set while the controls were hidden is still in the host's input, so
        // showing them is enough to set the car going.
        controls.SetActive(true);
        rig.Run(2);
        Assert.True(v.speed > 5f, "the keys act again once the controls are shown");
        Assert.NotEqual(at, v.Transform.Position);
    }

    [Fact]
    public void Buttons_do_nothing_while_the_vehicle_may_not_be_driven()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        Controls(rig);
        rig.Host.Frame();
        v.canControl = false;
        rig.Host.Press("Accelerate");
        rig.Run(3);
        Assert.Equal(0f, v.speed, 3);
    }

    /// <summary>
    /// The columns after the name are the expected throttle, brake, steer and handbrake. SteerLeft,
    /// for instance, must give steer -1 and leave the other three at rest.
    /// </summary>
    [Theory]
    [InlineData("Brake", 0f, 1f, 0f, false)]
    [InlineData("SteerLeft", 0f, 0f, -1f, false)]
    [InlineData("Handbrake", 0f, 0f, 0f, true)]
    public void Each_button_maps_to_its_control(string button, float throttle, float brake, float steer, bool handbrake)
    {
        using var rig = new DriveRig();
        rig.Spawn(VehicleKind.Car);
        Controls(rig);
        rig.Host.Frame();
        rig.Host.Press(button);
        // Lets one frame pass between the press and reading the manager's combined input.
        rig.Host.Frame();
        var input = rig.Manager.PlayerInput;
        Assert.Equal(throttle, input.Throttle);
        Assert.Equal(brake, input.Brake);
        Assert.Equal(steer, input.Steer);
        Assert.Equal(handbrake, input.Handbrake);
    }
}
