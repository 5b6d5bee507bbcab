/*
 * Checks the quest rules below the screen: drawing a set, the twelve-hour renewal, progress by
 * message, claiming, replacing and the files behind it all. Each test builds a QuestGame, usually
 * opens the menu to run the check, and reads the controller's active quests. Restart tests pass
 * the same fake files and preferences to a later launch, which starts at an offset from
 * QuestGame.Start. Tests that need a certain draw supply definitions with a single drawable quest
 * per tier; the last ones run the built-in definitions.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.LiveOps;

public class QuestTests
{
    [Fact]
    public void A_fresh_install_draws_one_quest_per_tier_writes_every_file_and_counts_only_active_quests()
    {
        using var game = new QuestGame().OpenMenu();
        Assert.Equal([1, 2, 3], game.ActiveTiers);
        Assert.True(game.Quests.newQuestActived);
        // One file for each of the seven definitions, not just for the three drawn.
        Assert.Equal(7, game.Files.ListFiles(game.Files.Root + "/GameEvent/Quests/").Count);
        Assert.False(game.Preferences.GetInt("quest_reward_state", -1) == 1);
        // The stamp of the draw is stored too; the twelve hours of the next launches are counted
        // from it.
        Assert.True(game.Preferences.GetFloat("quest_timestamp", 0f) > 0f);

        // Each active quest is on the bus; the idle ones are not.
        foreach (var quest in game.Quests.registerQuests)
            Assert.Equal(quest.isActivated, game.Quests.activeQuests.Contains(quest));
        // Picks an idle quest whose message type no active quest uses. Seven types against three
        // active quests leave some, and a count on it could come only from a wrong subscription.
        var idle = game.Quests.registerQuests.First(q => !q.isActivated && q.messageType != game.Quests.activeQuests[0].messageType
            && game.Quests.activeQuests.All(a => a.messageType != q.messageType));
        game.Send(idle.messageType, 3, 0, 0, 0);
        Assert.Equal(0, idle.count);
    }

    [Fact]
    public void Quests_stay_locked_until_chapter_2_level_1_has_a_stage()
    {
        using var game = new QuestGame(unlocked: false).OpenMenu();
        Assert.False(QuestController.IsQuestUnlocked());
        Assert.Empty(game.Quests.activeQuests);
        // The check stops before initialising, so no quest file is written and a later unlock
        // starts from a clean folder.
        Assert.False(game.Quests.hasInit);
        Assert.False(game.Files.Exists(game.Files.Root + "/GameEvent/Quests/Earn_Coins.quest"));
    }

    [Fact]
    public void The_set_and_its_progress_come_back_from_the_files_on_the_next_launch()
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        int[] ids;
        using (var first = new QuestGame(files, preferences).OpenMenu())
        {
            ids = first.ActiveIds;
            var tier1 = first.Quests.activeQuests[0];
            // Tier 1 has one definition, the coin quest, so three messages of 10 coins make the 30
            // expected after the restart.
            for (int i = 0; i < 3; i++)
                first.Send(tier1.messageType, tier1 is CoinQuest ? 10 : 0);
            first.Core.T.Quit();
        }

        // The definitions are built with nothing flagged active: only the files say which three are on.
        using var second = new QuestGame(files, preferences, QuestGame.Start.AddHours(11)).OpenMenu();
        Assert.Equal(ids, second.ActiveIds);
        Assert.False(second.Quests.newQuestActived);
        var again = second.Quests.activeQuests[0];
        Assert.Equal(again is CoinQuest ? 30 : 3, again.count);
        // Loading sets tmpCount to the stored count, so old progress isn't announced as new.
        Assert.Equal(again.count, again.tmpCount);
        // Subscribed again: the next message counts.
        second.Send(again.messageType, 10);
        Assert.Equal(again is CoinQuest ? 40 : 4, again.count);
    }

    [Fact]
    public void A_launch_that_quits_before_the_main_menu_leaves_the_stored_set_alone()
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        int[] ids;
        int count;
        using (var first = new QuestGame(files, preferences).OpenMenu())
        {
            ids = first.ActiveIds;
            // Set on the field without a message, so the quit has to carry the value to the file.
            first.Quests.activeQuests[0].count = 2;
            count = 2;
            first.Core.T.Quit();
        }
        // This launch never opens the menu, so its quests are still inactive at count 0 in memory.
        // Writing those out on quit would wipe the stored set, which the third launch would
        // notice.
        using (var second = new QuestGame(files, preferences, QuestGame.Start.AddHours(1)))
            second.Core.T.Quit();
        using var third = new QuestGame(files, preferences, QuestGame.Start.AddHours(2)).OpenMenu();
        Assert.Equal(ids, third.ActiveIds);
        Assert.Equal(count, third.Quests.activeQuests[0].count);
        Assert.False(third.Quests.newQuestActived);
    }

    /// <summary>
    /// The 200 s beyond twelve hours keep that case clear of the rounding of the float stamp, which
    /// can be about a minute.
    /// </summary>
    [Theory]
    [InlineData(11 * 3600, false)]     // within twelve hours
    [InlineData(12 * 3600 + 200, true)] // past twelve hours
    [InlineData(-5 * 3600, false)]     // clock set back before the stamp
    public void A_new_set_is_drawn_only_after_twelve_hours(int secondsLater, bool renewed)
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        using (var first = new QuestGame(files, preferences).OpenMenu())
        {
            var q = first.Quests.activeQuests[1];
            // One claimed quest and a taken gift give the renewal something to clear, and the
            // other cases something to keep.
            first.Quests.activeQuests[1].count = q.rewardThreshold;
            first.Quests.ClaimQuest(1);
            first.Quests.ClaimState = true;
            first.Core.T.Quit();
        }
        float stamp = preferences.GetFloat("quest_timestamp");
        preferences.SetInt("quest_ads_1", 7);

        using var second = new QuestGame(files, preferences, QuestGame.Start.AddSeconds(secondsLater)).OpenMenu();
        Assert.Equal(renewed, second.Quests.newQuestActived);
        Assert.Equal([1, 2, 3], second.ActiveTiers);
        Assert.Equal(!renewed, second.Quests.ClaimState);
        Assert.Equal(!renewed, second.Quests.activeQuests.Any(q => q.isClaimed));
        // A renewal moves the stamp forward; otherwise it must stay exactly as it was, or every
        // launch would push the next set further away.
        if (renewed) Assert.True(preferences.GetFloat("quest_timestamp") > stamp);
        else Assert.Equal(stamp, preferences.GetFloat("quest_timestamp"));
    }

    [Fact]
    public void The_check_runs_once_per_run()
    {
        using var game = new QuestGame().OpenMenu();
        // Cleared by hand, so the flag could be true again only through another draw.
        game.Quests.newQuestActived = false;
        // Thirteen hours would be enough for a new set; the second opening still draws none,
        // because the check has already run.
        game.Core.T.Clock.Advance(TimeSpan.FromHours(13));
        game.OpenMenu();
        Assert.False(game.Quests.newQuestActived);
    }

    /// <summary>
    /// Each row gives a quest, a message type, its values and the count expected after one message.
    /// For OnWinGame, questType 0 takes any win, 1 wants a zero at index 1, 4 wants a 3 at index 0,
    /// and an unknown type such as 9 counts nothing. Upgrade values are the level and the price: a
    /// level quest adds 1 at level 3, the other kind adds the price, 900. The property builds new
    /// quests on each read, so counts start at 0.
    /// </summary>
    public static TheoryData<Quest, CookingMessageType, object[], int> Rules => new()
    {
        { new CoinQuest(), CookingMessageType.OnCoinChange, [40], 40 },
        { new CoinQuest(), CookingMessageType.OnCoinChange, [-40], 0 },
        { new CommonQuest(), CookingMessageType.OnHeartReceived, [], 1 },
        { new CommonQuest(), CookingMessageType.OnOrderCompleted, [], 1 },
        { new CommonQuest(), CookingMessageType.OnCombo3, [], 1 },
        { new ItemQuest { itemType = ItemType.Double_Coin }, CookingMessageType.OnUseItem, [110000], 1 },
        { new ItemQuest { itemType = ItemType.Double_Coin }, CookingMessageType.OnUseItem, [100000], 0 },
        { new LevelQuest { questType = 0 }, CookingMessageType.OnWinGame, [0, 2, 1, 1], 1 },
        { new LevelQuest { questType = 1 }, CookingMessageType.OnWinGame, [0, 0, 1, 1], 1 },
        { new LevelQuest { questType = 1 }, CookingMessageType.OnWinGame, [0, 2, 0, 0], 0 },
        { new LevelQuest { questType = 2 }, CookingMessageType.OnWinGame, [0, 1, 0, 1], 1 },
        { new LevelQuest { questType = 3 }, CookingMessageType.OnWinGame, [0, 1, 1, 0], 1 },
        { new LevelQuest { questType = 4 }, CookingMessageType.OnWinGame, [2, 0, 0, 0], 0 },
        { new LevelQuest { questType = 4 }, CookingMessageType.OnWinGame, [3, 0, 0, 0], 1 },
        { new LevelQuest { questType = 9 }, CookingMessageType.OnWinGame, [3, 0, 0, 0], 0 },
        { new UpgradeQuest { isLevelQuest = true }, CookingMessageType.OnUpgradeMachine, [3, 900], 1 },
        { new UpgradeQuest { isLevelQuest = true }, CookingMessageType.OnUpgradeIngredient, [2, 900], 0 },
        { new UpgradeQuest { isLevelQuest = false }, CookingMessageType.OnUpgradeIngredient, [2, 900], 900 },
        { new CoinQuest(), CookingMessageType.OnCoinChange, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_kind_counts_its_own_messages(Quest quest, CookingMessageType type, object[] values, int counted)
    {
        quest.messageType = type;
        // Handle is called directly, so the result depends on the rule alone and not on a
        // subscription.
        quest.Handle(new Message(type, values));
        Assert.Equal(counted, quest.count);
    }

    [Fact]
    public void Coins_earned_through_the_data_controller_count_for_an_active_coin_quest_and_spending_does_not()
    {
        // One quest per tier leaves the draw no choice, so all three are active.
        using var game = new QuestGame(definitions: () =>
        [
            QuestGame.Make(new CoinQuest(), 1, 1, "Earn Coins", 100, CookingMessageType.OnCoinChange),
            QuestGame.Make(new CommonQuest(), 3, 2, "Serve", 5, CookingMessageType.OnFoodServed),
            QuestGame.Make(new CommonQuest(), 5, 3, "Hearts", 5, CookingMessageType.OnHeartReceived),
        ]).OpenMenu();
        game.Core.Data.Gold += 70;
        // Spending neither counts nor takes back progress: 70 + 40 gives 110, past the threshold
        // of 100.
        game.Core.Data.Gold -= 50;
        game.Core.Data.Gold += 40;
        Assert.Equal(110, game.Quest(1).count);
        Assert.True(game.Quest(1).IsCompleted);
        Assert.True(game.Quests.HasClaimableQuest());
        game.Send(CookingMessageType.OnFoodServed);
        game.Send(CookingMessageType.OnHeartReceived);
        Assert.Equal(1, game.Quest(3).count);
        Assert.Equal(1, game.Quest(5).count);
    }

    [Fact]
    public void A_claim_is_stored_and_the_quest_keeps_counting_but_is_not_claimable_again()
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        using (var game = new QuestGame(files, preferences).OpenMenu())
        {
            var quest = game.Quests.activeQuests[2];
            quest.count = quest.rewardThreshold;
            Assert.True(game.Quests.HasClaimableQuest());
            game.Quests.ClaimQuest(2);
            Assert.False(game.Quests.HasClaimableQuest());
            // Read right after the claim with no quit in between: the claim itself has to write
            // the file.
            var stored = JsonRecords.FromJson<Dictionary<string, System.Text.Json.JsonElement>>(files.ReadAllText(game.QuestFile(quest.ObjectName)));
            Assert.True(stored["isClaimed"].GetBoolean());
            // Slot 2 holds either the upgrade or the combo quest, and these values add 1 to both,
            // the upgrade quest because the level is 3.
            game.Send(quest.messageType, 3, 0);
            // Counting goes on past the threshold, with no cap and no effect on the claim.
            Assert.Equal(quest.rewardThreshold + 1, quest.count);
        }
        using var again = new QuestGame(files, preferences, QuestGame.Start.AddHours(1)).OpenMenu();
        Assert.True(again.Quests.activeQuests[2].isClaimed);
        Assert.False(again.Quests.HasClaimableQuest());
    }

    [Fact]
    public void A_quest_file_holds_the_whole_definition_in_declaration_order_then_the_kind_field()
    {
        // The menu isn't opened, so the file can come only from the Active call below.
        using var game = new QuestGame();
        var quest = (ItemQuest)game.Quest(4);
        quest.itemType = ItemType.Double_Coin;
        quest.count = 1;
        // Active sets isActivated and writes the file, so the type and count have to be changed
        // before it.
        quest.Active();
        // The text is compared whole: renaming, adding or moving a stored field breaks this test.
        // Enums are written as numbers, such as 110000 for the item type.
        Assert.Equal(
            "{\"id\":4,\"tier\":2,\"coinReward\":50,\"rewardThreshold\":2,\"count\":1,\"tmpCount\":0,\"isClaimed\":false,\"isActivated\":true," +
            "\"nameKey\":\"\",\"defaultName\":\"Use Boosters\",\"descriptionKey\":\"\",\"description\":\"Do it {0} times\",\"messageType\":13,\"itemType\":110000}",
            game.Files.ReadAllText(game.Files.Root + "/GameEvent/Quests/Use_Boosters.quest"));
    }

    [Fact]
    public void A_booster_quest_is_drawable_only_once_its_booster_is_unlocked()
    {
        using var game = new QuestGame();
        var quest = game.Quest(4);
        Assert.False(quest.MeetUnlockRequirement());
        // Drawn directly, without the check, while the booster is still locked.
        Assert.DoesNotContain(quest, game.Quests.DrawQuests());
        // A stage on chapter 1 level 3 unlocks this booster.
        game.Core.Data.SetLevelState(1, 3, 1);
        Assert.True(quest.MeetUnlockRequirement());
    }

    [Fact]
    public void Only_the_stored_state_is_taken_from_a_file_and_a_damaged_file_keeps_the_definition()
    {
        using var game = new QuestGame();
        var coins = game.Quest(1);
        var serve = game.Quest(2);
        // The check that would create the folder hasn't run, so the test makes it before writing.
        game.Files.CreateDirectory(game.Files.Root + "/GameEvent/Quests/");
        // Id, tier, reward and threshold all differ from the definition, so any of them taken from
        // the file would show below.
        game.Files.WriteAllText(game.QuestFile("Earn Coins"),
            "{\"id\":99,\"tier\":3,\"coinReward\":9999,\"rewardThreshold\":1,\"count\":42,\"tmpCount\":0,\"isClaimed\":true,\"isActivated\":true}");
        game.Files.WriteAllText(game.QuestFile("Serve Dishes"), "{ not json");
        game.Quests.LoadFromJson();
        // Count and both flags come from the file, the rest from the definition. The stored
        // tmpCount of 0 is replaced by the count, 42.
        Assert.Equal((1, 1, 50, 100, 42, 42, true, true), (coins.id, coins.tier, coins.coinReward, coins.rewardThreshold, coins.count, coins.tmpCount, coins.isClaimed, coins.isActivated));
        // The unreadable file leaves this quest as defined, at 0 and inactive, and the load still
        // ends without an error.
        Assert.Equal((0, false, false), (serve.count, serve.isClaimed, serve.isActivated));
        Assert.Empty(game.Core.Errors);
    }

    [Fact]
    public void Replacing_keeps_the_slot_and_tier_moves_the_subscription_and_stores_both()
    {
        using var game = new QuestGame().OpenMenu();
        var old = game.Quests.activeQuests[1];
        // Some progress on the old quest, so that its reset can be seen.
        old.count = 1;
        Assert.True(game.Quests.RenewQuest(1));
        // The booster quest is locked on this save, so tier 2 swaps between ids 3 and 7, which
        // listen to different messages.
        var next = game.Quests.activeQuests[1];
        Assert.NotEqual(old.id, next.id);
        Assert.Equal(2, next.tier);
        Assert.True(next.isActivated);
        Assert.Equal((0, false, false), (old.count, old.isClaimed, old.isActivated));

        // A win or a heart would count if the old quest were still subscribed.
        game.Send(old.messageType, 0, 0, 0, 0);
        Assert.Equal(0, old.count);
        game.Send(next.messageType, 100000, 0, 0, 0);
        Assert.Equal(1, next.count);
        Assert.Contains("\"isActivated\":true", game.Files.ReadAllText(game.QuestFile(next.ObjectName)));
        // Both files have to change: with two active tier 2 quests on disk, the next launch
        // couldn't tell which one holds the slot.
        Assert.Contains("\"isActivated\":false", game.Files.ReadAllText(game.QuestFile(old.ObjectName)));
    }

    [Fact]
    public void With_no_other_quest_of_its_tier_the_slot_stays_and_it_is_logged()
    {
        using var game = new QuestGame(definitions: () =>
        [
            QuestGame.Make(new CoinQuest(), 1, 1, "Earn Coins", 100, CookingMessageType.OnCoinChange),
            QuestGame.Make(new CommonQuest(), 3, 2, "Serve", 5, CookingMessageType.OnFoodServed),
            // Locked: the only other tier 3 quest cannot be drawn.
            QuestGame.Make(new ItemQuest { itemType = (ItemType)999 }, 4, 3, "Locked", 5, CookingMessageType.OnUseItem),
            QuestGame.Make(new CommonQuest(), 5, 3, "Hearts", 5, CookingMessageType.OnHeartReceived),
        ]).OpenMenu();
        Assert.Equal([1, 3, 5], game.ActiveIds);
        game.Quest(5).count = 2;
        // The locked quest is no candidate, and the current one isn't its own replacement, so
        // RenewQuest returns false.
        Assert.False(game.Quests.RenewQuest(2));
        Assert.Same(game.Quest(5), game.Quests.activeQuests[2]);
        // A failed replacement leaves the progress alone, since the old quest is not reset until
        // another is found.
        Assert.Equal(2, game.Quest(5).count);
        Assert.Contains(game.Core.LogText, l => l.Contains("No other quest of tier 3"));
    }

    [Fact]
    public void A_tier_with_nothing_drawable_is_skipped_and_logged_instead_of_looping()
    {
        using var game = new QuestGame(definitions: () =>
        [
            QuestGame.Make(new CoinQuest(), 1, 1, "Earn Coins", 100, CookingMessageType.OnCoinChange),
            QuestGame.Make(new CommonQuest(), 5, 3, "Hearts", 5, CookingMessageType.OnHeartReceived),
        ]).OpenMenu();
        // The set is simply shorter: tier 3 moves up to slot 1, so a slot index equals tier minus
        // one only in a full set.
        Assert.Equal([1, 5], game.ActiveIds);
        Assert.Contains(game.Core.LogText, l => l.Contains("No quest of tier 2 can be drawn"));
    }

    [Fact]
    public void A_tier_with_nothing_drawable_does_not_make_the_next_launch_redraw_and_reset_progress()
    {
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        // A function rather than a list, so each launch gets its own objects and progress can come
        // back only from the files.
        static List<Quest> Two() =>
        [
            QuestGame.Make(new CoinQuest(), 1, 1, "Earn Coins", 100, CookingMessageType.OnCoinChange),
            QuestGame.Make(new CommonQuest(), 5, 3, "Hearts", 5, CookingMessageType.OnHeartReceived),
        ];
        using (var first = new QuestGame(files, preferences, definitions: Two).OpenMenu())
        {
            Assert.Equal([1, 5], first.ActiveIds);
            first.Send(CookingMessageType.OnHeartReceived);
            first.Send(CookingMessageType.OnHeartReceived);
            first.Core.T.Quit();
        }

        // One hour later is well within the twelve. Two stored quests must pass for a complete
        // set; taking the gap for a missing one would redraw and lose the two hearts.
        using var second = new QuestGame(files, preferences, QuestGame.Start.AddHours(1), definitions: Two).OpenMenu();
        Assert.False(second.Quests.newQuestActived);
        Assert.Equal([1, 5], second.ActiveIds);
        Assert.Equal(2, second.Quests.activeQuests.Single(q => q.id == 5).count);
    }

    [Fact]
    public void Every_tier_of_the_shipped_quests_can_be_drawn_and_replaced()
    {
        using var game = new QuestGame(definitions: QuestDefinitions.BuiltIn).OpenMenu();
        Assert.Equal([1, 2, 3], game.ActiveTiers);
        // Each replacement needs a second drawable quest in its tier on a save with little
        // unlocked.
        for (int i = 0; i < 3; i++) Assert.True(game.Quests.RenewQuest(i));
        Assert.Equal(game.Quests.registerQuests.Count, game.Quests.registerQuests.Select(q => q.id).Distinct().Count());
        // Names must differ because the quest's file is named after ObjectName; two alike would
        // overwrite each other.
        Assert.Equal(game.Quests.registerQuests.Count, game.Quests.registerQuests.Select(q => q.ObjectName).Distinct().Count());
    }

    /// <summary>
    /// Id, message values and the count expected from one message. The message type comes from the
    /// definition itself, so a row also checks that the values suit it: 204 adds the 600 spent,
    /// while 304 adds 1 for reaching level 3.
    /// </summary>
    public static TheoryData<int, object[], int> ShippedQuests => new()
    {
        { 101, [250], 250 },           // coins earned
        { 102, [], 1 },                // dishes served
        { 103, [], 1 },                // orders completed
        { 104, [], 1 },                // hearts
        { 201, [0, 3, 2, 1], 1 },      // any win
        { 202, [], 1 },                // combo of 3
        { 203, [100000], 1 },          // anti-overcook used
        { 204, [2, 600], 600 },        // coins spent on upgrades
        { 301, [1, 0, 2, 1], 1 },      // win without burned food
        { 302, [1, 2, 2, 0], 1 },      // win with everyone served
        { 303, [], 1 },                // combo of 5
        { 304, [3, 900], 1 },          // appliance to level 3
        { 305, [110000], 1 },          // double coin used
    };

    [Theory]
    [MemberData(nameof(ShippedQuests))]
    public void Each_shipped_quest_counts_its_message_from_the_bus(int id, object[] values, int counted)
    {
        // The menu stays closed, so nothing is drawn and Register below makes the only
        // subscription of this quest.
        using var game = new QuestGame(definitions: QuestDefinitions.BuiltIn);
        var quest = game.Quest(id);
        quest.Register();
        game.Send(quest.messageType, values);
        Assert.Equal(counted, quest.count);
        quest.UnRegister();
        // The same message again after UnRegister must leave the count where it was.
        game.Send(quest.messageType, values);
        Assert.Equal(counted, quest.count);
    }
}
