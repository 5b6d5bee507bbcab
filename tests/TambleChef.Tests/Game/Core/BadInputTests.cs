/*
 * Starts the game over fake files that hold an unreadable save, broken remote records or a failing
 * disk, and checks what is logged, kept aside and written. SaveBytes makes the contents of
 * data.dat for one kind of input. The file has to be in place before CoreGame is built, and the
 * remote records before Boot, so that loading meets them. Each test then boots, calls LoadData and
 * runs the game briefly before it looks at the save file and the log.
 */
using System.Text;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>Every kind of unreadable input: a clear log line, no crash, and nothing of the player's lost.</summary>
public class BadInputTests
{
    public enum Input
    {
        MissingFile,
        EmptyFile,
        TruncatedContainer,
        GarbledBytes,
        SerializedNumber,
        TextNotJson,
        JsonNotAGameData,
        JsonWithWrongTypes,
        MalformedRemoteRecords,
    }

    /// <summary>
    /// Null means that no data.dat is written at all. MalformedRemoteRecords shares it with
    /// MissingFile, so that case meets broken remote records and no broken save.
    /// </summary>
    static byte[]? SaveBytes(Input input)
    {
        // Energy 3 differs from the 5 the test expects afterwards, so a save wrongly read out of
        // the damaged container would show.
        var good = NrbfStringContainer.Wrap("{\"gold\":777,\"energy\":3}");
        return input switch
        {
            Input.MissingFile or Input.MalformedRemoteRecords => null,
            Input.EmptyFile => [],
            Input.TruncatedContainer => good[..(good.Length / 2)],
            Input.GarbledBytes => Encoding.UTF8.GetBytes("\u0000\u0013garbage that is not a save"),
            // header, a primitive Int32 record holding 42, end
            Input.SerializedNumber => [.. good[..17], 0x08, 0x08, 42, 0, 0, 0, 0x0B],
            Input.TextNotJson => NrbfStringContainer.Wrap("hello, not json"),
            Input.JsonNotAGameData => NrbfStringContainer.Wrap("[1,2,3]"),
            Input.JsonWithWrongTypes => NrbfStringContainer.Wrap("{\"gold\":\"lots\",\"levelStates\":7}"),
            _ => throw new ArgumentOutOfRangeException(nameof(input)),
        };
    }

