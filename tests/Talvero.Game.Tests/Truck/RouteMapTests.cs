/*
 * Opens the route map in running levels and reads back the overlay's draw commands to check what
 * it shows. MapPressed or MapButton toggles the map, and a frame has to run before its state or
 * drawing is read. RouteMap.Drawn is the rectangle the map covers, and it is compared with the
 * strokes, the rig's outline on screen and the reversing gauges. The cutting of strokes in
 * RouteMap.Clip is tested by itself, without a host.
 */
using System.Drawing;
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

public class RouteMapTests
{
    /// <summary>
    /// Used to pick the route's strokes out of the draw commands, so it must equal the colour
    /// RouteMap draws them in.
    /// </summary>
    static readonly Colour RouteBlue = new("#38b6ff");

    [Fact]
    public void The_map_key_and_button_show_the_route_the_bay_and_the_rig_north_up()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(8);
        var map = host.World.FindComponent<RouteMap>()!;
        var pointer = host.World.FindComponent<GoalPointer>()!;
        Assert.False(map.Visible, "hidden until asked for");
        host.Input = new DrivingInput { MapPressed = true };
        host.RunFrames(1);
        // The input is cleared after one frame so that the same press is not taken again and the
        // map closed.
        host.Input = default;
        host.RunFrames(1);
        Assert.True(map.Visible);

        var drawn = host.World.Ui.Overlay.Commands;
        // A route of n points has n - 1 legs, each drawn as one stroke: four points give three.
        Assert.Equal(pointer.Route.Count - 1, drawn.Count(c => c.Colour == RouteBlue));
        // Single also fails if anything else on the overlay is drawn in this colour.
        var rig = drawn.Single(c => c.Colour == UiStyle.Amber);
        var bay = drawn.Single(c => c.Colour == UiStyle.Green);
        // level 1 heads north up the avenue with its bay ahead and to the right: up the screen, and up-right of the rig
        Assert.InRange(rig.Rotation, -MathF.PI / 2f - 0.1f, -MathF.PI / 2f + 0.1f);
        // Screen Y grows downward, so a bay further ahead has the smaller Y, and facing north is a
        // rotation of minus a quarter turn.
        Assert.True(bay.Position.X > rig.Position.X && bay.Position.Y < rig.Position.Y, $"bay {bay.Position}, rig {rig.Position}");

