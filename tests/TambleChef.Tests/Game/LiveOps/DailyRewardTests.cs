/*
 * Checks the daily reward pop-up, the menu pieces built around it and its behaviour when the clock
 * jumps. A claim travels from a day button's OnClick, which stores the progress and opens the
 * reward pop-up, to OnClickClaim on that pop-up. Progress lives in preferences: days received this
 * week, weeks finished, the day of the last claim and its time stamp. Tests set those keys
 * directly to start from a chosen day, or advance the fake clock. After hiding or claiming they
 * run 0.3 seconds so that the old pop-up can go before another is opened.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

public class DailyRewardTests
{
    /// <summary>
    /// Received counts the days claimed in the current week and returns to 0 after day seven,
    /// Weekly counts finished weeks, and Last holds the day of the year of the last claim.
    /// </summary>
    const string Received = DailyRewardController.ReceivedProgressKey, Weekly = DailyRewardController.WeeklyProgressKey,
        Last = DailyRewardController.LastReceivedDateKey;

    /// <summary>
    /// Writes the day buttons as one letter each: C claimable, h highlighted, t ticked, a dot for
    /// none of these. The first match wins, so a claimable button reads C even if it is highlighted
    /// too. "tC....." means day one taken and day two open.
    /// </summary>
    static string Marks(DailyRewardController daily) =>
        string.Concat(daily.dayButtons.Select(b => b.canClamed ? 'C' : b.highlightSprite!.ActiveSelf ? 'h' : b.tickIconSprite!.ActiveSelf ? 't' : '.'));

    [Fact]
    public void The_first_opening_offers_day_one_and_its_claim_pays_through_the_reward_pop_up_with_doubling()
    {
        using var game = new LiveOpsGame().WithMenu();
        Assert.True(DailyRewardController.CanClaimReward);
        var daily = game.OpenDaily();
        Assert.Equal("C......", Marks(daily));
        Assert.Equal(["100", "1", "30 min", "200", "1", "1", "10"], daily.dayButtons.Select(b => b.quantityLabelText!.Value));
        Assert.Equal("daily_item_12", daily.dayButtons[6].itemSprite!.Sprite!.Name); // the big ruby of day 7
        Assert.Same(daily, UIController.Instance!.GetCurrentUi());

        int gold = game.Data.Gold;
        daily.dayButtons[0].OnClick();
        // The tap on the day button already stores the claim, before the reward pop-up is
        // answered: one day received, today as the last day and still week 0.
        Assert.Equal((1, game.Today, 0), (game.Pref(Received), game.Pref(Last, -1), game.Pref(Weekly)));
        Assert.False(DailyRewardController.CanClaimReward);
        Assert.Same(game.Reward, UIController.Instance.GetCurrentUi());
        Assert.Equal(["100"], game.EntryTexts);
        Assert.True(game.Reward.videoRewardBtn!.GameObject.ActiveSelf); // "x2Daily" allows a video
        Assert.Equal("x2Daily", game.Reward.adsName);
        game.Run(0.3);
        Assert.False(EngineObject.Exists(daily));

        game.Reward.OnClickClaim();
        // Gold was read before the day button was tapped, so the difference covers the tap and the
        // claim together: 100 coins in all, and no second payment from the claim.
        Assert.Equal(gold + 100, game.Data.Gold);
    }

    [Fact]
    public void One_day_a_calendar_day_reopened_the_same_day_the_next_day_waits_for_tomorrow()
    {
        using var game = new LiveOpsGame().WithMenu();
        var daily = game.OpenDaily();
        daily.dayButtons[0].OnClick();
        game.Reward.OnClickClaim();
        game.Run(0.3);

        var again = game.OpenDaily();
        // Day one is ticked and day two only highlighted, because today's claim is used up. The
        // taps on both buttons below must therefore leave the count at 1.
        Assert.Equal("th.....", Marks(again));
        int gold = game.Data.Gold;
        again.dayButtons[1].OnClick();
        again.dayButtons[0].OnClick();
        Assert.Equal(1, game.Pref(Received));
        Assert.False(game.Reward.canClaimReward);
        again.OnHide();
        game.Run(0.3);

        game.Shell.Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = game.OpenDaily();
        Assert.Equal("tC.....", Marks(tomorrow));
        tomorrow.dayButtons[1].OnClick();
        Assert.Equal(2, game.Pref(Received));
        // Gold was read after day one had been paid, so an unchanged amount shows that day two
        // added no coins.
        Assert.Equal(gold, game.Data.Gold); // day 2 is a booster
        Assert.Equal(["1"], game.EntryTexts);
    }

    [Fact]
    public void Day_seven_wraps_to_the_next_week_whose_day_one_is_claimable_only_the_next_day()
    {
        using var game = new LiveOpsGame().WithMenu();
        // Six days received and a last claim dated yesterday put the game right before day seven
        // without playing the first six days.
        game.SetPref(Received, 6);
        game.SetPref(Last, game.Today - 1);
        int ruby = game.Data.Ruby;
        var daily = game.OpenDaily();
        Assert.Equal("ttttttC", Marks(daily));
        daily.dayButtons[6].OnClick();
        // Claiming day seven does two things at once: the day count goes from 6 back to 0 and the
        // week count from 0 to 1.
        Assert.Equal((0, 1), (game.Pref(Received), game.Pref(Weekly)));
        game.Reward.OnClickClaim();
        Assert.Equal(ruby + 10, game.Data.Ruby);
        game.Run(0.3);

        var sameDay = game.OpenDaily();
        Assert.False(DailyRewardController.CanClaimReward);
        // With no day received in the new week, day one is the next one, but the last claim is
        // dated today, so it is highlighted and not claimable.
        Assert.Equal("h......", Marks(sameDay));
        Assert.Equal(game.Today, game.Pref(Last, -1));
        // Week 1 takes entries 8 to 14 of the reward table, so the first seven are skipped. The
        // texts are compared through the formatter for item and quantity, which keeps this check
        // independent of the amounts themselves.
        Assert.Equal(sameDay.dailyRewards.Skip(7).Take(7).Select(r => RewardItemController.QuantityText(r.ItemID, r.Quantity)), sameDay.dayButtons.Select(b => b.quantityLabelText!.Value));
        sameDay.OnHide();
        game.Run(0.3);

        game.Shell.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("C......", Marks(game.OpenDaily()));
    }

    [Theory]
    [InlineData(365, 2027, 1, 1, true)]    // 31 December, then 1 January
    [InlineData(73, 2027, 3, 14, false)]   // the same date a year later reads as today
    [InlineData(73, 2026, 3, 15, true)]
    public void The_day_test_compares_days_of_the_year_on_the_local_clock(int lastDay, int year, int month, int dayOfMonth, bool claimable)
    {
        using var game = new LiveOpsGame().WithMenu();
        // The test stores only the day number, with no time stamp. Day 365 differs from 1 January,
        // so a claim is open; day 73 is 14 March in 2027 as well, so it is closed; 15 March is day
        // 74, so it is open.
        game.SetPref(Last, lastDay);
        // Noon UTC falls on the same calendar date in local zones less than twelve hours away from
        // UTC.
        game.Shell.Clock.SetUtcNow(new DateTimeOffset(year, month, dayOfMonth, 12, 0, 0, TimeSpan.Zero));
        Assert.Equal(claimable, DailyRewardController.CanClaimReward);
    }

    [Fact]
    public void The_table_repeats_every_four_weeks_and_a_short_table_gives_a_short_week()
    {
        using var game = new LiveOpsGame().WithMenu();
        // Week 5 wraps over a table of four weeks: 5 mod 4 is 1, so the second group of seven
        // entries must be shown.
        game.SetPref(Weekly, 5);
        var daily = game.OpenDaily();
        // Turns what each button holds back into a reward id: a booster keeps its own, coins
        // become 100400, rubies 100500, and what remains is read as 100600, the reward counted in
        // minutes.
        Assert.Equal(daily.dailyRewards.Skip(7).Take(7).Select(r => r.ItemID), daily.dayButtons.Select(b => b.itemId != 0 ? b.itemId
            : b.goldQuantity != 0 ? 100400 : b.rubyQuantity != 0 ? 100500 : 100600));
        // Of 25 entries, three full weeks use 21, which leaves 4 for week 3. Week 4 wraps to the
        // start of the table and gets its full 7.
        daily.dailyRewards = daily.dailyRewards.Take(25).ToList();
        Assert.Equal(4, daily.GetDailyRewardObjectsByWeek(3).Count);
        Assert.Equal(7, daily.GetDailyRewardObjectsByWeek(4).Count);
    }

    [Fact]
    public void The_built_in_table_has_four_weeks_and_an_unknown_reward_pays_nothing()
    {
        using var game = new LiveOpsGame().WithMenu();
        var daily = game.OpenDaily();
        Assert.Equal(28, daily.dailyRewards.Count);

        var button = daily.dayButtons[0];
        // Day one's button held 100 coins from the opening, so the four zeros show that an unknown
        // id also clears the earlier amounts.
        Assert.Equal(0, button.GetItemIndex(424242, 9));
        Assert.Equal((0, 0, 0, 0), (button.itemId, button.goldQuantity, button.rubyQuantity, button.time));
    }
}

/// <summary>
/// Drives the pieces through taps on their buttons instead of calling their handlers, so a copy
/// whose button still pointed at another object would fail.
/// </summary>
public class LiveOpsMenuKitTests
{
    [Fact]
    public void Taps_on_the_built_pieces_reach_their_own_copies()
    {
        using var game = new LiveOpsGame().WithMenu();
        var daily = game.OpenDaily();
        game.Tap(daily.dayButtons[0]);
        Assert.Equal(1, game.Pref(DailyRewardController.ReceivedProgressKey));
        Assert.True(game.Reward.IsOpen);
        int gold = game.Data.Gold; // the day's 100 coins, paid as the pop-up opened
        // Which claim button is in use depends on the doubling offer: claim1Btn beside the video
        // button, claimBtn without it.
        game.Tap(game.Reward.videoRewardBtn!.GameObject.ActiveSelf ? game.Reward.claim1Btn! : game.Reward.claimBtn!);
        Assert.Equal(gold, game.Data.Gold);
        Assert.False(game.Reward.IsOpen);
        // Its close holds the screen until the pop-up has gone.
        for (int frame = 0; frame < 600 && TambleChef.Game.Core.UIController.Instance!.IsClosing(game.Reward); frame++) game.Shell.Step();
        // The loop above gives up after 600 steps, so this check tells a finished close from one
        // that never ended.
        Assert.False(TambleChef.Game.Core.UIController.Instance!.IsClosing(game.Reward));

        // Sets up the piggy bank before its button is built: level 1-6 won, 30 rubies stored and a
        // duration of 3600 that starts now. The button object is expected to be visible after one
        // step.
        game.Data.SetLevelState(1, 6, 1);
        game.Data.PbRuby = 30;
        game.Data.PbTimeDuration = 3600;
        game.Data.PbTimeStamp = PiggyBankBtnController.LocalNow;
        game.Menu.cameraCanvas = game.Canvas.Transform;
        var piggy = TambleChef.Game.LiveOps.Scenes.LiveOpsMenuKit.PiggyButton(game.Canvas.Transform, System.Numerics.Vector2.Zero);
        game.Shell.Step();
        Assert.True(piggy.piggyBankBtn!.ActiveSelf);
        game.Tap(piggy.piggyBankBtn.GetComponent<TambleChef.Engine.Widgets.Button>()!);
        game.Shell.Step();
        var panel = game.All<PiggyBankPanelController>().Single();
        Assert.True(panel.ForceOpen);
        Assert.Equal("30 rubies", panel.rubyStorageText!.Value);
        Assert.False(panel.buyBtn!.Interactable);
    }
}

/// <summary>The daily reward against a wall clock that moves back and forth or passes midnight.</summary>
public class DailyRewardClockTests
{
    const string Received = DailyRewardController.ReceivedProgressKey, Last = DailyRewardController.LastReceivedDateKey;

    /// <summary>
    /// stampOffset moves the stored time in seconds from now and dayOffset moves the stored day
    /// from today; a stampOffset of 0 stores nothing. With the clock at 10:00, 20 hours back is
    /// 14:00 yesterday and 2 hours ahead is still today. The last row has today's day number but a
    /// stamp 366 days old, so the stamp must decide.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true)]            // never claimed
    [InlineData(-20 * 3600, -1, true)]   // claimed yesterday
    [InlineData(-3600, 0, false)]        // claimed an hour ago
    [InlineData(24 * 3600, 1, false)]    // claimed "tomorrow": the clock was set back a day after a claim
    [InlineData(2 * 3600, 0, false)]     // claimed later today than the clock now reads
    [InlineData(-366 * 86400, 0, true)]  // the same date, a year later
    public void The_day_test_gives_no_extra_claim_when_the_clock_moves_back_and_forth(int stampOffset, int dayOffset, bool claimable)
    {
        using var game = new LiveOpsGame().WithMenu();
        var preferences = game.Shell.Ports.Preferences;
        if (stampOffset != 0)
        {
            preferences.SetInt(DailyRewardController.LastReceivedStampKey, DailyRewardController.UtcSeconds + stampOffset);
            preferences.SetInt(Last, game.Today + dayOffset);
        }
        Assert.Equal(claimable, DailyRewardController.CanClaimReward);
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_and_forward_again_gives_no_second_claim_that_day()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.OpenDaily().dayButtons[0].OnClick();
        game.Reward.OnClickClaim();
        game.Run(0.3);
        // The clock now reads a day earlier than the claim: the stored claim is a day ahead of it.
        var preferences = game.Shell.Ports.Preferences;
        // Moving the stored stamp 86400 seconds and the stored day one day ahead gives the same
        // relation as a clock set back by a day, without touching the clock.
        preferences.SetInt(DailyRewardController.LastReceivedStampKey, preferences.GetInt(DailyRewardController.LastReceivedStampKey) + 86400);
        preferences.SetInt(Last, game.Today + 1);
        var back = game.OpenDaily();
        back.dayButtons[1].OnClick();
        Assert.Equal(1, game.Pref(Received));
        back.OnHide();
        game.Run(0.3);

        game.Shell.Clock.Advance(TimeSpan.FromDays(1)); // forward again to the day of the claim
        var same = game.OpenDaily();
        // The clock has now caught up with the stored claim day, so day two must still be refused
        // and the count stay at 1.
        same.dayButtons[1].OnClick();
        Assert.Equal(1, game.Pref(Received));
    }

    [Fact]
    public void A_pop_up_left_open_past_midnight_lets_the_next_day_be_claimed_at_the_tap()
    {
        using var game = new LiveOpsGame().WithMenu();
        game.OpenDaily().dayButtons[0].OnClick();
        game.Reward.OnClickClaim();
        game.Run(0.3);
        var open = game.OpenDaily();
        // This tap falls on the day of the first claim and is refused, which shows that day two
        // was closed before midnight.
        open.dayButtons[1].OnClick();
        Assert.Equal(1, game.Pref(Received));

        game.Shell.Clock.Advance(TimeSpan.FromHours(15)); // 10:00 to 01:00 the next day
        int gold = game.Data.Gold;
        // The same pop-up takes the tap without being reopened, so the day has to be tested at the
        // tap and not remembered from the opening. The tap after it falls on the same new day and
        // must not count again.
        open.dayButtons[1].OnClick();
        Assert.Equal(2, game.Pref(Received));
        Assert.True(game.Reward.canClaimReward);
        open.dayButtons[1].OnClick();
        Assert.Equal(2, game.Pref(Received));
    }
}
