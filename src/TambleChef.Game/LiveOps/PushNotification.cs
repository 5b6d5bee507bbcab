/*
 * Schedules the run's local reminders in one pass. SetUpNotification clears what was scheduled
 * before, then SetUpAndroidNotification walks the slots through SetPush, which works out the
 * seconds to a slot and first offers it to AddPush. AddPush asks DueIn whether an event falls
 * close enough; the winner, event or slot, gets its texts and goes to the notification port in
 * GetTitleAndDescreptionSimple. The slots share pushNotificationTypes, which loses a kind once it
 * is used, and countID, which gives the ids, so the order of the calls matters.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// Local reminders, scheduled once per run: after the player's data is loaded or at quit, whichever
/// comes first. Six slots at fixed local hours; a slot within half an hour of the starter pack's end,
/// a full energy bar or a ready ice-cream truck carries that reminder instead.
/// </summary>
public sealed class PushNotification : Behaviour
{
    /// <summary>An event reminder replaces a slot when it falls closer than this.</summary>
    public const double ReplaceWindow = 1800;

    /// <summary>
    /// Seconds: three days of 86400.
    /// </summary>
    public const double StarterPackLife = 259200;
    public const string StarterPackKey = "starter_pack";
    public const string StarterPackBoughtKey = "has_buy_starter_pack";
    public const int IceCreamBoosterId = 102000;
    public const string MessageIcon = "icon_message";
    public const string BellIcon = "icon_bell";
    public const string AppIcon = "app_icon";

    /// <summary>
    /// Kinds still free to be scheduled in this pass. Only the three event kinds get a time from
    /// DueIn; the daily ones are skipped there.
    /// </summary>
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
        // Order is priority: when two events are close to the same slot, the earlier kind takes
        // it. The other goes unscheduled, since the slots lie at least four hours apart.
        pushNotificationTypes =
        [
            PushNotificationType.package, PushNotificationType.Energ, PushNotificationType.IceCream,
            PushNotificationType.DailyMorning, PushNotificationType.DailyNight, PushNotificationType.DailyLogin,
        ];
        // Hours count from today's midnight: at 10:00 the 8 o'clock slot has passed, so 32 gives
        // 8:00 tomorrow; at 7:00 it is 8:00 today.
        SetPush(PushNotificationType.DailyMorning, 32, 8, 8);
        SetPush(PushNotificationType.DailyLogin, 36, 12, 12);
        SetPush(PushNotificationType.DailyNight, 43, 19, 19);
        // The last three start a day or more later, so they never land on a daily slot: at 10:00
        // this one is 56, 8:00 in two days.
        SetPush(PushNotificationType.Next12hour, 56, 32, 8);
        SetPush(PushNotificationType.Next24Hour, 84, 60, 12);
        SetPush(PushNotificationType.Next48hour, 104, 80, 8);
    }

    public void SetPush(PushNotificationType type, int hoursWhenPast, int hoursOtherwise, int slotHour)
    {
        countID++;
        var now = Time.LocalNow;
        // The slot's own hour counts as past, so at 8:00 sharp the target moves on and the delay
        // stays positive.
        var target = now.Date.AddHours(now.Hour >= slotHour ? hoursWhenPast : hoursOtherwise);
        double delay = (target - now).TotalSeconds;
        if (AddPush(delay)) return;
        GetTitleAndDescreptionSimple((int)delay, countID, LocalNotificationType.Normal, type);
        pushNotificationTypes.Remove(type);
    }

    /// <summary>
    /// Gives the slot to the first event due near it and returns true; the reminder then fires at
    /// the event's own time, not the slot's.
    /// </summary>
    public bool AddPush(double slotDelay)
    {
        // Second step for the same slot, whether or not an event takes it, so the six slots get
        // the ids 2, 4, 6 up to 12.
        countID++;
        foreach (var type in pushNotificationTypes)
        {
            // With energy 0 the bar is due in 9000 seconds: a slot 8100 away is replaced, one 7200
            // away is exactly 1800 off and is not.
            if (DueIn(type) is not { } due || Math.Abs(due - slotDelay) >= ReplaceWindow) continue;
            GetTitleAndDescreptionSimple(due, countID, LocalNotificationType.Normal, type);
            // Removing inside the loop works only because the method returns before the enumerator
            // moves again.
            pushNotificationTypes.Remove(type);
            return true;
        }

        return false;
    }

    /// <summary>Seconds until the event a reminder kind speaks of, or null when it has nothing to say.</summary>
    static int? DueIn(PushNotificationType type)
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return null;
        switch (type)
        {
            case PushNotificationType.package:
            {
                if (StateOf(data, 1, 7) <= 0) return null;
                var preferences = GamePorts.Preferences;
                // A stamp never written reads as 0, which makes the age far longer than the pack's
                // life, so no reminder comes of it.
                double stamp = preferences.GetFloat(StarterPackKey, 0f);
                double age = DataController.ConvertToUnixTime(Time.UtcNow) - stamp;
                if (age >= StarterPackLife || preferences.GetInt(StarterPackBoughtKey, 0) != 0) return null;
                return (int)(StarterPackLife - age);
            }
            case PushNotificationType.Energ:
                // Half an hour per missing point up to 5: energy 2 gives 5400 seconds. From 3
                // upwards there is no reminder.
                return data.Energy <= 2 ? (5 - data.Energy) * 1800 : null;
            case PushNotificationType.IceCream:
                return IsUnlocked(data, IceCreamBoosterId) ? data.IceCreamDuration : null;
            default:
                return null;
        }
    }

    // Scheduling only reads: a level never played must not gain a save entry from being asked about.
    static int StateOf(DataController data, int chapter, int levelId)
    {
        foreach (var state in data.gameData?.levelStates ?? [])
            if (state.chapterId == chapter && state.id == levelId) return state.level;
        // No entry counts the same as a level not passed; callers test for more than 0.
        return 0;
    }

    static bool IsUnlocked(DataController data, int itemId)
    {
        var item = data.GetItemDataById(itemId);
        if (item is null) return false;
        var condition = item.GetUnlockCondition();
        if (condition.Length < 2) return false;
        int chapter = condition[0], level = condition[1];
        // The condition is a chapter and a level. Level 1 needs nothing before it; level 5 needs a
        // state above 0 on level 4 of that chapter.
        if (level == 1) return true;
        return level > 1 && StateOf(data, chapter, level - 1) > 0;
    }

    public void GetTitleAndDescreptionSimple(int delaySeconds, int id, LocalNotificationType form, PushNotificationType type)
    {
        // The kind's member name is part of the key, as in PushNotificationType_Energ_title.
        string title = GamePorts.Text("PushNotificationType_" + type + "_title");
        string text = GamePorts.Text("PushNotificationType_" + type + "_des");
        var notifications = GamePorts.Notifications;
        switch (form)
        {
            case LocalNotificationType.Normal:
                notifications.Schedule(new LocalNotification(id, delaySeconds, title, text, NotificationStyle.Normal,
                    new Vector4(0f, 0.6f, 1f, 1f), MessageIcon, AppIcon));
                break;
            case LocalNotificationType.Simple:
                notifications.Schedule(new LocalNotification(id, delaySeconds, title, text, NotificationStyle.Simple,
                    new Vector4(1f, 0.3f, 0.15f, 1f), BellIcon));
                break;
            case LocalNotificationType.Custom:
                notifications.Schedule(new LocalNotification(id, delaySeconds, title, text, NotificationStyle.Custom,
                    new Vector4(0f, 0.6f, 0f, 1f), MessageIcon, AppIcon, "Ticker", Sound: true, Vibrate: true, Light: true));
                break;
        }
    }

    public void SetPushNotification(int delaySeconds, int id, LocalNotificationType form, PushNotificationType type) =>
        GetTitleAndDescreptionSimple(delaySeconds, id, form, type);
}
