/*
 * Names the reminder kinds; the member names also form the text keys PushNotification looks up.
 */
namespace TambleChef.Game.LiveOps;

/// <summary>Reminder kinds.</summary>
public enum PushNotificationType
{
    None = 0,
    package = 1,
    Energ = 2,
    IceCream = 3,
    DailyMorning = 4,
    DailyNight = 5,
    DailyLogin = 6,
    Next12hour = 7,
    Next24Hour = 8,
    Next72hour = 9,
    Next48hour = 10,
}
