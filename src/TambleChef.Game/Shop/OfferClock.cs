using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The offers' clock: UTC seconds since 2000-01-01. Their stamps are stored as floats (steps of 64 s at today's dates);
/// the clock itself is read whole, so what is left of an offer moves every second.
/// </summary>
public static class OfferClock
{
    public static double Now => DataController.ConvertToUnixTime(Time.UtcNow);

    /// <summary>The seconds left of a period of <paramref name="life"/> seconds begun at the stored <paramref name="stamp"/>.</summary>
    public static double Left(float stamp, float life) => (double)stamp + life - Now;

    /// <summary>"2h 5m 9s", or "5m 9s" below one hour, in the player's language.</summary>
    public static string HoursMinutesSeconds(float seconds)
    {
        int h = DataController.GetHours(seconds), m = DataController.GetMinutes(seconds), s = DataController.GetSeconds(seconds);
        return TimeWords.Short(h, m, s);
    }

    /// <summary>The sale line of the offer panels, its time in a red dark enough to read on their cream frames.</summary>
    public static string SaleLine(float seconds)
    {
        int h = DataController.GetHours(seconds), m = DataController.GetMinutes(seconds), s = DataController.GetSeconds(seconds);
        return "<color=#005ed2>" + Engine.Texts.Get("sale_description", "Sale time left:") + "</color> <color=#c42000>"
               + TimeWords.Short(h, m, s) + "</color>";
    }
}
