/*
 * Checks the quest button, its panel and the float-up card by tapping through them on a
 * QuestMenuGame. Most tests run a second first, so that the set of three is drawn, then set counts
 * directly on the active quests to reach the state they need. The button and its card are built
 * anew at each menu opening, so a change in quest state is followed by OpenMenu or OpenPanel
 * before the screen is read. Turning the fake network off swaps the video refresh for the ruby
 * one.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.LiveOps;

public class QuestPanelTests
{
    [Fact]
    public void The_button_shows_once_quests_are_unlocked_and_the_new_set_badge_waits_for_the_next_menu_opening()
    {
        using (var locked = new QuestMenuGame(unlocked: false))
        {
            locked.Run(1);
            Assert.False(locked.Button.questBtn!.GameObject.ActiveSelf);
            Assert.Empty(locked.Quests.activeQuests);
        }

        using var game = new QuestMenuGame();
        Assert.True(game.Button.questBtn!.GameObject.ActiveSelf);
        game.Run(1);
        Assert.Equal(3, game.Quests.activeQuests.Count);
        Assert.False(game.Button.newQuestNoti!.ActiveSelf);   // drawn before this run's renewal
        game.OpenMenu();
        Assert.True(game.Button.newQuestNoti!.ActiveSelf);
        Assert.False(game.Button.questCompletedNoti!.ActiveSelf);

        // Writing the count skips the message bus; the completed badge picks it up at the next
        // opening.
        game.Quests.activeQuests[0].count = game.Quests.activeQuests[0].rewardThreshold;
        game.OpenMenu();
        Assert.True(game.Button.questCompletedNoti!.ActiveSelf);
        // Opening the panel counts as having seen the news: both badges go and the controller's
        // new-set flag is cleared with them.
        game.Tap(game.Button.questBtn);
        Assert.False(game.Button.newQuestNoti.ActiveSelf);
        Assert.False(game.Button.questCompletedNoti.ActiveSelf);
        Assert.False(game.Quests.newQuestActived);
    }

    [Fact]
    public void A_second_tap_within_half_a_second_and_a_tap_during_the_menu_payout_open_nothing()
    {
        using var game = new QuestMenuGame();
        game.rewarding = true;
        game.OpenPanelOrNull();
        Assert.Null(game.Panel);

        game.rewarding = false;
        game.Button.isMenuRewarding = null;
        game.Live.Menu.isRewarding = true;   // the scene's menu is asked when no hook is set
        // Waits out the half second after the first refused tap, so the payout alone can be what
        // blocks the next one.
        game.Run(0.6);
        game.OpenPanelOrNull();
        Assert.Null(game.Panel);

        game.Live.Menu.isRewarding = false;
        game.Tap(game.Button.questBtn!);   // within 0.5 s of the refused tap
        Assert.Null(game.Panel);
        game.Run(0.6);
        game.Tap(game.Button.questBtn!);
        Assert.Single(game.Live.Shell.World.FindObjectsOfType<QuestPanelController>());
        // Open, the panel dims the whole screen: its button under the dim takes no second tap.
        Assert.ThrowsAny<Exception>(() => game.Tap(game.Button.questBtn!));
        Assert.Single(game.Live.Shell.World.FindObjectsOfType<QuestPanelController>());
    }

    [Fact]
    public void Each_row_shows_exactly_one_control_by_its_quest_state()
    {
        using var game = new QuestMenuGame();
        game.Live.Fakes.Device.IsNetworkReachable = false;   // no video: the ruby refresh stands in
        game.Run(1);
        var quests = game.Quests.activeQuests;
        quests[1].count = quests[1].rewardThreshold;
        quests[2].count = quests[2].rewardThreshold;
        // Slot 2 is completed and claimed, slot 1 only completed, slot 0 untouched: one row for
        // each state.
        game.Quests.ClaimQuest(2);
        game.OpenPanel();
        Assert.Equal(["ruby", "claim", "tick"], Enumerable.Range(0, 3).Select(i => QuestMenuGame.Shown(game.Row(i))));
        Assert.Equal(quests[0].Name, QuestMenuGame.Text(game.Row(0).tittle));
        // The threshold fills the {0} of the description, so a threshold of 100 reads "Do it 100
        // times".
        Assert.Equal($"Do it {quests[0].rewardThreshold} times", QuestMenuGame.Text(game.Row(0).description));
        Assert.Equal($"0/{quests[0].rewardThreshold}", QuestMenuGame.Text(game.Row(0).progressText));
        Assert.Equal("Completed", QuestMenuGame.Text(game.Row(1).progressText));
        // The panel counts claimed quests: two are complete here, but one is claimed, hence 1/3.
        Assert.Equal("Completed 1/3", QuestMenuGame.Text(game.Panel!.questProgressText));
        Assert.True(game.Panel.guideText!.ActiveSelf);
        Assert.False(game.Panel.claimBtn!.GameObject.ActiveSelf);

        game.Live.Fakes.Device.IsNetworkReachable = true;
        // Updating the row reads the network state again, so the same unfinished quest now offers
        // the video in place of the ruby button.
        game.Row(0).UpdateElementDetail();
        Assert.Equal("video", QuestMenuGame.Shown(game.Row(0)));
    }

    [Fact]
    public void A_claim_pays_the_coins_once_saves_and_marks_the_row_done()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        var quest = game.Quests.activeQuests[1];
        quest.count = quest.rewardThreshold;
        game.OpenPanel();
        // Taken before the tap, so the check below measures the payout alone, whatever gold the
        // save began with.
        int gold = game.Live.Data.Gold;
        var row = game.Row(1);
        var claim = row.claimBtn!;
        game.Tap(claim);
        row.OnClickClaim();   // a second tap that reaches the handler
        // One coinReward in spite of two calls: the claimed quest refuses the second.
        Assert.Equal(gold + quest.coinReward, game.Live.Data.Gold);
        Assert.True(quest.isClaimed);
        Assert.Equal("tick", QuestMenuGame.Shown(row));
        Assert.Equal("Completed 1/3", QuestMenuGame.Text(game.Panel!.questProgressText));
        // Gives the save a moment to be written before the stored record is read.
        game.Run(0.2);
        Assert.Equal(gold + quest.coinReward, game.Live.SavedRecord()!.gold);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]   // five rubies are enough
    [InlineData(6, true)]
    public void A_ruby_refresh_takes_five_rubies_or_opens_the_ruby_shop(int rubies, bool replaced)
    {
        using var game = new QuestMenuGame();
        // Without a network the row shows the ruby button, the one this test has to tap.
        game.Live.Fakes.Device.IsNetworkReachable = false;
        game.Run(1);
        game.Live.Data.Ruby = rubies;
        var old = game.Quests.activeQuests[1];
        game.OpenPanel();
        game.Tap(game.Row(1).rubyRefreshBtn!);
        var now = game.Quests.activeQuests[1];
        // With 5 rubies the refresh leaves 0; with 4 nothing is taken and the quest stays.
        Assert.Equal(replaced ? rubies - 5 : rubies, game.Live.Data.Ruby);
        Assert.Equal(replaced, !ReferenceEquals(old, now));
        Assert.Equal(2, now.tier);
        // The shop callback records the tab it is asked for: tab 3 when rubies are short, nothing
        // when the refresh went through.
        Assert.Equal(replaced ? [] : [3], game.ShopTabs);
        Assert.Equal(now.Name, QuestMenuGame.Text(game.Row(1).tittle));
    }

    [Fact]
    public void A_watched_refresh_video_replaces_the_quest_for_free_and_counts_the_rows_placement()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        int rubies = game.Live.Data.Ruby;
        var old = game.Quests.activeQuests[1];
        game.OpenPanel();
        Assert.Equal("video", QuestMenuGame.Shown(game.Row(1)));
        game.Tap(game.Row(1).adsRefreshBtn!);
        // The quest changes only once the video has run its course, so the test steps until slot 1
        // holds another object, with 300 as the limit.
        game.Live.Shell.StepUntil(() => !ReferenceEquals(old, game.Quests.activeQuests[1]), 300);
        Assert.Equal(2, game.Quests.activeQuests[1].tier);
        Assert.Equal(rubies, game.Live.Data.Ruby);
        // The row at index 1 counts under placement quest_ads_2.
        Assert.Equal(1, game.Live.AdCount("quest_ads_2"));
        Assert.Equal(game.Quests.activeQuests[1].Name, QuestMenuGame.Text(game.Row(1).tittle));
    }

    [Fact]
    public void With_no_quest_to_replace_with_no_rubies_are_taken()
    {
        using var game = new QuestMenuGame();
        game.Live.Fakes.Device.IsNetworkReachable = false;
        game.Run(1);
        // Tier 3 has two quests; take the other one out of the candidates.
        var other = game.Quests.registerQuests.Single(q => q.tier == 3 && !q.isActivated);
        game.Quests.registerQuests.Remove(other);
        // Well above the price of five, so a refusal can't come from a lack of rubies.
        game.Live.Data.Ruby = 20;
        game.OpenPanel();
        game.Tap(game.Row(2).rubyRefreshBtn!);
        Assert.Equal(20, game.Live.Data.Ruby);
        // The shop stays shut as well: a missing candidate is not treated as missing rubies.
        Assert.Empty(game.ShopTabs);
    }

    [Fact]
    public void The_gift_of_a_fully_claimed_set_goes_through_the_reward_popup_once_and_the_title_then_waits_for_the_next_set()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        foreach (var q in game.Quests.activeQuests) q.count = q.rewardThreshold;
        // Claimed through the controller before the panel exists, so the panel opens straight into
        // its all-claimed state.
        for (int i = 0; i < 3; i++) game.Quests.ClaimQuest(i);
        var panel = game.OpenPanel();
        Assert.True(panel.claimBtn!.GameObject.ActiveSelf);
        Assert.False(panel.guideText!.ActiveSelf);
        Assert.Equal("Completed 3/3", QuestMenuGame.Text(panel.questProgressText));
        Assert.Equal("MISSION END IN", QuestMenuGame.Text(panel.questTittle));

        game.Tap(panel.claimBtn);
        // The gift is marked as taken at the tap, before the reward popup is claimed, which is why
        // the second call below adds nothing.
        Assert.True(game.Quests.ClaimState);
        Assert.True(game.Live.Reward.IsOpen);
        Assert.Equal("30 min", game.Live.EntryTexts.First());
        Assert.Equal(2, game.Live.EntryTexts.Count());
        panel.OnClickClaim();   // a late second tap on the closing panel
        game.Run(0.3);
        Assert.Null(game.Panel);

        game.Tap(game.Live.Reward.claimBtn!);
        Assert.True(game.Live.Data.IsUnlimitedEnergy());
        // The 1800 seconds are the "30 min" the popup listed.
        Assert.Equal(1800, game.Live.Data.UnlimitedEnergyDuration);

        // Reopened after the gift, the panel counts towards the next set and shows the tick and
        // the open box where the claim button was.
        var again = game.OpenPanel();
        Assert.Equal("NEXT MISSION IN", QuestMenuGame.Text(again.questTittle));
        Assert.True(again.tick!.ActiveSelf);
        Assert.False(again.claimBtn!.GameObject.ActiveSelf);
        Assert.Equal("open", again.giftBox!.AnimationState.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void The_countdown_runs_from_the_stored_stamp_and_goes_negative_after_it()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        var panel = game.OpenPanel();
        game.Run(1.1);
        // Around present-day Unix times neighbouring floats lie 128 s apart, so the stored stamp
        // can be up to 64 s off the real moment in either direction. The range check below allows
        // for that, plus a few seconds of running.
        float stamp = game.Live.Shell.Ports.Preferences.GetFloat(QuestController.QUEST_TIMESTAMP);
        // The set lasts 43200 s, twelve hours. A remainder of 43150 s is shown as 11h 59m 10s.
        float remaining = (float)(stamp + 43200 - DataController.ConvertToUnixTime(game.Live.Shell.Clock.GetUtcNow().UtcDateTime));
        Assert.Equal($"{(int)(remaining / 3600)}h {(int)(remaining / 60 % 60)}m {(int)(remaining % 60)}s", QuestMenuGame.Text(panel.countDownText));
        // The stamp is a single-precision float: current dates are kept in steps of 64 s.
        Assert.InRange(remaining, 43200 - 70, 43200 + 64);

        // Fourteen hours against a twelve-hour set leaves about -7200 s. Casts cut towards zero
        // and the remainder keeps its sign, so -7150 s reads "-1h -59m -10s".
        game.Live.Shell.Clock.Advance(TimeSpan.FromHours(14));
        game.Run(1.1);
        Assert.StartsWith("-1h -59m -", QuestMenuGame.Text(panel.countDownText));
    }

    [Fact]
    public void The_float_up_walk_shows_only_unclaimed_quests_that_moved_and_brings_them_up_to_date()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        var quests = game.Quests.activeQuests;
        quests[0].count = quests[0].rewardThreshold;     // moved and complete
        // The walk compares count with tmpCount, the value last shown; equal values mean there is
        // nothing to show.
        quests[1].count = quests[1].tmpCount;            // did not move
        quests[2].count = quests[2].rewardThreshold;     // moved but claimed
        game.Quests.ClaimQuest(2);
        var card = game.Button.floatUpNotification!;

        game.OpenMenu();
        // OpenMenu destroyed the old button, so the card has to be fetched from the new one.
        card = game.Button.floatUpNotification!;
        game.Live.Shell.Step();
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal(quests[0].Name, QuestMenuGame.Text(card.tittle));
        // The card starts from the old tmpCount, 0, and climbs to the new count while time runs.
        Assert.Equal($"0/{quests[0].rewardThreshold}", QuestMenuGame.Text(card.progressText));
        game.Run(1.3);
        Assert.True(card.tickImage!.ActiveSelf);
        Assert.Equal($"{quests[0].rewardThreshold}/{quests[0].rewardThreshold}", QuestMenuGame.Text(card.progressText));
        // A complete quest fills the bar to its original width, compared to three decimals.
        Assert.Equal(card.originProgressWidth, card.progressBar!.Size.X, 3);
        game.Run(1.2);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Equal(quests[0].count, quests[0].tmpCount);
        // The claimed quest was passed over, so its tmpCount still lags behind its count.
        Assert.NotEqual(quests[2].count, quests[2].tmpCount);
    }

    [Fact]
    public void The_pointer_to_the_quest_button_shows_once_and_its_tap_opens_the_panel()
    {
        using var game = new QuestMenuGame();
        game.Run(1);
        game.Button.DisplayQuestTutorial();
        // The tutorial is stored as seen when it is requested, before the pointer appears, which
        // is what stops the second call below.
        Assert.Contains(QuestMenuController.TutorialId, game.Live.Data.GetTutorialData());
        game.Run(0.5);
        Assert.Null(FindPointer(game));   // it waits a second
        game.Run(0.6);
        var pointer = FindPointer(game);
        Assert.NotNull(pointer);

        game.Button.DisplayQuestTutorial();   // already seen
        game.Run(1.2);
        Assert.Single(game.Live.Shell.World.FindObjectsOfType<TambleChef.Engine.Widgets.Button>(), b => b.GameObject.Name == "BtnQuestMasked");

        game.Tap(pointer!);
        Assert.NotNull(game.Panel);
        // The pointer is gone only after a further step, so the test takes one before looking for
        // it.
        game.Live.Shell.Step();
        Assert.Null(FindPointer(game));
    }

    /// <summary>
    /// Found by object name; null means no pointer is on screen.
    /// </summary>
    static TambleChef.Engine.Widgets.Button? FindPointer(QuestMenuGame game) =>
        game.Live.Shell.World.FindObjectsOfType<TambleChef.Engine.Widgets.Button>().FirstOrDefault(b => b.GameObject.Name == "BtnQuestMasked");
}
