/*
 * Checks BayFit.Judge, BayFit.HeadingError and GroundRect's corners against numbers worked out by
 * hand. Truck, Tractor and Trailer build their rectangles through Piece, which turns offsets in
 * the bay's axes into world ground coordinates; Cases hands those to the theory with a speed, the
 * either-way switch and the expected state. Several cases stand close to a limit, so changing the
 * bay, the helper sizes or BayRules.Truck can move them to another state.
 */
using System.Numerics;

namespace Talvero.Game.Tests;

public class BayFitTests
{
    // a 5 x 22 m truck bay turned to face +X, away from the origin, so the turns are exercised
    static readonly GroundRect Bay = new(100f, 50f, 90f, 5f, 22f);

    /// <summary>A piece placed in the bay's own axes: across, along, turned by yaw from the bay's heading.</summary>
    static GroundRect Piece(float across, float along, float yaw, float width, float length)
    {
        // At the bay's yaw of 90, right is (0, -1) and fwd is (1, 0), so across 1 and along 2
        // lands at (102, 49). The vectors' Y holds world Z.
        float a = Bay.Yaw * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var at = new Vector2(Bay.X, Bay.Z) + right * across + fwd * along;
        return new GroundRect(at.X, at.Y, Bay.Yaw + yaw, width, length);
    }

    /// <summary>
    /// 2.5 m wide in a 5 m bay leaves 1.25 m a side: across 1.3 puts the edge 0.05 m over the line
    /// and still parks, across 1.5 puts it 0.25 m over and does not.
    /// </summary>
    static GroundRect Truck(float across = 0f, float along = 0f, float yaw = 0f) => Piece(across, along, yaw, 2.5f, 9f);
    /// <summary>
    /// The tractor covers 3.75 to 10.25 m along the bay and the trailer -10 to 3 m, both inside the
    /// end lines at 11 m either way.
    /// </summary>
    static GroundRect Tractor(float across = 0f, float yaw = 0f) => Piece(across, 7f, yaw, 2.5f, 6.5f);
    static GroundRect Trailer(float across = 0f, float yaw = 0f, float along = -3.5f) => Piece(across, along, yaw, 2.5f, 13f);

    /// <summary>
    /// The 15 degree trailer case uses a 9 m piece because its corners reach only 2.37 m sideways,
    /// inside the 2.5 m half width, so the angle alone decides; a 13 m trailer would reach 2.89 m
    /// and cross the line.
    /// </summary>
    public static TheoryData<string, GroundRect[], float, bool, BayFitState> Cases => new()
    {
        { "truck centred and stopped", new[] { Truck() }, 0f, true, BayFitState.Parked },
        { "truck reversed in", new[] { Truck(yaw: 180f) }, 0f, true, BayFitState.Parked },
        { "reversed in where only nose-in counts", new[] { Truck(yaw: 180f) }, 0f, false, BayFitState.Askew },
        { "still coasting", new[] { Truck() }, 15f, true, BayFitState.Moving },
        { "creeping below the stop speed", new[] { Truck() }, 0.8f, true, BayFitState.Parked },
        { "creeping backwards", new[] { Truck() }, -0.8f, true, BayFitState.Parked },
        { "reversing through", new[] { Truck() }, -5f, true, BayFitState.Moving },
        { "inside but turned 14 degrees", new[] { Truck(yaw: 14f) }, 0f, true, BayFitState.Askew },
        { "inside and turned 8 degrees", new[] { Truck(yaw: -8f) }, 0f, true, BayFitState.Parked },
        { "half past the end line", new[] { Truck(along: 14f) }, 0f, true, BayFitState.Partly },
        { "on the side paint", new[] { Truck(across: 1.3f) }, 0f, true, BayFitState.Parked },
        { "over the side line", new[] { Truck(across: -1.5f) }, 0f, true, BayFitState.Partly },
        // turned 5 degrees near the side paint: the one front corner stands over it
        { "one corner over the side line", new[] { Truck(across: 1.2f, yaw: 5f) }, 0f, true, BayFitState.Partly },
        { "one trailer corner over the side line", new[] { Tractor(), Trailer(across: 1.1f, yaw: 4f) }, 0f, true, BayFitState.Partly },
        { "far away", new[] { Truck(along: 60f) }, 0f, true, BayFitState.Outside },
        { "no rig", Array.Empty<GroundRect>(), 0f, true, BayFitState.Outside },
        { "rig straight in the bay", new[] { Tractor(), Trailer() }, 0f, true, BayFitState.Parked },
        { "rig fast through the bay", new[] { Tractor(), Trailer() }, 17f, true, BayFitState.Moving },
        { "tractor in, trailer jack-knifed at 40 degrees", new[] { Tractor(), Trailer(across: 3f, yaw: 40f) }, 0f, true, BayFitState.Partly },
        { "tractor in, trailer still on the road", new[] { Tractor(), Trailer(along: -12f) }, 0f, true, BayFitState.Partly },
        { "rig in, trailer turned 15 degrees", new[] { Tractor(), Piece(0f, -3.5f, 15f, 2.5f, 9f) }, 0f, true, BayFitState.Askew },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rig_counts_only_inside_aligned_and_stopped(string name, GroundRect[] rig, float speedKmh, bool eitherWay, BayFitState expected)
    {
        // The with expression makes a changed copy, so BayRules.Truck keeps its own EitherWay for
        // the other cases.
        var rules = BayRules.Truck with { EitherWay = eitherWay };
        Assert.True(expected == BayFit.Judge(Bay, rig, speedKmh, rules), $"{name}: got {BayFit.Judge(Bay, rig, speedKmh, rules)}");
    }

    /// <summary>
    /// From 45 to 770 is 725 degrees, which is 5 after two full turns. From 90 to 270 is 180, which
    /// folds to 0 when either way counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, false, 10f)]
    [InlineData(90f, 270f, true, 0f)]
    [InlineData(90f, 270f, false, 180f)]
    [InlineData(10f, 100f, true, 90f)]
    [InlineData(-170f, 170f, false, 20f)]
    [InlineData(45f, 45f + 720f + 5f, false, 5f)]
    public void Heading_error_wraps_and_folds_when_either_way_counts(float bay, float piece, bool eitherWay, float expected) =>
        Assert.Equal(expected, BayFit.HeadingError(bay, piece, eitherWay), 3);

    [Fact]
    public void Corners_go_round_the_rectangle_in_its_own_axes()
    {
        var r = new GroundRect(10f, 20f, 90f, 2f, 6f);
        // facing +X: the length runs along X, the width along Z
        var corners = Enumerable.Range(0, 4).Select(r.Corner).ToArray();
        Assert.All(corners, c => Assert.Equal(3f, MathF.Abs(c.X - 10f), 3));
        Assert.All(corners, c => Assert.Equal(1f, MathF.Abs(c.Y - 20f), 3));
        // The distances above ignore sign, so one corner returned four times would pass them; this
        // shows the four differ.
        Assert.Equal(4, corners.Distinct().Count());
        Assert.True(r.Contains(new Vector2(12.9f, 20.9f)));
        // 0.5 m along and 1.2 m across lies outside the 1 m half width, but would be inside if
        // width and length were swapped.
        Assert.False(r.Contains(new Vector2(10.5f, 21.2f)));
    }
}