    [Theory]
    [InlineData(Input.MissingFile)]
    [InlineData(Input.EmptyFile)]
    [InlineData(Input.TruncatedContainer)]
    [InlineData(Input.GarbledBytes)]
    [InlineData(Input.SerializedNumber)]
    [InlineData(Input.TextNotJson)]
    [InlineData(Input.JsonNotAGameData)]
    [InlineData(Input.JsonWithWrongTypes)]
    [InlineData(Input.MalformedRemoteRecords)]
    public void Unreadable_input_is_logged_never_crashes_and_keeps_the_old_file_aside(Input input)
    {
        var files = new FakeFiles();
        var bytes = SaveBytes(input);
        // An empty array is not null, so EmptyFile does write a file, one of zero bytes.
        if (bytes is not null) files.WriteAllBytes(files.FullPath("data.dat"), bytes);

        using var game = new CoreGame(files);
        if (input == Input.MalformedRemoteRecords)
        {
            var server = game.Fakes.RemoteConfig.Server;
            server["item_config"] = "{\"items\": [ {\"id\": 1";                      // cut short
            server["res_config_1"] = "{\"id\":1,\"machines\":\"none\",\"levelProgressLock\":[5]}";
            server["level_1_1"] = "{\"chapter\":1,\"id\":1,\"objective\":[20]}";     // lacks stage arrays
            server["player_classify_data"] = "{\"adsSettingsCollection\":[]}";       // no segments
            // Blank text is not among the keys expected to log an error below; its effect is
            // checked through CheckVersion instead.
            server["version_data"] = "   ";
        }
        game.Boot();
        game.Data.LoadData();
        game.Run(0.5);

        // The game goes on with a sound record and its first scene.
        var record = game.Data.GetGameData();
        Assert.Equal(5, record.energy);
        Assert.Equal("Restaurant1_1", game.ActiveScene);
        var written = game.ReadSaveFile();
        Assert.NotNull(written);
        Assert.Equal(5, written!.energy);

        // True for the empty file too: zero bytes count as a bad save, to be logged and kept
        // aside, while a missing file does not.
        bool fileWasBad = bytes is not null;
        string bad = game.SavePath + ".bad";
        if (fileWasBad)
        {
            Assert.Contains(game.Errors, e => e.StartsWith("Cant read player data from data.dat"));
            Assert.True(files.Exists(bad), "the unreadable save was not kept aside");
            // The copy must hold the very bytes that were found, not a repaired or rewritten form.
            Assert.Equal(bytes, files.ReadAllBytes(bad));
            Assert.Contains(game.LogText, l => l.Contains("kept as data.dat.bad"));
        }
        else
        {
            Assert.False(files.Exists(bad));
        }

        if (input == Input.MalformedRemoteRecords)
        {
            // Assert.Single fails on no match and on two, so each key must be reported exactly
            // once even though both Boot and LoadData have run.
            foreach (var key in new[] { "item_config", "res_config_1", "level_1_1", "player_classify_data" })
                Assert.Single(game.Errors, e => e.Contains($"\"{key}\" is unusable"));
            // The server's level_1_1 has one objective and its player_classify_data no
            // collections, so finding 3 and 5 here shows that the malformed records were not used.
            Assert.Equal(9, game.Data.itemsData.items.Length);
            Assert.Equal(4, game.Data.restaurantDatas[0].machines.Length);
            Assert.Equal(3, LevelDataController.Instance!.currentLevel!.objective.Length);
            Assert.Equal(5, PlayerClassifyController.Instance!.playerClassifyData!.adsSettingsCollection.Length);
            Assert.False(game.Data.CheckVersion());
        }
        else if (input == Input.MissingFile)
        {
            // A first start without any save is normal and must not log an error.
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void A_later_unreadable_save_replaces_the_older_bad_copy_and_a_good_save_is_kept_across_runs()
    {
        // The same files and preferences pass through three games, each disposed before the next
        // begins, as three runs on one device.
        var files = new FakeFiles();
        var preferences = new FakePreferences();
        files.WriteAllBytes(files.FullPath("data.dat"), [1, 2, 3]);
        using (var first = new CoreGame(files, preferences).Boot())
        {
            first.Data.LoadData();
            first.Run(0.5);
        }
        // Overwrites whatever the first run left in data.dat, so the second run meets a bad save
        // while a data.dat.bad may already exist.
        files.WriteAllBytes(files.FullPath("data.dat"), [9, 9]);
        using (var second = new CoreGame(files, preferences).Boot())
        {
            second.Data.LoadData();
            second.Data.Ruby = 42;
            second.Data.SaveData(false);
            second.Run(0.5);
        }
        Assert.Equal(new byte[] { 9, 9 }, files.ReadAllBytes(files.FullPath("data.dat.bad")));
        using var third = new CoreGame(files, preferences).Boot();
        third.Data.LoadData();
        Assert.Equal(42, third.Data.Ruby);
        Assert.Empty(third.Errors);
    }

    [Fact]
    public void A_failed_write_is_logged_posts_nothing_and_the_next_save_writes_again()
    {
        using var game = new CoreGame().Boot();
        game.Preferences.SetInt("LOGIN_TYPE", 1);
        game.Data.LoadData();
        game.Run(0.5);
        var cloud = DatabaseController.Instance!;
        // Loading may have posted already, so later counts are compared with this one and not with
        // zero.
        int posts = cloud.postCount;

        game.Files.FailWrites = "disk full";
        game.Data.Gold = 50;
        game.Data.SaveData(true);
        game.Run(0.2);
        Assert.Contains(game.Errors, e => e.StartsWith("Cant write data.dat") && e.Contains("disk full"));
        Assert.Equal(posts, cloud.postCount);
        // The file must still be readable and hold the earlier coins: a failed write may not
        // damage the last good save.
        Assert.NotEqual(50, game.ReadSaveFile()!.gold);

        game.Files.FailWrites = null;
        // Gold is not set again, so the 50 must come from memory. Exactly one more post is
        // expected, which means the failed save adds none of its own later.
        game.Data.SaveData(true);
        game.Run(0.2);
        Assert.Equal(50, game.ReadSaveFile()!.gold);
        Assert.Equal(posts + 1, cloud.postCount);
    }
}
