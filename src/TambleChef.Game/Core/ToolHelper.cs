namespace TambleChef.Game.Core;

/// <summary>Small text helpers for countdown labels.</summary>
public static class ToolHelper
{
    /// <summary>
    /// Seconds as "hh:mm:ss", the hours taken within the day (whole days dropped). Negative and
    /// non-numeric inputs read as zero.
    /// </summary>
    public static string GetTextTime(double seconds)
    {
        var time = ToDuration(seconds);
        return TwoDigits(time.Hours) + ":" + TwoDigits(time.Minutes) + ":" + TwoDigits(time.Seconds);
    }

    private static TimeSpan ToDuration(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        // Round to the nearest millisecond, halves away from zero; clamp so huge values cannot overflow.
        var millis = seconds * 1000.0;
        millis = millis >= 0 ? Math.Floor(millis + 0.5) : Math.Ceiling(millis - 0.5);
        var maxMillis = (double)(TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerMillisecond);
        millis = Math.Clamp(millis, -maxMillis, maxMillis);
        return TimeSpan.FromMilliseconds((long)millis);
    }

    // Parts below 1 (including negative ones) show as "00".
    private static string TwoDigits(int value) => value < 1 ? "00" : value < 10 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
