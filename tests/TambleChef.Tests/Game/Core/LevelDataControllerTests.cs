/*
 * Exercises the level records and their controller in a booted CoreGame: boosters chosen for a
 * level, the record cache, reading of level texts, and values that depend on the player's
 * progress. Progress is set through game.Data, and the level methods are then asked again, so the
 * same record gives different answers as the save changes. The test of level texts needs no world
 * and reads the built-in text directly.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class LevelDataControllerTests
{
    /// <summary>
    /// Tests read LevelDataController.Instance only after this has booted the game, loaded the save
    /// and let it run briefly. The caller owns the game and disposes it.
    /// </summary>
    static CoreGame Loaded()
    {
        var game = new CoreGame().Boot();
        game.Data.LoadData();
        game.Run(0.3);
        return game;
    }

    [Fact]
    public void Chosen_boosters_are_a_list_and_free_ones_do_not_count_as_chosen()
    {
        using var game = Loaded();
        var levels = LevelDataController.Instance!;
        // Two adds and one removal leave one entry, so the booster is still active; the second
        // removal clears it, and a third on an absent id does no harm.
        levels.AddItem(110000);
        levels.AddItem(110000);
        levels.RemoveItem(110000);
        Assert.True(levels.CheckItemActive(110000));
        levels.RemoveItem(110000);
        levels.RemoveItem(110000);
        Assert.False(levels.CheckItemActive(110000));
        levels.AddFreeItem(120000);
        Assert.False(levels.CheckItemActive(120000));
        levels.AddItem(100000);
        // At this point one chosen and one free booster are held, so the call is seen to empty
        // both lists.
        levels.ConsumeItems();
        Assert.Empty(levels.items);
        Assert.Empty(levels.freeItems);
    }

    [Theory]
    [InlineData(101000, 40)]
    [InlineData(100100, 60)]
    [InlineData(100200, 80)]
    [InlineData(100300, 80)]
    [InlineData(110000, 40)]
    public void In_level_booster_prices(int id, int cost)
    {
        using var game = Loaded();
        Assert.Equal(cost, LevelDataController.Instance!.GetItemCost(id));
    }

    [Fact]
    public void The_cache_returns_the_same_record_and_loading_reads_a_fresh_one()
    {
        using var game = Loaded();
        var levels = LevelDataController.Instance!;
        // GetLevelData hands out one cached record, while LoadLevel places a new one in
        // currentLevel, so changes made to the level in play do not reach the cached record.
        Assert.Same(levels.GetLevelData(1, 4), levels.GetLevelData(1, 4));
        levels.LoadLevel(1, 4);
        var first = levels.currentLevel;
        levels.LoadLevel(1, 4);
        Assert.NotSame(first, levels.currentLevel);
        Assert.NotSame(levels.GetLevelData(1, 4), levels.currentLevel);
    }

    [Fact]
    public void Each_read_of_a_level_text_is_a_record_of_its_own_with_every_value_of_the_text()
    {
        var text = CoreGame.BuiltIn.LoadText("LevelsData/level_1_5")!;
        // The plain JSON parse is the yardstick: both reads must write back to the same JSON as it
        // does.
        var parsed = JsonRecords.FromJson<LevelData>(text);
        Assert.True(ConfigRecords.TryRead<LevelData>(text, out var first, out _));
        Assert.True(ConfigRecords.TryRead<LevelData>(text, out var second, out _));
        Assert.Equal(JsonRecords.ToJson(parsed), JsonRecords.ToJson(first));
        Assert.Equal(JsonRecords.ToJson(parsed), JsonRecords.ToJson(second));
        Assert.NotSame(first, second);
        // Strings and value types cannot be changed through a shared reference, so they are passed
        // over. Every other field must hold its own object in each record; two nulls would count
        // as shared.
        foreach (var field in typeof(LevelData).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                Assert.False(ReferenceEquals(field.GetValue(first), field.GetValue(second)), $"{field.Name} is shared");

        // A change to one world's record is not seen by the next read.
        first.objective[0] = -7;
        first.waves[0] = "changed";
        Assert.True(ConfigRecords.TryRead<LevelData>(text, out var third, out _));
        Assert.Equal(JsonRecords.ToJson(parsed), JsonRecords.ToJson(third));

        // A broken text stays refused, the second time as the first.
        for (var i = 0; i < 2; i++)
        {
            // A null array is refused like an absent one, with no record returned and the reason
            // given in words.
            Assert.False(ConfigRecords.TryRead<LevelData>("{\"objective\": null}", out var none, out var problem));
            Assert.Null(none);
            Assert.Equal("a per-stage array is missing", problem);
        }
    }

    [Fact]
    public void Every_built_in_level_is_listed_by_chapter_then_number()
    {
        using var game = Loaded();
        var all = LevelDataController.Instance!.LoadAllLevels();
        // Chapter 1 must run from 1 to its last level without a gap, in order.
        Assert.Equal(Enumerable.Range(1, BuiltInContent.Restaurants()[0].levelProgressLock[^1]), all.Where(l => l.chapter == 1).Select(l => l.id));
        // Sequences compare element by element, so this checks the order as well as the contents.
        Assert.Equal(BuiltInContent.Levels(), all.Select(l => (l.chapter, l.id)));
    }

    [Theory]
    // objective type, condition type, boosters opened -> recommendation
    [InlineData(1, 0, true, 110000)]
    [InlineData(1, 1, false, 0)]
    [InlineData(2, 1, true, 100000)]
    [InlineData(2, 1, false, 0)]
    [InlineData(3, 0, true, 0)]
    public void The_recommended_booster_follows_the_stage(int objective, int condition, bool unlocked, int expected)
    {
        using var game = Loaded();
        var levels = LevelDataController.Instance!;
        // Only the first stage's entries vary between cases; the later stages are filled with
        // ones.
        levels.currentLevel = new LevelData { chapter = 1, id = 9, objectiveType = [objective, 1, 1], conditionType = [condition, 1, 1] };
        // Boosters open through cleared levels, so the locked cases leave the save alone and
        // expect 0. Objective type 3 expects 0 even when they are open.
        if (unlocked)
        {
            game.Data.SetLevelState(1, 2, 1); // Double Coin opens at 1-3
            game.Data.SetLevelState(1, 3, 1); // Anti Overcook at 1-4
        }
        Assert.Equal(expected, levels.GetRecommendItemId());
    }

    [Fact]
    public void Per_stage_reads_follow_the_stages_cleared_and_add_a_save_entry()
    {
        using var game = Loaded();
        var level = LevelDataController.Instance!.GetLevelData(1, 5);
        var record = game.Data.GetGameData();
        // The entry is removed so that the first Objective call below has to add it again.
        record.levelStates = record.levelStates.Where(s => s.id != 5).ToArray();
        Assert.Equal(level.objective[0], level.Objective());
        Assert.Contains(record.levelStates, s => s.chapterId == 1 && s.id == 5);
        // With three stages cleared the index stops at 2, the last stage, instead of running past
        // the array.
        game.Data.SetLevelState(1, 5, 3);
        Assert.Equal(level.objective[2], level.Objective());
        Assert.Equal(level.waves[2], level.GetCurrentWave());
        Assert.True(level.IsKeyGranted());
        Assert.False(level.IsJustGrantKey());
        // Setting the state back to 1 moves the reads to index 1. The key counts as just granted
        // at one cleared stage, but only as granted at three.
        game.Data.SetLevelState(1, 5, 1);
        Assert.True(level.IsJustGrantKey());
        Assert.Equal(level.objective[1], level.Objective());
    }

    [Fact]
    public void Patience_follows_the_tier_from_the_second_restaurant_on()
    {
        using var game = Loaded();
        var level = new LevelData { chapter = 2, id = 1, customerWaitTime = [30, 30, 30] };
        var record = game.Data.GetGameData();
        game.Data.currentChapter = 2;
        Assert.Equal(30, level.GetCustomerWaitTime());
        // Five good results raise the tier to 1, which shortens the wait from 30 to 25.
        for (int i = 0; i < 5; i++) record.SaveGameResult(true, false, 2);
        Assert.Equal(25, level.GetCustomerWaitTime());
        // The stored results are reset so the good ones above do not weigh on the losses. Three
        // losses bring the tier to 0 and four more to -1, where the wait grows to 35.
        record.gameResultRecords = [-1, -1, -1, -1, -1];
        for (int i = 0; i < 3; i++) record.SaveGameResult(false, false, 2); // tier 1 -> 0
        for (int i = 0; i < 4; i++) record.SaveGameResult(false, false, 2); // tier 0 -> -1
        Assert.Equal(35, level.GetCustomerWaitTime());
        // The level record still says chapter 2, so it is the game's current chapter that switches
        // the adjustment off and gives back the plain 30.
        game.Data.currentChapter = 1;
        Assert.Equal(30, level.GetCustomerWaitTime());
    }
}
