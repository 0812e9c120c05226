/*
 * Checks easing curves at known points, then sweeps the whole Ease enum for end points and
 * overshoot. Because the sweep enumerates the enum, a new curve is covered without being listed,
 * and one that rises above 1 fails until the overshoot assertion names it.
 */
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.Tweening;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutFlash, 0.25f, 0.125f)]
    [InlineData(Ease.InOutFlash, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void Curves_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_0_ends_at_1_and_only_back_and_elastic_overshoot()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            var max = 0f;
            for (var i = 1; i < 100; i++)
            {
                max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
            }

            // The margin keeps float rounding near 1 from counting as overshoot; OutBack passes it
            // clearly, with about 1.088 at t = 0.5.
            var overshoots = max > 1.0001f;
            Assert.Equal(ease is Ease.OutBack or Ease.OutElastic, overshoots);
        }
    }
}
