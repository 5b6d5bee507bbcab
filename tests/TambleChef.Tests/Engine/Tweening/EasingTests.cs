/*
 * Checks the Ease curves in three ways: against formulas written here, against fixed numbers, and
 * at or beyond the ends of the range. Points and the end test walk the whole enum, so a newly
 * added curve is covered without being listed.
 */
using TambleChef.Engine.Tweening;

namespace TambleChef.Tests.Engine.Tweening;

public class EasingTests
{
    /// <summary>
    /// A new Ease value without an arm here throws, which makes Curve_matches_closed_form fail
    /// until its formula is added. The halves of InOutQuint meet at 0.5, where both 16 * 0.03125
    /// and 1 - 1/2 give 0.5.
    /// </summary>
    private static double ClosedForm(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.InQuint => Math.Pow(t, 5),
        Ease.OutQuint => 1 - Math.Pow(1 - t, 5),
        Ease.InOutQuint => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    public static TheoryData<Ease, double> Points()
    {
        var data = new TheoryData<Ease, double>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            foreach (var t in new[] { 0.1, 0.25, 0.5, 0.7, 0.9 })
            {
                data.Add(e, t);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Curve_matches_closed_form(Ease ease, double t)
    {
        // The double overload is held to 12 decimals, the float one to 6.
        Assert.Equal(ClosedForm(ease, t), ease.Evaluate(t), 12);
        Assert.Equal((float)ClosedForm(ease, t), ease.Evaluate((float)t), 6);
    }

    /// <summary>
    /// Numbers independent of ClosedForm catch a mistake made alike in both. InOutQuint at 0.75:
    /// 0.5^5 is 0.03125, half of it 0.015625, leaving 0.984375.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InQuint, 0.5, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5, 0.96875)]
    [InlineData(Ease.InOutQuint, 0.25, 0.015625)]
    [InlineData(Ease.InOutQuint, 0.5, 0.5)]
    [InlineData(Ease.InOutQuint, 0.75, 0.984375)]
    [InlineData(Ease.InSine, 0.5, 0.29289321881345254)]
    public void Known_values(Ease ease, double t, double expected) => Assert.Equal(expected, ease.Evaluate(t), 12);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_exactly_1_and_clamps_outside()
    {
        // No tolerance is given, so a tween can rely on landing exactly on its end; NaN counts as
        // the start.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, e.Evaluate(0f));
            Assert.Equal(1f, e.Evaluate(1f));
            Assert.Equal(0.0, e.Evaluate(-0.5));
            Assert.Equal(1.0, e.Evaluate(1.5));
            Assert.Equal(0.0, e.Evaluate(double.NaN));
        }
    }
}