        Assert.True(host.Click("MapButton"));
        host.RunFrames(1);
        Assert.False(map.Visible);
    }
    [Fact]
    public void The_map_stands_aside_while_the_pause_panel_is_up_and_comes_back_on_resume()
    {
        using var host = LevelPlay.Start(0);
        host.RunSeconds(8);
        var map = host.World.FindComponent<RouteMap>()!;
        Assert.True(host.Click("MapButton"));
        host.RunFrames(1);
        Assert.True(map.Visible);
        Assert.True(host.Click("Pause"));
        host.RunFrames(1);
        Assert.False(map.Visible);
        // Visible could be false with strokes still drawn, so the rig's amber mark is looked for
        // as well.
        Assert.DoesNotContain(host.World.Ui.Overlay.Commands, c => c.Colour == UiStyle.Amber);
        Assert.True(host.Click("Resume"));
        host.RunFrames(1);
        Assert.True(map.Visible);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(35)]
    public void The_map_shows_the_ground_round_the_level_and_draws_nothing_outside_its_frame(int level)
    {
        using var host = LevelPlay.Start(level);
        host.SetScreenSize(1920, 1080);
        host.RunSeconds(8);
        var map = host.World.FindComponent<RouteMap>()!;
        var pointer = host.World.FindComponent<GoalPointer>()!;
        // The button toggles, so pressing it with the map already up would close it.
        if (!map.Visible) Assert.True(host.Click("MapButton"));
        host.RunFrames(1);
        Assert.True(map.Visible);

        var (lo, hi) = RouteMap.ViewOf(pointer.Route, pointer.Bay, null);
        var world = RouteMap.Max - RouteMap.Min;
        Assert.True(hi.X - lo.X < MathF.Max(world.X, world.Y), "the map is not zoomed in on the level");
        // The bay is added to the route's points because the view has to hold it too.
        foreach (var p in pointer.Route.Append(pointer.Bay!.Value))
            Assert.True(p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y, $"{p} off the map {lo}-{hi}");

        // everything the map draws stays on its backing (the frame and its 10 px rim)
        var back = map.Drawn;
        Assert.False(back.IsEmpty);
        foreach (var c in host.World.Ui.Overlay.Commands)
        {
            if (c.Kind != UiDrawKind.Rect) continue;
            // Half the stroke's length along its rotation. A stroke 40 px long, centred at (100,
            // 50) with rotation 0, ends at x 80 and x 120; its thickness is left out.
            var along = new Vector2(MathF.Cos(c.Rotation), MathF.Sin(c.Rotation)) * (c.Size.X * 0.5f);
            foreach (var end in new[] { c.Position - along, c.Position + along })
                Assert.True(back.Contains(end.X, end.Y) || IsNear(back, end, 1f), $"a stroke reaches {end}, off the map {back}");
        }
    }

    /// <summary>
    /// The open map keeps clear of the rig, driving on and backing up (the view turned round), at
    /// three window shapes: it shrinks beside the rig or moves to its other side rather than cover it.
    /// </summary>
    [Theory]
    [InlineData(13, 1280, 720)]
    [InlineData(13, 1024, 768)]
    [InlineData(13, 800, 600)]
    [InlineData(0, 2560, 1080)]
    [InlineData(24, 1024, 768)]
    public void The_open_map_leaves_the_rig_in_view(int level, int width, int height)
    {
        using var host = LevelPlay.Start(level);
        host.SetScreenSize(width, height);
        Assert.True(LevelPlay.PlayOpening(host));
        var map = host.World.FindComponent<RouteMap>()!;
        host.Input = new DrivingInput { MapPressed = true };
        host.RunFrames(1);
        Assert.True(map.Visible);
        var rig = LevelPlay.PlayerVehicle(host).GetComponent<DrivableVehicle>()!;
        var gauges = rig.GetComponent<AidGauges>()!;
        // Room for a tractor and its trailer; Rectangles returns how many of the two it filled.
        Span<RectangleF> outline = stackalloc RectangleF[2];
        var screen = new RectangleF(0, 0, width, height);
        int frames = 0, withGauges = 0;
        // Drives on first, then holds the brake long enough to stop and back up, and at last backs
        // up with the wheel turned.
        foreach (var (input, seconds) in new[]
        {
            (new DrivingInput { Throttle = 0.6f }, 3.0),
            (new DrivingInput { Brake = 1f }, 2.5),
            (new DrivingInput { Brake = 1f, Steer = 0.6f }, 3.0),
        })
        {
            host.Input = input;
            // At 30 frames a second the three legs give 90, 75 and 90 frames, 255 in all.
            for (int f = 0; f < (int)(seconds * 30); f++)
            {
                host.RunFrames(1);
                if (!map.Visible) continue;
                frames++;
                var at = map.Drawn;
                Assert.True(screen.Contains(at), $"map at {at}, off the {width}x{height} screen");
                int n = RigOnScreen.Rectangles(rig, width, height, outline);
                for (int i = 0; i < n; i++)
                    Assert.False(at.IntersectsWith(outline[i]), $"{width}x{height}, {seconds} s of {input.Throttle}/{input.Brake}: the map at {at} covers the rig at {outline[i]}");
                // the reversing gauges, up while backing, keep off the map
                if (gauges.Drawn.IsEmpty) continue;
                withGauges++;
                Assert.False(gauges.Drawn.IntersectsWith(at), $"{width}x{height}: the gauges at {gauges.Drawn} lie on the map at {at}");
            }
        }
        // Frames with the map hidden are skipped above, so this makes sure that more than 200 of
        // the 255 were really checked.
        Assert.True(frames > 200, $"the map was up for {frames} frames");
        // Asked only of a rig with a trailer. The two braking legs have 165 frames, and the gauges
        // must be up in more than 60 of them.
        if (rig is VehicleController { Trailer: not null }) Assert.True(withGauges > 60, $"the gauges were up beside the map for {withGauges} frames");
    }

    /// <summary>
    /// Grows the rectangle by the margin on all four sides, so a rounding error at the edge does
    /// not count as a stray stroke.
    /// </summary>
    static bool IsNear(RectangleF r, Vector2 p, float by) => RectangleF.Inflate(r, by, by).Contains(p.X, p.Y);

    /// <summary>
    /// Each row has the two ends, whether anything is kept, and the ends expected after cutting at
    /// a frame from 0 to 100. The stroke from x -50 to 150 at y 50 is cut to x 0 and 100, while the
    /// one from x -50 to -10 stays left of the frame and is dropped.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool, Vector2, Vector2> Segments => new()
    {
        { new(10, 10), new(90, 90), true, new(10, 10), new(90, 90) },      // inside
        { new(-50, 50), new(150, 50), true, new(0, 50), new(100, 50) },    // across
        { new(50, -50), new(50, 50), true, new(50, 0), new(50, 50) },      // in from above
        { new(-50, -50), new(-10, 150), false, default, default },         // beside
        { new(120, 10), new(200, 80), false, default, default },           // beyond
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_road_or_route_stroke_is_cut_at_the_map_frame(Vector2 a, Vector2 b, bool kept, Vector2 from, Vector2 to)
    {
        bool got = RouteMap.Clip(a, b, new RectangleF(0, 0, 100, 100), out var f, out var t);
        Assert.Equal(kept, got);
        // With nothing kept there are no cut ends to compare, so the out values are not looked at.
        if (!kept) return;
        Assert.True(Vector2.Distance(from, f) < 1e-3f, $"from {f}");
        Assert.True(Vector2.Distance(to, t) < 1e-3f, $"to {t}");
    }
}
