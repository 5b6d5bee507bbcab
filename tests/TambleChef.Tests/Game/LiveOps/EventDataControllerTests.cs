/*
 * Checks how the separate event save, event_data.dat, is created, read, replaced and written.
 * CoreGame boots on fake files and on resources that combine the built-in configuration with small
 * event restaurants and levels; Data.LoadData then brings up EventDataController with its own
 * gameData. The FakeFiles object acts as the disk, so a test can place a file there before the
 * boot, read it after quitting, or pass it to a second game. Unreadable or incomplete saves must
 * be logged and copied to a .bad file.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.LiveOps;

public class EventDataControllerTests
{
    /// <summary>
    /// Builds the smallest event restaurant these tests need, with one machine and one ingredient.
    /// The machine id follows the restaurant id in steps of 100, 5000 for 51 and 5100 for 52, so
    /// two event restaurants do not share a machine.
    /// </summary>
    internal static RestaurantData EventRestaurant(int id) => new()
    {
        id = id, restaurantName = "Pizzeria", sceneName = "Restaurant" + id, levelProgressLock = [5, 10, 15],
        machines = [new MachineData { id = 5000 + (id - 51) * 100, workTimes = [0, 0, 0], upgradePrices = [0, 0, 0], rewardExps = [0, 0, 0], machineCounts = [2, 2, 2] }],
        ingredients = [new IngredientData { id = 8100, level = 1, unlock = 1, golds = [5, 6, 7], upgradePrices = [0, 1, 2], rewardExps = [0, 1, 2] }],
    };

    /// <summary>
    /// Copies the ordinary configuration first, because the game boots on this set alone, then adds
    /// the event files. The levels argument sets how many levels chapter 51 has, which is also the
    /// number of level states a new event save must hold. Level 2 alone has a key value of 2.
    /// </summary>
    internal static FakeResources Resources(int levels = 3, bool chapter52 = false)
    {
        var resources = new FakeResources();
        foreach (var folder in new[] { "RestaurantsData", "LevelsData" })
            foreach (var text in CoreGame.BuiltIn.LoadAll(folder)) resources.Add(text.Path, text.Text);
        foreach (var name in new[] { "item_config", "player_classify_data", "version_data", "extrajob_data", "deviceid_data", "free_boost_level_data" })
            resources.Add(name, CoreGame.BuiltIn.LoadText(name)!);
        resources.Add("Events/RestaurantsData/res_config_51", JsonRecords.ToJson(EventRestaurant(51)));
        if (chapter52) resources.Add("Events/RestaurantsData/res_config_52", JsonRecords.ToJson(EventRestaurant(52)));
        for (int i = 1; i <= levels; i++)
            resources.Add($"Events/LevelsData/level_51_{i}", JsonRecords.ToJson(new LevelData
            {
                chapter = 51, id = i, conditionType = [0, 0, 0], waves = ["1", "1", "1"], foodSpawnPercents = ["", "", ""], customerSpeed = [2, 2, 2],
                key = i == 2 ? 2 : 1,
            }));
        return resources;
    }

    [Fact]
    public void The_event_save_is_built_from_the_event_restaurants_and_read_back()
    {
        var files = new FakeFiles();
        using (var game = new CoreGame(files, resources: Resources()).Boot())
        {
            game.Data.LoadData();
            var events = EventDataController.Instance!;
            Assert.Equal([51], events.eventRestaurantDatas.Select(r => r.id));
            Assert.Equal([(51, 1), (51, 2), (51, 3)], events.gameData!.levelStates.Select(s => (s.chapterId, s.id)));
            Assert.Empty(events.gameData.itemStates);
            // -1 means that no segment of restaurant 51 has been rewarded; 0 would already stand
            // for the first one.
            Assert.Equal(-1, game.Preferences.GetInt("event_res_reward_progress_51"));
            events.gameData.SetLevelState(51, 2, 1);
            events.SaveData();
        }
        // The first game is disposed by now, so the win on level 2 can reach this one only through
        // the shared files.
        using var again = new CoreGame(files, resources: Resources()).Boot();
        again.Data.LoadData();
        Assert.Equal(1, EventDataController.Instance!.gameData!.GetLevelState(51, 2));
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void An_unreadable_event_save_is_logged_kept_aside_and_replaced()
    {
        var files = new FakeFiles();
        // The outer wrapping is valid and only the text inside is not JSON, so the failure comes
        // from parsing and not from unwrapping.
        files.WriteAllBytes(files.FullPath("event_data.dat"), NrbfStringContainer.Wrap("not json"));
        using var game = new CoreGame(files, resources: Resources()).Boot();
        game.Data.LoadData();
        Assert.Contains(game.Errors, e => e.StartsWith("Cant read event_data.dat"));
        Assert.Equal(3, EventDataController.Instance!.gameData!.levelStates.Length);
        Assert.Equal(NrbfStringContainer.Wrap("not json"), files.ReadAllBytes(files.FullPath("event_data.dat.bad")));
    }

    [Fact]
    public void The_event_save_is_written_at_quit()
    {
        var files = new FakeFiles();
        using var game = new CoreGame(files, resources: Resources()).Boot();
        game.Data.LoadData();
        EventDataController.Instance!.gameData!.SetLevelState(51, 3, 1);
        // SaveData is not called here, so the file read below must have been written by quitting.
        game.T.Quit();
        var stored = JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(files.ReadAllBytes(files.FullPath("event_data.dat"))));
        Assert.Equal(1, stored.GetLevelState(51, 3));
    }

    [Fact]
    public void An_event_save_without_its_lists_keeps_what_it_holds_is_filled_from_the_configuration_and_kept_as_damaged()
    {
        var files = new FakeFiles();
        // This is valid JSON with a single field, so it parses, unlike the save in the unreadable
        // case. The gold must survive while the missing level list is filled with the three
        // configured levels.
        files.WriteAllBytes(files.FullPath("event_data.dat"), NrbfStringContainer.Wrap("{\"gold\":3}"));
        using var game = new CoreGame(files, resources: Resources()).Boot();
        game.Data.LoadData();
        var events = EventDataController.Instance!;
        Assert.Equal(3, events.gameData!.gold);
        Assert.Equal(3, events.gameData.levelStates.Length);
        // Keys every build writes are missing: the file is damaged, and kept before it is written over.
        Assert.Contains(game.Errors, e => e.StartsWith("Cant read $.levelStates of event_data.dat", StringComparison.Ordinal));
        game.T.Quit();
        // Quitting has written the event save again, so the old bytes can be found only in the
        // .bad copy.
        Assert.Equal(NrbfStringContainer.Wrap("{\"gold\":3}"), files.ReadAllBytes(files.FullPath("event_data.dat.bad")));
    }
}
