/*
 * Checks the easing curves, which turn a progress t into an eased value, by sampling Evaluate
 * directly without a host. One theory runs over the whole Ease enum and pins both ends, others
 * compare single points with known values, and the last samples a few curves for steady growth.
 */
using Talvero.Engine;

namespace Talvero.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Values are read from the enum, so a newly added ease is held to the end rules without
        // being listed here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, ease.Evaluate(0f), 5);
        Assert.Equal(1f, ease.Evaluate(1f), 5);
        // just inside the ends it is close to them: no jump at either end
        Assert.InRange(ease.Evaluate(1e-4f), -0.02f, 0.02f);
        Assert.InRange(ease.Evaluate(1f - 1e-4f), 0.98f, 1.02f);
        // outside the range it holds the ends
        Assert.Equal(0f, ease.Evaluate(-0.5f), 5);
        Assert.Equal(1f, ease.Evaluate(1.5f), 5);
    }

    /// <summary>
    /// Examples: InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad mirrors it as 1 - 0.25 = 0.75. The
    /// Back and Elastic rows lie outside 0 to 1, so results must not be clamped to that range.
    /// InBounce at 0.5 is 1 - 0.765625, the mirror of OutBounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.75f)]
    public void Known_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, ease.Evaluate(t), 4);
    }

    /// <summary>
    /// Each swing takes 1/flashes of the time. With two, t = 0.75 is halfway down the second swing,
    /// giving 0.5; InFlash squares that to 0.25. An even count therefore ends at 0, unlike the
    /// plain eases.
    /// </summary>
    [Theory]
    // two swings: up and back down again
    [InlineData(Ease.Flash, 2, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2, 0.75f, 0.5f)]
    [InlineData(Ease.Flash, 2, 1f, 0f)]
    // three swings end at the far end
    [InlineData(Ease.Flash, 3, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 3, 2f / 3f, 0f)]
    [InlineData(Ease.Flash, 3, 1f, 1f)]
    [InlineData(Ease.InFlash, 2, 0.25f, 0.25f)]
    [InlineData(Ease.InFlash, 2, 0.75f, 0.25f)]
    public void Flash_swings_between_the_ends(Ease ease, int flashes, float t, float expected)
    {
        Assert.Equal(expected, ease.Evaluate(t, flashes), 4);
    }

    /// <summary>
    /// Back, Elastic, Bounce and multi-swing Flash curves do not belong in this list, because
    /// falling back is part of their shape.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.OutCirc)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = ease.Evaluate(i / 100f);
            // The small allowance absorbs float rounding between neighbouring samples.
            Assert.True(v >= last - 1e-6f, $"{ease} fell at {i}%");
            last = v;
        }
    }
}
