using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The App started on a data folder whose save or kept files were written by another hand (a tool, an older build, a
/// server that keeps numbers as doubles): what reads is kept, what no play can make is brought back within reach.
/// </summary>
public sealed class SaveFileReadTests
{
    const int Gold = 1234;

    static string SaveText(string folder) => NrbfStringContainer.Unwrap(File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName)));

    static void WriteSaveText(string folder, string text) =>
        File.WriteAllBytes(Path.Combine(folder, DataController.SaveFileName), NrbfStringContainer.Wrap(text));

    // The save's text with one key's value written another way.
    static void Rewrite(string folder, string key, string value)
    {
        var text = SaveText(folder);
        var at = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        Assert.True(at >= 0, key + " is not in the save");
        var start = at + key.Length + 3;
        var end = start;
        while (end < text.Length && text[end] != ',' && text[end] != '}')
            end++;
        WriteSaveText(folder, text[..start] + value + text[end..]);
    }

    [Theory]
    [InlineData("gold", "5.0", 5)]
    [InlineData("gold", "5.000", 5)]
    [InlineData("gold", "5e0", 5)]
    [InlineData("gold", "12.34e2", Gold)]
    [InlineData("unlimitedEnergyTime", "1000000000.0", Gold)]
    [InlineData("SaveTime", "639000000000000000.0", Gold)]
    public void A_whole_number_written_with_a_fraction_reads_as_that_number_and_the_player_goes_on(string key, string written, int coins)
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold);
        try
        {
            Rewrite(folder, key, written);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);

            Assert.False(File.Exists(Path.Combine(folder, DataController.SaveFileName + ".bad")), "the save was refused");
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), player.TextOf("GoldText"));
            player.Quit();
            Assert.Equal(coins, Player.ReadSave(folder).gold);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("5.5")]
    [InlineData("5.0000001")]
    [InlineData("1e100")]
    [InlineData("\"5\"")]
    public void A_count_that_is_no_whole_number_is_still_refused_and_kept_aside(string written)
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold);
        try
        {
            Rewrite(folder, "gold", written);
            var bytes = File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName));

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.FirstTutorialLevel);
            player.RunSeconds(1);

            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName + ".bad")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_kept_preference_written_with_a_zero_fraction_is_kept()
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold);
        try
        {
            // Today's daily reward taken, the day written as a double: nothing opens over the menu, and nothing is set aside.
            var prefs = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var day = MoneyPlayer.Noon.ToLocalTime().DayOfYear.ToString(CultureInfo.InvariantCulture);
            var text = File.ReadAllText(prefs);
            Assert.Contains("\"value\":" + day + "}", text);
            File.WriteAllText(prefs, text.Replace("\"value\":" + day + "}", "\"value\":" + day + ".0}", StringComparison.Ordinal));

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);

            Assert.False(File.Exists(prefs + ".bad"), "the preferences were refused");
            Assert.Equal(MoneyPlayer.Noon.ToLocalTime().DayOfYear, player.World.Ports.Preferences.GetInt(DailyRewardController.LastReceivedDateKey));
            Assert.False(player.Shows("DailyDay"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Negative_coins_rubies_piggy_bank_rubies_and_experience_are_taken_to_zero_shown_so_and_written_back_so()
    {
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            s.gold = -100;
            s.ruby = -7;
            s.xp = -50;
            s.pbRuby = -3;
        });
        try
        {
            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);

            Assert.Equal("0", player.TextOf("GoldText"));
            Assert.Equal("0", player.TextOf("RubyText"));
            player.Quit();
            var saved = Player.ReadSave(folder);
            Assert.Equal((0, 0, 0, 0), (saved.gold, saved.ruby, saved.xp, saved.pbRuby));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_piggy_bank_holding_more_than_its_size_reads_as_full_and_is_written_back_so()
    {
        // 140 rubies in the bank of size 1 (100), as an earlier version's merge of two phones left it.
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            s.pbLevel = 1;
            s.pbRuby = 140;
            s.pbTimeDuration = 86400;
            s.pbTimeStamp = DataController.ConvertToUnixTime(MoneyPlayer.Noon.UtcDateTime);
        });
        try
        {
            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);
            player.Quit();
            Assert.Equal(100, Player.ReadSave(folder).pbRuby);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Temporary_files_a_killed_write_left_are_removed_at_start_and_a_write_under_way_is_left_alone()
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold);
        try
        {
            var cloud = Directory.CreateDirectory(Path.Combine(folder, "cloud")).FullName;
            string Temp(string dir, string name) => Path.Combine(dir, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
            var stale = new[] { Temp(folder, DataController.SaveFileName), Temp(folder, JsonPreferences.DefaultFileName), Temp(cloud, "record.json") };
            foreach (var file in stale)
            {
                File.WriteAllText(file, "{\"gold\":");
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-2));
            }

            // Another write's file, just made, and a file of the player's own that only looks alike.
            var fresh = Temp(folder, DataController.SaveFileName);
            File.WriteAllText(fresh, "{");
            var own = Path.Combine(folder, ".notes.tmp");
            File.WriteAllText(own, "mine");
            File.SetLastWriteTimeUtc(own, DateTime.UtcNow.AddHours(-2));

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);

            Assert.All(stale, f => Assert.False(File.Exists(f), f + " is still there"));
            Assert.True(File.Exists(fresh));
            Assert.True(File.Exists(own));
            Assert.Equal(Gold.ToString(CultureInfo.InvariantCulture), player.TextOf("GoldText"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
