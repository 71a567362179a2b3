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
}
