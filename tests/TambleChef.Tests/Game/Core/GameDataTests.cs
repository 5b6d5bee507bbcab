/*
 * Pins down how the GameData save record is built, stored as JSON, merged with newer configuration
 * and changed during play. Small builders make item, restaurant and level configuration; a test
 * passes it to the GameData constructor or to UpdateGameData, then compares the resulting arrays,
 * order included. Records that come from JSON text usually go through Normalize before they are
 * read. The entry tests fix what reads and writes do for missing and duplicate ids, and the last
 * group feeds results to SaveGameResult to follow the player tier.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public class GameDataTests
{
    /// <summary>
    /// Keeps the ids in the order given, which matters because the booster merge is expected to
    /// follow catalogue order.
    /// </summary>
    static ItemsData Catalogue(params int[] ids) => new() { items = ids.Select(id => new ItemData { id = id, unlock = "1_1" }).ToArray() };

    /// <summary>
    /// Machines and ingredients start at level 1 here; a test that needs another starting level
    /// changes the returned record.
    /// </summary>
    static RestaurantData Restaurant(int[] machines, int[] ingredients) => new()
    {
        machines = machines.Select(id => new MachineData { id = id, level = 1 }).ToArray(),
        ingredients = ingredients.Select(id => new IngredientData { id = id, level = 1 }).ToArray(),
    };

    /// <summary>
    /// Level ids run from 1 to count within one chapter, so Levels(1, 3) gives 1, 2 and 3.
    /// </summary>
    static LevelData[] Levels(int chapter, int count) =>
        Enumerable.Range(1, count).Select(i => new LevelData { chapter = chapter, id = i }).ToArray();

    /// <summary>
    /// The rows sit on both sides of a threshold: 349 is still level 1, while 350 is level 2 with
    /// nothing gained yet. Experience within a level is the total less what earlier levels took, so
    /// 400 gives 400 - 350 = 50. The last row stops one point short of level 12.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 350, 0)]
    [InlineData(349, 1, 350, 349)]
    [InlineData(350, 2, 360, 0)]
    [InlineData(400, 2, 360, 50)]
    [InlineData(710, 3, 370, 0)]
    // levels 1..9 need 350..430, 3510 in all; level 10 needs 2051, level 11 needs 2166
    [InlineData(3509, 9, 430, 429)]
    [InlineData(3510, 10, 2051, 0)]
    [InlineData(3510 + 2051, 11, 2166, 0)]
    [InlineData(3510 + 2051 + 2165, 11, 2166, 2165)]
    public void Experience_curve(int xp, int level, int toNext, int within)
    {
        var data = new GameData { xp = xp };
        Assert.Equal(level, data.Level);
        Assert.Equal(toNext, data.GetLevelUpExperience());
        Assert.Equal(within, data.GetLevelRemainExperience());
    }

    [Fact]
    public void New_record_holds_the_starting_values_and_one_entry_per_configured_thing()
    {
        var restaurants = new[] { Restaurant([100, 110], [1100, 5]), Restaurant([200], [2100]) };
        // Makes one configured level differ from 1, so the expected (110, 2) proves that starting
        // levels come from the restaurant record and not from a constant.
        restaurants[0].machines[1].level = 2;
        var data = new GameData(Catalogue(100000, 110000), restaurants, Levels(1, 3), now: 1234.5);

        Assert.Equal(5, data.energy);
        // The energy, ice cream and video reward stamps start at the passed time; the unlimited
        // energy and pb stamps start at 0.
        Assert.Equal(1234.5, data.energyTimeStamp);
        Assert.Equal(1234.5, data.IceCreamTimeStamp);
        Assert.Equal(1234.5, data.videoRewardTimeStamp);
        Assert.Equal(0, data.unlimitedEnergyTimeStamp);
        Assert.Equal(0, data.pbTimeStamp);
        Assert.Equal(1800, data.IceCreamTimeDuration);
        Assert.Equal(1, data.pbLevel);
        Assert.Equal([-1, -1, -1, -1, -1], data.gameResultRecords);
        Assert.Equal([100000, 110000], data.itemStates.Select(s => s.id));
        Assert.All(data.itemStates, s => Assert.False(s.hasClaimFree));
        // Restaurants are flattened in array order, so the second one's machine 200 follows 100
        // and 110. Ingredients keep configured order too: 5 stays after 1100 and is not sorted
        // ahead of it.
        Assert.Equal([(100, 1), (110, 2), (200, 1)], data.machineStates.Select(s => (s.id, s.level)));
        Assert.Equal([1100, 5, 2100], data.ingredientStates.Select(s => s.id));
        Assert.Equal([(1, 1), (1, 2), (1, 3)], data.levelStates.Select(s => (s.chapterId, s.id)));
        Assert.Empty(data.achivementDatas.ListAchivementData);
        Assert.Equal(0, data.PlayerTier);
    }

    /// <summary>
    /// Compares names as a sequence, so moving, renaming or adding a stored GameData member fails
    /// here until the list is changed to match. Computed values such as PlayerTier must stay out of
    /// the text.
    /// </summary>
    [Fact]
    public void Json_keys_follow_the_declaration_order_and_skip_unstored_members()
    {
        var json = JsonRecords.ToJson(new GameData(Catalogue(100000), [Restaurant([100], [5])], Levels(1, 1), now: 0.25));
        string[] expected =
        [
            "xp", "gold", "ruby", "energy", "energyTimeStamp", "unlimitedEnergyTimeStamp", "IceCreamTimeStamp",
            "videoRewardTimeStamp", "pbTimeStamp", "unlimitedEnergyTime", "IceCreamTimeDuration", "videoRewardDuration",
            "pbTimeDuration", "gameResultRecords", "restaurantRewardRecords", "itemStates", "machineStates",
            "ingredientStates", "levelStates", "achivementDatas", "completedTutorials", "IceCreamLevel", "userID",
            "SaveTime", "RemoveAds", "hasClaimLoginReward", "Subscribed", "pbLevel", "pbRuby", "hasAllowATT",
            "SaveTimeUtc", "onceRewards", "grantedTransactions", "upgradePayments",
        ];
        // Parsing gives the top-level names alone; a text search would also meet names nested
        // inside the entries.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(expected, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain('\n', json);
        Assert.Contains("\"itemStates\":[{\"id\":100000,\"quantity\":0,\"hasClaimFree\":false}]", json);
        Assert.Contains("\"machineStates\":[{\"id\":100,\"level\":1}]", json);
        Assert.Contains("\"levelStates\":[{\"chapterId\":1,\"id\":1,\"level\":0}]", json);
        Assert.Contains("\"achivementDatas\":{\"ListAchivementData\":[]}", json);
    }

    [Fact]
    public void Json_round_trip_keeps_every_value_exactly()
    {
        // The values are chosen to expose lost precision: the time needs many digits of a double,
        // and SaveTime lies above 2^53, so passing it through a double would change its last
        // digits.
        var data = new GameData(Catalogue(100000), [Restaurant([100], [5])], Levels(1, 2), now: 851234567.1234567)
        {
            gold = 77, SaveTime = 638_000_000_123_456_789, userID = "guest-1", completedTutorials = [111111, 62],
        };
        data.achivementDatas.ListAchivementData.Add(new() { id = "Achivement_3", CurrentValue = 4, idDone = 1 });
        var back = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(data));
        // Equal texts alone could hide a value already damaged by the first write, so the two
        // sensitive numbers are also compared with their literals below.
        Assert.Equal(JsonRecords.ToJson(data), JsonRecords.ToJson(back));
        Assert.Equal(851234567.1234567, back.energyTimeStamp);
        Assert.Equal(638_000_000_123_456_789, back.SaveTime);
    }

    [Fact]
    public void Missing_keys_read_as_empty_values_and_unknown_keys_are_ignored()
    {
        var data = JsonRecords.FromJson<GameData>("{\"gold\":12,\"somethingNew\":[1,2]}");
        data.Normalize();
        Assert.Equal(12, data.gold);
        // An absent energy key reads as 0, not as the 5 a new record gets, because the starting
        // values belong to the constructor that takes configuration.
        Assert.Equal(0, data.energy);
        Assert.Empty(data.itemStates);
        Assert.Empty(data.gameResultRecords);
        Assert.NotNull(data.achivementDatas);
        Assert.Empty(data.achivementDatas.ListAchivementData);
        Assert.Equal("", data.userID);
    }

    [Fact]
    public void Explicit_nulls_normalise_to_empty()
    {
        // Covers a null in place of a list, an object and a string, and also a null element inside
        // a list. That element is dropped, leaving one level entry.
        var data = JsonRecords.FromJson<GameData>("{\"itemStates\":null,\"achivementDatas\":null,\"completedTutorials\":null,\"userID\":null,\"levelStates\":[null,{\"chapterId\":1,\"id\":2,\"level\":1}]}");
        data.Normalize();
        Assert.Empty(data.itemStates);
        Assert.Empty(data.completedTutorials);
        Assert.Equal("", data.userID);
        // Counted before GetLevelState is called, since that read adds an entry when it finds none
        // and could hide a lost one.
        Assert.Single(data.levelStates);
        Assert.Equal(1, data.GetLevelState(1, 2));
    }

    // ----- merge -----

    [Fact]
    public void Booster_merge_adds_new_catalogue_entries_in_catalogue_order_and_drops_retired_ones()
    {
        // Four stored entries against five catalogue ids forces a rebuild. Known ids carry over
        // quantity and claim flag, 999999 is dropped because the catalogue lacks it, and 120000
        // and 100200 join with quantity 0 and unclaimed.
        var data = new GameData
        {
            itemStates =
            [
                new ItemState(100000, 3) { hasClaimFree = true }, new ItemState(110000, 1),
                new ItemState(999999, 8), new ItemState(100100, 2),
            ],
        };
        data.UpdateGameData(Catalogue(100100, 100000, 110000, 120000, 100200), [], []);
        Assert.Equal([(100100, 2, false), (100000, 3, true), (110000, 1, false), (120000, 0, false), (100200, 0, false)],
            data.itemStates.Select(s => (s.id, s.quantity, s.hasClaimFree)));
    }

    /// <summary>
    /// The merge goes by length: five stored against five configured leaves the array alone,
    /// although 5 is no longer in the catalogue and 6 is not in the save. Swapping one id for
    /// another without changing the count therefore does not reach existing saves.
    /// </summary>
    [Fact]
    public void Booster_merge_keeps_a_stored_array_as_long_as_the_catalogue_even_when_ids_differ()
    {
        var stored = new[] { new ItemState(1, 1), new ItemState(2, 2), new ItemState(3, 3), new ItemState(4, 4), new ItemState(5, 5) };
        var data = new GameData { itemStates = stored };
        data.UpdateGameData(Catalogue(1, 2, 3, 4, 6), [], []);
        // Checks for the same array instance, so even a rebuild with equal contents would fail.
        Assert.Same(stored, data.itemStates);
    }

    /// <summary>
    /// Two stored entries against three ids triggers the rebuild, where the later quantity 9
    /// replaces the earlier 1. Plain reads behave the other way round and take the first duplicate.
    /// </summary>
    [Fact]
    public void Booster_merge_takes_the_last_stored_duplicate()
    {
        var data = new GameData { itemStates = [new ItemState(1, 1), new ItemState(1, 9)] };
        data.UpdateGameData(Catalogue(1, 2, 3), [], []);
        Assert.Equal([9, 0, 0], data.itemStates.Select(s => s.quantity));
    }

    [Fact]
    public void Appliance_and_ingredient_lists_grow_with_new_restaurants_and_keep_stored_levels()
    {
        var data = new GameData
        {
            machineStates = [new MachineState(100, 3), new MachineState(110, 2)],
            ingredientStates = [new IngredientState(1100, 2), new IngredientState(5, 1), new IngredientState(15, 3)],
        };
        // The empty catalogue and level list keep this to machines and ingredients. Stored levels
        // survive, and the second restaurant's 200 and 2100 enter at level 1.
        data.UpdateGameData(new ItemsData(), [Restaurant([100, 110], [1100, 5, 15]), Restaurant([200], [2100])], []);
        Assert.Equal([(100, 3), (110, 2), (200, 1)], data.machineStates.Select(s => (s.id, s.level)));
        Assert.Equal([(1100, 2), (5, 1), (15, 3), (2100, 1)], data.ingredientStates.Select(s => (s.id, s.level)));
    }

    /// <summary>
    /// Level 3 is stored twice, with 2 and then 1, and the first is kept, unlike the booster merge.
    /// The result follows the configured order, with levels 2 and 4 added at 0.
    /// </summary>
    [Fact]
    public void Level_merge_removes_duplicates_keeping_the_first_and_adds_new_levels()
    {
        var data = new GameData
        {
            levelStates = [new LevelState(1, 1) { level = 3 }, new LevelState(1, 3) { level = 2 }, new LevelState(1, 3) { level = 1 }],
        };
        data.UpdateGameData(new ItemsData(), [], Levels(1, 4));
        Assert.Equal([(1, 3), (2, 0), (3, 2), (4, 0)], data.levelStates.Select(s => (s.id, s.level)));
    }

    /// <summary>
    /// The 32 stored entries shrink to 31 once the second level 5 goes, still more than the 30
    /// configured. Level 31 then stays although the configuration lacks it, whereas a booster
    /// rebuild drops unknown ids.
    /// </summary>
    [Fact]
    public void Level_merge_keeps_a_longer_stored_list_after_removing_duplicates()
    {
        var stored = Enumerable.Range(1, 31).Select(i => new LevelState(1, i) { level = 1 }).Append(new LevelState(1, 5)).ToArray();
        var data = new GameData { levelStates = stored };
        data.UpdateGameData(new ItemsData(), [], Levels(1, 30));
        Assert.Equal(31, data.levelStates.Length);
        Assert.Equal(Enumerable.Range(1, 31), data.levelStates.Select(s => s.id));
    }

    [Fact]
    public void Merge_leaves_progress_untouched_and_fills_an_absent_reward_list()
    {
        var data = JsonRecords.FromJson<GameData>("{\"gold\":500,\"ruby\":7,\"restaurantRewardRecords\":null,\"gameResultRecords\":[5,5,0,1,6],\"completedTutorials\":[111111]}");
        // Normalize is not called between reading and merging, so the null reward list must
        // already be empty when the merge returns.
        data.UpdateGameData(Catalogue(1), [Restaurant([100], [5])], Levels(1, 1));
        Assert.Equal(500, data.gold);
        Assert.Equal(7, data.ruby);
        Assert.Empty(data.restaurantRewardRecords);
        Assert.Equal([5, 5, 0, 1, 6], data.gameResultRecords);
        Assert.Equal([111111], data.completedTutorials);
    }

    // ----- entries -----

    [Fact]
    public void Missing_entries_answer_defaults_and_only_the_level_read_adds_one()
    {
        // Machines and ingredients without an entry read as level 1 and boosters as quantity 0,
        // and these reads leave the arrays alone. Callers of GetLevelState must expect it to
        // lengthen levelStates.
        var data = new GameData();
        Assert.Equal(1, data.GetMachineState(42));
        Assert.Equal(1, data.GetIngredientState(42));
        Assert.Equal(0, data.GetItemQuantity(42));
        // A booster without an entry counts as already claimed, so an unknown id does not look
        // like a free one waiting to be taken.
        Assert.True(data.HasClaimFree(42));
        Assert.Empty(data.machineStates);
        Assert.Empty(data.itemStates);

        Assert.Equal(0, data.GetLevelState(2, 7));
        Assert.Single(data.levelStates);
        Assert.Equal((2, 7, 0), (data.levelStates[0].chapterId, data.levelStates[0].id, data.levelStates[0].level));
    }

    [Fact]
    public void Setting_a_missing_entry_appends_it_and_logs()
    {
        // The setters write to the world's log, so a world must exist before they are called.
        using var world = new TestWorld();
        var data = new GameData();
        data.SetMachineState(42, 5);
        Assert.Equal(5, data.GetMachineState(42)); // appended uncapped
        // Setting the same value again is not a no-op: the entry now exists, so this call takes
        // the capped path and lowers 5 to 3.
        data.SetMachineState(42, 5);
        Assert.Equal(3, data.GetMachineState(42)); // an existing entry is capped
        data.SetIngredientState(7, 4);
        Assert.Equal(4, data.GetIngredientState(7));
        data.SetLevelState(1, 9, 7);
        Assert.Equal(3, data.GetLevelState(1, 9)); // appended through the capped setter
        // Three lines for four sets, because the second machine set found its entry. A missing
        // machine is logged as an error, a missing ingredient or level as a warning.
        Assert.Equal(
            [(LogLevel.Error, "Cant find this machine, init a new one"), (LogLevel.Warning, "Cant find this ingredient. init a new one"),
             (LogLevel.Warning, "Cant find this level state. Init a new one")],
            world.World.Log.Lines.Select(l => (l.Level, l.Text)));
    }

    /// <summary>
    /// The set goes to index 1 while the read still answers from index 0, so a value written to a
    /// duplicated id cannot be read back through GetMachineState.
    /// </summary>
    [Fact]
    public void Duplicate_entries_read_the_first_and_set_the_last()
    {
        var data = new GameData { machineStates = [new MachineState(1, 1), new MachineState(1, 2)] };
        data.SetMachineState(1, 3);
        Assert.Equal(1, data.GetMachineState(1));
        Assert.Equal(3, data.machineStates[1].level);
    }

    [Fact]
    public void Boosters_add_use_and_claim()
    {
        // Two entries share id 1 to show which calls touch both. AddItem changes the first, 2 + 3
        // = 5, and leaves the second at 5; UseItem takes 4 from both, giving 1 and 1.
        var data = new GameData { itemStates = [new ItemState(1, 2), new ItemState(1, 5)] };
        data.AddItem(1, 3);
        Assert.Equal(5, data.GetItemQuantity(1));
        data.UseItem(1, 4);
        Assert.Equal([1, 1], data.itemStates.Select(s => s.quantity));
        // Using more than is held stops at 0 instead of going negative.
        data.UseItem(1, 9);
        Assert.Equal([0, 0], data.itemStates.Select(s => s.quantity));
        Assert.False(data.HasClaimFree(1));
        data.ClaimFree(1);
        Assert.All(data.itemStates, s => Assert.True(s.hasClaimFree));
        // Adding to an unknown id appends an entry, but using one does not, so the final length is
        // the two duplicates plus id 2.
        data.AddItem(2, 3);
        Assert.Equal(3, data.GetItemQuantity(2));
        data.UseItem(3, 1); // nothing to use
        Assert.Equal(3, data.itemStates.Length);
    }

    /// <summary>
    /// Restaurant numbers start at 1 and map to index number - 1. Marking 4 stretches a one-element
    /// list to four, with zeros for 2 and 3. Numbers outside the list, 0 included, read as not
    /// rewarded.
    /// </summary>
    [Fact]
    public void Restaurant_rewards_grow_the_list_with_zeros()
    {
        var data = new GameData { restaurantRewardRecords = [1] };
        Assert.True(data.HasRestaurantRewarded(1));
        Assert.False(data.HasRestaurantRewarded(4));
        data.SetRestaurantRewarded(4);
        Assert.Equal([1, 0, 0, 1], data.restaurantRewardRecords);
        Assert.True(data.HasRestaurantRewarded(4));
        Assert.False(data.HasRestaurantRewarded(0));
    }

    [Fact]
    public void A_reward_noted_as_paid_once_counts_as_taken_when_its_flag_does_not_read()
    {
        // The flags for restaurant 2, the login reward and booster 130000 are unset here, while
        // onceRewards lists them as paid. The ids restaurant_2, login and free_130000 tie a note
        // to its flag.
        var save = new GameData
        {
            restaurantRewardRecords = [1, 0, 1],
            itemStates = [new ItemState(130000, 2), new ItemState(130001, 1)],
            onceRewards = [new OnceReward { id = "restaurant_2", ruby = 40 }, new OnceReward { id = "login", ruby = 50 }, new OnceReward { id = "free_130000", itemIds = [130000], itemAmounts = [1] }],
        };
        var text = System.Text.Json.Nodes.JsonNode.Parse(JsonRecords.ToJson(save))!;
        text["restaurantRewardRecords"]![1] = "x";
        text["hasClaimLoginReward"] = "yes";
        text["itemStates"]![0]!["hasClaimFree"] = "yes";
        // The keeping reader does not give up on a bad value: it reads the rest and reports the
        // paths that failed, here in document order.
        var data = JsonRecords.FromJsonKeeping<GameData>(text.ToJsonString(), out var faults);
        Assert.Equal(["$.restaurantRewardRecords[1]", "$.itemStates[0].hasClaimFree", "$.hasClaimLoginReward"], faults);
        data.Normalize();
        Assert.True(data.HasRestaurantRewarded(2));
        // Restaurant 4 and booster 130001 have no note, so they stay unclaimed; the recovery must
        // not spread to other rewards.
        Assert.False(data.HasRestaurantRewarded(4));
        Assert.Equal(1, data.hasClaimLoginReward);
        Assert.True(data.HasClaimFree(130000));
        Assert.False(data.HasClaimFree(130001));
    }

    // ----- results and tier -----

    [Fact]
    public void Results_in_the_first_restaurant_never_count()
    {
        // Chapter 1 results are left out of the history altogether, not stored and ignored, so
        // neither the array nor the tier moves.
        var data = new GameData { gameResultRecords = [5, 5, 5, 5, -1] };
        data.SaveGameResult(isWin: true, isUseItem: false, chapter: 1);
        Assert.Equal([5, 5, 5, 5, -1], data.gameResultRecords);
        Assert.Equal(0, data.PlayerTier);
    }

    /// <summary>
    /// Stored results read 5 for a plain win, 6 for a boosted win, 0 for a plain loss, 1 for a
    /// boosted loss and -1 for no result. The newest goes in at the end and the oldest drops off
    /// the front. The second row passes through [5, -1, -1, -1, 1] and [-1, -1, -1, 1, 1] to [-1,
    /// -1, 1, 1, 1], where the tier falls and the older results are cleared.
    /// </summary>
    public static TheoryData<int[], (bool Win, bool Item)[], int, int[]> TierRows() => new()
    {
        // five wins in a row: tier 1, history kept
        { [-1, -1, -1, -1, -1], [(true, false), (true, true), (true, false), (true, false), (true, false)], 1, [5, 6, 5, 5, 5] },
        // tier 0, three boosted losses: tier -1, history forgotten but the newest
        { [5, 5, -1, -1, -1], [(false, true), (false, true), (false, true)], -1, [-1, -1, -1, -1, 1] },
        // ...and a following win makes it 0 again, history kept
        { [5, 5, -1, -1, -1], [(false, true), (false, true), (false, true), (true, false)], 0, [-1, -1, -1, 1, 5] },
        // tier 0, three plain losses are not enough; four are
        { [-1, -1, -1, -1, -1], [(false, false), (false, false), (false, false)], 0, [-1, -1, 0, 0, 0] },
        { [-1, -1, -1, -1, -1], [(false, false), (false, false), (false, false), (false, false)], -1, [-1, -1, -1, -1, 0] },
        // tier 1 then three plain losses: tier 0, history forgotten but the newest
        { [5, 5, 5, 5, 5], [(true, false), (false, false), (false, false), (false, false)], 0, [-1, -1, -1, -1, 0] },
        // a mixed run of losses breaks the count
        { [-1, -1, -1, -1, -1], [(false, true), (false, false), (false, true), (false, false)], 0, [-1, 1, 0, 1, 0] },
        // a short history restarts at five empty results
        { [5, 5], [(true, false)], 0, [-1, -1, -1, -1, 5] },
    };

    [Theory]
    [MemberData(nameof(TierRows))]
    public void Tier_transitions(int[] history, (bool Win, bool Item)[] results, int tier, int[] after)
    {
        // The tier starts at 0 whatever history is assigned, so a row about tier 1 must first win
        // its way there. Chapter 2 is used because chapter 1 results do not count.
        var data = new GameData { gameResultRecords = history };
        foreach (var (win, item) in results) data.SaveGameResult(win, item, chapter: 2);
        Assert.Equal(tier, data.PlayerTier);
        Assert.Equal(after, data.gameResultRecords);
    }

    /// <summary>
    /// The tier is not saved but the history is. After reading, the tier is 0 although five wins
    /// are stored, and one more win lifts it to 1 because the kept history still completes the run
    /// of five.
    /// </summary>
    [Fact]
    public void A_read_record_starts_at_tier_zero_whatever_its_history()
    {
        var data = new GameData { gameResultRecords = [-1, 5, 5, 5, 5] };
        data.SaveGameResult(true, false, chapter: 3);
        Assert.Equal(1, data.PlayerTier);
        var back = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(data));
        back.Normalize();
        Assert.Equal(0, back.PlayerTier);
        back.SaveGameResult(true, false, chapter: 3);
        Assert.Equal(1, back.PlayerTier);
    }
}
