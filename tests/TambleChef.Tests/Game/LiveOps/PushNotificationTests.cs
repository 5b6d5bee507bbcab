/*
 * Checks which reminders are scheduled, in what order and with what delays. At starts a run at a
 * chosen local time, a test then sets energy, ice cream or starter pack data, and Schedule
 * triggers the set-up and returns what is pending. Six daily slots form the base, and an event due
 * less than half an hour from a slot takes that slot's place, so the total stays at six. Titles
 * must be set before scheduling, because Kind reads a reminder's type back out of its title.
 */
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The reminders scheduled once per run, on a local clock two hours ahead of UTC.</summary>
public class PushNotificationTests
{
    /// <summary>
    /// A custom zone without adjustment rules has no summer time, so slot hours do not depend on
    /// the machine running the tests.
    /// </summary>
    static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    /// <summary>A run whose local clock reads the given time on 2 June 2025.</summary>
    static LiveOpsRig At(int hour, int minute = 0, int second = 0)
    {
        var local = new DateTimeOffset(2025, 6, 2, hour, minute, second, TimeSpan.FromHours(2));
        // Starting two seconds early leaves room for the first frame, so the clock is then moved
        // forward to the exact second and not back.
        var rig = new LiveOpsRig(start: local.ToUniversalTime().AddSeconds(-2), zone: Zone, ads: false);
        rig.Services.AddComponent<PushNotification>();
        rig.Step();
        // Exactly on the given second, so the half-hour boundaries can be tested.
        rig.Clock.SetUtcNow(local.ToUniversalTime());
        return rig;
    }

    /// <summary>
    /// Whole seconds from the current local time to the given hour, dayOffset days from today. At
    /// 07:59, offset 0 and hour 8 give 60.
    /// </summary>
    static int SecondsTo(LiveOpsRig rig, int dayOffset, int hour)
    {
        var now = rig.T.World.Clock.LocalNow;
        return (int)(now.Date.AddDays(dayOffset).AddHours(hour) - now).TotalSeconds;
    }

    static IReadOnlyList<LocalNotification> Schedule(LiveOpsRig rig)
    {
        var push = rig.Services.GetComponent<PushNotification>()!;
        push.SetUpNotification();
        return rig.Fakes.Notifications.Pending;
    }

    /// <summary>
    /// Cuts the fixed prefix and suffix off the title, so "PushNotificationType_IceCream_title"
    /// gives "IceCream". It works only for titles that were localised to their own key.
    /// </summary>
    static string Kind(LocalNotification n) => n.Title["PushNotificationType_".Length..^"_title".Length];

    [Theory]
    [InlineData(7, 59, 0)]   // the morning slot is still today
    [InlineData(8, 0, 1)]    // at 08:00 it is tomorrow's
    [InlineData(20, 0, 1)]
    public void Six_daily_slots_fall_on_their_local_hours(int hour, int minute, int morningDay)
    {
        using var rig = At(hour, minute);
        // Five units keep the energy reminder away, which leaves the plain daily slots.
        rig.Data.Energy = 5;
        foreach (var kind in Enum.GetNames<PushNotificationType>())
            rig.Fakes.Localization.With($"PushNotificationType_{kind}_title", $"PushNotificationType_{kind}_title")
                .With($"PushNotificationType_{kind}_des", kind + " text");
        var sent = Schedule(rig);

        // A slot whose hour has just struck counts as past: from 12:00 lunch moves to tomorrow,
        // and from 19:00 so does the night slot.
        int loginDay = hour >= 12 ? 1 : 0, nightDay = hour >= 19 ? 1 : 0;
        Assert.Equal(["DailyMorning", "DailyLogin", "DailyNight", "Next12hour", "Next24Hour", "Next48hour"], sent.Select(Kind));
        // The last three slots follow from the first ones: a day after the morning slot, two days
        // after lunch and three days after the morning. At 07:59 the first delay is 60 seconds and
        // the fourth 86,460.
        Assert.Equal(
            [SecondsTo(rig, morningDay, 8), SecondsTo(rig, loginDay, 12), SecondsTo(rig, nightDay, 19),
             SecondsTo(rig, morningDay + 1, 8), SecondsTo(rig, loginDay + 2, 12), SecondsTo(rig, morningDay + 3, 8)],
            sent.Select(n => n.DelaySeconds));
        Assert.Equal([2, 4, 6, 8, 10, 12], sent.Select(n => n.Id));
        Assert.All(sent, n =>
        {
            Assert.Equal(NotificationStyle.Normal, n.Style);
            Assert.Equal(new System.Numerics.Vector4(0f, 0.6f, 1f, 1f), n.Tint);
            Assert.Equal(Kind(n) + " text", n.Text);
        });
    }

