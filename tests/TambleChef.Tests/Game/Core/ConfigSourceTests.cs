/*
 * Checks where game configuration comes from: a remote value first, then text built into the game,
 * with stored preferences or defaults for a few records. Each test fills the in-memory resources,
 * serves remote values through Setup and reads them back through ConfigSource. Some reads return
 * raw text; others parse it, reject unusable records and log the fallback. Restaurant lists are
 * read by counting numbers upwards until one has no usable text.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Threading;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public class ConfigSourceTests
{
    /// <summary>
    /// Owns one ConfigSource with its ports. Field initialisers run before the constructor body, so
    /// Queue exists by the time the remote config is built on it. The test world also supplies the
    /// log that the fallback tests read, and is what Dispose ends.
    /// </summary>
    sealed class Setup : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly MainThreadQueue Queue = new();
        public readonly FakeRemoteConfig Remote;
        public readonly FakeResources Resources = new();
        public readonly FakePreferences Preferences = new();
        public readonly ConfigSource Source;

        public Setup()
        {
            Remote = new FakeRemoteConfig(Queue);
            Source = new ConfigSource(Remote, Resources, Preferences);
        }

        /// <summary>Puts values on the server and makes them current, as a fetch and activation do.</summary>
        public void Serve(params (string Key, string Value)[] values)
        {
            foreach (var (key, value) in values) Remote.Server[key] = value;
            Remote.Fetch(TimeSpan.Zero, _ => { });
            // The fetch finishes through the queue, so it is drained before activation. Server
            // entries add up over several calls; serving a key again replaces its value.
            Queue.Drain();
            Remote.Activate();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Builds a small restaurant record that the readers accept, with ids derived from its number:
    /// restaurant 3 gets machine 300 and ingredient 3000. sceneName is left at its default, which
    /// the last test expects to find as "Restaurant1" for id 1.
    /// </summary>
    static string Restaurant(int id) => JsonRecords.ToJson(new RestaurantData
    {
        id = id,
        levelProgressLock = [5],
        machines = [new MachineData { id = id * 100, workTimes = [1, 1, 1], upgradePrices = [0, 1, 2], rewardExps = [0, 1, 2] }],
        ingredients = [new IngredientData { id = id * 1000, level = 1, unlock = 1, golds = [1, 2, 3], upgradePrices = [0, 1, 2], rewardExps = [0, 1, 2] }],
    });

    [Fact]
    public void An_empty_remote_value_falls_back_to_the_built_in_text_and_a_blank_one_counts_as_present()
    {
        using var s = new Setup();
        s.Resources.Add("RestaurantsData/res_config_3", "built-in three");
        s.Serve(("res_config_3", ""), ("res_config_4", "   "));
        Assert.Equal("built-in three", s.Source.GetRestaurantData("res_config_3"));
        Assert.Equal("   ", s.Source.GetRestaurantData("res_config_4"));
        // With neither a remote nor a built-in text the result is null, not an empty string.
        Assert.Null(s.Source.GetRestaurantData("res_config_5"));
    }

    [Fact]
    public void Preference_backed_records_have_their_defaults()
    {
        using var s = new Setup();
        Assert.Equal("0", s.Source.GetABtestingIndex());
        Assert.Equal("1", s.Source.GetRateConfig());
        s.Preferences.SetString("ABtesting_data", "1");
        Assert.Equal("1", s.Source.GetABtestingIndex());
        s.Serve(("rate_config", "0"));
        Assert.Equal("0", s.Source.GetRateConfig());
    }

    [Fact]
    public void Fixed_keys_read_their_own_resource_names()
    {
        using var s = new Setup();
        // The remote key and the resource name can differ: achievements are "achivement" in the
        // resources but "achivement_datas" remotely. The spelling is part of the key.
        s.Resources.Add("achivement", "A").Add("iap_packs", "P").Add("Events/LevelsData/level_51_2", "E");
        Assert.Equal("A", s.Source.GetAchivement());
        Assert.Equal("P", s.Source.GetIAPPacksData());
        Assert.Equal("E", s.Source.GetEventLevelData("level_51_2"));
        s.Serve(("achivement_datas", "remote A"));
        Assert.Equal("remote A", s.Source.GetAchivement());
    }

    /// <summary>
    /// Restaurant 4 has a good record, but the gap at 3 ends the count, so it is not returned.
    /// </summary>
    [Fact]
    public void Restaurants_are_read_until_a_number_has_no_text()
    {
        using var s = new Setup();
        s.Resources.Add("RestaurantsData/res_config_1", Restaurant(1)).Add("RestaurantsData/res_config_2", Restaurant(2))
                   .Add("RestaurantsData/res_config_4", Restaurant(4));
        Assert.Equal([1, 2], s.Source.ReadRestaurants().Select(r => r.id));
    }

    [Fact]
    public void A_text_shorter_than_twelve_characters_ends_the_list()
    {
        using var s = new Setup();
        s.Resources.Add("RestaurantsData/res_config_1", Restaurant(1)).Add("RestaurantsData/res_config_3", Restaurant(3));
        // Eleven characters of well-formed JSON: its length, not a parsing error, ends the list,
        // and restaurant 3 behind it is not reached.
        s.Serve(("res_config_2", "{\"id\":2345}"));
        Assert.Equal(11, "{\"id\":2345}".Length);
        Assert.Equal([1], s.Source.ReadRestaurants().Select(r => r.id));
    }

    [Fact]
    public void Event_restaurants_start_at_51_and_stop_at_ten_characters_or_fewer()
    {
        using var s = new Setup();
        s.Resources.Add("Events/RestaurantsData/res_config_51", Restaurant(51));
        // Exactly ten characters, the longest text that still ends this list; the limit is lower
        // than for ordinary restaurants, where eleven also ends it. The good record at 53 shows
        // that reading stops instead of skipping.
        s.Serve(("res_config_52", "0123456789"), ("res_config_53", Restaurant(53)));
        Assert.Equal([51], s.Source.ReadEventRestaurants().Select(r => r.id));
    }

    [Fact]
    public void A_usable_remote_record_wins_and_an_unusable_one_falls_back_with_one_log_line()
    {
        using var s = new Setup();
        s.Resources.Add("item_config", "{\"items\":[{\"id\":1,\"itemName\":\"built-in\",\"unlock\":\"1_1\",\"cost\":5}]}");
        s.Serve(("item_config", "{\"items\":[{\"id\":2,\"itemName\":\"remote\",\"unlock\":\"1_1\",\"cost\":5}]}"));
        Assert.Equal("remote", s.Source.ReadItemsData()!.items[0].itemName);

        s.Serve(("item_config", "{\"items\":{\"not\":\"a list\"}}"));
        Assert.Equal("built-in", s.Source.ReadItemsData()!.items[0].itemName);
        // The second read falls back again, but the log must still hold a single line for this
        // key.
        Assert.Equal("built-in", s.Source.ReadItemsData()!.items[0].itemName);
        Assert.Single(s.World.World.Log.Lines, l => l.Text.Contains("\"item_config\" is unusable"));
    }

    [Fact]
    public void A_remote_level_missing_its_stage_arrays_reads_the_built_in_level()
    {
        using var s = new Setup();
        // Level 1_3's text is stored under 2_7 on purpose: the id 3 read back below proves that
        // the whole built-in level was used, since the remote one says 7.
        s.Resources.Add("LevelsData/level_2_7", CoreGame.BuiltIn.LoadText("LevelsData/level_1_3")!);
        s.Serve(("level_2_7", "{\"chapter\":2,\"id\":7,\"waves\":[\"1\"]}"));
        var level = s.Source.ReadLevelData(2, 7)!;
        Assert.Equal(3, level.waves.Length);
        Assert.Equal(3, level.id);
    }

    [Fact]
    public void A_remote_restaurant_whose_scene_is_named_by_a_path_reads_the_built_in_restaurant()
    {
        using var s = new Setup();
        s.Resources.Add("RestaurantsData/res_config_1", Restaurant(1));
        // Only the scene name is changed, so nothing else in the record can cause the fallback. If
        // the replacement matched nothing, the log check below would fail.
        s.Serve(("res_config_1", Restaurant(1).Replace("\"Restaurant1\"", "\"../Restaurant1\"", StringComparison.Ordinal)));
        Assert.Equal("Restaurant1", Assert.Single(s.Source.ReadRestaurants()).sceneName);
        Assert.Single(s.World.World.Log.Lines, l => l.Text.Contains("sceneName \"../Restaurant1\" is not a scene name"));
    }
}
