/*
 * Checks headlights, indicators, horn and tick as the player's input, the sky and the active
 * vehicle drive them. Input is put on the rig's host and takes effect when a frame runs, so the
 * tests set it, run frames and then read VehicleLamps. Key presses go through Press, while the
 * horn is held by leaving HornHeld set over a run of frames.
 */
using Talvero.Engine;

namespace Talvero.Vehicles.Tests.Looks;

public class VehicleLampsTests
{
    /// <summary>
    /// Runs one frame with the key down and one with empty input, so a call stands for one complete
    /// press and a second call is a new one. The function receives an empty input and returns it
    /// with the wanted key set.
    /// </summary>
    static void Press(DriveRig rig, Func<DrivingInput, DrivingInput> key)
    {
        rig.Host.Input = key(default);
        rig.Host.Frame();
        rig.Host.Input = default;
        rig.Host.Frame();
    }

    /// <summary>
    /// The count check matters because TrueForAll is true for an empty list, which would let a
    /// vehicle without lamps pass. ActiveInHierarchy also needs the parents to be active, so a lamp
    /// under a hidden object counts as dark.
    /// </summary>
    static bool AllActive(List<SceneObject> lamps) => lamps.Count > 0 && lamps.TrueForAll(l => l.ActiveInHierarchy);
    static bool AnyActive(List<SceneObject> lamps) => lamps.Exists(l => l.ActiveInHierarchy);

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    [InlineData(VehicleKind.Bike)]
    public void The_headlight_key_switches_the_lamps_and_the_beam_on_the_road(VehicleKind kind)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(kind);
        var lamps = v.GetComponent<VehicleLamps>()!;
        Assert.False(lamps.HeadlightsOn, "off by day");
        Assert.False(AnyActive(lamps.HeadLamps));
        Press(rig, i => i with { HeadlightsPressed = true });
        Assert.True(lamps.HeadlightsOn);
        Assert.True(AllActive(lamps.HeadLamps));
        var beam = lamps.Beam!.GetComponent<Light>()!;
        // The beam is checked through the renderer's list of lights as well, since lit lamp models
        // alone would not light the road.
        Assert.Contains(beam, rig.World.Rendering.Lights);
        Press(rig, i => i with { HeadlightsPressed = true });
        Assert.False(AnyActive(lamps.HeadLamps));
        Assert.DoesNotContain(beam, rig.World.Rendering.Lights);
    }

    [Theory]
    // key, lamps that blink, lamps that stay dark
    [InlineData("left", true, false)]
    [InlineData("right", false, true)]
    [InlineData("hazards", true, true)]
    public void Indicator_keys_blink_their_lamps_with_a_tick_and_a_second_press_stops_them(string key, bool left, bool right)
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.TrailerTruck);
        var lamps = v.GetComponent<VehicleLamps>()!;
        Func<DrivingInput, DrivingInput> press = key switch
        {
            "left" => i => i with { IndicateLeftPressed = true },
            "right" => i => i with { IndicateRightPressed = true },
            _ => i => i with { HazardsPressed = true },
        };
        Press(rig, press);
        int leftOn = 0, rightOn = 0, flips = 0, frames = 0;
        bool was = lamps.BlinkLit;
        // Ticks are counted from after the press, so only those during the three seconds enter the
        // difference.
        int ticks = lamps.Tick!.PlayCount;
        rig.RunWhile(() =>
        {
            if (AllActive(lamps.LeftIndicators)) leftOn++;
            if (AllActive(lamps.RightIndicators)) rightOn++;
            // Only changes of BlinkLit are counted, by comparing it with the state remembered from
            // the frame before.
            if (lamps.BlinkLit != was) { flips++; was = lamps.BlinkLit; }
            frames++;
            return true;
        }, 3.0);
        Assert.Equal(left, leftOn > 0);
        Assert.Equal(right, rightOn > 0);
        // lit about half the time, four blinks in three seconds, a tick for each
        int lit = Math.Max(leftOn, rightOn);
        Assert.InRange(lit, frames * 0.4, frames * 0.6);
        // One blink is two flips, on and off, so four blinks give eight; one either way allows for
        // where in the cycle the counting starts and ends.
        Assert.InRange(flips, 7, 9);
        Assert.InRange(lamps.Tick.PlayCount - ticks, 3, 5);
        Press(rig, press);
        // A full second is longer than one blink, so lamps that were merely in their dark half
        // would have lit again by the end.
        rig.Run(1.0);
        Assert.Equal(Blinkers.Off, lamps.Indicator);
        Assert.False(AnyActive(lamps.LeftIndicators) || AnyActive(lamps.RightIndicators));
    }

    [Fact]
    public void The_horn_sounds_on_the_effects_bus_while_held_and_stops_when_let_go()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Truck);
        var lamps = v.GetComponent<VehicleLamps>()!;
        var horn = lamps.Horn!;
        Assert.Equal(AudioBus.Effects, horn.Bus);
        Assert.True(horn.Loop);
        Assert.False(horn.IsPlaying);
        rig.Host.Input = new DrivingInput { HornHeld = true };
        rig.Run(0.5);
        Assert.True(horn.IsPlaying);
        Assert.True(lamps.HornSounding);
        rig.Host.Input = default;
        rig.Run(0.1);
        Assert.False(horn.IsPlaying);
        // a tap on the on-screen button still gives a short blast
        lamps.HornButton(true);
        // Press and release both come before a frame runs, so the horn cannot rely on seeing the
        // button held; it must remember the tap and sound for at least ShortestHorn.
        lamps.HornButton(false);
        rig.Host.Frame();
        Assert.True(horn.IsPlaying);
        rig.Run(VehicleLamps.ShortestHorn + 0.1);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void Headlights_come_on_by_themselves_at_night_until_the_player_switches_them()
    {
        using var rig = new DriveRig();
        var v = rig.Spawn(VehicleKind.Car);
        var lamps = v.GetComponent<VehicleLamps>()!;
        rig.World.Sky = Sky.Night();
        // The sky is replaced after the spawn, and one frame is enough for the lamps to notice the
        // dark and come on.
        rig.Host.Frame();
        Assert.True(lamps.HeadlightsOn);
        Assert.True(AllActive(lamps.HeadLamps));
        Press(rig, i => i with { HeadlightsPressed = true });
        Assert.False(lamps.HeadlightsOn, "the player's choice holds");
        // The sky is still dark for this second, so automatic switching must not turn the lamps
        // back on after the player's press.
        rig.Run(1.0);
        Assert.False(lamps.HeadlightsOn);
    }

    [Fact]
    public void A_vehicle_nobody_drives_keeps_its_lamps_dark_and_its_horn_quiet()
    {
        using var rig = new DriveRig();
        var mine = rig.Spawn(VehicleKind.Truck);
        var other = VehicleFactory.Create(rig.World, new System.Numerics.Vector3(20f, 0f, 0f), System.Numerics.Quaternion.Identity,
            DriveRig.Builder(VehicleKind.Car)).GetComponent<VehicleLamps>()!;
        // The truck is made active explicitly, so the test does not depend on which vehicle took
        // that role when the car was created.
        rig.Manager.SetActivePlayerVehicle((VehicleController)mine);
        rig.World.Sky = Sky.Night();
        rig.Host.Input = new DrivingInput { HornHeld = true, HazardsPressed = true };
        rig.Run(0.5);
        Assert.False(AnyActive(other.HeadLamps) || AnyActive(other.LeftIndicators));
        Assert.False(other.Horn!.IsPlaying);
        // The truck's horn sounding shows that the input did arrive, so the car's silence is not
        // just a lack of input.
        Assert.True(mine.GetComponent<VehicleLamps>()!.HornSounding);
    }
}
