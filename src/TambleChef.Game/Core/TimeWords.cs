using System.Globalization;
using TambleChef.Engine;

namespace TambleChef.Game.Core;

/// <summary>Countdowns in the player's language: the units come from the language tables, the numbers as counted.</summary>
public static class TimeWords
{
    /// <summary>"2h 5m 9s" in English.</summary>
    public static string HoursMinutesSeconds(int hours, int minutes, int seconds) =>
        Format("time_hours_minutes_seconds", "{0}h {1}m {2}s", hours, minutes, seconds);

    /// <summary>"5m 9s" in English.</summary>
    public static string MinutesSeconds(int minutes, int seconds) => Format("time_minutes_seconds", "{0}m {1}s", minutes, seconds);

    /// <summary>Hours, minutes and seconds, the hours left out below one hour.</summary>
    public static string Short(int hours, int minutes, int seconds) =>
        hours > 0 ? HoursMinutesSeconds(hours, minutes, seconds) : MinutesSeconds(minutes, seconds);

    /// <summary>"3h 20m" in English.</summary>
    public static string HoursMinutes(int hours, int minutes) => Format("time_hours_minutes", "{0}h {1}m", hours, minutes);

    /// <summary>"4d 2h 10m" in English.</summary>
    public static string DaysHoursMinutes(int days, int hours, int minutes) =>
        Format("time_days_hours_minutes", "{0}d {1}h {2}m", days, hours, minutes);

    /// <summary>"30 min" in English: minutes of unlimited energy.</summary>
    public static string Minutes(int minutes) => Format("reward_unlimited_energy_minutes", "{0} min", minutes);

    /// <summary>"12.5 s" in English: a cooking time or a level's clock.</summary>
    public static string Seconds(float seconds) => Format("format_seconds", "{0} s", seconds.ToString("0.##", CultureInfo.InvariantCulture));

    static string Format(string key, string english, params object[] numbers)
    {
        var format = Texts.Get(key, english);
        // A translation without the first number's place would show none of it.
        if (!format.Contains("{0}", StringComparison.Ordinal)) format = english;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, numbers);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder falls back to the English units rather than losing the numbers.
            return string.Format(CultureInfo.InvariantCulture, english, numbers);
        }
    }
}
