using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// Local reminders, scheduled once per run: after the player's data is loaded or at quit,
/// whichever comes first. So far it clears what earlier runs left; the reminder slots come with
/// the live-ops work.
/// </summary>
public sealed class PushNotification : Behaviour
{
    public List<PushNotificationType> pushNotificationTypes = new();
    public int countID;
    public bool hasInit;

    public void SetUpNotification()
    {
        if (hasInit) return;
        hasInit = true;
        countID = 0;
        GamePorts.Notifications.CancelAll();
        SetUpAndroidNotification();
    }

    public void SetUpAndroidNotification()
    {
        pushNotificationTypes =
        [
            PushNotificationType.package, PushNotificationType.Energ, PushNotificationType.IceCream,
            PushNotificationType.DailyMorning, PushNotificationType.DailyNight, PushNotificationType.DailyLogin,
        ];
    }
}
