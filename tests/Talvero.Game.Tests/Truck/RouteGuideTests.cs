using System.Numerics;

namespace Talvero.Game.Tests;

public class RouteGuideTests
{
    // a long street with a gentle kink, a right turn, a left turn, then straight on to the end
    static readonly Vector2[] Streets =
    [
        new(0, 0), new(0, 50), new(3, 100), new(3, 150), new(60, 150), new(60, 200), new(60, 260),
    ];

    [Theory]
    // rig x, z, the route point the guide points at, metres along the route to it
    [InlineData(0f, 10f, 3, 140.09f)]   // the kink at 50 m is no turn: the first turn is at the corner
    [InlineData(1f, 120f, 3, 32f)]      // off the line by 2 m: that, then 30 m along
    [InlineData(30f, 149f, 4, 31f)]     // round the corner: the left turn next
    [InlineData(60f, 170f, 6, 90f)]     // straight on through the next point to the end
    [InlineData(60f, 230f, 6, 30f)]
    [InlineData(60f, 270f, 6, 10f)]     // past the end: back to it
    public void The_guide_points_at_the_next_turn_of_the_route(float x, float z, int index, float metres)
    {
        int piece = 0;
        var t = RouteGuide.NextTurn(Streets, new Vector2(x, z), ref piece);
        Assert.Equal(index, t.Index);
        Assert.Equal(Streets[index], t.Point);
        Assert.Equal(metres, t.Distance, 0.05f);
    }

    [Fact]
    public void A_stop_on_the_way_is_a_turn_of_its_own()
    {
        int piece = 0;
        var t = RouteGuide.NextTurn(Streets, new Vector2(0f, 10f), ref piece, new HashSet<int> { 1 });
        Assert.Equal(1, t.Index);
        Assert.Equal(40f, t.Distance, 0.01f);
    }

    [Fact]
    public void Progress_carries_on_so_a_route_that_comes_back_alongside_does_not_pull_the_guide_back()
    {
        // out along one side of the street and back along the other
        Vector2[] there = [new(0, 0), new(0, 100), new(8, 100), new(8, 0)];
        var nearStart = new Vector2(4f, 5f);
        int fresh = 0;
        Assert.Equal(1, RouteGuide.NextTurn(there, nearStart, ref fresh).Index);
        int onWayBack = 2;
        var t = RouteGuide.NextTurn(there, nearStart, ref onWayBack);
        Assert.Equal(3, t.Index);
        Assert.Equal(2, onWayBack);
    }
}