    [Fact]
    public void Scheduling_cancels_what_earlier_runs_left_and_happens_once_per_run()
    {
        using var rig = At(10);
        // Stands for a reminder left by an earlier run; its id 99 is not among those the set-up
        // uses.
        rig.Fakes.Notifications.Schedule(new LocalNotification(99, 5, "old", "old", NotificationStyle.Normal, default, ""));
        var push = rig.Services.GetComponent<PushNotification>()!;
        push.SetUpNotification();
        push.SetUpNotification();
        // Neither the repeated call nor quitting may cancel or schedule anything again.
        rig.T.Quit();
        Assert.Equal(1, rig.Fakes.Notifications.CancelAllCount);
        Assert.Equal(6, rig.Fakes.Notifications.Pending.Count);
        Assert.DoesNotContain(rig.Fakes.Notifications.Pending, n => n.Id == 99);
    }

    [Theory]
    [InlineData(0, 5, 30, 0, "Energ", 9000)]      // due 9000 s, the morning slot 9000 s away
    [InlineData(0, 5, 0, 1, "Energ", 9000)]       // 1799 s from the slot still replaces it
    [InlineData(0, 5, 0, 0, "DailyMorning", -1)]  // exactly 1800 s away does not
    [InlineData(2, 6, 30, 0, "Energ", 5400)]
    [InlineData(3, 6, 30, 0, "DailyMorning", -1)] // three units or more: no energy reminder
    public void The_energy_reminder_takes_the_nearest_slot_within_half_an_hour(int energy, int hour, int minute, int second, string firstKind, int delay)
    {
        // The delays match 1800 seconds for each unit short of five: (5 - 0) × 1800 = 9000 and (5
        // - 2) × 1800 = 5400. At 05:00:01 the 08:00 slot is 10,799 seconds away, 1799 from the
        // reminder, so it is still replaced.
        using var rig = At(hour, minute, second);
        rig.Data.gameData!.energy = energy;
        rig.Fakes.Localization.With("PushNotificationType_Energ_title", "PushNotificationType_Energ_title")
            .With("PushNotificationType_DailyMorning_title", "PushNotificationType_DailyMorning_title");
        var sent = Schedule(rig);
        // The energy reminder takes over a slot, so the count does not grow.
        Assert.Equal(6, sent.Count);
        Assert.Equal(firstKind, Kind(sent[0]));
        if (delay >= 0) Assert.Equal(delay, sent[0].DelaySeconds);
        Assert.Equal(firstKind == "Energ" ? 1 : 0, sent.Count(n => n.Title.Contains("Energ")));
    }

    /// <summary>
    /// Makes each type's title equal to its key, the form Kind can read. Call it before Schedule.
    /// </summary>
    static void Titles(LiveOpsRig rig)
    {
        foreach (var kind in Enum.GetNames<PushNotificationType>())
            rig.Fakes.Localization.With($"PushNotificationType_{kind}_title", $"PushNotificationType_{kind}_title");
    }

