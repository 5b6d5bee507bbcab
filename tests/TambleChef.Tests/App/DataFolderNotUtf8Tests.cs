using System.Text;
using TambleChef.App;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// A text file of the data folder holding bytes that are not UTF-8 is a damaged file: the App keeps it aside, says so,
/// and reads on without it, rather than read other characters in their place without a word.
/// </summary>
public sealed class DataFolderNotUtf8Tests
{
    static readonly DateTimeOffset Now = MoneyPlayer.Noon;

    // The file's text with its first text value begun by two bytes that are no UTF-8.
    static byte[] Damaged(string text)
    {
        var at = text.IndexOf("\":\"", StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(at < 0 ? "é" + text : text.Insert(at + 3, "é"));
        var mark = bytes.AsSpan().IndexOf("é"u8);
        (bytes[mark], bytes[mark + 1]) = (0xFF, 0xFE);
        return bytes;
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // A tutorial's completion as an older build kept it, for an event the save does not hold as done.
    const string LegacyEvent = "ConditionTutorial_2";
    const string LegacyEventText = "{\"id\":302,\"messageType\":0,\"isCompleted\":true,\"condition\":2}";

    public static TheoryData<string> Files() => new()
    {
        LocalDevice.DeviceIdFile,
        "remote_config.json",
        // The first quest's file, as the App left it after the menu drew the quests.
        QuestController.SAVE_FOLDER.Trim('/') + "/",
        // A game event's file an older build left; the App only reads it.
        GameEvent.LegacyFolder.Trim('/') + "/" + LegacyEvent + ".gev",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_bytes_that_are_not_utf8_is_kept_aside_and_said(string name)
    {
        // Far enough in for the quests; a run to the menu lays down the quest files and the device id.
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            for (int level = 1; level <= 3; level++) s.SetLevelState(2, level, 1);
        });
        try
        {
            File.WriteAllText(Path.Combine(folder, "remote_config.json"), "{\"unused_setting\":\"1\"}");
            using (var first = Player.OnFolder(folder, Now))
            {
                first.PlayFromLogin(SceneNames.MainMenu);
                first.RunSeconds(2);
                first.Quit();
            }
            var path = name.EndsWith('/')
                ? Directory.GetFiles(Path.Combine(folder, name), "*.quest").Order(StringComparer.Ordinal).First()
                : Path.Combine(folder, name);
            var damaged = Damaged(name.EndsWith(".gev", StringComparison.Ordinal) ? LegacyEventText : File.ReadAllText(path));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, damaged);
            var held = DataFolderDamageTableTests.Holdings.Of(Player.ReadSave(folder));

            using var player = Player.OnFolder(folder, Now.AddMinutes(1));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            Assert.Equal(SceneNames.MainMenu, player.Scene);
            var log = player.Console.ToString();
            Assert.Contains(Path.GetFileName(path), log, StringComparison.Ordinal);
            Assert.Contains("not UTF-8", log, StringComparison.Ordinal);
            player.Quit();

            // Kept under its damaged copy's name; what is left in its place is UTF-8 with no replacement character,
            // so the next start does not meet the damage again.
            var copies = DataFolderDamageTableTests.KeptCopies(path).Where(File.Exists).Select(File.ReadAllBytes).ToList();
            Assert.Contains(copies, c => c.AsSpan().SequenceEqual(damaged));
            if (File.Exists(path)) Assert.DoesNotContain('\uFFFD', StrictUtf8.GetString(File.ReadAllBytes(path)));
            Assert.Equal(held, DataFolderDamageTableTests.Holdings.Of(Player.ReadSave(folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The sign-in needs a network whatever this machine's interfaces say; the record stays in the data folder.
    static AppOptions Online(AppOptions options) => options with { NetworkReachable = true };

    // The record is read and written on a worker: while the App waits on it, a frame waits for its answer, so a busy
    // machine never lets the fake clock run on without it.
    static void AwaitRecord(Player player)
    {
        if (DatabaseController.Instance is { IsSigningIn: true } or { IsWriting: true })
            Assert.True(SpinWait.SpinUntil(() => player.App.Ports.MainThread.Count > 0, TimeSpan.FromSeconds(20)), "The cloud record's answer did not come");
    }

    public enum Met { AtTheNextStart, AsTheAnswerToAWrite }

    // How the record is damaged (as the log names it), and when the App meets the damage.
    public static TheoryData<string, Met> RecordDamages() => new()
    {
        { "not UTF-8", Met.AtTheNextStart },
        { "too large", Met.AtTheNextStart },
        { "not UTF-8", Met.AsTheAnswerToAWrite },
        { "too large", Met.AsTheAnswerToAWrite },
    };

    [Theory]
    [MemberData(nameof(RecordDamages))]
    public void An_offline_cloud_record_that_does_not_read_is_set_aside_and_the_device_s_save_goes_up(string damage, Met met)
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = 777);
        Player? player = null;
        try
        {
            // Signed in with no cloud address: the account's record is kept in the data folder's "cloud" folder.
            player = Player.OnFolder(folder, Now, Online);
            player.BeforeFrame = AwaitRecord;
            player.SignInToMenu();
            player.WaitForCloudWrite();
            var path = Assert.Single(Directory.GetFiles(Path.Combine(folder, "cloud"), "*.json"));
            var before = DataFolderDamageTableTests.Holdings.Of(player.Saved());
            Assert.Equal(777, before.Coins);
            var text = File.ReadAllText(path);
            // Past the most a record may hold, as broken writes of another app leave it: blanks after the record.
            var damaged = damage == "not UTF-8" ? Damaged(text) : Encoding.UTF8.GetBytes(text.PadRight(FileRealtimeDatabase.MaxRecordBytes + 1));
            if (met == Met.AtTheNextStart)
            {
                player.Quit();
                player.Dispose();
                File.WriteAllBytes(path, damaged);
                player = Player.OnFolder(folder, Now.AddMinutes(1), Online);
                player.BeforeFrame = AwaitRecord;
                player.PlayFromLogin(SceneNames.MainMenu);
                player.RunSeconds(2);
            }
            else
            {
                // The device knows the tag of the record it wrote; its next write, for 200 rubies bought, meets the damage.
                File.WriteAllBytes(path, damaged);
                player.OpenShop("BtnTabRubies");
                player.TapPrice(player.PriceOf("tamblechef.ruby.2"));
                player.RunSeconds(3);
                before = before with { Rubies = before.Rubies + 200 };
            }
            player.WaitForCloudWrite();
            var held = DataFolderDamageTableTests.Holdings.Of(player.Saved());
            Assert.Equal(before, held);
            Assert.Equal(SceneNames.MainMenu, player.Scene);
            var log = player.Console.ToString();
            Assert.Contains($"{Path.GetFileName(path)} {(damage == "not UTF-8" ? "holds bytes that are not UTF-8" : "is too large")}", log, StringComparison.Ordinal);
            player.Quit();

            // The damaged record is kept aside; in its place the device's save, readable, holding what the player holds.
            Assert.Equal(damaged, File.ReadAllBytes(DataFolderDamageTableTests.KeptCopies(path).First()));
            var record = JsonRecords.FromJson<DatabaseClient>(StrictUtf8.GetString(File.ReadAllBytes(path)));
            Assert.Equal(held, DataFolderDamageTableTests.Holdings.Of(record.GameData!));
            Assert.Equal(held, DataFolderDamageTableTests.Holdings.Of(Player.ReadSave(folder)));
        }
        finally
        {
            player?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
