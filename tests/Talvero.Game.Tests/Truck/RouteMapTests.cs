using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class RouteMapTests
{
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
        host.Input = default;
        host.RunFrames(1);
        Assert.True(map.Visible);

        var drawn = host.World.Ui.Overlay.Commands;
        Assert.Equal(pointer.Route.Count - 1, drawn.Count(c => c.Colour == RouteBlue));
        var rig = drawn.Single(c => c.Colour == UiStyle.Amber);
        var bay = drawn.Single(c => c.Colour == UiStyle.Green);
        // level 1 heads north up the avenue with its bay ahead and to the right: up the screen, and up-right of the rig
        Assert.InRange(rig.Rotation, -MathF.PI / 2f - 0.1f, -MathF.PI / 2f + 0.1f);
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
        if (!map.Visible) Assert.True(host.Click("MapButton"));
        host.RunFrames(1);
        Assert.True(map.Visible);

        var (lo, hi) = RouteMap.ViewOf(pointer.Route, pointer.Bay, null);
        var world = RouteMap.Max - RouteMap.Min;
        Assert.True(hi.X - lo.X < MathF.Max(world.X, world.Y), "the map is not zoomed in on the level");
        foreach (var p in pointer.Route.Append(pointer.Bay!.Value))
            Assert.True(p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y, $"{p} off the map {lo}-{hi}");

        // everything the map draws stays on its backing (the frame and its 10 px rim)
        var back = new RectangleF(RouteMap.Left - 10f, RouteMap.Top - 10f, RouteMap.Side + 20f, RouteMap.Side + 20f);
        foreach (var c in host.World.Ui.Overlay.Commands)
        {
            if (c.Kind != UiDrawKind.Rect) continue;
            var along = new Vector2(MathF.Cos(c.Rotation), MathF.Sin(c.Rotation)) * (c.Size.X * 0.5f);
            foreach (var end in new[] { c.Position - along, c.Position + along })
                Assert.True(back.Contains(end.X, end.Y) || IsNear(back, end, 1f), $"a stroke reaches {end}, off the map {back}");
        }
    }

    static bool IsNear(RectangleF r, Vector2 p, float by) => RectangleF.Inflate(r, by, by).Contains(p.X, p.Y);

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
        if (!kept) return;
        Assert.True(Vector2.Distance(from, f) < 1e-3f, $"from {f}");
        Assert.True(Vector2.Distance(to, t) < 1e-3f, $"to {t}");
    }
}
