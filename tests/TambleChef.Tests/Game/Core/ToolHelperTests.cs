/*
 * Checks the clock text made from a count of seconds: whole days are dropped, so 90000 reads
 * 01:00:00, and negative or NaN input reads as zero.
 */
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class ToolHelperTests
{
    /// <summary>
    /// The fractional rows fit rounding to the millisecond before the fraction is cut: 59.9996
    /// becomes 60.000, 59.9994 only 59.999.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "00:00:00")]
    [InlineData(90000, "01:00:00")]
    [InlineData(86400 * 3 + 36000 + 600 + 10, "10:10:10")]
    [InlineData(59.9996, "00:01:00")]
    [InlineData(59.9994, "00:00:59")]
    [InlineData(86399.9996, "00:00:00")]
    [InlineData(-1, "00:00:00")]
    [InlineData(-3725, "00:00:00")]
    [InlineData(double.NaN, "00:00:00")]
    public void Formats_seconds_within_the_day(double seconds, string expected)
    {
        Assert.Equal(expected, ToolHelper.GetTextTime(seconds));
    }

    [Fact]
    public void Huge_values_do_not_overflow()
    {
        // Only the shape is checked here, not the digits.
        Assert.Matches(@"^\d\d:\d\d:\d\d$", ToolHelper.GetTextTime(double.MaxValue));
        Assert.Matches(@"^\d\d:\d\d:\d\d$", ToolHelper.GetTextTime(double.PositiveInfinity));
    }
}