    [Theory]
    [InlineData(true, 7000, "IceCream")]
    [InlineData(false, 7000, "DailyMorning")]   // the truck's booster is still locked
    [InlineData(true, 60000, "DailyMorning")]
    public void The_ice_cream_reminder_needs_the_truck_unlocked(bool unlocked, int duration, string firstKind)
    {
        using var rig = At(6); // the morning slot is 7200 s away
        rig.Data.gameData!.energy = 5;
        // Clearing level 3-5 is what unlocks the truck's booster.
        if (unlocked) rig.Data.SetLevelState(3, 5, 1);
        rig.Data.IceCreamTimeStamp = DataController.ConvertToUnixTime(rig.Clock.GetUtcNow().UtcDateTime);
        rig.Data.IceCreamDuration = duration;
        Titles(rig);
        var sent = Schedule(rig);
        // 7000 seconds lie 200 from the morning slot and replace it; 60,000 are over three hours
        // from the nearest slot, the night one at 46,800, so nothing is replaced.
        Assert.Equal(firstKind, Kind(sent[0]));
        if (firstKind == "IceCream") Assert.Equal(duration, sent[0].DelaySeconds);
        Assert.Equal(6, sent.Count);
    }

    [Theory]
    [InlineData(true, 0, 0, true)]
    [InlineData(false, 0, 0, false)]   // level 1-7 not cleared
    [InlineData(true, 1, 0, false)]    // bought
    [InlineData(true, 0, 3, false)]    // its 72 hours are over
    public void The_starter_pack_reminder_comes_only_while_the_offer_runs(bool levelSeven, int bought, int daysOld, bool expected)
    {
        using var rig = At(6);
        rig.Data.gameData!.energy = 5;
        if (levelSeven) rig.Data.SetLevelState(1, 7, 1);
        // The offer ends 7000 s from now: 2 hours minus 200 s, near the morning slot.
        double now = DataController.ConvertToUnixTime(rig.Clock.GetUtcNow().UtcDateTime);
        // Works back from the wanted end: with daysOld 0 the offer has about 7000 seconds left,
        // with 3 it ended long ago. The cast to float moves the stamp by up to about a minute.
        float stamp = (float)(now - PushNotification.StarterPackLife + 7000 - daysOld * 86400.0);
        rig.Fakes.Preferences.SetFloat("starter_pack", stamp);
        rig.Fakes.Preferences.SetInt("has_buy_starter_pack", bought);
        Titles(rig);
        var sent = Schedule(rig);
        Assert.Equal(expected ? "package" : "DailyMorning", Kind(sent[0]));
        if (expected)
        {
            // Recomputed from the rounded stamp, since comparing with a flat 7000 would fail by
            // the rounding.
            double left = PushNotification.StarterPackLife - (DataController.ConvertToUnixTime(rig.Clock.GetUtcNow().UtcDateTime) - stamp);
            Assert.Equal((int)left, sent[0].DelaySeconds);
            Assert.Single(sent, n => Kind(n) == "package");
        }
        Assert.Equal(6, sent.Count);
    }

    [Fact]
    public void Each_event_replaces_one_slot_and_several_events_take_several_slots()
    {
        using var rig = At(7, 30); // morning slot in 1800 s, lunch slot in 16200 s
        rig.Data.gameData!.energy = 0; // due 9000 s: no slot within half an hour
        rig.Data.SetLevelState(3, 5, 1);
        rig.Data.IceCreamTimeStamp = DataController.ConvertToUnixTime(rig.Clock.GetUtcNow().UtcDateTime);
        rig.Data.IceCreamDuration = 1000; // near the morning slot
        Titles(rig);
        var sent = Schedule(rig);
        // Ice cream is 800 seconds from the morning slot and takes it. Energy at 9000 is 7200
        // seconds from both morning and lunch, so it gets no slot and the other five stay as they
        // were.
        Assert.Equal(["IceCream", "DailyLogin", "DailyNight", "Next12hour", "Next24Hour", "Next48hour"], sent.Select(Kind));
    }
}
