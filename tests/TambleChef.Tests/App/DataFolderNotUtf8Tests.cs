using System.Text;
using TambleChef.App;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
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

    public static TheoryData<string> Files() => new()
    {
        LocalDevice.DeviceIdFile,
        "remote_config.json",
        // The first quest's file, as the App left it after the menu drew the quests.
        QuestController.SAVE_FOLDER.Trim('/') + "/",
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
            var damaged = Damaged(File.ReadAllText(path));
            File.WriteAllBytes(path, damaged);

            using var player = Player.OnFolder(folder, Now.AddMinutes(1));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            Assert.Equal(SceneNames.MainMenu, player.Scene);
            var log = player.Console.ToString();
            Assert.Contains(Path.GetFileName(path), log, StringComparison.Ordinal);
            Assert.Contains("not UTF-8", log, StringComparison.Ordinal);
            player.Quit();

            // Kept under its damaged copy's name; nothing read from it holds a replacement character.
            var copies = DataFolderDamageTableTests.KeptCopies(path).Where(File.Exists).Select(File.ReadAllBytes).ToList();
            Assert.Contains(copies, c => c.AsSpan().SequenceEqual(damaged));
            if (File.Exists(path)) Assert.DoesNotContain('\uFFFD', File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
