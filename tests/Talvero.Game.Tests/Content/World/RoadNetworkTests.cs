/*
 * Pins down how a road network cuts the roads given to it into pieces, and how it treats the
 * points where they meet. Each test chains Road or Path calls on a new network and then questions
 * it at chosen points, so no engine host is needed. Meeting points fall into two groups: gentle
 * bends, where two pieces run to the point and share a slanted cut, and other corners and forks,
 * where the pieces are trimmed back.
 */
using System.Numerics;
using Talvero.Game.Content;

namespace Talvero.Game.Tests.Content.World;

public class RoadNetworkTests
{
    [Fact]
    public void Crossing_roads_are_split_and_meet_at_a_junction()
    {
        var r = new RoadNetwork().Road(-50f, 0f, 50f, 0f).Road(0f, -50f, 0f, 50f);
        // Each road is cut in two where they cross at the origin, so two roads give 2 + 2 pieces.
        Assert.Equal(4, r.Pieces.Count);
        Assert.Equal(new[] { Vector2.Zero }, r.Junctions);
        Assert.False(r.IsJunction(new Vector2(50f, 0f)));
    }

    [Fact]
    public void A_road_ending_on_another_makes_a_t_junction()
    {
        var r = new RoadNetwork().Road(-50f, 0f, 50f, 0f).Road(10f, 0f, 10f, 40f);
        // Only the first road is cut, at x = 10. The second merely touches it with an end and
        // stays whole, giving 2 + 1 pieces.
        Assert.Equal(3, r.Pieces.Count);
        Assert.Single(r.Junctions);
        Assert.True(r.IsJunction(new Vector2(10f, 0f)));
    }

    [Fact]
    public void A_chain_of_roads_bends_at_junctions_and_ends_in_dead_ends()
    {
        var r = new RoadNetwork().Path(new Vector2(0f, 0f), new Vector2(40f, 0f), new Vector2(40f, 40f));
        Assert.Equal(2, r.Pieces.Count);
        Assert.True(r.IsJunction(new Vector2(40f, 0f)));
        Assert.False(r.IsJunction(Vector2.Zero));
        Assert.False(r.IsJunction(new Vector2(40f, 40f)));
    }

    [Theory]
    [InlineData(30f, true, 1f)]      // bearing right
    [InlineData(-30f, true, -1f)]    // bearing left
    [InlineData(50f, true, 1f)]
    [InlineData(0f, true, 0f)]       // straight on: the pieces just run on
    public void Bends_join_on_a_mitre_that_leans_into_the_turn(float turn, bool bend, float sign)
    {
        var mid = new Vector2(0f, 50f);
        var r = new Rad(turn);
        // The first piece runs along +Y, so the turn is measured from there toward +X: 30 degrees
        // puts the end at about (25, 93.3).
        var end = mid + new Vector2(MathF.Sin(r.Value), MathF.Cos(r.Value)) * 50f;
        var net = new RoadNetwork().Path(Vector2.Zero, mid, end);
        Assert.Equal(bend, net.IsBend(mid));
        Assert.Equal(0f, net.TrimAt(mid));
        var first = net.Pieces[0];
        var second = net.Pieces[1];
        float kEnd = net.MitreAt(mid, first.Direction, start: false);
        float kStart = net.MitreAt(mid, second.Direction, start: true);
        Assert.Equal(sign, MathF.Sign(kEnd));
        // both ends cut on the same line: half the turn each
        Assert.Equal(kEnd, kStart, 3);
        // A 30 degree turn gives tan(15°), about 0.268, and a turn of 0 gives 0, a square cut.
        Assert.Equal(MathF.Tan(r.Value * 0.5f), kEnd, 3);
    }

    readonly record struct Rad(float Degrees)
    {
        public float Value => Degrees * MathF.PI / 180f;
    }

    [Fact]
    public void Square_corners_and_odd_forks_are_not_bends()
    {
        var corner = new RoadNetwork().Path(new Vector2(0f, 0f), new Vector2(40f, 0f), new Vector2(40f, 40f));
        Assert.False(corner.IsBend(new Vector2(40f, 0f)));
        Assert.Equal(corner.JunctionHalf, corner.TrimAt(new Vector2(40f, 0f)));
        var fork = new RoadNetwork().Path(new Vector2(0f, 0f), new Vector2(0f, 40f), new Vector2(20f, 80f)).Road(new Vector2(0f, 40f), new Vector2(-30f, 70f));
        Assert.False(fork.IsBend(new Vector2(0f, 40f)));
        // The fork's point joins three pieces, so it is trimmed by half the road width, unlike the
        // square corner above, which uses JunctionHalf.
        Assert.Equal(fork.Width * 0.5f, fork.TrimAt(new Vector2(0f, 40f)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(20f, 3.7f, true)]     // carriageway edge
    [InlineData(20f, 6.2f, true)]     // sidewalk
    [InlineData(20f, 7f, false)]
    [InlineData(60f, 0f, false)]      // beyond a dead end
    public void Points_on_the_road_or_sidewalk_count_as_road(float x, float z, bool expected)
    {
        var r = new RoadNetwork().Road(0f, 0f, 40f, 0f);
        Assert.Equal(expected, r.IsOnRoad(new Vector2(x, z)));
    }

    [Fact]
    public void A_road_needs_two_distinct_ends()
    {
        // The ends are 0.2 apart, so nearly equal ends are refused as well as identical ones.
        Assert.Throws<ArgumentException>(() => new RoadNetwork().Road(1f, 1f, 1.2f, 1f));
    }
}
