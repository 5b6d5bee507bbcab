using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The offers' clock: UTC seconds since 2000-01-01 as a float, the way their stamps are stored.</summary>
public static class OfferClock
{
    public static float Now => (float)DataController.ConvertToUnixTime(Time.UtcNow);

    /// <summary>"2h 5m 9s", or "5m 9s" below one hour, in the player's language.</summary>
    public static string HoursMinutesSeconds(float seconds)
    {
        int h = DataController.GetHours(seconds), m = DataController.GetMinutes(seconds), s = DataController.GetSeconds(seconds);
        return TimeWords.Short(h, m, s);
    }

    /// <summary>The whole seconds a countdown of these seconds shows, to tell when its words need writing again.</summary>
    public static int ShownSeconds(float seconds) =>
        3600 * DataController.GetHours(seconds) + 60 * DataController.GetMinutes(seconds) + DataController.GetSeconds(seconds);

    /// <summary>The sale line of the offer panels, its time in a red dark enough to read on their cream frames.</summary>
    public static string SaleLine(float seconds)
    {
        int h = DataController.GetHours(seconds), m = DataController.GetMinutes(seconds), s = DataController.GetSeconds(seconds);
        return "<color=#005ed2>" + Engine.Texts.Get("sale_description", "Sale time left:") + "</color> <color=#c42000>"
               + TimeWords.Short(h, m, s) + "</color>";
    }
}
