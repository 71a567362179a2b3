/*
 * Checks small scene components by running them in a headless host and reading the world
 * afterwards. Most tests load a blank scene through Empty, attach one component with Add or inside
 * a BeginBuild scope, set its fields, and then run frames. The host steps 1/50 s per frame, so 50
 * frames make one second and the expected angles and times follow from that. The wall colour and
 * garage door tests run the parking scene through ParkingPlay instead. The fields must be set
 * before frames run, because the components work from them.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The small dressing components scenes carry: colours, cameras, spinning props, delays.</summary>
public class SceneDressingTests
{
    /// <summary>
    /// The store callback runs before LoadScene, so a component that reads a setting on its first
    /// frame finds the value there. The caller owns the host and disposes it.
    /// </summary>
    static HeadlessHost Empty(Action<SettingsStore>? store = null)
    {
        var host = new HeadlessHost(w => w.Scenes.Register("Empty", 0, _ => { }), frameTime: 1f / 50f);
        store?.Invoke(host.Settings);
        host.LoadScene("Empty");
        return host;
    }

    /// <summary>
    /// Returns the component before any frame has run, which leaves the caller time to fill in its
    /// fields.
    /// </summary>
    static T Add<T>(HeadlessHost host, string name = "Prop") where T : Component, new()
    {
        T c;
        using (host.World.BeginBuild()) c = new SceneObject(host.World, name).AddComponent<T>();
        return c;
    }

    /// <summary>
    /// Levels go in blocks of five: 7 lies in block 1 (Green), 37 in block 7 (Red), and 47 in block
    /// 9, which is Green again. Levels 55 and -3 have no block, so the theme keeps its own white.
    /// </summary>
    [Theory]
    [InlineData(0, "Grey")]
    [InlineData(7, "Green")]
    [InlineData(12, "Black")]
    [InlineData(37, "Red")]
    [InlineData(42, "Blue")]
    [InlineData(47, "Green")]
    [InlineData(55, "Theme")]
    [InlineData(-3, "Theme")]
    public void The_colour_block_of_five_parking_levels_goes_onto_the_shared_material(int level, string name)
    {
        using var host = Empty(s => s.SetInt(PrefKeys.SelectedLevelIndexParking, level));
        var theme = new Material(Colour.White, "Theme");
        var c = Add<changematerial>(host);
        // The order must match the tuple assignment below, since a name finds its material by
        // position. The red channel rises by 0.1 per entry, so no two colours are equal and none
        // is white.
        string[] names = { "Grey", "Green", "Red", "Orange", "Pink", "Black", "Purple", "Yellow", "Blue" };
        var mats = names.Select((n, i) => new Material(new Colour(0.1f * i, 0.5f, 0.5f), n)).ToArray();
        c.orignalmaterial = theme;
        (c.grey_material, c.green_material, c.red_material, c.orange_material, c.pink_material, c.black_material, c.purple_material, c.yellow_material, c.blue_material) =
            (mats[0], mats[1], mats[2], mats[3], mats[4], mats[5], mats[6], mats[7], mats[8]);
        host.RunFrames(1);
        var expected = name == "Theme" ? Colour.White : mats.First(m => m.Name == name).Colour;
        // Reads the theme object itself: the block colour has to be written into the shared
        // material, not swapped in as another material.
        Assert.Equal(expected, theme.Colour);
    }

    [Fact]
    public void In_the_parking_scene_the_walls_and_blocks_wear_their_block_colour()
    {
        using var a = ParkingPlay.Start(7);
        var wall = a.World.FindAny("Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(new Colour("#4caf50"), wall.Colour);
        using var b = ParkingPlay.Start(37);
        Assert.Equal(new Colour("#e5484d"), b.World.FindAny("Wall")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Colour);
    }

    [Fact]
    public void The_day_and_night_button_twice_comes_back_to_day_with_the_sun_at_zero()
    {
        using var host = Empty();
        var sunObject = new SceneObject(host.World, SceneNames.Sun);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1f;
        var g = Add<gui>(host);
        g.mat = Sky.Night();
        g.mat1 = Sky.Day();
        g.Toggle();
        // One press goes to night, so the component counts as being in day at the start.
        Assert.Equal("NIGHT", g.name);
        Assert.Equal(0.1f, sun.Intensity);
        Assert.Equal(Sky.Night().TopColour, host.World.Sky.TopColour);
        // The world must hold a different object from g.mat with the same top colour, so a change
        // to the live sky leaves the night preset alone.
        Assert.NotSame(g.mat, host.World.Sky);
        g.Toggle();
        Assert.Equal("DAY", g.name);
        // Day sets the intensity to 0; the 1 the light started with does not come back.
        Assert.Equal(0f, sun.Intensity);
    }

    [Fact]
    public void The_frame_counter_sizes_its_label_by_the_screen_and_settles_on_the_frame_time()
    {
        using var host = Empty();
        host.SetScreenSize(1920, 1080);
        var fps = Add<FPS>(host);
        // Three seconds are 150 frames of 20 ms, enough for the reading to settle: 1 / 0.02 s
        // gives 50 fps.
        host.RunSeconds(3);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
        host.RunFrames(1);
        Assert.Contains("20.0 ms (50 fps)", host.Overlay.Texts);
    }

    /// <summary>
    /// Zero counts as a palindrome; a negative number does not, even when its digits mirror as in
    /// -121.
    /// </summary>
    [Theory]
    [InlineData(121, true)]
    [InlineData(0, true)]
    [InlineData(1221, true)]
    [InlineData(10, false)]
    [InlineData(-121, false)]
    [InlineData(123, false)]
    public void Palindromes(int n, bool yes) => Assert.Equal(yes, Palindrome.IsPalindrome(n));

    [Fact]
    public void Props_turn_at_their_rates()
    {
        using var host = Empty();
        var rotate = Add<Rotate>(host, "Fan");
        rotate.Angle = new Vector3(0f, 1f, 0f);
        var wind = Add<wind_rot>(host, "Sock");
        var spin = Add<EndCamRotate>(host, "Spin");
        spin.Speed = 30f;
        // Fifty frames are one second. Rotate turns 24 degrees for an Angle of 1, wind_rot 2.5
        // degrees with nothing set, and EndCamRotate its Speed in degrees.
        host.RunFrames(50);
        Assert.Equal(24f, Transform.Wrap360(rotate.Transform.EulerAngles.Y), 0.5f);
        Assert.Equal(2.5f, Transform.Wrap360(wind.Transform.EulerAngles.Y), 0.05f);
        Assert.Equal(30f, Transform.Wrap360(spin.Transform.EulerAngles.Y), 0.5f);
    }

    [Fact]
    public void The_orbit_camera_circles_its_target_at_seven_degrees_a_second_facing_it()
    {
        using var host = Empty();
        var target = new SceneObject(host.World, "Target");
        target.Transform.Position = new Vector3(5f, 0f, 5f);
        SceneObject cam;
        using (host.World.BeginBuild())
        {
            cam = new SceneObject(host.World, "Orbit");
            cam.Transform.Position = new Vector3(5f, 2f, -5f);
            cam.AddComponent<camorbit>().target = target;
        }
        host.RunSeconds(10);
        // The offset starts as (0, 2, -10), at 180 degrees by Atan2(X, Z). Ten seconds at 7
        // degrees take 70 off, leaving 110, while the horizontal radius stays 10.
        var d = cam.Transform.Position - target.Transform.Position;
        Assert.Equal(10f, new Vector2(d.X, d.Z).Length(), 0.05f);
        // 70 degrees to the left about the vertical, from due south
        float angle = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Assert.Equal(180f - 70f, Transform.Wrap360(angle), 1f);
        var toTarget = Vector3.Normalize(-d);
        // A dot product above 0.99 allows the view to be about 8 degrees off the target.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.99f);
    }

    [Fact]
    public void The_button_delay_rearms_on_every_activation()
    {
        using var host = Empty();
        var button = new SceneObject(host.World, "Skip");
        var off = Add<ButtonOff>(host, "Holder");
        off.Button = button;
        host.RunSeconds(1);
        // Switching the holder off and on after one second starts a second countdown while the
        // first is still pending.
        off.Object.SetActive(false);
        off.Object.SetActive(true);
        Assert.Same(off, ButtonOff.Instance);
        host.RunSeconds(2.1);
        // 3.1 s after the first activation its delay has run out, although the holder was off in
        // between.
        Assert.False(button.ActiveSelf);
        button.SetActive(true);
        host.RunSeconds(1);
        // the second activation's own three seconds
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void The_garage_door_opens_for_the_player_only()
    {
        using var host = ParkingPlay.Start(0);
        SceneObject door;
        GarageAnim garage;
        using (host.World.BeginBuild())
        {
            door = new SceneObject(host.World, "Door");
            var anim = door.AddComponent<Animator>();
            anim.AddState("Open", new AnimationClip("Open"), isDefault: true);
            // The disabled animator keeps the door shut, so Enabled turning true is the sign that
            // it opens.
            anim.Enabled = false;
            var zone = new SceneObject(host.World, "GarageZone");
            // The trigger sits 6 m ahead of the car and is 2 m deep, so the car starts outside it
            // and reaches it by driving straight on.
            zone.Transform.Position = ParkingPlay.Car.Transform.Position + ParkingPlay.Car.Transform.Forward * 6f;
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 2f, 2f);
            garage = zone.AddComponent<GarageAnim>();
            garage.GarageDoor = door;
        }
        host.RunSeconds(0.5);
        Assert.False(door.GetComponent<Animator>()!.Enabled);
        // Full throttle drives the car into the zone; the door has 4 seconds to react.
        host.Input = new DrivingInput { Throttle = 1f };
        Assert.True(host.RunUntil(() => door.GetComponent<Animator>()!.Enabled, 4));
    }

    [Fact]
    public void The_template_maker_creates_its_template_where_it_stands()
    {
        using var host = Empty();
        var t = new Template("Kiosk", w => new SceneObject(w, "Kiosk"));
        using (host.World.BeginBuild())
        {
            var o = new SceneObject(host.World, "Spawner");
            o.Transform.Position = new Vector3(3f, 0f, 4f);
            o.AddComponent<instenciat>().env = t;
        }
        host.RunFrames(2);
        Assert.Equal(new Vector3(3f, 0f, 4f), host.World.FindAny("Kiosk")!.Transform.Position);
    }
}
