/*
 * Checks what VehicleFactory builds and how the built objects behave once frames run. Some tests
 * look at structure: components, child order, sizes, styles and meshes. Others drive a spawned
 * vehicle and watch its wheels, lamps and sounds react to the rig's input. Children are reached by
 * the factory's index constants or by name, so changing their order or names breaks these tests
 * and any code that looks them up the same way.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Factory;

public class FactoryTests
{
    [Theory]
    [InlineData(VehicleKind.Car, 4.5f, 1.8f)]
    [InlineData(VehicleKind.Truck, 9f, 2.5f)]
    [InlineData(VehicleKind.Bike, 2.1f, 0.8f)]
    [InlineData(VehicleKind.TrailerTruck, 6.8f, 2.5f)]
    public void Roots_carry_body_collider_controller_and_player_tag_at_the_vehicles_size(VehicleKind kind, float length, float width)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var root = v.Object;
        Assert.Equal("Player", root.Tag);
        Assert.NotNull(root.GetComponent<Body>());
        var box = root.GetComponent<BoxCollider>()!;
        Assert.Equal(length, box.Size.Z, 2);
        Assert.Equal(width, box.Size.X, 2);
        // Both sides are true for a bike, which must have no VehicleController, and both are false
        // for the other kinds, which must have one.
        Assert.Equal(kind == VehicleKind.Bike, root.GetComponent<VehicleController>() == null);
        Assert.Equal("Body", root.GetChild(VehicleFactory.BodyChild).Name);
        Assert.Equal("Wheels", root.GetChild(VehicleFactory.WheelsChild).Name);
        Assert.Equal("Lights", root.GetChild(VehicleFactory.LightsChild).Name);

        // the looks are as big as the collision box, give or take mirrors and bumpers
        var bounds = root.GetChild(0).GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // The mesh may be 10% shorter to 15% longer than the box. The width limit is looser, up to
        // 1.5 times, because mirrors stick out sideways.
        Assert.InRange(bounds.Max.Z - bounds.Min.Z, length * 0.9f, length * 1.15f);
        Assert.InRange(bounds.Max.X - bounds.Min.X, width * 0.85f, width * 1.5f);
    }

    [Fact]
    public void A_trailer_truck_is_17_metres_with_the_trailer_on_child_3_and_tanker_bodies_on_4_to_7()
    {
        using var rig = new DriveRig();
        var v = (VehicleController)rig.Spawn(VehicleKind.TrailerTruck);
        var root = v.Object;
        var trailer = root.GetChild(VehicleFactory.TrailerChild);
        Assert.Equal("Trailer", trailer.Name);
        Assert.NotNull(trailer.GetComponent<Body>());
        Assert.Same(v.Trailer, trailer.GetComponent<TrailerController>());
        for (int i = 0; i < 4; i++)
        {
            var tank = root.GetChild(VehicleFactory.FirstTankerChild + i);
            Assert.Equal("Tanker" + i, tank.Name);
            // Tanker bodies start inactive; a test that wants a load on the trailer switches one
            // on.
            Assert.False(tank.ActiveSelf);
            Assert.NotNull(tank.GetComponent<MeshRenderer>());
        }
        // Total length is taken between two world points, the tractor's nose and the trailer's
        // tail, each found half a length from its own origin. This takes in the overlap at the
        // hitch, which adding up the two lengths would miss.
        var front = root.Transform.TransformPoint(new Vector3(0, 0, v.Spec.Length / 2));
        var rear = trailer.Transform.TransformPoint(new Vector3(0, 0, -v.Spec.TrailerLength / 2));
        Assert.InRange(Vector3.Distance(front, rear), 16f, 18f);
    }

    [Fact]
    public void Styles_differ_in_paint_and_the_figures_drive_the_model()
    {
        foreach (var list in new[] { VehicleStyles.Trucks, VehicleStyles.TrailerTrucks })
        {
            Assert.Equal(8, list.Count);
            // Eight distinct values among eight styles means no two share a paint; the next line
            // does the same for names.
            Assert.Equal(8, list.Select(s => s.Paint).Distinct().Count());
            Assert.Equal(8, list.Select(s => s.Name).Distinct().Count());
        }
        using var rig = new DriveRig();
        var slow = rig.Spawn(VehicleKind.Truck, style: 0);
        var fast = rig.Spawn(VehicleKind.Truck, new Vector3(10, 0, 0), style: 7);
        Assert.Equal(VehicleStyles.Trucks[0].TopSpeedKmh, slow.Spec.TopSpeedKmh, 2);
        Assert.Equal(VehicleStyles.Trucks[7].TopSpeedKmh, fast.Spec.TopSpeedKmh, 2);
        Assert.Equal(VehicleStyles.Trucks[7].MassKg, fast.Spec.Mass, 1);
        // Pick wraps an index past the end of the list: 11 with eight styles gives 11 - 8 = 3.
        Assert.Equal(VehicleStyles.Trucks[3], VehicleStyles.Pick(VehicleStyles.Trucks, 11));
    }

    [Fact]
    public void Templates_create_the_vehicle_at_the_marker()
    {
        using var rig = new DriveRig();
        var root = VehicleFactory.TrailerTruckTemplate(2).Create(rig.World, new Vector3(30, 0, 40), Transform.FromEuler(0, 90, 0));
        // A frame runs before the checks, so the heading and the active vehicle are read after the
        // new vehicle has been updated once.
        rig.Host.Frame();
        Assert.Equal(new Vector3(30, 0, 40), root.Transform.Position);
        Assert.Equal(90f, root.GetComponent<VehicleController>()!.Heading, 2);
        // Creating from a template is enough to make the vehicle the player's; nothing here calls
        // the manager to do it.
        Assert.Same(root.GetComponent<VehicleController>(), rig.Manager.ActivePlayerVehicle);
    }

    [Fact]
    public void Front_wheels_steer_and_all_wheels_roll()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        rig.Input(throttle: 0.5f, steer: 1f);
        rig.Run(1.5);
        var wheels = v.Object.GetChild(VehicleFactory.WheelsChild);
        var front = wheels.Find("WheelFR")!.Transform.LocalEulerAngles;
        var rear = wheels.Find("WheelRR")!.Transform.LocalEulerAngles;
        // The wheel's yaw is read as 0 to 360 degrees, so the steering angle is wrapped to match:
        // -30 would read as 330.
        Assert.Equal(Transform.Wrap360(v.SteerAngle), front.Y, 1);
        Assert.Equal(0f, rear.Y, 1);
        // Rolling shows as rotation about X. The rear wheel is used because its yaw stays at 0, so
        // steering does not mix into the reading.
        Assert.NotEqual(0f, rear.X);
    }

    [Fact]
    public void Brake_and_reversing_lamps_light_when_they_should()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        var lights = v.Object.GetChild(VehicleFactory.LightsChild);
        var brake = lights.Find("BrakeLamps")!;
        var reverse = lights.Find("ReverseLamps")!;
        rig.Host.Frame();
        Assert.False(brake.ActiveSelf);
        Assert.False(reverse.ActiveSelf);
        rig.Input(throttle: 1f);
        rig.Run(3);
        rig.Input(brake: 1f);
        rig.Run(0.5);
        Assert.True(brake.ActiveSelf);
        // The same held brake means two things in turn. After half a second the truck is still
        // rolling forward and only slowing; eight seconds later it has stopped and is backing up,
        // which lights the reversing lamps.
        Assert.False(reverse.ActiveSelf);
        rig.Run(8);
        Assert.True(reverse.ActiveSelf);
    }

    [Fact]
    public void The_engine_note_rises_with_speed_and_a_reversing_truck_beeps()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        var sound = v.Object.GetComponent<VehicleSound>()!;
        rig.Host.Frame();
        Assert.True(sound.Engine!.IsPlaying);
        // Idle pitch is taken after the first frame, before any throttle, as the base for the rise
        // checked below.
        float idle = sound.Engine.Pitch;
        rig.Input(throttle: 1f);
        rig.Run(10);
        Assert.True(sound.Engine.Pitch > idle + 0.3f);
        Assert.False(sound.ReverseBeep!.IsPlaying);
        rig.Input(brake: 1f);
        // Fifteen seconds of brake must cover both stopping from the speed gained in ten and
        // starting to reverse, since the beep sounds only in reverse here.
        rig.Run(15);
        Assert.True(sound.ReverseBeep.IsPlaying);
        v.engineRunning = false;
        // Switching the engine off takes effect on the next frame, and it silences the beep
        // although the brake is still held.
        rig.Host.Frame();
        Assert.False(sound.Engine.IsPlaying);
        Assert.False(sound.ReverseBeep.IsPlaying);

        // A car has no reversing beeper at all, so code using ReverseBeep must allow for null.
        Assert.Null(rig.Spawn(VehicleKind.Car, new Vector3(10, 0, 0)).Object.GetComponent<VehicleSound>()!.ReverseBeep);
    }

    [Fact]
    public void Display_models_stand_still_and_every_tanker_style_has_its_own_look()
    {
        using var rig = new DriveRig();
        Assert.Equal(8, VehicleStyles.Tankers.Count);
        // The set keeps one entry per different mesh, so eight entries show that no two tanker
        // styles share one.
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < 8; i++)
        {
            var t = VehicleFactory.BuildTankerDisplay(rig.World, i);
            Assert.Null(t.GetComponent<Body>());
            meshes.Add(t.Find("Tank")!.GetComponent<MeshRenderer>()!.Mesh!);
        }
        Assert.Equal(8, meshes.Count);

        // MakeDisplay must leave the truck out of play: no active player vehicle remains, throttle
        // does not move it and its engine stays silent.
        var truck = VehicleFactory.MakeDisplay(VehicleFactory.CreateTruck(rig.World, 4, Vector3.Zero, Quaternion.Identity));
        Assert.Null(rig.Manager.ActivePlayerVehicle);
        rig.Input(throttle: 1f);
        rig.Run(2);
        Assert.Equal(Vector3.Zero, truck.Transform.Position);
        Assert.False(truck.GetComponent<VehicleSound>()!.Engine!.IsPlaying);
    }

    [Fact]
    public void Headlights_shine_ahead_of_the_vehicle_and_turn_with_it()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck, headingDeg: 90f);
        var lamp = VehicleFactory.AddHeadlights(v.Object);
        // The beam is switched on explicitly, because headlights are off by day and an unlit beam
        // is not among the world's lights.
        v.GetComponent<VehicleLamps>()!.SetHeadlights(true);
        rig.Run(0.05);
        var light = lamp.GetComponent<Light>()!;
        Assert.Equal(LightType.Spot, light.Type);
        // At a heading of 90 degrees the truck faces along +X from the origin, so ahead of the cab
        // means an X of more than half its length.
        Assert.True(lamp.Transform.Position.X > v.Spec.Length * 0.5f, "in front of the cab");
        // 0.9 lets the beam point up to about 26 degrees away from the truck's heading, which
        // leaves room for a downward tilt.
        Assert.True(lamp.Transform.Forward.X > 0.9f, "pointing where the truck points");
        Assert.Contains(light, rig.World.Rendering.Lights);
    }
}
