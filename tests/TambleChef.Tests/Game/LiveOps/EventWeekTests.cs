/*
 * Covers the event save across launches: the weekly wipe, the progress questions, the reward marks
 * and the restaurant list. A launch is a new CoreGame over given FakeFiles and FakePreferences,
 * and passing the same two to the next Launch is what carries the save and the week stamps over.
 * The week is checked while the controller comes up, so a test changes stamps or time between
 * launches. EventDataController.Instance is static and belongs to the running game, which is why
 * it is fetched again after each launch.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The weekly wipe of the event save, and the event map's and event level's questions.</summary>
public class EventWeekTests
{
    const int Week = 604800, Day = 86400;
    static readonly DateTimeOffset Start = new(2026, 5, 4, 8, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The stamp is kept as a float, and at dates like these neighbouring floats lie 128 seconds
    /// apart, so a time can be off by up to 64 seconds. Expected values go through the same cast,
    /// and times near the end of a week need a margin larger than that.
    /// </summary>
    static float Stamp(DateTimeOffset at) => (float)DataController.ConvertToUnixTime(at.UtcDateTime);

    /// <summary>One launch at the given time: boot, load, and the controller.</summary>
    static CoreGame Launch(FakeFiles files, FakePreferences preferences, DateTimeOffset at, int levels = 15)
    {
        var game = new CoreGame(files, preferences, at, EventDataControllerTests.Resources(levels)).Boot();
        // Boot has to come first, since it brings up the controllers that the tests then use.
        game.Data.LoadData();
        return game;
    }

    /// <summary>A first launch that wins level 2 of chapter 51 and takes the first segment's box.</summary>
    static (FakeFiles, FakePreferences) WithProgress()
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        // The game is disposed on return while files and preferences live on, as the disk does
        // after the program ends.
        using var game = Launch(files, preferences, Start);
        EventDataController.Instance!.SetLevelState(51, 2, 1);
        // Segments count from 0, so this leaves 0 in the chapter's reward preference; -1 there
        // means no box taken.
        EventDataController.Instance.SetRestaurantRewarded(51, 0);
        return (files, preferences);
    }

    [Fact]
    public void The_first_launch_anchors_both_weeks_now_without_a_wipe()
    {
        var (_, preferences) = WithProgress();
        Assert.Equal(Stamp(Start), preferences.GetFloat(EventDataController.EVENT_TIME_STAMP));
        Assert.Equal(Stamp(Start), preferences.GetFloat(EventDataController.EVENT_TIME_STAMP_2));
        Assert.Equal(0, preferences.GetInt("event_res_reward_progress_51"));
    }

    /// <summary>
    /// The rows at Week - 200 and Week + 200 stay clear of the float rounding on either side of the
    /// limit. For the long absences the weeks are rounded down: 20 days hold 2 full weeks and 22
    /// days hold 3.
    /// </summary>
    [Theory]
    [InlineData(3 * Day, false, 0)]
    [InlineData(Week - 200, false, 0)]
    [InlineData(Week + 200, true, 1)]
    [InlineData(20 * Day, true, 2)]
    [InlineData(22 * Day, true, 3)]
    public void A_week_run_out_wipes_once_and_moves_the_stamp_on_by_whole_weeks(int age, bool wiped, int weeks)
    {
        var (files, preferences) = WithProgress();
        var later = Start.AddSeconds(age);
        float stamp = Stamp(Start);
        using var game = Launch(files, preferences, later);
        var events = EventDataController.Instance!;
        Assert.Equal(wiped ? 0 : 1, events.GetLevelState(51, 2));
        Assert.Equal(wiped ? -1 : 0, preferences.GetInt("event_res_reward_progress_51"));
        // WithProgress takes no box in chapter 52, so its mark is compared just where a wipe must
        // have written it.
        if (wiped) Assert.Equal(-1, preferences.GetInt("event_res_reward_progress_52"));
        // The stamp moves on from its old value and not to the launch time: after 20 days it
        // advances by 14, leaving the current week 6 days old. A week is an exact multiple of 128
        // seconds, so the float sum loses nothing.
        Assert.Equal(stamp + (float)weeks * Week, preferences.GetFloat(EventDataController.EVENT_TIME_STAMP));
        Assert.Equal(stamp + (float)weeks * Week, preferences.GetFloat(EventDataController.EVENT_TIME_STAMP_2));
        // The wipe reached the file: the next launch reads the same progress.
        game.Dispose();
        // A minute later the Week - 200 row is still 140 seconds short of its limit, so no new
        // wipe is due. The first game is disposed again at the end of the scope, so Dispose must
        // bear a second call.
        using var again = Launch(files, preferences, later.AddSeconds(60));
        Assert.Equal(wiped ? 0 : 1, EventDataController.Instance!.GetLevelState(51, 2));
    }

    [Fact]
    public void A_stamp_in_the_future_wipes_once_and_restarts_the_week_now()
    {
        var (files, preferences) = WithProgress();
        // The stamp is put at day 10 while the launch is on day 1, as after a clock set back. The
        // second stamp stays at the start.
        preferences.SetFloat(EventDataController.EVENT_TIME_STAMP, Stamp(Start.AddDays(10)));
        var back = Start.AddDays(1);
        using (var game = Launch(files, preferences, back))
        {
            Assert.Equal(0, EventDataController.Instance!.GetLevelState(51, 2));
            // A future stamp cannot be moved on by whole weeks, so it is replaced by the launch
            // time.
            Assert.Equal(Stamp(back), preferences.GetFloat(EventDataController.EVENT_TIME_STAMP));
            EventDataController.Instance.SetLevelState(51, 4, 1);
        }
        // The next runs, while the old stamp would still lie ahead, keep the new week's progress.
        foreach (var at in new[] { back.AddHours(1), back.AddDays(5) })
        {
            // These launches fall on day 1 and day 6, both before the old stamp at day 10 and both
            // within a week of the untouched second stamp. Neither stamp therefore gives a reason
            // to wipe level 4.
            using var game = Launch(files, preferences, at);
            Assert.Equal(1, EventDataController.Instance!.GetLevelState(51, 4));
        }
    }

    [Fact]
    public void Only_the_first_controller_checks_the_week()
    {
        var (files, preferences) = WithProgress();
        using var game = Launch(files, preferences, Start.AddDays(3));
        // Changed after the first controller made its check. A stamp this old would cause a wipe
        // and be moved on if the duplicate checked it too.
        preferences.SetFloat(EventDataController.EVENT_TIME_STAMP, Stamp(Start.AddDays(-30)));
        var first = EventDataController.Instance!;
        game.T.Create<EventDataController>("Duplicate");
        // The step gives the duplicate its chance to start up before the state is compared.
        game.Step();
        Assert.Same(first, EventDataController.Instance);
        Assert.Equal(1, first.GetLevelState(51, 2));
        Assert.Equal(Stamp(Start.AddDays(-30)), preferences.GetFloat(EventDataController.EVENT_TIME_STAMP));
    }

    [Fact]
    public void Progress_questions_follow_the_levels_won()
    {
        using var game = Launch(new FakeFiles(), new FakePreferences(), Start);
        var events = EventDataController.Instance!;
        // With nothing won, the highest level is still reported as 1 and not 0; the number of keys
        // is what shows that there is no progress.
        Assert.Equal((1, 1, 1, 0), (events.GetHighestLevel(51), events.GetNextLevel(51), events.GetFocusKeyLevel(51), events.GetRestaurantKeyGranted(51)));
        // Fifteen levels make three segments of five, listed by their last level.
        Assert.Equal([5, 10, 15], events.GetLevelProgressUnlock(51));
        Assert.Equal((15, "Restaurant51"), (events.GetTotalLevelsPerRestaurant(51), events.GetGamePlayScene(51)));
        Assert.Null(events.GetRestaurantById(53));

        // All three levels get one star. Levels 1 and 3 earn their keys, giving 2, and level 2
        // stays the focus because it lacks its second star.
        foreach (int level in new[] { 1, 2, 3 }) events.SetLevelState(51, level, 1);
        // Level 2 asks two stars for its key.
        Assert.Equal((3, 4, 2, 2, 2), (events.GetHighestLevel(51), events.GetNextLevel(51), events.GetFocusKeyLevel(51),
            events.GetRestaurantKeyGranted(51), events.GetTotalKeyGranted()));

        for (int level = 1; level <= 15; level++) events.SetLevelState(51, level, level == 2 ? 2 : 1);
        // Once everything is won and every key granted, the next level and the focus level both
        // return to 1 instead of going past 15.
        Assert.Equal((15, 1, 1, 15), (events.GetHighestLevel(51), events.GetNextLevel(51), events.GetFocusKeyLevel(51), events.GetRestaurantKeyGranted(51)));

        var stored = JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(game.Files.ReadAllBytes(game.Files.FullPath("event_data.dat"))));
        Assert.Equal(2, stored.GetLevelState(51, 2));
    }

    [Fact]
    public void With_every_level_won_the_event_kitchen_unlocks_as_after_the_last_level()
    {
        var resources = EventDataControllerTests.Resources(15);
        var restaurant = EventDataControllerTests.EventRestaurant(51);
        // The unlock level is one past the last of the 15 levels, so no level of the chapter
        // reaches it by number.
        restaurant.ingredients[0].unlock = 16;
        resources.Add("Events/RestaurantsData/res_config_51", JsonRecords.ToJson(restaurant));
        using var game = new CoreGame(resources: resources).Boot();
        game.Data.LoadData();
        var events = EventDataController.Instance!;
        events.currentChapter = 51;
        Assert.False(events.IsIngredientUnlocked(8100, 15));
        for (int level = 1; level <= 14; level++) events.SetLevelState(51, level, 1);
        // Fourteen wins are not enough, even when asked for level 15.
        Assert.False(events.IsIngredientUnlocked(8100, 15));
        events.SetLevelState(51, 15, 1);
        // After the last win the answer is yes even for level 1, so the finished chapter decides
        // and not the level passed in.
        Assert.True(events.IsIngredientUnlocked(8100, 1));
        Assert.Equal("", events.GetIngredientName(9999));
    }

    [Fact]
    public void Segment_marks_and_appliance_levels_are_kept_and_wiped_by_a_reset()
    {
        using var game = Launch(new FakeFiles(), new FakePreferences(), Start);
        var events = EventDataController.Instance!;
        // A chapter without any box taken matches -1.
        Assert.True(events.HasRestaurantRewarded(51, -1));
        events.SetRestaurantRewarded(51, 1);
        events.SetRestaurantRewarded(52, 0);
        Assert.True(events.HasRestaurantRewarded(51, 1));
        // One mark is kept per chapter and compared for equality, so after segment 1 is set,
        // segment 0 no longer counts as rewarded.
        Assert.False(events.HasRestaurantRewarded(51, 0));

        events.SetMachineLevel(5000, 3);
        var stored = JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(game.Files.ReadAllBytes(game.Files.FullPath("event_data.dat"))));
        Assert.Equal(3, stored.GetMachineState(5000));
        Assert.Equal(3, events.GetMachineLevel(5000));

        events.ResetData();
        Assert.True(events.HasRestaurantRewarded(51, -1) && events.HasRestaurantRewarded(52, -1));
        // A wiped appliance is reported at level 1, the lowest level, and not 0.
        Assert.Equal(1, events.GetMachineLevel(5000));
    }

    [Fact]
    public void A_failing_write_is_logged_and_play_goes_on()
    {
        var files = new FakeFiles();
        using var game = Launch(files, new FakePreferences(), Start);
        files.FailWrites = "disk full";
        // The write fails but the call must not throw, and the new state has to stay in memory for
        // a later save.
        EventDataController.Instance!.SetLevelState(51, 1, 1);
        EventDataController.Instance.SetMachineLevel(5000, 2);
        Assert.Contains(game.Errors, e => e.StartsWith("Cant write event_data.dat"));
        files.FailWrites = null;
        // The next successful write stores the whole state, so level 1 and the appliance level set
        // during the failure reach the file together with level 2.
        EventDataController.Instance.SetLevelState(51, 2, 1);
        var stored = JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(files.ReadAllBytes(files.FullPath("event_data.dat"))));
        Assert.Equal((1, 1, 2), (stored.GetLevelState(51, 1), stored.GetLevelState(51, 2), stored.GetMachineState(5000)));
    }

    /// <summary>
    /// In the second row the bundled text for 52 exists, but the remote one replaces it. At nine
    /// characters it is too short, so the list ends after chapter 51. In the third row there is no
    /// text for 52 at all, with the same result.
    /// </summary>
    [Theory]
    [InlineData(true, null, 2)]
    [InlineData(true, "{\"id\":52}", 1)] // ten characters or fewer end the list
    [InlineData(false, null, 1)]
    public void The_event_restaurants_are_read_until_the_first_missing_or_short_text(bool with52, string? remote52, int count)
    {
        var resources = EventDataControllerTests.Resources(3, with52);
        using var game = new CoreGame(resources: resources);
        // The remote value must be in place before Boot, so that it is there when the restaurants
        // are read.
        if (remote52 is not null) game.Fakes.RemoteConfig.Server["res_config_52"] = remote52;
        game.Boot();
        game.Data.LoadData();
        Assert.Equal(count, EventDataController.Instance!.eventRestaurantDatas.Length);
    }
}
