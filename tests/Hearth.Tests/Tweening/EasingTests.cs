/*
 * Checks the easing curves in three ways: each one's ends, known points along them, and the
 * optional parameter of Flash and OutBack. All go through Easing.Evaluate, which needs no world or
 * frame.
 */
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested at its ends without touching
    /// this class.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The curve itself meets its ends; the clamp at 0 and 1 does not hide a wrong formula.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Values are compared to four decimals. In and Out forms mirror each other: OutBounce gives
    /// 0.765625 halfway, so InBounce gives 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.01563f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.2f, 1f)]
    [InlineData(Ease.Flash, 0.4f, 0f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.5f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Flash_count_and_back_overshoot_are_parameters()
    {
        // One flash: a straight run to the end; five: back at the start after the second half-wave.
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Flash, 0.5f, 1f), 5);
        // Five flashes make nine half-waves, each 1/9 long, so 2/9 is the end of the first fall.
        // An odd number of half-waves is what lets the curve finish at 1.
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 2f / 9f, 5f), 5);
        // A larger overshoot must lift the curve further above its end than the default does.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f) > Easing.Evaluate(Ease.OutBack, 0.6f));
    }
}
