/*
 * Boots whole games on fake files, preferences and services to check what a launch does: check
 * dependencies, fetch remote config, open Login, then load the data and move on to a tutorial
 * level or the main menu. Fakes that influence the start must be set before Boot, since the fetch
 * has already happened when it returns. LoadData is called by the tests themselves, and Run then
 * advances time for the delayed save and the scene change. A later launch is imitated by passing
 * the same files and preferences to a second game.
 */
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Game.LiveOps;

namespace TambleChef.Tests.Game.Core;

public class StartUpTests
{
    [Fact]
    public void First_launch_writes_the_save_a_tenth_of_a_second_later_and_opens_the_first_tutorial_level()
    {
        using var game = new CoreGame().Boot();
        Assert.Equal("Login", game.ActiveScene);
        Assert.Equal(1, game.Fakes.RemoteConfig.FetchCount);
        Assert.Equal(TimeSpan.Zero, game.Fakes.RemoteConfig.LastCacheAge);

        game.Data.LoadData();
        // Loading creates the record in memory only; the file follows after a delay, which the two
        // Run calls below bracket.
        Assert.False(game.Files.Exists(game.SavePath));
        var record = game.Data.GetGameData();
        Assert.Equal(5, record.energy);
        // No frame has run since the record was made, so its time stamps must equal the clock to
        // three decimals.
        double now = DataController.ConvertToUnixTime(game.T.World.Clock.UtcNow);
        Assert.Equal(now, record.energyTimeStamp, 3);
        Assert.Equal(now, record.IceCreamTimeStamp, 3);
        Assert.Equal(now, record.videoRewardTimeStamp, 3);
        Assert.Contains(DataController.FirstTutorialId, record.completedTutorials);
        Assert.Equal(1, game.Data.currentChapter);
        Assert.True(FindService<IAPSilentProcesser>(game).canProcessIAP);
        Assert.Equal((1, 1), (LevelDataController.Instance!.currentLevel!.chapter, LevelDataController.Instance.currentLevel.id));

        game.Run(0.08); // five frames
        Assert.False(game.Files.Exists(game.SavePath));
        // The first 0.08 s stays short of the tenth of a second, and this brings the total to at
        // least 0.11 s, just past it.
        game.Run(0.03);
        Assert.True(game.Files.Exists(game.SavePath));
        var bytes = game.Files.ReadAllBytes(game.SavePath);
        Assert.Equal(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x06 }, bytes[..18]);
        var stored = game.ReadSaveFile()!;
        Assert.Contains(DataController.FirstTutorialId, stored.completedTutorials);
        // The save is stamped when it is written and the clock may have moved on since, so a tenth
        // of a second of difference is allowed.
        Assert.Equal(game.T.World.Clock.LocalNow.Ticks, stored.SaveTime, TimeSpan.FromSeconds(0.1).Ticks);
        Assert.Equal(BuiltInContent.Levels().Count, stored.levelStates.Length);
        // The last entry of levelProgressLock is the highest level id of the first restaurant: a
        // value of 40 would require ids 1 to 40, in order and without gaps.
        Assert.Equal(Enumerable.Range(1, BuiltInContent.Restaurants()[0].levelProgressLock[^1]), stored.levelStates.Where(s => s.chapterId == 1).Select(s => s.id));
        Assert.Equal(BuiltInContent.Levels(), stored.levelStates.Select(s => (s.chapterId, s.id)));

        game.Run(0.2);
        Assert.Equal("Restaurant1_1", game.ActiveScene);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Second_launch_reads_the_save_back_and_opens_the_main_menu()
    {
        // These two objects are all that passes from the first launch to the second.
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        // The block disposes the first game before the second one boots, so the two never run
        // together.
        using (var first = new CoreGame(files, preferences).Boot())
        {
            first.Data.LoadData();
            first.Data.Gold = 321;
            first.Data.SaveData(false);
            // Half a second covers the delayed write; without it the second launch might find no
            // save.
            first.Run(0.5);
            Assert.Equal("Restaurant1_1", first.ActiveScene);
        }

        using var second = new CoreGame(files, preferences).Boot();
        second.Data.LoadData();
        Assert.Equal(321, second.Data.Gold);
        // Level 1-1 is still unplayed, so it is the existing save, not progress, that leads to the
        // main menu this time.
        Assert.Equal(0, second.Data.GetLevelState(1, 1));
        Assert.Equal(-1, second.Data.currentChapter);
        second.Run(0.5);
        Assert.Equal("MainMenu", second.ActiveScene);
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void A_failed_fetch_still_opens_login_and_every_record_comes_from_its_built_in_copy()
    {
        using var game = new CoreGame();
        game.Fakes.RemoteConfig.NetworkDown = true;
        // The server's item list is empty on purpose: the nine items found below can then only
        // come from the built-in copy.
        game.Fakes.RemoteConfig.Server["item_config"] = "{\"items\":[]}";
        game.Boot();
        Assert.Equal("Login", game.ActiveScene);
        Assert.Contains("cant fetch remote config", game.Errors);
        game.Data.LoadData();
        Assert.Equal(9, game.Data.itemsData.items.Length);
        Assert.Equal(BuiltInContent.Restaurants().Select(r => r.id), game.Data.restaurantDatas.Select(r => r.id));
    }

    [Fact]
    public void A_failed_dependency_check_logs_its_status_and_opens_login()
    {
        using var game = new CoreGame();
        game.Fakes.RemoteConfig.DependencyStatus = "UnavailableOther";
        game.Boot();
        Assert.Equal("Login", game.ActiveScene);
        Assert.Contains(game.Errors, e => e.Contains("UnavailableOther"));
        // The failed check stops the start before any fetch, yet Login still opens.
        Assert.Equal(0, game.Fakes.RemoteConfig.FetchCount);
    }

    [Fact]
    public void Remote_values_are_used_once_fetched_and_activated()
    {
        using var game = new CoreGame();
        game.Fakes.RemoteConfig.Server["version_data"] = "{\"androidVersion\":\"9.9.9\",\"iosVersion\":\"\"}";
        game.Fakes.RemoteConfig.Server["ABtesting_data"] = "1";
        game.Boot();
        game.Data.LoadData();
        Assert.Equal("9.9.9", game.Data.version.androidVersion);
        Assert.True(game.Data.CheckVersion());
        // This value is also kept in the preferences, where it is read as plain text.
        Assert.Equal("1", game.Preferences.GetString("ABtesting_data"));
    }

    [Fact]
    public void A_second_client_in_a_later_scene_stays_idle()
    {
        using var game = new CoreGame().Boot();
        var first = FirebaseServiceController.Instance;
        var later = game.T.World.CreateObject("LaterServices").AddComponent<FirebaseServiceController>();
        // Half a second gives the second controller time to start; the fetch count staying at 1
        // shows it did no work of its own.
        game.Run(0.5);
        Assert.Same(first, FirebaseServiceController.Instance);
        Assert.Equal(1, game.Fakes.RemoteConfig.FetchCount);
        Assert.NotSame(first, later);
    }

    [Fact]
    public void Notifications_are_set_up_once_per_run()
    {
        using var game = new CoreGame().Boot();
        game.Data.LoadData();
        // The repeated load is the point: a second call in the same run must not cancel the
        // notifications again.
        game.Data.LoadData();
        Assert.Equal(1, game.Fakes.Notifications.CancelAllCount);
    }

    /// <summary>
    /// A missing component comes back as null despite the return type, so the caller fails where it
    /// first uses the result.
    /// </summary>
    static T FindService<T>(CoreGame game) where T : class => game.Services.GetComponent<T>()!;
}
