/*
 * Starts the game on a data folder whose save, preferences or leftover temporary files were
 * altered on disk, then checks what the player sees and what ends up in the files. Each test makes
 * the folder with MoneyPlayer.MenuFolder, changes it, plays from login to the main menu at the
 * fixed time MoneyPlayer.Noon, and deletes the folder in a finally block. SaveText and
 * WriteSaveText turn the save's binary container into JSON text and back; Rewrite splices that
 * text directly, while Set changes one place in a parsed tree. Where a value cannot be read, the
 * tests also expect the damaged file to be kept beside the new one with ".bad" added to its name.
 */
using System.Globalization;
using System.Text.Json.Nodes;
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
    /// <summary>
    /// The coins of an undamaged save. Rows that damage some other key expect this amount to
    /// survive.
    /// </summary>
    const int Gold = 1234;

    /// <summary>
    /// The save is not bare JSON on disk: the text sits in a binary container, so it must be
    /// unwrapped before an edit and wrapped again for the game to read it.
    /// </summary>
    static string SaveText(string folder) => NrbfStringContainer.Unwrap(File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName)));

    static void WriteSaveText(string folder, string text) =>
        File.WriteAllBytes(Path.Combine(folder, DataController.SaveFileName), NrbfStringContainer.Wrap(text));

    // The save's text with one key's value written another way.
    static void Rewrite(string folder, string key, string value)
    {
        // Works on the raw text so that a spelling such as 5.000 or 5e0 reaches the disk exactly
        // as given. The first match of the key is the one changed.
        var text = SaveText(folder);
        var at = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
        Assert.True(at >= 0, key + " is not in the save");
        // Skips the key, its two quotes and the colon. For "gold":1234, the value starts 4 + 3 = 7
        // characters after the opening quote, and the scan below stops at the comma. Since it
        // stops at the first comma or closing brace, only numbers and other simple values can be
        // replaced this way.
        var start = at + key.Length + 3;
        var end = start;
        while (end < text.Length && text[end] != ',' && text[end] != '}')
            end++;
        WriteSaveText(folder, text[..start] + value + text[end..]);
    }

    /// <summary>
    /// The first three rows all mean 5, and 12.34e2 is 1234. The two time rows change another key,
    /// so they expect the coins to stay at 1234, which shows that the save as a whole was still
    /// accepted.
    /// </summary>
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

            // Declared inside the try, so the player is disposed before the finally block deletes
            // the folder it runs on.
            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);

            // A ".bad" copy appears when something in the save could not be read, so its absence
            // shows the written form counted as a valid whole number.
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

    // A player some way in: stages cleared, rewards taken once, purchases granted, upgrades paid.
    static void SomeWayIn(GameData s)
    {
        // The amounts and levels differ from one another, so an assertion can tell which entry was
        // lost and which was kept.
        s.gold = Gold;
        s.ruby = 77;
        s.levelStates[0].level = 3;
        s.levelStates[1].level = 2;
        s.levelStates[2].level = 1;
        s.onceRewards = [new OnceReward { id = OnceReward.Login, ruby = 50 }, new OnceReward { id = OnceReward.Restaurant(1), gold = 500 }];
        s.grantedTransactions = ["T1.aa11bb22", "T2.cc33dd44"];
        s.upgradePayments = [new UpgradePayment { id = UpgradePayment.Machine(1, 2), gold = 100 }, new UpgradePayment { id = UpgradePayment.Ingredient(1, 2), gold = 150 }];
    }

    /// <summary>
    /// Each row is a path into the save, the JSON put there and the coins expected afterwards. The
    /// three gold rows expect 0: a string, a number with a real fraction, and 3000000000, which is
    /// above the 32-bit limit of 2147483647. The other rows leave gold alone and expect 1234. Some
    /// damage a whole list and some a single entry, because the two are expected to lose different
    /// amounts of progress.
    /// </summary>
    public static TheoryData<string, string, int> BadFields => new()
    {
        { "gold", "\"1234\"", 0 },
        { "gold", "5.5", 0 },
        { "gold", "3000000000", 0 },
        { "onceRewards", "\"login\"", Gold },
        { "onceRewards[0].ruby", "\"fifty\"", Gold },
        { "grantedTransactions[0]", "42", Gold },
        { "upgradePayments", "7", Gold },
        { "levelStates[1].level", "\"two\"", Gold },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_value_of_the_save_that_does_not_read_takes_its_empty_value_and_the_rest_of_the_progress_holds(string path, string written, int coins)
    {
        var folder = MoneyPlayer.MenuFolder(SomeWayIn);
        try
        {
            // Read before the damage is done, as the yardstick for the stage levels compared
            // below.
            var before = Player.ReadSave(folder);
            var node = JsonNode.Parse(SaveText(folder))!;
            Set(node, path, written);
            WriteSaveText(folder, node.ToJsonString());
            // The exact bytes are kept because the file set aside must match the damaged save byte
            // for byte, not merely hold the same values.
            var damaged = File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName));

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(1);

            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), player.TextOf("GoldText"));
            Assert.Equal("77", player.TextOf("RubyText"));
            Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder, DataController.SaveFileName + ".bad")));
            Assert.Contains("Cant read $." + path + " of the player data", player.Console.ToString(), StringComparison.Ordinal);

            // Written back at once with what read: every other stage, reward, purchase and payment is there.
            var saved = Player.ReadSave(folder);
            // With the path levelStates[1].level only index 1 is expected to fall from 2 to 0,
            // while indexes 0 and 2 keep 3 and 1. For other paths -1 matches no index, so all
            // levels must be unchanged.
            var damagedLevel = path.StartsWith("levelStates[1]", StringComparison.Ordinal) ? 1 : -1;
            for (int i = 0; i < before.levelStates.Length; i++)
            {
                // Stages are paired by chapter and id rather than by position, so the order in
                // which they are written back does not matter.
                var (was, now) = (before.levelStates[i], saved.levelStates.Single(l => l.chapterId == before.levelStates[i].chapterId && l.id == before.levelStates[i].id));
                Assert.Equal(i == damagedLevel ? 0 : was.level, now.level);
            }
            // A list given up whole is empty; of a list with one entry given up, the others stay.
            bool Whole(string list) => path == list;
            // The rows that damage one entry use index 0, which is the login reward, T1 and the
            // machine payment. For onceRewards[0].ruby, Touches is true and Whole is false: the
            // login rubies must read 0 and the restaurant's 500 gold must stay. For plain
            // onceRewards both are true and both amounts must be 0. The fallback to 0 accepts an
            // entry that is gone as well as one that is left with an empty amount.
            bool Touches(string list) => path.StartsWith(list, StringComparison.Ordinal);
            Assert.Equal(Whole("onceRewards") ? 0 : 500, saved.OnceRewardNoted(OnceReward.Restaurant(1))?.gold ?? 0);
            Assert.Equal(Touches("onceRewards") ? 0 : 50, saved.OnceRewardNoted(OnceReward.Login)?.ruby ?? 0);
            Assert.Equal(!Whole("grantedTransactions"), saved.grantedTransactions.Contains("T2.cc33dd44"));
            Assert.Equal(!Touches("grantedTransactions"), saved.grantedTransactions.Contains("T1.aa11bb22"));
            Assert.Equal(Whole("upgradePayments") ? 0 : 150, saved.UpgradePaymentNoted(UpgradePayment.Ingredient(1, 2))?.gold ?? 0);
            Assert.Equal(Touches("upgradePayments") ? 0 : 100, saved.UpgradePaymentNoted(UpgradePayment.Machine(1, 2))?.gold ?? 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // "a.b[1].c" set to the JSON value given.
    static void Set(JsonNode root, string path, string value)
    {
        // Each part but the last moves one step down the tree, and the last one assigns. For
        // onceRewards[0].ruby the first part goes to entry 0 of the list, and the second replaces
        // its ruby value. For grantedTransactions[0] the only part is also the last, so the list
        // entry itself is replaced.
        var parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            int bracket = part.IndexOf('[');
            string name = bracket < 0 ? part : part[..bracket];
            bool last = i == parts.Length - 1;
            if (bracket < 0)
            {
                if (last) node[name] = JsonNode.Parse(value);
                else node = node[name]!;
                continue;
            }
            // Cuts out the digits between the opening bracket and the final character, so a part
            // can carry one index and must end with its closing bracket.
            int at = int.Parse(part[(bracket + 1)..^1], CultureInfo.InvariantCulture);
            if (last) node[name]![at] = JsonNode.Parse(value);
            else node = node[name]![at]!;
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
            // Proves that the text to be replaced is there. Without it a change in the file's
            // layout would make Replace do nothing, and the test would pass on an unaltered file.
            // The closing brace in the pattern keeps day 17 from matching inside 170.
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

    /// <summary>
    /// One value is of the wrong type and the other is a number with a real fraction, unlike the
    /// zero fraction that the test above expects to be kept.
    /// </summary>
    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("0.5")]
    public void A_preference_that_does_not_read_is_left_out_and_the_others_are_kept(string written)
    {
        // Both sound settings are stored as 0, so the different fallbacks given to GetInt later
        // tell a stored value from a missing one.
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold, preferences: new Dictionary<string, object> { [AudioController.SfxKey] = 0, [AudioController.MusicKey] = 0 });
        try
        {
            var prefs = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var node = JsonNode.Parse(File.ReadAllText(prefs))!;
            var ints = node["ints"]!.AsArray();
            // Finds the position of the music entry, which is needed for the change and again for
            // the path expected in the console message. Single fails the test if the key is
            // missing or stored twice.
            int at = ints.Select((e, i) => (e, i)).Single(p => (string?)p.e!["key"] == AudioController.MusicKey).i;
            ints[at]!["value"] = JsonNode.Parse(written);
            var damaged = node.ToJsonString();
            File.WriteAllText(prefs, damaged);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);

            // Today's daily reward stays taken and the sound effects stay off; the music reads as never set.
            Assert.False(player.Shows("DailyDay"));
            Assert.Equal(Gold.ToString(CultureInfo.InvariantCulture), player.TextOf("GoldText"));
            var store = player.World.Ports.Preferences;
            // The stored 0 comes back instead of the fallback 1, so the effects entry was kept.
            // The music returns its fallback 7, so that entry is gone rather than read as 0.
            Assert.Equal(0, store.GetInt(AudioController.SfxKey, 1));
            Assert.Equal(7, store.GetInt(AudioController.MusicKey, 7));
            Assert.Equal(damaged, File.ReadAllText(prefs + ".bad"));
            Assert.Contains($"$.ints[{at}].value does not read", player.Console.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_preferences_file_with_bytes_that_are_not_utf8_is_kept_aside_and_only_the_entry_holding_them_is_left_out()
    {
        var folder = MoneyPlayer.MenuFolder(s => s.gold = Gold, preferences: new Dictionary<string, object> { [AudioController.SfxKey] = 0, [AudioController.MusicKey] = 0 });
        try
        {
            // The music's key with one byte that no UTF-8 text holds in it.
            var prefs = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var bytes = File.ReadAllBytes(prefs).ToList();
            var key = System.Text.Encoding.UTF8.GetBytes("\"" + AudioController.MusicKey + "\"");
            // Searches the bytes for the key with its quotes. The file is handled as bytes
            // throughout because the damage could not be expressed by writing a string as UTF-8.
            int at = Enumerable.Range(0, bytes.Count - key.Length).Single(i => bytes.Skip(i).Take(key.Length).SequenceEqual(key));
            // The match starts at the opening quote, so offset 2 lies just after the key's first
            // letter. The bad byte is therefore inside the string, and the JSON around it keeps
            // its structure.
            bytes.Insert(at + 2, 0xFF);
            var damaged = bytes.ToArray();
            File.WriteAllBytes(prefs, damaged);

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);

            Assert.Equal(damaged, File.ReadAllBytes(prefs + ".bad"));
            Assert.False(player.Shows("DailyDay"));
            var store = player.World.Ports.Preferences;
            Assert.Equal(0, store.GetInt(AudioController.SfxKey, 1));
            Assert.Equal(7, store.GetInt(AudioController.MusicKey, 7));
            // U+FFFD is what a lenient decoder puts in place of bad bytes. Its absence shows that
            // the broken key was not written back under an altered name.
            Assert.DoesNotContain('\uFFFD', File.ReadAllText(prefs));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Negative_coins_rubies_piggy_bank_rubies_and_experience_are_taken_to_zero_shown_so_and_written_back_so()
    {
        // Coins and rubies are checked both on the menu and in the save, experience and piggy bank
        // rubies only in the save read after Quit.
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
            // The stamp is the same moment the player starts at, so the bank's period has only
            // just begun when the save is read.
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
            // Builds a name of the form dot, target name, dot, 32 hexadecimal digits, ".tmp". The
            // random part keeps the stale and the fresh file for the same save apart.
            string Temp(string dir, string name) => Path.Combine(dir, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
            // One file lies in the cloud subfolder, so the cleaning has to reach further than the
            // top of the data folder.
            var stale = new[] { Temp(folder, DataController.SaveFileName), Temp(folder, JsonPreferences.DefaultFileName), Temp(cloud, "record.json") };
            foreach (var file in stale)
            {
                File.WriteAllText(file, "{\"gold\":");
                // The age is set from the real clock and not from MoneyPlayer.Noon. Two hours is
                // what separates these from the fresh file below, whose name has the same form.
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-2));
            }

            // Another write's file, just made, and a file of the player's own that only looks alike.
            var fresh = Temp(folder, DataController.SaveFileName);
            File.WriteAllText(fresh, "{");
            var own = Path.Combine(folder, ".notes.tmp");
            File.WriteAllText(own, "mine");
            // As old as the stale files, so only its name, which lacks a target name and the 32
            // digits, can keep it from being removed.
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
