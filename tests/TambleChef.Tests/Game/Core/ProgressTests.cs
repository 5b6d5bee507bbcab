/*
 * Checks the rules DataController keeps for a player's progress, from currencies and energy to
 * unlocks, saves and version checks. Tests that need a loaded game mostly take it from Loaded,
 * which adds a small restaurant 2 whose numbers the expected values rest on. They often write
 * straight into the record from GetGameData to set a starting state without the setters' side
 * effects, then act through the controller. Ordinary saves are delayed, so a test runs the game
 * for a moment before it counts writes or reads the file back.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>Currencies, energy, timers, keys and unlocks of the data controller, on a loaded game.</summary>
public class ProgressTests
{
    /// <summary>
    /// The built-in records plus a small restaurant 2 (four levels, opening at 8 keys) so that
    /// tiers, unlocks and keys can be shown beyond the first restaurant.
    /// </summary>
    static FakeResources WithRestaurant2()
    {
        var resources = new FakeResources();
        foreach (var folder in new[] { "RestaurantsData", "LevelsData" })
            foreach (var text in CoreGame.BuiltIn.LoadAll(folder)) resources.Add(text.Path, text.Text);
        foreach (var name in new[] { "item_config", "iap_packs", "achivement", "player_classify_data", "version_data", "extrajob_data", "deviceid_data", "daily_reward_data", "free_boost_level_data" })
            resources.Add(name, CoreGame.BuiltIn.LoadText(name)!);
        // Many expected values below come from these numbers. Tables hold one entry per upgrade
        // level, so a level 1 grill works 10 s and its next upgrade costs 100. The unlock levels
        // 1, 3 and 4 drive the unlock test, and keyRequired 8 the opening test.
        var r2 = new RestaurantData
        {
            id = 2, restaurantName = "Burger Diner", sceneName = "Restaurant8", keyRequired = 8, shopUpgradeProgress = "210_2-2100_3",
            levelProgressLock = [2, 4],
            machines = [new MachineData { id = 210, machineName = "Grill", unlock = 1, workTimes = [10, 8, 6], upgradePrices = [0, 100, 300], rewardExps = [0, 1, 2] },
                        new MachineData { id = 220, machineName = "Fryer", unlock = 3, workTimes = [4, 3, 2], upgradePrices = [0, 100, 300], rewardExps = [0, 1, 2] }],
            ingredients = [new IngredientData { id = 2100, ingredientName = "Bun", level = 1, unlock = 1, golds = [13, 15, 17], upgradePrices = [0, 50, 90], rewardExps = [0, 1, 2] },
                           new IngredientData { id = 6, ingredientName = "Steak", level = 1, unlock = 4, golds = [20, 24, 28], upgradePrices = [0, 60, 120], rewardExps = [0, 1, 2] }],
        };
        resources.Add("RestaurantsData/res_config_2", JsonRecords.ToJson(r2));
        for (int i = 1; i <= 4; i++)
        {
            // The level is parsed afresh on each pass, so the changes below touch one copy only.
            var level = JsonRecords.FromJson<LevelData>(CoreGame.BuiltIn.LoadText("LevelsData/level_1_1")!);
            level.chapter = 2;
            level.id = i;
            // Levels 2-1 to 2-3 give their key at one stage and 2-4 at two, which lets a test play
            // every level and still miss a key.
            level.key = i == 4 ? 2 : 1;
            resources.Add($"LevelsData/level_2_{i}", JsonRecords.ToJson(level));
        }
        return resources;
    }

    static CoreGame Loaded(FakeResources? resources = null)
    {
        // Restaurant 2 is present unless a test passes its own resources. The half second lets
        // work started by loading finish before a test takes its first counts.
        var game = new CoreGame(resources: resources ?? WithRestaurant2()).Boot();
        game.Data.LoadData();
        game.Run(0.5);
        return game;
    }

    /// <summary>
    /// Uses the controller's own conversion on the game's clock, so the result can be compared
    /// directly with stored stamps.
    /// </summary>
    static double Now(CoreGame game) => DataController.ConvertToUnixTime(game.T.World.Clock.UtcNow);

    // ----- energy -----

    [Theory]
    [InlineData(5, 4, 4, true)]
    [InlineData(4, 3, 3, false)]
    [InlineData(3, 4, 4, true)]
    [InlineData(2, 7, 5, true)]
    [InlineData(5, 3, 3, false)]
    [InlineData(1, -2, 0, false)]
    public void Setting_energy_stamps_rises_and_the_first_point_from_a_full_bar_and_saves(int before, int set, int stored, bool stamped)
    {
        using var game = Loaded();
        var data = game.Data;
        // Written to the record directly, because the setter would itself stamp and save. The
        // stamp of 1000 is a marker that shows whether the setter touched it.
        data.GetGameData().energy = before;
        data.EnergyTimeStamp = 1000;
        int writes = game.Files.WriteCount;
        data.Energy = set;
        Assert.Equal(stored, data.Energy);
        // Values are held within 0 to 5, so 7 is stored as 5 and -2 as 0. A rise stamps the time,
        // as does a drop from 5 to 4, but 5 to 3 and 4 to 3 keep the old stamp.
        Assert.Equal(stamped ? Now(game) : 1000, data.EnergyTimeStamp, 3);
        game.Run(0.2);
        // Exactly one more write: setting energy asks for a save by itself, and the stamp does not
        // cause a second one.
        Assert.Equal(writes + 1, game.Files.WriteCount);
        Assert.Equal(stored, game.ReadSaveFile()!.energy);
    }

    [Fact]
    public void A_won_level_gives_back_one_point_capped_at_five_without_a_stamp()
    {
        using var game = Loaded();
        var data = game.Data;
        // From 4 the first call reaches 5 and the second has no effect. The stamp stays at 7,
        // unlike a rise made through the Energy setter.
        data.GetGameData().energy = 4;
        data.EnergyTimeStamp = 7;
        data.IncreaseOneEnergy();
        data.IncreaseOneEnergy();
        Assert.Equal(5, data.Energy);
        Assert.Equal(7, data.EnergyTimeStamp);
    }

    // ----- unlimited energy across clock jumps -----

    public enum Jump { None, Forward, Back }

    /// <summary>
    /// The grant is 30 minutes, 1800 s, and the first two cases sit just either side of its end.
    /// With the forward jump 60 + 7200 = 7260 s have passed, well beyond it.
    /// </summary>
    [Theory]
    // seconds after the grant, jump applied, still unlimited?
    [InlineData(1799.6, Jump.None, true)]
    [InlineData(1800.2, Jump.None, false)]
    [InlineData(60, Jump.Forward, false)]    // the clock moved on two hours: the period is over
    [InlineData(60, Jump.Back, true)]        // the clock went back: time passed counts as 0, the period is whole
    public void Unlimited_energy_runs_from_its_stamp(double after, Jump jump, bool unlimited)
    {
        using var game = Loaded();
        game.Data.AddUnlimitedEnergy(30);
        Assert.Equal(1800, game.Data.UnlimitedEnergyDuration);
        game.T.Clock.Advance(TimeSpan.FromSeconds(after));
        if (jump == Jump.Forward) game.T.Clock.Advance(TimeSpan.FromHours(2));
        // The wall clock cannot run backwards here; a stamp a day ahead is the same as a clock set back a day.
        if (jump == Jump.Back) game.Data.UnlimitedEnergyTimeStamp += 86400;
        Assert.Equal(unlimited, game.Data.IsUnlimitedEnergy());
    }

    [Fact]
    public void A_grant_during_a_period_lengthens_it_and_one_after_it_ran_out_starts_a_new_one()
    {
        using var game = Loaded();
        var data = game.Data;
        double first = Now(game);
        data.AddUnlimitedEnergy(30);
        game.T.Clock.Advance(TimeSpan.FromMinutes(10));
        data.AddUnlimitedEnergy(30);
        // The second grant comes 10 minutes in, so the first stamp stays and the durations add up:
        // 1800 + 1800 = 3600 s.
        Assert.Equal((first, 3600), (data.UnlimitedEnergyTimeStamp, data.UnlimitedEnergyDuration));

        game.T.Clock.Advance(TimeSpan.FromHours(3));
        Assert.False(data.IsUnlimitedEnergy());
        // The old 3600 s are long over, so nothing is carried over: the stamp becomes the present
        // and the duration only 15 * 60 = 900 s.
        data.AddUnlimitedEnergy(15);
        Assert.Equal((Now(game), 900), (data.UnlimitedEnergyTimeStamp, data.UnlimitedEnergyDuration));
        Assert.True(data.IsUnlimitedEnergy());

        data.UnlimitedEnergyDuration = -5;
        Assert.Equal(0, data.UnlimitedEnergyDuration);
    }

    // ----- timers and piggy bank -----

    [Fact]
    public void An_unset_ice_cream_timer_starts_on_first_read()
    {
        using var game = Loaded();
        var data = game.Data;
        // Stamp and duration both at zero stand for a timer that was never started. Reading the
        // duration then has a side effect: it gives 1800 s and leaves the stamp at the present
        // time.
        data.IceCreamTimeStamp = 0;
        data.GetGameData().IceCreamTimeDuration = 0;
        Assert.Equal(1800, data.IceCreamDuration);
        Assert.Equal(Now(game), data.IceCreamTimeStamp, 3);
        // A negative duration is stored as 0, and since the stamp is now set, that 0 is returned
        // as it is instead of starting another 1800 s.
        data.IceCreamDuration = -1;
        Assert.Equal(0, data.IceCreamDuration);
        data.VideoRewardDuration = -3;
        Assert.Equal(0, data.VideoRewardDuration);
    }

    [Fact]
    public void Piggy_bank_limits()
    {
        using var game = Loaded();
        var data = game.Data;
        // Level 0 is not valid: reading it gives 1 and also corrects the record, as the next two
        // checks show.
        data.GetGameData().pbLevel = 0;
        Assert.Equal(1, data.PbLevel);
        Assert.Equal(1, data.GetGameData().pbLevel);
        // Rubies are cut to the storage of the current level, 100 at level 1, so 500 fills the
        // bank.
        data.PbRuby = 500;
        Assert.Equal(100, data.PbRuby);
        Assert.True(data.IsFullPB());
        // The level stops at 8. The 100 rubies stay, but against a storage of 15000 the bank no
        // longer counts as full.
        data.PbLevel = 9;
        Assert.Equal(8, data.PbLevel);
        Assert.Equal(15000, data.CurrentPbStorage);
        Assert.False(data.IsFullPB());
        data.PbRuby = -4;
        Assert.Equal(0, data.PbRuby);
        // The table handed out is a copy, so a caller that changes it cannot alter the limits.
        var table = data.pbStorageMilestone;
        table[0] = 1;
        Assert.Equal(100, data.pbStorageMilestone[0]);
    }

    // ----- currencies, boosters and tutorials -----

    sealed class CoinWatcher(DataController data) : IMessageHandle
    {
        public readonly List<(int Delta, int GoldSeen)> Seen = new();
        /// <summary>
        /// Reads the balance while the message is being handled, which is what reveals whether the
        /// new amount has been stored yet.
        /// </summary>
        public void Handle(Message message) => Seen.Add(((int)message.data![0], data.Gold));
    }

    /// <summary>
    /// Each message carries the difference while the old balance is still readable: going from 150
    /// to 120 posts -30 with 150 seen. A handler that needs the new balance must add the two.
    /// </summary>
    [Fact]
    public void Coins_post_their_change_before_storing_and_notify_screens()
    {
        using var game = Loaded();
        var data = game.Data;
        var watcher = new CoinWatcher(data);
        MessageManager.Instance!.AddSubcriber(CookingMessageType.OnCoinChange, watcher);
        int notified = 0;
        data.onDataChange += () => notified++;
        data.Gold = 100;
        data.Gold = 150;
        data.Gold = 120;
        Assert.Equal([(100, 0), (50, 100), (-30, 150)], watcher.Seen);
        Assert.Equal(120, data.Gold);
        data.Ruby = 9;
        // Three coin changes and one ruby change, each notifying once.
        Assert.Equal(4, notified);
    }

    sealed class ItemWatcher(DataController data) : IMessageHandle
    {
        public readonly List<(int Id, int Left)> Seen = new();
        /// <summary>
        /// Looks up the stock during handling, so the recorded number shows whether it was lowered
        /// before the message went out.
        /// </summary>
        public void Handle(Message message) => Seen.Add(((int)message.data![0], data.GetItemQuantity((int)message.data![0])));
    }

    /// <summary>
    /// The order is the reverse of coins: stock first, message second. Of 2 boosters, using 1
    /// leaves 1, and using 5 more stops at 0 instead of going negative, yet the message is still
    /// posted.
    /// </summary>
    [Fact]
    public void Using_a_booster_posts_it_after_the_stock_is_lowered_even_with_none_in_stock()
    {
        using var game = Loaded();
        var data = game.Data;
        var watcher = new ItemWatcher(data);
        MessageManager.Instance!.AddSubcriber(CookingMessageType.OnUseItem, watcher);
        data.AddItem(110000, 2);
        data.UseItem(110000, 1);
        data.UseItem(110000, 5);
        Assert.Equal([(110000, 1), (110000, 0)], watcher.Seen);
        Assert.False(data.HasClaimFree(100100));
        data.ClaimFree(100100);
        Assert.True(data.HasClaimFree(100100));
        Assert.Equal(9, data.GetAllItemIds().Length);
        // An unknown id is answered with -1 as cost and an empty name, not with an exception.
        Assert.Equal(-1, data.GetItemCost(424242));
        Assert.Equal("", data.GetItemName(424242));
    }

    [Fact]
    public void Boosters_unlock_from_their_level()
    {
        using var game = Loaded();
        var data = game.Data;
        Assert.True(data.IsItemUnlocked(100100));   // "1_1"
        Assert.False(data.IsItemUnlocked(110000));  // "1_3": needs a stage of 1-2
        data.SetLevelState(1, 2, 1);
        Assert.True(data.IsItemUnlocked(110000));
        // Tied to the state of 2-2 instead of a fixed answer: this booster opens with a stage of
        // that level, which has not been played here.
        Assert.True(data.IsItemUnlocked(130000) == (data.GetLevelState(2, 2) > 0));
        // The draw is random, so only membership is checked. The four ids leave out 130000, which
        // is still locked.
        int drawn = data.GetRandomItemId();
        Assert.Contains(drawn, new[] { 100100, 100200, 100300, 110000 });
    }

    /// <summary>
    /// The question also records the answer: the first call returns true and adds 62 to the
    /// completed tutorials, so asking twice loses the tutorial. Ask only when it is about to be
    /// shown.
    /// </summary>
    [Fact]
    public void A_tutorial_is_new_once()
    {
        using var game = Loaded();
        Assert.True(game.Data.HasRestaurantTutorial(62));
        Assert.False(game.Data.HasRestaurantTutorial(62));
        Assert.Contains(62, game.Data.GetTutorialData());
    }

    // ----- appliances, dishes and tiers -----

    static void MakeTier(CoreGame game, int tier)
    {
        // The tier is earned through the result history, not set: five wins give 1, three losses
        // give -1, and tier 0 needs no results. Chapter 2 is chosen because chapter 1 is always
        // played at tier 0.
        var record = game.Data.GetGameData();
        game.Data.currentChapter = 2;
        if (tier == 1)
            for (int i = 0; i < 5; i++) record.SaveGameResult(true, false, 2);
        if (tier == -1)
            for (int i = 0; i < 3; i++) record.SaveGameResult(false, true, 2);
        Assert.Equal(tier, record.PlayerTier);
    }

    /// <summary>
    /// From a base of 10 s, tier -1 shortens work to 7 s and tier 1 lengthens it to 11.5 s unless
    /// ignoreNoobMode is set. The dish is worth 13 + 20 = 33, and about half as much again, 49, at
    /// tier -1 only. The next level's time stays 8 s in each case, untouched by the tier.
    /// </summary>
    [Theory]
    [InlineData(0, false, 10f, 33)]
    [InlineData(-1, false, 7f, 49)]
    [InlineData(1, false, 11.5f, 33)]
    [InlineData(1, true, 10f, 33)]
    public void Work_time_and_dish_value_follow_the_tier(int tier, bool ignoreNoobMode, float workTime, int value)
    {
        using var game = Loaded();
        MakeTier(game, tier);
        Assert.Equal(workTime, game.Data.GetMachineWorkTime(210, ignoreNoobMode));
        Assert.Equal(value, game.Data.GetFoodValue([2100, 6]));
        Assert.Equal(8f, game.Data.GetMachineNextLevelWorkTime(210));
    }

    [Fact]
    public void Restaurant_one_always_plays_at_tier_zero()
    {
        using var game = Loaded();
        MakeTier(game, 1);
        Assert.Equal(1, PlayerClassifyController.Instance!.GetPlayerTier());
        // Only the chapter changes. The history that earned tier 1 is still there, but it is not
        // applied in restaurant 1.
        game.Data.currentChapter = 1;
        Assert.Equal(0, PlayerClassifyController.Instance.GetPlayerTier());
        Assert.Equal(3f, game.Data.GetMachineWorkTime(110, false));
        Assert.Equal(40, LevelDataController.Instance!.GetLevelData(1, 1).GetCustomerWaitTime() - 5);
    }

    /// <summary>
    /// Prices are looked up by current level, so level 1 reads the second entry, 100. At level 3
    /// the table is used up and a fixed maximum price stands in for it.
    /// </summary>
    [Fact]
    public void Upgrade_levels_prices_and_the_recommended_upgrade()
    {
        using var game = Loaded();
        var data = game.Data;
        data.currentChapter = 2;
        Assert.Equal(100, data.GetMachineUpgradeCost(210));
        Assert.Equal(210, data.GetRecommendUpgradeId());
        data.SetMachineLevel(210, 3);
        Assert.Equal(MachineData.MaxLevelPrice, data.GetMachineUpgradeCost(210));
        Assert.Equal(6f, data.GetMachineNextLevelWorkTime(210)); // the level-3 entry again
        // With the grill at its top level the advice moves on to the bun. Once that is at level 3
        // as well, -1 says that nothing is left to recommend.
        Assert.Equal(2100, data.GetRecommendUpgradeId());
        Assert.Equal(-1, data.GetRecommendMachineUpgradeId());
        data.SetIngredientLevel(2100, 3);
        Assert.Equal(IngredientData.MaxLevelPrice, data.GetIngredientUpgradeCost(2100));
        Assert.Equal(17, data.GetIngredientUpgradeValue(2100));
        Assert.Equal(-1, data.GetRecommendUpgradeId());
        // With 70 coins only the steak's 60 is within reach. The fryer costs 100, and the grill
        // and the bun are already at their highest level.
        data.Gold = 70;
        Assert.Equal([6], data.GetAllUpgradeableIngredients());
        Assert.Empty(data.GetAllUpgradeableMachines());
        data.currentChapter = 0;
        Assert.Equal(0f, data.GetMachineWorkTime(210, false)); // no restaurant chosen: no answer
    }

    // ----- levels, keys and unlocks -----

    [Theory]
    // stages of levels 2-1..2-4 -> next level, highest level, focus key level, keys
    [InlineData(new[] { 0, 0, 0, 0 }, 1, 1, 1, 0)]
    [InlineData(new[] { 1, 1, 0, 0 }, 3, 2, 3, 2)]
    [InlineData(new[] { 1, 1, 1, 1 }, 1, 4, 4, 3)]
    [InlineData(new[] { 2, 1, 1, 1 }, 2, 4, 4, 3)]
    [InlineData(new[] { 3, 3, 3, 2 }, 4, 4, 4, 4)]
    [InlineData(new[] { 3, 3, 3, 3 }, 1, 4, 1, 4)]
    public void Level_positions_and_keys_of_a_restaurant(int[] stages, int next, int highest, int focus, int keys)
    {
        using var game = Loaded();
        var data = game.Data;
        // The next level is the first one with the fewest stages, so 2,1,1,1 gives 2 and an even
        // 1,1,1,1 starts again at 1. The focus level is the first still missing its key, here 2-4
        // at one stage. When no key is missing it equals the next level, as in 3,3,3,2. The
        // highest level is 1 even when nothing has been played.
        for (int i = 0; i < stages.Length; i++) data.SetLevelState(2, i + 1, stages[i]);
        Assert.Equal(next, data.GetNextLevel(2));
        Assert.Equal(highest, data.GetHighestLevel(2));
        Assert.Equal(focus, data.GetFocusKeyLevel(2));
        Assert.Equal(keys, data.GetRestaurantKeyGranted(2));
        Assert.Equal(4, data.GetTotalLevelsPerRestaurant(2));
        // An id such as 13 still gets a level count, 10, but no scene, so a caller must be ready
        // for null.
        Assert.Equal(10, data.GetTotalLevelsPerRestaurant(13));
        Assert.Equal("Restaurant8", data.GetGamePlayScene(2));
        Assert.Null(data.GetGamePlayScene(13));
    }

    [Fact]
    public void A_restaurant_opens_at_its_keys_and_stays_open_for_the_run()
    {
        using var game = Loaded();
        var data = game.Data;
        Assert.True(data.IsRestaurantUnlocked(1));
        Assert.False(data.IsRestaurantUnlocked(2));
        for (int i = 1; i <= 7; i++) data.SetLevelState(1, i, 1);
        Assert.Equal(6, data.GetTotalKeyGranted()); // 1-6 needs two stages for its key
        data.SetLevelState(1, 6, 2);
        // The second stage of 1-6 and the first of 1-8 add one key each: 6 + 2 = 8, just what
        // restaurant 2 asks for.
        data.SetLevelState(1, 8, 1);
        Assert.Equal(8, data.GetTotalKeyGranted());
        Assert.True(data.IsRestaurantUnlocked(2));
        // With every stage cleared the keys are gone, so the next check passes only because the
        // opening is remembered and not worked out again.
        for (int i = 1; i <= 8; i++) data.SetLevelState(1, i, 0);
        Assert.True(data.IsRestaurantUnlocked(2));
        Assert.False(data.IsRestaurantUnlocked(99));
    }

    [Fact]
    public void Appliances_and_ingredients_unlock_at_the_highest_level_played_or_the_one_shown()
    {
        using var game = Loaded();
        var data = game.Data;
        data.currentChapter = 2;
        data.SetLevelState(2, 1, 1);
        data.SetLevelState(2, 2, 1);
        // The second argument is the level shown, and reaching the unlock level with either that
        // or the highest level played is enough. The fryer needs 3, and here the two are 1 and 2.
        Assert.False(data.IsMachineUnlocked(220, 1));
        Assert.True(data.IsMachineUnlocked(220, 3));     // the level shown
        data.SetLevelState(2, 3, 1);
        Assert.True(data.IsMachineUnlocked(220, 1));     // the highest level played
        Assert.False(data.IsIngredientUnlocked(6, 1));
        for (int i = 1; i <= 4; i++) data.SetLevelState(2, i, 1);
        Assert.True(data.IsIngredientUnlocked(6, 1));    // everything played once: as at level 5
        // An id that restaurant 2 does not have counts as locked, however high the level shown.
        Assert.False(data.IsIngredientUnlocked(4242, 9));
    }

    [Fact]
    public void A_test_device_sees_every_restaurant_and_355_keys_and_the_player_editable_id_is_not_enough()
    {
        using var game = new CoreGame(resources: WithRestaurant2());
        // The list of test devices has to be on the server before Boot, which is why this test
        // does not use Loaded.
        game.Fakes.RemoteConfig.Server["deviceid_data"] = "{\"deviceId\":[\"tester-42\"]}";
        game.Boot();
        game.Data.LoadData();
        // The saved user id matches the list but is not consulted. Only the id reported by the
        // device makes a test user, and the check must run again after it changes.
        game.Data.SaveUserID("tester-42");
        game.Data.CheckTestUser();
        Assert.False(game.Data.IsTestUser);

        game.Fakes.Device.UniqueId = "tester-42";
        game.Data.CheckTestUser();
        Assert.True(game.Data.IsTestUser);
        Assert.Equal(355, game.Data.GetTotalKeyGranted());
        // For a test user even a restaurant number with no matching record here is open, and the
        // 355 keys alone lead to segment 2 with nothing spent.
        Assert.True(game.Data.IsRestaurantUnlocked(77));
        Assert.Equal(2, PlayerClassifyController.Instance!.GetPlayerClassifyLevel());
    }

    [Fact]
    public void A_restaurant_reward_taken_in_an_older_build_is_carried_into_the_record()
    {
        using var game = Loaded();
        var data = game.Data;
        Assert.False(data.HasRestaurantRewarded(2));
        // The reward is known only from the preference. Asking for it copies it into the record,
        // where restaurant n has slot n - 1, so restaurant 2 gives [0, 1].
        game.Preferences.SetInt("res_reward2", 1);
        Assert.True(data.HasRestaurantRewarded(2));
        Assert.Equal([0, 1], data.GetGameData().restaurantRewardRecords);
        // Setting restaurant 4 extends the list and fills the skipped slot of restaurant 3 with 0.
        data.SetRestaurantRewarded(4);
        game.Run(0.2);
        Assert.Equal([0, 1, 0, 1], game.ReadSaveFile()!.restaurantRewardRecords);
    }

    // ----- saves, versions and time -----

    [Fact]
    public void Each_delayed_save_writes_the_record_as_it_is_when_it_runs()
    {
        using var game = Loaded();
        game.Preferences.SetInt("LOGIN_TYPE", 1);
        var data = game.Data;
        int writes = game.Files.WriteCount, posts = DatabaseController.Instance!.postCount;
        // Three requests overlap, and each keeps its own write instead of merging with the others.
        // Only the two made with true are also posted to the database. Gold becomes 6 after the
        // last request and still reaches the file, because the record is read when the save runs.
        data.SaveData(true);
        game.Step();
        data.Gold = 5;
        data.SaveData(false);
        game.Step();
        data.SaveData(true);
        data.Gold = 6;
        game.Run(0.2);
        Assert.Equal(writes + 3, game.Files.WriteCount);
        Assert.Equal(posts + 2, DatabaseController.Instance.postCount);
        Assert.Equal(6, game.ReadSaveFile()!.gold);

        // With this login type a save made with true still writes the file but posts nothing, so
        // the count stays where it was.
        game.Preferences.SetInt("LOGIN_TYPE", 2);
        data.SaveData(true);
        game.Run(0.2);
        Assert.Equal(posts + 2, DatabaseController.Instance.postCount);
    }

    [Fact]
    public void The_delayed_save_counts_real_time_while_game_time_stands_still()
    {
        using var game = Loaded();
        int writes = game.Files.WriteCount;
        // Stops game time completely. A delay measured in game time would never end, and the save
        // would be lost while the game is paused.
        game.T.World.Clock.Scale = 0;
        game.Data.SaveData(false);
        game.Run(0.2);
        Assert.Equal(writes + 1, game.Files.WriteCount);
    }

    [Fact]
    public void A_shorter_save_replaces_the_whole_file_and_reads_back()
    {
        using var game = Loaded();
        var data = game.Data;
        // Makes the first file clearly longer than the second. Had the second save overwritten
        // only the start, old bytes would remain at the end and the exact comparison below would
        // fail.
        data.GetGameData().completedTutorials.AddRange(Enumerable.Range(1000, 300));
        data.SaveData(false);
        game.Run(0.2);
        int longer = game.Files.ReadAllBytes(game.SavePath).Length;
        data.GetGameData().completedTutorials.Clear();
        data.SaveData(false);
        game.Run(0.2);
        var bytes = game.Files.ReadAllBytes(game.SavePath);
        Assert.True(bytes.Length < longer);
        Assert.Equal(NrbfStringContainer.Wrap(JsonRecords.ToJson(data.GetGameData())), bytes);
        Assert.Empty(game.ReadSaveFile()!.completedTutorials);
    }

    /// <summary>
    /// LoadData is deliberately not called. Quitting must neither fail on the absent record nor
    /// create a save file from it, and reminders are cancelled exactly once.
    /// </summary>
    [Fact]
    public void Quitting_before_the_data_is_loaded_sets_up_the_reminders_once()
    {
        using var game = new CoreGame().Boot();
        game.T.Quit();
        Assert.Equal(1, game.Fakes.Notifications.CancelAllCount);
        Assert.False(game.Files.Exists(game.SavePath)); // nothing is saved at quit
    }

    /// <summary>
    /// This overload differs from the delayed save: the file can be read without running the game,
    /// the given object itself becomes the current record, and its SaveTime stays 12345.
    /// </summary>
    [Fact]
    public void The_immediate_save_writes_the_given_record_without_a_stamp()
    {
        using var game = Loaded();
        var record = new GameData { gold = 999, SaveTime = 12345 };
        game.Data.SaveData(record);
        Assert.Same(record, game.Data.GetGameData());
        var stored = game.ReadSaveFile()!;
        Assert.Equal((999, 12345L), (stored.gold, stored.SaveTime));
    }

    [Theory]
    [InlineData("1.2.10", true)]
    [InlineData("1.2.3", false)]
    [InlineData("1.3", true)]
    [InlineData("1.2", false)]
    [InlineData("1.2.3.1", true)]
    [InlineData("1.2.3.0", false)]
    [InlineData("2", true)]
    [InlineData("", false)]
    [InlineData("1.x.3", false)]
    [InlineData("1..3", false)]
    public void Version_check_compares_part_by_part_with_missing_parts_as_zero(string published, bool newer)
    {
        using var game = Loaded();
        game.Fakes.Device.AppVersion = "1.2.3";
        game.Data.version = new VersionApp { androidVersion = published };
        Assert.Equal(newer, game.Data.CheckVersion());
        // An empty version is not newer either, but it is not logged as a parse failure. The
        // comparison works both ways: readable versions must leave the log without the message.
        bool unparsable = published.Contains('x') || published.Contains("..");
        Assert.Equal(unparsable, game.LogText.Contains("Can't Parse!!!"));
    }

    [Fact]
    public void Time_stamps_and_countdown_parts()
    {
        // Time is counted in seconds from the start of 2000, not 1970, so one day later is 86400.
        Assert.Equal(86400, DataController.ConvertToUnixTime(new DateTime(2000, 1, 2)));
        // A local time is converted by its face value with no time zone shift, and the half second
        // is kept.
        Assert.Equal(86400.5, DataController.ConvertToUnixTime(new DateTime(2000, 1, 2, 0, 0, 0, 500, DateTimeKind.Local)));
        Assert.Equal(new DateTime(2000, 1, 2, 0, 0, 0, DateTimeKind.Utc), DataController.ConvertFromUnixTime(86400));
        Assert.Equal(DateTimeKind.Utc, DataController.ConvertFromUnixTime(0).Kind);
        // 7384 = 2 * 3600 + 3 * 60 + 4. Hours are not wrapped at a day, so 90000 s gives 25.
        Assert.Equal((2, 3, 4), (DataController.GetHours(7384), DataController.GetMinutes(7384), DataController.GetSeconds(7384)));
        Assert.Equal(25, DataController.GetHours(90000));
    }

    // ----- tester tools -----

    [Fact]
    public void Clearing_all_data_as_a_guest_starts_over_and_returns_to_the_main_menu()
    {
        using var game = Loaded();
        game.Data.Gold = 500;
        game.Data.ResetAllData();
        // Memory is reset at once, while the file and the return to the main menu are checked only
        // after the game has run on.
        Assert.Equal(0, game.Data.Gold);
        Assert.Equal(1, game.Fakes.Device.DownloadCacheClears);
        game.Run(0.5);
        Assert.Equal(0, game.ReadSaveFile()!.gold);
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void Clearing_all_data_as_a_signed_in_player_keeps_the_user_id_in_memory_file_and_cloud()
    {
        using var game = Loaded();
        game.Preferences.SetInt("LOGIN_TYPE", 1);
        game.Data.SaveUserID("account-7");
        game.Data.Gold = 500;
        int posts = DatabaseController.Instance!.postCount;
        game.Data.ResetAllData();
        // Read with no step in between, so for a signed-in player the file must be written within
        // the reset itself. The user id has to survive, as it ties the emptied record to the
        // account, and one post carries the reset to the cloud.
        var stored = game.ReadSaveFile()!;
        Assert.Equal(("account-7", 0), (stored.userID, stored.gold));
        Assert.Equal(("account-7", 0), (game.Data.GetGameData().userID, game.Data.Gold));
        Assert.Equal(posts + 1, DatabaseController.Instance.postCount);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Extra_rubies_for_testers()
    {
        using var game = Loaded();
        game.Data.CheatRuby();
        // The rubies are saved without a further call, but through the delayed save, so the file
        // is read only after a short run.
        game.Run(0.2);
        Assert.Equal(200, game.ReadSaveFile()!.ruby);
    }
}
