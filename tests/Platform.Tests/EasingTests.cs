/*
 * Checks the easing curves at known points, at both ends and for their overall range.
 */
using Platform.Tweening;

namespace Platform.Tests;

public class EasingTests
{
    /// <summary>
    /// The points can be worked out by hand: `OutQuad` at 0.25 is 1 - 0.75² = 0.4375, and
    /// `OutQuint` at 0.2 is 1 - 0.8⁵ = 0.67232. `InOutBounce` is symmetric about the middle, so
    /// 0.1171875 at 0.25 and 0.8828125 at 0.75 add up to 1.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.OutQuint, 0.2f, 0.67232f },
        { Ease.InBack, 0.2f, -0.04645056f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutBack, 0.8f, 1.04645056f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InOutBounce, 0.5f, 0.5f },
        { Ease.InOutBounce, 0.75f, 0.8828125f },
        { Ease.InOutBounce, 0.9f, 0.97f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void EasesFollowThePublishedFormulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Built from the enum itself, so a newly added ease is covered without touching the test.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtExactlyZeroAndEndsAtExactlyOne(Ease ease)
    {
        // Compared without a tolerance, unlike the points above.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void BackEasesOvershootAndBounceStaysInRange()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        // `InBack` dips to about -0.1 near t = 0.42, and `OutBack` mirrors it to about 1.1 near
        // 0.58.
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.09f);
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.09f);
        Assert.All(samples, t => Assert.InRange(Easing.Evaluate(Ease.InOutBounce, t), 0f, 1f));
    }
}
